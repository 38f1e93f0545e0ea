using Mengbao.Client.Core;
using Mengbao.Client.Http;
using Mengbao.Client.Net.Proto;
using Mengbao.Client.Session;

namespace Mengbao.Client.Net;

/// <summary>
/// Owns the hall, battle-room and responder connections, their request factories and heartbeats. It is
/// the only way to open, close and send on a socket, and the only place where received envelopes become
/// bus events (layer offset + kind, with the whole envelope). Connection shut-downs become
/// <see cref="EventDef.BaseConnectLost"/> on the main thread. Placed in the first scene.
/// </summary>
/// <remarks>
/// Main thread only, except that the connect success callbacks (and so the join requests they send)
/// run on the socket layer's completion thread, and the shut-down reactions, which may run on any
/// thread, only queue work onto the main thread.
/// </remarks>
public class GameNetManager : SceneSingleton<GameNetManager>
{
    private readonly string logHead = LogHeader.Green.Format("GameNetManager");
    private readonly HallProtoFactory hallReqFactory = new();

    // Heartbeats refill one envelope per connection (main thread; a send has encoded it before it returns),
    // so a steady heartbeat makes no request objects.
    private readonly HallProto.ReqMessage hallHeartBeat = new() { Proto = (int)HallProto.ProtoEnum.ReqHeartBeat, ReqHeartBeat = new() };
    private readonly RoomProto.ReqMessage roomHeartBeat = new() { Proto = (int)RoomProto.ProtoEnum.ReqHeartBeat, ReqHeartBeat = new() };
    private readonly ResponderProto.ReqMessage responderHeartBeat = new() { Proto = (int)ResponderProto.ProtoEnum.ReqHeartBeat, ReqHeartBeat = new() };
    private readonly RoomProtoFactory roomReqFactory = new();
    private readonly ResponderProtoFactory responderReqFactory = new();
    private readonly SocketHandler<HallProto.ReqMessage, HallProto.ResMessage> hallSocketHandler = new(SocketName.Hall);
    private readonly SocketHandler<RoomProto.ReqMessage, RoomProto.ResMessage> roomSocketHandler = new(SocketName.Room);
    private readonly SocketHandler<ResponderProto.ReqMessage, ResponderProto.ResMessage> responderSocketHandler = new(SocketName.Responder);
    private Loom? loom;
    private Action<object>? raiseHall;
    private Action<object>? raiseRoom;
    private Action<object>? raiseResponder;
    private bool socketsSubscribed;
    private long loginListener;
    private long logoutListener;
    private long joinedListener;

    // One reply subscription per battle connection, from its connect to its next shut-down. The epoch
    // tells a shut-down during a connect (one failed address of several) from the loss of the connection
    // that the connect then made, so the live connection keeps its subscription.
    private bool roomSubscribed;
    private bool responderSubscribed;
    private int roomEpoch;
    private int responderEpoch;

    /// <summary>Host of the hall server, from the configuration.</summary>
    public string ServerHost { get; set; } = "";

    /// <summary>Port of the hall server, from the configuration.</summary>
    public int ServerPort { get; set; }

    /// <summary>
    /// True from the loss of the logged-in player's hall connection until the hall answers a join again;
    /// the lobby views show it as a small "connecting" mark. A logout's own shut-down does not count.
    /// </summary>
    public bool HallLost { get; private set; }

    public AbstractPingPong HallPing { get; private set; } = null!;

    public AbstractPingPong RoomPing { get; private set; } = null!;

    public AbstractPingPong ResponderPing { get; private set; } = null!;

    /// <summary>The waits between reconnects of a lost hall; a hall join that holds starts it again.</summary>
    public ReconnectBackoff HallBackoff { get; private set; } = null!;

    /// <summary>Subscribes to the connections and to the login and logout events; called once at start-up.</summary>
    public void Init()
    {
        if (!socketsSubscribed)
        {
            socketsSubscribed = true;
            hallSocketHandler.ResponseHandler += OnHallResponse;
            hallSocketHandler.ShutDownHandler += () => QueueOnMainThread(OnHallShutDown);
            roomSocketHandler.ShutDownHandler += () =>
            {
                var epoch = Volatile.Read(ref roomEpoch);
                QueueOnMainThread(() => OnRoomShutDown(epoch));
            };
            responderSocketHandler.ShutDownHandler += () =>
            {
                var epoch = Volatile.Read(ref responderEpoch);
                QueueOnMainThread(() => OnResponderShutDown(epoch));
            };
        }

        var bus = EventManager.Instance;
        bus.Remove(loginListener);
        bus.Remove(logoutListener);
        bus.Remove(joinedListener);
        loginListener = bus.Register(EventDef.HttpLogin, OnLogin, "");
        logoutListener = bus.Register(EventDef.HttpLogout, OnLogout, "");
        joinedListener = bus.Register(EventDef.HallResJoin, _ =>
        {
            HallBackoff.Joined();
            return false;
        }, "");
    }

    /// <summary>Connects the hall to <see cref="ServerHost"/>:<see cref="ServerPort"/> (synchronous, bounded).</summary>
    public void InitHallServer(Action? success, Action? failure)
    {
        Log.Info("{0} InitHallServer {1}:{2}", logHead, ServerHost, ServerPort);
        hallSocketHandler.Connect(ServerHost, ServerPort, success, failure);
    }

    /// <summary>Subscribes to room replies (once), then connects the room connection.</summary>
    public void InitRoomServer(string ip, int port, Action? success, Action? failure)
    {
        if (!roomSubscribed)
        {
            roomSubscribed = true;
            roomSocketHandler.ResponseHandler += OnRoomResponse;
        }
        roomSocketHandler.Connect(ip, port, success, failure);
        Interlocked.Increment(ref roomEpoch);
    }

    /// <summary>Subscribes to responder replies (once), then connects the responder connection.</summary>
    public void InitResponderServer(string ip, int port, Action? success, Action? failure)
    {
        if (!responderSubscribed)
        {
            responderSubscribed = true;
            responderSocketHandler.ResponseHandler += OnResponderResponse;
        }
        responderSocketHandler.Connect(ip, port, success, failure);
        Interlocked.Increment(ref responderEpoch);
    }

    public void CloseHallServer() => hallSocketHandler.ShutDown();

    /// <summary>Clears the busy flag of the session, then shuts the room connection down.</summary>
    public void CloseRoomServer()
    {
        ClearIsTeam();
        roomSocketHandler.ShutDown();
    }

    /// <summary>Clears the busy flag of the session, then shuts the responder connection down.</summary>
    public void CloseResponderServer()
    {
        ClearIsTeam();
        responderSocketHandler.ShutDown();
    }

    /// <summary>Sends the hall join request with the stored access token; nothing without a token.</summary>
    public void SendHallJoin()
    {
        var token = LocalManager.Instance?.AccessToken;
        if (string.IsNullOrEmpty(token)) return;
        SendReq(HallProto.ProtoEnum.ReqJoin, token);
    }

    /// <summary>Builds and sends a hall request; outside the main scene the request is dropped.</summary>
    public void SendReq(HallProto.ProtoEnum kind, params object[] args)
    {
        if (!ErrorHandleManager.Instance.IsMainState) return;
        hallSocketHandler.SendMessage(hallReqFactory.GetRequest(kind, args));
    }

    /// <summary>
    /// Sends the heartbeat request <paramref name="id"/> with the client clock <paramref name="time"/> on one
    /// connection, as <see cref="SendReq(HallProto.ProtoEnum, object[])"/> would (a hall heartbeat only in the
    /// main scene). Main thread only.
    /// </summary>
    public void SendHeartBeat(SocketName connection, int id, long time)
    {
        switch (connection)
        {
            case SocketName.Hall:
                if (!ErrorHandleManager.Instance.IsMainState) return;
                (hallHeartBeat.ReqHeartBeat.Id, hallHeartBeat.ReqHeartBeat.Time) = (id, time);
                if (Log.Enabled) Log.Warning(ProtoText.Of(hallHeartBeat.ReqHeartBeat));
                hallSocketHandler.SendMessage(hallHeartBeat);
                break;
            case SocketName.Room:
                (roomHeartBeat.ReqHeartBeat.Id, roomHeartBeat.ReqHeartBeat.Time) = (id, time);
                if (Log.Enabled) Log.Warning("{0} {1}", ProtoText.Of(roomHeartBeat.ReqHeartBeat), DateTime.Now);
                roomSocketHandler.SendMessage(roomHeartBeat);
                break;
            case SocketName.Responder:
                (responderHeartBeat.ReqHeartBeat.Id, responderHeartBeat.ReqHeartBeat.Time) = (id, time);
                if (Log.Enabled) Log.Warning("{0} {1}", ProtoText.Of(responderHeartBeat.ReqHeartBeat), DateTime.Now);
                responderSocketHandler.SendMessage(responderHeartBeat);
                break;
        }
    }

    public void SendReq(RoomProto.ProtoEnum kind, params object[] args) =>
        roomSocketHandler.SendMessage(roomReqFactory.GetRequest(kind, args));

    public void SendReq(ResponderProto.ProtoEnum kind, params object[] args) =>
        responderSocketHandler.SendMessage(responderReqFactory.GetRequest(kind, args));

    protected override void Awake()
    {
        // The dispatcher of this manager's own scene, found here on the main thread: a shut-down noticed
        // later on a socket thread queues onto it, never onto whichever dispatcher is placed by then.
        loom = Loom.Instance;
        HallBackoff = new ReconnectBackoff(World!.Clock, World.Random);
        HallPing = Attach<HallPingPong>();
        RoomPing = Attach<RoomPingPong>();
        ResponderPing = Attach<ResponderPingPong>();
    }

    private void QueueOnMainThread(Action action) => (loom ?? Loom.Instance)?.QueueOnMainThread(action);

    private void QueueOnMainThread(Action<object> action, object envelope) => (loom ?? Loom.Instance)?.QueueOnMainThread(action, envelope);

    private T Attach<T>() where T : AbstractPingPong, new()
    {
        var ping = GetComponent<T>() ?? GameObject.AddComponent<T>();
        ping.Manager = this;
        return ping;
    }

    private static void ClearIsTeam()
    {
        var session = LocalManager.Instance;
        if (session != null) session.IsTeam = false;
    }

    private bool OnLogin(object?[] args)
    {
        InitHallServer(null, null);
        return false;
    }

    private bool OnLogout(object?[] args)
    {
        CloseHallServer();
        return false;
    }

    // The reply handlers run in the dispatcher's drain; the event is raised in the next frame's drain.
    // A kind outside the connection's own protocol would land on another layer's event (a kind of -99 on
    // the hall is the HTTP logout), so it is logged and dropped. The queued raisers are cached delegates
    // taking the envelope, so a steady heartbeat allocates nothing on the main thread.
    private void OnHallResponse(HallProto.ResMessage res)
    {
        if (IsOwnKind<HallProto.ProtoEnum>(SocketName.Hall, res.Proto)) QueueOnMainThread(raiseHall ??= RaiseHall, res);
    }

    private void OnRoomResponse(RoomProto.ResMessage res)
    {
        if (IsOwnKind<RoomProto.ProtoEnum>(SocketName.Room, res.Proto)) QueueOnMainThread(raiseRoom ??= RaiseRoom, res);
    }

    private void OnResponderResponse(ResponderProto.ResMessage res)
    {
        if (IsOwnKind<ResponderProto.ProtoEnum>(SocketName.Responder, res.Proto)) QueueOnMainThread(raiseResponder ??= RaiseResponder, res);
    }

    private void RaiseHall(object envelope)
    {
        var res = (HallProto.ResMessage)envelope;
        if (res.Proto == (int)HallProto.ProtoEnum.ResJoin) HallLost = false;
        EventManager.Instance.Send(((HallProto.ProtoEnum)res.Proto).Event(), res);
    }

    private static void RaiseRoom(object envelope)
    {
        var res = (RoomProto.ResMessage)envelope;
        EventManager.Instance.Send(((RoomProto.ProtoEnum)res.Proto).Event(), res);
    }

    private static void RaiseResponder(object envelope)
    {
        var res = (ResponderProto.ResMessage)envelope;
        EventManager.Instance.Send(((ResponderProto.ProtoEnum)res.Proto).Event(), res);
    }

    private bool IsOwnKind<TKind>(SocketName socket, int kind) where TKind : struct, Enum
    {
        // The generic test boxes nothing; the protocols' kinds are int enums.
        if (Enum.IsDefined(System.Runtime.CompilerServices.Unsafe.BitCast<int, TKind>(kind))) return true;
        Log.Warning("{0} {1} sent kind {2}, which is not one of its own; dropped", logHead, socket, kind);
        return false;
    }

    private void OnHallShutDown()
    {
        HallPing.Stop();
        HallLost = !string.IsNullOrEmpty(LocalManager.Instance?.AccessToken);
        EventManager.Instance.Send(EventDef.BaseConnectLost, SocketName.Hall);
    }

    private void OnRoomShutDown(int epoch)
    {
        RoomPing.Stop();
        if (roomSubscribed && epoch == roomEpoch)
        {
            roomSubscribed = false;
            roomSocketHandler.ResponseHandler -= OnRoomResponse;
        }
        EventManager.Instance.Send(EventDef.BaseConnectLost, SocketName.Room);
    }

    private void OnResponderShutDown(int epoch)
    {
        ResponderPing.Stop();
        if (responderSubscribed && epoch == responderEpoch)
        {
            responderSubscribed = false;
            responderSocketHandler.ResponseHandler -= OnResponderResponse;
        }
        EventManager.Instance.Send(EventDef.BaseConnectLost, SocketName.Responder);
    }
}
