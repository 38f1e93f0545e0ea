
namespace Mengbao.EndToEnd.Tests;

/// <summary>
/// The main view's music, heard through OpenAL Soft's wave writer: a visitor reaches the main view, stays
/// there a few seconds and quits, and the end of the written sound, which is that stay, is music.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MusicWindowTests(TestDisplay display)
{
    private const float Threshold = 0.02f;
    private const double BlockSeconds = 0.1;
    // Kept off both ends of the stay: the step's own printing, and the device closing after the quit.
    private const double Margin = 0.5;

    private static readonly string Script = $$"""
        {{LoginSteps.FirstVisitorLogin(3)}}
        sleep 6
        screenshot main.png
        quit
        """;

    [Fact]
    public void The_main_view_plays_its_music_for_as_long_as_it_is_shown()
    {
        var work = Path.Combine(Path.GetTempPath(), "mengbao-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var (config, httpConfig) = LocalPorts.Write(work);
        var wav = Path.Combine(work, "out.wav");
        var ini = Path.Combine(work, "alsoft.ini");
        File.WriteAllText(ini, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        File.WriteAllText(Path.Combine(work, "music.txt"), Script);

        var run = ProgramRun.Start(display, work,
            new Dictionary<string, string> { ["ALSOFT_CONF"] = ini, ["ALSOFT_DRIVERS"] = "wave" },
            "--config", config, "--http-config", httpConfig, "--log", "--script", "music.txt");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("Sound is unavailable", run.Output, StringComparison.Ordinal);
        var log = File.ReadAllText(Path.Combine(work, "data", "Mengbao", "default", "client.log"));
        Assert.Contains("assetName:MainBgm", log, StringComparison.Ordinal);
        Assert.DoesNotContain("PlayBgm: no track", log, StringComparison.Ordinal);
        Assert.True(Screenshot.Load(Path.Combine(work, "main.png")).SampledColours() > 8, "the main view looks blank");

        // The writer runs until the program quits, so the stay in the main view is the end of the file.
        var shown = run.When($"script: line {LineOf("sleep")}: Sleep") ?? throw new InvalidOperationException(run.Output);
        var quit = run.When($"script: line {LineOf("quit")}: Quit") ?? throw new InvalidOperationException(run.Output);
        var stay = (quit - shown).TotalSeconds - 2 * Margin;
        var (samples, channels, rate) = WaveFile.Read(wav);
        var frames = samples.Length / channels;
        Assert.True(frames > (stay + 2 * Margin) * rate, $"{frames} frames at {rate} Hz: the sound stopped before the program quit");

        var block = (int)(BlockSeconds * rate) * channels;
        var end = samples.Length - (int)(Margin * rate) * channels;
        var start = end - (int)(stay * rate) * channels;
        int loud = 0, blocks = 0;
        for (var i = start; i + block <= end; i += block, blocks++)
        {
            var peak = 0f;
            for (var j = i; j < i + block; j++) peak = MathF.Max(peak, MathF.Abs(samples[j]));
            if (peak > Threshold) loud++;
        }
        Assert.True(stay >= 4, $"the main view was shown only {stay:0.0} s");
        Assert.True(loud >= blocks * 9 / 10, $"{loud} of {blocks} blocks of {BlockSeconds} s in the main view's {stay:0.0} s are above {Threshold}");
        Directory.Delete(work, recursive: true);
    }

    private static int LineOf(string command) =>
        Array.FindIndex(Script.Split('\n'), l => l.TrimStart().StartsWith(command, StringComparison.Ordinal)) + 1;
}
