namespace Mengbao.Client.Core;

/// <summary>The kind of the current battle: a capture (<see cref="Single"/>) or against another player.</summary>
public enum BattleType
{
    Single = 0,
    Battle = 1,
}
