using Mengbao.Client.Platform.Voice;

namespace Mengbao.Client.Tests.Platform.Voice;

/// <summary>Test signals and what can be measured of them.</summary>
internal static class Tone
{
    /// <summary><paramref name="seconds"/> of a sine at <paramref name="hertz"/> and <paramref name="amplitude"/> (of full scale), after <paramref name="silence"/> seconds of silence.</summary>
    public static short[] Sine(double hertz, double seconds, double amplitude = 0.3, double silence = 0, int rate = VoiceFormat.SampleRate)
    {
        var lead = (int)(silence * rate);
        var samples = new short[lead + (int)(seconds * rate)];
        for (var i = lead; i < samples.Length; i++)
            samples[i] = (short)(amplitude * short.MaxValue * Math.Sin(2 * Math.PI * hertz * (i - lead) / rate));
        return samples;
    }

    /// <summary>The frequency of a tone from its rising zero crossings.</summary>
    public static double Frequency(ReadOnlySpan<short> samples, int rate = VoiceFormat.SampleRate)
    {
        int first = -1, last = -1, crossings = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            if (samples[i - 1] >= 0 || samples[i] < 0) continue;
            if (first < 0) first = i;
            else crossings++;
            last = i;
        }
        return crossings == 0 ? 0 : crossings * (double)rate / (last - first);
    }

    /// <summary>RMS level as a fraction of full scale.</summary>
    public static double Level(ReadOnlySpan<short> samples)
    {
        double sum = 0;
        foreach (var s in samples) sum += s * (double)s;
        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length) / short.MaxValue;
    }

    /// <summary>The first sample whose magnitude reaches <paramref name="fraction"/> of full scale, or -1.</summary>
    public static int Onset(ReadOnlySpan<short> samples, double fraction = 0.05)
    {
        var threshold = fraction * short.MaxValue;
        for (var i = 0; i < samples.Length; i++)
            if (Math.Abs((int)samples[i]) >= threshold) return i;
        return -1;
    }
}
