using Mengbao.Client.Core;
using Mengbao.Client.Net;
using Mengbao.Client.Platform;
using Mengbao.Client.Session;
using Mengbao.Client.Tests.Connections;
using Mengbao.Client.Tests.UI;
using Mengbao.Engine.Runtime;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Battle;

/// <summary>
/// The UI rig with a session store and the connection manager, whose room connection is open to a fake
/// room server that records what the popups send.
/// </summary>
internal sealed class BattleRig : IDisposable
{
    private readonly string keyFolder = Path.Combine(Path.GetTempPath(), "mengbao-battle-tests", Guid.NewGuid().ToString("N"));

    public BattleRig()
    {
        Ui.World.CreateRoot("Loom").AddComponent<Loom>();
        _ = Loom.Instance;
        var services = new GameObject("Session");
        services.SetActive(false);
        Ui.World.AddRoot(services);
        Session = services.AddComponent<LocalManager>();
        Session.CredentialStore = new AesGcmCredentialStore(Path.Combine(keyFolder, "key"));
        Net = services.AddComponent<GameNetManager>();
        services.SetActive(true);
        Net.ServerHost = "127.0.0.1";
        Net.Init();
        var connected = 0;
        Net.InitRoomServer("127.0.0.1", Room.Port, () => Interlocked.Exchange(ref connected, 1), null);
        Room.Accept();
        var deadline = Environment.TickCount64 + 5000;
        while (Volatile.Read(ref connected) == 0 && Environment.TickCount64 < deadline)
        {
            Ui.Host.Step();
            Thread.Sleep(1);
        }
    }

    public UiRig Ui { get; } = new();

    public FakeSocketServer Room { get; } = new();

    public LocalManager Session { get; }

    public GameNetManager Net { get; }

    /// <summary>Eight props (ids 1 to 8) with the given counts and types of ids 5 to 8.</summary>
    public void Props((int Count, int Type) p5, (int Count, int Type) p6, (int Count, int Type) p7, (int Count, int Type) p8)
    {
        var props = new List<PropData>();
        for (var id = 1; id <= 4; id++) props.Add(new PropData { id = id, count = 9, type = 1 });
        foreach (var (id, (count, type)) in new[] { (5, p5), (6, p6), (7, p7), (8, p8) }) props.Add(new PropData { id = id, count = count, type = type });
        Session.PropListResponse = new GetPropListResponse { code = 200, data = new GetPropData { props = props } };
    }

    /// <summary>The room requests that arrived since the last call.</summary>
    public List<RoomProto.ReqMessage> Sent() => Room.ReadAvailable<RoomProto.ReqMessage>();

    public void Dispose()
    {
        Net.CloseRoomServer();
        Room.Dispose();
        try
        {
            Directory.Delete(keyFolder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
