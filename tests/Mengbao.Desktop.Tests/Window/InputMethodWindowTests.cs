/*
 * Types pinyin into the input test's text field through ibus and checks both the program's event
 * list and its screenshots. The input method session starts first, because its environment has to
 * be handed to the program at launch. Inside the callback each action waits for the output or file
 * that proves the previous one arrived, so the two pictures show the field just before and during
 * the composition.
 */
namespace Mengbao.Desktop.Tests.Window;

/// <summary>Pinyin typed through a real input method: the composition reaches the field and is drawn there, then commits.</summary>
[Collection(WindowCollection.Name)]
public sealed class InputMethodWindowTests(TestDisplay display)
{
    private const uint F12 = 0xFFC9;
    private const uint Space = 0x20;

    [SkippableFact]
    public void Pinyin_shows_as_a_composition_in_the_field_and_commits_to_chinese()
    {
        var xDisplay = display.RequireXServer("A real input method (ibus on an X display)");
        using var ime = InputMethodSession.Start(xDisplay);
        var work = ProgramRun.NewWorkFolder();
        var shots = Path.Combine(work, "data", "Mengbao", "default", "Screenshots");

        var run = ProgramRun.Launch(display, work, ime.Environment, ["--pointer-test", "--window", "1334x750"], output =>
        {
            using var x = new XTestInput(xDisplay);
            var (left, top) = x.WindowOrigin(1334, 750);
            Thread.Sleep(300);
            // The field spans canvas x 340-650, y 466-522.
            x.Click(left + 495, top + 494);
            // The keys go to whatever has the focus, so typing waits until the click on the field
            // is listed.
            WaitFor(output, "click      PointerTest/TestField");
            x.Key(F12);
            WaitForFiles(shots, 1);
            foreach (var key in "nihao") x.Key(key);
            WaitFor(output, "compose    \"你");
            x.Key(F12);
            WaitForFiles(shots, 2);
            // Space accepts the composed candidate; the second picture must be on disk by now, as
            // the composition ends here.
            x.Key(Space);
            WaitFor(output, "text       \"");
            X11Windows.CloseAll(xDisplay);
        });

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Matches("compose +\"[\\u4e00-\\u9fff]+\" cursor \\d+", run.Output);
        Assert.Contains("text       \"你好\"", run.Output);
        var files = Directory.GetFiles(shots, "*.png").Order().ToArray();
        // The window has the canvas's own size, so canvas units are pixels: 650 - 340 = 310 wide
        // and 522 - 466 = 56 high.
        var field = new PixelRect(340, 466, 310, 56);
        Assert.InRange(Screenshot.Load(files[1]).ChangedShare(Screenshot.Load(files[0]), field), 0.02, 1.0);
        ProgramRun.Remove(work);
    }

    private static void WaitFor(Func<string> output, string text)
    {
        // Gives up after 200 x 50 ms = 10 s without failing; the assertions on the finished output
        // decide the result.
        for (var i = 0; i < 200 && !output().Contains(text, StringComparison.Ordinal); i++) Thread.Sleep(50);
    }

    private static void WaitForFiles(string folder, int count)
    {
        for (var i = 0; i < 100 && !(Directory.Exists(folder) && Directory.GetFiles(folder, "*.png").Length >= count); i++)
            Thread.Sleep(50);
        Thread.Sleep(100); // let the writer finish the file
    }
}
