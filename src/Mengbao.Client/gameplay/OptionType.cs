namespace Mengbao.Client.Gameplay;

/// <summary>The position of an answer option in its question: A is the first. On the wire the option is this value + 1.</summary>
public enum OptionType
{
    A = 0,
    B = 1,
    C = 2,
    D = 3,
}
