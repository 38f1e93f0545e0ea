using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Mengbao.Client.Core;
using Mengbao.Client.Net;
using Mengbao.Client.Net.Proto;
using Mengbao.Engine.Runtime;

namespace Mengbao.Benchmarks;

/// <summary>
/// The main thread's share of one hall heartbeat: the answer raised through the dispatcher onto the bus
/// (three listeners, one of which sends an event of its own), and the next request written to a loopback
/// connection. A steady screen gets one of each every few seconds; each must allocate 0 B.
/// </summary>
[MemoryDiagnoser]
public class HeartbeatBenchmark
{
    private readonly World world = new();
    private readonly EventManager bus = new();
    private readonly HallProto.ResMessage answer = new() { Proto = (int)HallProto.ProtoEnum.ResHeartBeat, ResHeartBeat = new() };
    private readonly HallProto.ReqMessage request = new() { Proto = (int)HallProto.ProtoEnum.ReqHeartBeat, ReqHeartBeat = new() };
    private Loom loom = null!;
    private Action<object> raise = null!;
    private TcpListener listener = null!;
    private Socket? peer;
    private SocketHandler<HallProto.ReqMessage, HallProto.ResMessage> connection = null!;
    private int heard;

    [GlobalSetup]
    public void Setup()
    {
        Log.UseOutput(TextWriter.Null);
        Log.SwitchOff();
        loom = world.CreateRoot("Loom").AddComponent<Loom>();
        raise = envelope => bus.Send(EventDef.HallResHeartBeat, envelope);
        bus.Register(EventDef.HallResHeartBeat, args => { heard += args[0] == null ? 0 : 1; return false; }, "");
        // A value-type payload is boxed once per send; the nested send carries an object, as envelopes are.
        bus.Register(EventDef.HallResHeartBeat, args => { bus.Send(EventDef.BaseConnectLost, args[0]); return false; }, "");
        bus.Register(EventDef.HallResHeartBeat, args => args[0] is not HallProto.ResMessage, "ping");
        bus.Register(EventDef.BaseConnectLost, _ => false, "");

        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        new Thread(Drain) { IsBackground = true }.Start();
        connection = new SocketHandler<HallProto.ReqMessage, HallProto.ResMessage>(SocketName.Hall, action => action(), 30000);
        connection.Connect("127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port, null, null);
        // Grow the dispatcher's queue and the send buffer once, as the first heartbeats of a run do.
        for (var i = 0; i < 16; i++)
        {
            RaiseAnswer();
            SendRequest();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        connection.ShutDown();
        peer?.Dispose();
        listener.Stop();
    }

    [Benchmark]
    public int RaiseAnswer()
    {
        loom.QueueOnMainThread(raise, answer);
        world.Update();
        return heard;
    }

    [Benchmark]
    public void SendRequest() => connection.SendMessage(request);

    private void Drain()
    {
        peer = listener.AcceptSocket();
        var sink = new byte[4096];
        try
        {
            while (peer.Receive(sink) > 0)
            {
            }
        }
        catch (SocketException)
        {
            // The benchmark ended and closed the connection.
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
