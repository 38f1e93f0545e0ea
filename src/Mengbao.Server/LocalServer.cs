/*
 * Composes the local game server out of its parts. The constructor settles what needs no socket:
 * data folder, content and voice secret. StartAsync then builds the services in dependency order
 * around one store, clock and random source, and starts each listener before the parts that
 * announce its port. The nullable fields keep what StopAsync must dispose, and most of them also
 * back accessors that throw InvalidOperationException while their field is null. StopAsync closes
 * the socket services first, then the API, then the store they all work on.
 */
using Mengbao.Server.Bots;
using Mengbao.Server.Content;
using Mengbao.Server.Hall;
using Mengbao.Server.Http;
using Mengbao.Server.Images;
using Mengbao.Server.Responder;
using Mengbao.Server.Room;
using Mengbao.Server.Store;
using Mengbao.Server.Voice;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Mengbao.Server;

/// <summary>
/// The whole local server in one object: store, content, HTTP API, hall, battle rooms, responder races and voice service, on loopback.
/// <see cref="StartAsync"/> and <see cref="StopAsync"/> may be called from any thread, once
/// each; the ports are known after start. The Desktop program hosts it in-process; tests start
/// it on ports 0.
/// </summary>
public sealed class LocalServer : IAsyncDisposable
{
    private readonly LocalServerOptions options;
    private readonly string dataDirectory;
    /// <summary>
    /// True only for the temporary folder the constructor makes up in test mode. StopAsync deletes
    /// the data folder recursively when this is set, so it must stay false for any folder a caller
    /// named.
    /// </summary>
    private readonly bool ownsDataDirectory;
    /// <summary>
    /// The disposable parts from here on are null until StartAsync reaches them. StopAsync tests
    /// each for null, so it can also clean up after a start that failed halfway, when only the
    /// earlier ones are set.
    /// </summary>
    private ServerStore? store;
    private ApiServer? api;
    private HallServer? hall;
    private PresenceRegistry? presence;
    private VoiceService? voice;
    private RoomHost? rooms;
    private RoomServer? roomServer;
    private ResponderHost? races;
    private ResponderServer? responderServer;
    private ResponderRequests? responderRequests;
    private ILoggerFactory? logs;

    public LocalServer(LocalServerOptions options)
    {
        this.options = options;
        ownsDataDirectory = options.TestMode && options.DataDirectory is null;
        // A named folder wins in either mode. Otherwise test mode gets a GUID-named folder under
        // the temp path, so servers in parallel tests do not share a database, and normal mode
        // gets the per-user default.
        dataDirectory = options.DataDirectory
            ?? (options.TestMode ? Path.Combine(Path.GetTempPath(), "mengbao-test-" + Guid.NewGuid().ToString("N")) : LocalServerOptions.DefaultDataDirectory);
        // The generated banks differ on every start, except where a seed makes the run repeatable.
        var seed = options.Seed ?? (options.TestMode ? LocalServerOptions.TestSeed : null);
        // In test mode with no Seed given, s is 20240601, so each such run loads with the same
        // number. The seed is null only outside test mode with none configured.
        Content = seed is { } s ? GameContent.Load(s) : GameContent.Load();
        // ToArray copies the bytes, so a caller that later changes its own options array does not
        // change the keys of a running server.
        VoiceMasterSecret = (options.VoiceMasterSecret ?? VoiceRoomKeys.NewMasterSecret()).ToArray();
        // A configured secret too short to key rooms fails here rather than at the first game.
        _ = VoiceRoomKeys.ForRoom(VoiceMasterSecret.Span, "start");
    }

    /// <summary>
    /// Asks the running API server rather than options.HttpPort, which may be 0 to request a free
    /// port. The other port properties work the same way.
    /// </summary>
    public int HttpPort => api?.Port ?? throw new InvalidOperationException("The server is not started.");
    public int HallPort => hall?.Port ?? throw new InvalidOperationException("The server is not started.");
    public int VoicePort => voice?.Port ?? throw new InvalidOperationException("The server is not started.");
    public int RoomPort => roomServer?.Port ?? throw new InvalidOperationException("The server is not started.");
    public int ResponderPort => responderServer?.Port ?? throw new InvalidOperationException("The server is not started.");

    /// <summary>
    /// The secret every room's voice key derives from (<see cref="VoiceRoomKeys.ForRoom"/>): the configured
    /// one, or one made at random for this run. Never logged or shown.
    /// </summary>
    public ReadOnlyMemory<byte> VoiceMasterSecret { get; }

    /// <summary>The live games, for tests that watch rooms come and go.</summary>
    public RoomHost Rooms => rooms ?? throw new InvalidOperationException("The server is not started.");

    /// <summary>The live responder races.</summary>
    public ResponderHost Races => races ?? throw new InvalidOperationException("The server is not started.");
    public string DataDirectory => dataDirectory;

    internal HallServer Hall => hall ?? throw new InvalidOperationException("The server is not started.");

    internal PresenceRegistry Presence => presence ?? throw new InvalidOperationException("The server is not started.");

    /// <summary>"http://127.0.0.1:PORT"; the API lives under the route table's prefix.</summary>
    public string BaseAddress => "http://127.0.0.1:" + HttpPort.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public GameContent Content { get; }

    /// <summary>The stores, for hosts and tests that set up or inspect data.</summary>
    public ServerStore Store => store ?? throw new InvalidOperationException("The server is not started.");

    public async Task StartAsync(CancellationToken cancellation = default)
    {
        // Read before anything is opened, so a route file that fails to load leaves nothing to
        // close.
        var routes = HttpRouteTable.Load(options.HttpConfigFile);
        logs = options.ConsoleLog ? ConsoleLogs() : NullLoggerFactory.Instance;
        store = new ServerStore(dataDirectory, Content, options.Clock, new StartingGifts());
        // Needs the open store, and runs before any listener starts, so no client request can come
        // ahead of it.
        BotRoster.Ensure(store.Accounts, Content);
        var urls = new ServerUrls();
        var seats = new RoomSeats();
        var host = rooms = new RoomHost(seats, options.Clock, logs.CreateLogger<RoomHost>());
        var responderSeats = new ResponderSeats();
        var raceHost = races = new ResponderHost(responderSeats, options.Clock, logs.CreateLogger<ResponderHost>());
        // True for a player in a started game or in a race; a game that has not started yet does
        // not count. The callback captures the locals rather than the fields: StopAsync sets rooms
        // and races to null while the API is still up, and a call through the fields would then
        // meet null.
        presence = new PresenceRegistry(userId => host.GameOf(userId) is { Started: true } || raceHost.IsRacing(userId));
        // The same choice as in the constructor. Keep the two in step, or the content and the
        // run's random draws would follow different seeds.
        var seed = options.Seed ?? (options.TestMode ? LocalServerOptions.TestSeed : null);
        var random = new ServerRandom(seed);
        var testAuthorizations = options.TestMode || System.Net.IPAddress.IsLoopback(options.ListenAddress);
        var services = new ApiServices(store, Content, presence, urls, random, Path.Combine(dataDirectory, "avatars"), new ParentalGate(options.ParentalGate, options.Clock), options.Clock, testAuthorizations);
        api = ApiServer.Create(new System.Net.IPEndPoint(options.ListenAddress, options.HttpPort), routes, services, new PictureMaker(), options.BundleDirectory, logs);
        // The only step that takes the token. Nothing after it awaits, so the rest of the start
        // runs through without looking at a cancellation.
        await api.StartAsync(cancellation);
        // Possible only now, because with HttpPort 0 the port is known once the API has started.
        // The API's services already hold this urls object and get the base address through it.
        urls.Base = BaseAddress;
        // Also passed to the responder server below, so RoomIdleTimeout sets the limit for both.
        var roomIdle = options.RoomIdleTimeout ?? (options.TestMode ? TimeSpan.FromSeconds(20) : TimeSpan.FromSeconds(60));
        roomServer = new RoomServer(options.RoomPort ?? (options.TestMode ? 0 : LocalServerOptions.DefaultRoomPort), host, seats, store.Accounts, Content.Texts.Room, options.Clock, roomIdle, logs.CreateLogger<RoomServer>());
        roomServer.Start();
        // Made after the room server has started, since it takes the actual port. Its app id and
        // secret must be the ones given to the voice service below, or the keys derived on the two
        // sides would differ.
        var tickets = new RoomTickets(roomServer.Host, roomServer.Port, options.VoiceAppId, VoiceMasterSecret);
        var captureRules = options.CaptureRules ?? (options.TestMode ? CaptureRules.Test : CaptureRules.Standard);
        var captures = new CaptureRequests(store, Content, host, tickets, new CaptureRecords(store.Battles), captureRules, random, options.Clock);
        var battleRules = options.BattleRules ?? (options.TestMode ? BattleRules.Test : BattleRules.Standard);
        var timings = options.HallTimings ?? (options.TestMode ? HallTimings.Test : HallTimings.Standard);
        var launcher = new BattleLauncher(store, Content, presence, urls, host, tickets, new BattleRecords(store), battleRules, random, options.Clock);
        var invites = new InviteRequests(store, Content, presence, urls, host, launcher, timings, random, options.Clock);
        var matches = new MatchRequests(store, Content, host, launcher, timings, random, options.Clock);
        responderServer = new ResponderServer(options.ResponderPort ?? (options.TestMode ? 0 : LocalServerOptions.DefaultResponderPort), raceHost, responderSeats, store.Accounts, Content.Texts.Responder, options.Clock, roomIdle, logs.CreateLogger<ResponderServer>());
        responderServer.Start();
        var raceRules = options.ResponderRules ?? (options.TestMode ? ResponderRules.Test : ResponderRules.Standard);
        var opener = new RaceOpener(raceHost, responderServer.Host, responderServer.Port, raceRules, new StoreRaceProps(store.Inventory), new StoreRaceRecords(store), Content, random, options.Clock, options.VoiceAppId, VoiceMasterSecret);
        // The lobby gets its own Random, seeded by one draw from the shared source. Under a fixed
        // seed, an extra draw made before this one would change the lobby's sequence.
        var lobby = new ResponderLobby(ResponderLobby.RoomsOf(Content, raceRules), raceRules, Content.Texts.Responder,
            new LobbyPlayers(store, presence, urls, raceHost), opener, new Random(random.Next(int.MaxValue)));
        responderRequests = new ResponderRequests(lobby, presence, options.Clock, Content.Texts.Responder.ParentCannotRace);
        responderRequests.Start();
        var idle = options.HallIdleTimeout ?? (options.TestMode ? TimeSpan.FromSeconds(5) : TimeSpan.FromSeconds(90));
        var join = options.HallJoinTimeout ?? (options.TestMode ? TimeSpan.FromSeconds(2) : TimeSpan.FromSeconds(10));
        // Created after the battle and race servers, because the handlers passed in send players
        // to them; a client that joins at once finds both listening.
        hall = new HallServer(new System.Net.IPEndPoint(options.ListenAddress, options.HallPort), store, Content, presence, urls, options.Clock, idle, join, logs.CreateLogger<HallServer>(), captures, invites, matches, new RoomListRequests(Content, presence, urls, launcher), responderRequests);
        hall.Start();
        voice = new VoiceService(options.VoicePort ?? (options.TestMode ? 0 : LocalServerOptions.DefaultVoicePort), options.VoiceAppId, VoiceMasterSecret.ToArray(), options.Clock, options.VoiceTimings ?? VoiceTimings.Default, logs.CreateLogger<VoiceService>());
        voice.Start();
    }

    // Apart, so that a server without a console (the desktop program's) never loads the logging stack.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static ILoggerFactory ConsoleLogs() =>
        LoggerFactory.Create(builder => builder.SetMinimumLevel(LogLevel.Warning).AddSimpleConsole());

    /// <summary>
    /// Disposes the parts one by one and clears their fields, so a later call, such as DisposeAsync
    /// after an explicit stop, skips them.
    /// </summary>
    public async Task StopAsync()
    {
        if (voice is not null)
        {
            await voice.DisposeAsync();
            voice = null;
        }
        // Goes before responderRequests, which the hall was given as a handler and could otherwise
        // still call.
        if (hall is not null)
        {
            await hall.DisposeAsync();
            hall = null;
        }
        if (responderRequests is not null)
        {
            await responderRequests.DisposeAsync();
            responderRequests = null;
        }
        // The server goes before its host, so no connection can reach a race while the races are
        // being disposed.
        if (responderServer is not null)
        {
            await responderServer.DisposeAsync();
            responderServer = null;
        }
        if (races is not null)
        {
            await races.DisposeAsync();
            races = null;
        }
        // Closing the room connections makes their players leave, so every game ends and is recorded.
        if (roomServer is not null)
        {
            await roomServer.DisposeAsync();
            roomServer = null;
        }
        if (rooms is not null)
        {
            await rooms.DisposeAsync();
            rooms = null;
        }
        if (api is not null)
        {
            // With no cancellable token, no caller can cut the API's shutdown short.
            await api.StopAsync(CancellationToken.None);
            await api.DisposeAsync();
            api = null;
        }
        // Comes after the rooms, races and API, because ending games are still recorded through
        // the store.
        store?.Dispose();
        store = null;
        logs?.Dispose();
        logs = null;
        // Must follow the store's disposal, since an open database file can block deletion. The
        // existence check covers a start that failed before the folder was made, and a repeated
        // stop.
        if (ownsDataDirectory && Directory.Exists(dataDirectory))
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
