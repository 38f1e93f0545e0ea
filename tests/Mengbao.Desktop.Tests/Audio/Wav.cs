using Mengbao.Engine.Audio;

namespace Mengbao.Desktop.Tests.Audio;

/// <summary>Minimal WAV files for audio tests.</summary>
internal static class Wav
{
    /// <summary>A mono 16-bit file of <paramref name="frames"/> samples of a quiet square wave.</summary>
    public static byte[] Mono16(int rate, int frames)
    {
        var samples = new float[frames];
        for (var i = 0; i < frames; i++) samples[i] = i % 40 < 20 ? 0.09f : -0.09f;
        return WavFile.Write(samples, rate);
    }
}
