using HallProto;
using Mengbao.Client.Core;
using Mengbao.Client.Http;
using Mengbao.Client.Net;

namespace Mengbao.Client.Tests.Connections;

public class HallLifecycleTests
{
    private const float D = 5f;

    // Login connects the hall; the join carries the stored token; ResJoin starts the heartbeat at once.
    private static (FakeSocketServer Server, List<double> Joined) LogInAndJoin(ClientFixture client, FakeSocketServer server)
    {
        client.Net.ServerPort = server.Port;
        var joined = client.Watch(EventDef.HallResJoin);
        client.Login("tok1");
        server.Accept();

        client.Net.SendHallJoin();
        Assert.Equal("tok1", server.Read<ReqMessage>().ReqJoin!.Token);

        server.Send(new ResMessage { Proto = (int)ProtoEnum.ResJoin, ResJoin = new ResJoin { Time = 42 } });
        Assert.True(client.StepUntil(() => joined.Count == 1));
        var ping = server.Read<ReqMessage>();
        Assert.Equal((int)ProtoEnum.ReqHeartBeat, ping.Proto);
        Assert.Equal(0, ping.ReqHeartBeat!.Id);
        Assert.Equal(42, client.Net.HallPing.Time);
        return (server, joined);
    }

    [Fact]
    public void Silence_after_the_join_reports_the_hall_lost_exactly_once_three_intervals_after_the_first_heartbeat()
    {
        using var client = new ClientFixture();
        using var server = new FakeSocketServer();
        var (_, joined) = LogInAndJoin(client, server);
        var t = joined[0];

        client.Host.StepSeconds(3 * D - 0.2f, 0.1f);
        Assert.Empty(client.Losses);
        client.Host.StepSeconds(0.3f, 0.1f);
        var loss = Assert.Single(client.Losses);
        Assert.Equal(SocketName.Hall, loss.Socket);
        Assert.InRange(loss.Time, t + 3 * D, t + 3 * D + 0.11);

        client.Host.StepSeconds(4 * D, 0.1f);
        Assert.Single(client.Losses);
        Assert.Equal([1, 2], server.ReadAvailable<ReqMessage>().Select(r => r.ReqHeartBeat!.Id));
    }

    [Fact]
    public void Answers_keep_the_miss_counter_at_zero_and_two_misses_followed_by_an_answer_report_nothing()
    {
        using var client = new ClientFixture();
        using var server = new FakeSocketServer();
        LogInAndJoin(client, server);
        var answers = client.Watch(EventDef.HallResHeartBeat);

        // Two heartbeats go unanswered, the third is answered with a stale id.
        client.Host.StepSeconds(2 * D + 0.1f, 0.1f);
        Assert.Equal(2, client.Net.HallPing.TimeoutCounter);
        Assert.Equal([1, 2], server.ReadAvailable<ReqMessage>().Select(r => r.ReqHeartBeat!.Id));
        server.Send(new ResMessage { Proto = (int)ProtoEnum.ResHeartBeat, ResHeartBeat = new ResHeartBeat { Id = 0 } });
        Assert.True(client.StepUntil(() => answers.Count == 1, frame: 0.001f));
        Assert.Equal(0, client.Net.HallPing.TimeoutCounter);

        // From here on every heartbeat is answered: one D after each answer, for six rounds.
        for (var round = 0; round < 6; round++)
        {
            client.Host.StepSeconds(D - 0.05f, 0.05f);
            Assert.Empty(server.ReadAvailable<ReqMessage>(waitMs: 20));
            client.Host.StepSeconds(0.1f, 0.05f);
            var ping = Assert.Single(server.ReadAvailable<ReqMessage>());
            server.Send(new ResMessage { Proto = (int)ProtoEnum.ResHeartBeat, ResHeartBeat = new ResHeartBeat { Id = ping.ReqHeartBeat!.Id } });
            Assert.True(client.StepUntil(() => answers.Count == round + 2, frame: 0.001f));
            Assert.Equal(0, client.Net.HallPing.TimeoutCounter);
        }
        Assert.Empty(client.Losses);
    }

    [Fact]
    public void A_lost_hall_is_connected_again_by_the_root_and_joined_with_the_stored_token()
    {
        using var server = new FakeSocketServer();
        using var client = new ClientFixture(hallPort: server.Port);
        client.Login("tok2");
        server.Accept();
        client.Net.SendHallJoin();
        Assert.Equal("tok2", server.Read<ReqMessage>().ReqJoin!.Token);

        // Wait for the loss of this connection, not for any loss recorded before it, and keep the frames
        // going until the new connection waits at the server: the reconnect runs in the drain that raises
        // the loss, and a loss that is still queued when a blocking accept starts would never be raised.
        var before = client.Losses.Count;
        server.Drop();
        Assert.True(client.StepUntil(() => client.Losses.Count > before));
        Assert.All(client.Losses.Skip(before), loss => Assert.Equal(SocketName.Hall, loss.Socket));

        Assert.True(client.StepUntil(() => server.HasWaitingClient));
        server.Accept();
        Assert.Equal("tok2", server.Read<ReqMessage>().ReqJoin!.Token);
    }

    [Fact]
    public void A_shut_down_reaches_only_the_dispatcher_of_the_managers_own_scene()
    {
        using var earlier = new ClientFixture();
        using var client = new ClientFixture();

        // A shut-down of the earlier scene's manager, noticed after this scene was placed, as a late
        // receive thread notices one: it must not raise a loss on this scene's bus.
        earlier.Net.CloseHallServer();
        client.Host.StepFrames(3);
        Assert.Empty(client.Losses);

        client.Net.CloseHallServer();
        client.Host.Step();
        Assert.Equal(SocketName.Hall, Assert.Single(client.Losses).Socket);
    }

    [Fact]
    public void Hall_requests_outside_the_main_scene_are_dropped_without_shutting_the_hall_down()
    {
        using var client = new ClientFixture();
        using var server = new FakeSocketServer();
        client.Net.ServerPort = server.Port;
        client.Login("tok3");
        server.Accept();

        foreach (var scene in new[] { ErrorHandleManager.LoginSceneName, "LoadingScene", null })
        {
            client.Scene = scene;
            client.Net.SendHallJoin();
            client.Net.SendReq(ProtoEnum.ReqGetResponderList);
        }
        client.Host.StepFrames(3);
        Assert.Empty(server.ReadAvailable<ReqMessage>());
        Assert.Empty(client.Losses);

        client.Scene = ErrorHandleManager.MainSceneName;
        client.Net.SendReq(ProtoEnum.ReqGetResponderList);
        Assert.Equal((int)ProtoEnum.ReqGetResponderList, server.Read<ReqMessage>().Proto);
    }

    [Fact]
    public void No_join_is_sent_without_a_stored_token_and_logout_closes_the_hall()
    {
        using var client = new ClientFixture();
        using var server = new FakeSocketServer();
        client.Net.ServerPort = server.Port;
        client.Login("");
        server.Accept();

        client.Net.SendHallJoin();
        Assert.Empty(server.ReadAvailable<ReqMessage>());

        EventManager.Instance.Send(EventDef.HttpLogout, new Mengbao.Protocol.Http.LogoutResponse());
        client.Host.Step();
        Assert.Equal(SocketName.Hall, Assert.Single(client.Losses).Socket);
    }
}
