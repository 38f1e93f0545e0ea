/*
 * Packs a font, sound or JSON file byte for byte as one asset, after a check that depends on its
 * kind. The kind comes from the suffix and, for JSON, from the bundle name. A failed check throws
 * InvalidDataException with the source's relative path, so nothing is returned for a bad file.
 */
using System.Text.Json;
using Mengbao.AssetBuilder.Building;
using Mengbao.Engine.Assets;
using Mengbao.Engine.Audio;

namespace Mengbao.AssetBuilder.Converters;

/// <summary>Fonts, WAV sounds, templates and JSON data, packed as they are (JSON is checked to parse).</summary>
internal sealed class CopyConverter : IAssetConverter
{
    /// <summary>
    /// The suffix is compared whole, so ".digits.json" is not accepted here. Plain ".json" sources
    /// that SynthConverter or TextImageConverter accept are accepted here too, so this answer alone
    /// does not settle which converter applies.
    /// </summary>
    public bool Accepts(SourceFile source) => source.Suffix is ".ttf" or ".wav" or ".json";

    public IReadOnlyList<BuiltAsset> Convert(SourceFile source, BuildContext context)
    {
        var bytes = File.ReadAllBytes(source.Path);
        var kind = source.Suffix switch
        {
            ".ttf" => BundleFormat.KindFont,
            ".wav" => BundleFormat.KindAudio,
            _ => source.Bundle.StartsWith("prefab/", StringComparison.Ordinal) ? BundleFormat.KindTemplate : BundleFormat.KindData,
        };
        if (kind == BundleFormat.KindFont && !IsTrueType(bytes))
            throw new InvalidDataException(source.RelativePath + ": not a single-face TrueType font");
        if (kind == BundleFormat.KindAudio && !WavFile.LooksValid(bytes))
            throw new InvalidDataException(source.RelativePath + ": not a PCM WAV file");
        // Templates may hold comments and trailing commas; other JSON data is held to the strict
        // defaults.
        if (source.Suffix == ".json")
            CheckJson(bytes, source.RelativePath, kind == BundleFormat.KindTemplate ? TemplateReferences.TemplateJson : default);
        return [new BuiltAsset(new BundleAsset(source.Asset, kind, source.Asset + source.Suffix), bytes)];
    }

    /// <summary>
    /// The parsed document is thrown away; only the parse error matters, rethrown with the source's
    /// name in front.
    /// </summary>
    internal static void CheckJson(byte[] bytes, string what, JsonDocumentOptions options = default)
    {
        try
        {
            using var _ = JsonDocument.Parse(bytes, options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{what}: {e.Message}", e);
        }
    }

    // A TrueType collection ("ttcf") does not load in the text renderer.
    private static bool IsTrueType(byte[] b) =>
        b.Length > 12 && ((b[0] == 0 && b[1] == 1 && b[2] == 0 && b[3] == 0) || (b[0] == 't' && b[1] == 'r' && b[2] == 'u' && b[3] == 'e'));
}
