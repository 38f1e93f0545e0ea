/*
 * Checks how ScrollRect moves its content through the normalised position, the mouse wheel,
 * dragging and the movement after release. Vertical builds the scene for the vertical tests, and
 * the horizontal test builds its own. Input goes through UiFixture, whose Press, MoveTo and
 * Release each run one frame, so the order and number of calls decide the simulated time as well
 * as the path. Results are read from the content's AnchoredPosition, which grows upwards as the
 * view nears the bottom.
 */
using System.Numerics;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 400 x 300 viewport with a 400 x 1000 content anchored to its top (pivot at the top).</summary>
    private static (UiFixture Ui, ScrollRect Scroll, GameObject Content) Vertical(MovementType movement)
    {
        // Content is 1000 high in a viewport of 300, so 700 units are hidden, and every vertical
        // position expected below lies between 0 (top) and 700 (bottom) except during an elastic
        // pull.
        var ui = new UiFixture();
        var view = ui.Node("View", null, 0, 0, 400, 300);
        UiFixture.AddImage(view);
        view.AddComponent<Mask>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        var content = ui.Node("Content", view, 0, 0, 400, 1000);
        content.Transform.AnchorMin = new Vector2(0.5f, 1);
        content.Transform.AnchorMax = new Vector2(0.5f, 1);
        content.Transform.Pivot = new Vector2(0.5f, 1);
        scroll.Content = content.Transform;
        // One frame runs before the scene is handed out, so a test's own input never falls into
        // the very first update.
        ui.Frame();
        return (ui, scroll, content);
    }

    [Fact]
    public void Normalised_position_is_one_at_the_top_zero_at_the_bottom_and_settable()
    {
        var (_, scroll, content) = Vertical(MovementType.Clamped);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        // The position follows (1 - n) x 700: n = 0 gives 700 and n = 0.5 gives 350. No frame runs
        // between setting and reading, so the setter has to take effect at once.
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(700f, content.Transform.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);

        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(350f, content.Transform.AnchoredPosition.Y, 3);
        Assert.Equal(0.5f, scroll.NormalizedPosition.Y, 4);
    }

    [Fact]
    public void Wheel_scrolls_and_clamps_at_the_ends()
    {
        var (ui, scroll, content) = Vertical(MovementType.Clamped);
        var changes = new List<float>();
        scroll.OnValueChanged.AddListener(p => changes.Add(p.Y));
        // The canvas centre lies inside the viewport, so the wheel has the scroll view under the
        // pointer.
        ui.PointerAt(Vector2.Zero);

        ui.Input.WheelDelta = -2; // wheel down: content moves up
        ui.Frame();
        Assert.Equal(2 * scroll.ScrollSensitivity, content.Transform.AnchoredPosition.Y, 3);

        // Ten steps up outweigh the two steps down before them, so only clamping can leave the
        // content at exactly 0.
        ui.Input.WheelDelta = 10; // far past the top
        ui.Frame();
        Assert.Equal(0f, content.Transform.AnchoredPosition.Y, 3);
        ui.Input.WheelDelta = -100; // far past the bottom
        ui.Frame();
        Assert.Equal(700f, content.Transform.AnchoredPosition.Y, 3);
        // The last value the listener received must be that of the clamped position, 0 at the
        // bottom, and not the unclamped target.
        Assert.Equal(0f, changes[^1], 4);
    }

    [Fact]
    public void Clamped_drag_stops_at_the_edge()
    {
        var (ui, _, content) = Vertical(MovementType.Clamped);
        ui.Press(Vector2.Zero);
        ui.MoveTo(new Vector2(0, -100)); // pulling down at the top
        Assert.Equal(0f, content.Transform.AnchoredPosition.Y, 3);
        // The pointer ends 100 above the point where it was pressed. The content should follow by
        // about that much, and the test asks only for more than 90.
        ui.MoveTo(new Vector2(0, 100));
        Assert.True(content.Transform.AnchoredPosition.Y > 90);
        ui.Release();
    }

    [Fact]
    public void Elastic_drag_overshoots_with_resistance_and_springs_back_after_release()
    {
        var (ui, scroll, content) = Vertical(MovementType.Elastic);
        ui.Press(Vector2.Zero);
        ui.MoveTo(new Vector2(0, -50));
        // The pointer is now 200 below the press point, so without resistance the content would
        // stand at -200.
        ui.MoveTo(new Vector2(0, -200));
        var pulled = content.Transform.AnchoredPosition.Y;
        Assert.InRange(pulled, -199f, -1f); // past the edge, but less than the pointer moved
        ui.Release();
        // 120 frames of 1/60 s give the spring two seconds. The position may be off by a rounding
        // error, but the velocity must be exactly zero, so the movement has to end and not just
        // fade.
        ui.Frames(120);
        Assert.Equal(0f, content.Transform.AnchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Released_fling_keeps_moving_and_slows_down()
    {
        var (ui, scroll, content) = Vertical(MovementType.Clamped);
        ui.Press(Vector2.Zero);
        // Ten moves of 20 units, one per frame, make a pointer speed of 20 x 60 = 1200 units per
        // second. The content is then near 200, which leaves about 500 units for the fling before
        // the bottom edge.
        for (var y = 20; y <= 200; y += 20) ui.MoveTo(new Vector2(0, y));
        ui.Release();
        var atRelease = content.Transform.AnchoredPosition.Y;
        var speed = scroll.Velocity.Y;
        Assert.True(speed > 100);
        ui.Frames(10);
        Assert.True(content.Transform.AnchoredPosition.Y > atRelease);
        Assert.True(scroll.Velocity.Y < speed);
        // Ten more seconds must bring the speed to exactly zero, with the content no further back
        // than at release and not past the bottom.
        ui.Frames(600);
        Assert.Equal(0f, scroll.Velocity.Y);
        Assert.InRange(content.Transform.AnchoredPosition.Y, atRelease, 700f);
    }

    [Fact]
    public void Horizontal_position_runs_from_zero_at_the_left_to_one_at_the_right()
    {
        var ui = new UiFixture();
        var view = ui.Node("View", null, 0, 0, 400, 100);
        UiFixture.AddImage(view);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        var content = ui.Node("Content", view, 0, 0, 1200, 100);
        // Anchors and pivot sit on the left edge, so X is 0 at the start and falls as the view
        // moves right. 1200 - 400 = 800 units are hidden, so 0.75 gives -600.
        content.Transform.AnchorMin = content.Transform.AnchorMax = new Vector2(0, 0.5f);
        content.Transform.Pivot = new Vector2(0, 0.5f);
        scroll.Content = content.Transform;

        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 4);
        scroll.HorizontalNormalizedPosition = 0.75f;
        Assert.Equal(-600f, content.Transform.AnchoredPosition.X, 3);
        scroll.HorizontalNormalizedPosition -= 0.5f;
        Assert.Equal(0.25f, scroll.HorizontalNormalizedPosition, 4);
    }
}
