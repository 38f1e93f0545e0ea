using System.Net.Sockets;
using Mengbao.Server.Hall;
using RoomProto;

namespace Mengbao.Server.Tests;

/// <summary>A raw battle-room connection that speaks the frame directly.</summary>
internal sealed class RoomTestClient : IDisposable
{
    private readonly TcpClient client = new();

    private RoomTestClient() { }

    public NetworkStream Stream => client.GetStream();

    public static async Task<RoomTestClient> ConnectAsync(int port)
    {
        var room = new RoomTestClient();
        await room.client.ConnectAsync(System.Net.IPAddress.Loopback, port);
        return room;
    }

    public Task Send(ReqMessage message) => Stream.WriteAsync(FrameCodec.Encode(message)).AsTask();

    public Task SendJoin(string? token, string? roomId) =>
        Send(new ReqMessage { Proto = (int)ProtoEnum.ReqJoinRoom, ReqJoinRoom = new ReqJoinRoom { Token = token!, RoomId = roomId! } });

    public Task SendQuestion(int[] questionIds, params int[] propIds) =>
        Send(new ReqMessage { Proto = (int)ProtoEnum.ReqQuestion, ReqQuestion = new ReqQuestion { QuestionIds = questionIds, Propids = propIds } });

    public Task SendAnswer(params (int QuestionId, int Option)[] answers) => SendAnswer(answers, []);

    public Task SendAnswer((int QuestionId, int Option)[] answers, int[] propIds)
    {
        var body = new ReqAnswer { Propids = propIds };
        body.Answers.AddRange(answers.Select(a => new Answer { QuestionId = a.QuestionId, answer = a.Option }));
        return Send(new ReqMessage { Proto = (int)ProtoEnum.ReqAnswer, ReqAnswer = body });
    }

    /// <summary>The next message from the server; fails the test after <paramref name="seconds"/> of silence.</summary>
    public async Task<ResMessage> Receive(double seconds = 5)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var body = await FrameCodec.ReadAsync(Stream, timeout.Token);
        Assert.NotNull(body);
        return FrameCodec.Decode<ResMessage>(body);
    }

    /// <summary>The next message, which must be of <paramref name="kind"/>.</summary>
    public async Task<ResMessage> Expect(ProtoEnum kind, double seconds = 5)
    {
        var message = await Receive(seconds);
        Assert.True(message.Proto == (int)kind, $"expected {kind}, got {(ProtoEnum)message.Proto} {message.ResError?.Message}");
        return message;
    }

    /// <summary>The next message, which must be a ResError with <paramref name="code"/>.</summary>
    public async Task<ResError> ExpectError(int code)
    {
        var error = (await Expect(ProtoEnum.ResError)).ResError;
        Assert.True(error.Code == code, $"expected error {code}, got {error.Code} {error.Message}");
        return error;
    }

    /// <summary>True when the server closed the connection within <paramref name="seconds"/>.</summary>
    public async Task<bool> ClosedByServer(double seconds = 5)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var buffer = new byte[256];
        try
        {
            while (true)
            {
                if (await Stream.ReadAsync(buffer, timeout.Token) == 0)
                {
                    return true;
                }
            }
        }
        catch (IOException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    public void Dispose() => client.Dispose();
}
