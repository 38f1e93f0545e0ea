namespace Mengbao.Engine.Platform;

/// <summary>
/// The folders the application uses: the writable data directory of the current profile, the state
/// folder for crash logs, and the packaged read-only data folder. Immutable; safe from any thread.
/// </summary>
public sealed record AppPaths(string DataDirectory, string StateDirectory, string PackagedDataDirectory)
{
    /// <summary>The profile used when none is named on the command line.</summary>
    public const string DefaultProfile = "default";

    /// <summary>
    /// Desktop folders: $XDG_DATA_HOME (else ~/.local/share), %APPDATA% on Windows or ~/Library/Application
    /// Support on macOS for data, one folder per profile; $XDG_STATE_HOME (else ~/.local/state),
    /// %LOCALAPPDATA% or ~/Library/Logs for state; the program's base directory + "Data" for the packaged data.
    /// </summary>
    public static AppPaths ForDesktop(string appName, string? profile = null) =>
        ForDesktop(appName, profile, OperatingSystem.IsWindows() ? DesktopSystem.Windows
            : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Unix);

    internal enum DesktopSystem
    {
        Unix,
        Windows,
        MacOS,
    }

    internal static AppPaths ForDesktop(string appName, string? profile, DesktopSystem system)
    {
        var name = ValidateProfile(profile ?? DefaultProfile);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var (dataRoot, stateRoot) = system switch
        {
            DesktopSystem.Windows => (Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
                Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)),
            DesktopSystem.MacOS => (Path.Combine(home, "Library", "Application Support"), Path.Combine(home, "Library", "Logs")),
            _ => (XdgFolder("XDG_DATA_HOME", Path.Combine(home, ".local", "share")),
                XdgFolder("XDG_STATE_HOME", Path.Combine(home, ".local", "state"))),
        };
        return new AppPaths(
            Path.Combine(dataRoot, appName, name),
            Path.Combine(stateRoot, appName),
            Path.Combine(AppContext.BaseDirectory, "Data"));
    }

    /// <summary>
    /// A profile name becomes a folder name, so only letters, digits, '-' and '_' (1 to 32 of them) are
    /// accepted; anything else could point outside the data directory.
    /// </summary>
    public static string ValidateProfile(string profile)
    {
        if (profile.Length is 0 or > 32 || !profile.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            throw new ArgumentException($"Invalid profile name '{profile}': use 1-32 letters, digits, '-' or '_'", nameof(profile));
        return profile;
    }

    private static string XdgFolder(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        // The XDG rules say relative paths are invalid and must be ignored.
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : fallback;
    }
}
