namespace Mengbao.AssetBuilder.Synthesis;

/// <summary>
/// Figures of a sound for checking it without listening: length, peak and RMS (full scale = 1),
/// clipped samples, and for loops the step across the seam (last sample to first) compared with the
/// largest step within <see cref="SeamWindow"/> samples either side of it: a seamless loop's seam
/// step is no larger than its neighbours'.
/// </summary>
internal sealed record WavStats(double Seconds, double Peak, double Rms, int Clipped, double SeamStep, double StepNearSeam, double MeanStep, double MaxStep)
{
    public const int SeamWindow = 64;

    public static WavStats Of(short[] samples, int sampleRate)
    {
        double peak = 0, sum = 0, maxStep = 0, stepSum = 0;
        var clipped = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var v = samples[i] / 32768.0;
            peak = Math.Max(peak, Math.Abs(v));
            sum += v * v;
            if (samples[i] is >= short.MaxValue or <= short.MinValue + 1)
                clipped++;
            if (i > 0)
            {
                var step = Math.Abs(samples[i] - samples[i - 1]) / 32768.0;
                stepSum += step;
                maxStep = Math.Max(maxStep, step);
            }
        }
        var seam = samples.Length > 1 ? Math.Abs(samples[0] - samples[^1]) / 32768.0 : 0;
        double near = 0;
        for (var i = 1; i < Math.Min(SeamWindow, samples.Length); i++)
            near = Math.Max(near, Math.Max(Math.Abs(samples[i] - samples[i - 1]), Math.Abs(samples[^i] - samples[^(i + 1)])) / 32768.0);
        return new WavStats((double)samples.Length / sampleRate, peak, samples.Length > 0 ? Math.Sqrt(sum / samples.Length) : 0, clipped,
            seam, near, samples.Length > 1 ? stepSum / (samples.Length - 1) : 0, maxStep);
    }

    public override string ToString() =>
        $"{Seconds:0.00} s, peak {Peak:0.000} ({20 * Math.Log10(Math.Max(Peak, 1e-9)):0.0} dBFS), RMS {Rms:0.000} ({20 * Math.Log10(Math.Max(Rms, 1e-9)):0.0} dBFS), clipped {Clipped}, seam step {SeamStep:0.0000} (near the seam up to {StepNearSeam:0.0000}, mean {MeanStep:0.0000}, largest {MaxStep:0.0000})";
}
