namespace Mengbao.Client.Core;

/// <summary>Which side of the battle screen a player panel shows.</summary>
public enum PlayerType
{
    Left = 0,
    Right = 1,
}
