/*
 * Binds the shared game connection to the responder's message type, supplying only the step that
 * writes the server time into a message.
 */
using System.Net.Sockets;
using Mengbao.Server.Room;
using ResponderProto;

namespace Mengbao.Server.Responder;

/// <summary>One client connection to the responder server.</summary>
public sealed class ResponderConnection(TcpClient client, TimeProvider clock) : GameConnection<ResMessage>(client, clock)
{
    protected override void Stamp(ResMessage message, long serverTime) => message.ServerTime = serverTime;
}
