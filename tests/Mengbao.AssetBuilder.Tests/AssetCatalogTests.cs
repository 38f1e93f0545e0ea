/*
 * Pins the embedded key list, the splitting of a key into bundle and asset, and the constants
 * generated from the list. Exact counts and names make an accidental change of the list fail here.
 * The committed generated source is compared line by line with fresh output of BundleDefsWriter,
 * so a change to the key list or the writer needs that file regenerated.
 */
using Mengbao.AssetBuilder.Catalog;

namespace Mengbao.AssetBuilder.Tests;

public class AssetCatalogTests
{
    [Fact]
    public void EmbeddedListHoldsEveryKeyOfTheFourteenBundles()
    {
        var catalog = AssetCatalog.Default;
        Assert.Equal(375, catalog.Keys.Count);
        Assert.Equal(
            ["animation", "config", "font", "image/actors", "image/border", "image/button", "image/decoration", "image/loading",
             "image/textimage", "prefab/pre_ui/component", "prefab/pre_ui/mainui", "sound/bg", "sound/mediem", "sound/small"],
            catalog.Bundles);
        // Counts stand in the same order as the bundle names above and add up to the 375 keys; a
        // key moved between bundles changes two of them although the total stays.
        Assert.Equal([5, 1, 10, 30, 39, 58, 79, 2, 49, 59, 31, 5, 4, 3], catalog.Bundles.Select(b => catalog.AssetsOf(b).Count));
        Assert.True(catalog.Contains("image/actors", "duck_title_2"));
        Assert.True(catalog.Contains("sound/mediem/UpGrade"));
        // Lookup is case-sensitive: the key is spelled UpGrade.
        Assert.False(catalog.Contains("sound/mediem/Upgrade"));
    }

    [Theory]
    [InlineData("prefab/pre_ui/mainui/LoginViewUI", "prefab/pre_ui/mainui", "LoginViewUI")]
    [InlineData("image/textimage/0", "image/textimage", "0")]
    public void KeySplitsAtItsLastSlash(string key, string bundle, string asset) =>
        Assert.Equal((bundle, asset), AssetCatalog.Split(key));

    /// <summary>
    /// Without a slash there is no bundle, and an empty part on either side of it is no name, so
    /// the result is null and not an exception.
    /// </summary>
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

    [Fact]
    public void BundleDefsNameEveryBundleAndKeyByTheRule()
    {
        var source = BundleDefsWriter.Write(AssetCatalog.Default, "Mengbao.Client.Resources", "BundleDefs");

        // One constant for each of the 14 bundles and 375 keys: 14 + 375 = 389.
        Assert.Equal(389, source.Split('\n').Count(l => l.Contains("public const string", StringComparison.Ordinal)));
        Assert.Contains("public const string BUNDLE_PREFAB_PRE_UI_MAINUI = \"prefab/pre_ui/mainui\";", source, StringComparison.Ordinal);
        Assert.Contains("public const string ASSET_IMAGE_ACTORS_DUCK_TITLE_2 = \"image/actors/duck_title_2\";", source, StringComparison.Ordinal);
        // The constant's name is upper-cased but its value keeps the key's own spelling, which the
        // case-sensitive lookup needs.
        Assert.Contains("public const string ASSET_SOUND_MEDIEM_UPGRADE = \"sound/mediem/UpGrade\";", source, StringComparison.Ordinal);
    }

    [Fact]
    public void TheCommittedBundleDefsAreWhatTheBuilderWritesForTheKeyList()
    {
        var path = Path.Combine(Repository.Root, "src", "Mengbao.Client", "resources", "BundleDefs.g.cs");
        // Line endings are normalised first, so a checkout with CRLF does not count as stale.
        var committed = File.ReadAllText(path).ReplaceLineEndings("\n").Split('\n');
        var written = BundleDefsWriter.Write(AssetCatalog.Default, "Mengbao.Client.Resources", "BundleDefs").Split('\n');

        var first = Enumerable.Range(0, Math.Max(committed.Length, written.Length))
            .FirstOrDefault(i => i >= committed.Length || i >= written.Length || committed[i] != written[i], -1);
        Assert.True(first < 0,
            $"{path} is stale at line {first + 1}: it has \"{Line(committed, first)}\" where the builder writes \"{Line(written, first)}\"; " +
            "run src/Mengbao.Client/resources/generate-bundle-defs.sh and commit the result");
    }

    /// <summary>
    /// The assertion's message is built even when the check passes, so an index of -1 must not
    /// throw here.
    /// </summary>
    private static string Line(string[] lines, int index) => index >= 0 && index < lines.Length ? lines[index] : "(end of file)";

    /// <summary>
    /// The two keys differ, so the catalog takes both, but hyphen and underscore end up the same in
    /// a constant's name and the writer has to refuse the clash.
    /// </summary>
    [Fact]
    public void KeysThatMapToOneConstantAreRejected() =>
        Assert.Throws<InvalidOperationException>(() => BundleDefsWriter.Write(new AssetCatalog(["a/b-c", "a/b_c"]), "N", "C"));
}
