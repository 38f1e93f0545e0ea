using System.Net.Sockets;
using HallProto;
using Mengbao.Client.Net;
using Mengbao.Client.Tests.Net;
using Mengbao.Engine.Runtime;

namespace Mengbao.Client.Tests.Connections;

public class ReconnectBackoffTests
{
    // The wait before each reconnect without a join in between: the first at once, then 0.5 s doubling to
    // 30 s, each drawn between half its value and its value.
    private static readonly float[] Ceilings = [0f, 0.5f, 1f, 2f, 4f, 8f, 16f, 30f, 30f, 30f];

    private static List<float> Waits(ReconnectBackoff backoff, Clock clock, int count)
    {
        var waits = new List<float>();
        for (var i = 0; i < count; i++)
        {
            var wait = backoff.NextWait();
            waits.Add(wait);
            clock.Advance(wait);
        }
        return waits;
    }

    [Fact]
    public void Waits_double_from_half_a_second_to_thirty_with_jitter()
    {
        var clock = new Clock();
        var waits = Waits(new ReconnectBackoff(clock, new SharedRandom(1)), clock, Ceilings.Length);

        for (var i = 0; i < Ceilings.Length; i++)
        {
            Assert.InRange(waits[i], Ceilings[i] / 2, Ceilings[i]);
        }
        // Another random source gives other waits: clients that lost the same server do not return in step.
        var other = new Clock();
        Assert.NotEqual(waits, Waits(new ReconnectBackoff(other, new SharedRandom(2)), other, Ceilings.Length));
    }

    [Fact]
    public void A_join_that_holds_starts_the_schedule_again_and_one_dropped_at_once_does_not()
    {
        var clock = new Clock();
        var backoff = new ReconnectBackoff(clock, new SharedRandom(3));
        Waits(backoff, clock, 5);

        // Joined, then dropped right away: the server drops every join, so the waits keep growing.
        backoff.Joined();
        clock.Advance(0.1f);
        Assert.InRange(backoff.NextWait(), 4f, 8f);

        // Joined and held: the next loss is reconnected at once and the schedule starts again.
        backoff.Joined();
        clock.Advance(ReconnectBackoff.HeldAfterJoin);
        Assert.Equal([0f], Waits(backoff, clock, 1));
        Assert.InRange(backoff.NextWait(), 0.25f, 0.5f);
    }

    [Fact]
    public void A_hall_that_drops_every_join_is_reconnected_a_handful_of_times_in_twenty_seconds()
    {
        using var listener = new LoopbackServer();
        using var client = new ClientFixture(hallPort: listener.Port);
        var accepted = 0;
        using var stop = new CancellationTokenSource();
        // The server: accept, answer the join, drop.
        var serving = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                if (!listener.HasWaitingClient)
                {
                    Thread.Sleep(1);
                    continue;
                }
                using var peer = listener.Accept();
                Interlocked.Increment(ref accepted);
                LoopbackServer.Read(peer, 4);
                peer.Send(LoopbackServer.Frame(new ResMessage { Proto = (int)ProtoEnum.ResJoin, ResJoin = new ResJoin { Time = 1 } }));
                peer.Shutdown(SocketShutdown.Both);
            }
        }) { IsBackground = true };
        serving.Start();

        client.Login("tok4");
        Assert.True(client.StepUntil(() => Volatile.Read(ref accepted) > 0));
        client.Net.SendHallJoin();
        for (var frame = 0; frame < 400; frame++)
        {
            client.Host.Step(0.05f);
            Thread.Sleep(2);
        }
        stop.Cancel();
        Assert.True(serving.Join(TimeSpan.FromSeconds(5)));

        // At 0 s, then again at once, then after waits of at most 0.5, 1, 2, 4 and 8 s; not one per frame.
        Assert.InRange(accepted, 5, 9);
    }

    [Fact]
    public void A_refused_hall_is_tried_again_on_the_schedule_until_it_listens()
    {
        int port;
        using (var probe = new LoopbackServer()) port = probe.Port; // nobody listens there now
        using var client = new ClientFixture(hallPort: port);
        client.Login("tok5");
        // Two seconds of game time: the refused attempts are retried at once, then after at most 0.5 and 1 s.
        for (var frame = 0; frame < 40; frame++)
        {
            client.Host.Step(0.05f);
            Thread.Sleep(2);
        }
        Assert.True(client.Net.HallLost);

        using var listener = new LoopbackServer(port: port);
        Assert.True(client.StepUntil(() => listener.HasWaitingClient, frame: 0.05f, realMs: 10000), "the client never tried the hall again");
    }
}
