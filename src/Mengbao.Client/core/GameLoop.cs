using Mengbao.Client.Core.Scene;
using Mengbao.Client.Http;
using Mengbao.Client.Net;
using Mengbao.Client.Platform;
using Mengbao.Client.Resources;
using Mengbao.Client.Session;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Engine.Platform;
using Mengbao.Engine.Runtime;

namespace Mengbao.Client.Core;

/// <summary>
/// The root application object, placed in the first scene and kept across every scene change. When it
/// wakes it reads "Config" and brings the shared services up in their fixed order; every frame it drives
/// the scene state machine, the HTTP client and the voice chat poll; it owns the reactions to focus
/// changes, quitting and lost connections. Main thread only.
/// </summary>
/// <remarks>
/// A missing or unusable "Config" stops the start-up: <see cref="StartupError"/> then says what is wrong
/// and where the file is, and the root does nothing more.
/// </remarks>
public sealed class GameLoop : Component
{
    /// <summary>Name of the packaged text resource that holds the configuration.</summary>
    public const string ConfigPath = "Config";

    /// <summary>The object tag of the root; the login view finds the login integration through it.</summary>
    public const string ObjectTag = "GameLoop";

    /// <summary>Seed of the engine's shared random generator, so every run draws the same sequence.</summary>
    public const int RandomSeed = 999;

    private const string HallReconnectTimer = "HallReconnect";

    private readonly string logHead = LogHeader.Green.Format("GameLoop");
    private Config? serverConfig;
    private SceneStateController? sceneStateController;
    private ApplicationEvents? application;
    private IVoiceChat? voiceChat;

    /// <summary>The configuration read at start-up, or null when it could not be used.</summary>
    public Config? ServerConfig => serverConfig;

    /// <summary>The scene state machine, created at start-up; null when the start-up stopped before it.</summary>
    public SceneStateController? SceneStateController => sceneStateController;

    /// <summary>Why the start-up stopped, or null when it completed.</summary>
    public ConfigException? StartupError { get; private set; }

    protected override void Awake()
    {
        try
        {
            StartUp();
        }
        catch (ConfigException e)
        {
            StartupError = e;
            Log.Error("{0} {1}", logHead, e.Message);
        }
    }

    // The start-up sequence; a ConfigException stops it where it arises.
    private void StartUp()
    {
        var world = World!;
        SceneSingletons.Use(world);
        GameObject.Tag = ObjectTag;

        world.KeepAcrossScenes(GameObject);
        var services = Host?.Services;
        if (services != null) services.Screen.SleepTimeout = ScreenSettings.NeverSleep;
        world.Random.Seed(RandomSeed);
        Log.SwitchOff();

        var config = serverConfig = ReadConfig(services);

        EventManager.Instance.Init();
        var bus = EventManager.Instance;
        bus.Register(EventDef.BaseSplashComplete, OnSplashComplete, "");
        bus.Register(EventDef.BaseLoadingComplete, OnLoadingComplete, "");
        bus.Register(EventDef.BaseConnectLost, OnConnectLost, "");
        bus.Register(EventDef.BaseSocketFatal, OnSocketFatal, "");
        bus.Register(EventDef.BaseHttpLost, OnHttpLost, "");

        SetBundleLocation(config.BundleConfig!, services);
        if (GameNetManager.Instance is { } net)
        {
            net.ServerHost = config.Server.Host!;
            net.ServerPort = config.Server.HallPort;
            net.Init();
        }
        sceneStateController = new SceneStateController(Host?.Scenes);
        sceneStateController.Register(new ErrorHandleListener(ErrorHandleManager.Instance));
        HttpManager.Instance.Init();
        UIManager.Instance?.Init();
        _ = Loom.Instance;
        voiceChat = GetComponent<IVoiceChat>();

        if (services != null)
        {
            application = services.Application;
            application.FocusChanged += OnFocusChanged;
            application.Quitting += OnApplicationQuit;
        }

        Log.Info("{0} Start-up done: {1}", logHead, Name);
    }

    protected override void Update()
    {
        if (StartupError != null) return;
        sceneStateController?.Update();
        HttpManager.Instance.Update();
        voiceChat?.Poll();
    }

    protected override void OnDestroy()
    {
        if (application == null) return;
        application.FocusChanged -= OnFocusChanged;
        application.Quitting -= OnApplicationQuit;
        application = null;
    }

    // The packaged data folder when the bundles are local, else the configured address.
    private void SetBundleLocation(BundleConfig bundles, AppServices? services)
    {
        var resources = ResourceManager.Instance;
        if (resources == null) return;
        var location = bundles.IsLocal ? services?.Packaged.RootDirectory : bundles.AssetBundleUrl;
        if (string.IsNullOrEmpty(location))
        {
            if (!bundles.IsLocal) throw new ConfigException("\"BundleConfig\" has no \"AssetBundleUrl\" although \"IsLocal\" is false", ConfigLocation(services));
            Log.Warning("{0} The packaged data is not a folder; the bundle location stays unset", logHead);
            return;
        }
        try
        {
            resources.AssetBundleUrl = location;
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new ConfigException("\"AssetBundleUrl\" is not a usable address (" + e.Message + ")", ConfigLocation(services), e);
        }
    }

    private Config ReadConfig(AppServices? services)
    {
        var location = ConfigLocation(services);
        if (services == null) throw new ConfigException("no packaged data is available to read it from", location);
        string text;
        try
        {
            text = services.ReadPackagedText(ConfigPath);
        }
        catch (FileNotFoundException)
        {
            throw new ConfigException("the file is missing", location);
        }
        catch (IOException e)
        {
            throw new ConfigException("it cannot be read (" + e.Message + ")", location, e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new ConfigException("it cannot be read (" + e.Message + ")", location, e);
        }
        return Config.Parse(text, location);
    }

    private static string ConfigLocation(AppServices? services)
    {
        var relative = PackagedPath.Resource(ConfigPath);
        var root = services?.Packaged.RootDirectory;
        return root == null ? relative : Path.Combine(root, relative);
    }

    private bool OnSplashComplete(object?[] args)
    {
        Log.Info("GameLoop Start");
        sceneStateController?.SetState(new LoadingSceneState());
        return true;
    }

    private bool OnLoadingComplete(object?[] args) => true;

    private bool OnConnectLost(object?[] args)
    {
        // The hall lives from login to logout: a loss after logout (or a token error) has no one to join
        // with, and reconnecting would keep an idle hall connection going for as long as the login shows.
        // A loss while a reconnect waits (the failed attempt of an earlier one) adds no second one.
        if (args.Length > 0 && args[0] is SocketName.Hall && IsLoggedIn && GameNetManager.Instance is { } net
            && World is { } world && !world.Timers.IsScheduled(this, HallReconnectTimer))
        {
            var wait = net.HallBackoff.NextWait();
            if (wait <= 0f) ReconnectHall();
            else world.Timers.Schedule(this, HallReconnectTimer, wait, ReconnectHall);
        }
        return false;
    }

    private static bool IsLoggedIn => !string.IsNullOrEmpty(LocalManager.Instance?.AccessToken);

    private void ReconnectHall()
    {
        // The success callback runs on the connection's completion thread and only sends the join.
        if (IsLoggedIn && GameNetManager.Instance is { } net) net.InitHallServer(net.SendHallJoin, null);
    }

    private bool OnSocketFatal(object?[] args) => false;

    private bool OnHttpLost(object?[] args)
    {
        UIManager.Instance?.OpenUI<SingleTextModal>()?.Show("没有网络连接");
        return false;
    }

    private void OnFocusChanged(bool focus)
    {
        if (focus) ResumeApplication();
        else LeaveApplication();
    }

    private void ResumeApplication()
    {
        GameNetManager.Instance?.SendHallJoin();
        voiceChat?.Resume();
    }

    private void LeaveApplication()
    {
        voiceChat?.Pause();
    }

    private void OnApplicationQuit()
    {
        Log.Info("OnApplicationQuit");
        if (GameNetManager.Instance is not { } net) return;
        net.CloseHallServer();
        net.CloseRoomServer();
    }
}
