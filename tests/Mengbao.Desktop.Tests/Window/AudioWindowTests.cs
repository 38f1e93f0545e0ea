namespace Mengbao.Desktop.Tests.Window;

/// <summary>Real playback through OpenAL Soft, written to a WAV file by its wave driver instead of a sound card.</summary>
[Collection(WindowCollection.Name)]
public sealed class AudioWindowTests(TestDisplay display)
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_chime_button_is_heard_and_nothing_plays_without_it(bool press)
    {
        var work = ProgramRun.NewWorkFolder();
        var wav = Path.Combine(work, "out.wav");
        var ini = Path.Combine(work, "alsoft.ini");
        File.WriteAllText(ini, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        // Steps that take time while the chime (0.45 s) plays out.
        var filler = string.Concat(Enumerable.Repeat("click //OkButton\n", 12));
        File.WriteAllText(Path.Combine(work, "sound.txt"),
            $"wait-visible //BeepButton\n{(press ? "click //BeepButton\n" : "")}{filler}quit\n");

        var run = ProgramRun.Start(display, work,
            new Dictionary<string, string> { ["ALSOFT_CONF"] = ini, ["ALSOFT_DRIVERS"] = "wave" },
            "--gallery", "--script", "sound.txt");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("Sound is unavailable", run.Output);
        var peak = WaveFile.Peak(wav);
        if (press) Assert.True(peak > 0.05f, $"peak {peak}: the chime was not heard");
        else Assert.True(peak < 0.001f, $"peak {peak}: something played");
        ProgramRun.Remove(work);
    }
}
