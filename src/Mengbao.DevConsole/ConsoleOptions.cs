namespace Mengbao.DevConsole;

/// <summary>What the command line asked of one run of the console.</summary>
internal sealed record ConsoleOptions
{
    public FileInfo? ConfigFile { get; init; }

    public FileInfo? HttpConfigFile { get; init; }

    /// <summary>Commands to run instead of reading them from the terminal.</summary>
    public FileInfo? ScriptFile { get; init; }

    /// <summary>The data folder whose device id a visitor login uses.</summary>
    public string Profile { get; init; } = "devconsole";

    public bool Heartbeats { get; init; } = true;

    public bool ShowSecrets { get; init; }

    /// <summary>A file for the client's own log lines (off when null).</summary>
    public FileInfo? LogFile { get; init; }
}
