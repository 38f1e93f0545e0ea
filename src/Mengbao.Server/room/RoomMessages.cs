/*
 * Wraps plain values in ResMessage envelopes, where the Proto number tells the client which body
 * field to read, so the number and the filled field must change together. The builders hold no
 * state and return a new envelope on each call. They leave ServerTime unset, because
 * RoomConnection.Stamp writes it into the message.
 */
using Mengbao.Protocol.Http;
using RoomProto;

namespace Mengbao.Server.Room;

/// <summary>Builds the room's reply and push envelopes: the kind in "proto", its body in the matching field.</summary>
public static class RoomMessages
{
    public static ResMessage Error(ResponseCode code, string message) =>
        new() { Proto = (int)ProtoEnum.ResError, ResError = new ResError { Code = (int)code, Message = message } };

    /// <summary>
    /// The id and time come back as the client sent them; RoomServer passes 0 for both when the
    /// request has no body.
    /// </summary>
    public static ResMessage HeartBeat(int id, long time) =>
        new() { Proto = (int)ProtoEnum.ResHeartBeat, ResHeartBeat = new ResHeartBeat { Id = id, Time = time } };

    /// <summary>
    /// The time goes out as Unix milliseconds, so one second after the epoch is 1000.
    /// </summary>
    public static ResMessage Joined(DateTimeOffset now) =>
        new() { Proto = (int)ProtoEnum.ResJoinRoom, ResJoinRoom = new ResJoinRoom { Time = now.ToUnixTimeMilliseconds() } };

    public static ResMessage Started(DateTimeOffset now) =>
        new() { Proto = (int)ProtoEnum.ResStartGame, ResStartGame = new ResStartGame { Time = now.ToUnixTimeMilliseconds() } };

    public static ResMessage EnemyQuestion(Question question, int answerSeconds)
    {
        var body = new ResEnemyQuestion { AnswerSeconds = answerSeconds };
        // Questions is a list, but each push carries exactly one entry.
        body.Questions.Add(question);
        return new() { Proto = (int)ProtoEnum.ResEnemyQuestion, ResEnemyQuestion = body };
    }

    public static ResMessage MyAnswer(Answer verdict)
    {
        var body = new ResMyAnswer();
        body.Answers.Add(verdict);
        return new() { Proto = (int)ProtoEnum.ResMyAnswer, ResMyAnswer = body };
    }

    /// <summary>
    /// All four counts are plain ints, so swapped arguments still compile; keep the order all,
    /// asked, wrong, right.
    /// </summary>
    public static ResMessage CaptureCounters(int all, int asked, int wrong, int right) => new()
    {
        Proto = (int)ProtoEnum.NotifyCaptureLeft,
        NotifyCaptureLeftTimes = new NotifyCaptureLeftTime { AllTimes = all, QuestionTimes = asked, ErrorTimes = wrong, CorrectTimes = right },
    };

    public static ResMessage Explain(int questionId, string text) =>
        new() { Proto = (int)ProtoEnum.NotifyAnswerExplain, NotifyAnswerExplain = new NotifyAnswerExplain { QuestionId = questionId, Text = text } };

    public static ResMessage GameOver(GameResult result, string reason) =>
        new() { Proto = (int)ProtoEnum.ResGameOver, ResGameOver = new ResGameOver { Result = (int)result, Reason = reason } };
}
