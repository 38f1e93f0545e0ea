using System.Globalization;
using Mengbao.Protocol.Http;
using Mengbao.Server.Content;
using RoomProto;

namespace Mengbao.Server.Room;

/// <summary>
/// A capture: the wild pet asks the questions of one bank, one at a time, and the player answers.
/// After joining: ResJoinRoom, ResStartGame and the counters; after a short pause each question comes
/// as ResEnemyQuestion with its countdown and new counters. An answer is judged with ResMyAnswer and
/// new counters; a wrong answer or a time-out adds the explanation. After a pause the next question
/// comes, or ResGameOver once all are asked or the pet ran away; the result is recorded before the
/// game-over message goes out. A player who leaves ends the game, and what was earned is kept.
/// </summary>
public sealed class CaptureGame : IRoomGame
{
    private static readonly string[] Letters = ["A", "B", "C", "D"];

    private readonly CaptureSetup setup;
    private readonly CaptureRules rules;
    private readonly ICaptureRecords records;
    private readonly RoomTexts texts;
    private readonly IReadOnlyList<QuestionItem> questions;
    private readonly List<QuestionItem> missed = [];
    private Phase phase = Phase.WaitingForPlayer;
    private volatile bool started;
    private int asked;
    private int right;
    private int wrong;

    public CaptureGame(CaptureSetup setup, CaptureRules rules, Random random, ICaptureRecords records, RoomTexts texts, DateTimeOffset now)
    {
        this.setup = setup;
        this.rules = rules;
        this.records = records;
        this.texts = texts;
        questions = Choose(setup.Course.Questions, rules.Questions, random);
        Deadline = now + rules.JoinTimeout;
    }

    private enum Phase
    {
        WaitingForPlayer,
        Intro,
        Asking,
        Feedback,
        Over,
    }

    public string RoomId => setup.RoomId;
    public IReadOnlyCollection<int> Players => [setup.UserId];
    public bool Started => started;
    public bool IsOver => phase == Phase.Over;
    public DateTimeOffset Deadline { get; private set; }

    /// <summary>The bank played; fixed when the game is made.</summary>
    public int CourseId => setup.Course.Id;

    /// <summary>The questions this game asks, in order.</summary>
    public IReadOnlyList<QuestionItem> Questions => questions;

    /// <summary>Right answers needed to catch the pet.</summary>
    public int RightNeeded => Math.Max(0, questions.Count - rules.WrongAllowed);

    private QuestionItem Current => questions[asked - 1];

    public IReadOnlyList<RoomReply> Join(int userId, DateTimeOffset now)
    {
        if (phase != Phase.WaitingForPlayer)
        {
            return Refuse(userId, ResponseCode.PARAMETER_ERROR, texts.AlreadyJoined);
        }
        phase = Phase.Intro;
        started = true;
        Deadline = now + rules.IntroPause;
        return To(RoomMessages.Joined(now), RoomMessages.Started(now), Counters());
    }

    public IReadOnlyList<RoomReply> Question(int userId, ReqQuestion request, DateTimeOffset now) =>
        Refuse(userId, ResponseCode.PARAMETER_ERROR, phase == Phase.WaitingForPlayer ? texts.JoinFirst : texts.NoQuestionsToPick);

    /// <summary>Props play no part in a capture: any prop ids sent with the answer are ignored.</summary>
    public IReadOnlyList<RoomReply> Answer(int userId, ReqAnswer request, DateTimeOffset now)
    {
        if (phase == Phase.WaitingForPlayer)
        {
            return Refuse(userId, ResponseCode.PARAMETER_ERROR, texts.JoinFirst);
        }
        var answers = request.Answers;
        if (answers.Count == 0)
        {
            return Refuse(userId, ResponseCode.ROOM_ANSWER_SIZE0, texts.NoAnswer);
        }
        if (phase == Phase.Asking && now >= Deadline)
        {
            // Later than the countdown allows: the question times out first, then the answer is too late.
            return [.. Tick(now), .. Refuse(userId, ResponseCode.PARAMETER_ERROR, texts.PhaseOver)];
        }
        var open = phase == Phase.Asking ? Current.Id : (int?)null;
        if (answers.Any(a => a.QuestionId != open))
        {
            var earlier = questions.Take(asked).Any(q => answers.Any(a => a.QuestionId == q.Id));
            return earlier
                ? Refuse(userId, ResponseCode.PARAMETER_ERROR, texts.PhaseOver)
                : Refuse(userId, ResponseCode.ROOM_NOT_EXIST_QUESTION, texts.NotAsked);
        }
        if (answers.Count > 1)
        {
            return Refuse(userId, ResponseCode.PARAMETER_ERROR, texts.OneAnswer);
        }
        var option = answers[0].answer;
        if (option < 1 || option > Current.Options.Count)
        {
            return Refuse(userId, ResponseCode.PARAMETER_ERROR, texts.BadOption);
        }
        var isRight = option == Current.Answer;
        var verdict = RoomMessages.MyAnswer(new Answer { QuestionId = Current.Id, answer = option, Correct = isRight });
        if (!isRight)
        {
            return [.. To(verdict), .. Miss(now, timedOut: false)];
        }
        right++;
        phase = Phase.Feedback;
        Deadline = now + rules.PauseAfterRight;
        return To(verdict, Counters());
    }

    public IReadOnlyList<RoomReply> Leave(int userId, DateTimeOffset now)
    {
        if (phase == Phase.Over)
        {
            return [];
        }
        if (phase != Phase.WaitingForPlayer)
        {
            // Once enough answers are right the pet is caught, even if the last questions go unplayed.
            Record(caught: right >= RightNeeded);
        }
        End();
        return [];
    }

    public IReadOnlyList<RoomReply> Tick(DateTimeOffset now)
    {
        if (now < Deadline)
        {
            return [];
        }
        switch (phase)
        {
            case Phase.WaitingForPlayer:
                End();
                return [];
            case Phase.Intro:
                return Ask(now);
            case Phase.Asking:
                return Miss(now, timedOut: true);
            case Phase.Feedback:
                return asked == questions.Count || wrong > rules.WrongAllowed ? Finish() : Ask(now);
            default:
                return [];
        }
    }

    private IReadOnlyList<RoomReply> Ask(DateTimeOffset now)
    {
        asked++;
        phase = Phase.Asking;
        Deadline = now + TimeSpan.FromSeconds(rules.AnswerSeconds) + rules.AnswerGrace;
        var question = new Question { QuestionId = Current.Id, MengbaoId = setup.Pet.Id, Level = Current.Level, Title = Current.Title };
        question.Options.AddRange(Current.Options);
        return To(RoomMessages.EnemyQuestion(question, rules.AnswerSeconds), Counters());
    }

    private IReadOnlyList<RoomReply> Miss(DateTimeOffset now, bool timedOut)
    {
        wrong++;
        missed.Add(Current);
        phase = Phase.Feedback;
        Deadline = now + rules.PauseAfterWrong;
        var explanation = string.Format(CultureInfo.InvariantCulture, texts.Explain, Letters[Current.Answer - 1], RightOption(Current), Current.Explanation);
        return To(Counters(), RoomMessages.Explain(Current.Id, timedOut ? texts.TimeUp + explanation : explanation));
    }

    private IReadOnlyList<RoomReply> Finish()
    {
        var caught = right >= RightNeeded;
        var (reward, coins) = Record(caught);
        End();
        return To(RoomMessages.GameOver(caught ? GameResult.Won : GameResult.Lost, Reason(reward, coins)));
    }

    private (CaptureReward Reward, int Coins) Record(bool caught)
    {
        var coins = right * rules.CoinsPerRight + (caught ? rules.CatchBonus : 0);
        var reward = records.Record(new CaptureResult(setup.UserId, setup.Pet.Id, setup.Course.Id, caught, right, wrong, coins));
        return (reward, coins);
    }

    private void End()
    {
        phase = Phase.Over;
        Deadline = DateTimeOffset.MaxValue;
    }

    private string Reason(CaptureReward reward, int coins)
    {
        var name = setup.Pet.Name;
        var lines = new List<string>
        {
            reward.Kind switch
            {
                CaptureRewardKind.NewPet => Format(texts.CaughtNew, name),
                CaptureRewardKind.LevelUp => Format(texts.CaughtLevelUp, name, reward.Level),
                CaptureRewardKind.TopLevel => Format(texts.CaughtTopLevel, name, reward.Level),
                _ => Format(texts.Escaped, name),
            },
        };
        // As in battles and races, only coins earned are named: "得到 0 个宝贝币" reads as a penalty.
        if (coins > 0)
        {
            lines.Add(Format(texts.Score, right, coins));
        }
        if (missed.Count == 0)
        {
            lines.Add(texts.AllRight);
        }
        // What was learned: the first questions missed with their answers, kept short for the dialog.
        lines.AddRange(missed.Take(2).Select(q => Format(texts.Remember, q.Title, RightOption(q))));
        return string.Join("\n", lines);
    }

    private static string RightOption(QuestionItem question) => question.Options[question.Answer - 1];

    private static string Format(string text, params object[] values) => string.Format(CultureInfo.InvariantCulture, text, values);

    private IReadOnlyList<RoomReply> Refuse(int userId, ResponseCode code, string message) => [new RoomReply(userId, RoomMessages.Error(code, message))];

    private ResMessage Counters() => RoomMessages.CaptureCounters(questions.Count, asked, wrong, right);

    private List<RoomReply> To(params ResMessage[] messages) => messages.Select(m => new RoomReply(setup.UserId, m)).ToList();

    /// <summary>A random pick of the bank, easy levels first.</summary>
    private static List<QuestionItem> Choose(IReadOnlyList<QuestionItem> bank, int count, Random random)
    {
        var shuffled = bank.ToArray();
        random.Shuffle(shuffled);
        return shuffled.Take(Math.Min(count, shuffled.Length)).OrderBy(q => q.Level).ToList();
    }
}
