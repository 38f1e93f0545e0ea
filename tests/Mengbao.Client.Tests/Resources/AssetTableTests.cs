/*
 * Holds the asset constants and lookup tables of the client to the asset builder's key list. The
 * constants of BundleDefs are read by reflection and compared with AssetKeys.txt, with Upper
 * giving the naming rule; the tables of DynamicResourceDefs are then checked against those
 * constants. The counts are fixed, so adding or removing a key or table entry means changing them
 * here too.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Mengbao.Client.Resources;

namespace Mengbao.Client.Tests.Resources;

public class AssetTableTests
{
    /// <summary>
    /// GetRawConstantValue works for const fields alone, so a static readonly field in BundleDefs
    /// would make this throw.
    /// </summary>
    private static readonly Dictionary<string, string> Constants = typeof(BundleDefs)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);

    [Fact]
    public void BundleDefs_names_every_bundle_and_every_key_of_the_key_list_by_the_rule()
    {
        var keys = File.ReadAllLines(KeyListPath()).Where(l => l.Length > 0).ToList();
        // The bundle is what stands before the last slash: sound/mediem/UpGrade belongs to
        // sound/mediem.
        var bundles = keys.Select(k => k[..k.LastIndexOf('/')]).Distinct().ToList();

        Assert.Equal(375, keys.Count);
        Assert.Equal(14, bundles.Count);
        // 375 keys and 14 bundles make 389, so a constant with no line in the list fails here.
        Assert.Equal(389, Constants.Count);
        foreach (var bundle in bundles) Assert.Equal(bundle, Constants["BUNDLE_" + Upper(bundle)]);
        foreach (var key in keys) Assert.Equal(key, Constants["ASSET_" + Upper(key)]);
        Assert.Equal("prefab/pre_ui/mainui", BundleDefs.BUNDLE_PREFAB_PRE_UI_MAINUI);
        // The name loses the case but the value keeps it, so two keys differing only in case would
        // need the same constant.
        Assert.Equal("sound/mediem/UpGrade", BundleDefs.ASSET_SOUND_MEDIEM_UPGRADE);
    }

    [Fact]
    public void Every_table_entry_is_a_known_key_and_the_tables_have_their_sizes()
    {
        var known = Constants.Values.ToHashSet();
        var all = DynamicResourceDefs.BabyAssetLeftList
            .Concat(DynamicResourceDefs.BabyAssetRightList).Concat(DynamicResourceDefs.ActorBabyTitleList)
            .Concat(DynamicResourceDefs.PropItemAssetList).Concat(DynamicResourceDefs.PropMessageList.SelectMany(l => l))
            .Concat(DynamicResourceDefs.PlayerTextAssetList).Concat(DynamicResourceDefs.BuyBabyCoinAssetList)
            .Concat(DynamicResourceDefs.QuestionOptionAssetList).Concat(DynamicResourceDefs.StarAssetList)
            .Concat(DynamicResourceDefs.ViewSoundDict.Values).Concat(DynamicResourceDefs.FriendStatusDict.Values)
            .Concat(DynamicResourceDefs.TagFxSoundDict.Values).Concat(DynamicResourceDefs.PoolResourceDict.Values);

        Assert.All(all, key => Assert.Contains(key, known));
        // The sizes stand in the order of the counts listed below them.
        Assert.Equal([6, 6, 6, 8, 8, 3, 6, 4, 5, 7, 3, 7, 18],
        [
            DynamicResourceDefs.BabyAssetLeftList.Count, DynamicResourceDefs.BabyAssetRightList.Count,
            DynamicResourceDefs.ActorBabyTitleList.Count, DynamicResourceDefs.PropItemAssetList.Count,
            DynamicResourceDefs.PropMessageList.Count, DynamicResourceDefs.PlayerTextAssetList.Count,
            DynamicResourceDefs.BuyBabyCoinAssetList.Count, DynamicResourceDefs.QuestionOptionAssetList.Count,
            DynamicResourceDefs.StarAssetList.Count, DynamicResourceDefs.ViewSoundDict.Count,
            DynamicResourceDefs.FriendStatusDict.Count, DynamicResourceDefs.TagFxSoundDict.Count,
            DynamicResourceDefs.PoolResourceDict.Count,
        ]);
        Assert.All(DynamicResourceDefs.PropMessageList, l => Assert.Equal(4, l.Count));
        Assert.All(DynamicResourceDefs.PoolResourceDict.Values, k => Assert.StartsWith("prefab/pre_ui/component/", k));
        // Each PoolType needs an entry. The keys are sorted because a dictionary promises no
        // order.
        Assert.Equal(Enum.GetValues<PoolType>(), DynamicResourceDefs.PoolResourceDict.Keys.Order());
        // Raw in the enum and Row in the key are both expected, as is the spelling Comfirm below.
        Assert.Equal("prefab/pre_ui/component/AddonItemRowImage", DynamicResourceDefs.PoolResourceDict[PoolType.AddonItemRawImage]);
        Assert.Equal("sound/small/Confirm", DynamicResourceDefs.TagFxSoundDict["Comfirm"]);
        Assert.Equal("image/actors/turtle-title-2", DynamicResourceDefs.ActorBabyTitleList[5]);
    }

    /// <summary>
    /// Anything but an ASCII letter or digit becomes an underscore: prefab/pre_ui/mainui gives
    /// PREFAB_PRE_UI_MAINUI.
    /// </summary>
    private static string Upper(string name) =>
        string.Concat(name.Select(c => char.IsAsciiLetterOrDigit(c) ? char.ToUpperInvariant(c) : '_'));

    /// <summary>
    /// The compiler fills in source with this file's path, and the search climbs from there to the
    /// folder with Mengbao.slnx. It needs the source tree where it was built; with no such folder,
    /// dir ends as null and the return throws.
    /// </summary>
    private static string KeyListPath([CallerFilePath] string source = "")
    {
        var dir = new DirectoryInfo(Path.GetDirectoryName(source)!);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Mengbao.slnx"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "src", "Mengbao.AssetBuilder", "Catalog", "AssetKeys.txt");
    }
}
