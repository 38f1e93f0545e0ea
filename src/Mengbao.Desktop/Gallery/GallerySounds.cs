using System.Buffers.Binary;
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
        var wav = new byte[44 + frames * 2];
        var s = wav.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + frames * 2);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], frames * 2);
        for (var i = 0; i < frames; i++)
        {
            var t = i / (float)SampleRate;
            var note = t < 0.15f ? 880f : 1318.5f;
            var local = t < 0.15f ? t : t - 0.15f;
            var envelope = MathF.Exp(-local * 9f) * MathF.Min(1f, local * 400f);
            var v = MathF.Sin(MathF.Tau * note * t) * envelope * 0.5f;
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)(v * short.MaxValue));
        }
        return AudioClip.FromWav(wav, "gallery-chime");
    }
}
