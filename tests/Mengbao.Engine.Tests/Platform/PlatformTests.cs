/*
 * Checks the layer between the engine and the operating system: stored preferences, URL and
 * profile name rules, folder choice, device ids, packaged data and application notifications.
 * Tests that touch the disk work under `dir`, a path unique to each test because xUnit builds a
 * new instance for each one, and `Dispose` removes it. Two tests change environment variables,
 * which belong to the whole process, so they restore the old values in a `finally` block.
 */
using Mengbao.Engine.Platform;

namespace Mengbao.Engine.Tests.Platform;

public sealed class PlatformTests : IDisposable
{
    /// <summary>
    /// This is only a path; nothing is created here. Tests that write files themselves create the
    /// folder first, while the others rely on the class under test to do so.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mengbao-platform-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Several tests never create the folder, and `Directory.Delete` throws when it is missing.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// There is no explicit save call: the second `Preferences` object on the same path stands for
    /// the restart and sees only what the setters and `DeleteKey` have already written.
    /// </summary>
    [Fact]
    public void Preferences_survive_a_restart_and_leave_no_temporary_file()
    {
        var path = Path.Combine(dir, "preferences.json");
        var prefs = new Preferences(path);
        prefs.SetString("AppleUserId", "001.abc");
        prefs.SetInt("count", 3);
        prefs.SetFloat("volume", 0.25f);
        prefs.DeleteKey("count");

        var again = new Preferences(path);
        Assert.Equal("001.abc", again.GetString("AppleUserId"));
        Assert.False(again.HasKey("count"));
        // 7 is the default passed in; getting 3 would mean that the deletion never reached the
        // disk.
        Assert.Equal(7, again.GetInt("count", 7));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        // The folder must hold this one file and nothing else, so a leftover from writing would
        // show up as an extra name.
        Assert.Equal(["preferences.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Bad content must not make the constructor throw. The store starts empty, and the old text
    /// stays readable beside it under the added ".corrupt" ending.
    /// </summary>
    [Fact]
    public void An_unreadable_preferences_file_is_set_aside_not_lost()
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "preferences.json");
        File.WriteAllText(path, "{ not json");
        var prefs = new Preferences(path);
        Assert.Empty(prefs.Keys);
        Assert.Equal("{ not json", File.ReadAllText(path + ".corrupt"));
        // The original path must be usable again after the bad file was set aside, which a fresh
        // instance confirms.
        prefs.SetString("a", "b");
        Assert.Equal("b", new Preferences(path).GetString("a"));
    }

    /// <summary>
    /// The scheme decides: http, https and mailto pass, other schemes and text without one do not.
    /// The address with a line break is refused in spite of its https scheme.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/web/app/download", true)]
    [InlineData("http://127.0.0.1:8080/x?y=1", true)]
    [InlineData("mailto:help@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("relative/path", false)]
    [InlineData("https://example.org/\nrm -rf", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_addresses_are_opened(string url, bool allowed)
    {
        Assert.Equal(allowed, UrlPolicy.IsAllowed(url));
        var launcher = new RecordingUrlLauncher();
        // The launcher must apply the same policy itself: a refused address returns false and is
        // not recorded as opened.
        Assert.Equal(allowed, launcher.OpenUrl(url));
        Assert.Equal(allowed ? 1 : 0, launcher.Opened.Count);
    }

    /// <summary>
    /// A profile name becomes a folder name below the data folder, so a separator could lead
    /// elsewhere. Letters, digits, '-' and '_' pass; an empty name and one in Chinese characters
    /// are refused.
    /// </summary>
    [Theory]
    [InlineData("default", true)]
    [InlineData("player-2_b", true)]
    [InlineData("../other", false)]
    [InlineData("a/b", false)]
    [InlineData("", false)]
    [InlineData("名字", false)]
    public void Profile_names_stay_inside_the_data_folder(string profile, bool valid)
    {
        // A valid name comes back unchanged, so callers can use the result directly in a path.
        if (valid) Assert.Equal(profile, AppPaths.ValidateProfile(profile));
        else Assert.Throws<ArgumentException>(() => AppPaths.ValidateProfile(profile));
    }

    [Fact]
    public void Desktop_folders_follow_the_xdg_variables_with_one_data_folder_per_profile()
    {
        // The XDG variables do not apply on Windows; there the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        var oldData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var oldState = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-data");
            // A relative value must be ignored, so the state folder falls back to ".local/state",
            // as checked below.
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", "relative/ignored");
            var paths = AppPaths.ForDesktop("Mengbao", "second");
            // The profile is the last part of the data folder but is absent from the state folder,
            // so profiles share the latter.
            Assert.Equal("/tmp/xdg-data/Mengbao/second", paths.DataDirectory);
            Assert.EndsWith("/.local/state/Mengbao", paths.StateDirectory);
            Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Data"), paths.PackagedDataDirectory);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldData);
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", oldState);
        }
    }

    /// <summary>
    /// The system is passed in explicitly, so the macOS rules can be checked on any machine. The
    /// variable is set on purpose, to show that it has no effect.
    /// </summary>
    [Fact]
    public void On_macos_data_and_logs_live_in_the_library_folders_whatever_the_xdg_variables_say()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-data");
            var paths = AppPaths.ForDesktop("Mengbao", "second", AppPaths.DesktopSystem.MacOS);
            Assert.Equal(Path.Combine(home, "Library", "Application Support", "Mengbao", "second"), paths.DataDirectory);
            Assert.Equal(Path.Combine(home, "Library", "Logs", "Mengbao"), paths.StateDirectory);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }

    /// <summary>
    /// The id comes from the machine id and the profile: the same pair gives the same value in a
    /// new object, another profile gives a different one.
    /// </summary>
    [Fact]
    public void The_device_id_is_stable_per_machine_and_profile_and_hides_the_machine_id()
    {
        Directory.CreateDirectory(dir);
        var machineId = Path.Combine(dir, "machine-id");
        File.WriteAllText(machineId, "0123456789abcdef0123456789abcdef\n");
        var a = new DesktopDeviceInfo(dir, "default", [machineId]).DeviceId;
        Assert.Equal(a, new DesktopDeviceInfo(dir, "default", [machineId]).DeviceId);
        Assert.NotEqual(a, new DesktopDeviceInfo(dir, "second", [machineId]).DeviceId);
        // The machine id consists of this run of 16 characters twice, so finding it would reveal
        // either half.
        Assert.DoesNotContain("0123456789abcdef", a);
        Assert.Equal(32, a.Length);
    }

    /// <summary>
    /// The only candidate file does not exist, which forces the random fallback. A second object on
    /// the same folder must read back the stored id, while another folder gets its own.
    /// </summary>
    [Fact]
    public void Without_a_machine_id_a_random_device_id_is_kept_in_the_data_folder()
    {
        var missing = Path.Combine(dir, "no-such-file");
        var first = new DesktopDeviceInfo(dir, "default", [missing]).DeviceId;
        Assert.Equal(first, new DesktopDeviceInfo(dir, "default", [missing]).DeviceId);
        Assert.NotEqual(first, new DesktopDeviceInfo(Path.Combine(dir, "other"), "default", [missing]).DeviceId);
    }

    [Fact]
    public void Packaged_data_reads_resources_and_refuses_paths_that_leave_the_folder()
    {
        Directory.CreateDirectory(Path.Combine(dir, "Resources"));
        File.WriteAllText(Path.Combine(dir, "Resources", "Config.json"), """{"Type":0}""");
        IPackagedData folder = new FolderPackagedData(dir);
        // A resource is asked for by bare name: "Config" is read from "Resources/Config.json"
        // under the folder.
        Assert.Equal("""{"Type":0}""", folder.ReadPackagedText("Config"));
        // A missing resource and a forbidden path give different exceptions, so callers can tell
        // them apart.
        Assert.Throws<FileNotFoundException>(() => folder.ReadPackagedText("HttpConfig"));
        Assert.Throws<ArgumentException>(() => folder.ReadPackagedText("../secret"));
        // Goes down one level and up two, so it ends outside the folder although it starts with a
        // valid subfolder.
        Assert.Throws<ArgumentException>(() => folder.ReadText("Resources/../../x"));
        // `Path.Combine` drops the base folder when the second part is absolute, so such paths
        // need refusing too.
        Assert.Throws<ArgumentException>(() => folder.ReadText("/etc/passwd"));
    }

    /// <summary>
    /// Only changes are reported. The first `NotifyFocus(true)` logs nothing because the
    /// application starts out focused, and the repeated false is dropped. The request and two quit
    /// notifications together give a single "quit".
    /// </summary>
    [Fact]
    public void Focus_and_quit_notifications_reach_listeners_once()
    {
        var events = new ApplicationEvents();
        var log = new List<string>();
        events.FocusChanged += f => log.Add($"focus {f}");
        events.Quitting += () => log.Add("quit");
        events.NotifyFocus(true);
        events.NotifyFocus(false);
        events.NotifyFocus(false);
        events.NotifyFocus(true);
        events.RequestQuit();
        events.NotifyQuitting();
        events.NotifyQuitting();
        Assert.True(events.QuitRequested);
        Assert.Equal(["focus False", "focus True", "quit"], log);
    }
}
