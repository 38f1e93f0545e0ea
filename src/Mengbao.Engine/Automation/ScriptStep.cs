namespace Mengbao.Engine.Automation;

/// <summary>
/// One parsed line of a script: its line number, what to do, the path, event name, key or file it
/// names (<see cref="Argument"/>), the text to type, and the time limit or sleep in seconds.
/// </summary>
public sealed record ScriptStep(int Line, StepKind Kind, string Argument = "", string Text = "", float Seconds = 0f)
{
    public override string ToString() => $"line {Line}: {Kind}{(Argument.Length > 0 ? " " + Argument : "")}";
}
