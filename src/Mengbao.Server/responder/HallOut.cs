namespace Mengbao.Server.Responder;

/// <summary>One hall message the lobby sends to one player.</summary>
public sealed record HallOut(int UserId, HallProto.ResMessage Message);
