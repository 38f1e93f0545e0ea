using System.Text.Json;
using Mengbao.AssetBuilder.Building;
using Mengbao.AssetBuilder.Synthesis;
using Mengbao.Engine.Assets;
using Mengbao.Engine.Audio;

namespace Mengbao.AssetBuilder.Converters;

/// <summary>
/// A note-sequence JSON of a "sound/..." bundle rendered to a 16-bit PCM WAV, or, for a loop (music), to
/// Ogg Vorbis: music is most of the sound bytes and is decoded while it plays, effects are short and
/// played at once.
/// </summary>
internal sealed class SynthConverter : IAssetConverter
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public bool Accepts(SourceFile source) => source.Suffix == ".json" && source.Bundle.StartsWith("sound/", StringComparison.Ordinal);

    public IReadOnlyList<BuiltAsset> Convert(SourceFile source, BuildContext context)
    {
        NoteSequence sequence;
        float[] samples;
        try
        {
            sequence = JsonSerializer.Deserialize<NoteSequence>(File.ReadAllBytes(source.Path), Options)
                ?? throw new InvalidDataException(source.RelativePath + ": empty note sequence");
            samples = Synthesizer.Render(sequence);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            throw new InvalidDataException($"{source.RelativePath}: {e.Message}", e);
        }
        if (sequence.Loop)
            return [new BuiltAsset(new BundleAsset(source.Asset, BundleFormat.KindAudio, source.Asset + ".ogg"), OggVorbisWriter.WriteLoop(samples, sequence.SampleRate))];
        var wav = WavFile.Write(samples, sequence.SampleRate);
        return [new BuiltAsset(new BundleAsset(source.Asset, BundleFormat.KindAudio, source.Asset + ".wav"), wav)];
    }
}
