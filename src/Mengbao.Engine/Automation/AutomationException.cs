namespace Mengbao.Engine.Automation;

/// <summary>A script that cannot be read, or a step that failed; the message says which line and why.</summary>
public sealed class AutomationException : Exception
{
    public AutomationException(int line, string reason) : base($"line {line}: {reason}")
    {
        Line = line;
        Reason = reason;
    }

    public AutomationException() { }

    public AutomationException(string message) : base(message) { }

    public AutomationException(string message, Exception inner) : base(message, inner) { }

    /// <summary>The script line (1-based), 0 when not known.</summary>
    public int Line { get; }

    public string Reason { get; } = "";
}
