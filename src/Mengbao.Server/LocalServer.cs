using Mengbao.Server.Bots;
using Mengbao.Server.Content;
using Mengbao.Server.Hall;
using Mengbao.Server.Http;
using Mengbao.Server.Images;
using Mengbao.Server.Store;
using Microsoft.Extensions.Logging;

namespace Mengbao.Server;

/// <summary>
/// The whole local server in one object: store, content, HTTP API and hall, on loopback.
/// <see cref="StartAsync"/> and <see cref="StopAsync"/> may be called from any thread, once
/// each; the ports are known after start. The Desktop program hosts it in-process; tests start
/// it on ports 0.
/// </summary>
public sealed class LocalServer : IAsyncDisposable
{
    private readonly LocalServerOptions options;
    private readonly string dataDirectory;
    private readonly bool ownsDataDirectory;
    private ServerStore? store;
    private ApiServer? api;
    private HallServer? hall;
    private PresenceRegistry? presence;
    private ILoggerFactory? logs;

    public LocalServer(LocalServerOptions options)
    {
        this.options = options;
        ownsDataDirectory = options.TestMode && options.DataDirectory is null;
        dataDirectory = options.DataDirectory
            ?? (options.TestMode ? Path.Combine(Path.GetTempPath(), "mengbao-test-" + Guid.NewGuid().ToString("N")) : LocalServerOptions.DefaultDataDirectory);
    }

    public int HttpPort => api?.Port ?? throw new InvalidOperationException("The server is not started.");
    public int HallPort => hall?.Port ?? throw new InvalidOperationException("The server is not started.");
    public string DataDirectory => dataDirectory;

    internal HallServer Hall => hall ?? throw new InvalidOperationException("The server is not started.");

    internal PresenceRegistry Presence => presence ?? throw new InvalidOperationException("The server is not started.");

    /// <summary>"http://127.0.0.1:PORT"; the API lives under the route table's prefix.</summary>
    public string BaseAddress => "http://127.0.0.1:" + HttpPort.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public GameContent Content { get; } = GameContent.Load();

    /// <summary>The stores, for hosts and tests that set up or inspect data.</summary>
    public ServerStore Store => store ?? throw new InvalidOperationException("The server is not started.");

    public async Task StartAsync(CancellationToken cancellation = default)
    {
        var routes = HttpRouteTable.Load(options.HttpConfigFile);
        logs = LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(LogLevel.Warning);
            if (options.ConsoleLog)
            {
                builder.AddSimpleConsole();
            }
        });
        store = new ServerStore(dataDirectory, Content, options.Clock, new StartingGifts());
        BotRoster.Ensure(store.Accounts, Content);
        var urls = new ServerUrls();
        presence = new PresenceRegistry();
        var seed = options.Seed ?? (options.TestMode ? LocalServerOptions.TestSeed : null);
        var testAuthorizations = options.TestMode || System.Net.IPAddress.IsLoopback(options.ListenAddress);
        var services = new ApiServices(store, Content, presence, urls, new ServerRandom(seed), Path.Combine(dataDirectory, "avatars"), options.StoryAsksParent, options.Clock, testAuthorizations);
        api = ApiServer.Create(new System.Net.IPEndPoint(options.ListenAddress, options.HttpPort), routes, services, new PictureMaker(), options.BundleDirectory, options.ConsoleLog);
        await api.StartAsync(cancellation);
        urls.Base = BaseAddress;
        var idle = options.HallIdleTimeout ?? (options.TestMode ? TimeSpan.FromSeconds(5) : TimeSpan.FromSeconds(90));
        var join = options.HallJoinTimeout ?? (options.TestMode ? TimeSpan.FromSeconds(2) : TimeSpan.FromSeconds(10));
        hall = new HallServer(new System.Net.IPEndPoint(options.ListenAddress, options.HallPort), store, Content, presence, urls, options.Clock, idle, join, logs.CreateLogger<HallServer>());
        hall.Start();
    }

    public async Task StopAsync()
    {
        if (hall is not null)
        {
            await hall.DisposeAsync();
            hall = null;
        }
        if (api is not null)
        {
            await api.StopAsync(CancellationToken.None);
            await api.DisposeAsync();
            api = null;
        }
        store?.Dispose();
        store = null;
        logs?.Dispose();
        logs = null;
        if (ownsDataDirectory && Directory.Exists(dataDirectory))
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
