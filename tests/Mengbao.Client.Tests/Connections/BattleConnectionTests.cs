/*
 * Drives the client's room and responder connections against a loopback server and checks what
 * reaches the event bus, the loss record and the session's busy flag. Each test acts on one side,
 * steps the host until the effect shows, and often steps some frames more so that a repeated event
 * would show too. Watchers are registered before anything is sent, since they record only what is
 * raised afterwards.
 */
using Mengbao.Client.Core;
using Mengbao.Client.Net;
using RoomProto;

namespace Mengbao.Client.Tests.Connections;

public class BattleConnectionTests
{
    [Fact]
    public void Each_room_message_is_raised_once_after_two_connects_and_again_once_after_a_loss_and_a_new_connect()
    {
        using var client = new ClientFixture();
        using var server = new FakeSocketServer();
        var started = client.Watch(EventDef.RoomResStartGame);
        var over = client.Watch(EventDef.RoomResGameOver);

        client.Net.InitRoomServer("127.0.0.1", server.Port, null, null);
        // Connects a second time before the server accepts; if both calls left a handler behind,
        // each message would be raised twice and Assert.Single would fail.
        client.Net.InitRoomServer("127.0.0.1", server.Port, null, null);
        server.Accept();
        server.Send(new ResMessage { Proto = (int)ProtoEnum.ResStartGame, ResStartGame = new ResStartGame { Time = 1 } });
        server.Send(new ResMessage { Proto = (int)ProtoEnum.ResGameOver, ResGameOver = new ResGameOver { Result = 1, Reason = "赢了" } });
        // Game over is sent last on an ordered stream, so once it is raised the start message has
        // been received as well.
        Assert.True(client.StepUntil(() => over.Count > 0));
        // Extra frames give a duplicate the chance to arrive before the counts are checked.
        client.Host.StepFrames(5);
        Assert.Single(started);
        Assert.Single(over);

        server.Drop();
        Assert.True(client.StepUntil(() => client.Losses.Count > 0));
        client.Host.StepFrames(5);
        Assert.Equal(SocketName.Room, Assert.Single(client.Losses).Socket);

        // Reconnects only after the loss has been raised, so the old connection's end is not mixed
        // up with the new one.
        client.Net.InitRoomServer("127.0.0.1", server.Port, null, null);
        server.Accept();
        server.Send(new ResMessage { Proto = (int)ProtoEnum.ResStartGame, ResStartGame = new ResStartGame { Time = 2 } });
        Assert.True(client.StepUntil(() => started.Count > 1));
        client.Host.StepFrames(5);
        // One start from each connection; a handler surviving the loss would make it three.
        Assert.Equal(2, started.Count);
    }

    [Fact]
    public void Room_messages_reach_the_bus_as_the_room_event_with_the_whole_envelope()
    {
        using var client = new ClientFixture();
        using var server = new FakeSocketServer();
        ResMessage? seen = null;
        EventManager.Instance.Register(EventDef.RoomNotifyCaptureLeft, args =>
        {
            seen = (ResMessage)args[0]!;
            return false;
        }, "");

        client.Net.InitRoomServer("127.0.0.1", server.Port, null, null);
        server.Accept();
        server.Send(new ResMessage { Proto = (int)ProtoEnum.NotifyCaptureLeft, ServerTime = 9, NotifyCaptureLeftTimes = new NotifyCaptureLeftTime { AllTimes = 5 } });
        Assert.True(client.StepUntil(() => seen != null));
        // ServerTime belongs to the envelope and AllTimes to the payload inside it, so both can be
        // read only if the bus passes the entire message.
        Assert.Equal(9, seen!.ServerTime);
        Assert.Equal(5, seen.NotifyCaptureLeftTimes!.AllTimes);
    }

    [Fact]
    public void Closing_the_battle_connections_clears_the_busy_flag_even_when_they_were_never_up()
    {
        using var client = new ClientFixture();
        client.Session.IsTeam = true;
        client.Net.CloseRoomServer();
        Assert.False(client.Session.IsTeam);

        // Set again because the room close has already cleared it; otherwise the responder close
        // would pass without doing anything.
        client.Session.IsTeam = true;
        client.Net.CloseResponderServer();
        Assert.False(client.Session.IsTeam);

        client.Host.Step();
        // Closing reports a loss even for a connection that was never up, in the order of the two
        // calls.
        Assert.Equal([SocketName.Room, SocketName.Responder], client.Losses.Select(l => l.Socket));
    }

    [Fact]
    public void The_responder_heartbeat_starts_with_the_join_reply_and_a_loss_stops_it()
    {
        using var client = new ClientFixture();
        using var server = new FakeSocketServer();
        client.Net.InitResponderServer("127.0.0.1", server.Port, null, null);
        server.Accept();
        server.Send(new ResponderProto.ResMessage { Proto = (int)ResponderProto.ProtoEnum.ResJoinResponder, ResJoinResponder = new ResponderProto.ResJoinResponder { Time = 7 } });
        // The first heartbeat carries id 0 and leaves the counter at 1, so reaching 1 shows that
        // the join reply started it.
        Assert.True(client.StepUntil(() => client.Net.ResponderPing.Id == 1));
        Assert.Equal(0, server.Read<ResponderProto.ReqMessage>().ReqHeartBeat!.Id);

        server.Drop();
        Assert.True(client.StepUntil(() => client.Losses.Count > 0));
        // A heartbeat that kept running through these 20 game seconds would move the id past 1 or
        // add a second loss.
        client.Host.StepSeconds(20f, 0.1f);
        Assert.Equal(SocketName.Responder, Assert.Single(client.Losses).Socket);
        Assert.Equal(1, client.Net.ResponderPing.Id);
    }
}
