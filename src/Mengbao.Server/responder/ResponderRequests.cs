/*
 * Connects hall sessions to the responder lobby. A request goes through Handle, which turns it
 * into one lobby call, and the lobby's list of addressed replies goes through Deliver to the
 * sessions. The same delivery serves Gone, when a session ends, and the background loop begun by
 * Start, which ticks the lobby until DisposeAsync stops it. The object holds no lobby state of its
 * own, only the loop's task and its cancellation source.
 */
using HallProto;
using Mengbao.Server.Hall;
using Mengbao.Server.Store;

namespace Mengbao.Server.Responder;

/// <summary>
/// The hall's responder and team requests: hands them to the <see cref="ResponderLobby"/> and delivers
/// what it says to the players' hall sessions. A timer lets the lobby bring bot sides in.
/// </summary>
public sealed class ResponderRequests : IAsyncDisposable
{
    /// <summary>
    /// Upper bound on how late the lobby notices that a wait has run out, apart from the time a
    /// delivery takes.
    /// </summary>
    private static readonly TimeSpan TickInterval = TimeSpan.FromMilliseconds(250);

    private readonly ResponderLobby lobby;
    private readonly PresenceRegistry presence;
    private readonly TimeProvider clock;
    private readonly string parentText;
    private readonly CancellationTokenSource stopping = new();
    /// <summary>
    /// Null until Start is called, so disposing an object that was never started has nothing to
    /// wait for.
    /// </summary>
    private Task? ticking;

    public ResponderRequests(ResponderLobby lobby, PresenceRegistry presence, TimeProvider clock, string parentText)
    {
        this.lobby = lobby;
        this.presence = presence;
        this.clock = clock;
        this.parentText = parentText;
    }

    /// <summary>True for the hall kinds handled here.</summary>
    public static bool Handles(ProtoEnum kind) => kind is ProtoEnum.ReqGetResponderList or ProtoEnum.ReqEnterResponder or ProtoEnum.ReqLeaveResponder
        or ProtoEnum.ReqAgreeResponder or ProtoEnum.ReqTeamResponder or ProtoEnum.ReqAgreeTeamResponder or ProtoEnum.ReqCancelTeamResponder;

    /// <summary>
    /// Call once: DisposeAsync waits only for the task stored here last.
    /// </summary>
    public void Start() => ticking = Tick();

    public Task Handle(HallSession session, Account player, ReqMessage request)
    {
        // A parent's view may not act in the lobby, so it is refused before the lobby is asked.
        if (session.IsParentView)
        {
            return session.Send(HallMessages.Error((int)Protocol.Http.ResponseCode.PARAMETER_ERROR, parentText));
        }
        var now = clock.GetUtcNow();
        // A request whose body is missing still reaches the lobby, with a null key or id or with
        // user id 0. A kind outside Handles gives an empty list, and nothing is sent.
        var replies = (ProtoEnum)request.Proto switch
        {
            ProtoEnum.ReqGetResponderList => lobby.List(player.Id),
            ProtoEnum.ReqEnterResponder => lobby.Enter(player, request.ReqEnterResponder?.ResponderKey, now),
            ProtoEnum.ReqLeaveResponder => lobby.Leave(player.Id, request.ReqLeaveResponder?.ResponderId),
            ProtoEnum.ReqAgreeResponder => lobby.Agree(player.Id, request.ReqAgreeResponder?.ResponderId, now),
            ProtoEnum.ReqTeamResponder => lobby.Invite(player, request.ReqTeamResponder?.UserId ?? 0),
            ProtoEnum.ReqAgreeTeamResponder => lobby.AgreeTeam(player, request.ReqAgreeTeamResponder?.UserId ?? 0),
            ProtoEnum.ReqCancelTeamResponder => lobby.CancelTeam(player, request.ReqCancelTeamResponder?.UserId ?? 0),
            _ => [],
        };
        return Deliver(replies, session, player.Id);
    }

    /// <summary>The player's hall session ended.</summary>
    public Task Gone(Account player) => Deliver(lobby.Gone(player), null, player.Id);

    /// <summary>
    /// Sends one reply after the other, so a player gets them in the lobby's order. With no session
    /// given, every receiver is looked up in the presence; one who is not found is skipped.
    /// </summary>
    private async Task Deliver(IReadOnlyList<HallOut> replies, HallSession? session, int userId)
    {
        foreach (var reply in replies)
        {
            // The asker's own replies go to the session that asked, whichever session the presence holds.
            var to = reply.UserId == userId && session is not null ? session : presence.Find(reply.UserId);
            if (to is not null)
            {
                await to.Send(reply.Message);
            }
        }
    }

    private async Task Tick()
    {
        using var timer = new PeriodicTimer(TickInterval, clock);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token))
            {
                // User id 0 has no effect here, since without a session each reply goes by the
                // presence.
                await Deliver(lobby.Tick(clock.GetUtcNow()), null, 0);
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: cancelling ends the timer's wait, awaiting the loop lets a delivery
        // in progress finish, and only then is the source disposed, as the loop reads its token on
        // each round.
        await stopping.CancelAsync();
        if (ticking is not null)
        {
            await ticking;
        }
        stopping.Dispose();
    }
}
