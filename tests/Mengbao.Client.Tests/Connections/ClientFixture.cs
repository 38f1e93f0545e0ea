using Mengbao.Client.Core;
using Mengbao.Client.Http;
using Mengbao.Client.Net;
using Mengbao.Client.Platform;
using Mengbao.Client.Session;
using Mengbao.Client.Tests.Session;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Platform;
using Mengbao.Engine.Runtime;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Connections;

/// <summary>
/// A headless engine with the dispatcher, the session store and the connection manager placed, a
/// fresh bus, the error handling pointed at <see cref="Scene"/>, recorded views and a record of
/// every connection loss with the game time it was raised at. With <paramref name="hallPort"/> the root
/// object is placed too, with a configuration whose hall is that loopback port.
/// </summary>
internal sealed class ClientFixture : IDisposable
{
    private readonly bool ownsDirectory;

    public ClientFixture(string? dataDirectory = null, int? hallPort = null, Action<LocalManager>? placing = null)
    {
        ownsDirectory = dataDirectory == null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "mengbao-session-tests", Guid.NewGuid().ToString("N"));
        var packaged = new MemoryPackagedData();
        if (hallPort != null)
        {
            packaged.AddResource(GameLoop.ConfigPath, $$"""
                { "Type": 0, "ServerList": [ { "Type": 0, "Host": "127.0.0.1", "HallPort": {{hallPort}}, "RoomPort": 1 } ],
                  "BundleConfig": { "IsLocal": true, "AssetBundleUrl": "" }, "BuildConfig": { "BundleVersion": "1", "IOSBuildNumber": "1" } }
                """);
        }

        Host = new HeadlessHost(AppServices.CreateForTests(packaged, DataDirectory));
        SceneSingletons.Use(Host.World);
        EventManager.Instance.Init();
        Host.World.CreateRoot("Loom").AddComponent<Loom>();
        _ = Loom.Instance;

        // Placed inactive, so that the settings are in place before the components wake, as a scene does.
        var services = new GameObject("Services");
        services.SetActive(false);
        Host.World.AddRoot(services);
        Session = services.AddComponent<LocalManager>();
        Session.CredentialStore = new AesGcmCredentialStore(KeyPath);
        placing?.Invoke(Session);
        Net = services.AddComponent<GameNetManager>();
        services.SetActive(true);

        var errors = ErrorHandleManager.Instance;
        errors.LastError = null;
        errors.CurrentSceneName = () => Scene;
        errors.EnterLoginState = () => LoginRequests++;
        errors.Views = Views;
        errors.WebSiteUrl = "https://mengbao.example";
        Session.Views = Views;

        if (hallPort != null)
        {
            Root = Host.World.CreateRoot("GameLoop").AddComponent<GameLoop>();
            // The root's start-up hands the scene queries to its scene state machine; the fixture keeps its own scene.
            errors.CurrentSceneName = () => Scene;
            errors.EnterLoginState = () => LoginRequests++;
        }
        else
        {
            Net.ServerHost = "127.0.0.1";
            Net.Init();
        }

        EventManager.Instance.Register(EventDef.BaseConnectLost, args =>
        {
            Losses.Add(((SocketName)args[0]!, Host.Clock.Time));
            return false;
        }, "");
        Host.Step();
    }

    public string DataDirectory { get; }

    public string KeyPath => Path.Combine(DataDirectory, "config", PlatformCredentialStore.KeyFileName);

    public HeadlessHost Host { get; }

    public LocalManager Session { get; }

    public GameNetManager Net { get; }

    public GameLoop? Root { get; }

    public RecordingViews Views { get; } = new();

    /// <summary>The scene name the error handling reports as current.</summary>
    public string? Scene { get; set; } = ErrorHandleManager.MainSceneName;

    public int LoginRequests { get; private set; }

    public List<(SocketName Socket, double Time)> Losses { get; } = [];

    /// <summary>Records the game time of every raising of <paramref name="e"/>.</summary>
    public List<double> Watch(EventDef e)
    {
        var times = new List<double>();
        EventManager.Instance.Register(e, _ =>
        {
            times.Add(Host.Clock.Time);
            return false;
        }, "");
        return times;
    }

    /// <summary>Raises the login reply as the HTTP client would.</summary>
    public void Login(string token, bool parent = false) =>
        EventManager.Instance.Send(EventDef.HttpLogin, new LoginResponse { code = 200, ApiType = ApiType.Login, data = new LoginData { token = token, parent = parent } });

    /// <summary>Steps frames of <paramref name="frame"/> game seconds until <paramref name="done"/> holds or 5 s of real time pass.</summary>
    public bool StepUntil(Func<bool> done, float frame = 0.01f, int realMs = 5000)
    {
        var deadline = Environment.TickCount64 + realMs;
        while (!done())
        {
            if (Environment.TickCount64 > deadline) return false;
            Host.Step(frame);
            Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose()
    {
        Net.CloseHallServer();
        Net.CloseRoomServer();
        Net.CloseResponderServer();
        ErrorHandleManager.Instance.CurrentSceneName = null;
        ErrorHandleManager.Instance.EnterLoginState = null;
        ErrorHandleManager.Instance.Views = new UIManagerViews();
        ErrorHandleManager.Instance.WebSiteUrl = null;
        if (ownsDirectory && Directory.Exists(DataDirectory)) Directory.Delete(DataDirectory, recursive: true);
    }
}
