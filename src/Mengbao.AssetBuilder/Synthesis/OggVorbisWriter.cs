using Mengbao.Engine.Audio;
using OggVorbisEncoder;

namespace Mengbao.AssetBuilder.Synthesis;

/// <summary>
/// Encodes a mono loop (-1..1) as Ogg Vorbis, variable bit rate. A decoder drops the first part of the
/// first block, so the stream starts with a lead-in taken from the loop's end (what comes before its start
/// when it loops) and records in its <see cref="AudioClip.LeadInTag"/> comment how many decoded samples to
/// skip: decoded, the loop is sample exact, and so is its seam. The serial number is fixed, so the same
/// samples always give the same bytes and an unchanged bundle is not rebuilt.
/// </summary>
internal static class OggVorbisWriter
{
    /// <summary>Vorbis quality, -0.1 to 1: 0.4 keeps the synthesized music clean at about a tenth of its PCM size.</summary>
    public const float Quality = 0.4f;

    private const int Serial = 0x4D42; // "MB"
    private const int BlockFrames = 1024;

    /// <summary>Samples of lead-in: more than the largest block a decoder drops.</summary>
    private const int LeadIn = 4096;

    public static byte[] WriteLoop(ReadOnlySpan<float> loop, int sampleRate)
    {
        var lead = Math.Min(LeadIn, loop.Length);
        var input = new float[lead + loop.Length];
        loop[^lead..].CopyTo(input);
        loop.CopyTo(input.AsSpan(lead));
        // How much of the lead-in the decoder gives back is measured, not assumed.
        var trial = AudioClip.FromOggVorbis(Encode(input, sampleRate, null), "trial");
        var skip = trial.FrameCount - loop.Length;
        if (skip < 0 || skip > lead) throw new InvalidDataException($"the Vorbis encoder lost {-skip} samples of a loop");
        return Encode(input, sampleRate, skip);
    }

    private static byte[] Encode(float[] samples, int sampleRate, int? skip)
    {
        using var output = new MemoryStream();
        var info = VorbisInfo.InitVariableBitRate(1, sampleRate, Quality);
        var ogg = new OggStream(Serial);
        var comments = new Comments();
        if (skip is { } s) comments.AddTag(AudioClip.LeadInTag, s.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ogg.PacketIn(HeaderPacketBuilder.BuildInfoPacket(info));
        ogg.PacketIn(HeaderPacketBuilder.BuildCommentsPacket(comments));
        ogg.PacketIn(HeaderPacketBuilder.BuildBooksPacket(info));
        Flush(ogg, output, force: true);

        var state = ProcessingState.Create(info);
        var block = new[] { new float[BlockFrames] };
        for (var start = 0; start < samples.Length; start += BlockFrames)
        {
            var length = Math.Min(BlockFrames, samples.Length - start);
            samples.AsSpan(start, length).CopyTo(block[0]);
            state.WriteData(block, length);
            Drain(state, ogg, output);
        }
        state.WriteEndOfStream();
        Drain(state, ogg, output);
        Flush(ogg, output, force: true);
        return output.ToArray();
    }

    private static void Drain(ProcessingState state, OggStream ogg, Stream output)
    {
        while (!ogg.Finished && state.PacketOut(out var packet))
        {
            ogg.PacketIn(packet);
            Flush(ogg, output, force: false);
        }
    }

    private static void Flush(OggStream ogg, Stream output, bool force)
    {
        while (ogg.PageOut(out var page, force))
        {
            output.Write(page.Header, 0, page.Header.Length);
            output.Write(page.Body, 0, page.Body.Length);
        }
    }
}
