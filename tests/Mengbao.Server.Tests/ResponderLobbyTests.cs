/*
 * Drives ResponderLobby directly, without sockets or a running clock: the tests pass in the time
 * themselves and read the replies that a call returns, each addressed to one user id. The fake
 * players decide who exists and who is online, and the fake opener records race setups instead of
 * starting races. xUnit builds a new instance for each test, so the lobby and both fakes start
 * empty of earlier play, while the loaded content is shared. Within a test the order of calls
 * matters, because later steps rely on the teams and rooms left by earlier ones.
 */
using HallProto;
using Mengbao.Server.Content;
using Mengbao.Server.Responder;
using Mengbao.Server.Store;

namespace Mengbao.Server.Tests;

/// <summary>The lobby's rooms and teams as a state machine, with fake players and a fake race opener.</summary>
public sealed class ResponderLobbyTests
{
    private static readonly GameContent Content = GameContent.Load();
    private static readonly DateTimeOffset Start = new(2026, 1, 1, 8, 0, 0, TimeSpan.Zero);

    private static Account Player(int id, bool bot = false) => new(id, bot ? "bot" : "visitor", "x" + id, "玩家" + id, null, 1, 1, 2, 1, 0, 0, 0, 0, bot, true);

    /// <summary>
    /// Ids 1 to 3 are children and 90 is the single bot, so a side filled by the lobby has to be
    /// 90. Everyone is a friend and nobody is ever racing, which leaves the lobby's own teams and
    /// rooms as the cause of a refusal.
    /// </summary>
    private sealed class Players : ILobbyPlayers
    {
        public Dictionary<int, Account> Accounts { get; } = new[] { Player(1), Player(2), Player(3), Player(90, bot: true) }.ToDictionary(a => a.Id);
        public HashSet<int> Online { get; } = [1, 2, 3, 90];

        public Account? Find(int userId) => Accounts.GetValueOrDefault(userId);
        public bool IsOnline(int userId) => Online.Contains(userId);
        public bool AreFriends(int userId, int friendId) => true;
        public bool IsRacing(int userId) => false;
        public IReadOnlyList<Account> Bots() => [.. Accounts.Values.Where(a => a.IsBot)];
        public string Avatar(Account player) => "head.png";
    }

    private sealed class Opener : IRaceOpener
    {
        private int next;
        public List<RaceSetup> Opened { get; } = [];
        /// <summary>
        /// The counter goes up before use, so the first race is race-1.
        /// </summary>
        public string NewRaceId() => "race-" + ++next;
        public void Open(RaceSetup setup) => Opened.Add(setup);
        /// <summary>
        /// A null team id is passed on as it is, which leaves the field unset and lets a test see
        /// that a lone player has no team.
        /// </summary>
        public ResJoinResponder Ticket(string raceId, string? teamId) => new() { ResponderId = raceId, Server = "127.0.0.1", Port = 1, TeamId = teamId! };
    }

    private readonly Players players = new();
    private readonly Opener opener = new();
    private readonly ResponderLobby lobby;

    /// <summary>
    /// The fixed seed makes the lobby's random picks repeat from run to run.
    /// </summary>
    public ResponderLobbyTests() =>
        lobby = new ResponderLobby(ResponderLobby.RoomsOf(Content, ResponderRules.Test), ResponderRules.Test, Content.Texts.Responder, players, opener, new Random(3));

    /// <summary>
    /// Fails on two matching replies as well as on none, so it also catches a message sent twice.
    /// Replies of other kinds or to other users are ignored.
    /// </summary>
    private static ResMessage Only(IReadOnlyList<HallOut> replies, int userId, ProtoEnum kind) =>
        Assert.Single(replies, r => r.UserId == userId && r.Message.Proto == (int)kind).Message;

    [Fact]
    public void A_team_races_as_one_side_the_leader_operating_and_the_team_ends_with_the_start()
    {
        lobby.Invite(players.Accounts[1], 2);
        // The player who acts comes first and the inviter's id second: 2 accepts 1, which makes 1
        // the leader.
        lobby.AgreeTeam(players.Accounts[2], 1);
        var enter = lobby.Enter(players.Accounts[1], "grade-1", Start);
        var raceId = Only(enter, 1, ProtoEnum.ResEnterResponder).ResEnterResponder.ResponderId;

        // A third child joins as the other side and both get ready.
        var second = lobby.Enter(players.Accounts[3], "grade-1", Start);
        Assert.Equal(1, Only(second, 3, ProtoEnum.NotifyEnterResponder).NotifyEnterResponder.UserId);
        Assert.Equal(3, Only(second, 1, ProtoEnum.NotifyEnterResponder).NotifyEnterResponder.UserId);
        lobby.Agree(1, raceId, Start);
        // The tickets are read from this second call, as the race opens when the last side gets
        // ready.
        var started = lobby.Agree(3, raceId, Start);

        var setup = Assert.Single(opener.Opened);
        Assert.Equal([1, 2], setup.First.Players);
        Assert.Equal([3], setup.Second.Players);
        Assert.Equal(ResponderRules.Test.Questions, setup.Questions.Count);
        var leader = Only(started, 1, ProtoEnum.ResJoinResponder).ResJoinResponder;
        var mate = Only(started, 2, ProtoEnum.ResJoinResponder).ResJoinResponder;
        var alone = Only(started, 3, ProtoEnum.ResJoinResponder).ResJoinResponder;
        Assert.Equal((true, false, true), (leader.Operate, mate.Operate, alone.Operate));
        // A ticket's UserId names the opponent: 1 and 2 both see 3, while 3 sees the leader 1 and
        // not the teammate 2.
        Assert.Equal((3, 3, 1), (leader.UserId, mate.UserId, alone.UserId));
        Assert.Equal(leader.TeamId, mate.TeamId);
        Assert.False(alone.ShouldSerializeTeamId());

        // After the start the teammate is free: another friend's invitation reaches them.
        var again = lobby.Invite(players.Accounts[3], 2);
        // IsRacing is false for everyone here, so a refusal could only come from a team that
        // outlived the start.
        Only(again, 2, ProtoEnum.NotifyTeamResponder);
    }

    [Fact]
    public void A_busy_friend_is_refused_a_bot_friend_accepts_at_once_and_a_teammate_who_leaves_the_hall_tells_the_leader()
    {
        lobby.Invite(players.Accounts[1], 2);
        lobby.AgreeTeam(players.Accounts[2], 1);
        Assert.Contains("忙", Only(lobby.Invite(players.Accounts[3], 2), 3, ProtoEnum.ResError).ResError.Message);
        // Here the invited child is free and the inviter is the one already taken, so the text
        // must differ from the refusal above.
        Assert.Contains("队友", Only(lobby.Invite(players.Accounts[1], 3), 1, ProtoEnum.ResError).ResError.Message);

        var gone = lobby.Gone(players.Accounts[2]);
        Assert.Equal(2, Only(gone, 1, ProtoEnum.NotifyCancelTeamResponder).NotifyCancelTeamResponder.UserId);

        var bot = lobby.Invite(players.Accounts[3], 90);
        Assert.Contains("同意", Only(bot, 3, ProtoEnum.NotifyAgreeTeamResponder).NotifyAgreeTeamResponder.Message);
        // The bot's acceptance is already among the replies to the invitation, and nothing is
        // addressed to the bot itself.
        Assert.DoesNotContain(bot, r => r.UserId == 90);
    }

    [Fact]
    public void A_side_alone_gets_a_ready_bot_after_the_wait_and_a_leader_who_leaves_the_hall_breaks_up_the_room()
    {
        var raceId = Only(lobby.Enter(players.Accounts[1], "grade-2", Start), 1, ProtoEnum.ResEnterResponder).ResEnterResponder.ResponderId;
        // One millisecond short of the wait brings nothing, and the exact wait brings the bot, so
        // the limit is inclusive.
        Assert.Empty(lobby.Tick(Start + ResponderRules.Test.BotWait - TimeSpan.FromMilliseconds(1)));
        var bot = lobby.Tick(Start + ResponderRules.Test.BotWait);
        Assert.Equal(90, Only(bot, 1, ProtoEnum.NotifyEnterResponder).NotifyEnterResponder.UserId);
        Assert.Equal(90, Only(bot, 1, ProtoEnum.NotifyAgreeResponder).NotifyAgreeResponder.UserId);
        // The bot is ready but the child is not, so no race may open yet.
        Assert.Empty(opener.Opened);
        lobby.Agree(1, raceId, Start);
        Assert.True(Assert.Single(opener.Opened).Second.IsBot);

        // A room of two children: the one who leaves the hall breaks it up for the other.
        var room = Only(lobby.Enter(players.Accounts[2], "grade-3", Start), 2, ProtoEnum.ResEnterResponder).ResEnterResponder.ResponderId;
        lobby.Enter(players.Accounts[3], "grade-3", Start);
        var left = Only(lobby.Gone(players.Accounts[2]), 3, ProtoEnum.NotifyLeaveResponder).NotifyLeaveResponder;
        Assert.Equal((room, 2), (left.ResponderId, left.UserId));
        // A minute later no bot has been brought to child 3, which shows that the room no longer
        // waits for a second side.
        Assert.Empty(lobby.Tick(Start + TimeSpan.FromMinutes(1)));
        Assert.Equal(1000, Only(lobby.Agree(3, room, Start), 3, ProtoEnum.ResError).ResError.Code);
    }
}
