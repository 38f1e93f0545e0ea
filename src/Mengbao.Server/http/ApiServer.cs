using System.Net;
using Mengbao.Protocol.Http;
using Mengbao.Server.Images;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Mengbao.Server.Http;

/// <summary>
/// The HTTP side of the server, on loopback unless told otherwise: every operation of the route table
/// (POST), head images and pictures, the small web pages and, when a folder is given, the asset bundles as
/// static files under /bundles. Kestrel runs on its own, without the web host: the host's configuration,
/// dependency injection and routing would cost the desktop program, which embeds this server, about fifty
/// more assemblies and their start-up for a fixed table of paths <see cref="RequestRouter"/> matches itself.
/// </summary>
public sealed class ApiServer : IAsyncDisposable
{
    // Bodies up to this size are read to their end and answered "too big" past ApiDispatcher.MaxBodyBytes,
    // what lies past that limit being dropped as it arrives (so memory stays at the limit); only a larger
    // one is cut off by Kestrel, which a sender that writes its whole body first sees as a broken pipe.
    private const long HardBodyLimit = 1024L * 1024 * 1024;

    private readonly KestrelServer server;
    private readonly RequestRouter router;

    private ApiServer(KestrelServer server, RequestRouter router)
    {
        this.server = server;
        this.router = router;
    }

    /// <summary>The bound port (the real one when 0 was asked for); known after start.</summary>
    public int Port { get; private set; }

    public static ApiServer Create(IPEndPoint endpoint, HttpRouteTable routes, ApiServices services, PictureMaker pictures, string? bundleDirectory, ILoggerFactory logs)
    {
        var options = new KestrelServerOptions { AddServerHeader = false };
        options.Limits.MaxRequestBodySize = HardBodyLimit;
        options.Listen(endpoint);
        var transport = new SocketTransportFactory(Options.Create(new SocketTransportOptions()), logs);
        var server = new KestrelServer(Options.Create(options), transport, logs);
        var table = ApiTable.Build(services);
        var operations = new Dictionary<string, ApiType>(StringComparer.OrdinalIgnoreCase);
        foreach (var type in routes.Paths.Keys.Where(table.Handlers.ContainsKey))
        {
            operations[routes.RouteOf(type)] = type;
        }
        var dispatcher = new ApiDispatcher(table, services, logs.CreateLogger<ApiServer>());
        var bundles = bundleDirectory is not null && Directory.Exists(bundleDirectory) ? new BundleFiles(bundleDirectory) : null;
        return new ApiServer(server, new RequestRouter(operations, dispatcher, services, pictures, bundles));
    }

    public async Task StartAsync(CancellationToken cancellation)
    {
        await server.StartAsync(router, cancellation);
        var address = server.Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Port = new Uri(address).Port;
    }

    public Task StopAsync(CancellationToken cancellation) => server.StopAsync(cancellation);

    public ValueTask DisposeAsync()
    {
        server.Dispose();
        return ValueTask.CompletedTask;
    }
}
