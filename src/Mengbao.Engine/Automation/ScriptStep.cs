namespace Mengbao.Engine.Automation;

/// <summary>
/// One parsed line of a script: its line number, what to do, the path, event name, key or file it
/// names (<see cref="Argument"/>), the text to type, the time limit or sleep in seconds, and the wheel
/// notches (x) or the drag's distance in canvas units (x right, y down) in <see cref="Amount"/>. A loop's
/// head and its end name each other's position in the script by <see cref="Jump"/>.
/// </summary>
public sealed record ScriptStep(int Line, StepKind Kind, string Argument = "", string Text = "", float Seconds = 0f, int Jump = -1,
    System.Numerics.Vector2 Amount = default)
{
    public override string ToString() => $"line {Line}: {Kind}{(Argument.Length > 0 ? " " + Argument : "")}";
}
