using Mengbao.Client.Core;
using Mengbao.Client.Gameplay;
using Mengbao.Client.Net;
using Mengbao.Client.Tests.Battle;
using Mengbao.Client.Tests.Connections;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Race;

/// <summary>
/// The battle rig with a fake hall the connection manager is connected to, so the hall requests of the
/// race screens can be read, and a fake responder server (the rig's room server) that the race screen
/// connects to. Messages from the servers are raised on the bus, as the connection manager raises them.
/// </summary>
internal sealed class RaceRig : IAsyncDisposable
{
    public const int OpponentId = 25;

    private RaceRig(BattleViewRig battle)
    {
        Battle = battle;
        var net = GameNetManager.Instance!;
        net.ServerHost = "127.0.0.1";
        net.ServerPort = Hall.Port;
        // The fakes answer no heartbeats.
        battle.Lobby.Session.EnablePing = false;
        net.InitHallServer(null, null);
        Hall.Accept();
    }

    public BattleViewRig Battle { get; }

    public FakeSocketServer Hall { get; } = new();

    public FakeSocketServer Responder => Battle.Room;

    public Lobby.LobbyRig Lobby => Battle.Lobby;

    public static async Task<RaceRig> StartAsync() => new(await BattleViewRig.StartAsync());

    public HallProto.ResJoinResponder Ticket(bool operate = true, string? teamId = null)
    {
        var ticket = new HallProto.ResJoinResponder
        {
            ResponderId = "race-1", Server = "127.0.0.1", Port = Responder.Port, Operate = operate,
            UserId = OpponentId, Nickname = "小红", Avatar = "https://head.example/25.png", Rank = 2, RankCount = 1, RankTotalCount = 3,
        };
        if (teamId != null)
        {
            ticket.TeamId = teamId;
            ticket.TencentId = "1400";
            ticket.TencentSecret = "secret";
        }
        return ticket;
    }

    /// <summary>Opens the race screen as the room popup does, and answers its connect.</summary>
    public BattleView2UI Open(bool operate = true, string? teamId = null)
    {
        Lobby.Session.RightPlayerData = new PlayerInfoData { userId = OpponentId, nickname = "小红", avatar = "https://head.example/25.png", rank = 2 };
        var view = Lobby.Views.OpenUI<BattleView2UI>(Ticket(operate, teamId));
        Assert.NotNull(view);
        Responder.Accept();
        Assert.True(Lobby.StepUntil(() => Lobby.Session.IsTeam), "the responder connection never came up");
        return view!;
    }

    public static void Raise(EventDef e, ResponderProto.ResMessage message)
    {
        message.Proto = (int)e - EventLayerDef.Responder;
        EventManager.Instance.Send(e, message);
    }

    public static void Raise(EventDef e, HallProto.ResMessage message)
    {
        message.Proto = (int)e - EventLayerDef.Hall;
        EventManager.Instance.Send(e, message);
    }

    /// <summary>The responder requests sent since the last read.</summary>
    public List<ResponderProto.ReqMessage> Sent() => Responder.ReadAvailable<ResponderProto.ReqMessage>();

    /// <summary>The hall requests sent since the last read, heartbeats and joins left out.</summary>
    public List<HallProto.ReqMessage> HallSent() =>
        [.. Hall.ReadAvailable<HallProto.ReqMessage>().Where(r => r.Proto is not ((int)HallProto.ProtoEnum.ReqHeartBeat or (int)HallProto.ProtoEnum.ReqJoin))];

    public async ValueTask DisposeAsync()
    {
        Hall.Dispose();
        await Battle.DisposeAsync();
    }
}
