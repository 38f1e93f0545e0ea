namespace Mengbao.Engine.Platform;

/// <summary>
/// The application services the game uses: folders, packaged data, preferences, quit and focus,
/// browser, screen settings, clipboard and device facts. The backend may replace <see cref="Clipboard"/>
/// with the window system's. Main thread only unless a member says otherwise.
/// </summary>
public sealed class AppServices
{
    public const string PreferencesFileName = "preferences.json";

    public AppServices(AppPaths paths, IPackagedData packaged, Preferences preferences, IUrlLauncher urls,
        IClipboard clipboard, IDeviceInfo device)
    {
        Paths = paths;
        Packaged = packaged;
        Preferences = preferences;
        Urls = urls;
        Clipboard = clipboard;
        Device = device;
    }

    public AppPaths Paths { get; }

    public IPackagedData Packaged { get; }

    public Preferences Preferences { get; }

    public IUrlLauncher Urls { get; }

    public IClipboard Clipboard { get; set; }

    public IDeviceInfo Device { get; }

    public ApplicationEvents Application { get; } = new();

    public ScreenSettings Screen { get; } = new();

    /// <summary>The persistent data directory of the current profile (created on first use).</summary>
    public string DataDirectory => Paths.DataDirectory;

    /// <summary>Reads the packaged text resource Resources/&lt;name&gt;.json.</summary>
    public string ReadPackagedText(string name) => Packaged.ReadPackagedText(name);

    /// <summary>Desktop services for <paramref name="profile"/> (see <see cref="AppPaths.ForDesktop"/>).</summary>
    public static AppServices CreateDesktop(string appName = "Mengbao", string? profile = null)
    {
        var paths = AppPaths.ForDesktop(appName, profile);
        Directory.CreateDirectory(paths.DataDirectory);
        return new AppServices(
            paths,
            new FolderPackagedData(paths.PackagedDataDirectory),
            new Preferences(Path.Combine(paths.DataDirectory, PreferencesFileName)),
            new SystemUrlLauncher(),
            new MemoryClipboard(),
            new DesktopDeviceInfo(paths.DataDirectory, profile ?? AppPaths.DefaultProfile));
    }

    /// <summary>
    /// Services for tests: packaged data in memory, preferences in memory, a recording browser, an
    /// in-process clipboard, a fixed device id; folders under <paramref name="dataDirectory"/>
    /// (a fresh temporary folder when null, created lazily by whoever writes there).
    /// </summary>
    public static AppServices CreateForTests(MemoryPackagedData? packaged = null, string? dataDirectory = null,
        string deviceId = "test-device")
    {
        var dir = dataDirectory ?? Path.Combine(Path.GetTempPath(), "mengbao-tests", Guid.NewGuid().ToString("N"));
        return new AppServices(
            new AppPaths(dir, Path.Combine(dir, "state"), ""),
            packaged ?? new MemoryPackagedData(),
            new Preferences(),
            new RecordingUrlLauncher(),
            new MemoryClipboard(),
            new FixedDeviceInfo(deviceId));
    }
}
