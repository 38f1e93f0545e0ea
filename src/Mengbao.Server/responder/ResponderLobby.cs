/*
 * Pairs players into two-sided waiting rooms and turns a full room into an opened race. Enter
 * creates a Waiting or fills the one that has a single side, Tick fills one with a bot, and both
 * Agree and Tick end in StartIfReady, which starts the race once both sides have agreed. Teams
 * live in maps of their own, apart from the rooms, and are read only when a race starts. The
 * public instance methods hold one lock while they work and send nothing themselves: the caller
 * delivers the returned messages. The private helpers that touch the shared maps rely on that lock
 * being held already.
 */
using System.Globalization;
using HallProto;
using Mengbao.Protocol.Http;
using Mengbao.Server.Content;
using Mengbao.Server.Store;

namespace Mengbao.Server.Responder;

/// <summary>
/// The hall's side of the responder races, as a plain state machine: the rooms of the lobby (one a
/// grade), the players waiting in them, teams formed by invitation, and the start of a race once both
/// sides are ready. A room where one side waits alone for <see cref="ResponderRules.BotWait"/> gets a
/// ready bot side, so a child alone can race. Every method takes the time it happens and returns the
/// hall messages for the players concerned; <see cref="Tick"/> is called every so often. A side is one
/// player (the leader, who operates it) or the leader with the teammate who accepted the leader's
/// invitation; the teammate waits for the race and watches it. Safe to use from any thread.
/// </summary>
public sealed class ResponderLobby
{
    /// <summary>
    /// Guards the collections below and the use of random. Calls to players and opener are made
    /// while it is held, so neither may wait for another thread that needs the lobby.
    /// </summary>
    private readonly Lock gate = new();
    private readonly IReadOnlyList<LobbyRoom> rooms;
    private readonly ResponderRules rules;
    private readonly ResponderTexts texts;
    private readonly ILobbyPlayers players;
    private readonly IRaceOpener opener;
    private readonly Random random;
    /// <summary>
    /// Rooms not yet started, by the id from opener.NewRaceId; the same id later names the race. A
    /// room leaves this map when its race starts or when a player in it leaves.
    /// </summary>
    private readonly Dictionary<string, Waiting> waiting = [];
    /// <summary>
    /// The waiting room of each human side, by player id. Bot sides are not entered here, nor is a
    /// teammate when the leader enters.
    /// </summary>
    private readonly Dictionary<int, Waiting> roomOf = [];
    /// <summary>
    /// Leader id to teammate id. The teammate may be a bot, and then leaderOf has no matching
    /// entry.
    /// </summary>
    private readonly Dictionary<int, int> mateOf = [];
    /// <summary>
    /// Teammate id to leader id, the reverse of mateOf for human teammates. The two maps must be
    /// changed together, or a player stays tied to a team that is gone.
    /// </summary>
    private readonly Dictionary<int, int> leaderOf = [];
    /// <summary>
    /// Invited player id to inviter id, so a player has at most one open invitation, while one
    /// inviter may have several out.
    /// </summary>
    private readonly Dictionary<int, int> invitedBy = [];
    /// <summary>
    /// Players who have asked for the room list and are told when it changes, until they leave the
    /// hall.
    /// </summary>
    private readonly HashSet<int> listeners = [];

    public ResponderLobby(IReadOnlyList<LobbyRoom> rooms, ResponderRules rules, ResponderTexts texts, ILobbyPlayers players, IRaceOpener opener, Random random)
    {
        this.rooms = rooms;
        this.rules = rules;
        this.texts = texts;
        this.players = players;
        this.opener = opener;
        this.random = random;
    }

    /// <summary>
    /// The lobby's rooms: one for each grade that has question banks, with that grade's questions, gathered
    /// when the room's first race starts so that listing the rooms makes no bank.
    /// </summary>
    public static IReadOnlyList<LobbyRoom> RoomsOf(GameContent content, ResponderRules rules) =>
        content.Grades
            .Select(g => (Grade: g, Courses: content.Courses.Where(c => c.Grade == g.Grade).ToList()))
            .Where(g => g.Courses.Count > 0)
            .Select(g => new LobbyRoom(
                "grade-" + g.Grade.Grade.ToString(CultureInfo.InvariantCulture),
                string.Format(CultureInfo.InvariantCulture, content.Texts.Responder.RoomName, g.Grade.Display),
                // Each grade's room shows another pet, so the rooms tell apart at a glance.
                content.Pets[(g.Grade.Grade - 1) % content.Pets.Count].Id,
                rules.AnswerSeconds,
                new LazyQuestionList(() => g.Courses.SelectMany(c => c.Questions).ToList())))
            .ToList();

    /// <summary>
    /// Answers with the current rooms and also signs the player up for change notices; asking again
    /// adds no second entry, since listeners is a set.
    /// </summary>
    public IReadOnlyList<HallOut> List(int userId)
    {
        lock (gate)
        {
            listeners.Add(userId);
            var body = new ResGetResponderList { Grade = 0 };
            body.Responders.AddRange(rooms.Select(Info));
            return [new(userId, new ResMessage { Proto = (int)ProtoEnum.ResGetResponderList, ResGetResponderList = body })];
        }
    }

    /// <summary>
    /// Puts the player in a room of the given key: joins the side waiting alone there, or opens a
    /// new Waiting when there is none. Refusals come before any change of state.
    /// </summary>
    public IReadOnlyList<HallOut> Enter(Account player, string? key, DateTimeOffset now)
    {
        lock (gate)
        {
            var me = player.Id;
            if (rooms.FirstOrDefault(r => r.Key == key) is not { } room)
            {
                return Error(me, ResponseCode.PARAMETER_ERROR, texts.RoomMissing);
            }
            // A teammate takes part through the leader's side, so only the leader may enter.
            if (leaderOf.ContainsKey(me))
            {
                return Error(me, ResponseCode.HALL_ALREADY_MATCHING, texts.TeammateCannotEnter);
            }
            if (roomOf.ContainsKey(me) || players.IsRacing(me))
            {
                return Error(me, ResponseCode.HALL_ALREADY_MATCHING, texts.InOtherRoom);
            }
            var entrant = new Entrant(player, IsBot: false);
            // At most one Waiting per room has a single side, because a newcomer fills it before
            // another is opened. A third player finds the first pair full and gets a Waiting of
            // their own.
            var open = waiting.Values.FirstOrDefault(w => w.Room == room && w.Sides.Count == 1 && !w.Sides[0].IsBot);
            var replies = new List<HallOut>();
            if (open is null)
            {
                open = new Waiting(opener.NewRaceId(), room, now);
                waiting[open.Id] = open;
                open.Sides.Add(entrant);
                roomOf[me] = open;
                replies.Add(Entered(me, open.Id));
            }
            else
            {
                var other = open.Sides[0];
                open.Sides.Add(entrant);
                roomOf[me] = open;
                replies.Add(Entered(me, open.Id));
                replies.Add(new(me, EnterNotice(open.Id, other.Player)));
                // The first side may have agreed while still alone, when there was nobody to tell,
                // so the newcomer learns of it here.
                if (other.Agreed)
                {
                    replies.Add(new(me, AgreeNotice(open.Id, other.Player.Id)));
                }
                replies.Add(new(other.Player.Id, EnterNotice(open.Id, player)));
            }
            // The list changes in both cases: the room starts showing a waiting player, or stops
            // showing one now that it is full.
            replies.AddRange(ListChanged());
            return replies;
        }
    }

    /// <summary>
    /// Marks the side as ready, tells a human opponent, and starts the race if that was the last
    /// agreement missing. A side alone may agree early; the mark is kept until an opponent comes.
    /// </summary>
    public IReadOnlyList<HallOut> Agree(int userId, string? raceId, DateTimeOffset now)
    {
        lock (gate)
        {
            // A room whose race has started is no longer in waiting, so a late agreement ends here
            // and cannot start the race twice.
            if (raceId is null || !waiting.TryGetValue(raceId, out var room) || room.Sides.FirstOrDefault(s => s.Player.Id == userId) is not { } side)
            {
                return Error(userId, ResponseCode.PARAMETER_ERROR, texts.NotInRoom);
            }
            side.Agreed = true;
            var replies = new List<HallOut>
            {
                new(userId, new ResMessage { Proto = (int)ProtoEnum.ResAgreeResponder, ResAgreeResponder = new ResAgreeResponder { ResponderId = room.Id, Agree = true } }),
            };
            replies.AddRange(room.Sides.Where(s => s != side && !s.IsBot).Select(s => new HallOut(s.Player.Id, AgreeNotice(room.Id, userId))));
            // No list change is announced, because Info shows a player only while a room has one
            // side, and a full room had dropped out of that view already.
            replies.AddRange(StartIfReady(room));
            return replies;
        }
    }

    /// <summary>
    /// Closes the whole room, so an opponent is put out too and must enter again. The team is left
    /// as it is, and a leader can enter another room with the same teammate.
    /// </summary>
    public IReadOnlyList<HallOut> Leave(int userId, string? raceId)
    {
        lock (gate)
        {
            if (raceId is null || !waiting.TryGetValue(raceId, out var room) || room.Sides.All(s => s.Player.Id != userId))
            {
                return Error(userId, ResponseCode.PARAMETER_ERROR, texts.NotInRoom);
            }
            var replies = Dissolve(room, userId);
            // Dissolve has already built the notices for the others; the player's own confirmation
            // goes in front of them.
            replies.Insert(0, new(userId, new ResMessage { Proto = (int)ProtoEnum.ResLeaveResponder, ResLeaveResponder = new ResLeaveResponder() }));
            return replies;
        }
    }

    /// <summary>
    /// Asks a friend to be the teammate. The inviter may already be waiting in a room, since
    /// StartIfReady looks up the teammate only when the race starts.
    /// </summary>
    public IReadOnlyList<HallOut> Invite(Account player, int friendId)
    {
        lock (gate)
        {
            var me = player.Id;
            if (friendId == me)
            {
                return Error(me, ResponseCode.PARAMETER_ERROR, texts.CannotInviteSelf);
            }
            if (leaderOf.ContainsKey(me))
            {
                return Error(me, ResponseCode.HALL_ALREADY_MATCHING, texts.TeammateCannotEnter);
            }
            if (mateOf.ContainsKey(me))
            {
                return Error(me, ResponseCode.HALL_ALREADY_MATCHING, texts.HasTeammate);
            }
            // Not a friend, unknown and offline all get the same answer. A bot friend has to pass
            // these checks as well.
            if (!players.AreFriends(me, friendId) || players.Find(friendId) is not { } friend || !players.IsOnline(friendId))
            {
                return Error(me, ResponseCode.USER_NOT_EXIST, texts.FriendOffline);
            }
            // A human must be free and without an open invitation, as a second one would overwrite
            // the first in invitedBy. Bots are exempt, so one bot can be in several teams at once.
            if (!friend.IsBot && (Busy(friendId) || invitedBy.ContainsKey(friendId)))
            {
                return Error(me, ResponseCode.HALL_ALREADY_MATCHING, texts.FriendBusy);
            }
            var replies = new List<HallOut> { new(me, new ResMessage { Proto = (int)ProtoEnum.ResTeamResponder, ResTeamResponder = new ResTeamResponder() }) };
            if (friend.IsBot)
            {
                // A bot friend always says yes; it races along without a connection of its own.
                mateOf[me] = friendId;
                replies.Add(new(me, TeamNotice(friendId, string.Format(CultureInfo.InvariantCulture, texts.TeamAgreed, friend.Nickname), agreed: true)));
                return replies;
            }
            // The invitation stands until the friend answers it or either of the two leaves the
            // hall.
            invitedBy[friendId] = me;
            replies.Add(new(friendId, new ResMessage
            {
                Proto = (int)ProtoEnum.NotifyTeamResponder,
                NotifyTeamResponder = new NotifyTeamResponder { UserId = me, Nickname = player.Nickname, Avatar = players.Avatar(player) },
            }));
            return replies;
        }
    }

    /// <summary>
    /// Accepts the open invitation, provided it comes from the inviter named in the request.
    /// </summary>
    public IReadOnlyList<HallOut> AgreeTeam(Account player, int inviterId)
    {
        lock (gate)
        {
            var me = player.Id;
            if (!invitedBy.TryGetValue(me, out var inviter) || inviter != inviterId)
            {
                return Error(me, ResponseCode.PARAMETER_ERROR, texts.NoInvitation);
            }
            // Removed before the next check, so the invitation is used up even if the team can no
            // longer be formed.
            invitedBy.Remove(me);
            // The inviter's situation may have changed since the invitation. If player 1 invited 2
            // and 3 and 2 accepted first, mateOf holds 1, and 3 is told that the friend is busy.
            if (mateOf.ContainsKey(inviter) || leaderOf.ContainsKey(inviter) || players.IsRacing(inviter) || !players.IsOnline(inviter))
            {
                return Error(me, ResponseCode.HALL_ALREADY_MATCHING, texts.FriendBusy);
            }
            mateOf[inviter] = me;
            leaderOf[me] = inviter;
            return
            [
                new(me, new ResMessage { Proto = (int)ProtoEnum.ResAgreeTeamResponder, ResAgreeTeamResponder = new ResAgreeTeamResponder() }),
                new(inviter, TeamNotice(me, string.Format(CultureInfo.InvariantCulture, texts.TeamAgreed, player.Nickname), agreed: true)),
            ];
        }
    }

    /// <summary>Refuses an invitation from <paramref name="otherId"/>, or leaves (or breaks up) the team with them.</summary>
    public IReadOnlyList<HallOut> CancelTeam(Account player, int otherId)
    {
        lock (gate)
        {
            var me = player.Id;
            // The confirmation is sent even when neither an invitation nor a team with the other
            // player is found.
            var replies = new List<HallOut> { new(me, new ResMessage { Proto = (int)ProtoEnum.ResCancelTeamResponder }) };
            if (invitedBy.TryGetValue(me, out var inviter) && inviter == otherId)
            {
                invitedBy.Remove(me);
                replies.Add(new(otherId, TeamNotice(me, string.Format(CultureInfo.InvariantCulture, texts.TeamRefused, player.Nickname), agreed: false)));
            }
            else if ((leaderOf.TryGetValue(me, out var leader) && leader == otherId) || (mateOf.TryGetValue(me, out var mate) && mate == otherId))
            {
                // Either end of the team can get here, the teammate through leaderOf or the leader
                // through mateOf; BreakTeam handles both.
                replies.AddRange(BreakTeam(player));
            }
            return replies;
        }
    }

    /// <summary>The player left the hall: out of the room, the team and the invitations.</summary>
    public IReadOnlyList<HallOut> Gone(Account player)
    {
        lock (gate)
        {
            var me = player.Id;
            // Done before Dissolve, whose list notices go to everyone still in listeners;
            // otherwise one would be addressed to the player who left.
            listeners.Remove(me);
            var replies = new List<HallOut>();
            if (roomOf.TryGetValue(me, out var room))
            {
                replies.AddRange(Dissolve(room, me));
            }
            replies.AddRange(BreakTeam(player));
            invitedBy.Remove(me);
            // Invitations this player sent are dropped too, so nobody can accept them later. The
            // keys are copied first because the loop removes from the same map.
            foreach (var invited in invitedBy.Where(i => i.Value == me).Select(i => i.Key).ToList())
            {
                invitedBy.Remove(invited);
            }
            return replies;
        }
    }

    /// <summary>Brings a ready bot side to every room where one side has waited alone long enough.</summary>
    public IReadOnlyList<HallOut> Tick(DateTimeOffset now)
    {
        lock (gate)
        {
            var replies = new List<HallOut>();
            // Since is the moment the first side entered, whether or not it has agreed. With a
            // BotWait of 20 seconds, a room opened at 12:00:00 is due from 12:00:20 on. The list
            // is copied because StartIfReady may remove the room from waiting.
            foreach (var room in waiting.Values.Where(w => w.Sides.Count == 1 && now - w.Since >= rules.BotWait).ToList())
            {
                var human = room.Sides[0].Player;
                // The leader's own bot teammate must not turn up as the opponent. Without a
                // teammate this is 0.
                var taken = mateOf.GetValueOrDefault(human.Id);
                var bots = players.Bots().Where(b => b.Id != taken).ToList();
                if (bots.Count == 0)
                {
                    // The room stays as it is and is tried again at the next Tick.
                    continue;
                }
                var bot = bots[random.Next(bots.Count)];
                // The bot comes already agreed and is not put in roomOf, so the same bot can sit
                // in several rooms.
                room.Sides.Add(new Entrant(bot, IsBot: true) { Agreed = true });
                replies.Add(new(human.Id, EnterNotice(room.Id, bot)));
                replies.Add(new(human.Id, AgreeNotice(room.Id, bot.Id)));
                // Starts at once if the human agreed while waiting; otherwise the room is now full
                // and the human's Agree starts it.
                replies.AddRange(StartIfReady(room));
                replies.AddRange(ListChanged());
            }
            return replies;
        }
    }

    /// <summary>
    /// True for any tie to a room, a team or a race. An open invitation does not count here, so
    /// Invite checks that separately.
    /// </summary>
    private bool Busy(int userId) => roomOf.ContainsKey(userId) || mateOf.ContainsKey(userId) || leaderOf.ContainsKey(userId) || players.IsRacing(userId);

    /// <summary>
    /// Opens the race and returns the tickets for its human players, or returns nothing and changes
    /// nothing while a side is missing or has not agreed.
    /// </summary>
    private List<HallOut> StartIfReady(Waiting room)
    {
        if (room.Sides.Count < 2 || room.Sides.Any(s => !s.Agreed))
        {
            return [];
        }
        waiting.Remove(room.Id);
        // Sides and mates must be built before the loop below, which empties mateOf, the map
        // HumanMate reads. Leader 7 with human teammate 9 gives the players 7 and 9; with a bot
        // teammate, or none, just 7.
        var sides = room.Sides.Select(s => s.IsBot ? RaceSide.Bot(s.Player.Id) : new RaceSide(s.Player.Id, [s.Player.Id, .. HumanMate(s.Player.Id)], false)).ToArray();
        // The cast to int? makes a missing teammate null rather than 0, which the ticket loop
        // relies on.
        var mates = room.Sides.Select(s => s.IsBot ? null : HumanMate(s.Player.Id).Cast<int?>().FirstOrDefault()).ToArray();
        foreach (var side in room.Sides)
        {
            roomOf.Remove(side.Player.Id);
            // The team was formed for this race; after it each player is free again.
            if (mateOf.Remove(side.Player.Id, out var mate))
            {
                leaderOf.Remove(mate);
            }
        }
        // A copy, because Shuffle reorders in place and the room's list serves its later races
        // too.
        var questions = room.Room.Questions.ToArray();
        random.Shuffle(questions);
        // Picks at random first and sorts by level afterwards, so the race runs from low to high
        // levels, with equal levels in shuffled order. If the rules ask for 10 and the grade has
        // 6, all 6 are used.
        var setup = new RaceSetup(room.Id, sides[0], sides[1], room.Room.PetId,
            questions.Take(Math.Min(rules.Questions, questions.Length)).OrderBy(q => q.Level).ToList(), room.Room.AnswerSeconds);
        // The gate is still held, so no other lobby call can act on these players between their
        // removal from roomOf and the opening of the race.
        opener.Open(setup);
        var replies = new List<HallOut>();
        for (var i = 0; i < 2; i++)
        {
            if (room.Sides[i].IsBot)
            {
                continue;
            }
            var opponent = room.Sides[1 - i].Player;
            // Only a side with a human teammate has a team id, shared by its two players. In race
            // "r5" the second side's is "r5-1".
            var teamId = mates[i] is null ? null : room.Id + "-" + i.ToString(CultureInfo.InvariantCulture);
            replies.Add(new(room.Sides[i].Player.Id, Ticket(room.Id, operate: true, opponent, teamId)));
            if (mates[i] is { } teammate)
            {
                replies.Add(new(teammate, Ticket(room.Id, operate: false, opponent, teamId)));
            }
        }
        return replies;
    }

    /// <summary>
    /// The personal fields describe the opponent, not the receiver of the ticket. Operate is true
    /// for the leader and false for the teammate, who watches.
    /// </summary>
    private ResMessage Ticket(string raceId, bool operate, Account opponent, string? teamId)
    {
        var ticket = opener.Ticket(raceId, teamId);
        ticket.Operate = operate;
        ticket.UserId = opponent.Id;
        ticket.Nickname = opponent.Nickname;
        ticket.Avatar = players.Avatar(opponent);
        ticket.Rank = opponent.Rank;
        ticket.RankCount = opponent.RankCount;
        ticket.RankTotalCount = RankRules.StarsOfLevel(opponent.Rank);
        return new ResMessage { Proto = (int)ProtoEnum.ResJoinResponder, ResJoinResponder = ticket };
    }

    // A bot teammate has no connection: it is part of the team but not of the race's players.
    private IEnumerable<int> HumanMate(int leader) =>
        mateOf.TryGetValue(leader, out var mate) && players.Find(mate) is { IsBot: false } ? [mate] : [];

    /// <summary>
    /// Removes the room and frees every side in it, notifying the human who did not leave. Teams
    /// are not touched; Gone breaks the team in a separate step.
    /// </summary>
    private List<HallOut> Dissolve(Waiting room, int leaving)
    {
        waiting.Remove(room.Id);
        var replies = new List<HallOut>();
        foreach (var side in room.Sides)
        {
            roomOf.Remove(side.Player.Id);
            if (side.Player.Id != leaving && !side.IsBot)
            {
                replies.Add(new(side.Player.Id, new ResMessage
                {
                    Proto = (int)ProtoEnum.NotifyLeaveResponder,
                    NotifyLeaveResponder = new NotifyLeaveResponder { ResponderId = room.Id, UserId = leaving },
                }));
            }
        }
        replies.AddRange(ListChanged());
        return replies;
    }

    /// <summary>
    /// Ends the team from either end, clears both maps and tells the other member; returns nothing
    /// when there is no team. A leader waiting in a room stays there and can race without the
    /// teammate.
    /// </summary>
    private List<HallOut> BreakTeam(Account player)
    {
        var me = player.Id;
        var text = string.Format(CultureInfo.InvariantCulture, texts.TeamLeft, player.Nickname);
        if (leaderOf.Remove(me, out var leader))
        {
            mateOf.Remove(leader);
            return [new(leader, TeamNotice(me, text, agreed: false))];
        }
        if (mateOf.Remove(me, out var mate))
        {
            leaderOf.Remove(mate);
            return [new(mate, TeamNotice(me, text, agreed: false))];
        }
        return [];
    }

    /// <summary>
    /// Built at once with ToList, so the result does not depend on later changes to listeners. The
    /// notice carries no rooms, only the fact that the list changed.
    /// </summary>
    private IEnumerable<HallOut> ListChanged() => listeners.Select(l => new HallOut(l, new ResMessage
    {
        Proto = (int)ProtoEnum.NotifyResponderListChanged,
        NotifyResponderListChanged = new NotifyResponderListChanged { Grade = 0 },
    })).ToList();

    private ResponderInfo Info(LobbyRoom room)
    {
        var info = new ResponderInfo { ResponderKey = room.Key, Display = room.Display, AnswerSeconds = room.AnswerSeconds, MengbaoId = room.PetId };
        // The player fields are filled only while one side waits. Once a second side joins, the
        // room shows nobody again, which matches Enter: the next player opens a fresh Waiting.
        if (waiting.Values.FirstOrDefault(w => w.Room == room && w.Sides.Count == 1) is { } open)
        {
            var player = open.Sides[0].Player;
            info.UserId = player.Id;
            info.Nickname = player.Nickname;
            info.Avatar = players.Avatar(player);
            info.Rank = player.Rank;
            info.RankCount = player.RankCount;
            info.RankTotalCount = RankRules.StarsOfLevel(player.Rank);
        }
        return info;
    }

    private ResMessage EnterNotice(string raceId, Account player) => new()
    {
        Proto = (int)ProtoEnum.NotifyEnterResponder,
        NotifyEnterResponder = new NotifyEnterResponder
        {
            ResponderId = raceId,
            UserId = player.Id,
            Nickname = player.Nickname,
            Avatar = players.Avatar(player),
            Rank = player.Rank,
            RankCount = player.RankCount,
            RankTotalCount = RankRules.StarsOfLevel(player.Rank),
        },
    };

    private static HallOut Entered(int userId, string raceId) =>
        new(userId, new ResMessage { Proto = (int)ProtoEnum.ResEnterResponder, ResEnterResponder = new ResEnterResponder { ResponderId = raceId } });

    private static ResMessage AgreeNotice(string raceId, int userId) => new()
    {
        Proto = (int)ProtoEnum.NotifyAgreeResponder,
        NotifyAgreeResponder = new NotifyAgreeResponder { ResponderId = raceId, UserId = userId, Agree = true },
    };

    /// <summary>
    /// The user id is that of the player the notice is about, not of its receiver. A refusal and a
    /// broken team use the same cancel notice and differ only in the text.
    /// </summary>
    private static ResMessage TeamNotice(int userId, string message, bool agreed) => agreed
        ? new() { Proto = (int)ProtoEnum.NotifyAgreeTeamResponder, NotifyAgreeTeamResponder = new NotifyAgreeTeamResponder { UserId = userId, Message = message } }
        : new() { Proto = (int)ProtoEnum.NotifyCancelTeamResponder, NotifyCancelTeamResponder = new NotifyCancelTeamResponder { UserId = userId, Message = message } };

    /// <summary>
    /// A refusal goes only to the player who made the request.
    /// </summary>
    private static List<HallOut> Error(int userId, ResponseCode code, string message) =>
        [new(userId, new ResMessage { Proto = (int)ProtoEnum.ResError, ResError = new ResError { Code = (int)code, Message = message } })];

    /// <summary>
    /// Being a record, it compares by value, including Agreed. The comparison of sides in Agree
    /// works because the two sides of a room hold different players.
    /// </summary>
    private sealed record Entrant(Account Player, bool IsBot)
    {
        /// <summary>
        /// Goes from false to true and is never reset; a player takes it back only by leaving,
        /// which closes the room.
        /// </summary>
        public bool Agreed { get; set; }
    }

    /// <summary>
    /// Holds one or two sides. The first is always human, since a bot is added only as the second,
    /// and the order decides which side is first in the RaceSetup.
    /// </summary>
    private sealed class Waiting(string id, LobbyRoom room, DateTimeOffset since)
    {
        public string Id { get; } = id;
        public LobbyRoom Room { get; } = room;
        public DateTimeOffset Since { get; } = since;
        public List<Entrant> Sides { get; } = [];
    }
}
