namespace Mengbao.Desktop;

/// <summary>What the command line asked for. Immutable.</summary>
public sealed record DesktopOptions
{
    /// <summary>The player profile (own data folder and login); null for the default profile.</summary>
    public string? Profile { get; init; }

    /// <summary>A file that replaces the packaged "Config" for this run.</summary>
    public FileInfo? ConfigFile { get; init; }

    /// <summary>A file that replaces the packaged "HttpConfig" for this run.</summary>
    public FileInfo? HttpConfigFile { get; init; }

    /// <summary>An automation script to run after start-up; the exit code is its result.</summary>
    public FileInfo? ScriptFile { get; init; }

    /// <summary>A WAV file voice chat hears instead of the microphone; null for the microphone.</summary>
    public FileInfo? VoiceIn { get; init; }

    /// <summary>A WAV file voice chat plays into (written at quit) instead of the speaker; null for the speaker.</summary>
    public FileInfo? VoiceOut { get; init; }

    /// <summary>Write the client's log to a file in the data folder.</summary>
    public bool Log { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Render offscreen without a window, even where a display exists.</summary>
    public bool Headless { get; init; }

    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Where frame statistics are written once a second; null for none.</summary>
    public FileInfo? StatsFile { get; init; }

    /// <summary>Open the widget gallery instead of the game.</summary>
    public bool Gallery { get; init; }

    /// <summary>When the local server this program starts asks a parent's question before the child plays.</summary>
    public Server.ParentalGateRule ParentalGate { get; init; }

    /// <summary>A picture the photo picker answers with instead of asking (scripts and tests); null asks.</summary>
    public FileInfo? PhotoFile { get; init; }

    /// <summary>Open this dialog with sample content instead of the game; null for the game.</summary>
    public string? Preview { get; init; }

    /// <summary>Open the input event test instead of the game.</summary>
    public bool PointerTest { get; init; }
}
