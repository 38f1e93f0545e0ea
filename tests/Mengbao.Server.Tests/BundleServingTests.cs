/*
 * Starts a server on a temporary bundle folder and downloads files from it over HTTP, checking
 * that paths below /bundles map to paths below that folder. Missing files and paths leading out of
 * the folder must give 404.
 */
namespace Mengbao.Server.Tests;

public sealed class BundleServingTests : IDisposable
{
    /// <summary>
    /// A new GUID for each instance keeps parallel runs apart.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "mengbao-bundles-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public async Task The_bundle_folder_is_the_web_location_of_the_bundles()
    {
        var bundles = Path.Combine(root, "served", "Android", "AssetBundles");
        Directory.CreateDirectory(Path.Combine(bundles, "image"));
        byte[] manifest = [1, 2, 3, 4, 5];
        await File.WriteAllBytesAsync(Path.Combine(bundles, "AssetBundles"), manifest);
        await File.WriteAllTextAsync(Path.Combine(bundles, "image", "actors"), "bundle");
        // Lies beside the served folder, not in it, so the last request has a real file it must
        // not reach.
        await File.WriteAllTextAsync(Path.Combine(root, "secret.txt"), "outside");

        await using var server = await TestServer.StartAsync(bundleDirectory: Path.Combine(root, "served"));

        Assert.Equal(manifest, await server.Http.GetByteArrayAsync("/bundles/Android/AssetBundles/AssetBundles"));
        Assert.Equal("bundle", await server.Http.GetStringAsync("/bundles/Android/AssetBundles/image/actors"));
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await server.Http.GetAsync("/bundles/Android/AssetBundles/missing")).StatusCode);
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await server.Http.GetAsync("/bundles/..%2Fsecret.txt")).StatusCode);
    }
}
