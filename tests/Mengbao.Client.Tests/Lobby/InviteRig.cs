using Mengbao.Client.Core;
using Mengbao.Client.Http;
using Mengbao.Client.Net;
using Mengbao.Client.Net.Proto;
using Mengbao.Client.Tests.Connections;
using Mengbao.Engine.Runtime;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Lobby;

/// <summary>
/// The lobby rig against the local server's HTTP API, logged in as a visitor, with the hall connection
/// open to a fake hall that records what the invitation screens send.
/// </summary>
internal sealed class InviteRig : IAsyncDisposable
{
    private InviteRig(LobbyRig lobby)
    {
        Lobby = lobby;
        Lobby.LoginVisitor();
        HttpManager.Instance.Request(ApiType.GetPlayerInfo);
        Lobby.Ui.World.CreateRoot("Loom").AddComponent<Loom>();
        _ = Loom.Instance;
        Net = Lobby.Ui.World.CreateRoot("Net").AddComponent<GameNetManager>();
        Net.ServerHost = "127.0.0.1";
        Net.ServerPort = Hall.Port;
        Net.Init();
        Net.InitHallServer(null, null);
        Hall.Accept();
    }

    public LobbyRig Lobby { get; }

    public FakeSocketServer Hall { get; } = new();

    public GameNetManager Net { get; }

    public static async Task<InviteRig> StartAsync() => new(await LobbyRig.StartAsync());

    /// <summary>The hall requests that arrived since the last call.</summary>
    public List<HallProto.ReqMessage> Sent() => Hall.ReadAvailable<HallProto.ReqMessage>();

    /// <summary>Raises <paramref name="push"/> on the bus as the hall connection does.</summary>
    public static void Push(HallProto.ProtoEnum kind, HallProto.ResMessage push)
    {
        push.Proto = (int)kind;
        EventManager.Instance.Send(kind.Event(), push);
    }

    public async ValueTask DisposeAsync()
    {
        Net.CloseHallServer();
        Hall.Dispose();
        await Lobby.DisposeAsync();
    }
}
