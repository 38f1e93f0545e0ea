/*
 * Drives the gallery in a window on an X server with synthetic mouse and key events, then compares
 * an F12 screenshot taken before the input with one taken after it. The callback given to Launch
 * sends the input while the program runs; the assertions follow its exit. Region supplies both the
 * click positions and the compared areas by laying out the same gallery in-process, so the launch
 * size and the 1334 x 750 in Region must stay equal.
 */
using Mengbao.Desktop.Gallery;
using Mengbao.Engine.Audio;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.UI;

namespace Mengbao.Desktop.Tests.Window;

/// <summary>The gallery driven by real X mouse and keyboard events, checked on F12 screenshots.</summary>
[Collection(WindowCollection.Name)]
public sealed class DeviceInputWindowTests(TestDisplay display)
{
    private const uint F12 = 0xFFC9;

    [SkippableFact]
    public void Mouse_clicks_the_wheel_typed_keys_and_F12_reach_the_gallery()
    {
        var xDisplay = display.RequireXServer("Real mouse and key events (XTEST)");
        var work = ProgramRun.NewWorkFolder();
        var shots = Path.Combine(work, "data", "Mengbao", "default", "Screenshots");

        var run = ProgramRun.Launch(display, work, null, ["--gallery", "--window", "1334x750"], _ =>
        {
            using var x = new XTestInput(xDisplay);
            var (left, top) = x.WindowOrigin(1334, 750);
            Thread.Sleep(300);
            x.Key(F12);
            // The first picture must be on disk before any click, or it could already show the
            // changes it is the baseline for.
            WaitForFiles(shots, 1);
            Click(x, left, top, "SoundToggle");
            Click(x, left, top, "DigitsField");
            // The letter goes in between the digits as a key like the others; each char converts
            // to the uint key value that Key takes.
            foreach (var key in "1a2") x.Key(key);
            var list = Region("Viewport");
            x.Wheel(left + list.X + list.Width / 2, top + list.Y + list.Height / 2, -3);
            x.Key(F12);
            WaitForFiles(shots, 2);
            X11Windows.CloseAll(xDisplay);
        });

        Assert.True(run.ExitCode == 0, run.Output);
        // Sorting by name puts the earlier screenshot first, which the before and after roles
        // below rely on.
        var files = Directory.GetFiles(shots, "*.png").Order().ToArray();
        Assert.Equal(2, files.Length);
        var before = Screenshot.Load(files[0]);
        var after = Screenshot.Load(files[1]);
        Assert.InRange(after.ChangedShare(before, Region("SoundToggle")), 0.01, 1.0);
        Assert.InRange(after.ChangedShare(before, Region("DigitsField")), 0.01, 1.0);
        // The echo line changes only when the field's text does: the typed digits arrived as text input.
        Assert.InRange(after.ChangedShare(before, Region("Echo")), 0.005, 1.0);
        Assert.InRange(after.ChangedShare(before, Region("Viewport").Inset(4)), 0.05, 1.0);
        // The card was not clicked, so at most a 0.002 share may differ; this guards against a
        // change that affects the whole picture.
        Assert.InRange(after.ChangedShare(before, Region("ButtonsCard")), 0.0, 0.002);
        ProgramRun.Remove(work);
    }

    private static void Click(XTestInput x, int left, int top, string name)
    {
        var r = Region(name);
        x.Click(left + r.X + r.Width / 2, top + r.Y + r.Height / 2);
    }

    private static void WaitForFiles(string folder, int count)
    {
        // Polls for at most 100 x 50 ms = 5 s and then returns either way; a missing picture shows
        // up in the test's file count.
        for (var i = 0; i < 100 && !(Directory.Exists(folder) && Directory.GetFiles(folder, "*.png").Length >= count); i++)
            Thread.Sleep(50);
        Thread.Sleep(100); // let the writer finish the file
    }

    /// <summary>Where a gallery control is in a 1334 x 750 window, from the same gallery built headless.</summary>
    private static PixelRect Region(string name)
    {
        var host = new HeadlessHost();
        WidgetGallery.Build(host.Host, new SilentAudioDevice());
        host.Step();
        var bounds = new Canvas(1334, 750).CanvasToWindow(host.World.Find(name)!.Transform.CanvasBounds);
        return new PixelRect((int)MathF.Round(bounds.X), (int)MathF.Round(bounds.Y), (int)MathF.Round(bounds.Width), (int)MathF.Round(bounds.Height));
    }
}
