namespace Mengbao.Server.Responder;

/// <summary>
/// One side of a race. <see cref="Face"/> is the player whose card and score stand for the side and who
/// operates it: only the face answers, uses props and turns the replay pages. <see cref="Players"/> are
/// the side's people who connect (the face first, then a teammate); a bot side has none.
/// </summary>
public sealed record RaceSide(int Face, IReadOnlyList<int> Players, bool IsBot)
{
    public static RaceSide Bot(int botId) => new(botId, [], true);
}
