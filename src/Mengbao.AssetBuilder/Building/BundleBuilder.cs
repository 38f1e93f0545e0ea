/*
 * Turns a scanned source folder into bundle files in two stages. Build first assigns every source
 * to a converter and checks the asset names against the catalog; any refusal ends the build there,
 * with nothing written. It then goes through the bundles in catalog order, skipping those that
 * UpToDate accepts and converting the rest with one shared BuildContext. The manifest and the
 * removal of stale files come last, once all bundles have been tried.
 */
using Mengbao.AssetBuilder.Catalog;
using Mengbao.AssetBuilder.Converters;
using Mengbao.Engine.Assets;

namespace Mengbao.AssetBuilder.Building;

/// <summary>
/// Builds the bundle folder: one bundle file per source folder under
/// <c>&lt;out&gt;/Android/AssetBundles/&lt;bundle&gt;</c>, and the manifest bundle "AssetBundles"
/// listing every bundle with the bundles its templates reference. A bundle whose file is newer
/// than all its inputs and was made from the same source files is left as it is.
/// </summary>
internal sealed class BundleBuilder(AssetCatalog catalog, IReadOnlyList<IAssetConverter> converters)
{
    /// <summary>
    /// The order is a priority: Build gives a source to the first converter in this list that
    /// accepts it.
    /// </summary>
    public BundleBuilder(AssetCatalog catalog)
        : this(catalog, [new SvgConverter(collapseSlices: true), new PngConverter(), new TextImageConverter(), new DigitSheetConverter(), new SynthConverter(), new CopyConverter()])
    {
    }

    /// <summary>The bundle folder below an output folder.</summary>
    public static string BundleFolder(string outRoot) => Path.Combine(outRoot, BundleFormat.PlatformFolder);

    /// <summary>Path of a bundle's file ("image/actors" is the file image/actors).</summary>
    public static string BundlePath(string outRoot, string bundle) => Path.Combine(BundleFolder(outRoot), bundle.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>
    /// With force set, the up-to-date check is left out, but the manifest is still rewritten only
    /// when its content differs. A bundle that fails with InvalidDataException is reported and the
    /// others go on.
    /// </summary>
    public BuildReport Build(string sourceRoot, string outRoot, bool force = false)
    {
        var scan = SourceScanner.Scan(sourceRoot, catalog);
        var refused = scan.Refused.ToList();
        var plans = new Dictionary<string, List<(SourceFile Source, IAssetConverter Converter)>>(StringComparer.Ordinal);
        // Keys of the form bundle/name claimed so far. It spans all bundles and serves both to
        // detect two sources for one key and to find keys that have none.
        var produced = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (bundle, sources) in scan.Bundles)
        {
            var plan = plans[bundle] = [];
            foreach (var source in sources)
            {
                var converter = converters.FirstOrDefault(c => c.Accepts(source));
                if (converter is null)
                {
                    refused.Add(source.RelativePath + ": no converter for " + source.Suffix + " in " + bundle);
                    continue;
                }
                foreach (var name in converter.Produces(source))
                {
                    if (!catalog.Contains(bundle, name))
                        refused.Add(source.RelativePath + ": makes " + bundle + "/" + name + ", which is not an asset key");
                    else if (!produced.Add(bundle + "/" + name))
                        refused.Add(source.RelativePath + ": " + bundle + "/" + name + " comes from two sources");
                }
                // A source with a refused name is still planned; the non-empty refused list stops
                // the build before the plan is used for writing.
                plan.Add((source, converter));
            }
        }
        // Missing keys are only reported; they neither stop the build nor make it count as failed.
        var missing = catalog.Keys.Where(k => !produced.Contains(k)).ToList();
        var bundles = catalog.Bundles.Where(plans.ContainsKey).ToList();
        var manifest = new BundleManifest(bundles.Select(b => new BundleManifestEntry(b, Dependencies(b, plans, bundles))).ToList());
        if (refused.Count > 0)
            return new BuildReport([], [], refused, missing, [], manifest);

        var built = new List<string>();
        var skipped = new List<string>();
        var errors = new List<string>();
        // The builder's own assembly counts as an input to every bundle, so a newly compiled
        // builder rebuilds them all. Location is empty in a single-file app, and the length filter
        // below then drops it.
        var builderStamp = typeof(BundleBuilder).Assembly.Location;
        using var context = new BuildContext(sourceRoot);
        foreach (var bundle in bundles)
        {
            var plan = plans[bundle];
            var output = BundlePath(outRoot, bundle);
            // These names are stored in the bundle and compared on the next build. Timestamps
            // alone would miss a deletion: removing a slice sidecar leaves no newer file behind,
            // but shortens this list.
            var sourceNames = plan.SelectMany(p => new[] { p.Source.RelativePath, RelativeSlice(sourceRoot, p.Source) }).OfType<string>().ToList();
            try
            {
                // This query is lazy: ExtraInputs runs only when UpToDate reads the list, so not
                // at all under force, and an InvalidDataException it throws is caught below.
                var inputs = plan.SelectMany(p => new[] { p.Source.Path, p.Source.SlicePath }.OfType<string>().Concat(p.Converter.ExtraInputs(p.Source, context)))
                    .Append(builderStamp).Where(p => p.Length > 0);
                if (!force && UpToDate(output, inputs, sourceNames))
                {
                    skipped.Add(bundle);
                    continue;
                }
                // Also lazy: sources are converted as the writer reads the sequence, so this must
                // stay inside the try and within the lifetime of context.
                var assets = plan.SelectMany(p => p.Converter.Convert(p.Source, context)).Select(a => (a.Asset, a.Data));
                BundleWriter.Write(output, bundle, assets, sourceNames);
                built.Add(bundle);
            }
            catch (InvalidDataException e)
            {
                errors.Add(bundle + ": " + e.Message);
            }
        }
        WriteManifest(outRoot, manifest);
        RemoveStale(outRoot, bundles);
        return new BuildReport(built, skipped, refused, missing, errors, manifest);
    }

    /// <summary>
    /// Uses forward slashes so that stored names compare equal across platforms. Null means no
    /// sidecar, and the caller filters it out.
    /// </summary>
    private static string? RelativeSlice(string root, SourceFile source) =>
        source.SlicePath is null ? null : Path.GetRelativePath(root, source.SlicePath).Replace('\\', '/');

    /// <summary>
    /// Finds the other bundles that the templates of a prefab/ bundle refer to; any other bundle
    /// gets an empty list. A template in prefab/a that uses keys of image/actors and of prefab/a
    /// itself yields just image/actors. Referenced bundles without sources are left out, and the
    /// result follows the order of bundles.
    /// </summary>
    private List<string> Dependencies(string bundle, Dictionary<string, List<(SourceFile Source, IAssetConverter Converter)>> plans, List<string> bundles)
    {
        var referenced = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (source, _) in plans[bundle])
        {
            if (source.Suffix != ".json" || !bundle.StartsWith("prefab/", StringComparison.Ordinal))
                continue;
            try
            {
                foreach (var key in TemplateReferences.KeysIn(File.ReadAllBytes(source.Path), catalog))
                    referenced.Add(AssetCatalog.Split(key)!.Value.Bundle);
            }
            catch (System.Text.Json.JsonException)
            {
                // reported when the template itself is packed
            }
        }
        return bundles.Where(b => b != bundle && referenced.Contains(b)).ToList();
    }

    /// <summary>
    /// A missing input counts as out of date, while an input with the same time as the output
    /// counts as current. The time check comes first, so the bundle is opened only when it passes.
    /// </summary>
    private static bool UpToDate(string output, IEnumerable<string> inputs, List<string> sourceNames)
    {
        if (!File.Exists(output))
            return false;
        var outputTime = File.GetLastWriteTimeUtc(output);
        if (inputs.Any(i => !File.Exists(i) || File.GetLastWriteTimeUtc(i) > outputTime))
            return false;
        try
        {
            using var existing = BundleFile.Open(output);
            // Both lists are sorted first, so a different scan order alone does not cause a
            // rebuild.
            return existing.Index.Sources.Order(StringComparer.Ordinal).SequenceEqual(sourceNames.Order(StringComparer.Ordinal));
        }
        catch (InvalidDataException)
        {
            // An existing bundle that cannot be read is simply built again.
            return false;
        }
    }

    private static void WriteManifest(string outRoot, BundleManifest manifest)
    {
        var path = BundlePath(outRoot, BundleFormat.ManifestBundleName);
        var json = manifest.ToJson();
        if (File.Exists(path))
        {
            try
            {
                using var existing = BundleFile.Open(path);
                // Identical content leaves the file and its timestamp untouched. A bundle without
                // the manifest asset gives null here and is rewritten.
                if (existing.ReadBytes(BundleFormat.ManifestAssetName) is { } old && old.AsSpan().SequenceEqual(json))
                    return;
            }
            catch (InvalidDataException)
            {
                // rewritten below
            }
        }
        var asset = new BundleAsset(BundleFormat.ManifestAssetName, BundleFormat.KindManifest, BundleFormat.ManifestAssetName + ".json");
        BundleWriter.Write(path, BundleFormat.ManifestBundleName, [(asset, json)], []);
    }

    // A bundle of the catalog whose sources are gone must not linger in the folder.
    private void RemoveStale(string outRoot, List<string> bundles)
    {
        // Looks only at names the catalog knows, so other files in the folder stay. A bundle that
        // failed in this build is still in bundles, so its earlier file is not deleted here.
        foreach (var bundle in catalog.Bundles.Except(bundles))
        {
            var path = BundlePath(outRoot, bundle);
            if (File.Exists(path))
                File.Delete(path);
        }
    }
}
