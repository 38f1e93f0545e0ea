/*
 * Sends each connection a message kind its protocol does not know, followed by a valid one, and
 * checks that only the valid one reaches the event bus. The valid message acts as a sentinel: the
 * stream keeps its order, so once its event is raised the foreign kind before it has been dealt
 * with. An observer on the bus records each event raised, and a log capture shows that the dropped
 * kind was reported.
 */
using Mengbao.Client.Core;
using Mengbao.Client.Net;
using Mengbao.Client.Tests.Core;

namespace Mengbao.Client.Tests.Connections;

/// <summary>Each connection raises only the kinds of its own protocol; any other kind is logged and dropped.</summary>
public class ForeignKindTests
{
    // -99 and -194 land on other layers' events (an HTTP reply, a base event); 20101 on a room event
    // when it comes over the hall; hall and responder numbers over the room, and so on.
    private static readonly int[] ForeignToEveryLayer = [-99, -194, 0, 99, 100_000];

    /// <summary>
    /// Gives 18 rows: five kinds foreign to all three connections make 15, and three more are each
    /// foreign to the one connection they are paired with.
    /// </summary>
    public static TheoryData<string, int> Cases()
    {
        var cases = new TheoryData<string, int>();
        foreach (var kind in ForeignToEveryLayer)
        {
            cases.Add("hall", kind);
            cases.Add("room", kind);
            cases.Add("responder", kind);
        }
        cases.Add("hall", 20101);
        cases.Add("room", (int)HallProto.ProtoEnum.NotifyFriendOffline);
        cases.Add("responder", (int)HallProto.ProtoEnum.ResGetResponderList);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_kind_outside_the_connections_protocol_raises_nothing_and_is_logged(string connection, int kind)
    {
        using var client = new ClientFixture();
        using var server = new FakeSocketServer();
        using var log = new LogCapture();
        var raised = new List<EventDef>();
        // Set after the fixture is built, so events raised during its set-up do not count.
        EventManager.Instance.Observer = raised.Add;
        try
        {
            EventDef sentinel;
            switch (connection)
            {
                case "hall":
                    // The hall takes its port from the manager rather than as an argument, so it
                    // must be set before the connect.
                    client.Net.ServerPort = server.Port;
                    client.Net.InitHallServer(null, null);
                    server.Accept();
                    server.Send(new HallProto.ResMessage { Proto = kind });
                    server.Send(new HallProto.ResMessage { Proto = (int)HallProto.ProtoEnum.NotifyMessage, NotifyMessage = new HallProto.NotifyMessage { Message = "m" } });
                    sentinel = EventDef.HallNotifyMessage;
                    break;
                case "room":
                    client.Net.InitRoomServer("127.0.0.1", server.Port, null, null);
                    server.Accept();
                    server.Send(new RoomProto.ResMessage { Proto = kind });
                    server.Send(new RoomProto.ResMessage { Proto = (int)RoomProto.ProtoEnum.ResStartGame, ResStartGame = new RoomProto.ResStartGame { Time = 1 } });
                    sentinel = EventDef.RoomResStartGame;
                    break;
                // Any name other than hall and room runs as the responder.
                default:
                    client.Net.InitResponderServer("127.0.0.1", server.Port, null, null);
                    server.Accept();
                    server.Send(new ResponderProto.ResMessage { Proto = kind });
                    server.Send(new ResponderProto.ResMessage { Proto = (int)ResponderProto.ProtoEnum.ResStartGame, ResStartGame = new ResponderProto.ResStartGame { Time = 1 } });
                    sentinel = EventDef.ResponderResStartGame;
                    break;
            }

            // Also shows that the connection survived the foreign kind: had it closed, the
            // sentinel would not arrive and the wait would time out.
            Assert.True(client.StepUntil(() => raised.Contains(sentinel)));
            client.Host.StepFrames(3);
            // Compares the full list, so an extra event of any layer fails, as does a sentinel
            // raised twice.
            Assert.Equal([sentinel], raised);
            // The number is formatted invariantly because some cultures write the minus sign of
            // kinds such as -99 differently.
            Assert.Contains(log.Lines, line => line.Contains("kind " + kind.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        }
        finally
        {
            // The bus is a singleton that outlives the test and the fixture's Dispose leaves the
            // observer alone, so it is removed here even after a failed assertion.
            EventManager.Instance.Observer = null;
        }
    }
}
