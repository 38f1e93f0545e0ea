/*
 * Drives the pointer test screen in a headless host and reads back the events it lists. Each test
 * changes host.Input and then steps the host, and the small helpers do both, so one helper call is
 * one frame. The constructor builds the screen and steps once before a test asks where an object
 * lies. The screen's log gives its lines newest first, while the echo writer receives the listed
 * events as text.
 */
using System.Numerics;
using Mengbao.Desktop.PointerTest;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Input;
using Mengbao.Engine.UI;

namespace Mengbao.Desktop.Tests.PointerTest;

/// <summary>The input event test headless: pointer, wheel, keys and text go in as the backend delivers them, and each shows up once, named.</summary>
public sealed class PointerTestScreenTests
{
    private readonly HeadlessHost host = new();
    private readonly StringWriter echo = new();
    private readonly PointerTestScreen screen;

    public PointerTestScreenTests()
    {
        screen = PointerTestScreen.Build(host.Host, echo);
        host.Step();
    }

    [Fact]
    public void A_press_on_a_child_is_listed_as_down_up_and_click_with_the_path_of_the_hit_object()
    {
        var star = Centre("Star");

        MoveTo(star);
        Press();
        Release();

        // Newest first: the click is at 0, then the up, the down and the enter at 3. The up and
        // the click both come from the one Release frame.
        var lines = Newest(4);
        Assert.Matches(@"s  enter +PointerTest/Pad  \(\d+, \d+\)$", lines[3]);
        Assert.Contains("down       PointerTest/Pad/Star", lines[2]);
        Assert.Contains("up         PointerTest/Pad/Star", lines[1]);
        Assert.Contains("click      PointerTest/Pad/Star", lines[0]);
        Assert.Contains(FormattableString.Invariant($"({star.X:F0}, {star.Y:F0})"), lines[0]);
    }

    [Fact]
    public void A_drag_is_listed_from_start_to_end_with_no_click()
    {
        var pad = Centre("Pad");

        MoveTo(pad);
        Press();
        MoveTo(pad + new Vector2(40, 0));
        MoveTo(pad + new Vector2(80, 0));
        Release();

        // The kind is the padded column after the time: "12.34 s  drag start ...".
        var kinds = screen.Log.Lines.Select(l => l[(l.IndexOf(" s  ", StringComparison.Ordinal) + 4)..][..10].TrimEnd()).Reverse().ToList();
        // Lines run newest first, so Reverse puts the kinds in the order they happened. "drag
        // start" fills the ten-character column exactly; shorter kinds lose their padding in
        // TrimEnd.
        Assert.Equal(["enter", "down", "drag start", "drag", "drag", "up", "drag end"], kinds);
        // The newest line is the drag end, which gives the whole way from the press: 80 pixels,
        // not the last step of 40.
        Assert.Contains("moved (80, 0)", screen.Log.Lines.First());
    }

    [Fact]
    public void The_wheel_keys_and_typed_text_are_listed_and_echoed()
    {
        MoveTo(Centre("Pad"));
        // The wheel line names the object under the pointer, so the pointer is moved first.
        // Everything set from here on reaches the screen in one single step.
        host.Input.WheelDelta = -3;
        host.Input.KeysDown.Add(Key.Escape);
        host.Input.Ctrl = true;
        host.Input.TypedText.Append("你好");
        host.Input.SetComposition("ni'hao", 6);
        host.Step();

        var text = echo.ToString();
        Assert.Contains("wheel      PointerTest/Pad", text);
        Assert.Contains("-3 notches", text);
        Assert.Contains("key        Ctrl+Escape", text);
        Assert.Contains("text       \"你好\"", text);
        Assert.Contains("compose    \"ni'hao\" cursor 6", text);
        // As many echoed lines as logged events: none is missing or written twice. The empty piece
        // after the last line break is dropped before counting.
        Assert.Equal(screen.Log.Count, text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void A_button_still_runs_its_own_click_and_the_list_keeps_only_the_newest_lines()
    {
        var button = Centre("TestButton");
        MoveTo(button);
        for (var i = 0; i < 12; i++)
        {
            Press();
            Release();
        }

        Assert.Equal(InputEventLog.ShownLines, screen.Log.Lines.Count());
        Assert.Contains("click      PointerTest/TestButton", screen.Log.Lines.First());
        // The button's own line is older than the click line, so its handler ran before the click
        // was listed.
        Assert.Contains("button     TestButton pressed", screen.Log.Lines.Skip(1).First());
        // One enter, then down, up, button and click for each of 12 presses: 1 + 48 = 49. Count
        // goes on past the lines that are still kept.
        Assert.Equal(1 + 12 * 4, screen.Log.Count);
    }

    private List<string> Newest(int count) => screen.Log.Lines.Take(count).ToList();

    /// <summary>
    /// Turns the object's canvas bounds into window pixels, the unit PointerPosition takes. The
    /// object must exist under this name, or the lookup fails here.
    /// </summary>
    private Vector2 Centre(string name)
    {
        var bounds = new Canvas(1334, 750).CanvasToWindow(host.World.Find(name)!.Transform.CanvasBounds);
        return new Vector2(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
    }

    private void MoveTo(Vector2 window)
    {
        host.Input.PointerPosition = window;
        host.Step();
    }

    private void Press()
    {
        host.Input.PointerHeld = true;
        host.Step();
    }

    private void Release()
    {
        host.Input.PointerHeld = false;
        host.Step();
    }
}
