/*
 * Drives CaptureGame directly through Play, which holds the game, a clock that moves only when
 * told, and the last question asked. A test opens the game, joins, then alternates Wait, which
 * jumps to the next deadline and ticks, with an answer; each step returns the messages the game
 * sent. Results reach Records, which stands in for the store and keeps them for inspection. As
 * time and the random seed are fixed, deadlines, message order, counters and coins can be compared
 * exactly.
 */
using Mengbao.Server.Content;
using Mengbao.Server.Room;
using RoomProto;

namespace Mengbao.Server.Tests;

/// <summary>The capture rules alone: no sockets, a clock moved by hand.</summary>
public sealed class CaptureGameTests
{
    private const int Player = 7;
    private static readonly DateTimeOffset Start = new(2026, 3, 2, 9, 0, 0, TimeSpan.Zero);
    private static readonly CaptureRules Rules = CaptureRules.Standard;
    private static readonly GameContent Content = GameContent.Load();

    // A bank of twelve with known answers over three levels.
    private static readonly CourseDefinition Bank = new(900, 1, 1, "一年级", "测试", "测试版", "", 0, false,
        Enumerable.Range(0, 12).Select(i => new QuestionItem(900_001 + i, 1, 1 + i / 4, $"第{i + 1}题", ["一", "二", "三", "四"], 1 + i % 4, $"解释{i + 1}")).ToList());

    /// <summary>
    /// Keeps every result and works out a reward from the level given at the start, without
    /// remembering earlier catches. Level 0 means the pet is not owned: a catch gives NewPet at
    /// level 1, level 2 gives LevelUp to 3, and an escape gives None.
    /// </summary>
    private sealed class Records(int ownedLevel) : ICaptureRecords
    {
        public List<CaptureResult> Results { get; } = [];

        public CaptureReward Record(CaptureResult result)
        {
            Results.Add(result);
            return !result.Caught ? new(CaptureRewardKind.None, ownedLevel)
                : ownedLevel == 0 ? new(CaptureRewardKind.NewPet, 1)
                : new(CaptureRewardKind.LevelUp, ownedLevel + 1);
        }
    }

    /// <summary>
    /// Open must be called before anything else, because Game is null until then.
    /// </summary>
    private sealed class Play(int ownedLevel = 0, CaptureRules? rules = null)
    {
        public Records Records { get; } = new(ownedLevel);
        public DateTimeOffset Now { get; private set; } = Start;
        public CaptureGame Game { get; private set; } = null!;

        public Play Open()
        {
            // The fixed seed makes the choice of questions the same on each run.
            Game = new CaptureGame(new CaptureSetup("room-1", Player, Content.Pet(1)!, Bank), rules ?? Rules, new Random(5), Records, Content.Texts.Room, Now);
            return this;
        }

        /// <summary>
        /// Still names the last question after it was judged, until the next one arrives, so tests
        /// can compare an explanation with it. Before the first question no id matches and Single
        /// throws.
        /// </summary>
        public QuestionItem Asked => Game.Questions.Single(q => q.Id == currentId);

        private int currentId;

        /// <summary>Moves the clock to the game's deadline and ticks.</summary>
        public List<ResMessage> Wait()
        {
            // What happens depends on the state: after the intro or a verdict it brings the next
            // question or the end, and with a question open it lets the time run out.
            Now = Game.Deadline;
            return Track(Game.Tick(Now));
        }

        /// <summary>
        /// Does not tick, so the next call into the game has to notice by itself that a deadline
        /// has passed.
        /// </summary>
        public void Pass(TimeSpan span) => Now += span;

        public List<ResMessage> Join() => Track(Game.Join(Player, Now));

        public List<ResMessage> Answer(int questionId, int option)
        {
            var request = new ReqAnswer();
            request.Answers.Add(new Answer { QuestionId = questionId, answer = option });
            return Track(Game.Answer(Player, request, Now));
        }

        public List<ResMessage> AnswerRight() => Answer(Asked.Id, Asked.Answer);

        /// <summary>
        /// Steps to the next option and wraps: 3 becomes 4, and 4 becomes 1.
        /// </summary>
        public List<ResMessage> AnswerWrong() => Answer(Asked.Id, Asked.Answer % 4 + 1);

        private List<ResMessage> Track(IReadOnlyList<RoomReply> replies)
        {
            // Checked on each step: the game may address only its one player.
            Assert.All(replies, r => Assert.Equal(Player, r.UserId));
            var messages = replies.Select(r => r.Message).ToList();
            if (messages.FirstOrDefault(m => m.ResEnemyQuestion is not null) is { } question)
            {
                currentId = question.ResEnemyQuestion.Questions[0].QuestionId;
            }
            return messages;
        }
    }

    private static ProtoEnum[] Kinds(IEnumerable<ResMessage> messages) => messages.Select(m => (ProtoEnum)m.Proto).ToArray();

    /// <summary>
    /// Takes the last counters, which hold the state after the whole step, and throws if there were
    /// none.
    /// </summary>
    private static NotifyCaptureLeftTime Counters(IEnumerable<ResMessage> messages) => messages.Last(m => m.NotifyCaptureLeftTimes is not null).NotifyCaptureLeftTimes;

    [Fact]
    public void A_player_who_answers_well_catches_the_pet_in_this_order_of_messages()
    {
        var play = new Play().Open();
        Assert.Equal([ProtoEnum.ResJoinRoom, ProtoEnum.ResStartGame, ProtoEnum.NotifyCaptureLeft], Kinds(play.Join()));
        // Joining does not move the clock, so the intro pause still counts from Start.
        Assert.Equal(Start + Rules.IntroPause, play.Game.Deadline);

        var seen = new List<ResMessage>();
        for (var n = 1; n <= 10; n++)
        {
            var asked = play.Wait();
            Assert.Equal([ProtoEnum.ResEnemyQuestion, ProtoEnum.NotifyCaptureLeft], Kinds(asked));
            var question = asked[0].ResEnemyQuestion;
            Assert.Equal(20, question.AnswerSeconds);
            // The right option must not travel with the question, or the client could read it.
            Assert.False(question.Questions[0].ShouldSerializeAnswer());
            // The 20 seconds shown to the player are followed by one second of grace, so the
            // deadline is 21 seconds away.
            Assert.Equal(play.Now + TimeSpan.FromSeconds(21), play.Game.Deadline);
            seen.Add(asked[0]);

            // One miss, at the third question, leaves 9 right and 1 wrong at the end.
            var judged = n == 3 ? play.AnswerWrong() : play.AnswerRight();
            Assert.Equal(n == 3
                ? [ProtoEnum.ResMyAnswer, ProtoEnum.NotifyCaptureLeft, ProtoEnum.NotifyAnswerExplain]
                : new[] { ProtoEnum.ResMyAnswer, ProtoEnum.NotifyCaptureLeft }, Kinds(judged));
            Assert.Equal(n != 3, judged[0].ResMyAnswer.Answers[0].Correct);
            Assert.Equal(play.Now + (n == 3 ? Rules.PauseAfterWrong : Rules.PauseAfterRight), play.Game.Deadline);
        }
        // Easy questions come first.
        var levels = seen.Select(m => m.ResEnemyQuestion.Questions[0].Level).ToList();
        // Ten of the bank's twelve questions are asked, and their levels may only stay equal or
        // rise.
        Assert.Equal(levels.Order(), levels);

        var end = play.Wait();
        var over = Assert.Single(end).ResGameOver;
        Assert.Equal((int)GameResult.Won, over.Result);
        Assert.True(play.Game.IsOver);
        var result = Assert.Single(play.Records.Results);
        // Nine right answers at 2 coins and the catch bonus of 10 make 28.
        Assert.Equal(new CaptureResult(Player, 1, 900, true, 9, 1, 9 * 2 + 10), result);
        // Questions is in the order asked, so index 2 is the third question, the one missed above.
        var missed = play.Game.Questions[2];
        Assert.Equal($"抓到啦！小黄鸭愿意跟你回家啦！\n你答对了 9 道题，得到 28 个宝贝币。\n记一记：{missed.Title} 答案是 {missed.Options[missed.Answer - 1]}。", over.Reason);
    }

    [Fact]
    public void The_pet_runs_away_at_the_fourth_wrong_answer_and_the_player_learns_the_answers()
    {
        var play = new Play(ownedLevel: 2).Open();
        play.Join();
        for (var n = 1; n <= 4; n++)
        {
            play.Wait();
            var judged = play.AnswerWrong();
            var explain = judged.Single(m => m.NotifyAnswerExplain is not null).NotifyAnswerExplain;
            // Answer counts from 1, so option 3 is index 2 and shows as C.
            Assert.Equal($"正确答案是 {"ABCD"[play.Asked.Answer - 1]}：{play.Asked.Options[play.Asked.Answer - 1]}。{play.Asked.Explanation}", explain.Text);
            Assert.Equal(play.Asked.Id, explain.QuestionId);
            Assert.Equal((n, n, 0), (Counters(judged).QuestionTimes, Counters(judged).ErrorTimes, Counters(judged).CorrectTimes));
        }
        // The fourth miss does not end the game at once. The pause for reading the explanation
        // runs first, and the next tick brings the result.
        var over = Assert.Single(play.Wait()).ResGameOver;
        Assert.Equal((int)GameResult.Lost, over.Result);
        // Nothing earned, so no coin line: the escape, then what to remember.
        Assert.StartsWith("哎呀，小黄鸭跑掉了。别灰心，再试一次，一定能抓到它！\n记一记：", over.Reason);
        // One line for the escape and two after it, although four questions were missed.
        Assert.Equal(3, over.Reason.Split('\n').Length);
        Assert.Equal(new CaptureResult(Player, 1, 900, false, 0, 4, 0), Assert.Single(play.Records.Results));
    }

    [Fact]
    public void Unanswered_questions_time_out_as_misses_and_a_late_answer_is_refused()
    {
        var play = new Play().Open();
        play.Join();
        play.Wait();
        var first = play.Asked;
        // After 20 seconds only the countdown is over; the grace second still runs, so nothing is
        // sent.
        Assert.Empty(play.Game.Tick(play.Now + TimeSpan.FromSeconds(20)));
        // Lands exactly on the deadline, which already counts as too late.
        play.Pass(TimeSpan.FromSeconds(21));

        // The answer arrives after the countdown and its grace: the question times out first.
        var late = play.Answer(first.Id, first.Answer);
        // The timeout's messages come before the refusal, and no ResMyAnswer appears, so the right
        // option sent late earns nothing.
        Assert.Equal([ProtoEnum.NotifyCaptureLeft, ProtoEnum.NotifyAnswerExplain, ProtoEnum.ResError], Kinds(late));
        Assert.StartsWith("时间到啦！正确答案是 ", late[1].NotifyAnswerExplain.Text);
        Assert.Equal(1000, late[2].ResError.Code);
        Assert.Equal((1, 0), (Counters(late).ErrorTimes, Counters(late).CorrectTimes));

        // The late answer above was miss 1. Each round needs two waits: the first ends the pause
        // and asks, the second lets the question time out.
        for (var n = 2; n <= 4; n++)
        {
            play.Wait();
            var timedOut = play.Wait();
            Assert.Equal(n, Counters(timedOut).ErrorTimes);
        }
        Assert.Equal((int)GameResult.Lost, Assert.Single(play.Wait()).ResGameOver.Result);
        Assert.False(Assert.Single(play.Records.Results).Caught);
    }

    /// <summary>
    /// A count of -1 means the player never joins. Seven right answers make the catch certain
    /// because three of the ten may be wrong, and they are worth 7 * 2 + 10 = 24 coins.
    /// </summary>
    public static TheoryData<string, int, int, int> LeaveCases => new()
    {
        // when, right answers before leaving, records kept, coins kept
        { "before joining", -1, 0, 0 },
        { "after two right answers", 2, 1, 4 },
        { "with the catch already certain", 7, 1, 7 * 2 + 10 },
    };

    [Theory]
    [MemberData(nameof(LeaveCases))]
    public void Leaving_ends_the_game_and_keeps_what_was_earned(string when, int right, int records, int coins)
    {
        var play = new Play().Open();
        if (right >= 0)
        {
            play.Join();
            for (var n = 0; n < right; n++)
            {
                play.Wait();
                play.AnswerRight();
            }
        }
        Assert.Empty(play.Game.Leave(Player, play.Now));
        Assert.True(play.Game.IsOver, when);
        Assert.Equal(records, play.Records.Results.Count);
        if (records > 0)
        {
            Assert.Equal((coins, right >= 7), (play.Records.Results[0].Coins, play.Records.Results[0].Caught));
        }
        // Leaving again must stay silent and must not record the result a second time.
        Assert.Empty(play.Game.Leave(Player, play.Now));
        Assert.Equal(records, play.Records.Results.Count);
    }

    [Fact]
    public void A_room_whose_player_never_joins_ends_without_a_record()
    {
        var play = new Play().Open();
        Assert.Equal(Start + Rules.JoinTimeout, play.Game.Deadline);
        // Nobody is in the room, so the timeout has no one to tell.
        Assert.Empty(play.Wait());
        Assert.True(play.Game.IsOver);
        Assert.Empty(play.Records.Results);
    }

    public static TheoryData<string, int, int, int> BadAnswers => new()
    {
        // what, question id (0 = the one asked), option, error code
        { "a question never asked", 123, 1, 3002 },
        { "option below A", 0, 0, 1000 },
        { "option above D", 0, 5, 1000 },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_bad_answer_is_refused_and_changes_nothing(string what, int questionId, int option, int code)
    {
        var play = new Play().Open();
        play.Join();
        play.Wait();
        var deadline = play.Game.Deadline;
        var refused = play.Answer(questionId == 0 ? play.Asked.Id : questionId, option);
        Assert.Equal(code, Assert.Single(refused).ResError.Code);
        // A refused answer must not buy extra time, and the right answer below shows that the
        // question is still open.
        Assert.Equal(deadline, play.Game.Deadline);
        Assert.True(play.AnswerRight()[0].ResMyAnswer.Answers[0].Correct, what);
    }

    [Fact]
    public void Answers_between_questions_and_empty_answers_are_refused()
    {
        var play = new Play().Open();
        play.Join();
        // No question is open during the intro, yet the empty answer is reported as such, with
        // 3003 and not the 1000 of a badly timed one.
        Assert.Equal(3003, Assert.Single(play.Game.Answer(Player, new ReqAnswer(), play.Now)).Message.ResError.Code);
        play.Wait();
        var first = play.Asked;
        play.AnswerRight();
        // The question was judged already, so a repeat during the pause is refused.
        Assert.Equal(1000, Assert.Single(play.Answer(first.Id, first.Answer)).ResError.Code);
        Assert.Equal(1000, Assert.Single(play.Game.Question(Player, new ReqQuestion(), play.Now)).Message.ResError.Code);
        // Still one right answer after the refused repeat.
        Assert.Equal(1, Counters(play.Wait()).CorrectTimes);
    }

    [Fact]
    public void Rules_that_allow_every_miss_ask_every_question_and_always_catch()
    {
        // With as many misses allowed as there are questions, no right answer is needed, and the
        // result below holds only the catch bonus.
        var play = new Play(rules: Rules with { WrongAllowed = Rules.Questions }).Open();
        play.Join();
        for (var n = 0; n < Rules.Questions; n++)
        {
            play.Wait();
            play.AnswerWrong();
        }
        Assert.Equal((int)GameResult.Won, Assert.Single(play.Wait()).ResGameOver.Result);
        Assert.Equal(new CaptureResult(Player, 1, 900, true, 0, 10, Rules.CatchBonus), Assert.Single(play.Records.Results));
    }

    [Fact]
    public void The_rules_text_states_the_capture_numbers()
    {
        // Ties the text players read to the standard rules: changing a number in one requires
        // changing the other. With ten questions and three misses allowed, the text must say 7
        // right to catch and 4 wrong to lose.
        var rule = Content.Texts.GameRule;
        Assert.Contains($"出 {Rules.Questions} 道题，每道题有 {Rules.AnswerSeconds} 秒", rule);
        Assert.Contains($"答对 {Rules.Questions - Rules.WrongAllowed} 道", rule);
        Assert.Contains($"答错 {Rules.WrongAllowed + 1} 道", rule);
        Assert.Contains($"每答对一道题得 {Rules.CoinsPerRight} 个宝贝币，抓到萌宝再奖励 {Rules.CatchBonus} 个", rule);
    }
}
