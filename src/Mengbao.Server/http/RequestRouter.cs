/*
 * Decides from path and method how each HTTP request is answered. ProcessRequestAsync looks first
 * among the operations and hands a POST to the dispatcher; for other paths Reader returns a
 * delegate that writes the answer, or null for a 404. Send writes bytes held in memory and
 * SendFile streams from disk, and both answer HEAD with headers alone. The router changes none of
 * its own state while serving, so requests share only the objects passed to its constructor.
 */
using System.Text;
using Mengbao.Protocol.Http;
using Mengbao.Server.Images;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Mengbao.Server.Http;

/// <summary>
/// Kestrel's application: sends each request to what answers its path. Operations are POSTed to their
/// route; pictures, pages and bundles are read with GET (or HEAD). Paths match without regard to case, as
/// the web host's routing matched them, and an operation's path may end with one slash.
/// </summary>
internal sealed class RequestRouter(IReadOnlyDictionary<string, ApiType> operations, ApiDispatcher dispatcher, ApiServices services, PictureMaker pictures, BundleFiles? bundles)
    : IHttpApplication<HttpContext>
{
    private const string Png = "image/png";
    private const string Html = "text/html; charset=utf-8";

    public HttpContext CreateContext(IFeatureCollection contextFeatures) => new DefaultHttpContext(contextFeatures);

    /// <summary>
    /// The context made above holds nothing that this class has to release.
    /// </summary>
    public void DisposeContext(HttpContext context, Exception? exception)
    {
    }

    public Task ProcessRequestAsync(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "";
        // Drops one trailing slash, so "/api/x/" is looked up as "/api/x", while "/api/x//"
        // becomes "/api/x/" and misses. The length test keeps a lone "/" from becoming empty. Case
        // is ignored by the dictionary's comparer, set in ApiServer.Create, not by code here.
        if (operations.TryGetValue(path.Length > 1 && path[^1] == '/' ? path[..^1] : path, out var type))
        {
            return HttpMethods.IsPost(request.Method) ? dispatcher.Handle(context, type) : Refuse(context, "POST");
        }
        // Resolved before the method is checked, so an unknown path is 404 for any method and 405
        // is kept for paths that exist.
        var reader = Reader(path);
        if (reader is null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }
        return HttpMethods.IsGet(request.Method) || HttpMethods.IsHead(request.Method) ? reader(context) : Refuse(context, "GET, HEAD");
    }

    /// <summary>What answers a GET of <paramref name="path"/>, or null when nothing is there.</summary>
    private Func<HttpContext, Task>? Reader(string path)
    {
        if (Same(path, ServerUrls.SharePicture))
        {
            return context => Send(context, pictures.SharePicture, Png);
        }
        if (Same(path, ServerUrls.DownloadPage))
        {
            // The page is built inside the delegate, so a request refused for its method costs no
            // rendering.
            return context => Send(context, Page("萌宝乐园", WebPages.Download), Html);
        }
        if (Same(path, ServerUrls.SharePage))
        {
            return context => Send(context, Page("一起来萌宝乐园", WebPages.Share), Html);
        }
        if (Same(path, ServerUrls.IntroPage))
        {
            return context => Send(context, Page("萌宝乐园", WebPages.Intro), Html);
        }
        if (Tail(path, ServerUrls.HeadPath) is { } head)
        {
            // Both a name that is not a head style and a style for which no picture is returned
            // end as null, hence 404.
            return PictureNames.HeadStyle(head) is { } number && pictures.Head(number) is { } png
                ? context => Send(context, png, Png)
                : null;
        }
        if (Tail(path, ServerUrls.AvatarPath) is { } file)
        {
            var stored = Path.Combine(services.AvatarDirectory, file);
            // The name is checked before the disk is asked. IsAvatarFile admits only digits, one
            // dash, lowercase hex and a fixed extension, so the name can't hold a path separator.
            // It also leaves just .png and .jpg, which is why anything not ending in .png is sent
            // as JPEG.
            return PictureNames.IsAvatarFile(file) && File.Exists(stored)
                ? context => SendFile(context, stored, file.EndsWith(".png", StringComparison.Ordinal) ? Png : "image/jpeg")
                : null;
        }
        // The added slash keeps a longer name that merely begins with the bundle path from
        // matching. With no bundle folder configured, bundles is null and these paths fall through
        // to 404.
        if (bundles is not null && Tail(path, ServerUrls.BundlePath + "/") is { } relative && bundles.Find(relative) is { } bundle)
        {
            return context => SendFile(context, bundle, "application/octet-stream");
        }
        return null;
    }

    private static bool Same(string path, string route) => string.Equals(path, route, StringComparison.OrdinalIgnoreCase);

    /// <summary>What follows <paramref name="prefix"/> in <paramref name="path"/>: one non-empty segment or more.</summary>
    private static string? Tail(string path, string prefix) =>
        path.Length > prefix.Length && path.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) ? path[prefix.Length..] : null;

    private static byte[] Page(string title, string body) => Encoding.UTF8.GetBytes(WebPages.Page(title, body));

    private static Task Send(HttpContext context, byte[] body, string contentType)
    {
        var response = context.Response;
        response.ContentType = contentType;
        // Set for HEAD as well, so the client learns the size a GET would send although no body
        // follows.
        response.ContentLength = body.Length;
        return HttpMethods.IsHead(context.Request.Method) ? Task.CompletedTask : response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }

    private static async Task SendFile(HttpContext context, string path, string contentType)
    {
        var response = context.Response;
        FileStream file;
        try
        {
            // Opened before any header is set, so a file that vanished after Reader's check, or
            // that is locked by a writer, can still become a 404. A buffer size of 1 turns off the
            // stream's own buffering, as the copy below brings a 64 KB buffer.
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.Asynchronous | FileOptions.SequentialScan);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        await using (file)
        {
            response.ContentType = contentType;
            // Taken from the open handle, so it describes the same file that is then copied.
            response.ContentLength = file.Length;
            if (!HttpMethods.IsHead(context.Request.Method))
            {
                // Outside the try above: once the body has begun the status can't be changed, so a
                // failure here passes to Kestrel. The copy is cancelled when the client
                // disconnects.
                await file.CopyToAsync(response.Body, 64 * 1024, context.RequestAborted);
            }
        }
    }

    /// <summary>
    /// HTTP requires a 405 to name the permitted methods in the Allow header.
    /// </summary>
    private static Task Refuse(HttpContext context, string allowed)
    {
        context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
        context.Response.Headers.Allow = allowed;
        return Task.CompletedTask;
    }
}
