/*
 * Runs a two-player quiz battle as a state machine that has no timer and sends nothing itself:
 * each call gets the current time and returns the messages to deliver. Players' calls enter
 * through Join, Question, Answer and Leave; the caller must also call Tick when Deadline is
 * reached, or the phases do not move on. Send opens the answering phase, Judge scores it, and
 * Finish ends and records the battle. The phase, its deadline, the questioner's index and the two
 * seats are shared by these methods without a lock, so calls must come one at a time.
 */
using System.Globalization;
using Mengbao.Protocol.Http;
using Mengbao.Server.Content;
using RoomProto;

namespace Mengbao.Server.Room;

/// <summary>
/// A head-to-head battle. Each player answers ResJoinRoom on joining; once both are in, both get
/// ResStartGame, the counters and their own props. Then turns alternate, the inviter first: both get
/// ResSwitchUser naming the questioner, who sends ReqQuestion from their pool (on time-out the server
/// picks one for them); the questioner gets ResMyQuestion with the answers shown, the answerer
/// ResEnemyQuestion, both the counters. The answerer sends ReqAnswer (a time-out leaves the questions
/// unanswered); the answerer gets ResMyAnswer, the questioner ResEnemyAnswer, both the counters, and
/// the answerer the explanation of a miss. After a pause the next turn starts, or, once both have sent
/// all their questions, ResGameOver. Points: a right answer 1, a mistake beyond the free ones costs 1
/// (never below 0); <see cref="BattleProps"/> says what props change. A player who leaves ends the
/// battle (<see cref="BattleResultType"/>). Bots join at once and play through the same rules.
/// </summary>
public sealed class BattleGame : IRoomGame
{
    /// <summary>
    /// Labels for the explanation text, indexed by the right option minus one.
    /// </summary>
    private static readonly string[] Letters = ["A", "B", "C", "D"];

    private readonly BattleSetup setup;
    private readonly BattleRules rules;
    private readonly IBattleRecords records;
    private readonly BattleTexts texts;
    private readonly RoomTexts roomTexts;
    private readonly IReadOnlyList<PropDefinition> propList;
    private readonly Random random;
    /// <summary>
    /// Index 0 is the first player of the setup and index 1 the second, so 1 - i is always the
    /// opponent.
    /// </summary>
    private readonly Seat[] seats;
    private Phase phase = Phase.WaitingForPlayers;
    /// <summary>
    /// Set once, when both are in, and never cleared. Volatile so that another thread reading
    /// Started sees the change.
    /// </summary>
    private volatile bool started;
    private int questioner;
    /// <summary>
    /// The questions now being answered. Replaced by Send and emptied by StartTurn; during the
    /// feedback pause it still holds those just judged.
    /// </summary>
    private List<QuestionItem> open = [];
    /// <summary>
    /// When the current phase times out. Every phase change sets it anew from the time of the call.
    /// </summary>
    private DateTimeOffset phaseDeadline;
    /// <summary>
    /// When a bot is to move in the current phase, or null when no bot move is pending.
    /// </summary>
    private DateTimeOffset? botDue;

    /// <summary>
    /// Seats that belong to bots count as joined from the start, so against a bot the human's own
    /// Join starts the battle. The join timeout runs from now, the creation of the game.
    /// </summary>
    public BattleGame(BattleSetup setup, BattleRules rules, Random random, IBattleRecords records, GameContent content, DateTimeOffset now)
    {
        this.setup = setup;
        this.rules = rules;
        this.random = random;
        this.records = records;
        texts = content.Texts.Battle;
        roomTexts = content.Texts.Room;
        propList = content.Props;
        seats = [new Seat(setup.First), new Seat(setup.Second)];
        foreach (var seat in seats.Where(s => s.Player.Bot is not null))
        {
            seat.Joined = true;
        }
        phaseDeadline = now + rules.JoinTimeout;
    }

    private enum Phase
    {
        WaitingForPlayers,
        Intro,
        Picking,
        Answering,
        Feedback,
        Over,
    }

    public string RoomId => setup.RoomId;
    public IReadOnlyCollection<int> Players => [setup.First.UserId, setup.Second.UserId];
    public bool Started => started;
    public bool IsOver => phase == Phase.Over;
    /// <summary>
    /// The earlier of the bot's move and the phase's end: a bot due in 3 seconds in a phase with 20
    /// left gives 3.
    /// </summary>
    public DateTimeOffset Deadline => botDue is { } due && due < phaseDeadline ? due : phaseDeadline;

    public BattleSettings Settings => setup.Settings;

    /// <summary>The user id of the player whose turn it is to send questions.</summary>
    public int Questioner => seats[questioner].Player.UserId;

    /// <summary>A player's points so far.</summary>
    public int PointsOf(int userId) => SeatOf(userId)?.Points ?? 0;

    private Seat Asker => seats[questioner];
    private Seat Answerer => seats[1 - questioner];

    public IReadOnlyList<RoomReply> Join(int userId, DateTimeOffset now)
    {
        // A player who left cannot come back, and gets the same refusal as a stranger.
        if (SeatOf(userId) is not { } seat || seat.Left)
        {
            return Refuse(userId, ResponseCode.ROOM_ROOM_EXPIRED, roomTexts.NotYourRoom);
        }
        if (seat.Joined)
        {
            return Refuse(userId, ResponseCode.PARAMETER_ERROR, roomTexts.AlreadyJoined);
        }
        seat.Joined = true;
        var replies = new List<RoomReply> { new(userId, RoomMessages.Joined(now)) };
        // True for the second of two humans, or at once against a bot. The joiner's own
        // confirmation is already in the list, so it arrives before the start message.
        if (seats.All(s => s.Joined))
        {
            phase = Phase.Intro;
            started = true;
            phaseDeadline = now + rules.IntroPause;
            replies.AddRange(ToBoth(_ => RoomMessages.Started(now)));
            replies.AddRange(Counters());
            replies.AddRange(seats.Select(s => new RoomReply(s.Player.UserId, PropsLeft(s))));
        }
        return Human(replies);
    }

    public IReadOnlyList<RoomReply> Question(int userId, ReqQuestion request, DateTimeOffset now)
    {
        // Checks come first and Send last, so a request refused by the rules below leaves pool,
        // props and phase untouched.
        if (Check(userId, Phase.Picking, now, texts.NotYourTurn, seat => seat == Asker) is { } refused)
        {
            return refused;
        }
        var ids = request.QuestionIds.ToList();
        if (ids.Count == 0)
        {
            return Refuse(userId, ResponseCode.ROOM_QUESTION_SIZE0, texts.NoQuestion);
        }
        if (CheckProps(userId, request.Propids, phaseType: 1) is { } badProp)
        {
            return badProp;
        }
        var (props, empty) = Usable(Asker, request.Propids);
        // True only if the prop is held; a double send that was asked for with none in stock is
        // handled further down.
        var doubled = props.Contains(BattleProps.DoubleSend);
        if (ids.Distinct().Count() != ids.Count)
        {
            return Refuse(userId, ResponseCode.PARAMETER_ERROR, texts.SameQuestionTwice);
        }
        if (doubled && ids.Count < 2)
        {
            return Refuse(userId, ResponseCode.ROOM_QUESTION_PROP2_ERROR, texts.DoubleNeedsTwo);
        }
        // With 5 questions per round and 4 sent, one is left, so a double send is refused.
        if (doubled && Asker.ToSend(setup.Settings.Round) < 2)
        {
            return Refuse(userId, ResponseCode.PARAMETER_ERROR, texts.OnlyOneLeft);
        }
        // Two questions without the double-send prop are refused. Two with the prop named but out
        // of stock pass, because the player tried a valid move and is told about the empty prop
        // instead.
        if (ids.Count > 2 || (ids.Count == 2 && !doubled && !request.Propids.Contains(BattleProps.DoubleSend)))
        {
            return Refuse(userId, ResponseCode.PARAMETER_ERROR, texts.OneQuestion);
        }
        // A double send whose prop ran out sends the first question only.
        var sent = ids.Take(doubled ? 2 : 1).ToList();
        // Looked up in the questioner's own remaining pool, so a question already sent or never
        // dealt to them comes back as null.
        var questions = sent.Select(id => Asker.Pool.FirstOrDefault(q => q.Id == id)).ToList();
        if (questions.Any(q => q is null))
        {
            return Refuse(userId, ResponseCode.ROOM_NOT_EXIST_QUESTION, texts.QuestionNotInPool);
        }
        // Notices about empty props go ahead of the turn's own messages.
        return [.. empty.Select(p => PropEmpty(userId, p)), .. Send(questions!, props, now)];
    }

    /// <summary>
    /// Not every open question needs an answer: with two open, a request may answer one, and Judge
    /// treats the other as unanswered.
    /// </summary>
    public IReadOnlyList<RoomReply> Answer(int userId, ReqAnswer request, DateTimeOffset now)
    {
        if (Check(userId, Phase.Answering, now, texts.NotYourAnswer, seat => seat == Answerer) is { } refused)
        {
            return refused;
        }
        var answers = request.Answers;
        if (answers.Count == 0)
        {
            return Refuse(userId, ResponseCode.ROOM_ANSWER_SIZE0, roomTexts.NoAnswer);
        }
        // Must precede the option check, which looks up the open question for each answer and
        // would throw if there were none.
        if (answers.Any(a => open.All(q => q.Id != a.QuestionId)))
        {
            return Refuse(userId, ResponseCode.ROOM_NOT_EXIST_QUESTION, roomTexts.NotAsked);
        }
        // Keeps the dictionary built below from failing on a repeated key.
        if (answers.Select(a => a.QuestionId).Distinct().Count() != answers.Count)
        {
            return Refuse(userId, ResponseCode.PARAMETER_ERROR, texts.AnswerTwice);
        }
        // Options count from 1; 0 is kept for unanswered and so is refused as a choice.
        if (answers.Any(a => a.answer < 1 || a.answer > open.First(q => q.Id == a.QuestionId).Options.Count))
        {
            return Refuse(userId, ResponseCode.PARAMETER_ERROR, roomTexts.BadOption);
        }
        if (CheckProps(userId, request.Propids, phaseType: 2) is { } badProp)
        {
            return badProp;
        }
        var (props, empty) = Usable(Answerer, request.Propids);
        var chosen = answers.ToDictionary(a => a.QuestionId, a => a.answer);
        return [.. empty.Select(p => PropEmpty(userId, p)), .. Judge(chosen, props, now)];
    }

    public IReadOnlyList<RoomReply> Leave(int userId, DateTimeOffset now)
    {
        // Leaving twice, or after the end, does nothing, so a dropped connection cannot record a
        // second result.
        if (phase == Phase.Over || SeatOf(userId) is not { } seat || seat.Left)
        {
            return [];
        }
        seat.Left = true;
        var other = seats.First(s => s != seat);
        // Before the start, a result is made only if a human is already waiting on the other side;
        // that player then wins, as the points are level at 0.
        if (!started && (other.Player.Bot is not null || !other.Joined))
        {
            // Nobody ever played: the room closes without a result.
            End();
            return [];
        }
        return Finish(seat);
    }

    public IReadOnlyList<RoomReply> Tick(DateTimeOffset now)
    {
        // A bot moves only while its phase is still open. If the tick comes so late that the phase
        // has ended too, the time-out below is taken.
        if (botDue is { } due && now >= due && now < phaseDeadline)
        {
            // Cleared before the move, because the move can set it again: a bot's question to
            // another bot makes the second one due.
            botDue = null;
            return BotMove(now);
        }
        if (now < phaseDeadline)
        {
            return [];
        }
        // The phase is over, so a bot move still pending for it must not carry into the next one.
        botDue = null;
        switch (phase)
        {
            case Phase.WaitingForPlayers:
                // Whoever never came dropped out; with nobody in the room it just closes.
                var absent = seats.FirstOrDefault(s => !s.Joined);
                // Bots do not count, since they are joined from the start and would otherwise make
                // an empty room look occupied.
                var present = seats.Any(s => s.Joined && s.Player.Bot is null);
                if (absent is null || !present)
                {
                    End();
                    return [];
                }
                // Marked as left and treated as the leaver. With both at 0 points the one who came
                // wins under either way of deciding.
                absent.Left = true;
                return Finish(absent);
            case Phase.Intro:
                questioner = 0;
                return StartTurn(now);
            case Phase.Picking:
                // The questioner ran out of time: the server sends a question from their pool for them.
                return Send([Asker.Pool[random.Next(Asker.Pool.Count)]], [], now);
            case Phase.Answering:
                // No answers at all: each open question is judged as unanswered, and no props are
                // spent.
                return Judge(new Dictionary<int, int>(), [], now);
            case Phase.Feedback:
                // The end is reached when neither side has a question left to send, either by the
                // round's count or by an empty pool.
                if (seats.All(s => s.ToSend(setup.Settings.Round) == 0))
                {
                    return Finish(null);
                }
                // The turn passes only to a side that can still send. If the answerer has 0 left
                // and the questioner 1, the same questioner goes again.
                if (Answerer.ToSend(setup.Settings.Round) > 0)
                {
                    questioner = 1 - questioner;
                }
                return StartTurn(now);
            default:
                return [];
        }
    }

    /// <summary>
    /// Null means the request may go on; otherwise the list is the complete answer. The caller
    /// names the phase it needs and whose move it is.
    /// </summary>
    private IReadOnlyList<RoomReply>? Check(int userId, Phase wanted, DateTimeOffset now, string notYours, Func<Seat, bool> isTheirs)
    {
        if (SeatOf(userId) is not { } seat)
        {
            return Refuse(userId, ResponseCode.ROOM_ROOM_EXPIRED, roomTexts.NotYourRoom);
        }
        if (!started)
        {
            return Refuse(userId, ResponseCode.PARAMETER_ERROR, roomTexts.JoinFirst);
        }
        // Uses the same limit as Tick, so the tick made here is sure to time the phase out even if
        // the regular one has not come yet. Either player's late request can trigger it.
        if (phase == wanted && now >= phaseDeadline)
        {
            // Later than the countdown allows: the phase times out first, then the request is too late.
            return [.. Tick(now), .. Refuse(userId, ResponseCode.PARAMETER_ERROR, roomTexts.PhaseOver)];
        }
        return phase == wanted && isTheirs(seat) ? null : Refuse(userId, ResponseCode.PARAMETER_ERROR, notYours);
    }

    /// <summary>Unknown props and props of the other phase refuse the whole request.</summary>
    private List<RoomReply>? CheckProps(int userId, IEnumerable<int> propIds, int phaseType)
    {
        foreach (var id in propIds)
        {
            // Comes before the phase lookup, so only ids from 1 to Count are looked up.
            if (id < 1 || id > BattleProps.Count)
            {
                return Refuse(userId, ResponseCode.PARAMETER_ERROR, texts.UnknownProp);
            }
            if (BattleProps.PhaseOf(id) != phaseType)
            {
                return Refuse(userId, ResponseCode.PARAMETER_ERROR, Format(texts.WrongPhaseProp, PropName(id)));
            }
        }
        return null;
    }

    /// <summary>The props the seat holds (each once), and those it asked for but has none of.</summary>
    private static (List<int> Usable, List<int> Empty) Usable(Seat seat, IEnumerable<int> propIds)
    {
        // A prop named twice is spent once, so a single one in stock is enough for it.
        var asked = propIds.Distinct().ToList();
        return (asked.Where(p => seat.Props.GetValueOrDefault(p) > 0).ToList(), asked.Where(p => seat.Props.GetValueOrDefault(p) <= 0).ToList());
    }

    /// <summary>
    /// Takes each prop off the seat's own stock, and for humans off the records too. The props must
    /// come from Usable, which guarantees at least one of each.
    /// </summary>
    private void Spend(Seat seat, List<int> props)
    {
        foreach (var prop in props)
        {
            seat.Props[prop]--;
            if (seat.Player.Bot is null)
            {
                records.UseProp(seat.Player.UserId, prop);
            }
        }
    }

    private IReadOnlyList<RoomReply> StartTurn(DateTimeOffset now)
    {
        phase = Phase.Picking;
        open = [];
        // The grace is added to the deadline only; the players are told the plain number of
        // seconds.
        phaseDeadline = now + TimeSpan.FromSeconds(rules.QuestionSeconds) + rules.Grace;
        // If the bot's thinking time is longer than the phase, the time-out picks a question in
        // its place.
        if (Asker.Player.Bot is { } bot)
        {
            botDue = now + bot.Think(rules.BotPickDelay);
        }
        var switched = new ResMessage
        {
            Proto = (int)ProtoEnum.ResSwitchUser,
            ResSwitchUser = new ResSwitchUser { UserId = Asker.Player.UserId, QuestionSeconds = rules.QuestionSeconds },
        };
        return Human(ToBoth(_ => switched));
    }

    /// <summary>
    /// Opens the answering phase, for a player's choice, a bot's or the time-out's. The questions
    /// must be in the asker's pool and already checked.
    /// </summary>
    private List<RoomReply> Send(List<QuestionItem> questions, List<int> props, DateTimeOffset now)
    {
        Spend(Asker, props);
        foreach (var question in questions)
        {
            // A question sent once leaves the pool for good, so it cannot be asked again in this
            // battle.
            Asker.Pool.Remove(question);
        }
        Asker.Sent += questions.Count;
        // Bonus first, then halving, then the ten seconds off: 30 seconds with a bonus of 10 make
        // 40, halved 20, less ten 10. The halving drops fractions, so 15 becomes 7. The result is
        // never less than MinAnswerSeconds.
        var seconds = setup.Settings.AnswerSeconds + Answerer.BonusSeconds;
        // The bonus counts for one turn only.
        Answerer.BonusSeconds = 0;
        if (props.Contains(BattleProps.HalfTime))
        {
            seconds /= 2;
        }
        if (props.Contains(BattleProps.TakeTenSeconds))
        {
            seconds -= 10;
        }
        seconds = Math.Max(rules.MinAnswerSeconds, seconds);
        open = questions;
        phase = Phase.Answering;
        phaseDeadline = now + TimeSpan.FromSeconds(seconds) + rules.Grace;
        if (Answerer.Player.Bot is { } bot)
        {
            var think = bot.Think(rules.BotAnswerDelay);
            // A bot answers within four fifths of the time, at 16 of 20 seconds at the latest, so
            // shortened time does not make it miss the phase.
            var latest = TimeSpan.FromSeconds(seconds) * 0.8;
            botDue = now + (think < latest ? think : latest);
        }
        var mine = new ResMyQuestion { AnswerSeconds = seconds };
        // Only the questioner's copy carries the right answers.
        mine.Questions.AddRange(questions.Select(q => ToRoom(q, withAnswer: true)));
        mine.Propids = [.. props];
        var theirs = new ResEnemyQuestion { AnswerSeconds = seconds };
        theirs.Questions.AddRange(questions.Select(q => ToRoom(q, withAnswer: false)));
        theirs.Propids = [.. props];
        var replies = new List<RoomReply>
        {
            new(Asker.Player.UserId, new ResMessage { Proto = (int)ProtoEnum.ResMyQuestion, ResMyQuestion = mine }),
            new(Answerer.Player.UserId, new ResMessage { Proto = (int)ProtoEnum.ResEnemyQuestion, ResEnemyQuestion = theirs }),
        };
        replies.AddRange(Counters());
        // The stock is sent again only when it changed, and only to the one who used the props.
        if (props.Count > 0)
        {
            replies.Add(new RoomReply(Asker.Player.UserId, PropsLeft(Asker)));
        }
        return Human(replies);
    }

    /// <summary>
    /// Scores the open questions and starts the feedback pause. The dictionary maps question id to
    /// chosen option; a question missing from it is unanswered, which counts as a miss.
    /// </summary>
    private List<RoomReply> Judge(Dictionary<int, int> chosen, List<int> props, DateTimeOffset now)
    {
        Spend(Answerer, props);
        var settings = setup.Settings;
        var verdicts = new List<Answer>();
        var rightBonusUsed = false;
        // Both flags start as true when the prop was not played, so true means there is nothing
        // left to use.
        var skipUsed = !props.Contains(BattleProps.Skip);
        var deleteUsed = !props.Contains(BattleProps.DeleteWrong);
        QuestionItem? firstMiss = null;
        // A skip goes to an unanswered question first, else to the first wrong one.
        var skipped = skipUsed ? null : open.FirstOrDefault(q => !chosen.ContainsKey(q.Id)) ?? open.FirstOrDefault(q => chosen[q.Id] != q.Answer);
        foreach (var question in open)
        {
            var option = chosen.GetValueOrDefault(question.Id);
            var right = option == question.Answer;
            // The verdict is reported even for a skipped question, with 0 as the option when there
            // was no answer.
            verdicts.Add(new Answer { QuestionId = question.Id, answer = option, Correct = right });
            // A skipped question changes no points, errors or free mistakes, and brings no
            // explanation.
            if (question == skipped)
            {
                continue;
            }
            if (right)
            {
                Answerer.Right++;
                var points = 1;
                // The bonus props work on the first right answer only: two right answers with a
                // double score give 2 + 1 = 3 points.
                if (!rightBonusUsed && props.Contains(BattleProps.DoubleScore))
                {
                    points = 2;
                }
                if (!rightBonusUsed && props.Contains(BattleProps.Power))
                {
                    // Power takes a point from the questioner, who stays at 0 if there is none to
                    // take.
                    Asker.Points = Math.Max(0, Asker.Points - 1);
                }
                rightBonusUsed = rightBonusUsed || props.Contains(BattleProps.DoubleScore) || props.Contains(BattleProps.Power);
                Answerer.Points += points;
                continue;
            }
            // Set before the props and free mistakes that may forgive the miss, so a forgiven one
            // is still explained.
            firstMiss ??= question;
            // Tries once, on the first miss that was answered. One wrong option is struck at
            // random: with four options the chosen one is hit in one case of three.
            if (!deleteUsed && option != 0)
            {
                deleteUsed = true;
                var wrong = Enumerable.Range(1, question.Options.Count).Where(o => o != question.Answer).ToList();
                if (wrong[random.Next(wrong.Count)] == option)
                {
                    // The struck option was the one chosen: as if it had never been there.
                    continue;
                }
            }
            // Free mistakes cost no point and are not counted as errors. With a FreeAnswerCount of
            // 2, the third miss is the first to count.
            if (Answerer.FreeUsed < settings.FreeAnswerCount)
            {
                Answerer.FreeUsed++;
                continue;
            }
            Answerer.Errors++;
            Answerer.Points = Math.Max(0, Answerer.Points - 1);
        }
        // Kept on the seat until this player next has to answer, when Send uses it up.
        if (props.Contains(BattleProps.AddTenSeconds))
        {
            Answerer.BonusSeconds += 10;
        }
        phase = Phase.Feedback;
        phaseDeadline = now + (firstMiss is null ? rules.PauseAfterRight : rules.PauseAfterWrong);
        var mine = new ResMyAnswer();
        mine.Answers.AddRange(verdicts);
        mine.Propids = [.. props];
        var theirs = new ResEnemyAnswer();
        // The questioner gets separate Answer objects, so the two messages do not share any.
        theirs.Answers.AddRange(verdicts.Select(v => new Answer { QuestionId = v.QuestionId, answer = v.answer, Correct = v.Correct }));
        theirs.Propids = [.. props];
        var replies = new List<RoomReply>
        {
            new(Answerer.Player.UserId, new ResMessage { Proto = (int)ProtoEnum.ResMyAnswer, ResMyAnswer = mine }),
            new(Asker.Player.UserId, new ResMessage { Proto = (int)ProtoEnum.ResEnemyAnswer, ResEnemyAnswer = theirs }),
        };
        replies.AddRange(Counters());
        if (props.Count > 0)
        {
            replies.Add(new RoomReply(Answerer.Player.UserId, PropsLeft(Answerer)));
        }
        if (firstMiss is not null)
        {
            // The right option counts from 1 while the letters and options count from 0, hence the
            // minus one.
            var text = Format(texts.Explain, Letters[firstMiss.Answer - 1], firstMiss.Options[firstMiss.Answer - 1], firstMiss.Explanation);
            replies.Add(new RoomReply(Answerer.Player.UserId, RoomMessages.Explain(firstMiss.Id, text)));
        }
        return Human(replies);
    }

    /// <summary>
    /// Makes the bot's move as an ordinary request through Question or Answer, so it passes the
    /// same checks as a player's. Tick calls it only before the phase deadline, so the request is
    /// not turned away as late.
    /// </summary>
    private IReadOnlyList<RoomReply> BotMove(DateTimeOffset now)
    {
        if (phase == Phase.Picking && Asker.Player.Bot is { } asker)
        {
            var (questions, props) = asker.Pick(Asker.Pool, Asker.ToSend(setup.Settings.Round), Asker.Props);
            var request = new ReqQuestion();
            request.QuestionIds = [.. questions];
            request.Propids = [.. props];
            return Question(Asker.Player.UserId, request, now);
        }
        if (phase == Phase.Answering && Answerer.Player.Bot is { } answerer)
        {
            var (answers, props) = answerer.Answer(open, Answerer.Props);
            var request = new ReqAnswer();
            request.Answers.AddRange(answers.Select(a => new Answer { QuestionId = a.QuestionId, answer = a.Option }));
            request.Propids = [.. props];
            return Answer(Answerer.Player.UserId, request, now);
        }
        return [];
    }

    /// <summary>Ends the battle, records it and tells whoever is still there.</summary>
    private IReadOnlyList<RoomReply> Finish(Seat? leaver)
    {
        // Done first, so the battle counts as over before anything is recorded; a later Leave or
        // Tick then has no effect.
        End();
        var (first, second) = (seats[0], seats[1]);
        Seat? winner;
        // The one who stayed wins if dropping out loses, or if the points are level. Under another
        // result type the points decide: a player who leaves at 5 to 3 still wins. Level points
        // without a leaver go to the side with fewer errors, then to a draw.
        if (leaver is not null && (setup.Settings.ResultType == BattleResultType.DropOutLoses || first.Points == second.Points))
        {
            winner = leaver == first ? second : first;
        }
        else if (first.Points != second.Points)
        {
            winner = first.Points > second.Points ? first : second;
        }
        else if (first.Errors != second.Errors)
        {
            winner = first.Errors < second.Errors ? first : second;
        }
        else
        {
            winner = null;
        }
        var results = seats.Select(s =>
        {
            var result = winner is null ? GameResult.Draw : winner == s ? GameResult.Won : GameResult.Lost;
            // Right answers are paid to the loser too. For example, 4 right answers at 2 coins
            // each and a win bonus of 20 make 28; the switch is worked out before the sum.
            var coins = s.Right * rules.CoinsPerRight + result switch { GameResult.Won => rules.WinBonus, GameResult.Draw => rules.DrawBonus, _ => 0 };
            return new BattleSideResult(s.Player.UserId, result, s.Points, s.Right, s.Errors, coins);
        }).ToArray();
        records.Record(new BattleOutcome(results[0], results[1], leaver?.Player.UserId));
        var replies = new List<RoomReply>();
        for (var i = 0; i < 2; i++)
        {
            // Someone who left or never came is in the recorded result but gets no message.
            if (seats[i].Left || !seats[i].Joined)
            {
                continue;
            }
            var reason = Reason(seats[i], seats[1 - i], results[i], leaver);
            replies.Add(new RoomReply(seats[i].Player.UserId, RoomMessages.GameOver(results[i].Result, reason)));
        }
        return Human(replies);
    }

    /// <summary>
    /// Builds the closing text for a player who is still there, so a leaver can only be the
    /// opponent.
    /// </summary>
    private string Reason(Seat me, Seat other, BattleSideResult mine, Seat? leaver)
    {
        var name = other.Player.Nickname;
        string verdict;
        // Has to match the condition in Finish that gives the win to the one who stayed, or the
        // text would contradict the result.
        if (leaver == other && (setup.Settings.ResultType == BattleResultType.DropOutLoses || me.Points == other.Points))
        {
            verdict = Format(texts.OpponentLeftWin, name);
        }
        else
        {
            // The opponent left but the points decided: the note about leaving goes in front of
            // the usual verdict.
            var prefix = leaver == other ? Format(texts.OpponentLeft, name) : "";
            verdict = prefix + (mine.Result switch
            {
                GameResult.Draw => Format(texts.Draw, me.Points),
                GameResult.Won when me.Points == other.Points => Format(texts.WinFewerErrors, me.Points, name),
                GameResult.Lost when me.Points == other.Points => Format(texts.LoseFewerErrors, me.Points, name),
                GameResult.Won => Format(texts.Win, me.Points, name, other.Points),
                _ => Format(texts.Lose, me.Points, name, other.Points),
            });
        }
        // As in a race, a side that earned nothing is not told it got 0 coins.
        return mine.Coins > 0 ? verdict + "\n" + Format(texts.Coins, mine.Coins) : verdict;
    }

    private void End()
    {
        phase = Phase.Over;
        // No deadline is left, so a caller that waits for Deadline is not woken for a finished
        // battle.
        phaseDeadline = DateTimeOffset.MaxValue;
        botDue = null;
    }

    /// <summary>
    /// Each player gets both counters with their own first, so the two messages differ in order.
    /// </summary>
    private IEnumerable<RoomReply> Counters() => seats.Select((s, i) =>
    {
        var body = new NotifyQuestionLeft();
        body.QuestionLefts.Add(s.Counter(setup.Settings.Round));
        body.QuestionLefts.Add(seats[1 - i].Counter(setup.Settings.Round));
        return new RoomReply(s.Player.UserId, new ResMessage { Proto = (int)ProtoEnum.NotifyQuestionLeft, NotifyQuestionLeft = body });
    });

    private ResMessage PropsLeft(Seat seat)
    {
        var body = new NotifyPropLeft();
        // Lists every prop from 1 to Count, with 0 for those the seat does not hold, so the
        // message gives the full stock and not just changes.
        body.UserProps.AddRange(Enumerable.Range(1, BattleProps.Count).Select(id => new UserProp { PropId = id, Count = seat.Props.GetValueOrDefault(id), Type = BattleProps.PhaseOf(id) }));
        return new ResMessage { Proto = (int)ProtoEnum.NotifyPropLeft, NotifyPropLeft = body };
    }

    private RoomReply PropEmpty(int userId, int propId) =>
        new(userId, RoomMessages.Error(ResponseCode.ROOM_NOT_ENOUGH_PROP, Format(texts.PropEmpty, PropName(propId))));

    /// <summary>
    /// A prop missing from the content's list is named by its number, so a text can still be
    /// formed.
    /// </summary>
    private string PropName(int id) => propList.FirstOrDefault(p => p.Id == id)?.Name ?? id.ToString(CultureInfo.InvariantCulture);

    private static Question ToRoom(QuestionItem item, bool withAnswer)
    {
        var question = new Question { QuestionId = item.Id, MengbaoId = item.PetId, Level = item.Level, Title = item.Title };
        question.Options.AddRange(item.Options);
        // Without this the answer field is left unset, which keeps it out of the answerer's
        // message.
        if (withAnswer)
        {
            question.Answer = item.Answer;
        }
        return question;
    }

    /// <summary>
    /// Null for anyone who is not one of the two players; callers use that to refuse strangers.
    /// </summary>
    private Seat? SeatOf(int userId) => seats.FirstOrDefault(s => s.Player.UserId == userId);

    private IEnumerable<RoomReply> ToBoth(Func<Seat, ResMessage> message) => seats.Select(s => new RoomReply(s.Player.UserId, message(s)));

    /// <summary>Bots have no connection: what is meant for them is dropped.</summary>
    private List<RoomReply> Human(IEnumerable<RoomReply> replies) =>
        replies.Where(r => SeatOf(r.UserId)?.Player.Bot is null).ToList();

    private static List<RoomReply> Refuse(int userId, ResponseCode code, string message) => [new RoomReply(userId, RoomMessages.Error(code, message))];

    /// <summary>
    /// The invariant culture keeps numbers in the texts the same whatever the server's locale.
    /// </summary>
    private static string Format(string text, params object[] values) => string.Format(CultureInfo.InvariantCulture, text, values);

    /// <summary>
    /// One side's changing state. The pool and props are copies, so sending a question or spending
    /// a prop does not alter the setup's player.
    /// </summary>
    private sealed class Seat(BattlePlayer player)
    {
        public BattlePlayer Player { get; } = player;
        public List<QuestionItem> Pool { get; } = [.. player.Pool];
        public Dictionary<int, int> Props { get; } = player.Props.ToDictionary(p => p.Key, p => p.Value);
        public bool Joined { get; set; }
        public bool Left { get; set; }
        /// <summary>
        /// Questions sent so far, including those the server picked on a time-out.
        /// </summary>
        public int Sent { get; set; }
        public int Right { get; set; }
        /// <summary>
        /// Misses that cost a point or would have at 0 points; free, struck and skipped ones are
        /// left out. Decides a battle with level points.
        /// </summary>
        public int Errors { get; set; }
        public int FreeUsed { get; set; }
        public int Points { get; set; }
        public int BonusSeconds { get; set; }

        /// <summary>
        /// Limited by the round and by the pool: with a round of 5, 3 sent and 1 question in the
        /// pool, it is 1.
        /// </summary>
        public int ToSend(int round) => Math.Min(round - Sent, Pool.Count);

        /// <summary>
        /// QuestionTimes is the number sent, not the number left; the total goes along in AllTimes.
        /// </summary>
        public QuestionLeft Counter(int round) => new() { UserId = Player.UserId, AllTimes = round, QuestionTimes = Sent, ErrorTimes = Errors };
    }
}
