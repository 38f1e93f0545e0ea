/*
 * Checks that the gate lets a frame through only when there is something new to show. The
 * constructor builds a small canvas with a button, a label and a panel in a headless host. `Frame`
 * then steps the host, builds the draw list and asks the gate about it, and `DrawnOf` counts how
 * many frames in a row were drawn. xUnit creates a new instance per test, so the host and the gate
 * start fresh each time.
 */
using System.Numerics;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Tween;
using Mengbao.Engine.UI;
using Mengbao.Engine.Tests.UI;

namespace Mengbao.Engine.Tests.Rendering;

/// <summary>A steady screen is not drawn again; every kind of change that shows is, and the screen then settles again.</summary>
public class RedrawGateTests
{
    private readonly HeadlessHost host = new();
    private readonly RedrawGate gate = new();
    private readonly Button button;
    private readonly Text label;
    private readonly GameObject panel;

    public RedrawGateTests()
    {
        var root = host.World.CreateRoot("Canvas");
        root.Transform.Stretch();
        var buttonObject = Node("Button", root, 0, -200, 200, 80);
        button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = UiFixture.AddImage(buttonObject);
        label = Node("Label", root, 0, 200, 400, 60).AddComponent<Text>();
        label.Value = "1";
        panel = Node("Panel", root, -300, 0, 100, 100);
        UiFixture.AddImage(panel);
    }

    /// <summary>Runs one frame as the window does; true when it was drawn.</summary>
    private bool Frame()
    {
        host.Step();
        var list = host.Host.Ui.BuildDrawList();
        if (!gate.NeedsDrawing(list)) return false;
        // Must follow each draw: it tells the gate which list is now on screen. Skipped frames do
        // not report, as they put nothing on the screen.
        gate.Drawn(list);
        return true;
    }

    /// <summary>
    /// Runs all the frames even after one is drawn, so the host's time moves on by the full amount.
    /// </summary>
    private int DrawnOf(int frames)
    {
        var drawn = 0;
        for (var i = 0; i < frames; i++)
            if (Frame()) drawn++;
        return drawn;
    }

    /// <summary>
    /// The property is static while the host and nodes belong to an instance, so each change is a
    /// delegate that gets the running test. The press converts the button's centre (0, -200) to
    /// window pixels, because the input works in those.
    /// </summary>
    public static TheoryData<string, Action<RedrawGateTests>> Changes => new()
    {
        { "a press on a button", t => { t.host.Input.PointerPosition = new Canvas(1334, 750).CanvasToWindow(new Vector2(0, -200)); t.host.Input.PointerHeld = true; } },
        { "an animation", t => t.panel.Transform.MoveTo(new Vector2(300, 0), 0.25f) },
        { "a timer", t => t.host.Host.Timers.Schedule(t.panel, "later", 0.2f, () => t.label.Value = "2") },
        { "a reply pushed from another thread", t => Task.Run(() => t.host.Host.SyncContext.Post(_ => t.label.Value = "pushed", null)).Wait() },
        { "a new window size", t => (t.host.Input.WindowWidth, t.host.Input.WindowHeight) = (1600, 900) },
        { "an object hidden", t => t.panel.SetActive(false) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_drawn_and_the_screen_then_settles(string _, Action<RedrawGateTests> change)
    {
        // The first frame has to be drawn, as the gate has seen no list yet. The 30 idle frames
        // after it show that the scene is quiet before the change.
        Assert.True(Frame());
        Assert.Equal(0, DrawnOf(30));

        change(this);
        // 30 frames are half a second at 60 per second, enough for the 0.25 s animation and the
        // 0.2 s timer to finish. The next 30 must then be quiet.
        Assert.True(DrawnOf(30) > 0);
        Assert.Equal(0, DrawnOf(30));
    }

    [Fact]
    public void An_animation_is_drawn_on_every_frame_it_moves()
    {
        Frame();
        panel.Transform.MoveTo(new Vector2(300, 0), 0.25f);
        // 0.25 s at 60 frames per second is 15 moving frames; the other 5 of the 20 show the panel
        // at rest and are not drawn.
        Assert.Equal(15, DrawnOf(20));
    }

    [Fact]
    public void Lost_window_pixels_are_drawn_again_though_nothing_changed()
    {
        Frame();
        Assert.False(Frame());
        // Forces one draw of an unchanged list. The effect is used up by that draw, so the frame
        // after it is skipped again.
        gate.Invalidate();
        Assert.True(Frame());
        Assert.False(Frame());
    }

    /// <summary>
    /// Position is the offset from the anchor in the parent, in canvas units.
    /// </summary>
    private static GameObject Node(string name, GameObject parent, float x, float y, float width, float height)
    {
        var o = new GameObject(name, parent);
        o.Transform.AnchoredPosition = new Vector2(x, y);
        o.Transform.SizeDelta = new Vector2(width, height);
        return o;
    }
}
