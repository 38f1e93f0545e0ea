/*
 * Sends X mouse and key events to the program's input test and checks the lines it prints for
 * them. Each test launches the program, acts from the callback, polls the output so far for the
 * last expected event, and closes the window; the assertions then read the complete output.
 * Closing only after that event is listed matters, since input still on its way would be lost with
 * the window.
 */
namespace Mengbao.Desktop.Tests.Window;

/// <summary>The input event test in a real window, with real X mouse events: what the user does is what it lists.</summary>
[Collection(WindowCollection.Name)]
public sealed class PointerTestWindowTests(TestDisplay display)
{
    [SkippableFact]
    public void A_real_click_and_a_wheel_turn_appear_in_its_list()
    {
        var xDisplay = display.RequireXServer("Real mouse events (XTEST)");
        var work = ProgramRun.NewWorkFolder();
        var run = ProgramRun.Launch(display, work, null, ["--pointer-test", "--window", "1334x750"], output =>
        {
            using var x = new XTestInput(xDisplay);
            var (left, top) = x.WindowOrigin(1334, 750);
            Thread.Sleep(300);
            // The pad spans canvas x 40-650, y 120-420 in a window the size of the canvas.
            x.Click(left + 200, top + 200);
            x.Wheel(left + 200, top + 300, -2);
            // Waits up to 5 s for both notches, because the second may be listed some time after
            // the first.
            for (var i = 0; i < 100 && Wheels(output()) < 2; i++) Thread.Sleep(50);
            X11Windows.CloseAll(xDisplay);
        });

        Assert.True(run.ExitCode == 0, run.Output);
        // At this window size the listed canvas position equals the offset from the window's
        // corner, so the click at 200, 200 must come back unchanged.
        Assert.Matches(@"input: [\d.]+ s  click +PointerTest/Pad  \(200, 200\)", run.Output);
        // X sends a wheel turn as one button press a notch; each arrives as its own wheel event.
        Assert.Equal(2, Wheels(run.Output));
        ProgramRun.Remove(work);
    }

    [SkippableFact]
    public void A_chord_pressed_and_released_between_two_frames_keeps_its_modifier()
    {
        const uint controlL = 0xFFE3;
        var xDisplay = display.RequireXServer("Real key events (XTEST)");
        var work = ProgramRun.NewWorkFolder();
        var run = ProgramRun.Launch(display, work, null, ["--pointer-test", "--window", "1334x750"], output =>
        {
            using var x = new XTestInput(xDisplay);
            Thread.Sleep(300);
            // X is sent last, so once Ctrl+X is listed the two chords before it have been handled
            // too.
            foreach (var key in "vcx") x.Chord(controlL, key);
            for (var i = 0; i < 100 && !output().Contains("Ctrl+X", StringComparison.Ordinal); i++) Thread.Sleep(50);
            X11Windows.CloseAll(xDisplay);
        });

        Assert.True(run.ExitCode == 0, run.Output);
        foreach (var key in "VCX")
        {
            // Keys are sent in lower case and listed in upper case. Anchoring at the line end,
            // with an optional carriage return, means that nothing may follow the letter; a key
            // that lost its modifier would lack the "Ctrl+" and not match.
            Assert.Matches($@"(?m)input: [\d.]+ s  key +Ctrl\+{key}\r?$", run.Output);
        }
        ProgramRun.Remove(work);
    }

    [SkippableFact]
    public void A_tap_pressed_and_released_between_two_frames_is_a_click()
    {
        var xDisplay = display.RequireXServer("Real mouse events (XTEST)");
        var work = ProgramRun.NewWorkFolder();
        var run = ProgramRun.Launch(display, work, null, ["--pointer-test", "--window", "1334x750"], output =>
        {
            using var x = new XTestInput(xDisplay);
            var (left, top) = x.WindowOrigin(1334, 750);
            Thread.Sleep(300);
            // Press and release may both arrive before the next frame, so a program that only
            // looked at the button's state once a frame would miss them.
            x.Tap(left + 150, top + 250);
            for (var i = 0; i < 100 && !output().Contains("click ", StringComparison.Ordinal); i++) Thread.Sleep(50);
            X11Windows.CloseAll(xDisplay);
        });

        Assert.True(run.ExitCode == 0, run.Output);
        // Both events must be listed, at the tapped position: the press may not be swallowed by
        // the release that follows it.
        Assert.Matches(@"input: [\d.]+ s  down +PointerTest/Pad  \(150, 250\)", run.Output);
        Assert.Matches(@"input: [\d.]+ s  click +PointerTest/Pad  \(150, 250\)", run.Output);
        ProgramRun.Remove(work);
    }

    /// <summary>
    /// Counts only single-notch lines at the turned position, so a turn of -2 gives 2, while one
    /// merged event of -2 notches would give 0.
    /// </summary>
    private static int Wheels(string output) =>
        System.Text.RegularExpressions.Regex.Count(output, @"input: [\d.]+ s  wheel +PointerTest/Pad  \(200, 300\)  -1 notches");
}
