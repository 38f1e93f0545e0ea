namespace Mengbao.Server.Room;

/// <summary>
/// The prop ids and what each does in a battle. Question-phase props (the questioner's): 4 takes ten
/// seconds from the answer time, 7 sends two questions at once, 8 halves the answer time. Answer-phase
/// props (the answerer's), each for one question of the turn: 1 doubles the points of a right answer,
/// 2 strikes one wrong option (a wrong answer that falls on it does not count), 3 gives ten more
/// seconds in the player's next answer phase, 5 makes a right answer also take a point from the
/// questioner, 6 lets one question go unanswered without cost.
/// </summary>
public static class BattleProps
{
    public const int DoubleScore = 1;
    public const int DeleteWrong = 2;
    public const int AddTenSeconds = 3;
    public const int TakeTenSeconds = 4;
    public const int Power = 5;
    public const int Skip = 6;
    public const int DoubleSend = 7;
    public const int HalfTime = 8;

    public const int Count = 8;

    /// <summary>1: used when sending questions; 2: used when answering.</summary>
    public static int PhaseOf(int propId) => propId is TakeTenSeconds or DoubleSend or HalfTime ? 1 : 2;
}
