/*
 * Checks the plain web side of the server with raw HTTP requests: static bundle files, the methods
 * each route accepts, unknown paths and the intro page. Each test starts its own TestServer and
 * uses its HttpClient directly, because Call accepts nothing but a POST answered with 200. The
 * bundle test builds a folder tree under a temporary root, which Dispose removes afterwards.
 */
using System.Net;
using System.Text;
using Mengbao.Protocol.Http;
using Mengbao.Server.Http;

namespace Mengbao.Server.Tests;

public sealed class WebServingTests : IDisposable
{
    private static readonly HttpRouteTable Routes = HttpRouteTable.Load();

    private readonly string root = Path.Combine(Path.GetTempPath(), "mengbao-bundles-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only the bundle test creates the folder, and deleting a missing directory would throw.
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task The_bundle_folder_is_the_web_location_of_the_bundles()
    {
        var bundles = Path.Combine(root, "served", "Android", "AssetBundles");
        Directory.CreateDirectory(Path.Combine(bundles, "image"));
        byte[] manifest = [1, 2, 3, 4, 5];
        await File.WriteAllBytesAsync(Path.Combine(bundles, "AssetBundles"), manifest);
        await File.WriteAllTextAsync(Path.Combine(bundles, "image", "actors"), "bundle");
        await File.WriteAllTextAsync(Path.Combine(bundles, ".hidden"), "hidden");
        // Lies beside the served folder, one level above what /bundles/ maps to, as the target for
        // the paths below that try to climb out.
        await File.WriteAllTextAsync(Path.Combine(root, "secret.txt"), "outside");

        await using var server = await TestServer.StartAsync(bundleDirectory: Path.Combine(root, "served"));

        Assert.Equal(manifest, await server.Http.GetByteArrayAsync("/bundles/Android/AssetBundles/AssetBundles"));
        Assert.Equal("bundle", await server.Http.GetStringAsync("/bundles/Android/AssetBundles/image/actors"));
        // HttpClient collapses the plain "../.." itself and requests /secret.txt, whereas "..%2F"
        // stays encoded and reaches the server as written. The others cover a missing file, a dot
        // file, a directory, an empty path and a doubled slash.
        foreach (var missing in new[]
        {
            "/bundles/Android/AssetBundles/missing", "/bundles/..%2Fsecret.txt", "/bundles/Android/../../secret.txt",
            "/bundles/Android/AssetBundles/.hidden", "/bundles/Android/AssetBundles/image", "/bundles/", "/bundles//Android/AssetBundles/AssetBundles",
        })
        {
            Assert.True((await server.Http.GetAsync(missing)).StatusCode == HttpStatusCode.NotFound, missing);
        }

        using var head = await server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "/bundles/Android/AssetBundles/AssetBundles"));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // A HEAD reply has no body, so the length must come from the header and match the file's 5
        // bytes.
        Assert.Equal(manifest.Length, head.Content.Headers.ContentLength);
        Assert.Equal("application/octet-stream", head.Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task Operations_take_only_posts_and_pictures_only_reads()
    {
        await using var server = await TestServer.StartAsync();
        var version = Routes.RouteOf(ApiType.GetVersion);

        // An upper-case path with a trailing slash must still find the operation.
        using var upper = await server.Http.PostAsync(version.ToUpperInvariant() + "/", new StringContent("{}", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, upper.StatusCode);
        Assert.Contains("\"code\":200", await upper.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        using var read = await server.Http.GetAsync(version);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, read.StatusCode);
        // HttpClient files Allow under the content headers, not the response headers.
        Assert.Equal("POST", string.Join(",", read.Content.Headers.Allow));

        using var post = await server.Http.PostAsync("/media/heads/1.png", new StringContent(""));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);

        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync("/nothing/here")).StatusCode);
        // An unknown name under the API prefix is a 404 even for a POST, unlike the 405 for a
        // known path with the wrong method.
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.PostAsync(Routes.Prefix + "/no-such-operation", new StringContent("{}"))).StatusCode);

        using var page = await server.Http.GetAsync(ServerUrls.IntroPage);
        Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
        Assert.Contains("欢迎来到萌宝乐园", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}
