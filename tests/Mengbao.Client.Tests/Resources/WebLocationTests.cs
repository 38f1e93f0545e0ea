/*
 * Loads bundles over HTTP from a local server, and calls the downloader directly for size limits
 * and unusable locations. TestBundles writes a folder, FolderHttpServer serves it, and the rig
 * loads the manifest and then, only if that reported true, the bundles. The tests compare the
 * callback values, the requests the server saw and the logged errors.
 */
using Mengbao.Client.Resources;
using Mengbao.Client.Tests.Core;
using Mengbao.Engine.Audio;
using Mengbao.Engine.Rendering;
using static Mengbao.Client.Tests.Resources.TestBundles;

namespace Mengbao.Client.Tests.Resources;

public class WebLocationTests
{
    [Fact]
    public void Bundles_load_from_a_web_location_like_from_a_folder()
    {
        // WriteManifest must come last, because it lists only the bundles added before it.
        using var bundles = new TestBundles()
            .Bundle("image/actors", Sprite("duck-left", 120, 90))
            .Bundle("sound/bg", ["image/actors"], Sound("MainBgm"))
            .WriteManifest();
        using var server = new FolderHttpServer(bundles.Root);
        var rig = new ResourceRig();

        var (manifest, all) = rig.LoadEverything(server.BaseUrl);

        Assert.Equal([true], manifest);
        Assert.Equal([true], all);
        // The manifest is fetched first, then each bundle once in manifest order, so image/actors
        // is not requested again as a dependency of sound/bg.
        Assert.Equal(["/cdn/Android/AssetBundles/AssetBundles", "/cdn/Android/AssetBundles/image/actors", "/cdn/Android/AssetBundles/sound/bg"],
            server.Requests);
        Assert.Equal(120, rig.Resources.LoadAsset<Sprite>("image/actors/duck-left")!.Texture.Width);
        Assert.NotNull(rig.Resources.LoadAsset<AudioClip>("sound/bg/MainBgm"));
    }

    [Fact]
    public void A_missing_web_bundle_fails_with_its_status_and_the_rest_still_load()
    {
        using var log = new LogCapture();
        // Listed without content adds a manifest entry but writes no file, so the server has
        // nothing to return. It comes first, so loading sound/bg proves the run continues after a
        // failure.
        using var bundles = new TestBundles().Listed("image/gone").Bundle("sound/bg", Sound("MainBgm")).WriteManifest();
        using var server = new FolderHttpServer(bundles.Root);
        var rig = new ResourceRig();

        var (_, all) = rig.LoadEverything(server.BaseUrl);

        // The whole run reports a single false, even though one bundle loaded.
        Assert.Equal([false], all);
        Assert.NotNull(rig.Resources.GetBundleCounter("sound/bg"));
        Assert.Contains(log.Lines, l => l.StartsWith("ERROR <color=cyan>[ResourceManager]</Color> HTTP/1.1 404"));
    }

    [Fact]
    public void An_unreachable_web_location_fails_the_manifest()
    {
        using var log = new LogCapture();
        var rig = new ResourceRig();
        string unreachable;
        // Disposing the server before its address is used leaves a well-formed URL with nothing
        // listening behind it.
        using (var server = new FolderHttpServer(Path.GetTempPath())) unreachable = server.BaseUrl;

        var (manifest, _) = rig.LoadEverything(unreachable);

        Assert.Equal([false], manifest);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Downloads_larger_than_the_cap_are_refused(bool web)
    {
        using var bundles = new TestBundles().Listed("big", new byte[5000]);
        using var server = new FolderHttpServer(bundles.Root);
        var uri = web ? server.BaseUrl + "/Android/AssetBundles/big" : new Uri(bundles.PathOf("big")).AbsoluteUri;

        // The cap is inclusive: the 5000-byte file is refused at 4999 and accepted at 5000, with
        // the same result for HTTP and file URIs.
        var (refused, error) = await BundleDownloader.FetchAsync(uri, 4999, CancellationToken.None);
        var (accepted, _) = await BundleDownloader.FetchAsync(uri, 5000, CancellationToken.None);

        Assert.Null(refused);
        Assert.Equal("bundle larger than 4999 bytes", error);
        Assert.Equal(5000, accepted!.Length);
    }

    [Theory]
    [InlineData("ftp://host/x", "unsupported location scheme ftp")]
    [InlineData("relative/path", "not an absolute location: relative/path")]
    public async Task Unusable_locations_give_an_error_text(string uri, string expected)
    {
        // Failure comes back as null bytes plus a text, not as an exception. The first case is
        // absolute but has an unhandled scheme; the second is not absolute at all.
        var (bytes, error) = await BundleDownloader.FetchAsync(uri, 100, CancellationToken.None);

        Assert.Null(bytes);
        Assert.Equal(expected, error);
    }
}
