/*
 * Runs DesktopGame without a window, over headless and recording backend parts, to check its text
 * input calls and its clipboard. The constructor builds the widget gallery in the game's host,
 * which gives the tests named fields and buttons. Run plays a script against them through the same
 * FrameInput that a test may also fill by hand.
 */
using Mengbao.Desktop.Gallery;
using Mengbao.Desktop.Hosting;
using Mengbao.Engine.Audio;
using Mengbao.Engine.Automation;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Input;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.MonoGame;
using Mengbao.Engine.Platform;
using Mengbao.Engine.Rendering;

namespace Mengbao.Desktop.Tests.Program;

/// <summary>The window's game wiring with a stand-in backend: the OS text input follows the focused field.</summary>
public sealed class DesktopGameTests
{
    private readonly RecordingTextInput ime = new();
    private readonly MemoryClipboard clipboard = new();
    private readonly DesktopGame game;
    private readonly FrameInput input = new() { WindowWidth = 1334, WindowHeight = 750 };

    public DesktopGameTests()
    {
        var backend = new BackendServices(new HeadlessTextureFactory(), new FixedTextMeasurer(), new RecordingAudioDevice(), ime,
            clipboard, _ => "no screen");
        game = new DesktopGame(AppServices.CreateForTests(), backend);
        WidgetGallery.Build(game.Host, backend.Audio);
    }

    [Fact]
    public void The_ime_starts_on_a_field_follows_its_caret_and_stops_when_focus_leaves()
    {
        Run("click //NameField\ntype //NameField 小明");
        // One start covers both the click and the typing, as focus stays on the field between
        // them.
        Assert.Equal(["start"], ime.Calls);
        Assert.NotEmpty(ime.Rects);
        // The last rectangle is the caret after typing. The field's bounds are converted to window
        // pixels to match it, and only the horizontal range is compared.
        var caret = ime.Rects[^1];
        var field = game.Host.Ui.Canvas.CanvasToWindow(game.Host.World.Find("NameField")!.Transform.CanvasBounds);
        Assert.True(caret.X >= field.X && caret.X <= field.X + field.Width, $"caret {caret} outside field {field}");

        Run("click //OkButton");
        // The list keeps growing over the test, so the earlier start is still in it.
        Assert.Equal(["start", "stop"], ime.Calls);
    }

    [Fact]
    public void The_window_clipboard_replaces_the_in_process_one()
    {
        // The text is put only in the backend's clipboard, so pasting "42" works only if the game
        // reads that one.
        clipboard.SetText("42");
        Run("click //DigitsField");
        input.Ctrl = true;
        input.KeysDown.Add(Key.V);
        game.Step(1 / 60f, input);
        // Ends the one-frame key press; Ctrl is a held state and is released by hand on the next
        // line.
        input.ClearFrameEvents();
        input.Ctrl = false;

        Assert.Same(clipboard, game.Host.Services.Clipboard);
        Assert.Equal("42", game.Host.World.Find("DigitsField")!.GetComponent<Engine.UI.InputField>()!.Text);
    }

    /// <summary>
    /// Plays a script to its end, at most 600 frames (10 seconds of game time), so a wait that is
    /// never met fails instead of hanging. The driver fills the input before the step reads it, and
    /// clearing afterwards keeps an event from being seen in two frames.
    /// </summary>
    private void Run(string script)
    {
        var driver = new AutomationDriver(game.Host, AutomationScript.Parse(script));
        for (var frame = 0; frame < 600 && !driver.IsFinished; frame++)
        {
            driver.Update(input);
            game.Step(1 / 60f, input);
            input.ClearFrameEvents();
        }
        Assert.True(driver.Succeeded, driver.Failure?.Message ?? "the script did not finish");
    }

    private sealed class RecordingTextInput : ITextInputControl
    {
        public List<string> Calls { get; } = [];
        public List<Rect> Rects { get; } = [];

        public void StartTextInput() => Calls.Add("start");
        public void StopTextInput() => Calls.Add("stop");
        public void SetTextInputRect(Rect windowRect) => Rects.Add(windowRect);
    }
}
