/*
 * Builds the surroundings the HTTP tests share and supplies the API table they load. The
 * constructor first sets up the engine and session, then initialises the event bus and registers
 * the recorders, and loads the table last. Events then fills in the order in which events are
 * raised. The managers are shared instances, so each new context resets the state that an earlier
 * test may have left in them.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Mengbao.Client.Core;
using Mengbao.Client.Http;
using Mengbao.Client.Session;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Platform;

namespace Mengbao.Client.Tests.Http;

/// <summary>
/// A headless engine with a placed session store, a fresh event bus that records every HTTP event and
/// <see cref="EventDef.BaseHttpLost"/>, and the client's API table pointed at <paramref name="baseUrl"/>.
/// </summary>
internal sealed class HttpTestContext
{
    public const string DeviceId = "device-1";

    public HttpTestContext(string baseUrl)
    {
        Host = new HeadlessHost(AppServices.CreateForTests(deviceId: DeviceId));
        SceneSingletons.Use(Host.World);
        Session = Host.World.CreateRoot("Services").AddComponent<LocalManager>();

        EventManager.Instance.Init();
        // The upper bound is included, so this registers 29 consecutive ids.
        for (var e = EventLayerDef.Http; e <= EventLayerDef.Http + 28; e++)
        {
            // Declared inside the loop so that each handler captures its own id; capturing e would
            // give them all its final value.
            var id = (EventDef)e;
            EventManager.Instance.Register(id, args => Record(id, args), "");
        }

        EventManager.Instance.Register(EventDef.BaseHttpLost, args => Record(EventDef.BaseHttpLost, args), "");
        ErrorHandleManager.Instance.LastError = null;
        HttpManager.Instance.LoadConfig(ShippedConfig(baseUrl));
    }

    public HeadlessHost Host { get; }

    public LocalManager Session { get; }

    public List<(EventDef Event, object? Payload)> Events { get; } = [];

    /// <summary>The packaged HttpConfig of the repository with its base address replaced.</summary>
    public static string ShippedConfig(string? baseUrl = null)
    {
        var node = JsonNode.Parse(File.ReadAllText(ShippedConfigPath))!;
        if (baseUrl != null)
        {
            node["BaseUrl"] = baseUrl;
        }

        return node.ToJsonString();
    }

    public static string ShippedConfigPath => FindShippedConfig();

    /// <summary>
    /// The compiler fills source with this file's path at the call above, so the lookup needs the
    /// source tree on the machine that runs the tests.
    /// </summary>
    private static string FindShippedConfig([System.Runtime.CompilerServices.CallerFilePath] string source = "")
    {
        var dir = new DirectoryInfo(Path.GetDirectoryName(source)!);
        // Climbs until a folder holds the solution file. Past the root dir is null, and the return
        // below throws.
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Mengbao.slnx")))
        {
            dir = dir.Parent;
        }

        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("repository root"), "assets", "resources", "HttpConfig.json");
    }

    private bool Record(EventDef id, object?[] args)
    {
        // Only the first argument is kept, so a recorded event must carry at least one.
        Events.Add((id, args[0]));
        return false;
    }
}
