/*
 * Drives the UI event system through a `UiFixture`, which supplies a canvas, simulated pointer
 * input and frames. A test builds a few nodes, moves or presses the pointer, then checks the
 * object hit, the selection, or the handler calls a `Recorder` logged. Node positions are centres
 * relative to the parent's centre, in canvas units with y upwards, so a node at 300 with width 100
 * spans 250 to 350. `AddImage` is what lets the pointer hit a node; a node without an image can
 * still get events that bubble up from a child.
 */
using System.Numerics;
using Mengbao.Engine.Input;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Tests.UI;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Tests.Input;

public class EventSystemTests
{
    /// <summary>Records the pointer events it gets; <see cref="Handles"/> says whether it takes bubbling ones.</summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        /// <summary>
        /// Calls are kept in arrival order, so a test can compare the whole sequence, including
        /// calls that should not have happened.
        /// </summary>
        public List<string> Log { get; } = [];
        /// <summary>
        /// Returned by the handlers with a bool result. Enter, exit, drag and end-drag return
        /// nothing, so a recorder that declines still logs those.
        /// </summary>
        public bool Handles { get; set; } = true;
        public bool OnPointerDown(PointerEventData e) { Log.Add("down"); return Handles; }
        public bool OnPointerUp(PointerEventData e) { Log.Add("up"); return Handles; }
        public bool OnPointerClick(PointerEventData e) { Log.Add("click"); return Handles; }
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
        public bool OnBeginDrag(PointerEventData e) { Log.Add("begin"); return Handles; }
        public void OnDrag(PointerEventData e) => Log.Add("drag");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
        /// <summary>
        /// The delta is part of the entry so that a test also checks the wheel amount that arrived,
        /// such as "scroll 1".
        /// </summary>
        public bool OnScroll(PointerEventData e) { Log.Add($"scroll {e.ScrollDelta}"); return Handles; }
    }

    /// <summary>
    /// Each probe point is chosen so that one rule decides the answer: sibling order, the raycast
    /// flag, the active flag or the mask. Under spans -200 to 200 on both axes and serves as the
    /// fallback when a node above it must be skipped.
    /// </summary>
    [Fact]
    public void Hit_test_finds_the_top_most_raycast_target_respecting_order_masks_and_inactive_objects()
    {
        var ui = new UiFixture();
        var under = ui.Node("Under", null, 0, 0, 400, 400);
        UiFixture.AddImage(under);
        var over = ui.Node("Over", null, 0, 0, 100, 100);
        UiFixture.AddImage(over);
        var masked = ui.Node("Mask", null, 300, 0, 100, 100);
        masked.AddComponent<Mask>();
        UiFixture.AddImage(masked);
        var poking = ui.Node("Poking", masked, 40, 0, 100, 100); // 290..390: sticks out of its mask (250..350)
        UiFixture.AddImage(poking);
        var ghost = ui.Node("Ghost", null, -150, 0, 100, 100);
        UiFixture.AddImage(ghost).RaycastTarget = false;
        var gone = ui.Node("Gone", null, 150, 150, 100, 100);
        UiFixture.AddImage(gone);
        gone.SetActive(false);

        // Both Under and Over cover the centre; Over wins because it is the later sibling.
        Assert.Same(over, ui.Events.RaycastTopMost(new Vector2(0, 0)));
        Assert.Same(under, ui.Events.RaycastTopMost(new Vector2(-150, 0)));   // ghost is not a target
        Assert.Same(under, ui.Events.RaycastTopMost(new Vector2(150, 150)));  // gone is inactive
        Assert.Same(poking, ui.Events.RaycastTopMost(new Vector2(340, 0)));   // inside the mask
        Assert.Null(ui.Events.RaycastTopMost(new Vector2(370, 0)));           // outside the mask: clipped
        // Beyond the edge of every node, so there is nothing to hit even without clipping.
        Assert.Null(ui.Events.RaycastTopMost(new Vector2(600, 0)));

        // As first sibling Over lies behind Under, so the same point now gives Under. The hit
        // order follows the current sibling order, not the order of creation.
        over.SetAsFirstSibling();
        Assert.Same(under, ui.Events.RaycastTopMost(new Vector2(0, 0)));
    }

    /// <summary>
    /// Label is the only node with an image, so it is the object hit, but it has no handler. Events
    /// therefore climb from Label to Middle and, where Middle returns false, on to Outer.
    /// </summary>
    [Fact]
    public void Events_bubble_from_the_hit_object_to_the_first_handler_that_takes_them()
    {
        var ui = new UiFixture();
        var outer = ui.Node("Outer", null, 0, 0, 300, 300);
        var outerRec = outer.AddComponent<Recorder>();
        var middle = ui.Node("Middle", outer, 0, 0, 200, 200);
        var middleRec = middle.AddComponent<Recorder>();
        middleRec.Handles = false;
        var label = ui.Node("Label", middle, 0, 0, 100, 100);
        UiFixture.AddImage(label);

        ui.Click(Vector2.Zero);
        // The pointer still rests on Label after the click, so the wheel event starts from the
        // same object and takes the same path.
        ui.Input.WheelDelta = 1;
        ui.Frame();

        // Middle declines down, click and scroll, so Outer receives them; up goes to the object that took the down.
        Assert.Equal(["enter", "down", "click", "scroll 1"], middleRec.Log);
        // Enter is logged by both recorders because it goes to the whole hovered chain and cannot
        // be declined. Outer alone gets "up", since it took the press.
        Assert.Equal(["enter", "down", "up", "click", "scroll 1"], outerRec.Log);
    }

    /// <summary>
    /// An object counts as hovered while the pointer is over it or a descendant. A spans x -250 to
    /// -150 and its child -225 to -175, so the first move hits A itself and the second hits the
    /// child.
    /// </summary>
    [Fact]
    public void Enter_and_exit_follow_the_hovered_chain()
    {
        var ui = new UiFixture();
        var a = ui.Node("A", null, -200, 0, 100, 100);
        UiFixture.AddImage(a);
        var aRec = a.AddComponent<Recorder>();
        var child = ui.Node("Child", a, 0, 0, 50, 50);
        UiFixture.AddImage(child);
        var b = ui.Node("B", null, 200, 0, 100, 100);
        UiFixture.AddImage(b);
        var bRec = b.AddComponent<Recorder>();

        ui.MoveTo(new Vector2(-230, 0));
        ui.MoveTo(new Vector2(-200, 0)); // onto the child: still inside A
        ui.MoveTo(new Vector2(200, 0));
        // Empty space: B must get its exit although no other object is entered.
        ui.MoveTo(new Vector2(600, 0));

        // A second "enter" or an early "exit" here would mean that moving onto the child was
        // treated as leaving A.
        Assert.Equal(["enter", "exit"], aRec.Log);
        Assert.Equal(["enter", "exit"], bRec.Log);
    }

    /// <summary>
    /// The distances 9 and 11 lie on either side of the drag threshold, so changing the threshold
    /// beyond that range breaks one of the two cases.
    /// </summary>
    [Theory]
    [InlineData(9f, false)]
    [InlineData(11f, true)]
    public void Drag_begins_only_past_the_threshold_and_a_drag_suppresses_the_click(float distance, bool drags)
    {
        var ui = new UiFixture();
        var area = ui.Node("Area", null, 0, 0, 400, 400);
        UiFixture.AddImage(area);
        var rec = area.AddComponent<Recorder>();

        ui.Press(Vector2.Zero);
        // The distance is covered in two steps. With 11 each step is 5.5, so the drag begins only
        // if the distance is measured from the press point and not from the previous frame.
        ui.MoveTo(new Vector2(distance * 0.5f, 0));
        ui.MoveTo(new Vector2(distance, 0));
        ui.Release();

        // The threshold is passed on the last move, so "begin" and a single "drag" come together.
        // On release "up" precedes "end", and "end" takes the place of the click.
        var expected = drags
            ? new[] { "enter", "down", "begin", "drag", "up", "end" }
            : ["enter", "down", "up", "click"];
        Assert.Equal(expected, rec.Log);
    }

    /// <summary>
    /// A click needs the press and the release on the same object. A and B lie 400 units apart, so
    /// the release lands well outside the button.
    /// </summary>
    [Fact]
    public void Release_over_another_object_sends_no_click()
    {
        var ui = new UiFixture();
        var a = ui.Node("A", null, -200, 0, 100, 100);
        UiFixture.AddImage(a);
        var clicks = 0;
        a.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        UiFixture.AddImage(ui.Node("B", null, 200, 0, 100, 100));

        ui.Press(new Vector2(-200, 0));
        ui.PointerAt(new Vector2(200, 0));
        ui.Release();
        Assert.Equal(0, clicks);

        // A normal click on the same button must count, which shows that the zero above came from
        // the release position and not from a button that never fires.
        ui.Click(new Vector2(-200, 0));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Item takes the press as a button, but it does not handle dragging, so the drag bubbles up to
    /// the `ScrollRect` on View. Once that drag begins, the release no longer counts as a click.
    /// </summary>
    [Fact]
    public void Button_inside_a_scroll_area_loses_its_click_to_the_drag()
    {
        var ui = new UiFixture();
        var view = ui.Node("View", null, 0, 0, 400, 400);
        UiFixture.AddImage(view);
        var scroll = view.AddComponent<ScrollRect>();
        // Content is 600 units taller than the view, which leaves room to scroll.
        var content = ui.Node("Content", view, 0, 0, 400, 1000);
        scroll.Content = content.Transform;
        var item = ui.Node("Item", content, 0, 0, 200, 100);
        UiFixture.AddImage(item);
        var clicks = 0;
        item.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        ui.Press(Vector2.Zero);
        // 30 units is past the drag threshold, which lies between 9 and 11.
        ui.MoveTo(new Vector2(0, 30));
        ui.Release();

        Assert.Equal(0, clicks);
        // The pointer moved up, so the content must have followed it upwards; a lost click alone
        // would not prove that the scroll area got the drag.
        Assert.True(content.Transform.AnchoredPosition.Y > 0);
    }

    /// <summary>
    /// Selection looks upwards from the object hit, so a press on an icon counts for the button
    /// around it. If no interactable selectable is found, the current selection is cleared, not
    /// kept.
    /// </summary>
    [Fact]
    public void Press_selects_the_nearest_interactable_selectable_and_empty_space_clears_it()
    {
        var ui = new UiFixture();
        var button = ui.Node("Button", null, -200, 0, 100, 100);
        UiFixture.AddImage(button);
        button.AddComponent<Button>();
        UiFixture.AddImage(ui.Node("Icon", button, 0, 0, 40, 40));
        var off = ui.Node("Off", null, 200, 0, 100, 100);
        UiFixture.AddImage(off);
        off.AddComponent<Button>().Interactable = false;

        ui.Click(new Vector2(-200, 0)); // on the icon: its button is selected
        Assert.Same(button, ui.Events.CurrentSelected);
        // The selection is held in two places, the event system and the component's own flag, and
        // both must change together.
        Assert.True(button.GetComponent<Button>()!.IsSelected);

        ui.Click(new Vector2(200, 0)); // a disabled button cannot be selected
        Assert.Null(ui.Events.CurrentSelected);
        Assert.False(button.GetComponent<Button>()!.IsSelected);

        // Selecting from code works even though this button is not interactable. It also gives the
        // next click something to clear.
        ui.Events.SetSelected(off);
        Assert.Same(off, ui.Events.CurrentSelected);
        // No node covers this point, so the press hits nothing.
        ui.Click(new Vector2(0, 300));
        Assert.Null(ui.Events.CurrentSelected);
    }

    /// <summary>
    /// The canvas of 1334x750 is scaled by the smaller of 1600/1334 and 600/750, which is 0.8. It
    /// is then 1067.2 pixels wide, and half of the remaining 532.8 gives each bar.
    /// </summary>
    [Fact]
    public void Pointer_in_the_letterbox_bars_hits_nothing_and_window_pixels_map_to_canvas_units()
    {
        var ui = new UiFixture(1600, 600); // scale 0.8, bars of 266.4 pixels left and right
        var full = ui.Node("Full", null, 0, 0, 1334, 750);
        UiFixture.AddImage(full);
        var rec = full.AddComponent<Recorder>();

        ui.Input.PointerPosition = new Vector2(10, 300); // in the left bar
        ui.Input.PointerHeld = true;
        ui.Frame();
        ui.Release();
        // Full covers the whole canvas, so any entry, even "enter", would mean that the bar was
        // mapped to a point on the canvas.
        Assert.Empty(rec.Log);

        ui.Input.PointerPosition = new Vector2(800 + 80, 300 - 40); // 100 right, 50 up of the centre in canvas units
        ui.Frame();
        // 80 pixels / 0.8 = 100 and 40 / 0.8 = 50. Window y grows downwards and canvas y upwards,
        // so 40 pixels less becomes +50. Three decimals allow for float rounding.
        Assert.Equal(100, ui.Events.Pointer.Position.X, 3);
        Assert.Equal(50, ui.Events.Pointer.Position.Y, 3);
        Assert.Same(full, ui.Events.Hovered);
    }
}
