/*
 * Computes the chime sample by sample, packs it as WAV bytes in memory and loads the clip from
 * those, so no sound file is needed.
 */
using Mengbao.Engine.Audio;

namespace Mengbao.Desktop.Gallery;

/// <summary>The gallery's one sound, synthesised: a short two-note chime.</summary>
public static class GallerySounds
{
    public const int SampleRate = 44100;

    public static AudioClip Chime()
    {
        const float seconds = 0.45f;
        var frames = (int)(SampleRate * seconds);
        var samples = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var t = i / (float)SampleRate;
            var note = t < 0.15f ? 880f : 1318.5f;
            var local = t < 0.15f ? t : t - 0.15f;
            // Each note rises from zero over 1/400 s (2.5 ms) to avoid a click, then decays; the
            // first is down to exp(-1.35), about 0.26, at 0.15 s.
            var envelope = MathF.Exp(-local * 9f) * MathF.Min(1f, local * 400f);
            samples[i] = MathF.Sin(MathF.Tau * note * t) * envelope * 0.5f;
        }
        var wav = WavFile.Write(samples, SampleRate);
        return AudioClip.FromWav(wav, "gallery-chime");
    }
}
