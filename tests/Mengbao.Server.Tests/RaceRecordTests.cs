/*
 * Plays whole races against a real store and checks what it keeps of them: history rows, counts,
 * stars, coins, props, weekly records and messages. A test makes its accounts, builds a Race,
 * joins the players, plays or gives up, and calls Close before reading the store back. The nested
 * Race hands every command the fixture's clock and keeps the replies, while the fixture collects
 * the messages and star changes the store announces. Accounts fetched before the race are kept as
 * the "before" state, and the store is asked again for the "after" state.
 */
using Mengbao.Server.Content;
using Mengbao.Server.Responder;
using Mengbao.Server.Store;
using ResponderProto;

namespace Mengbao.Server.Tests;

/// <summary>
/// Finished races in the store: whole races played on a hand-moved clock against a real database,
/// then the history rows, stars, counts, coins, weekly records and messages read back.
/// </summary>
public sealed class RaceRecordTests : RecordStoreFixture
{
    /// <summary>
    /// The ids must be unique, since an opened question is looked up here by its id. The right
    /// options are 1, 2 and 3, counted from 1.
    /// </summary>
    private static readonly QuestionItem[] Questions =
    [
        new(101, 1, 1, "1 + 1 = ?", ["2", "3", "4", "5"], 1, "一加一等于二"),
        new(102, 1, 1, "2 + 2 = ?", ["3", "4", "5", "6"], 2, "二加二等于四"),
        new(103, 1, 2, "3 + 3 = ?", ["5", "7", "6", "8"], 3, "三加三等于六"),
    ];

    /// <summary>
    /// Expected coins and waiting times are worked out from these same rules, so changing a bonus
    /// or a timeout does not break the tests.
    /// </summary>
    private static readonly ResponderRules Rules = ResponderRules.Test;

    private Account Bot() => Store.Accounts.EnsureBot("bot-race", "答题小能手", 3);

    private static RaceSide Solo(Account child) => new(child.Id, [child.Id], false);

    /// <summary>
    /// The face answers for the team and gives the side its id; the mate is only listed as a
    /// member.
    /// </summary>
    private static RaceSide Team(Account face, Account mate) => new(face.Id, [face.Id, mate.Id], false);

    /// <summary>A race on the test's clock with the store's props and records.</summary>
    private sealed class Race
    {
        private readonly RaceRecordTests test;

        public Race(RaceRecordTests test, RaceSide first, RaceSide second)
        {
            this.test = test;
            // Drops what was collected while the accounts were set up, so Told sees only this
            // race's messages. It has to come before the first command.
            test.Messages.Clear();
            var setup = new RaceSetup("race-records", first, second, 1, Questions, 10);
            // Props and records go through the store, so using a prop or finishing a race changes
            // the database the tests read.
            Game = new ResponderGame(setup, Rules, new Random(3), new StoreRaceProps(test.Store.Inventory), new StoreRaceRecords(test.Store), Content.Props, Content.Texts.Responder, test.Clock.Now);
        }

        public ResponderGame Game { get; }

        /// <summary>
        /// Replies to all commands in the order sent; NextOpen and ResultOf search it.
        /// </summary>
        public List<ResponderReply> Sent { get; } = [];

        public void Do(Func<ResponderGame, DateTimeOffset, IReadOnlyList<ResponderReply>> command) => Sent.AddRange(command(Game, test.Clock.Now));

        public void Join(params Account[] players)
        {
            foreach (var player in players)
            {
                Do((g, now) => g.Join(player.Id, now));
            }
        }

        /// <summary>Ticks to the next deadline.</summary>
        public void Step()
        {
            // Jumps straight to the deadline, so a test waits for nothing and the tick is exactly
            // on time.
            test.Clock.Now = Game.Deadline;
            Do((g, now) => g.Tick(now));
        }

        /// <summary>Ticks until answering opens; returns the question.</summary>
        public QuestionItem NextOpen()
        {
            // Ten ticks at most, so a race that opens no further question fails with an exception
            // instead of looping forever.
            for (var i = 0; i < 10; i++)
            {
                // Only replies added by this tick are searched; otherwise the opening of an
                // earlier question would be found again.
                var before = Sent.Count;
                Step();
                // A question is first sent shut and then again with answering enabled; only the
                // second form counts here.
                if (Sent.Skip(before).FirstOrDefault(r => r.Message.ResEnemyQuestion is { EnableAnswer: true }) is { } open)
                {
                    // Returns the test's own question, because it carries the right answer that
                    // Answer needs.
                    return Questions.Single(q => q.Id == open.Message.ResEnemyQuestion.Question.QuestionId);
                }
            }
            throw new InvalidOperationException("No question opened.");
        }

        /// <summary>
        /// The wrong option is the one after the right one, wrapping round: 1 gives 2, 3 gives 4
        /// and 4 gives 1. It is thus within 1 to 4 and never right.
        /// </summary>
        public void Answer(Account face, QuestionItem question, bool right) =>
            Do((g, now) => g.Answer(face.Id, new ReqAnswer { Answer = new Answer { QuestionId = question.Id, answer = right ? question.Answer : question.Answer % 4 + 1 } }, now));

        /// <summary>Plays every question: <paramref name="winnerOf"/> names the face who answers it right first, or null for a question both miss.</summary>
        public void PlayAll(Account firstFace, Account? secondFace, Func<int, Account?> winnerOf)
        {
            for (var i = 0; i < Questions.Length; i++)
            {
                var question = NextOpen();
                if (winnerOf(i) is { } winner)
                {
                    Answer(winner, question, right: true);
                }
                else
                {
                    // Both sides have to miss for the question to end without a point. Without a
                    // second face only the first one answers.
                    Answer(firstFace, question, right: false);
                    if (secondFace is not null)
                    {
                        Answer(secondFace, question, right: false);
                    }
                }
            }
            // The last question is followed by one more deadline; the tick there ends the race and
            // sends the results, so ResultOf works before Close.
            Step();
        }

        /// <summary>
        /// Single also checks that the player got exactly one result.
        /// </summary>
        public NotifyGameResult ResultOf(Account player) =>
            Sent.Single(r => r.UserId == player.Id && r.Message.NotifyGameResult is not null).Message.NotifyGameResult;

        /// <summary>Everyone leaves and the replay runs out, as at the end of every race.</summary>
        public void Close(params Account[] players)
        {
            foreach (var player in players)
            {
                Do((g, now) => g.GameOver(player.Id, now));
            }
            // Passing the whole replay time ends the race even when some side has nobody to leave
            // it, so Close may be called without players.
            test.Clock.Now += Rules.ReplayTime;
            Do((g, now) => g.Tick(now));
            Assert.True(Game.IsOver);
        }
    }

    /// <summary>
    /// A record, so that lists of rows are compared by value.
    /// </summary>
    private sealed record Row(int UserId, int? OpponentId, string Kind, bool Won);

    /// <summary>
    /// Ordered by id so that the rows can be compared with an expected list. The opponent may be
    /// null in the table, and won is stored as a number, where anything but 0 is true.
    /// </summary>
    private List<Row> Rows() => Store.Database.Run((c, t) =>
        c.Query(t, "SELECT user_id, opponent_id, kind, won FROM battles ORDER BY id", r => new Row(r.GetInt32(0), r.IsDBNull(1) ? null : r.GetInt32(1), r.GetString(2), r.GetInt32(3) != 0)));

    /// <summary>What the player's message box got since the race was made.</summary>
    private List<string> Told(Account player) => Messages.Where(m => m.UserId == player.Id).Select(m => m.Text).ToList();

    private static string Said(string text, Account opponent) => string.Format(text, opponent.Nickname);

    /// <summary>
    /// The coins a side should earn. With these rules two right answers and a win give 2 × 2 + 20 =
    /// 24, while a loser keeps only the coins for right answers. It counts right answers, not
    /// points, so a doubled point pays no more.
    /// </summary>
    private static int Coins(int right, MatchResult result) =>
        right * Rules.CoinsPerRight + result switch { MatchResult.Won => Rules.WinBonus, MatchResult.Draw => Rules.DrawBonus, _ => 0 };

    [Fact]
    public void A_race_between_two_children_records_both_once_with_stars_coins_props_and_messages()
    {
        var (ann, ben) = (Child("ann"), Child("ben"));
        Store.Inventory.BuyProp(ann.Id, ResponderGame.DoubleScoreProp, 2, 0);
        // Read back after the purchase, so the check at the end holds whatever number she starts
        // with.
        var held = Store.Inventory.Props(ann.Id)[ResponderGame.DoubleScoreProp];
        var race = new Race(this, Solo(ann), Solo(ben));
        race.Join(ann, ben);

        // Ann doubles her first point, then takes a second; Ben takes the last one.
        var first = race.NextOpen();
        // Used after the question opens and before her answer, so that it applies to this point.
        race.Do((g, now) => g.Prop(ann.Id, new ReqProp { PropId = ResponderGame.DoubleScoreProp }, now));
        race.Answer(ann, first, right: true);
        race.Answer(ann, race.NextOpen(), right: true);
        race.Answer(ben, race.NextOpen(), right: true);
        // Ends the race after the last question, as PlayAll does for the other tests.
        race.Step();
        race.Close(ann, ben);

        Assert.Equal([new Row(ann.Id, ben.Id, BattleRecordStore.RaceKind, true), new Row(ben.Id, ann.Id, BattleRecordStore.RaceKind, false)], Rows());
        var (annAfter, benAfter) = (Store.Accounts.Find(ann.Id)!, Store.Accounts.Find(ben.Id)!);
        // Ann's score is 3 with the doubled point, yet she is paid for 2 right answers. The coins
        // are added to the balance in the account fetched before the race.
        Assert.Equal((1, 1, 1, 1, ann.Coins + Coins(2, MatchResult.Won)), (annAfter.AllCount, annAfter.WinCount, annAfter.Rank, annAfter.RankCount, annAfter.Coins));
        Assert.Equal((1, 0, 1, 0, ben.Coins + Coins(1, MatchResult.Lost)), (benAfter.AllCount, benAfter.WinCount, benAfter.Rank, benAfter.RankCount, benAfter.Coins));
        Assert.Equal(held - 1, Store.Inventory.Props(ann.Id)[ResponderGame.DoubleScoreProp]);
        Assert.Equal([Said(Content.Texts.RaceWonMessage, ben)], Told(ann));
        Assert.Equal([Said(Content.Texts.RaceLostMessage, ann)], Told(ben));
        // The message was compared with the content's own template above; this pins a word of its
        // actual wording.
        Assert.Contains("抢答", Told(ann)[0]);
        Assert.Equal((1, 1), (Store.Battles.Weeks(ann.Id)[0].AllCount, Store.Battles.Weeks(ann.Id)[0].WinCount));
        // Only the winner's stars changed, so only the winner's lobby hears of it.
        Assert.Equal([new RankChange(ann.Id, 1, 0, 1, 1)], RankChanges);
        // The result each child sees names the coins the store added.
        Assert.EndsWith(string.Format(Content.Texts.Responder.Coins, Coins(2, MatchResult.Won)), race.ResultOf(ann).Reason);
        Assert.EndsWith(string.Format(Content.Texts.Responder.Coins, Coins(1, MatchResult.Lost)), race.ResultOf(ben).Reason);
    }

    [Fact]
    public void A_child_racing_a_bot_is_recorded_and_the_bot_is_not()
    {
        var ann = Child("ann");
        var bot = Bot();
        var race = new Race(this, Solo(ann), RaceSide.Bot(bot.Id));
        race.Join(ann);
        // Ann answers at the very moment each question opens, since the clock does not move in
        // between, so the bot gets no turn and she has 3 right.
        race.PlayAll(ann, null, _ => ann);
        race.Close(ann);

        Assert.Equal([new Row(ann.Id, bot.Id, BattleRecordStore.RaceKind, true)], Rows());
        Assert.Equal(ann.Coins + Coins(3, MatchResult.Won), Store.Accounts.Find(ann.Id)!.Coins);
        // Compares the whole account, so a changed count, star or coin of the bot would fail.
        Assert.Equal(bot, Store.Accounts.Find(bot.Id));
        Assert.Equal([Said(Content.Texts.RaceWonMessage, bot)], Told(ann));
        Assert.Empty(Told(bot));
    }

    [Fact]
    public void A_draw_counts_a_race_without_a_star_and_pays_the_draw_bonus()
    {
        var (ann, ben) = (Child("ann"), Child("ben"));
        var race = new Race(this, Solo(ann), Solo(ben));
        race.Join(ann, ben);
        // One question each and one missed by both makes it 1 to 1.
        race.PlayAll(ann, ben, i => i switch { 0 => ann, 1 => ben, _ => null });
        Assert.Equal(ResponderGame.ResultDraw, race.ResultOf(ann).Result);
        race.Close(ann, ben);

        Assert.Equal([new Row(ann.Id, ben.Id, BattleRecordStore.RaceKind, false), new Row(ben.Id, ann.Id, BattleRecordStore.RaceKind, false)], Rows());
        foreach (var (child, other) in new[] { (ann, ben), (ben, ann) })
        {
            var after = Store.Accounts.Find(child.Id)!;
            // The race is counted, but not as a win and without a star. Each child gets the coins
            // for one right answer plus the draw bonus.
            Assert.Equal((1, 0, 0, child.Coins + Coins(1, MatchResult.Draw)), (after.AllCount, after.WinCount, after.RankCount, after.Coins));
            Assert.Equal([Said(Content.Texts.RaceDrawMessage, other)], Told(child));
        }
        Assert.Empty(RankChanges);
    }

    [Fact]
    public void A_team_race_records_every_child_of_both_teams_against_the_other_leader()
    {
        var (ann, mia, ben, leo) = (Child("ann"), Child("mia"), Child("ben"), Child("leo"));
        var race = new Race(this, Team(ann, mia), Team(ben, leo));
        race.Join(ann, mia, ben, leo);
        race.PlayAll(ann, ben, i => i == 0 ? ann : ben);
        race.Close(ann, ben);

        // The first team's children come first, then the second team's. Mia's opponent is Ben and
        // not Leo, because a row names the other side's face.
        Assert.Equal(
            [
                new Row(ann.Id, ben.Id, BattleRecordStore.RaceKind, false), new Row(mia.Id, ben.Id, BattleRecordStore.RaceKind, false),
                new Row(ben.Id, ann.Id, BattleRecordStore.RaceKind, true), new Row(leo.Id, ann.Id, BattleRecordStore.RaceKind, true),
            ],
            Rows());
        // The mates answered nothing themselves but are paid for their team's right answers: one
        // for Mia, two for Leo.
        foreach (var (child, coins, message) in new[] { (mia, Coins(1, MatchResult.Lost), Said(Content.Texts.RaceLostMessage, ben)), (leo, Coins(2, MatchResult.Won), Said(Content.Texts.RaceWonMessage, ann)) })
        {
            Assert.Equal(child.Coins + coins, Store.Accounts.Find(child.Id)!.Coins);
            Assert.Equal([message], Told(child));
        }
        Assert.Equal([ben.Id, leo.Id], RankChanges.Select(c => c.UserId));
    }

    /// <summary>
    /// The text is more than a label: the test switches on it and looks for "bot" in it to choose
    /// the opponent, so rewording a case means changing the test as well.
    /// </summary>
    public static TheoryData<string, bool> GivenUpEarly => new()
    {
        // Like a battle nobody came to, or whose friend never came into the room: nothing to keep.
        { "the child never comes to a bot race", false },
        { "the child leaves before the friend joins", false },
        // Like a battle both were in: the one who left loses, the other wins; a bot keeps nothing.
        { "the child leaves a bot race during the opening pause", true },
        { "the child leaves during the opening pause", true },
        { "the child leaves before any answer", true },
        { "the friend never comes", true },
    };

    [Theory]
    [MemberData(nameof(GivenUpEarly))]
    public void A_race_given_up_before_any_answer_records_what_a_battle_would(string how, bool recorded)
    {
        var (ann, ben, bot) = (Child("ann"), Child("ben"), Bot());
        var botRace = how.Contains("bot", StringComparison.Ordinal);
        var race = new Race(this, Solo(ann), botRace ? RaceSide.Bot(bot.Id) : Solo(ben));
        switch (how)
        {
            case "the child never comes to a bot race":
                Clock.Now += Rules.JoinTimeout;
                race.Do((g, now) => g.Tick(now));
                break;
            // The same steps with two outcomes: against a friend who has not joined nothing is
            // kept, while a bot race already counts as begun and is recorded.
            case "the child leaves before the friend joins":
            case "the child leaves a bot race during the opening pause":
                race.Join(ann);
                race.Do((g, now) => g.Leave(ann.Id, now));
                break;
            case "the child leaves during the opening pause":
                race.Join(ann, ben);
                race.Do((g, now) => g.Leave(ann.Id, now));
                break;
            case "the child leaves before any answer":
                race.Join(ann, ben);
                race.NextOpen();
                race.Do((g, now) => g.Leave(ann.Id, now));
                break;
            case "the friend never comes":
                race.Join(ann);
                Clock.Now += Rules.JoinTimeout;
                race.Do((g, now) => g.Tick(now));
                break;
        }
        // Ann has left, or stays until the replay time has run out; Close ends the race either
        // way.
        race.Close(botRace ? [] : new[] { ben });

        if (!recorded)
        {
            Assert.Empty(Rows());
            // The whole account must be as it was: no race counted and no coins paid.
            Assert.Equal(ann, Store.Accounts.Find(ann.Id));
            Assert.Empty(Messages);
            return;
        }
        var opponent = botRace ? bot : ben;
        // Only when the friend stays away does Ann win; in the other recorded cases she is the one
        // who leaves.
        var annWon = how == "the friend never comes";
        List<Row> expected = [new Row(ann.Id, opponent.Id, BattleRecordStore.RaceKind, annWon)];
        if (!botRace)
        {
            expected.Add(new Row(ben.Id, ann.Id, BattleRecordStore.RaceKind, !annWon));
        }
        Assert.Equal(expected, Rows());
        var after = Store.Accounts.Find(ann.Id)!;
        // Nobody answered a question, so the winner gets the bonus alone and the loser nothing.
        Assert.Equal((1, annWon ? 1 : 0, ann.Coins + (annWon ? Rules.WinBonus : 0)), (after.AllCount, after.WinCount, after.Coins));
        Assert.Equal([Said(annWon ? Content.Texts.RaceWonMessage : Content.Texts.RaceLostMessage, opponent)], Told(ann));
        // Holds for the friend races too, where the bot takes no part.
        Assert.Equal(bot, Store.Accounts.Find(bot.Id));
    }
}
