/*
 * Sends responder requests as ReqMessage frames and reads ResMessage replies through the inherited
 * Receive. Each request sets Proto to its ProtoEnum number, and those with a body also fill the
 * property of the same name. A message that ReceiveKind skips is dropped, so a test cannot ask for
 * it afterwards.
 */
using ResponderProto;

namespace Mengbao.Server.Tests;

/// <summary>A raw responder connection.</summary>
internal sealed class ResponderTestClient : FrameTestClient<ResponderTestClient, ReqMessage, ResMessage>
{
    public Task Send(ProtoEnum kind) => Send(kind switch
    {
        ProtoEnum.ReqReplayPre => new ReqMessage { Proto = (int)kind, ReqReplayPre = new ReqReplayPre() },
        ProtoEnum.ReqReplayNext => new ReqMessage { Proto = (int)kind, ReqReplayNext = new ReqReplayNext() },
        ProtoEnum.ReqGameOver => new ReqMessage { Proto = (int)kind, ReqGameOver = new ReqGameOver() },
        _ => new ReqMessage { Proto = (int)kind },
    });

    public Task SendJoin(string? token, string? raceId) =>
        Send(new ReqMessage { Proto = (int)ProtoEnum.ReqJoinResponder, ReqJoinResponder = new ReqJoinResponder { Token = token!, ResponderId = raceId! } });

    public Task SendAnswer(int questionId, int option) =>
        Send(new ReqMessage { Proto = (int)ProtoEnum.ReqAnswer, ReqAnswer = new ReqAnswer { Answer = new Answer { QuestionId = questionId, answer = option } } });

    /// <summary>Skips other messages until one of <paramref name="kind"/> arrives.</summary>
    public async Task<ResMessage> ReceiveKind(ProtoEnum kind, double seconds = 15)
    {
        // One deadline covers the whole wait, not each message: if other kinds use up 6 of 15
        // seconds, the next Receive gets 9.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var message = await Receive(Math.Max(0.1, (until - DateTime.UtcNow).TotalSeconds));
            if (message.Proto == (int)kind)
            {
                return message;
            }
        }
    }

    /// <summary>The next message, which must be a ResError with <paramref name="code"/>.</summary>
    public async Task<ResError> ExpectError(int code)
    {
        var message = await Receive();
        // The failure text is built even when the check passes, hence the null-tolerant reads of
        // ResError for other kinds of message.
        Assert.True(message.Proto == (int)ProtoEnum.ResError && message.ResError.Code == code, $"expected error {code}, got {(ProtoEnum)message.Proto} {message.ResError?.Code} {message.ResError?.Message}");
        return message.ResError!;
    }
}
