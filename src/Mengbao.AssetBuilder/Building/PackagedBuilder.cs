using Mengbao.AssetBuilder.Converters;

namespace Mengbao.AssetBuilder.Building;

/// <summary>
/// Renders the pictures packaged as plain files beside the scenes (assets/packaged/&lt;name&gt;.svg) to
/// &lt;out&gt;/Packaged/&lt;name&gt;.png, with the same SVG converter as the bundles, and copies each
/// &lt;name&gt;.slice.json sidecar beside its picture. Their middles are never collapsed: the loader of a
/// packaged picture takes its size from the PNG itself. A picture is skipped while its PNG is newer than
/// its SVG and sidecar; outputs whose source is gone are removed.
/// </summary>
internal static class PackagedBuilder
{
    public const string OutputFolder = "Packaged";

    /// <summary>Builds every picture; <paramref name="fontRoot"/> is the bundle source folder that holds font/.</summary>
    /// <returns>The names rendered this time (the others were up to date).</returns>
    public static IReadOnlyList<string> Build(string sourceFolder, string fontRoot, string outputRoot, bool force)
    {
        var output = Path.Combine(outputRoot, OutputFolder);
        Directory.CreateDirectory(output);
        var converter = new SvgConverter();
        using var context = new BuildContext(fontRoot);
        var built = new List<string>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var svg in Directory.EnumerateFiles(sourceFolder, "*.svg").Order(StringComparer.Ordinal))
        {
            var fileName = Path.GetFileName(svg);
            var name = fileName[..fileName.IndexOf('.')];
            if (name.Length == 0 || fileName.Length != name.Length + ".svg".Length)
                continue;
            names.Add(name);
            var slice = Path.Combine(sourceFolder, name + SourceScanner.SliceSuffix);
            var slicePath = File.Exists(slice) ? slice : null;
            var png = Path.Combine(output, name + ".png");
            var sliceOut = Path.Combine(output, name + SourceScanner.SliceSuffix);
            if (!force && IsUpToDate(png, svg, slicePath) && (slicePath is null) == !File.Exists(sliceOut))
                continue;
            var source = new SourceFile(OutputFolder, name, svg, name + ".svg", ".svg", slicePath);
            var asset = converter.Convert(source, context).Single();
            File.WriteAllBytes(png, asset.Data);
            if (slicePath is null)
                File.Delete(sliceOut);
            else
                File.Copy(slicePath, sliceOut, overwrite: true);
            built.Add(name);
        }
        foreach (var file in Directory.EnumerateFiles(output))
        {
            var outName = Path.GetFileName(file);
            var dot = outName.IndexOf('.');
            if (dot <= 0 || !names.Contains(outName[..dot]))
                File.Delete(file);
        }
        return built;
    }

    private static bool IsUpToDate(string output, string source, string? slice)
    {
        if (!File.Exists(output))
            return false;
        var time = File.GetLastWriteTimeUtc(output);
        return File.GetLastWriteTimeUtc(source) <= time && (slice is null || File.GetLastWriteTimeUtc(slice) <= time);
    }
}
