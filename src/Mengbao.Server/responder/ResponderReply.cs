using ResponderProto;

namespace Mengbao.Server.Responder;

/// <summary>One message a race sends to one of its players.</summary>
public sealed record ResponderReply(int UserId, ResMessage Message);
