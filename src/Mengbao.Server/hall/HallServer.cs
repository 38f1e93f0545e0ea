using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using HallProto;
using Mengbao.Protocol.Http;
using Mengbao.Server.Content;
using Mengbao.Server.Responder;
using Mengbao.Server.Store;
using Microsoft.Extensions.Logging;

namespace Mengbao.Server.Hall;

/// <summary>
/// The hall: players join with their HTTP token, keep a heartbeat, and hear about friends
/// coming online and going offline, new messages and rank changes. They open capture rooms
/// (<see cref="CaptureRequests"/>), invite friends to battles (<see cref="InviteRequests"/>), and,
/// as peers may, use match-making (<see cref="MatchRequests"/>) and open rooms
/// (<see cref="RoomListRequests"/>); the responder lobby and its teams are <see cref="ResponderRequests"/>.
/// One task per connection; a connection that breaks the frame, stays silent longer than the
/// idle time or has not joined within the join time is closed, and nothing a client sends can
/// stop the server. Presence follows the connections: a player is online while their joined
/// connection is open.
/// </summary>
public sealed class HallServer : IAsyncDisposable
{
    private readonly TcpListener listener;
    private readonly ServerStore store;
    private readonly ContentTexts texts;
    private readonly PresenceRegistry presence;
    private readonly ServerUrls urls;
    private readonly TimeProvider clock;
    private readonly TimeSpan idleTimeout;
    private readonly TimeSpan joinTimeout;
    private readonly ILogger logger;
    private readonly CaptureRequests captures;
    private readonly InviteRequests invites;
    private readonly MatchRequests matches;
    private readonly RoomListRequests roomLists;
    private readonly ResponderRequests responders;
    private readonly ConcurrentDictionary<HallSession, Task> sessions = new();
    private readonly CancellationTokenSource stopping = new();
    private Task? acceptLoop;

    internal HallServer(IPEndPoint endpoint, ServerStore store, GameContent content, PresenceRegistry presence, ServerUrls urls, TimeProvider clock, TimeSpan idleTimeout, TimeSpan joinTimeout, ILogger logger, CaptureRequests captures, InviteRequests invites, MatchRequests matches, RoomListRequests roomLists, ResponderRequests responders)
    {
        listener = new TcpListener(endpoint);
        this.joinTimeout = joinTimeout;
        this.store = store;
        texts = content.Texts;
        this.presence = presence;
        this.urls = urls;
        this.clock = clock;
        this.idleTimeout = idleTimeout;
        this.logger = logger;
        this.captures = captures;
        this.invites = invites;
        this.matches = matches;
        this.roomLists = roomLists;
        this.responders = responders;
        store.Social.MessageAdded += OnMessageAdded;
        store.Battles.RankChanged += OnRankChanged;
    }

    /// <summary>The bound port (the real one when 0 was asked for); known after <see cref="Start"/>.</summary>
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public void Start()
    {
        listener.Start();
        acceptLoop = AcceptLoop();
    }

    /// <summary>Accepted connections not yet closed and forgotten.</summary>
    public int ConnectionCount => sessions.Count;

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    private Task AcceptLoop() => TcpAccept.Loop(listener, logger, "Hall", client =>
    {
        HallSession session;
        try
        {
            session = new HallSession(client, clock);
        }
        catch (Exception failure) when (failure is InvalidOperationException or IOException or SocketException or ObjectDisposedException)
        {
            // The peer was gone before its connection could be set up.
            logger.LogDebug(failure, "Hall connection ended before it started");
            client.Dispose();
            return;
        }
        // Registered before it runs, removed by its own end: each connection is forgotten exactly once.
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        sessions[session] = Task.Run(async () =>
        {
            await started.Task;
            await Serve(session);
        });
        started.SetResult();
    }, stopping.Token);

    private async Task Serve(HallSession session)
    {
        // A connection has a few seconds to join; until it has, it gets no answer but to its join.
        var joinBy = Environment.TickCount64 + (long)joinTimeout.TotalMilliseconds;
        try
        {
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(session.Closing, stopping.Token);
            while (true)
            {
                var wait = idleTimeout;
                if (!session.HasJoined)
                {
                    var left = TimeSpan.FromMilliseconds(joinBy - Environment.TickCount64);
                    if (left <= TimeSpan.Zero)
                    {
                        break;
                    }
                    wait = left < wait ? left : wait;
                }
                linked.CancelAfter(wait);
                var body = await FrameCodec.ReadAsync(session.Stream, linked.Token);
                if (body is null)
                {
                    break;
                }
                await Handle(session, FrameCodec.Decode<ReqMessage>(body));
            }
        }
        catch (Exception failure) when (failure is not OutOfMemoryException)
        {
            // A vanished peer, a broken frame, undecodable bytes, silence or no join in time: only this connection ends.
            logger.LogDebug(failure, "Hall connection ended");
        }
        finally
        {
            try
            {
                await Leave(session);
            }
            finally
            {
                session.Dispose();
                sessions.TryRemove(session, out _);
            }
        }
    }

    private async Task Handle(HallSession session, ReqMessage request)
    {
        switch ((ProtoEnum)request.Proto)
        {
            case ProtoEnum.ReqJoin:
                await Join(session, request.ReqJoin?.Token);
                return;
            case ProtoEnum.ReqHeartBeat when session.HasJoined:
                await session.Send(HallMessages.HeartBeat(request.ReqHeartBeat?.Id ?? 0, request.ReqHeartBeat?.Time ?? 0));
                return;
            case ProtoEnum.ReqHeartBeat:
                return;
        }
        if (session.Player is not { } player)
        {
            await session.Send(HallMessages.Error((int)ResponseCode.TOKEN_IS_NULL, texts.HallJoinFirst));
            return;
        }
        switch ((ProtoEnum)request.Proto)
        {
            case ProtoEnum.ReqCaptureMengbao:
                await captures.Handle(session, player, request.ReqCaptureMengbao);
                return;
            case ProtoEnum.ReqInviteFriend:
                await invites.Handle(session, player, request.ReqInviteFriend);
                return;
            case ProtoEnum.ReqCancelInviteFriend:
                if (!session.IsParentView)
                {
                    await invites.Cancel(player, request.ReqCancelInviteFriend?.UserId ?? 0);
                }
                return;
            case ProtoEnum.ReqMatchUser:
                await matches.Match(session, player, request.ReqMatchUser);
                return;
            case ProtoEnum.ReqCancelMatchUser:
                await matches.Cancel(session, player);
                return;
            case ProtoEnum.ReqCreateRoom:
                await roomLists.Create(session, player, request.ReqCreateRoom);
                return;
            case ProtoEnum.ReqGetRoomList:
                await roomLists.List(session);
                return;
            case ProtoEnum.ReqAttendRoom:
                await roomLists.Attend(session, player, request.ReqAttendRoom);
                return;
            case ProtoEnum.ReqAgreeRoom:
                await roomLists.Agree(session, player, request.ReqAgreeRoom);
                return;
            case var kind when ResponderRequests.Handles(kind):
                await responders.Handle(session, player, request);
                return;
            default:
                await session.Send(HallMessages.Error((int)ResponseCode.PARAMETER_ERROR, RequestTexts.BadRequest));
                return;
        }
    }

    private async Task Join(HallSession session, string? token)
    {
        if (string.IsNullOrEmpty(token))
        {
            await session.Send(HallMessages.Error((int)ResponseCode.TOKEN_IS_NULL, RequestTexts.TokenMissing));
            return;
        }
        var found = store.Accounts.FindSession(token);
        if (found is null)
        {
            await session.Send(HallMessages.Error((int)ResponseCode.TOKEN_NOT_EXIST, RequestTexts.TokenUnknown));
            return;
        }
        var player = found.Account;
        if (found.IsParent)
        {
            // A parent looks on from the home land: the child stays the one who is online.
            await Leave(session);
            session.Player = player;
            session.IsParentView = true;
            session.HasJoined = true;
            await session.Send(HallMessages.Joined(Now));
            return;
        }
        if (session.Player?.Id == player.Id && !session.IsParentView)
        {
            // The lobby joins again each time it is shown; the player is already here.
            session.Player = player;
            await session.Send(HallMessages.Joined(Now));
            return;
        }
        await Leave(session);
        session.Player = player;
        session.IsParentView = false;
        session.HasJoined = true;
        var previous = presence.Enter(player.Id, session);
        await session.Send(HallMessages.Joined(Now));
        if (previous is not null && previous != session)
        {
            previous.Player = null;
            await previous.Send(HallMessages.Error((int)ResponseCode.TOKEN_IN_OTHER_DEVICE, texts.OtherDevice));
            previous.Close();
            return;
        }
        await TellFriends(player, HallMessages.FriendOnline(player, urls.Avatar(player)));
    }

    private async Task Leave(HallSession session)
    {
        if (session.Player is not { } player)
        {
            return;
        }
        session.Player = null;
        if (!session.IsParentView && presence.Leave(player.Id, session))
        {
            matches.Left(player);
            roomLists.Left(player);
            await invites.Left(player);
            await responders.Gone(player);
            var latest = store.Accounts.Find(player.Id) ?? player;
            await TellFriends(latest, HallMessages.FriendOffline(latest, urls.Avatar(latest)));
        }
    }

    private async Task TellFriends(Account player, ResMessage push)
    {
        var online = store.Social.FriendIds(player.Id).Select(presence.Find).OfType<HallSession>();
        await Task.WhenAll(online.Select(friend => friend.Send(push)));
    }

    private void OnMessageAdded(int userId, string text) => Push(userId, HallMessages.Message(text));

    // The lobby greets the push with "恭喜升级" (a level up), so a star within the level is not pushed.
    private void OnRankChanged(RankChange change)
    {
        if (change.LeveledUp) Push(change.UserId, HallMessages.UserRank(change));
    }

    private void Push(int userId, ResMessage message)
    {
        if (presence.Find(userId) is { } session)
        {
            _ = session.Send(message);
        }
    }

    public async ValueTask DisposeAsync()
    {
        store.Social.MessageAdded -= OnMessageAdded;
        store.Battles.RankChanged -= OnRankChanged;
        invites.Dispose();
        matches.Dispose();
        await stopping.CancelAsync();
        listener.Stop();
        if (acceptLoop is not null)
        {
            await acceptLoop;
        }
        foreach (var session in sessions.Keys)
        {
            session.Close();
        }
        await Task.WhenAll(sessions.Values);
        stopping.Dispose();
    }
}
