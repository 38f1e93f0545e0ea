using Mengbao.AssetBuilder.Catalog;

namespace Mengbao.AssetBuilder.Tests;

public class AssetCatalogTests
{
    [Fact]
    public void EmbeddedListHoldsEveryKeyOfTheFourteenBundles()
    {
        var catalog = AssetCatalog.Default;
        Assert.Equal(374, catalog.Keys.Count);
        Assert.Equal(
            ["animation", "config", "font", "image/actors", "image/border", "image/button", "image/decoration", "image/loading",
             "image/textimage", "prefab/pre_ui/component", "prefab/pre_ui/mainui", "sound/bg", "sound/mediem", "sound/small"],
            catalog.Bundles);
        Assert.Equal([5, 1, 10, 30, 39, 58, 78, 2, 49, 59, 31, 5, 4, 3], catalog.Bundles.Select(b => catalog.AssetsOf(b).Count));
        Assert.True(catalog.Contains("image/actors", "duck_title_2"));
        Assert.True(catalog.Contains("sound/mediem/UpGrade"));
        Assert.False(catalog.Contains("sound/mediem/Upgrade"));
    }

    [Theory]
    [InlineData("prefab/pre_ui/mainui/LoginViewUI", "prefab/pre_ui/mainui", "LoginViewUI")]
    [InlineData("image/textimage/0", "image/textimage", "0")]
    public void KeySplitsAtItsLastSlash(string key, string bundle, string asset) =>
        Assert.Equal((bundle, asset), AssetCatalog.Split(key));

    [Theory]
    [InlineData("nokey")]
    [InlineData("/x")]
    [InlineData("x/")]
    public void KeyWithoutBundleOrAssetDoesNotSplit(string key) => Assert.Null(AssetCatalog.Split(key));

    [Fact]
    public void DuplicateOrBundlelessKeyLinesAreRejected()
    {
        Assert.Throws<FormatException>(() => new AssetCatalog(["a/b", "a/b"]));
        Assert.Throws<FormatException>(() => new AssetCatalog(["ab"]));
    }
}
