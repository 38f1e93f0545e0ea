/*
 * Tests the rules of a race by the messages the game sends, with props and records kept in memory
 * instead of a store. The nested Race owns a clock that moves only in Wait and NextOpen; every
 * command goes through Do, which passes the current time and keeps the replies. Tests usually join
 * the players, call NextOpen to reach an open question, answer it, and then read the messages of
 * one player and kind with To. Refusals are read from the replies of the single command that
 * caused them. The fixed questions, the seed and the bot's skill make the outcomes predictable.
 */
using Mengbao.Server.Content;
using Mengbao.Server.Responder;
using ResponderProto;

namespace Mengbao.Server.Tests;

public sealed class ResponderGameTests
{
    private const int Ann = 11;
    private const int Ben = 12;
    private const int Mate = 13;
    private const int BotId = 90;

    private static readonly GameContent Content = GameContent.Load();

    /// <summary>
    /// The right options are 1, 2 and 3 in this order; the tests rely on that where they pass an
    /// option as a plain number.
    /// </summary>
    private static readonly QuestionItem[] Questions =
    [
        new(101, 1, 1, "1 + 1 = ?", ["2", "3", "4", "5"], 1, "一加一等于二"),
        new(102, 1, 1, "2 + 2 = ?", ["3", "4", "5", "6"], 2, "二加二等于四"),
        new(103, 1, 2, "3 + 3 = ?", ["5", "7", "6", "8"], 3, "三加三等于六"),
    ];

    /// <summary>
    /// With a skill of 1 the bot is right each time, which the score in the bot test depends on.
    /// </summary>
    private static readonly ResponderRules Rules = ResponderRules.Test with { BotSkill = 1 };

    /// <summary>A race on a hand-moved clock; every message it sends is kept per player.</summary>
    private sealed class Race
    {
        /// <summary>
        /// Records and Now are set by their initializers before this body runs, so the game can
        /// take them. Props must be assigned first, as the game gets the same object the test
        /// holds.
        /// </summary>
        public Race(RaceSide first, RaceSide second, ResponderRules? rules = null, FakeProps? props = null)
        {
            Props = props ?? new FakeProps();
            var setup = new RaceSetup("race-1", first, second, 1, Questions, 10);
            Game = new ResponderGame(setup, rules ?? Rules, new Random(7), Props, Records, Content.Props, Content.Texts.Responder, Now);
        }

        public ResponderGame Game { get; }
        public ListRecords Records { get; } = new();
        public FakeProps Props { get; }
        public DateTimeOffset Now { get; private set; } = new(2026, 1, 1, 8, 0, 0, TimeSpan.Zero);
        public List<ResponderReply> Sent { get; } = [];

        /// <summary>
        /// Returns the replies to this command alone, which is what Error needs, while Sent keeps
        /// the whole race.
        /// </summary>
        public IReadOnlyList<ResponderReply> Do(Func<ResponderGame, DateTimeOffset, IReadOnlyList<ResponderReply>> command)
        {
            var replies = command(Game, Now);
            Sent.AddRange(replies);
            return replies;
        }

        /// <summary>Moves the clock on, ticking at every deadline passed.</summary>
        public void Wait(TimeSpan span)
        {
            var until = Now + span;
            // Each tick may set a new deadline, so it is read again every time round. A deadline
            // exactly at the end still fires: with deadlines after 3 and 5 seconds, a wait of 5
            // ticks at both.
            while (Game.Deadline <= until && !Game.IsOver)
            {
                Now = Game.Deadline;
                Do((g, now) => g.Tick(now));
            }
            // Moves on to the full span even when the last deadline came earlier or the race ended
            // on the way.
            Now = until;
        }

        /// <summary>Ticks until answering is open for the next question; returns that question.</summary>
        public Question NextOpen()
        {
            // The limit turns a race that opens nothing more into an exception instead of an
            // endless loop.
            for (var i = 0; i < 10; i++)
            {
                // Skipping the older replies keeps the previous question's opening from being
                // taken for the new one.
                var before = Sent.Count;
                Now = Game.Deadline;
                Do((g, now) => g.Tick(now));
                if (Sent.Skip(before).FirstOrDefault(r => r.Message.ResEnemyQuestion is { EnableAnswer: true }) is { } open)
                {
                    // This is the question as a player receives it, without the answer; tests that
                    // need the answer look it up in Questions by id.
                    return open.Message.ResEnemyQuestion.Question;
                }
            }
            throw new InvalidOperationException("No question opened.");
        }

        /// <summary>
        /// The option counts from 1, and the return value holds the replies to this answer only.
        /// </summary>
        public IReadOnlyList<ResponderReply> Answer(int userId, int questionId, int option) =>
            Do((g, now) => g.Answer(userId, new ReqAnswer { Answer = new Answer { QuestionId = questionId, answer = option } }, now));

        /// <summary>
        /// The messages keep the order they were sent in, so Last() is the player's latest state of
        /// that kind.
        /// </summary>
        public List<ResMessage> To(int userId, ProtoEnum kind) =>
            Sent.Where(r => r.UserId == userId && r.Message.Proto == (int)kind).Select(r => r.Message).ToList();

        public void JoinAll(params int[] users)
        {
            foreach (var user in users)
            {
                Do((g, now) => g.Join(user, now));
            }
        }
    }

    /// <summary>
    /// Props held in memory, counted per player and prop; a test fills Counts before the race and
    /// reads it afterwards.
    /// </summary>
    internal sealed class FakeProps : IRaceProps
    {
        public Dictionary<(int User, int Prop), int> Counts { get; } = [];

        /// <summary>
        /// Leaves out props whose count has gone down to 0.
        /// </summary>
        public IReadOnlyDictionary<int, int> Held(int userId) =>
            Counts.Where(c => c.Key.User == userId && c.Value > 0).ToDictionary(c => c.Key.Prop, c => c.Value);

        public bool TryUse(int userId, int propId)
        {
            // A prop the player never had counts as 0, so it is refused just like one used up, and
            // nothing changes.
            if (Counts.GetValueOrDefault((userId, propId)) <= 0)
            {
                return false;
            }
            Counts[(userId, propId)]--;
            return true;
        }
    }

    /// <summary>
    /// Keeps the outcomes in a list, so a test can see whether a race was recorded and how often.
    /// </summary>
    internal sealed class ListRecords : IRaceRecords
    {
        public List<RaceOutcome> Outcomes { get; } = [];

        public void Record(RaceOutcome outcome) => Outcomes.Add(outcome);
    }

    private static RaceSide Solo(int userId) => new(userId, [userId], false);

    /// <summary>
    /// Both players have joined, but no question is open yet; call NextOpen before answering.
    /// </summary>
    private static Race TwoPlayers()
    {
        var race = new Race(Solo(Ann), Solo(Ben));
        race.JoinAll(Ann, Ben);
        return race;
    }

    /// <summary>
    /// Also checks that a refusal is the only reply, so nobody else is told of it.
    /// </summary>
    private static ResError Error(IReadOnlyList<ResponderReply> replies)
    {
        var error = Assert.Single(replies).Message.ResError;
        Assert.NotNull(error);
        return error;
    }

    [Fact]
    public void Each_question_is_shown_shut_then_opened_and_the_first_right_answer_wins_the_point()
    {
        var race = TwoPlayers();
        Assert.Equal(2, race.To(Ann, ProtoEnum.ResStartGame).Count + race.To(Ben, ProtoEnum.ResStartGame).Count);

        var question = race.NextOpen();
        var shown = race.To(Ben, ProtoEnum.ResEnemyQuestion).Select(m => m.ResEnemyQuestion).ToList();
        // The same question is sent twice, first shut and then open, and in this order.
        Assert.Equal([false, true], shown.Select(q => q.EnableAnswer));
        // Asks whether the answer field is set in the message at all, not what it holds.
        Assert.All(shown, q => Assert.False(q.Question.ShouldSerializeAnswer(), "the answer must stay on the server while playing"));
        Assert.True(race.To(Ann, ProtoEnum.NotifyPropLeft).Last().NotifyPropLeft.enableAnswer);

        race.Answer(Ben, question.QuestionId, 1);
        Assert.True(race.To(Ben, ProtoEnum.ResMyAnswer).Single().ResMyAnswer.Answer.Correct);
        // Ann is told which option Ben chose, although she has not answered yet.
        Assert.Equal(1, race.To(Ann, ProtoEnum.ResEnemyAnswer).Single().ResEnemyAnswer.Answer.answer);
        var score = race.To(Ann, ProtoEnum.NotifyUserScore).Last().NotifyUserScore;
        Assert.Equal((Ben, 1), (score.UserId, score.Score));
        Assert.False(race.To(Ann, ProtoEnum.NotifyPropLeft).Last().NotifyPropLeft.enableAnswer);

        // The question is over: the slower side is too late.
        Assert.Equal(1000, Error(race.Answer(Ann, question.QuestionId, 1)).Code);
        var counters = race.To(Ann, ProtoEnum.NotifyQuestionLeft).Last().NotifyQuestionLeft.QuestionLefts;
        // Ben has answered one of the three questions; Ann's late attempt was refused and leaves
        // her count at 0.
        Assert.Equal([(Ann, 3, 0), (Ben, 3, 1)], counters.Select(c => (c.UserId, c.AllTimes, c.AnswerTimes)));
    }

    [Fact]
    public void A_wrong_answer_leaves_the_question_to_the_other_side_and_both_wrong_ends_it_without_a_point()
    {
        var race = TwoPlayers();
        var first = race.NextOpen();
        // Option 4 is wrong here, as the right one is 1.
        race.Answer(Ann, first.QuestionId, 4);
        Assert.False(race.To(Ann, ProtoEnum.ResMyAnswer).Single().ResMyAnswer.Answer.Correct);
        // The second try names the right option and is refused all the same: a side has one answer
        // per question.
        Assert.Contains("答过", Error(race.Answer(Ann, first.QuestionId, 1)).Message);

        // Ben's option 3 is wrong too, so neither side may answer again and the question ends.
        race.Answer(Ben, first.QuestionId, 3);
        Assert.All(race.To(Ann, ProtoEnum.NotifyUserScore), m => Assert.Equal(0, m.NotifyUserScore.Score));

        // Ended at once: the next question follows after the short pause, not after the countdown.
        var second = race.NextOpen();
        Assert.Equal(102, second.QuestionId);
        race.Answer(Ann, second.QuestionId, 2);
        Assert.Equal((Ann, 1), (race.To(Ben, ProtoEnum.NotifyUserScore).Last().NotifyUserScore.UserId, race.To(Ben, ProtoEnum.NotifyUserScore).Last().NotifyUserScore.Score));
    }

    [Fact]
    public void A_question_nobody_answers_times_out_and_the_race_moves_on()
    {
        var race = TwoPlayers();
        var first = race.NextOpen();
        // Covers the ten seconds for answering and the grace after them; Wait ticks at the
        // deadlines on the way, which closes the question.
        race.Wait(TimeSpan.FromSeconds(10) + Rules.AnswerGrace);
        Assert.Equal(1000, Error(race.Answer(Ann, first.QuestionId, 1)).Code);
        Assert.Equal(102, race.NextOpen().QuestionId);
        // Running out of time gives nobody a point.
        Assert.All(race.To(Ann, ProtoEnum.NotifyUserScore), m => Assert.Equal(0, m.NotifyUserScore.Score));
    }

    /// <summary>
    /// Each case holds a name, the player, the question, the option and a piece of the expected
    /// refusal. The name of the first case matters, as the test compares it to decide whether to
    /// open a question. Player 77 belongs to neither side.
    /// </summary>
    public static TheoryData<string, int, int, int, string> BadAnswers => new()
    {
        { "before answering opens", Ann, 101, 1, "还没到" },
        { "another question", Ann, 999, 1, "不是现在" },
        { "an option past D", Ann, 101, 5, "A、B、C、D" },
        { "a player of another race", 77, 101, 1, "不是你的" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void Bad_answers_are_refused_with_a_reason_and_change_nothing(string what, int userId, int questionId, int option, string reason)
    {
        var race = TwoPlayers();
        // The other cases need an open question, or their answer would come too early as well and
        // not test its own reason.
        if (what != "before answering opens")
        {
            race.NextOpen();
        }
        Assert.Contains(reason, Error(race.Answer(userId, questionId, option)).Message);
        // The opponent hears of an answer only when it is accepted.
        Assert.Empty(race.To(Ben, ProtoEnum.ResEnemyAnswer));
    }

    [Fact]
    public void A_team_answers_through_its_leader_and_the_teammate_sees_everything_and_may_leave()
    {
        // The first id is the leader, who must also stand in the member list.
        var race = new Race(new RaceSide(Ann, [Ann, Mate], false), Solo(Ben));
        race.JoinAll(Ann, Mate, Ben);
        var question = race.NextOpen();

        Assert.Contains("队长", Error(race.Answer(Mate, question.QuestionId, 1)).Message);
        race.Answer(Ann, question.QuestionId, 1);
        // The teammate gets the leader's answer as their own side's, and the score below is listed
        // under the leader's id.
        Assert.True(race.To(Mate, ProtoEnum.ResMyAnswer).Single().ResMyAnswer.Answer.Correct);
        Assert.Equal(Ann, race.To(Mate, ProtoEnum.NotifyUserScore).Last().NotifyUserScore.UserId);

        // The teammate leaving only stops their messages.
        race.Do((g, now) => g.Leave(Mate, now));
        // Counted after the teammate left, so the next question must add neither its shut nor its
        // open message.
        var before = race.To(Mate, ProtoEnum.ResEnemyQuestion).Count;
        var next = race.NextOpen();
        Assert.Equal(before, race.To(Mate, ProtoEnum.ResEnemyQuestion).Count);
        race.Answer(Ann, next.QuestionId, 2);
        // Two questions won by the leader make 2 points, so the race went on at full worth without
        // the teammate.
        Assert.Equal(2, race.To(Ann, ProtoEnum.NotifyUserScore).Last().NotifyUserScore.Score);
        Assert.Empty(race.To(Ben, ProtoEnum.NotifyGameResult));
    }

    [Fact]
    public void A_leader_who_leaves_ends_the_race_cleanly_and_the_other_side_wins()
    {
        var race = new Race(new RaceSide(Ann, [Ann, Mate], false), Solo(Ben));
        race.JoinAll(Ann, Mate, Ben);
        race.NextOpen();
        // Ends the race within this command: the results are read below without another tick.
        race.Do((g, now) => g.Leave(Ann, now));

        // Ben has answered nothing, so the 20 coins in his text are the win bonus alone.
        var ben = race.To(Ben, ProtoEnum.NotifyGameResult).Single().NotifyGameResult;
        // Ben races alone and is spoken to as one child; the team that left hears about itself as 你们.
        Assert.Equal((ResponderGame.ResultWon, Content.Texts.Responder.OpponentLeftAlone + string.Format(Content.Texts.Responder.Coins, 20)), (ben.Result, ben.Reason));
        var mate = race.To(Mate, ProtoEnum.NotifyGameResult).Single().NotifyGameResult;
        Assert.Equal((ResponderGame.ResultLost, Content.Texts.Responder.YouLeft), (mate.Result, mate.Reason));
        Assert.Single(race.To(Ben, ProtoEnum.NotifyReplay));
        // The teammate cannot turn the replay's pages alone: after the result they are shown out.
        Assert.Equal([(int)ProtoEnum.NotifyGameResult, (int)ProtoEnum.NotifyReplay, (int)ProtoEnum.ResGameOver],
            race.Sent.Where(r => r.UserId == Mate && r.Message.Proto > (int)ProtoEnum.ResEnemyAnswer).Select(r => r.Message.Proto).Where(p => p != (int)ProtoEnum.NotifyQuestionLeft && p != (int)ProtoEnum.NotifyPropLeft && p != (int)ProtoEnum.NotifyUserScore));
        // Ben may still page through his replay, which is why the race is not over yet.
        Assert.Empty(race.To(Ben, ProtoEnum.ResGameOver));
        Assert.False(race.Game.IsOver);

        race.Do((g, now) => g.Leave(Mate, now));
        race.Do((g, now) => g.Leave(Ben, now));
        // The race is over only once Ben, the last one with a replay, has left as well.
        Assert.True(race.Game.IsOver);
    }

    /// <summary>
    /// The sentences are written out in full to pin the wording and the sums: 3 right and a win
    /// give 3 × 2 + 20 = 26, 2 right and a win give 24, and 1 right with a loss gives 2. With no
    /// coins the sentence about them is left out.
    /// </summary>
    public static TheoryData<string, string, string> CoinSentenceCases => new()
    {
        // how the race goes, what the first side reads, what Ben reads
        { "the team's leader leaves", "你们离开了比赛。", "对手离开了比赛，你赢啦！得到 20 个宝贝币。" },
        { "Ann takes every question", "你答对了 3 道题，对手答对了 0 道题。你赢啦，真棒！得到 26 个宝贝币。", "你答对了 0 道题，对手答对了 3 道题。别灰心，下次一定行！" },
        { "Ben takes the first question", "你答对了 2 道题，对手答对了 1 道题。你赢啦，真棒！得到 24 个宝贝币。", "你答对了 1 道题，对手答对了 2 道题。别灰心，下次一定行！得到 2 个宝贝币。" },
    };

    [Theory]
    [MemberData(nameof(CoinSentenceCases))]
    public void The_result_names_the_coins_only_for_a_side_that_earned_some(string how, string first, string ben)
    {
        // The case's name decides how the race is played, so it must match the strings in the data
        // exactly.
        var team = how == "the team's leader leaves";
        var race = team ? new Race(new RaceSide(Ann, [Ann, Mate], false), Solo(Ben)) : TwoPlayers();
        if (team)
        {
            race.JoinAll(Ann, Mate, Ben);
            race.NextOpen();
            race.Do((g, now) => g.Leave(Ann, now));
        }
        else
        {
            foreach (var _ in Questions)
            {
                var question = race.NextOpen();
                // Only question 101 can go to Ben, and only in the case named here; Ann takes the
                // rest.
                var winner = how == "Ben takes the first question" && question.QuestionId == Questions[0].Id ? Ben : Ann;
                race.Answer(winner, question.QuestionId, Questions.Single(q => q.Id == question.QuestionId).Answer);
            }
            // The result comes when the pause after the last question has run out. A leader who
            // leaves ends the race at once, so that branch needs no wait.
            race.Wait(Rules.PauseAfterQuestion);
        }

        // In the team case Ann has left, so the sentence for her side is read from her teammate's
        // messages.
        Assert.Equal(first, race.To(team ? Mate : Ann, ProtoEnum.NotifyGameResult).Single().NotifyGameResult.Reason);
        Assert.Equal(ben, race.To(Ben, ProtoEnum.NotifyGameResult).Single().NotifyGameResult.Reason);
    }

    [Fact]
    public void After_the_last_question_the_replay_shows_every_question_with_its_answer_and_explanation()
    {
        var race = new Race(new RaceSide(Ann, [Ann, Mate], false), Solo(Ben));
        race.JoinAll(Ann, Mate, Ben);
        foreach (var _ in Questions)
        {
            var question = race.NextOpen();
            // The received question lacks its answer, so the right option is looked up by id.
            race.Answer(Ann, question.QuestionId, Questions.Single(q => q.Id == question.QuestionId).Answer);
        }
        race.Wait(Rules.PauseAfterQuestion);

        var result = race.To(Ann, ProtoEnum.NotifyGameResult).Single().NotifyGameResult;
        Assert.Equal(ResponderGame.ResultWon, result.Result);
        Assert.Contains("3", result.Reason);
        Assert.Equal(ResponderGame.ResultLost, race.To(Ben, ProtoEnum.NotifyGameResult).Single().NotifyGameResult.Result);
        // The replay starts at the first question, and now the answer and the explanation are sent
        // along. There is no page before it and there are pages after it.
        var replay = race.To(Mate, ProtoEnum.NotifyReplay).Single().NotifyReplay;
        Assert.Equal((101, 1, "一加一等于二", false, true), (replay.Question.QuestionId, replay.Question.Answer, replay.Question.Text, replay.HasPre, replay.HasNext));

        // Stepping back from the first page is refused and does not move the replay: the steps
        // below still lead to 102 and 103.
        Assert.Contains("没有更多", Error(race.Do((g, now) => g.ReplayStep(Ann, forward: false, now))).Message);
        // Only the leader may turn the pages, just as only the leader answers.
        Assert.Contains("队长", Error(race.Do((g, now) => g.ReplayStep(Mate, forward: true, now))).Message);
        race.Do((g, now) => g.ReplayStep(Ann, forward: true, now));
        race.Do((g, now) => g.ReplayStep(Ann, forward: true, now));
        Assert.Equal(2, race.To(Ann, ProtoEnum.ResReplayNext).Count);
        // The teammate turns the pages with the leader; the other side's replay is its own.
        var pages = race.To(Mate, ProtoEnum.ResReplayQuestion).Select(m => m.ResReplayQuestion).ToList();
        // Question 102 has pages on both sides, while 103 is the last one and has none after it.
        Assert.Equal([(102, true, true), (103, true, false)], pages.Select(p => (p.Question.QuestionId, p.HasPre, p.HasNext)));
        Assert.Empty(race.To(Ben, ProtoEnum.ResReplayQuestion));

        // The leader's leaving closes the replay for the teammate too, but not for Ben.
        race.Do((g, now) => g.GameOver(Ann, now));
        Assert.Single(race.To(Mate, ProtoEnum.ResGameOver));
        Assert.Empty(race.To(Ben, ProtoEnum.ResGameOver));
        Assert.Contains("结束", Error(race.Do((g, now) => g.ReplayStep(Ann, forward: false, now))).Message);
    }

    [Fact]
    public void A_bot_side_answers_by_itself_and_a_player_alone_can_race_it_to_the_end()
    {
        var race = new Race(Solo(Ann), RaceSide.Bot(BotId));
        race.JoinAll(Ann);
        var question = race.NextOpen();
        // By the slowest time the rules give a bot, it must have answered.
        race.Wait(Rules.BotSlowest);
        var bot = race.To(Ann, ProtoEnum.ResEnemyAnswer).Single().ResEnemyAnswer.Answer;
        // The bot's answer reaches Ann in the same message as a human opponent's would.
        Assert.Equal((question.QuestionId, true), (bot.QuestionId, bot.Correct));
        Assert.Equal((BotId, 1), (race.To(Ann, ProtoEnum.NotifyUserScore).Last().NotifyUserScore.UserId, race.To(Ann, ProtoEnum.NotifyUserScore).Last().NotifyUserScore.Score));

        // The player waits for the bot once more, then is faster than the bot, takes the point, and the bot stays quiet.
        var second = race.NextOpen();
        race.Answer(Ann, second.QuestionId, Questions.Single(q => q.Id == second.QuestionId).Answer);
        // A minute is enough for the rest of the race: the bot takes the third question and the
        // result is sent.
        race.Wait(TimeSpan.FromMinutes(1));
        Assert.DoesNotContain(race.To(Ann, ProtoEnum.ResEnemyAnswer), m => m.ResEnemyAnswer.Answer.QuestionId == second.QuestionId);

        var result = race.To(Ann, ProtoEnum.NotifyGameResult).Single().NotifyGameResult;
        // A bot that is always right took the two questions the player let it have.
        Assert.Equal((ResponderGame.ResultLost, string.Format(Content.Texts.Responder.LostAlone, 1, 2) + string.Format(Content.Texts.Responder.Coins, 2)), (result.Result, result.Reason));
        // Ann never leaves; the end of the replay time closes the race for her.
        race.Wait(Rules.ReplayTime);
        Assert.True(race.Game.IsOver);
    }

    [Fact]
    public void A_race_nobody_joins_is_dropped_and_one_the_opponent_never_joins_is_won()
    {
        // Nobody joins here, so the race ends at the join deadline and no outcome is recorded.
        var empty = new Race(Solo(Ann), Solo(Ben));
        empty.Wait(Rules.JoinTimeout);
        Assert.True(empty.Game.IsOver);
        Assert.Empty(empty.Records.Outcomes);

        var half = new Race(Solo(Ann), Solo(Ben));
        half.JoinAll(Ann);
        // Ann alone has joined by the deadline, which makes her the winner, and this race is
        // recorded once.
        half.Wait(Rules.JoinTimeout);
        Assert.Equal(ResponderGame.ResultWon, half.To(Ann, ProtoEnum.NotifyGameResult).Single().NotifyGameResult.Result);
        var outcome = Assert.Single(half.Records.Outcomes);
        // First and Second follow the order of the sides given to the race, so First is Ann's
        // side.
        Assert.Equal((Store.MatchResult.Won, Store.MatchResult.Lost), (outcome.First.Result, outcome.Second.Result));
    }

    [Fact]
    public void Answer_props_are_taken_from_the_player_once_a_question_and_double_the_point()
    {
        var props = new FakeProps();
        props.Counts[(Ann, ResponderGame.DoubleScoreProp)] = 1;
        props.Counts[(Ann, ResponderGame.RemoveWrongProp)] = 2;
        // Prop 4 is held but is not one for answering: the race neither lists it nor lets it be
        // used.
        props.Counts[(Ann, 4)] = 3;
        var race = new Race(Solo(Ann), Solo(Ben), props: props);
        race.JoinAll(Ann, Ben);
        var question = race.NextOpen();
        var row = race.To(Ann, ProtoEnum.NotifyPropLeft).Last().NotifyPropLeft;
        // Only the two props for answering are offered, although Ann holds three kinds.
        Assert.Equal([ResponderGame.DoubleScoreProp, ResponderGame.RemoveWrongProp], row.UserProps.Select(p => p.PropId));
        Assert.True(row.Enable);

        Prop(ResponderGame.DoubleScoreProp);
        // The prop is taken when it is used, before any answer is given.
        Assert.Equal(0, props.Counts[(Ann, ResponderGame.DoubleScoreProp)]);
        // One prop per question, so the row is switched off until the next question.
        Assert.False(race.To(Ann, ProtoEnum.NotifyPropLeft).Last().NotifyPropLeft.Enable);
        Assert.Contains("只能用一个", Error(Prop(ResponderGame.RemoveWrongProp)).Message);
        race.Answer(Ann, question.QuestionId, 1);
        // The doubled point counts 2 where a right answer normally gives 1.
        Assert.Equal(2, race.To(Ben, ProtoEnum.NotifyUserScore).Last().NotifyUserScore.Score);

        var second = race.NextOpen();
        // Her only one went on the first question, so the refusal now is for having none left and
        // not for the limit of one per question.
        Assert.Equal(3005, Error(Prop(ResponderGame.DoubleScoreProp)).Code);
        // Refused with a different code although she holds three of them. Neither refusal uses up
        // the question's one prop, as the next line shows.
        Assert.Equal(3004, Error(Prop(4)).Code);
        var removed = Prop(ResponderGame.RemoveWrongProp)[0].Message.ResProp.Answer;
        Assert.Equal(second.QuestionId, removed.QuestionId);
        // The option taken away must be a wrong one, so for the second question anything but 2.
        Assert.NotEqual(Questions[1].Answer, removed.answer);
        Assert.InRange(removed.answer, 1, 4);

        // Uses a prop for Ann at the current time and returns the replies, so a refusal can go
        // straight to Error.
        IReadOnlyList<ResponderReply> Prop(int id) => race.Do((g, now) => g.Prop(Ann, new ReqProp { PropId = id }, now));
    }
}
