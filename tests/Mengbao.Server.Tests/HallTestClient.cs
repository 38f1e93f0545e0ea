using HallProto;

namespace Mengbao.Server.Tests;

/// <summary>A raw hall connection.</summary>
internal sealed class HallTestClient : FrameTestClient<HallTestClient, ReqMessage, ResMessage>
{
    public Task SendJoin(string token) =>
        Send(new ReqMessage { Proto = (int)ProtoEnum.ReqJoin, ReqJoin = new ReqJoin { Token = token } });

    /// <summary>Skips pushes until a message of <paramref name="kind"/> arrives.</summary>
    public async Task<ResMessage> ReceiveKind(ProtoEnum kind)
    {
        while (true)
        {
            var message = await Receive();
            if (message.Proto == (int)kind)
            {
                return message;
            }
        }
    }
}
