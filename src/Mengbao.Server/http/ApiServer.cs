using System.Net;
using System.Text.RegularExpressions;
using Mengbao.Server.Images;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace Mengbao.Server.Http;

/// <summary>
/// The HTTP side of the server on Kestrel, on loopback unless told otherwise: every operation of the route table
/// (POST), head images and pictures, the small web pages and, when a folder is given, the asset
/// bundles as static files under /bundles.
/// </summary>
public sealed partial class ApiServer : IAsyncDisposable
{
    // Bodies up to this size are read to their end and answered "too big" past ApiDispatcher.MaxBodyBytes,
    // what lies past that limit being dropped as it arrives (so memory stays at the limit); only a larger
    // one is cut off by Kestrel, which a sender that writes its whole body first sees as a broken pipe.
    private const long HardBodyLimit = 1024L * 1024 * 1024;

    private readonly WebApplication app;

    private ApiServer(WebApplication app) => this.app = app;

    /// <summary>The bound port (the real one when 0 was asked for); known after start.</summary>
    public int Port { get; private set; }

    public static ApiServer Create(IPEndPoint endpoint, HttpRouteTable routes, ApiServices services, PictureMaker pictures, string? bundleDirectory, bool consoleLog)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        if (consoleLog)
        {
            builder.Logging.AddSimpleConsole();
        }
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(endpoint);
            kestrel.Limits.MaxRequestBodySize = HardBodyLimit;
            kestrel.AddServerHeader = false;
        });
        builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, EmbeddedHostLifetime>();
        var app = builder.Build();
        var table = ApiTable.Build(services);
        var dispatcher = new ApiDispatcher(table, services, app.Logger);
        foreach (var (type, _) in routes.Paths)
        {
            if (table.Handlers.ContainsKey(type))
            {
                app.MapPost(routes.RouteOf(type), context => dispatcher.Handle(context, type));
            }
        }
        MapMedia(app, services, pictures);
        if (bundleDirectory is not null && Directory.Exists(bundleDirectory))
        {
            app.UseStaticFiles(new StaticFileOptions
            {
                FileProvider = new PhysicalFileProvider(Path.GetFullPath(bundleDirectory)),
                RequestPath = ServerUrls.BundlePath,
                ServeUnknownFileTypes = true,
                DefaultContentType = "application/octet-stream",
            });
        }
        return new ApiServer(app);
    }

    public async Task StartAsync(CancellationToken cancellation)
    {
        await app.StartAsync(cancellation);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Port = new Uri(address).Port;
    }

    public Task StopAsync(CancellationToken cancellation) => app.StopAsync(cancellation);

    public ValueTask DisposeAsync() => app.DisposeAsync();

    [GeneratedRegex("^[0-9]{1,10}-[0-9a-f]{12}\\.(png|jpg)$")]
    private static partial Regex AvatarFileName();

    private static void MapMedia(WebApplication app, ApiServices services, PictureMaker pictures)
    {
        app.MapGet(ServerUrls.AvatarPath + "{file}", (string file) =>
        {
            var path = Path.Combine(services.AvatarDirectory, file);
            return AvatarFileName().IsMatch(file) && File.Exists(path)
                ? Results.File(path, file.EndsWith(".png", StringComparison.Ordinal) ? "image/png" : "image/jpeg")
                : Results.NotFound();
        });
        app.MapGet(ServerUrls.HeadPath + "{style:int}.png", (int style) =>
            pictures.Head(style) is { } png ? Results.Bytes(png, "image/png") : Results.NotFound());
        app.MapGet(ServerUrls.SharePicture, () => Results.Bytes(pictures.SharePicture, "image/png"));
        app.MapGet(ServerUrls.DownloadPage, () => Results.Content(WebPages.Page("萌宝乐园", WebPages.Download), "text/html; charset=utf-8"));
        app.MapGet(ServerUrls.SharePage, () => Results.Content(WebPages.Page("一起来萌宝乐园", WebPages.Share), "text/html; charset=utf-8"));
        app.MapGet(ServerUrls.IntroPage, () => Results.Content(WebPages.Page("萌宝乐园", WebPages.Intro), "text/html; charset=utf-8"));
    }
}
