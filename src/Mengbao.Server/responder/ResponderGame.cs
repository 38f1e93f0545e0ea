using System.Globalization;
using Mengbao.Protocol.Http;
using Mengbao.Server.Content;
using Mengbao.Server.Store;
using ResponderProto;

namespace Mengbao.Server.Responder;

/// <summary>
/// A responder race as a plain state machine: two sides get the same questions one at a time, and the
/// first right answer wins the point. Each question comes twice as ResEnemyQuestion: first to read,
/// with answering shut, then with answering open (and NotifyPropLeft saying so). Each side answers
/// once per question through its face; a wrong answer leaves the question to the other side, and the
/// question ends at the first right answer, when both sides have answered, or at the countdown. After
/// the last question each player gets NotifyGameResult and the replay (NotifyReplay), whose pages the
/// face turns for its side, until ReqGameOver; the result goes to <see cref="IRaceRecords"/> as it is known. A face who leaves forfeits the race for the side; a
/// teammate who leaves only stops watching. A bot side answers by itself after a random delay.
/// Commands run one at a time with the time they happen; <see cref="Tick"/> is due at <see cref="Deadline"/>.
/// </summary>
public sealed class ResponderGame
{
    /// <summary>The NotifyGameResult "result" values, seen from the side it is sent to.</summary>
    public const int ResultLost = 0;
    public const int ResultWon = 1;
    public const int ResultDraw = 2;

    private readonly RaceSetup setup;
    private readonly ResponderRules rules;
    private readonly Random random;
    private readonly IRaceProps props;
    private readonly IRaceRecords records;
    private readonly IReadOnlyDictionary<int, PropDefinition> answerProps;
    private readonly ResponderTexts texts;
    private readonly Side[] sides;
    private Phase phase = Phase.WaitingForPlayers;
    private volatile bool started;
    private int asked;
    private DateTimeOffset questionEnds;
    private DateTimeOffset? botAnswersAt;

    public ResponderGame(RaceSetup setup, ResponderRules rules, Random random, IRaceProps props, IRaceRecords records, IEnumerable<PropDefinition> propCatalogue, ResponderTexts texts, DateTimeOffset now)
    {
        this.setup = setup;
        this.rules = rules;
        this.random = random;
        this.props = props;
        this.records = records;
        this.texts = texts;
        answerProps = propCatalogue.Where(p => p.Type == AnswerPropType).ToDictionary(p => p.Id);
        sides = [new Side(setup.First), new Side(setup.Second)];
        Deadline = now + rules.JoinTimeout;
    }

    /// <summary>Props of this type are used while answering.</summary>
    public const int AnswerPropType = 2;

    // The answer-phase props that do something in a race.
    public const int DoubleScoreProp = 1;
    public const int RemoveWrongProp = 2;
    public const int MoreTimeProp = 3;
    public const int PowerUpProp = 5;
    public const int SkipProp = 6;

    private enum Phase
    {
        WaitingForPlayers,
        Intro,
        Reading,
        Answering,
        Between,
        Replay,
        Over,
    }

    public string RaceId => setup.RaceId;

    /// <summary>Every player who connects, of both sides. Fixed when the race is made.</summary>
    public IReadOnlyCollection<int> Players => [.. setup.First.Players, .. setup.Second.Players];

    /// <summary>True once play has begun. May be read from any thread.</summary>
    public bool Started => started;

    public bool IsOver => phase == Phase.Over;

    public DateTimeOffset Deadline { get; private set; }

    private QuestionItem Current => setup.Questions[asked - 1];

    private IEnumerable<int> Everyone => sides.SelectMany(s => s.Watching);

    public IReadOnlyList<ResponderReply> Join(int userId, DateTimeOffset now)
    {
        if (SideOf(userId) is not { } side)
        {
            return Refuse(userId, ResponseCode.ROOM_ROOM_EXPIRED, texts.NotYourRace);
        }
        if (side.Joined.Contains(userId) || phase == Phase.Over)
        {
            return Refuse(userId, ResponseCode.PARAMETER_ERROR, phase == Phase.Over ? texts.RaceOver : texts.AlreadyJoined);
        }
        side.Joined.Add(userId);
        side.Watching.Add(userId);
        var replies = new List<ResponderReply> { new(userId, ResponderMessages.Joined(now)) };
        if (phase == Phase.WaitingForPlayers)
        {
            if (sides.All(s => s.Setup.Players.All(s.Joined.Contains)))
            {
                replies.AddRange(Start(now));
            }
            return replies;
        }
        // A late teammate catches up with the race as it stands.
        replies.Add(new(userId, ResponderMessages.Started(now)));
        replies.Add(new(userId, Counters()));
        replies.AddRange(sides.Select(s => new ResponderReply(userId, ResponderMessages.Score(s.Setup.Face, s.Score))));
        if (phase is Phase.Reading or Phase.Answering)
        {
            replies.Add(new(userId, ResponderMessages.Question(Ask(Current), setup.AnswerSeconds, false)));
        }
        return replies;
    }

    public IReadOnlyList<ResponderReply> Answer(int userId, ReqAnswer? request, DateTimeOffset now)
    {
        if (Operating(userId, out var side) is { } refused)
        {
            return refused;
        }
        if (phase == Phase.Answering && now >= questionEnds)
        {
            return [.. Tick(now), .. Refuse(userId, ResponseCode.PARAMETER_ERROR, texts.NotOpen)];
        }
        if (phase != Phase.Answering)
        {
            return Refuse(userId, ResponseCode.PARAMETER_ERROR, texts.NotOpen);
        }
        if (request?.Answer is not { } answer || answer.QuestionId != Current.Id)
        {
            return Refuse(userId, ResponseCode.ROOM_NOT_EXIST_QUESTION, texts.NotAsked);
        }
        if (side.AnsweredCurrent)
        {
            return Refuse(userId, ResponseCode.PARAMETER_ERROR, texts.AnsweredAlready);
        }
        if (answer.answer < 1 || answer.answer > Current.Options.Count)
        {
            return Refuse(userId, ResponseCode.PARAMETER_ERROR, texts.BadOption);
        }
        return Judge(side, answer.answer, now);
    }

    public IReadOnlyList<ResponderReply> Prop(int userId, ReqProp? request, DateTimeOffset now)
    {
        if (Operating(userId, out var side) is { } refused)
        {
            return refused;
        }
        if (phase != Phase.Answering || side.AnsweredCurrent || now >= questionEnds)
        {
            return Refuse(userId, ResponseCode.ROOM_QUESTION_PROP2_ERROR, texts.PropNotUsable);
        }
        if (request is null || !answerProps.ContainsKey(request.PropId))
        {
            return Refuse(userId, ResponseCode.ROOM_QUESTION_PROP2_ERROR, texts.PropNotUsable);
        }
        if (side.PropUsedCurrent)
        {
            return Refuse(userId, ResponseCode.ROOM_QUESTION_PROP2_ERROR, texts.PropOnce);
        }
        if (!props.TryUse(userId, request.PropId))
        {
            return Refuse(userId, ResponseCode.ROOM_NOT_ENOUGH_PROP, texts.PropNone);
        }
        side.PropUsedCurrent = true;
        var effect = new Answer { QuestionId = Current.Id, answer = 0 };
        switch (request.PropId)
        {
            case DoubleScoreProp:
            case PowerUpProp:
                side.DoubleCurrent = true;
                break;
            case RemoveWrongProp:
                // Names one wrong option the side may strike out.
                var wrong = Enumerable.Range(1, Current.Options.Count).Where(o => o != Current.Answer).ToArray();
                effect.answer = wrong[random.Next(wrong.Length)];
                effect.Correct = false;
                break;
            case MoreTimeProp:
                questionEnds += TimeSpan.FromSeconds(10);
                Deadline = NextDeadline();
                break;
        }
        var replies = new List<ResponderReply> { new(userId, ResponderMessages.Prop(effect)) };
        if (request.PropId == SkipProp)
        {
            // The side lets this question go: it counts as answered, without a point and without a penalty.
            side.AnsweredCurrent = true;
            replies.AddRange(To(Everyone, Counters()));
            if (sides.All(s => s.AnsweredCurrent || s.Left))
            {
                replies.AddRange(EndQuestion(now));
            }
        }
        // One prop a question: the side's row comes back greyed out.
        replies.AddRange(PropRow(side, enable: false, answering: phase == Phase.Answering));
        return replies;
    }

    public IReadOnlyList<ResponderReply> ReplayStep(int userId, bool forward, DateTimeOffset now)
    {
        if (Operating(userId, out var side) is { } refused)
        {
            return refused;
        }
        if (phase != Phase.Replay)
        {
            return Refuse(userId, ResponseCode.PARAMETER_ERROR, texts.NoReplay);
        }
        var page = side.ReplayPage + (forward ? 1 : -1);
        if (page < 0 || page >= setup.Questions.Count)
        {
            return Refuse(userId, ResponseCode.PARAMETER_ERROR, texts.ReplayEdge);
        }
        side.ReplayPage = page;
        var replies = new List<ResponderReply> { new(userId, forward ? ResponderMessages.ReplayNext() : ResponderMessages.ReplayPre()) };
        // The teammate turns the page with the face.
        replies.AddRange(To(side.Watching, ResponderMessages.ReplayQuestion(Reveal(setup.Questions[page]), page > 0, page < setup.Questions.Count - 1)));
        return replies;
    }

    /// <summary>The face leaves the replay (or gives up the race) for the side; every watcher of the side is told.</summary>
    public IReadOnlyList<ResponderReply> GameOver(int userId, DateTimeOffset now)
    {
        if (Operating(userId, out var side) is { } refused)
        {
            return refused;
        }
        // The answer, then the face leaves, which shows the teammate out too.
        var replies = new List<ResponderReply> { new(userId, ResponderMessages.GameOver()) };
        replies.AddRange(Leave(userId, now));
        return replies;
    }

    /// <summary>The player left or lost the connection.</summary>
    public IReadOnlyList<ResponderReply> Leave(int userId, DateTimeOffset now)
    {
        if (SideOf(userId) is not { } side || phase == Phase.Over)
        {
            return [];
        }
        side.Watching.Remove(userId);
        var replies = new List<ResponderReply>();
        if (userId == side.Setup.Face && !side.Left)
        {
            side.Left = true;
            if (phase is not Phase.Replay)
            {
                replies.AddRange(Finish(now, forfeit: side));
            }
            // Only the face turns the replay's pages and leaves it: without it a teammate is shown out.
            replies.AddRange(To(side.Watching, ResponderMessages.GameOver()));
        }
        if (!Everyone.Any())
        {
            End();
        }
        return replies;
    }

    public IReadOnlyList<ResponderReply> Tick(DateTimeOffset now)
    {
        if (now < Deadline)
        {
            return [];
        }
        switch (phase)
        {
            case Phase.WaitingForPlayers:
                if (sides.All(s => s.Setup.IsBot || s.Joined.Count == 0))
                {
                    End();
                    return [];
                }
                // Whoever has not come by now forfeits, as if they had left.
                var replies = Start(now).ToList();
                foreach (var side in sides.Where(s => !s.Setup.IsBot && !s.Joined.Contains(s.Setup.Face)))
                {
                    replies.AddRange(Leave(side.Setup.Face, now));
                }
                return replies;
            case Phase.Intro:
            case Phase.Between:
                return asked == setup.Questions.Count ? Finish(now, forfeit: null) : Show(now);
            case Phase.Reading:
                return Open(now);
            case Phase.Answering:
                if (botAnswersAt is { } due && now >= due && now < questionEnds)
                {
                    botAnswersAt = null;
                    return BotAnswers(now);
                }
                return EndQuestion(now);
            case Phase.Replay:
                End();
                return [];
            default:
                return [];
        }
    }

    private IReadOnlyList<ResponderReply> Start(DateTimeOffset now)
    {
        phase = Phase.Intro;
        started = true;
        Deadline = now + rules.IntroPause;
        var replies = To(Everyone, ResponderMessages.Started(now), Counters());
        foreach (var side in sides)
        {
            replies.AddRange(To(Everyone, ResponderMessages.Score(side.Setup.Face, 0)));
        }
        return replies;
    }

    private List<ResponderReply> Show(DateTimeOffset now)
    {
        asked++;
        phase = Phase.Reading;
        foreach (var side in sides)
        {
            side.AnsweredCurrent = side.Left;
            side.PropUsedCurrent = false;
            side.DoubleCurrent = false;
        }
        Deadline = now + rules.ReadPause;
        return To(Everyone, ResponderMessages.Question(Ask(Current), setup.AnswerSeconds, false));
    }

    private List<ResponderReply> Open(DateTimeOffset now)
    {
        phase = Phase.Answering;
        questionEnds = now + TimeSpan.FromSeconds(setup.AnswerSeconds) + rules.AnswerGrace;
        botAnswersAt = sides.Any(s => s.Setup.IsBot)
            ? now + rules.BotFastest + (rules.BotSlowest - rules.BotFastest) * random.NextDouble()
            : null;
        Deadline = NextDeadline();
        var replies = To(Everyone, ResponderMessages.Question(Ask(Current), setup.AnswerSeconds, true));
        foreach (var side in sides)
        {
            replies.AddRange(PropRow(side, enable: true, answering: true));
        }
        return replies;
    }

    private DateTimeOffset NextDeadline() => botAnswersAt is { } due && due < questionEnds ? due : questionEnds;

    private IReadOnlyList<ResponderReply> BotAnswers(DateTimeOffset now)
    {
        var bot = sides.First(s => s.Setup.IsBot);
        if (bot.AnsweredCurrent)
        {
            Deadline = NextDeadline();
            return [];
        }
        var right = random.NextDouble() < rules.BotSkill;
        var wrong = Enumerable.Range(1, Current.Options.Count).Where(o => o != Current.Answer).ToArray();
        return Judge(bot, right ? Current.Answer : wrong[random.Next(wrong.Length)], now);
    }

    private List<ResponderReply> Judge(Side side, int option, DateTimeOffset now)
    {
        side.AnsweredCurrent = true;
        side.Answered++;
        var isRight = option == Current.Answer;
        var verdict = new Answer { QuestionId = Current.Id, answer = option, Correct = isRight };
        var replies = To(side.Watching, ResponderMessages.MyAnswer(verdict));
        replies.AddRange(To(Other(side).Watching, ResponderMessages.EnemyAnswer(verdict)));
        replies.AddRange(To(Everyone, Counters()));
        if (isRight)
        {
            side.Right++;
            side.Score += side.DoubleCurrent ? 2 : 1;
            replies.AddRange(To(Everyone, ResponderMessages.Score(side.Setup.Face, side.Score)));
            replies.AddRange(EndQuestion(now));
        }
        else if (sides.All(s => s.AnsweredCurrent || s.Left))
        {
            replies.AddRange(EndQuestion(now));
        }
        else
        {
            Deadline = NextDeadline();
        }
        return replies;
    }

    private List<ResponderReply> EndQuestion(DateTimeOffset now)
    {
        phase = Phase.Between;
        botAnswersAt = null;
        Deadline = now + rules.PauseAfterQuestion;
        var replies = new List<ResponderReply>();
        foreach (var side in sides)
        {
            replies.AddRange(PropRow(side, enable: false, answering: false));
        }
        return replies;
    }

    /// <summary>
    /// Ends play, records the result and shows it with the replay. A race nobody ever played (given up
    /// before the start against a bot or a side nobody joined) has no result to keep, as a battle has none.
    /// </summary>
    private List<ResponderReply> Finish(DateTimeOffset now, Side? forfeit)
    {
        phase = Phase.Replay;
        botAnswersAt = null;
        Deadline = now + rules.ReplayTime;
        var counts = forfeit is null || started || Other(forfeit) is { Setup.IsBot: false, Joined.Count: > 0 };
        var results = sides.Select(s => SideResult(s, forfeit)).ToArray();
        if (counts)
        {
            records.Record(new RaceOutcome(results[0], results[1]));
        }
        var replies = new List<ResponderReply>();
        for (var i = 0; i < sides.Length; i++)
        {
            var (side, other) = (sides[i], sides[1 - i]);
            var alone = side.Setup.Players.Count < 2;
            var reason = (results[i].Result, forfeit) switch
            {
                (MatchResult.Won, not null) => alone ? texts.OpponentLeftAlone : texts.OpponentLeft,
                (_, not null) => alone ? texts.YouLeftAlone : texts.YouLeft,
                (MatchResult.Won, _) => Format(alone ? texts.WonAlone : texts.Won, side.Right, other.Right),
                (MatchResult.Lost, _) => Format(alone ? texts.LostAlone : texts.Lost, side.Right, other.Right),
                _ => Format(alone ? texts.DrawAlone : texts.Draw, side.Right, other.Right),
            };
            // Only coins earned are named: "得到 0 个宝贝币" reads as a penalty to a child.
            if (counts && results[i].Coins > 0)
            {
                // Run on without a line break: the result has two lines on the client.
                reason += Format(texts.Coins, results[i].Coins);
            }
            replies.AddRange(To(side.Watching, ResponderMessages.Result(Wire(results[i].Result), reason)));
            var first = Reveal(setup.Questions[0]);
            replies.AddRange(To(side.Watching, ResponderMessages.Replay(first, false, setup.Questions.Count > 1)));
        }
        return replies;
    }

    private static int Wire(MatchResult result) => result switch
    {
        MatchResult.Won => ResultWon,
        MatchResult.Draw => ResultDraw,
        _ => ResultLost,
    };

    private RaceSideResult SideResult(Side side, Side? forfeit)
    {
        var other = Other(side);
        var result = forfeit == other ? MatchResult.Won
            : forfeit == side ? MatchResult.Lost
            : side.Score > other.Score ? MatchResult.Won
            : side.Score < other.Score ? MatchResult.Lost
            : MatchResult.Draw;
        var bonus = result switch { MatchResult.Won => rules.WinBonus, MatchResult.Draw => rules.DrawBonus, _ => 0 };
        return new RaceSideResult(side.Setup, result, side.Right * rules.CoinsPerRight + bonus);
    }

    private void End()
    {
        phase = Phase.Over;
        Deadline = DateTimeOffset.MaxValue;
    }

    private IEnumerable<ResponderReply> PropRow(Side side, bool enable, bool answering)
    {
        if (side.Setup.IsBot || side.Watching.Count == 0)
        {
            return [];
        }
        var held = props.Held(side.Setup.Face);
        var row = answerProps.Values.OrderBy(p => p.Id)
            .Select(p => new UserProp { PropId = p.Id, Count = held.GetValueOrDefault(p.Id), Type = p.Type })
            .Where(p => p.Count > 0)
            .ToList();
        return To(side.Watching, ResponderMessages.PropLeft(row, enable && !side.PropUsedCurrent, answering));
    }

    private ResMessage Counters() => ResponderMessages.Counters(sides.Select(s =>
        new QuestionLeft { UserId = s.Setup.Face, AllTimes = setup.Questions.Count, AnswerTimes = s.Answered }));

    /// <summary>A question as asked: its answer stays on the server.</summary>
    private Question Ask(QuestionItem item)
    {
        var question = new Question { QuestionId = item.Id, MengbaoId = setup.PetId, Level = item.Level, Title = item.Title };
        question.Options.AddRange(item.Options);
        return question;
    }

    /// <summary>A question for the replay, with its right answer and its explanation.</summary>
    private Question Reveal(QuestionItem item)
    {
        var question = Ask(item);
        question.Answer = item.Answer;
        if (!string.IsNullOrEmpty(item.Explanation))
        {
            question.Text = item.Explanation;
        }
        return question;
    }

    private IReadOnlyList<ResponderReply>? Operating(int userId, out Side side)
    {
        side = SideOf(userId)!;
        if (side is null)
        {
            return Refuse(userId, ResponseCode.ROOM_ROOM_EXPIRED, texts.NotYourRace);
        }
        if (!side.Joined.Contains(userId))
        {
            return Refuse(userId, ResponseCode.PARAMETER_ERROR, texts.JoinFirst);
        }
        if (userId != side.Setup.Face)
        {
            return Refuse(userId, ResponseCode.PARAMETER_ERROR, texts.NotOperator);
        }
        if (side.Left || phase == Phase.Over)
        {
            return Refuse(userId, ResponseCode.ROOM_ROOM_EXPIRED, texts.RaceOver);
        }
        return null;
    }

    private Side? SideOf(int userId) => sides.FirstOrDefault(s => s.Setup.Players.Contains(userId));

    private Side Other(Side side) => side == sides[0] ? sides[1] : sides[0];

    private static string Format(string text, params object[] values) => string.Format(CultureInfo.InvariantCulture, text, values);

    private static List<ResponderReply> Refuse(int userId, ResponseCode code, string message) => [new(userId, ResponderMessages.Error(code, message))];

    private static List<ResponderReply> To(IEnumerable<int> players, params ResMessage[] messages) =>
        players.ToList().SelectMany(p => messages.Select(m => new ResponderReply(p, m))).ToList();

    private sealed class Side(RaceSide setup)
    {
        public RaceSide Setup { get; } = setup;

        /// <summary>Players who have joined over the socket, ever.</summary>
        public HashSet<int> Joined { get; } = [];

        /// <summary>Players joined and still connected: they get the side's messages.</summary>
        public List<int> Watching { get; } = [];

        public int Score { get; set; }
        public int Right { get; set; }
        public int Answered { get; set; }
        public int ReplayPage { get; set; }
        public bool AnsweredCurrent { get; set; }
        public bool PropUsedCurrent { get; set; }
        public bool DoubleCurrent { get; set; }
        public bool Left { get; set; }
    }
}
