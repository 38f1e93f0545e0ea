using Mengbao.Client.Core;
using Mengbao.Client.Gameplay;
using Mengbao.Client.Net;
using Mengbao.Client.Tests.Connections;
using Mengbao.Client.Tests.Lobby;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Runtime;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Battle;

/// <summary>
/// The lobby rig with what a battle needs: the connection manager, the side colours, a recording voice
/// chat on the root object, a logged-in player (user 7) and a room server on a loopback port that the
/// battle view connects to. Room messages are fed through the bus, as the connection manager raises them.
/// </summary>
internal sealed class BattleViewRig : IAsyncDisposable
{
    public const int OwnId = 7;

    public static readonly Color Left = new(0.2f, 0.6f, 0.9f, 1f);

    public static readonly Color Right = new(0.9f, 0.4f, 0.2f, 1f);

    private BattleViewRig(LobbyRig lobby)
    {
        Lobby = lobby;
        if (lobby.Net == null)
        {
            lobby.Ui.World.CreateRoot("Loom").AddComponent<Loom>();
            lobby.Ui.World.CreateRoot("Net").AddComponent<GameNetManager>().Init();
        }
        var config = lobby.Ui.World.CreateRoot("Config").AddComponent<GlobalConfig>();
        config.LeftColor = Left;
        config.RightColor = Right;
        var root = lobby.Ui.World.CreateRoot("GameLoop");
        root.Tag = GameLoop.ObjectTag;
        Voice = root.AddComponent<RecordingVoiceChat>();
        lobby.Session.AccessToken = "token-7";
        lobby.Session.PlayerInfoResponse = new GetPlayerInfoResponse
        {
            data = new PlayerInfoData { userId = OwnId, nickname = "小明", avatar = "", rank = 3, rankCount = 1, rankTotalCount = 3 },
        };
        EventManager.Instance.Register(EventDef.BaseConnectLost, args =>
        {
            Losses.Add((SocketName)args[0]!);
            return false;
        }, "");
        lobby.Ui.Host.Step();
    }

    public LobbyRig Lobby { get; }

    public FakeSocketServer Room { get; } = new();

    public RecordingVoiceChat Voice { get; }

    public List<SocketName> Losses { get; } = [];

    public static async Task<BattleViewRig> StartAsync(bool withServer = false) =>
        new(await LobbyRig.StartAsync(withServer, withHall: withServer));

    public HallProto.ResJoinRoom Announcement(string tencentId = "") =>
        new() { RoomId = "room-1", Server = "127.0.0.1", Port = Room.Port, TencentId = tencentId, TencentSecret = "secret" };

    /// <summary>Opens the battle view as the waiting view or the capture view does, and answers its connect.</summary>
    public BattleViewUI Open(BattleType kind, PlayerInfoData opponent, string tencentId = "")
    {
        Lobby.Session.RightPlayerData = opponent;
        Lobby.Session.BattleType = kind;
        var view = Lobby.Views.OpenUI<BattleViewUI>(kind, Announcement(tencentId));
        Assert.NotNull(view);
        Room.Accept();
        Assert.True(Lobby.StepUntil(() => Lobby.Session.IsTeam), "the room connection never came up");
        return view!;
    }

    public static void Raise(EventDef e, RoomProto.ResMessage message)
    {
        message.Proto = (int)e - EventLayerDef.Room;
        EventManager.Instance.Send(e, message);
    }

    public async ValueTask DisposeAsync()
    {
        Room.Dispose();
        await Lobby.DisposeAsync();
    }
}
