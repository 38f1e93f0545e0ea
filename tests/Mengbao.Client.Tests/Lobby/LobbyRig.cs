using Mengbao.Client.Core;
using Mengbao.Client.Http;
using Mengbao.Client.Lobby;
using Mengbao.Client.Net;
using Mengbao.Client.Platform;
using Mengbao.Client.Resources;
using Mengbao.Client.Session;
using Mengbao.Client.Tests.Http;
using Mengbao.Client.Tests.Resources;
using Mengbao.Client.Tests.UI;
using Mengbao.Client.UI;
using Mengbao.Engine.Assets;
using Mengbao.Engine.Runtime;
using Mengbao.Protocol.Http;
using Mengbao.Server;

namespace Mengbao.Client.Tests.Lobby;

/// <summary>
/// The UI rig with a session store whose token file lives in the host's data folder, the error handling in
/// the main scene, every bus event recorded, and, when asked, a local server in test mode on ephemeral ports
/// that the HTTP client talks to.
/// </summary>
internal sealed class LobbyRig : IAsyncDisposable
{
    private LobbyRig(LocalServer? server, bool withHall, (string Key, string Json)[] templates)
    {
        Server = server;
        Ui = new UiRig(templates);
        AddTextPictures();

        // Placed inactive so that the credential store is set before the session store wakes, as a scene does.
        var holder = new GameObject("Session");
        holder.SetActive(false);
        Ui.World.AddRoot(holder);
        Session = holder.AddComponent<LocalManager>();
        Session.CredentialStore = new AesGcmCredentialStore(KeyPath);
        Session.Views = new UIManagerViews();
        holder.SetActive(true);

        if (withHall && server != null)
        {
            Ui.World.CreateRoot("Loom").AddComponent<Loom>();
            Net = Ui.World.CreateRoot("Net").AddComponent<GameNetManager>();
            Net.ServerHost = "127.0.0.1";
            Net.ServerPort = server.HallPort;
            Net.Init();
        }

        var errors = ErrorHandleManager.Instance;
        errors.LastError = null;
        errors.CurrentSceneName = () => Scene;
        errors.Views = new UIManagerViews();
        HttpManager.Instance.LoadConfig(HttpTestContext.ShippedConfig(server != null ? server.BaseAddress + "/api" : "http://127.0.0.1:9/api"));
        for (var e = EventLayerDef.Http; e <= EventLayerDef.Http + 28; e++)
        {
            var id = (EventDef)e;
            EventManager.Instance.Register(id, args => Record(id, args), "");
        }
        Ui.Host.Step();
    }

    public LocalServer? Server { get; }

    public UiRig Ui { get; }

    /// <summary>The connection manager, pointed at the local server's hall, when asked for.</summary>
    public GameNetManager? Net { get; }

    public LocalManager Session { get; }

    public UIManager Views => Ui.Views;

    public string Scene { get; set; } = ErrorHandleManager.MainSceneName;

    public string KeyPath => Path.Combine(Ui.Host.Services.DataDirectory, "config", PlatformCredentialStore.KeyFileName);

    /// <summary>HTTP replies seen on the bus, in order.</summary>
    public List<(EventDef Event, object? Reply)> Replies { get; } = [];

    /// <summary>Starts the rig; <paramref name="templates"/> add to (or replace) the packaged view templates.</summary>
    public static async Task<LobbyRig> StartAsync(bool withServer = true, bool withHall = false, ParentalGateRule parentalGate = ParentalGateRule.Off,
        params (string Key, string Json)[] templates)
    {
        LocalServer? server = null;
        if (withServer)
        {
            server = new LocalServer(new LocalServerOptions { HttpPort = 0, HallPort = 0, TestMode = true, ParentalGate = parentalGate });
            await server.StartAsync();
        }
        return new LobbyRig(server, withHall, templates);
    }

    /// <summary>Logs in as a visitor through the HTTP client, as the login screen does.</summary>
    public LoginData LoginVisitor()
    {
        HttpManager.Instance.Request(ApiType.Login, LoginType.Visitor, null, null);
        var login = Last<LoginResponse>(EventDef.HttpLogin);
        Assert.True(login?.code == 200 && login.data != null, "visitor login failed");
        return login!.data!;
    }

    /// <summary>The last reply of <paramref name="e"/>, or null.</summary>
    public T? Last<T>(EventDef e) where T : class =>
        Replies.LastOrDefault(r => r.Event == e).Reply as T;

    public int Count(EventDef e) => Replies.Count(r => r.Event == e);

    /// <summary>Steps frames until <paramref name="done"/> holds or <paramref name="realMs"/> of real time pass (socket replies arrive on other threads).</summary>
    public bool StepUntil(Func<bool> done, int realMs = 5000)
    {
        var deadline = Environment.TickCount64 + realMs;
        while (!done())
        {
            if (Environment.TickCount64 > deadline) return false;
            Ui.Host.Step(0.01f);
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Raises <paramref name="reply"/> as the HTTP client raises the reply of <paramref name="type"/>.</summary>
    public static void Raise<T>(ApiType type, T reply) where T : AbstractResponse
    {
        reply.code = 200;
        reply.ApiType = type;
        EventManager.Instance.Send(type.Event(), reply);
    }

    public async ValueTask DisposeAsync()
    {
        Net?.CloseHallServer();
        ErrorHandleManager.Instance.CurrentSceneName = null;
        if (Server != null) await Server.DisposeAsync();
    }

    // The rig draws the SVG pictures only; the text pictures are generated from one line of JSON each.
    private void AddTextPictures()
    {
        const string bundle = "image/textimage";
        var dir = Path.Combine(UiRig.RepoRoot, "assets", "bundles", "image", "textimage");
        var assets = Directory.GetFiles(dir, "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Select(name => (new BundleAsset(name, BundleFormat.KindSprite, name + ".png", 200, 60), TestBundles.Png(200, 60)))
            .ToList();
        var path = Path.Combine(Path.GetTempPath(), "mengbao-lobby-" + Guid.NewGuid().ToString("N"));
        try
        {
            BundleWriter.Write(path, bundle, assets, []);
            Ui.Resources.Add(bundle, AssetBundle.FromBytes(File.ReadAllBytes(path), Ui.Host.Host.Textures));
        }
        finally
        {
            File.Delete(path);
        }
    }

    private bool Record(EventDef e, object?[] args)
    {
        Replies.Add((e, args.Length > 0 ? args[0] : null));
        return false;
    }
}
