/*
 * Wraps one payload per call in a ResMessage, setting Proto to the number of the kind and filling
 * the one body field that belongs to it. The two must stay in step: a method that sets one kind
 * and fills another body would send a number that does not match its content. The methods keep no
 * state and can be called in any order; times and flags come from the caller, so the same
 * arguments give the same content. ResponderServer builds its error and heartbeat answers here.
 */
using Mengbao.Protocol.Http;
using ResponderProto;

namespace Mengbao.Server.Responder;

/// <summary>Builds the responder server's reply and push envelopes: the kind in "proto", its body in the matching field.</summary>
public static class ResponderMessages
{
    public static ResMessage Error(ResponseCode code, string message) =>
        new() { Proto = (int)ProtoEnum.ResError, ResError = new ResError { Code = (int)code, Message = message } };

    /// <summary>
    /// Puts the given id and time into the reply unchanged; the server passes those of the request,
    /// or 0 for both when the request has no body.
    /// </summary>
    public static ResMessage HeartBeat(int id, long time) =>
        new() { Proto = (int)ProtoEnum.ResHeartBeat, ResHeartBeat = new ResHeartBeat { Id = id, Time = time } };

    /// <summary>
    /// The time goes out as Unix milliseconds in UTC, whatever offset the given value has: one
    /// second after the epoch is 1000.
    /// </summary>
    public static ResMessage Joined(DateTimeOffset now) =>
        new() { Proto = (int)ProtoEnum.ResJoinResponder, ResJoinResponder = new ResJoinResponder { Time = now.ToUnixTimeMilliseconds() } };

    public static ResMessage Started(DateTimeOffset now) =>
        new() { Proto = (int)ProtoEnum.ResStartGame, ResStartGame = new ResStartGame { Time = now.ToUnixTimeMilliseconds() } };

    /// <summary>
    /// The flag open becomes EnableAnswer, so one question can be sent both for reading only and
    /// for answering.
    /// </summary>
    public static ResMessage Question(Question question, int seconds, bool open) => new()
    {
        Proto = (int)ProtoEnum.ResEnemyQuestion,
        ResEnemyQuestion = new ResEnemyQuestion { Question = question, AnswerSeconds = seconds, EnableAnswer = open },
    };

    public static ResMessage MyAnswer(Answer answer) =>
        new() { Proto = (int)ProtoEnum.ResMyAnswer, ResMyAnswer = new ResMyAnswer { Answer = answer } };

    public static ResMessage EnemyAnswer(Answer answer) =>
        new() { Proto = (int)ProtoEnum.ResEnemyAnswer, ResEnemyAnswer = new ResEnemyAnswer { Answer = answer } };

    public static ResMessage Prop(Answer answer) =>
        new() { Proto = (int)ProtoEnum.ResProp, ResProp = new ResProp { Answer = answer } };

    /// <summary>
    /// The kind carries the whole meaning here; the body is empty but still set, as in the other
    /// envelopes.
    /// </summary>
    public static ResMessage ReplayPre() => new() { Proto = (int)ProtoEnum.ResReplayPre, ResReplayPre = new ResReplayPre() };

    public static ResMessage ReplayNext() => new() { Proto = (int)ProtoEnum.ResReplayNext, ResReplayNext = new ResReplayNext() };

    public static ResMessage ReplayQuestion(Question question, bool hasPre, bool hasNext) => new()
    {
        Proto = (int)ProtoEnum.ResReplayQuestion,
        ResReplayQuestion = new ResReplayQuestion { Question = question, HasPre = hasPre, HasNext = hasNext },
    };

    public static ResMessage GameOver() => new() { Proto = (int)ProtoEnum.ResGameOver, ResGameOver = new ResGameOver() };

    public static ResMessage Counters(IEnumerable<QuestionLeft> lefts)
    {
        // The counters are copied into the body at once, so a lazy sequence is run here and not
        // when the message is sent.
        var body = new NotifyQuestionLeft();
        body.QuestionLefts.AddRange(lefts);
        return new() { Proto = (int)ProtoEnum.NotifyQuestionLeft, NotifyQuestionLeft = body };
    }

    public static ResMessage PropLeft(IEnumerable<UserProp> props, bool enable, bool answering)
    {
        var body = new NotifyPropLeft { Enable = enable, enableAnswer = answering };
        body.UserProps.AddRange(props);
        return new() { Proto = (int)ProtoEnum.NotifyPropLeft, NotifyPropLeft = body };
    }

    public static ResMessage Score(int userId, int score) =>
        new() { Proto = (int)ProtoEnum.NotifyUserScore, NotifyUserScore = new NotifyUserScore { UserId = userId, Score = score } };

    public static ResMessage Result(int result, string reason) =>
        new() { Proto = (int)ProtoEnum.NotifyGameResult, NotifyGameResult = new NotifyGameResult { Result = result, Reason = reason } };

    /// <summary>
    /// Same three fields as ReplayQuestion, but under the NotifyReplay kind and body; the two are
    /// not interchangeable.
    /// </summary>
    public static ResMessage Replay(Question question, bool hasPre, bool hasNext) => new()
    {
        Proto = (int)ProtoEnum.NotifyReplay,
        NotifyReplay = new NotifyReplay { Question = question, HasPre = hasPre, HasNext = hasNext },
    };
}
