/*
 * Sends battle-room requests as ReqMessage frames and checks the replies. Expect takes exactly one
 * message and fails if it is of another kind, so a test must name the replies in the order they
 * arrive. ExpectError builds on Expect and then compares the code.
 */
using RoomProto;

namespace Mengbao.Server.Tests;

/// <summary>A raw battle-room connection.</summary>
internal sealed class RoomTestClient : FrameTestClient<RoomTestClient, ReqMessage, ResMessage>
{
    public Task SendJoin(string? token, string? roomId) =>
        Send(new ReqMessage { Proto = (int)ProtoEnum.ReqJoinRoom, ReqJoinRoom = new ReqJoinRoom { Token = token!, RoomId = roomId! } });

    public Task SendQuestion(int[] questionIds, params int[] propIds) =>
        Send(new ReqMessage { Proto = (int)ProtoEnum.ReqQuestion, ReqQuestion = new ReqQuestion { QuestionIds = questionIds, Propids = propIds } });

    /// <summary>
    /// Answers without props go out with an empty prop list, through the overload below.
    /// </summary>
    public Task SendAnswer(params (int QuestionId, int Option)[] answers) => SendAnswer(answers, []);

    public Task SendAnswer((int QuestionId, int Option)[] answers, int[] propIds)
    {
        var body = new ReqAnswer { Propids = propIds };
        body.Answers.AddRange(answers.Select(a => new Answer { QuestionId = a.QuestionId, answer = a.Option }));
        return Send(new ReqMessage { Proto = (int)ProtoEnum.ReqAnswer, ReqAnswer = body });
    }

    /// <summary>The next message, which must be of <paramref name="kind"/>.</summary>
    public async Task<ResMessage> Expect(ProtoEnum kind, double seconds = 5)
    {
        var message = await Receive(seconds);
        // If an error arrives instead of the expected kind, its text is shown; for other kinds
        // that part stays blank.
        Assert.True(message.Proto == (int)kind, $"expected {kind}, got {(ProtoEnum)message.Proto} {message.ResError?.Message}");
        return message;
    }

    /// <summary>The next message, which must be a ResError with <paramref name="code"/>.</summary>
    public async Task<ResError> ExpectError(int code)
    {
        // Expect rejects other kinds first, so the code is read only from a ResError message.
        var error = (await Expect(ProtoEnum.ResError)).ResError;
        Assert.True(error.Code == code, $"expected error {code}, got {error.Code} {error.Message}");
        return error;
    }
}
