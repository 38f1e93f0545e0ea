/*
 * Packs a source folder into asset bundles and, under the separate icons command, turns one SVG
 * into program icons. The root action checks the source folder, writes the optional BundleDefs
 * class, builds and reports the bundles, then renders packaged pictures. The sound report and the
 * contact sheet come last because both read the built bundle files back from disk through the
 * manifest. The exit code is 2 for a missing source folder, 1 for a failed build or a malformed
 * packaged picture, and 0 otherwise.
 */
using System.CommandLine;
using Mengbao.AssetBuilder.Building;
using Mengbao.AssetBuilder.Catalog;
using Mengbao.AssetBuilder.Rendering;
using Mengbao.AssetBuilder.Synthesis;
using Mengbao.Engine.Assets;
using Mengbao.Engine.Audio;
using SkiaSharp;

var sourceOption = new Option<DirectoryInfo>("--source") { Description = "folder of the bundle sources (assets/bundles)", Required = true };
var outOption = new Option<DirectoryInfo>("--out") { Description = "packaged data folder; bundles go to <out>/Android/AssetBundles", Required = true };
var sheetOption = new Option<FileInfo?>("--contact-sheet") { Description = "also write a PNG of every picture with its key" };
var forceOption = new Option<bool>("--force") { Description = "rebuild every bundle, even when up to date" };
var defsOption = new Option<FileInfo?>("--bundle-defs") { Description = "also write the C# class BundleDefs of every bundle name and asset key to this file" };
var defsNamespaceOption = new Option<string>("--bundle-defs-namespace") { Description = "namespace of the BundleDefs class", DefaultValueFactory = _ => "Mengbao.Client.Resources" };
var packagedOption = new Option<DirectoryInfo?>("--packaged") { Description = "folder of pictures packaged as plain files (assets/packaged); rendered to <out>/Packaged" };
var soundOption = new Option<bool>("--sound-report") { Description = "print length, peak, RMS, clipping and loop seam of every sound" };

var root = new RootCommand("Packs assets/bundles into asset bundles and their manifest.")
{
    sourceOption, outOption, packagedOption, sheetOption, forceOption, soundOption, defsOption, defsNamespaceOption,
};
root.SetAction(parse =>
{
    // The null-forgiving marks rely on both options being Required: a command line without them is
    // a parse error, and this action does not run.
    var source = parse.GetValue(sourceOption)!;
    var output = parse.GetValue(outOption)!;
    if (!source.Exists)
    {
        Console.Error.WriteLine("no source folder " + source.FullName);
        return 2;
    }
    // Needs the catalog alone, not the built bundles, so the class is written even when the build
    // below fails.
    if (parse.GetValue(defsOption) is { } defs)
        File.WriteAllText(defs.FullName, BundleDefsWriter.Write(AssetCatalog.Default, parse.GetValue(defsNamespaceOption)!, "BundleDefs"));
    var report = new BundleBuilder(AssetCatalog.Default).Build(source.FullName, output.FullName, parse.GetValue(forceOption));
    foreach (var line in report.Refused)
        Console.Error.WriteLine("refused: " + line);
    foreach (var line in report.Errors)
        Console.Error.WriteLine("error: " + line);
    Console.WriteLine($"asset bundles: {report.Built.Count} built, {report.Skipped.Count} up to date, {report.Manifest.Bundles.Count} in the manifest");
    if (report.MissingKeys.Count > 0)
        Console.WriteLine($"{report.MissingKeys.Count} asset keys have no source: {string.Join(", ", report.MissingKeys)}");
    // Stops here after the report is printed, so the later steps do not work from the bundles of a
    // failed build.
    if (!report.Succeeded)
        return 1;

    // Matches when the option was given and its folder exists; otherwise the step is passed over
    // and the run goes on.
    if (parse.GetValue(packagedOption) is { Exists: true } packaged)
    {
        try
        {
            var rendered = PackagedBuilder.Build(packaged.FullName, source.FullName, output.FullName, parse.GetValue(forceOption));
            Console.WriteLine($"packaged pictures: {rendered.Count} rendered");
        }
        catch (InvalidDataException e)
        {
            // Bad picture data becomes a one-line error and exit code 1; the bundles built above
            // stay on disk.
            Console.Error.WriteLine("error: packaged picture " + e.Message);
            return 1;
        }
    }

    var bundleFolder = BundleBuilder.BundleFolder(output.FullName);
    if (parse.GetValue(soundOption))
        PrintSounds(bundleFolder, report.Manifest);
    if (parse.GetValue(sheetOption) is { } sheet)
    {
        // FromFile gives null when the font cannot be loaded; the default face then draws the
        // labels, and the pictures are unaffected.
        using var face = SKTypeface.FromFile(Path.Combine(source.FullName, "font", "NotoSansSC-Regular.ttf")) ?? SKTypeface.Default;
        var count = ContactSheet.Write(bundleFolder, report.Manifest, face, sheet.FullName);
        Console.WriteLine($"contact sheet: {count} pictures in {sheet.FullName}");
    }
    return 0;
});
// This command has its own --out, a different object from the root's, so an action must read the
// value through its own option.
var iconSvgOption = new Option<FileInfo>("--svg") { Description = "the square SVG of the icon (assets/icon/mengbao.svg)", Required = true };
var iconOutOption = new Option<DirectoryInfo>("--out") { Description = "folder for mengbao.ico, mengbao.icns and mengbao.png", Required = true };
var icons = new Command("icons", "Writes the program's icon for Windows, macOS and Linux from its SVG.") { iconSvgOption, iconOutOption };
icons.SetAction(parse =>
{
    Mengbao.AssetBuilder.Icons.AppIcons.Write(parse.GetValue(iconSvgOption)!.FullName, parse.GetValue(iconOutOption)!.FullName);
    return 0;
});
// Has to happen before Parse, or the word icons would not be recognised as a command.
root.Subcommands.Add(icons);
return root.Parse(args).Invoke();

static void PrintSounds(string bundleFolder, BundleManifest manifest)
{
    foreach (var bundle in manifest.AllBundleNames)
    {
        // Bundle names use '/' on all platforms, so it is swapped for the local separator to get a
        // file path.
        var path = Path.Combine(bundleFolder, bundle.Replace('/', Path.DirectorySeparatorChar));
        if (!File.Exists(path))
            continue;
        using var file = BundleFile.Open(path);
        foreach (var asset in file.Assets.Where(a => a.Kind == BundleFormat.KindAudio))
        {
            // The catch sits inside the loop so that one undecodable sound gets its own line and
            // the rest are still reported.
            try
            {
                var clip = AudioClip.FromBytes(file.ReadBytes(asset.Name)!, asset.Name);
                var format = clip.IsCompressed ? "Ogg Vorbis" : "PCM";
                // Measured on the decoded samples, so the figures for a compressed clip include
                // what the encoding changed.
                Console.WriteLine($"{bundle}/{asset.Name}: {format}, {clip.SampleRate} Hz, {WavStats.Of(clip.DecodeAll(), clip.SampleRate)}");
            }
            catch (InvalidDataException e)
            {
                Console.WriteLine($"{bundle}/{asset.Name}: not playable: {e.Message}");
            }
        }
    }
}
