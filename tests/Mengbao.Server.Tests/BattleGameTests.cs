/*
 * Plays head-to-head battles through BattleGame in memory and checks the messages, deadlines,
 * points and recorded outcomes. A test builds a Play, which owns the game, a fake clock and a
 * Records sink, then drives it with Started, Wait, Ask, Reply and Turn; these return the messages
 * of that step, which Kinds, Body and Own pick apart. Time stands still until a test moves it, so
 * a phase that should run out needs a Wait. A normal exchange is Wait to open a turn, Ask by one
 * player, Reply by the other, then Wait again through the feedback pause.
 */
using Mengbao.Server.Content;
using Mengbao.Server.Room;
using RoomProto;

namespace Mengbao.Server.Tests;

/// <summary>The head-to-head battle rules alone: no sockets, a clock moved by hand.</summary>
public sealed class BattleGameTests
{
    /// <summary>
    /// A takes the first seat and so asks first; question ids from 1000 are A's pool and those from
    /// 2000 are B's.
    /// </summary>
    private const int A = 11;
    private const int B = 22;
    /// <summary>
    /// A fixed instant keeps the deadline checks exact and independent of the machine's clock.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 3, 2, 9, 0, 0, TimeSpan.Zero);
    private static readonly BattleRules Rules = BattleRules.Standard;
    private static readonly GameContent Content = GameContent.Load();

    // Known answers: question n has its right option at 1 + n % 4.
    private static List<QuestionItem> Pool(int first, int pet) =>
        Enumerable.Range(0, 10).Select(i => new QuestionItem(first + i, pet, 1 + i / 4, $"题{first + i}", ["一", "二", "三", "四"], 1 + i % 4, $"解释{first + i}")).ToList();

    /// <summary>
    /// Props 1 to 8 with two of each, so one use must leave a count of 1 and no test runs out by
    /// accident.
    /// </summary>
    private static readonly IReadOnlyDictionary<int, int> TwoOfEach = Enumerable.Range(1, 8).ToDictionary(i => i, _ => 2);

    /// <summary>
    /// Keeps what the game reports in call order, so tests can check both that something was
    /// recorded and that a refused or ineffective request recorded nothing.
    /// </summary>
    private sealed class Records : IBattleRecords
    {
        public List<(int User, int Prop)> Used { get; } = [];
        public List<BattleOutcome> Outcomes { get; } = [];
        public void UseProp(int userId, int propId) => Used.Add((userId, propId));
        public void Record(BattleOutcome outcome) => Outcomes.Add(outcome);
    }

    /// <summary>
    /// Holds one battle with its clock and message log. Calls made directly on Game bypass Log, so
    /// a test that reads Log has to go through the methods here.
    /// </summary>
    private sealed class Play
    {
        public Records Records { get; } = new();
        public DateTimeOffset Now { get; private set; } = Start;
        public BattleGame Game { get; }
        public List<(int User, ResMessage Message)> Log { get; } = [];

        /// <summary>
        /// Passing settings replaces the two-round default as a whole, so a test that gives its own
        /// settings also states Round where the length matters. The seed fixes the game's random
        /// choices; a bot, when given, sits in B's seat and brings its own Random.
        /// </summary>
        public Play(BattleSettings? settings = null, IReadOnlyDictionary<int, int>? propsA = null, IReadOnlyDictionary<int, int>? propsB = null, BattleBot? botB = null, int seed = 3)
        {
            var setup = new BattleSetup("room-9",
                new BattlePlayer(A, "小红", Pool(1000, 1), propsA ?? TwoOfEach),
                new BattlePlayer(B, "小明", Pool(2000, 2), propsB ?? TwoOfEach, botB),
                settings ?? BattleSettings.Default with { Round = 2 });
            Game = new BattleGame(setup, Rules, new Random(seed), Records, Content, Now);
        }

        /// <summary>
        /// Seats both players and leaves the game in its intro pause; one Wait is still needed
        /// before A may ask. With a bot in B's seat the game has already started once A joins, so
        /// the second Join is skipped.
        /// </summary>
        public Play Started()
        {
            Do(Game.Join(A, Now));
            if (Game.Players.Count == 2 && !Game.Started)
            {
                Do(Game.Join(B, Now));
            }
            return this;
        }

        public List<(int User, ResMessage Message)> Wait()
        {
            // The clock lands exactly on the deadline, which the game must treat as reached. It
            // has to move before Tick, because the replies and the next deadline are worked out
            // from the time passed in.
            Now = Game.Deadline;
            return Do(Game.Tick(Now));
        }

        public void Pass(TimeSpan span) => Now += span;

        public List<(int User, ResMessage Message)> Ask(int user, int[] ids, params int[] props) =>
            Do(Game.Question(user, new ReqQuestion { QuestionIds = ids, Propids = props }, Now));

        /// <summary>
        /// Options count from 1, as in the question pool. Nothing is checked here, so tests can
        /// send empty, foreign or out-of-range answers on purpose.
        /// </summary>
        public List<(int User, ResMessage Message)> Reply(int user, (int Id, int Option)[] answers, params int[] props)
        {
            var request = new ReqAnswer { Propids = props };
            request.Answers.AddRange(answers.Select(a => new Answer { QuestionId = a.Id, answer = a.Option }));
            return Do(Game.Answer(user, request, Now));
        }

        /// <summary>From the start of a turn: the questioner sends <paramref name="id"/>, the answerer answers right or wrong.</summary>
        public List<(int User, ResMessage Message)> Turn(int asker, int id, bool right, int[]? askProps = null, int[]? answerProps = null)
        {
            // The messages caused by the question go to Log only; the returned list holds just
            // those caused by the answer.
            Ask(asker, [id], askProps ?? []);
            var answerer = asker == A ? B : A;
            // A wrong answer is the option after the right one, wrapping from 4 to 1: for 1001 the
            // right option is 2 and 3 is sent, for 2003 it is 4 and 1 is sent.
            return Reply(answerer, [(id, right ? Right(id) : Right(id) % 4 + 1)], answerProps ?? []);
        }

        /// <summary>
        /// Returns only the new messages while also adding them to Log, so assertions on one step
        /// are not confused by earlier ones.
        /// </summary>
        private List<(int, ResMessage)> Do(IReadOnlyList<RoomReply> replies)
        {
            var list = replies.Select(r => (r.UserId, r.Message)).ToList();
            Log.AddRange(list);
            return list;
        }
    }

    /// <summary>
    /// Mirrors the rule in Pool and must change with it: 1001 gives 2, 2003 gives 4 and 2004 gives
    /// 1. It works for both pools because they start at multiples of 1000.
    /// </summary>
    private static int Right(int id) => 1 + (id % 1000) % 4;

    /// <summary>
    /// Keeps the order in which the game produced the messages, so comparing with a list checks
    /// sequence as well as content.
    /// </summary>
    private static ProtoEnum[] Kinds(IEnumerable<(int User, ResMessage Message)> messages, int user) =>
        messages.Where(m => m.User == user).Select(m => (ProtoEnum)m.Message.Proto).ToArray();

    /// <summary>
    /// Takes the latest body of the wanted kind. Last throws when the user got none, so a missing
    /// message fails the test without a separate assertion.
    /// </summary>
    private static T Body<T>(IEnumerable<(int User, ResMessage Message)> messages, int user, Func<ResMessage, T?> body) where T : class =>
        messages.Where(m => m.User == user).Select(m => body(m.Message)).OfType<T>().Last();

    /// <summary>
    /// Relies on the recipient's own counters being first in the list; pass the user whose counters
    /// are wanted, not the opponent.
    /// </summary>
    private static QuestionLeft Own(IEnumerable<(int User, ResMessage Message)> messages, int user) =>
        Body(messages, user, m => m.NotifyQuestionLeft).QuestionLefts[0];

    /// <summary>
    /// Follows two questions per side. B gets 1001 and 1002 right for 2 points; A misses 2003,
    /// which is free, and gets 2004 right for 1 point, so B wins 2 to 1.
    /// </summary>
    [Fact]
    public void A_whole_battle_runs_in_turns_in_this_order_of_messages_and_is_recorded()
    {
        var play = new Play();
        Assert.Equal([ProtoEnum.ResJoinRoom], Kinds(play.Game.Join(A, play.Now).Select(r => (r.UserId, r.Message)), A));
        var joined = play.Game.Join(B, play.Now).Select(r => (r.UserId, r.Message)).ToList();
        Assert.Equal([ProtoEnum.ResStartGame, ProtoEnum.NotifyQuestionLeft, ProtoEnum.NotifyPropLeft], Kinds(joined, A));
        Assert.Equal([ProtoEnum.ResJoinRoom, ProtoEnum.ResStartGame, ProtoEnum.NotifyQuestionLeft, ProtoEnum.NotifyPropLeft], Kinds(joined, B));
        // Each player's own counters come first, and each hears only of their own props.
        Assert.Equal([B, A], Body(joined, B, m => m.NotifyQuestionLeft).QuestionLefts.Select(q => q.UserId));
        Assert.Equal(Enumerable.Range(1, 8), Body(joined, A, m => m.NotifyPropLeft).UserProps.Select(p => p.PropId));
        // The clock has not moved since construction, so the intro pause counts from Start.
        Assert.Equal(Start + Rules.IntroPause, play.Game.Deadline);

        var turn = play.Wait();
        Assert.Equal(new ResSwitchUser { UserId = A, QuestionSeconds = 15 }.UserId, Body(turn, B, m => m.ResSwitchUser).UserId);
        Assert.Equal((A, 15), (Body(turn, A, m => m.ResSwitchUser).UserId, Body(turn, A, m => m.ResSwitchUser).QuestionSeconds));
        // The players are told 15 seconds but the game waits 16; the answer phase below likewise
        // shows 30 and waits 31. Tests must therefore wait for Deadline, not for the displayed
        // time.
        Assert.Equal(play.Now + TimeSpan.FromSeconds(16), play.Game.Deadline);

        var asked = play.Ask(A, [1001]);
        Assert.Equal([ProtoEnum.ResMyQuestion, ProtoEnum.NotifyQuestionLeft], Kinds(asked, A));
        Assert.Equal([ProtoEnum.ResEnemyQuestion, ProtoEnum.NotifyQuestionLeft], Kinds(asked, B));
        var mine = Body(asked, A, m => m.ResMyQuestion);
        var theirs = Body(asked, B, m => m.ResEnemyQuestion);
        Assert.Equal((30, 30), (mine.AnswerSeconds, theirs.AnswerSeconds));
        // The asker's copy carries the right option, 2 for question 1001, while the answerer's
        // copy must leave the field out of the message entirely so the solution is not given away.
        Assert.Equal(2, mine.Questions[0].Answer);
        Assert.False(theirs.Questions[0].ShouldSerializeAnswer());
        Assert.Equal(["一", "二", "三", "四"], theirs.Questions[0].Options);
        // AllTimes is the number of questions each side sends, here 2, and QuestionTimes counts up
        // as they are sent.
        Assert.Equal((2, 1, 0), (Own(asked, A).AllTimes, Own(asked, A).QuestionTimes, Own(asked, A).ErrorTimes));
        Assert.Equal(play.Now + TimeSpan.FromSeconds(31), play.Game.Deadline);

        var judged = play.Reply(B, [(1001, 2)]);
        Assert.Equal([ProtoEnum.ResMyAnswer, ProtoEnum.NotifyQuestionLeft], Kinds(judged, B));
        Assert.Equal([ProtoEnum.ResEnemyAnswer, ProtoEnum.NotifyQuestionLeft], Kinds(judged, A));
        Assert.True(Body(judged, B, m => m.ResMyAnswer).Answers[0].Correct);
        Assert.True(Body(judged, A, m => m.ResEnemyAnswer).Answers[0].Correct);
        Assert.Equal(play.Now + Rules.PauseAfterRight, play.Game.Deadline);

        Assert.Equal(B, Body(play.Wait(), A, m => m.ResSwitchUser).UserId);
        var missed = play.Turn(B, 2003, right: false);
        var explain = Body(missed, A, m => m.NotifyAnswerExplain);
        // Question 2003 is the fourth in its pool, so its right option is 4, shown as the letter D
        // with that option's text and followed by the question's own explanation.
        Assert.Equal((2003, "正确答案是 D：四。解释2003"), (explain.QuestionId, explain.Text));
        Assert.Equal(play.Now + Rules.PauseAfterWrong, play.Game.Deadline);
        // The first mistakes are free: they cost no point and show no error.
        Assert.Equal(0, Own(missed, A).ErrorTimes);

        Assert.Equal(A, Body(play.Wait(), A, m => m.ResSwitchUser).UserId);
        play.Turn(A, 1002, right: true);
        Assert.Equal(B, Body(play.Wait(), B, m => m.ResSwitchUser).UserId);
        play.Turn(B, 2004, right: true);

        // Both sides have now sent their two questions, so the end of this feedback pause closes
        // the battle instead of switching turns.
        var end = play.Wait();
        Assert.Equal((int)GameResult.Lost, Body(end, A, m => m.ResGameOver).Result);
        Assert.Equal((int)GameResult.Won, Body(end, B, m => m.ResGameOver).Result);
        Assert.Equal("小明赢了。你得了 1 分，小明得了 2 分。加油，下次一定行！\n得到 2 个宝贝币。", Body(end, A, m => m.ResGameOver).Reason);
        Assert.Equal("你赢了！你得了 2 分，小红得了 1 分。\n得到 24 个宝贝币。", Body(end, B, m => m.ResGameOver).Reason);
        Assert.True(play.Game.IsOver);
        var outcome = Assert.Single(play.Records.Outcomes);
        // The last number is the coins and must agree with the sentence above. The expected
        // amounts fit 2 per point plus 20 for a win: 1 point and a loss give 2, 2 points and a win
        // give 24.
        Assert.Equal(new BattleSideResult(A, GameResult.Lost, 1, 1, 0, 2), outcome.First);
        Assert.Equal(new BattleSideResult(B, GameResult.Won, 2, 2, 0, 24), outcome.Second);
        Assert.Null(outcome.LeftEarly);
    }

    /// <summary>
    /// With one free mistake each, A's miss on 2001 and B's on 1002 leave both error counts at 0
    /// and B's point intact. A's time-out on 2002 is then A's first counted error, and B's miss on
    /// 1003 takes B from 1 point to 0.
    /// </summary>
    [Fact]
    public void Mistakes_beyond_the_free_ones_count_and_cost_a_point_and_a_time_out_is_a_mistake()
    {
        var play = new Play(BattleSettings.Default with { Round = 3, FreeAnswerCount = 1 }).Started();
        play.Wait();
        play.Turn(A, 1001, right: true);
        play.Wait();
        Assert.Equal(0, Own(play.Turn(B, 2001, right: false), A).ErrorTimes);
        play.Wait();
        Assert.Equal(0, Own(play.Turn(A, 1002, right: false), B).ErrorTimes);
        Assert.Equal(1, play.Game.PointsOf(B));
        play.Wait();
        play.Ask(B, [2002]);
        // No answer was sent, so running past the answer deadline judges the question as wrong,
        // with 0 in place of an option.
        var timedOut = play.Wait();
        Assert.Equal([ProtoEnum.ResMyAnswer, ProtoEnum.NotifyQuestionLeft, ProtoEnum.NotifyAnswerExplain], Kinds(timedOut, A));
        Assert.Equal((0, false), (Body(timedOut, A, m => m.ResMyAnswer).Answers[0].answer, Body(timedOut, A, m => m.ResMyAnswer).Answers[0].Correct));
        Assert.Equal(1, Own(timedOut, A).ErrorTimes);
        play.Wait();
        var second = play.Turn(A, 1003, right: false);
        Assert.Equal(1, Own(second, B).ErrorTimes);
        Assert.Equal(0, play.Game.PointsOf(B));
    }

    /// <summary>
    /// The first Wait ends the intro and the second lets A's picking time run out, after which the
    /// game must be in the answer phase as if A had asked.
    /// </summary>
    [Fact]
    public void A_questioner_who_runs_out_of_time_gets_a_question_sent_for_them()
    {
        var play = new Play().Started();
        play.Wait();
        var sent = play.Wait();
        var question = Body(sent, B, m => m.ResEnemyQuestion).Questions.Single();
        // The game chooses the question itself, so only its membership in A's pool is fixed; the
        // later lines read the id from the message.
        Assert.InRange(question.QuestionId, 1000, 1009);
        Assert.Equal(1, Own(sent, A).QuestionTimes);
        // An answer to a question not asked, and a request out of turn, change nothing.
        Assert.Equal(3002, Body(play.Reply(B, [(1099, 1)]), B, m => m.ResError).Code);
        Assert.Equal(1000, Body(play.Reply(A, [(question.QuestionId, 1)]), A, m => m.ResError).Code);
        Assert.Equal(1000, Body(play.Ask(A, [1005]), A, m => m.ResError).Code);
        // That the right answer is still accepted shows the three refusals left the phase and the
        // open question untouched.
        Assert.True(Body(play.Reply(B, [(question.QuestionId, Right(question.QuestionId))]), B, m => m.ResMyAnswer).Answers[0].Correct);
    }

    /// <summary>
    /// Prop 7 is double send and needs exactly two different questions. Prop 1 belongs to the
    /// answer phase, and 9 lies outside the known props 1 to 8.
    /// </summary>
    public static TheoryData<string, int[], int[], int> RefusalCases => new()
    {
        // what, question ids, props, error code
        { "nothing picked", [], [], 3001 },
        { "a question from the opponent's pool", [2001], [], 3002 },
        { "double send with one question", [1001], [7], 3004 },
        { "two questions without double send", [1001, 1002], [], 1000 },
        { "the same question twice", [1001, 1001], [7], 1000 },
        { "an answer-phase prop", [1001], [1], 1000 },
        { "an unknown prop", [1001], [9], 1000 },
    };

    /// <summary>
    /// The valid request at the end proves the point: A is still picking, and 1001 can still be
    /// sent even in the cases whose refused request named it.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusalCases))]
    public void A_refused_question_request_changes_nothing(string what, int[] ids, int[] props, int code)
    {
        var play = new Play().Started();
        play.Wait();
        var deadline = play.Game.Deadline;
        var refused = play.Ask(A, ids, props);
        Assert.True(code == Body(refused, A, m => m.ResError).Code, what);
        // One message in total means the opponent hears nothing of a refused request.
        Assert.Single(refused);
        Assert.Equal(deadline, play.Game.Deadline);
        Assert.Empty(play.Records.Used);
        Assert.Equal([ProtoEnum.ResMyQuestion, ProtoEnum.NotifyQuestionLeft], Kinds(play.Ask(A, [1001]), A));
    }

    /// <summary>
    /// Each request breaks a single rule: no answers, option 5 of four, then the right option with
    /// prop 7, which belongs to the question phase. The last reply shows that none of them used up
    /// the answer.
    /// </summary>
    [Fact]
    public void Answers_are_refused_when_empty_for_another_question_or_an_option_out_of_range()
    {
        var play = new Play().Started();
        play.Wait();
        play.Ask(A, [1001]);
        Assert.Equal(3003, Body(play.Reply(B, []), B, m => m.ResError).Code);
        Assert.Equal(1000, Body(play.Reply(B, [(1001, 5)]), B, m => m.ResError).Code);
        Assert.Equal(1000, Body(play.Reply(B, [(1001, 2)], 7), B, m => m.ResError).Code);
        Assert.True(Body(play.Reply(B, [(1001, 2)]), B, m => m.ResMyAnswer).Answers[0].Correct);
    }

    [Fact]
    public void Question_phase_props_shorten_the_answer_time_or_send_two_questions_and_are_counted_down()
    {
        var play = new Play(BattleSettings.Default with { Round = 4 }).Started();
        play.Wait();
        var halved = play.Ask(A, [1001], 8);
        // Prop 8 halves the 30 seconds to 15; prop 4, used by B below, takes off 10 and leaves 20.
        Assert.Equal(15, Body(halved, B, m => m.ResEnemyQuestion).AnswerSeconds);
        Assert.Equal([8], Body(halved, B, m => m.ResEnemyQuestion).Propids);
        Assert.Equal([ProtoEnum.ResMyQuestion, ProtoEnum.NotifyQuestionLeft, ProtoEnum.NotifyPropLeft], Kinds(halved, A));
        Assert.Equal(1, Body(halved, A, m => m.NotifyPropLeft).UserProps.Single(p => p.PropId == 8).Count);
        play.Reply(B, [(1001, 2)]);
        play.Wait();
        Assert.Equal(20, Body(play.Ask(B, [2001], 4), A, m => m.ResEnemyQuestion).AnswerSeconds);
        play.Reply(A, [(2001, 2)]);
        play.Wait();
        var doubled = play.Ask(A, [1002, 1003], 7);
        Assert.Equal([1002, 1003], Body(doubled, B, m => m.ResEnemyQuestion).Questions.Select(q => q.QuestionId));
        // One question from A's first turn plus the two sent together make 3 of 4, so a double
        // send uses up two of the player's questions.
        Assert.Equal(3, Own(doubled, A).QuestionTimes);
        Assert.Equal([(A, 8), (B, 4), (A, 7)], play.Records.Used);
        // Only one question is left to send: double send is refused.
        play.Reply(B, [(1002, 3), (1003, 4)]);
        play.Wait();
        play.Turn(B, 2002, right: true);
        play.Wait();
        Assert.Equal(1000, Body(play.Ask(A, [1004, 1005], 7), A, m => m.ResError).Code);
    }

    /// <summary>
    /// Lacking stock is softer than a malformed request: the error comes first and the request then
    /// goes on as if the prop had not been named.
    /// </summary>
    [Fact]
    public void A_prop_out_of_stock_is_reported_and_has_no_effect_while_the_rest_goes_on()
    {
        var none = new Dictionary<int, int>();
        var play = new Play(propsA: none, propsB: none).Started();
        play.Wait();
        var sent = play.Ask(A, [1001, 1002], 7);
        Assert.Equal(3005, sent[0].Message.ResError.Code);
        Assert.Equal("题目双发已经用完了，这次不起作用", sent[0].Message.ResError.Message);
        // Without double send only the first question goes out; 1002 is dropped instead of the
        // whole request being refused.
        Assert.Equal([1001], Body(sent, B, m => m.ResEnemyQuestion).Questions.Select(q => q.QuestionId));
        var judged = play.Reply(B, [(1001, 2)], 1);
        Assert.Equal([ProtoEnum.ResError, ProtoEnum.ResMyAnswer, ProtoEnum.NotifyQuestionLeft], Kinds(judged, B));
        // Double score had no stock, so the right answer earns the plain 1 point and not 2.
        Assert.Equal(1, play.Game.PointsOf(B));
        Assert.Empty(play.Records.Used);
    }

    /// <summary>
    /// From 1 point each, double score adds 2 for a right answer, giving 3; power adds 1 and takes
    /// 1 from the questioner, giving 2 and 0; skip turns a wrong answer into no change at all.
    /// </summary>
    public static TheoryData<string, int, bool, int, int, int> AnswerPropCases => new()
    {
        // prop, right?, then: answerer's points, questioner's points, answerer's errors (both start with 1 point)
        { "no prop, right", 0, true, 2, 1, 0 },
        { "double score, right", 1, true, 3, 1, 0 },
        { "double score, wrong", 1, false, 0, 1, 1 },
        { "power, right", 5, true, 2, 0, 0 },
        { "skip, wrong", 6, false, 1, 1, 0 },
        { "no prop, wrong", 0, false, 0, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(AnswerPropCases))]
    public void Answer_phase_props_change_the_points_of_the_question_they_are_used_on(string what, int prop, bool right, int answererPoints, int askerPoints, int errors)
    {
        // No free mistakes, so a wrong answer shows its cost at once. The two right turns that
        // follow give each side 1 point, which leaves room for a loss to be seen.
        var play = new Play(BattleSettings.Default with { Round = 2, FreeAnswerCount = 0 }).Started();
        play.Wait();
        play.Turn(A, 1001, right: true);
        play.Wait();
        play.Turn(B, 2001, right: true);
        play.Wait();
        var turn = play.Turn(A, 1002, right, answerProps: prop == 0 ? [] : [prop]);
        Assert.True((answererPoints, askerPoints, errors) == (play.Game.PointsOf(B), play.Game.PointsOf(A), Own(turn, B).ErrorTimes), what);
        if (prop != 0)
        {
            // Only the first three kinds are compared, because other messages, such as an
            // explanation, may come after them.
            Assert.Equal([ProtoEnum.ResMyAnswer, ProtoEnum.NotifyQuestionLeft, ProtoEnum.NotifyPropLeft], Kinds(turn, B).Take(3));
            Assert.Equal([prop], Body(turn, A, m => m.ResEnemyAnswer).Propids);
            Assert.Equal(1, Body(turn, B, m => m.NotifyPropLeft).UserProps.Single(p => p.PropId == prop).Count);
        }
    }

    /// <summary>
    /// The struck option is random, so many seeds are tried. The answer to 1001 is always option 3,
    /// one of three wrong ones, so about 10 of 30 should be forgiven; the range of 3 to 18 allows
    /// for chance.
    /// </summary>
    [Fact]
    public void Delete_wrong_forgives_a_mistake_only_when_the_struck_option_is_the_one_chosen()
    {
        var forgiven = new List<bool>();
        for (var seed = 0; seed < 30; seed++)
        {
            var play = new Play(BattleSettings.Default with { FreeAnswerCount = 0 }, seed: seed).Started();
            play.Wait();
            var turn = play.Turn(A, 1001, right: false, answerProps: [2]);
            forgiven.Add(Own(turn, B).ErrorTimes == 0);
            // Forgiving removes the error count only; the answer itself is still reported as
            // wrong.
            Assert.False(Body(turn, B, m => m.ResMyAnswer).Answers[0].Correct);
        }
        // One wrong option in three is struck: some mistakes are forgiven, most are not.
        Assert.Contains(true, forgiven);
        Assert.InRange(forgiven.Count(f => f), 3, 18);
    }

    /// <summary>
    /// B uses prop 3 while answering 1001, so it cannot affect that question. B's next answer phase
    /// gets 30 + 10 = 40 seconds, and the one after is back to 30.
    /// </summary>
    [Fact]
    public void Add_ten_seconds_lengthens_the_players_next_answer_phase_once()
    {
        var play = new Play(BattleSettings.Default with { Round = 3 }).Started();
        play.Wait();
        play.Turn(A, 1001, right: true, answerProps: [3]);
        play.Wait();
        play.Turn(B, 2001, right: true);
        play.Wait();
        Assert.Equal(40, Body(play.Ask(A, [1002]), B, m => m.ResEnemyQuestion).AnswerSeconds);
        play.Reply(B, [(1002, 3)]);
        play.Wait();
        play.Turn(B, 2002, right: true);
        play.Wait();
        Assert.Equal(30, Body(play.Ask(A, [1003]), B, m => m.ResEnemyQuestion).AnswerSeconds);
    }

    /// <summary>
    /// DropOutLoses gives A the win whatever the score. CountRightAnswers lets the score decide, so
    /// B can leave and still win with a 1-point lead, while level scores go to the player who
    /// stayed.
    /// </summary>
    public static TheoryData<string, BattleResultType, int, int> DropOutCases => new()
    {
        // when B leaves, result type, B's lead in points when leaving, A's result
        { "before the start", BattleResultType.DropOutLoses, 0, (int)GameResult.Won },
        { "picking", BattleResultType.DropOutLoses, 1, (int)GameResult.Won },
        { "answering", BattleResultType.DropOutLoses, 1, (int)GameResult.Won },
        { "feedback", BattleResultType.DropOutLoses, 1, (int)GameResult.Won },
        { "picking", BattleResultType.CountRightAnswers, 1, (int)GameResult.Lost },
        { "answering", BattleResultType.CountRightAnswers, 0, (int)GameResult.Won },
    };

    [Theory]
    [MemberData(nameof(DropOutCases))]
    public void A_player_who_drops_out_ends_the_battle_by_the_result_type(string when, BattleResultType type, int lead, int resultOfA)
    {
        var play = new Play(BattleSettings.Default with { Round = 3, ResultType = type });
        play.Game.Join(A, play.Now);
        if (when != "before the start")
        {
            play.Game.Join(B, play.Now);
            play.Wait();
            if (lead > 0)
            {
                play.Turn(A, 1001, right: true);
                play.Wait();
            }
            else
            {
                // Both sides miss one question here, which keeps the score level at 0 and brings
                // the turn back to A.
                play.Turn(A, 1001, right: false);
                play.Wait();
                play.Turn(B, 2001, right: false);
                play.Wait();
            }
            if (when == "answering")
            {
                play.Ask(A, [1002]);
            }
            if (when == "feedback")
            {
                play.Turn(A, 1002, right: true);
            }
        }
        // Only the remaining player is told; the one who left gets no message.
        var end = play.Game.Leave(B, play.Now).Select(r => (r.UserId, r.Message)).ToList();
        var over = Assert.Single(end);
        Assert.Equal(A, over.UserId);
        Assert.Equal(resultOfA, over.Message.ResGameOver.Result);
        Assert.StartsWith(resultOfA == (int)GameResult.Won && (type == BattleResultType.DropOutLoses || lead == 0) ? "小明离开了对战，你赢了！" : "小明离开了对战。", over.Message.ResGameOver.Reason);
        Assert.True(play.Game.IsOver);
        Assert.Equal(B, Assert.Single(play.Records.Outcomes).LeftEarly);
        // Leaving a finished battle must be silent, otherwise the second player's departure would
        // produce another result.
        Assert.Empty(play.Game.Leave(A, play.Now));
    }

    /// <summary>
    /// The game has a deadline from construction, before anyone joins. If it passes with an empty
    /// room nothing is recorded; if only A came, A wins and B is recorded as having left early
    /// although B never joined.
    /// </summary>
    [Fact]
    public void A_room_nobody_joins_closes_without_a_result_and_one_half_joined_goes_to_the_player_who_came()
    {
        var empty = new Play();
        empty.Wait();
        Assert.True(empty.Game.IsOver);
        Assert.Empty(empty.Records.Outcomes);

        var half = new Play();
        half.Game.Join(A, half.Now);
        var end = half.Wait();
        Assert.Equal((int)GameResult.Won, Body(end, A, m => m.ResGameOver).Result);
        Assert.Equal(B, Assert.Single(half.Records.Outcomes).LeftEarly);
    }

    /// <summary>
    /// Points are compared first, then counted mistakes. In the second battle B's miss counts while
    /// A's is covered by skip, prop 6, so both stand at 0 points but A has fewer errors and wins.
    /// </summary>
    [Fact]
    public void Equal_points_go_to_fewer_mistakes_and_otherwise_end_in_a_draw()
    {
        var draw = new Play(BattleSettings.Default with { Round = 1 }).Started();
        draw.Wait();
        draw.Turn(A, 1001, right: true);
        draw.Wait();
        draw.Turn(B, 2001, right: true);
        var end = draw.Wait();
        Assert.Equal((int)GameResult.Draw, Body(end, A, m => m.ResGameOver).Result);
        // A draw with 1 point each pays 12 coins: 10 for the draw and 2 for the point.
        Assert.Equal("平局！你们都得了 1 分，都很棒！\n得到 12 个宝贝币。", Body(end, B, m => m.ResGameOver).Reason);

        var errors = new Play(BattleSettings.Default with { Round = 1, FreeAnswerCount = 0 }).Started();
        errors.Wait();
        errors.Turn(A, 1001, right: false);
        errors.Wait();
        errors.Ask(B, [2001]);
        errors.Reply(A, [(2001, 3)], 6);
        var tie = errors.Wait();
        Assert.Equal((int)GameResult.Won, Body(tie, A, m => m.ResGameOver).Result);
        Assert.StartsWith("小红赢了。你们都得了 0 分，小红答错的题更少。", Body(tie, B, m => m.ResGameOver).Reason);
    }

    /// <summary>
    /// A win with 1 point reads 22 coins and a draw without points reads 10. A loser without points
    /// earned none, so the sentence about coins is left out and the text ends with the
    /// encouragement.
    /// </summary>
    public static TheoryData<bool, bool, string, string> CoinSentenceCases => new()
    {
        // A answers right, B answers right, what A reads, what B reads
        { false, true, "小明赢了。你得了 0 分，小明得了 1 分。加油，下次一定行！", "你赢了！你得了 1 分，小红得了 0 分。\n得到 22 个宝贝币。" },
        { true, false, "你赢了！你得了 1 分，小明得了 0 分。\n得到 22 个宝贝币。", "小红赢了。你得了 0 分，小红得了 1 分。加油，下次一定行！" },
        { false, false, "平局！你们都得了 0 分，都很棒！\n得到 10 个宝贝币。", "平局！你们都得了 0 分，都很棒！\n得到 10 个宝贝币。" },
    };

    [Theory]
    [MemberData(nameof(CoinSentenceCases))]
    public void The_result_names_the_coins_only_for_a_player_who_earned_some(bool aRight, bool bRight, string reasonA, string reasonB)
    {
        var play = new Play(BattleSettings.Default with { Round = 1 }).Started();
        play.Wait();
        // The roles cross over: A asks here and B answers, so B's flag decides this turn and A's
        // flag the next.
        play.Turn(A, 1001, right: bRight);
        play.Wait();
        play.Turn(B, 2001, right: aRight);
        var end = play.Wait();
        Assert.Equal((reasonA, reasonB), (Body(end, A, m => m.ResGameOver).Reason, Body(end, B, m => m.ResGameOver).Reason));
    }

    /// <summary>
    /// Each pass of the loop runs out one deadline, and A only replies when a question from the bot
    /// arrives. A never picks, so A's side is carried by questions sent on time-out.
    /// </summary>
    [Fact]
    public void A_bot_joins_at_once_picks_and_answers_by_itself_and_the_battle_reaches_its_end()
    {
        var bot = BattleBot.ForRank(3, new Random(1));
        var play = new Play(BattleSettings.Default with { Round = 3 }, botB: bot).Started();
        Assert.True(play.Game.Started);
        // The cap of 100 steps makes a battle that never ends fail the assertion below instead of
        // hanging the test run.
        for (var guard = 0; guard < 100 && !play.Game.IsOver; guard++)
        {
            var messages = play.Wait();
            if (messages.FirstOrDefault(m => m.Message.ResEnemyQuestion is not null) is { Message: { } asked } && asked.ResEnemyQuestion.Questions.Count > 0)
            {
                play.Reply(A, asked.ResEnemyQuestion.Questions.Select(q => (q.QuestionId, Right(q.QuestionId))).ToArray());
            }
        }
        Assert.True(play.Game.IsOver);
        // The bot has no connection to write to, so the game must not address any message to its
        // seat.
        Assert.DoesNotContain(play.Log, m => m.User == B);
        Assert.Contains(play.Log, m => m.Message.ResMyAnswer is not null);
        Assert.Single(play.Records.Outcomes);
        // The bot sent its three questions itself; the player, who never picked, had theirs sent on time-out.
        Assert.Equal(3, play.Log.Sum(m => m.Message.ResEnemyQuestion?.Questions.Count ?? 0));
        // This counts messages where the check above sums questions; a question sent on time-out
        // travels alone, so three messages mean three questions.
        Assert.Equal(3, play.Log.Where(m => m.Message.ResMyQuestion is not null).Count());
    }

    /// <summary>
    /// With 400 answers and a skill near 0.75 the share of right ones varies by about 0.02, so a
    /// margin of 0.07 is wide, and the fixed seed makes the result repeatable.
    /// </summary>
    [Fact]
    public void A_bot_answers_right_about_as_often_as_its_rank_says()
    {
        var question = Pool(1000, 1);
        var bot = BattleBot.ForRank(3, new Random(7));
        // The empty prop stock leaves the bot nothing but its own choice of option, so the count
        // measures skill alone.
        var right = Enumerable.Range(0, 400).Count(i => bot.Answer([question[i % 10]], new Dictionary<int, int>()).Answers[0].Option == question[i % 10].Answer);
        Assert.InRange(right / 400.0, bot.Skill - 0.07, bot.Skill + 0.07);
        Assert.True(bot.Skill is > 0.6 and < 0.9);
        Assert.True(BattleBot.ForRank(1, new Random(1)).Skill < BattleBot.ForRank(6, new Random(1)).Skill);
    }
}
