namespace Mengbao.Engine.Automation;

/// <summary>
/// What the program running a script supplies to the driver: screenshots (the backend), bus event
/// counts and request state (the client), quitting (the program), a log, and the folder that relative
/// file names in the script are taken from. Missing hooks make the steps that need them fail with a reason.
/// </summary>
public sealed class AutomationHooks
{
    /// <summary>Writes the last drawn frame as a PNG to the given path; returns null, or why it could not.</summary>
    public Func<string, string?>? Screenshot { get; init; }

    /// <summary>How often the bus event of this name has been raised so far; null for a name the client does not know.</summary>
    public Func<string, int?>? EventCount { get; init; }

    /// <summary>True when no request is in flight (wait-idle also waits for tweens).</summary>
    public Func<bool>? IsNetworkIdle { get; init; }

    /// <summary>Ends the program (the quit step).</summary>
    public Action? Quit { get; init; }

    /// <summary>Receives a line for every step begun and every failure.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>Where relative FILE names of screenshot and dump-tree go.</summary>
    public string BaseDirectory { get; init; } = Environment.CurrentDirectory;
}
