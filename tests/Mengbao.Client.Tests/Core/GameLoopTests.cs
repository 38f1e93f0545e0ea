/*
 * Runs the client's root component, GameLoop, in a headless host and checks its start-up, its
 * event handlers and its application callbacks. Start-up happens while the component is being
 * added, so the services it uses must be placed first and its results can be read right after.
 * Start builds that scene on packaged data held in memory, StartWithHall adds a real loopback
 * listener to observe connections, and TempFolder supplies packaged data from disk. The event bus
 * and the log are shared by the process, so tests judge by this root's state, by captured lines or
 * by the socket.
 */
using Mengbao.Client.Core;
using Mengbao.Client.Core.Scene;
using System.Net;
using System.Net.Sockets;
using Mengbao.Client.Net;
using Mengbao.Client.Platform;
using Mengbao.Client.Resources;
using Mengbao.Client.Session;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Platform;
using Mengbao.Engine.Runtime;

namespace Mengbao.Client.Tests.Core;

public class GameLoopTests
{
    /// <summary>
    /// Other tests derive their variants by text replacement, so the port 17881 and the exact
    /// spelling of the IsLocal and AssetBundleUrl pair must stay as they are. A replacement that
    /// finds nothing would silently leave the default in use.
    /// </summary>
    private const string ValidConfig = """
        { "Type": 0,
          "ServerList": [ { "Type": 0, "Host": "127.0.0.1", "HallPort": 17881, "RoomPort": 17882 } ],
          "BundleConfig": { "IsLocal": true, "AssetBundleUrl": "" },
          "BuildConfig": { "BundleVersion": "1.0.0", "IOSBuildNumber": "1" } }
        """;

    /// <summary>
    /// The order matters: the singletons are pointed at this world, then Loom and the optional
    /// services are placed, and the root comes last because adding it runs the start-up.
    /// </summary>
    private static (HeadlessHost Host, GameLoop Root) Start(string? configJson = ValidConfig, Action<HeadlessHost>? placeServices = null)
    {
        var packaged = new MemoryPackagedData();
        // A null text leaves the file out of the package altogether, which is a different case
        // from an empty or broken file.
        if (configJson != null) packaged.AddResource(GameLoop.ConfigPath, configJson);
        var host = new HeadlessHost(AppServices.CreateForTests(packaged));
        SceneSingletons.Use(host.World);
        host.World.CreateRoot("Loom").AddComponent<Loom>();
        placeServices?.Invoke(host);
        var root = host.World.CreateRoot("GameLoop").AddComponent<GameLoop>();
        return (host, root);
    }

    // A hall stand-in on a loopback port, and the root started against it with the connection manager placed.
    private static (HeadlessHost Host, TcpListener Hall) StartWithHall(string token = "")
    {
        // Port 0 lets the system pick a free port. The number is read back after Start and written
        // into the configuration in place of 17881.
        var hall = new TcpListener(IPAddress.Loopback, 0);
        hall.Start();
        var port = ((IPEndPoint)hall.LocalEndpoint).Port;
        var (host, _) = Start(ValidConfig.Replace("17881", port.ToString(System.Globalization.CultureInfo.InvariantCulture)), h =>
        {
            // The token decides whether a lost hall is connected again: an empty one stands for a
            // player who is logged out.
            h.World.CreateRoot("LocalManager").AddComponent<LocalManager>().AccessToken = token;
            h.World.CreateRoot("GameNetManager").AddComponent<GameNetManager>();
        });
        return (host, hall);
    }

    /// <summary>
    /// Polls every 10 ms for up to five seconds, for results that arrive from another thread. It
    /// returns false on timeout, so the caller's assertion fails instead of the test hanging.
    /// </summary>
    private static bool Eventually(Func<bool> condition)
    {
        var end = DateTime.UtcNow.AddSeconds(5);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            Thread.Sleep(10);
        }
        return true;
    }

    [Fact]
    public void Start_up_keeps_the_root_seeds_the_random_generator_and_drops_earlier_listeners()
    {
        // The output has to be kept, since start-up switches logging off and the last assertion
        // reads a start-up line.
        using var log = new LogCapture(keep: true);
        var earlier = false;
        // Registered before the root exists, on the shared bus. Start-up must drop it, so the
        // login sent later leaves the flag false.
        EventManager.Instance.Register(EventDef.HttpLogin, _ => earlier = true, "");

        var (host, root) = Start();

        Assert.Null(root.StartupError);
        Assert.Equal("127.0.0.1", root.ServerConfig!.Server.Host);
        Assert.True(host.World.SurvivesSceneChange(root.GameObject));
        Assert.Same(root.GameObject, host.World.FindWithTag(GameLoop.ObjectTag));
        Assert.Equal(ScreenSettings.NeverSleep, host.Services.Screen.SleepTimeout);
        // A fresh generator with the same seed must yield the same next value. This fails if the
        // seed differs, and also if start-up draws a number after seeding.
        var expected = new SharedRandom(GameLoop.RandomSeed);
        Assert.Equal(expected.Value, host.World.Random.Value);
        EventManager.Instance.Send(EventDef.HttpLogin, "login");
        Assert.False(earlier);
        Assert.EndsWith(": GameLoop", log.Lines.Last(l => l.Contains("Start-up", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    [Fact]
    public void Start_up_switches_the_log_output_off_unless_it_was_kept()
    {
        // Without keep, the output is only in use until start-up switches it off, so the line
        // written afterwards must be missing.
        using var log = new LogCapture();
        Start();
        Log.Info("after start-up");
        Assert.False(Log.Enabled);
        Assert.DoesNotContain(log.Lines, l => l.Contains("after start-up", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_splash_complete_has_no_effect_on_the_root()
    {
        using var log = new LogCapture(keep: true);
        Start();

        EventManager.Instance.Send(EventDef.BaseSplashComplete, "Splash");
        EventManager.Instance.Send(EventDef.BaseSplashComplete, "Splash");

        // Two splash events must leave exactly one such line; a handler that ran again would add
        // another.
        Assert.Single(log.Lines, l => l.EndsWith("GameLoop Start", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_loss_of_the_hall_starts_a_hall_reconnect_and_the_handler_stays()
    {
        var (_, hall) = StartWithHall(token: "stored-token");
        try
        {
            var bus = EventManager.Instance;
            // These losses come first on purpose. They must not open a connection, and they must
            // not use up the handler either, since the hall loss below still has to reach it.
            bus.Send(EventDef.BaseConnectLost, SocketName.Room);
            bus.Send(EventDef.BaseConnectLost, SocketName.Responder);
            // Gives a wrongly started connection time to reach the listener; checking at once
            // would pass even if one were on its way.
            Thread.Sleep(100);
            Assert.False(hall.Pending());

            bus.Send(EventDef.BaseConnectLost, SocketName.Hall);
            Assert.True(Eventually(hall.Pending));
        }
        finally
        {
            hall.Stop();
        }
    }

    [Fact]
    public void A_hall_lost_after_logout_is_not_connected_again()
    {
        var (_, hall) = StartWithHall(token: "");
        try
        {
            EventManager.Instance.Send(EventDef.BaseConnectLost, SocketName.Hall);
            // Nothing signals that no attempt was made, so the test waits a fixed time before
            // looking.
            Thread.Sleep(200);
            Assert.False(hall.Pending());
        }
        finally
        {
            hall.Stop();
        }
    }

    [Fact]
    public void Focus_changes_outside_the_main_scene_send_nothing_and_quitting_closes_the_hall()
    {
        var (host, hall) = StartWithHall(token: "stored-token");
        try
        {
            // Reporting the hall as lost is the way to get a connection here, because the stored
            // token lets the root reconnect.
            EventManager.Instance.Send(EventDef.BaseConnectLost, SocketName.Hall);
            using var client = hall.AcceptTcpClient();
            // Bounds the final read: if quitting did not close the socket, the read would throw
            // after five seconds instead of blocking for good.
            client.ReceiveTimeout = 5000;

            host.Services.Application.NotifyFocus(false);
            host.Services.Application.NotifyFocus(true);
            host.StepFrames(3);
            Thread.Sleep(100);
            // No bytes may have arrived from either focus change, even after frames in which
            // queued work could run.
            Assert.Equal(0, client.Available);

            host.Services.Application.NotifyQuitting();
            var buffer = new byte[16];
            // A read of zero bytes is how TCP reports that the other side has closed the
            // connection.
            Assert.Equal(0, client.GetStream().Read(buffer));
        }
        finally
        {
            hall.Stop();
        }
    }

    [Fact]
    public void The_root_polls_the_voice_chat_every_frame_pauses_it_on_focus_lost_and_resumes_it_on_focus_gained()
    {
        // Built by hand because the voice chat must sit on the same object as the root and be
        // there before the root's start-up runs, which Start does not allow for.
        var packaged = new MemoryPackagedData();
        packaged.AddResource(GameLoop.ConfigPath, ValidConfig);
        var host = new HeadlessHost(AppServices.CreateForTests(packaged));
        SceneSingletons.Use(host.World);
        host.World.CreateRoot("Loom").AddComponent<Loom>();
        var rootObject = host.World.CreateRoot("GameLoop");
        var voice = rootObject.AddComponent<LoopbackVoiceChat>();
        rootObject.AddComponent<GameLoop>();
        var entries = 0;
        var endpoints = 0;
        voice.EnterRoomComplete += (_, _) => entries++;
        voice.EndpointsUpdated += (_, _, _) => endpoints++;
        voice.Init("1400000001", "10025");
        voice.EnterRoom("room-7", IVoiceChat.FluencyRoomType, voice.BuildAuthBuffer(1400000001, "room-7", "10025", "k"));

        // The test never polls the voice chat itself, so the completed entry shows that the root
        // did so during the frame.
        host.Step();
        Assert.Equal(1, entries);

        host.Services.Application.NotifyFocus(false);
        Assert.True(voice.IsPaused);
        // Switching the microphone on while paused leaves its endpoint update waiting: three
        // frames pass without one, and the first frame after resuming delivers it.
        voice.EnableMic(true);
        host.StepFrames(3);
        Assert.Equal(0, endpoints);

        host.Services.Application.NotifyFocus(true);
        Assert.False(voice.IsPaused);
        host.Step();
        Assert.Equal(1, endpoints);
        voice.EnableMic(false);
        host.Step();
        Assert.Equal(2, endpoints);
    }

    /// <summary>
    /// Covers a missing file, a file that parses but selects a server set it does not have, and
    /// text that is not JSON. Each must end in the same exception type.
    /// </summary>
    public static TheoryData<string?, string> BrokenConfigs => new()
    {
        { null, "the file is missing" },
        { "{ \"Type\": 1, \"ServerList\": [ { \"Host\": \"h\", \"HallPort\": 1 } ], \"BundleConfig\": {} }", "no server set at position 1" },
        { "<html>", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenConfigs))]
    public void A_broken_configuration_stops_the_start_up_with_a_readable_error_instead_of_crashing(string? json, string problem)
    {
        using var log = new LogCapture(keep: true);
        var (host, root) = Start(json);

        // The failure is stored on the root and does not escape from AddComponent, so Start
        // returns normally even for a broken file.
        var error = Assert.IsType<ConfigException>(root.StartupError);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        Assert.Equal("Resources/Config.json", error.Location);
        Assert.Null(root.ServerConfig);

        // The run goes on without the root's handlers.
        host.StepFrames(3);
        EventManager.Instance.Send(EventDef.BaseSplashComplete, "Splash");
        // The event manager is shared by the whole test process, so this root's own state is what tells.
        Assert.IsNotType<LoadingSceneState>(root.SceneStateController?.GetCurState());
    }

    /// <summary>
    /// With IsLocal true the address is ignored, and null stands for the temporary folder's own
    /// location, which is known only at run time. Otherwise the platform path is appended, so
    /// ".../cdn" becomes ".../cdn/Android/AssetBundles".
    /// </summary>
    [Theory]
    [InlineData(true, "http://bundles.example/cdn", null)]
    [InlineData(false, "http://bundles.example/cdn", "http://bundles.example/cdn/Android/AssetBundles")]
    public void The_bundle_location_is_the_packaged_folder_when_local_whatever_the_address_says(bool isLocal, string url, string? expected)
    {
        using var folder = new TempFolder();
        folder.Write("Resources/Config.json", ValidConfig.Replace("\"IsLocal\": true, \"AssetBundleUrl\": \"\"", $"\"IsLocal\": {(isLocal ? "true" : "false")}, \"AssetBundleUrl\": \"{url}\""));
        var host = new HeadlessHost(folder.Services());
        // Placed before the root, because start-up writes the bundle location into it.
        var resources = host.World.CreateRoot("ResourceManager").AddComponent<ResourceManager>();
        var root = host.World.CreateRoot("GameLoop").AddComponent<GameLoop>();

        Assert.Null(root.StartupError);
        Assert.Equal(expected ?? new Uri(Path.Combine(folder.Path, "Android", "AssetBundles")).AbsoluteUri, resources.AssetBundleUrl);
    }

    [Fact]
    public void The_location_of_a_missing_file_is_its_path_in_the_packaged_folder()
    {
        using var folder = new TempFolder();
        var host = new HeadlessHost(folder.Services());
        var root = host.World.CreateRoot("GameLoop").AddComponent<GameLoop>();

        // Packaged data in a folder reports the full path on disk, whereas the in-memory package
        // reports the relative "Resources/Config.json".
        Assert.Equal(Path.Combine(folder.Path, "Resources", "Config.json"), root.StartupError!.Location);
    }

    private sealed class TempFolder : IDisposable
    {
        /// <summary>
        /// A random name gives each instance its own folder. The property hides the Path class
        /// inside this type, which is why System.IO.Path is written out.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mengbao-core-tests", Guid.NewGuid().ToString("N"));

        public TempFolder() => Directory.CreateDirectory(Path);

        public void Write(string relative, string text)
        {
            var file = System.IO.Path.Combine(Path, relative);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }

        /// <summary>
        /// Takes the ordinary test services and swaps only the packaged data for one that reads
        /// this folder.
        /// </summary>
        public AppServices Services()
        {
            var s = AppServices.CreateForTests();
            return new AppServices(s.Paths, new FolderPackagedData(Path), s.Preferences, s.Urls, s.Clipboard, s.Device);
        }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
