using System.Globalization;
using System.Security.Cryptography;
using HallProto;
using Mengbao.Protocol.Http;
using Mengbao.Server.Content;
using Mengbao.Server.Room;
using Mengbao.Server.Store;

namespace Mengbao.Server.Hall;

/// <summary>
/// Battle invitations between friends. <c>ReqInviteFriend</c> without a key invites: the friend gets
/// <c>NotifyFriendFight</c> with the inviter's card, a fresh key, the inviter's banks and the settings;
/// with the key it accepts, and the battle opens with the settings of the invitation. A player has
/// one invitation out at a time (a new one withdraws the old). Every invitation that ends without a
/// battle (withdrawn, refused, timed out, a player gone, a friend offline or busy) sends the other side
/// <c>NotifyCancelFriendFight</c>, which takes their client back to the lobby; the inviter also gets the
/// reason as <c>NotifyMessage</c>, in words a child understands. Bot friends accept by themselves after
/// a short pause. Safe to use from any thread.
/// </summary>
internal sealed class InviteRequests(ServerStore store, GameContent content, PresenceRegistry presence, ServerUrls urls, RoomHost rooms, BattleLauncher launcher, HallTimings timings, ServerRandom random, TimeProvider clock) : IDisposable
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, Invitation> pending = [];

    private BattleTexts Texts => content.Texts.Battle;

    /// <summary>True while the player has an invitation out or one waiting for their answer.</summary>
    public bool Involves(int userId)
    {
        lock (gate)
        {
            return pending.Values.Any(i => i.Involves(userId));
        }
    }

    public async Task Handle(HallSession session, Account player, ReqInviteFriend? request)
    {
        if (request is null)
        {
            await session.Send(Error(ResponseCode.PARAMETER_ERROR, RequestTexts.BadRequest));
        }
        else if (session.IsParentView)
        {
            await session.Send(Error(ResponseCode.PARAMETER_ERROR, Texts.ParentCannotBattle));
        }
        else if (string.IsNullOrEmpty(request.InviteKey))
        {
            await Invite(session, player, request);
        }
        else
        {
            await Accept(session, player, request);
        }
    }

    /// <summary>Withdraws the invitation sent to <paramref name="otherId"/>, or refuses the one received from them.</summary>
    public async Task Cancel(Account player, int otherId)
    {
        List<Invitation> ended;
        lock (gate)
        {
            ended = pending.Values.Where(i => i.Involves(player.Id) && i.Involves(otherId)).ToList();
            ended.ForEach(Remove);
        }
        foreach (var invitation in ended)
        {
            if (invitation.Inviter.Player.Id == player.Id)
            {
                await Tell(invitation.Friend.Id, player, Texts.Withdrawn, say: false);
            }
            else
            {
                await Tell(invitation.Inviter.Player.Id, player, Texts.Refused, say: true);
            }
        }
    }

    /// <summary>The player left the hall: their invitations end, and the other side hears why.</summary>
    public async Task Left(Account player)
    {
        List<Invitation> ended;
        lock (gate)
        {
            ended = pending.Values.Where(i => i.Involves(player.Id)).ToList();
            ended.ForEach(Remove);
        }
        foreach (var invitation in ended)
        {
            var other = invitation.Inviter.Player.Id == player.Id ? invitation.Friend.Id : invitation.Inviter.Player.Id;
            await Tell(other, player, Texts.WentOffline, say: true);
        }
    }

    private async Task Invite(HallSession session, Account player, ReqInviteFriend request)
    {
        if (BattleSettings.Checked(request.Round, request.AnswerSeconds, request.FreeAnswerCount, request.ResultType, request.HasVoice) is not { } settings)
        {
            await session.Send(Error(ResponseCode.PARAMETER_ERROR, Texts.BadSettings));
            return;
        }
        if (request.UserId == player.Id)
        {
            await session.Send(Error(ResponseCode.PARAMETER_ERROR, Texts.InviteSelf));
            return;
        }
        if (store.Accounts.Find(request.UserId) is not { } friend || !store.Social.FriendIds(player.Id).Contains(friend.Id))
        {
            await session.Send(Error(ResponseCode.PARAMETER_ERROR, Texts.NotFriend));
            return;
        }
        if (rooms.GameOf(player.Id) is { Started: true })
        {
            await session.Send(Error(ResponseCode.HALL_ALREADY_MATCHING, content.Texts.Room.AlreadyPlaying));
            return;
        }
        var (entry, refusal) = launcher.Check(player, request.Courses);
        if (entry is null)
        {
            await session.Send(refusal!);
            return;
        }
        await WithdrawEarlier(player);
        if (!friend.IsBot && presence.Find(friend.Id) is null)
        {
            await Tell(player.Id, friend, Texts.InviteOffline, say: true);
            return;
        }
        if (!friend.IsBot && (Involves(friend.Id) || rooms.GameOf(friend.Id) is not null))
        {
            await Tell(player.Id, friend, Texts.InviteBusy, say: true);
            return;
        }
        var invitation = new Invitation(RandomNumberGenerator.GetHexString(32, lowercase: true), entry, friend, settings);
        lock (gate)
        {
            pending[invitation.Key] = invitation;
            invitation.Timer = clock.CreateTimer(_ => _ = Expire(invitation), null, timings.InviteTimeout, Timeout.InfiniteTimeSpan);
        }
        if (friend.IsBot)
        {
            var pause = timings.BotAcceptDelay + timings.BotAcceptDelay * (random.Next(1000) / 2000.0);
            invitation.BotTimer = clock.CreateTimer(_ => _ = BotAccepts(invitation), null, pause, Timeout.InfiniteTimeSpan);
            return;
        }
        await (presence.Find(friend.Id)?.Send(FriendFight(invitation)) ?? Task.CompletedTask);
    }

    private async Task Accept(HallSession session, Account player, ReqInviteFriend request)
    {
        Invitation? invitation;
        lock (gate)
        {
            invitation = pending.GetValueOrDefault(request.InviteKey);
        }
        if (invitation is null || invitation.Friend.Id != player.Id || invitation.Inviter.Player.Id != request.UserId)
        {
            if (store.Accounts.Find(request.UserId) is { } inviter)
            {
                await Tell(player.Id, inviter, Texts.InviteGone, say: true);
            }
            else
            {
                await session.Send(Error(ResponseCode.PARAMETER_ERROR, Texts.InviteGone));
            }
            return;
        }
        var (entry, refusal) = launcher.Check(player, request.Courses);
        if (entry is null)
        {
            // The invitation stays open: the child may choose again, or go back and so refuse it.
            await session.Send(refusal!);
            return;
        }
        if (!Take(invitation))
        {
            await Tell(player.Id, invitation.Inviter.Player, Texts.InviteGone, say: true);
            return;
        }
        await launcher.Launch(invitation.Inviter, entry, invitation.Settings);
    }

    private async Task BotAccepts(Invitation invitation)
    {
        if (Take(invitation))
        {
            await launcher.Launch(invitation.Inviter, launcher.BotEntry(invitation.Friend, invitation.Inviter.Player), invitation.Settings);
        }
    }

    private async Task Expire(Invitation invitation)
    {
        if (!Take(invitation))
        {
            return;
        }
        await Tell(invitation.Inviter.Player.Id, invitation.Friend, Texts.TimedOut, say: true);
        await Tell(invitation.Friend.Id, invitation.Inviter.Player, Texts.InviteGone, say: true);
    }

    private async Task WithdrawEarlier(Account inviter)
    {
        List<Invitation> earlier;
        lock (gate)
        {
            earlier = pending.Values.Where(i => i.Inviter.Player.Id == inviter.Id).ToList();
            earlier.ForEach(Remove);
        }
        foreach (var invitation in earlier)
        {
            await Tell(invitation.Friend.Id, inviter, Texts.Withdrawn, say: false);
        }
    }

    /// <summary>Ends the invitation if it is still pending; false when something else ended it first.</summary>
    private bool Take(Invitation invitation)
    {
        lock (gate)
        {
            if (!pending.ContainsKey(invitation.Key))
            {
                return false;
            }
            Remove(invitation);
            return true;
        }
    }

    private void Remove(Invitation invitation)
    {
        pending.Remove(invitation.Key);
        invitation.Timer?.Dispose();
        invitation.BotTimer?.Dispose();
    }

    /// <summary>Tells <paramref name="userId"/> that the battle with <paramref name="other"/> is off, and why.</summary>
    private async Task Tell(int userId, Account other, string reason, bool say)
    {
        if (presence.Find(userId) is not { } session)
        {
            return;
        }
        var text = string.Format(CultureInfo.InvariantCulture, reason, other.Nickname);
        await session.Send(HallMessages.CancelFriendFight(other, urls.Avatar(other), text));
        if (say)
        {
            // The lobby's notice of the cancel names only the friend; this says what happened.
            await session.Send(HallMessages.Message(text));
        }
    }

    private ResMessage FriendFight(Invitation invitation)
    {
        var inviter = store.Accounts.Find(invitation.Inviter.Player.Id) ?? invitation.Inviter.Player;
        var settings = invitation.Settings;
        var body = new NotifyFriendFight
        {
            UserId = inviter.Id,
            Nickname = inviter.Nickname,
            Avatar = urls.Avatar(inviter),
            InviteKey = invitation.Key,
            Rank = inviter.Rank,
            RankCount = inviter.RankCount,
            RankTotalCount = RankRules.StarsOfLevel(inviter.Rank),
            Round = settings.Round,
            ResultType = (int)settings.ResultType,
            FreeAnswerCount = settings.FreeAnswerCount,
            HasVoice = settings.HasVoice,
            AnswerSeconds = settings.AnswerSeconds,
        };
        body.Courses.AddRange(invitation.Inviter.Courses.Select(BattleLauncher.CourseOf));
        return new ResMessage { Proto = (int)ProtoEnum.NotifyFriendFight, NotifyFriendFight = body };
    }

    /// <summary>The hall stops: pending invitations end quietly, so no timer fires into a stopped server.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            pending.Values.ToList().ForEach(Remove);
        }
    }

    private static ResMessage Error(ResponseCode code, string message) => HallMessages.Error((int)code, message);

    private sealed class Invitation(string key, BattleEntry inviter, Account friend, BattleSettings settings)
    {
        public string Key { get; } = key;
        public BattleEntry Inviter { get; } = inviter;
        public Account Friend { get; } = friend;
        public BattleSettings Settings { get; } = settings;
        public ITimer? Timer { get; set; }
        public ITimer? BotTimer { get; set; }

        public bool Involves(int userId) => Inviter.Player.Id == userId || Friend.Id == userId;
    }
}
