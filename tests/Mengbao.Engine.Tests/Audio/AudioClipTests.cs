/*
 * Decodes small WAV files, built in memory by WavBuilder, through AudioClip.FromWav and checks
 * what comes out. Good input must yield its sample rate, channel count, whole frames and
 * little-endian 16-bit samples, whatever the source width. Bad input must raise
 * InvalidDataException with the clip name in the message.
 */
using System.Buffers.Binary;
using Mengbao.Engine.Audio;

namespace Mengbao.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void Reads_16_bit_stereo_after_an_odd_sized_chunk()
    {
        // A stereo 16-bit frame takes 4 bytes, so 9 bytes hold 2 frames and the ninth is dropped.
        var data = new byte[] { 1, 0, 2, 0, 3, 0, 4, 0, 9 }; // two frames and a stray byte
        var clip = AudioClip.FromWav(WavBuilder.Pcm(22050, 2, 16, data, extraChunkFirst: true), "s");

        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(2, clip.FrameCount);
        Assert.Equal(data[..8], clip.Pcm16.ToArray());
    }

    [Fact]
    public void Widens_8_bit_samples_around_the_midpoint()
    {
        var clip = AudioClip.FromWav(WavBuilder.Pcm(8000, 1, 8, [0, 128, 255]), "e");

        var samples = Enumerable.Range(0, 3).Select(i => BinaryPrimitives.ReadInt16LittleEndian(clip.Pcm16[(i * 2)..])).ToArray();
        // Each byte becomes (b - 128) * 256, so 255 gives 32512 and not the full 32767.
        Assert.Equal(new short[] { -32768, 0, 127 << 8 }, samples);
        Assert.Equal(3 / 8000f, clip.LengthSeconds, 6);
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var good = WavBuilder.Silence(44100, 10);
        // The data chunk still declares 20 bytes but only 16 remain.
        var truncated = good[..^4];
        var notRiff = good.ToArray();
        notRiff[0] = (byte)'X';
        return new()
        {
            { "empty", [] },
            { "not RIFF", notRiff },
            { "data chunk runs past the end", truncated },
            { "float samples", WavBuilder.Pcm(44100, 1, 32, new byte[8], format: 3) },
            { "24-bit", WavBuilder.Pcm(44100, 1, 24, new byte[6]) },
            { "six channels", WavBuilder.Pcm(44100, 6, 16, new byte[12]) },
            { "no data", good[..36] },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Rejects_what_it_cannot_play(string why, byte[] wav)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(wav, "bad"));
        Assert.Contains("bad", e.Message);
        Assert.NotNull(why);
    }
}
