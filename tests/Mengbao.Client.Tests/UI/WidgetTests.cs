/*
 * Exercises the on-screen widgets without a real display: the tests build small trees of game
 * objects under the rig's entry point, feed in pointer positions or clicks, step the clock by
 * hand, then read colours, positions, texts and recorded callbacks. Box and Item make the objects,
 * and MakeGroup places three items under one group controller. Time moves only through Step and
 * StepSeconds as far as the tests are concerned, so each wait is chosen against a duration set on
 * the widget. xUnit makes a new instance of the class for every test case, so the rig and the
 * group are not shared between cases.
 */
using System.Numerics;
using Mengbao.Client.Tests.Core;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly UiRig rig = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Without a parent the box hangs directly under the rig's entry point. The Image it adds is
    /// also what the item tests read colours from.
    /// </summary>
    private GameObject Box(string name, Vector2 position, Vector2 size, GameObject? parent = null)
    {
        var o = new GameObject(name, parent ?? rig.EntryPoint);
        o.Transform.AnchoredPosition = position;
        o.Transform.SizeDelta = size;
        o.AddComponent<Image>();
        return o;
    }

    [Fact]
    public void The_avatar_moves_only_after_a_long_press_and_snaps_back_to_its_side()
    {
        var avatar = Box("Avatar", new Vector2(400, 0), new Vector2(120, 120));
        var hover = avatar.AddComponent(new HoverController { LongPressDuration = 0.5f, FallbackDuration = 0.3f, EditableDuration = 2f });
        var states = new List<HoverController.State>();
        hover.OnStateChanged = h => states.Add(h.CurrentState);
        rig.Host.Step();
        Assert.Equal((-400f, 400f), (hover.borderLeft, hover.borderRight));

        rig.PointAt(new Vector2(400, 0), held: true);
        // 0.3 s is shorter than the 0.5 s long press, so releasing here must leave the avatar
        // idle, even after a further wait.
        rig.Host.StepSeconds(0.3f);
        rig.PointAt(new Vector2(400, 0), held: false);
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(HoverController.State.Idle, hover.CurrentState);

        rig.PointAt(new Vector2(400, 0), held: true);
        // 0.6 s is just past the 0.5 s threshold, which catches the avatar while its scale is
        // still animating. A second later the scale is back to one and dragging is allowed.
        rig.Host.StepSeconds(0.6f);
        Assert.NotEqual(Vector2.One, avatar.Transform.LocalScale);
        rig.Host.StepSeconds(1f);
        Assert.True(hover.dragable);
        Assert.Equal(Vector2.One, avatar.Transform.LocalScale);

        // Drags in eleven moves of 50 units, from 400 down to -100, so the avatar has to follow a
        // series of held positions and not one jump.
        for (var x = 400; x >= -100; x -= 50) rig.PointAt(new Vector2(x, 10), held: true);
        Assert.Equal(-100f, avatar.Transform.AnchoredPosition.X, 1f);
        // Released at -100, the avatar is 300 from the left border and 500 from the right one, so
        // it must travel to -400.
        rig.PointAt(new Vector2(-100, 10), held: false);
        Assert.Equal(HoverController.State.Fallback, hover.CurrentState);
        // Longer than the 0.3 s fallback, so the slide has finished and the avatar is editable
        // again, with part of its 2 s already used.
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(-400f, avatar.Transform.AnchoredPosition.X, 0.01f);
        Assert.Equal(HoverController.State.Editable, hover.CurrentState);

        rig.Host.StepSeconds(2f);
        Assert.Equal(HoverController.State.Idle, hover.CurrentState);
        // Only one Idle comes before the first Editable, so start-up and the short press together
        // may report no more than one change.
        Assert.Equal([HoverController.State.Idle, HoverController.State.Editable,
            HoverController.State.Fallback, HoverController.State.Editable, HoverController.State.Idle], states);
    }

    private SelectedItemController Item(string name, float x, SelectedItemController.SelectedType type = SelectedItemController.SelectedType.Tap)
    {
        var o = Box(name, new Vector2(x, 0), new Vector2(120, 120), Group);
        var item = o.AddComponent(new SelectedItemController { SelectType = type });
        item.Enable(true);
        return item;
    }

    /// <summary>
    /// Created on first use, so the items and the group controller added later share one parent
    /// whichever is asked for first.
    /// </summary>
    private GameObject Group => group ??= new GameObject("Group", rig.EntryPoint);

    private GameObject? group;

    [Fact]
    public void An_item_shows_hover_and_press_colours_and_reports_every_click()
    {
        var item = Item("A", 0);
        var image = item.GetComponent<Image>()!;
        var clicks = new List<bool>();
        item.OnClick = (_, enable) => clicks.Add(enable);
        rig.Host.Step();

        // The item is 120 wide and centred on 0, so (0, 0) lies inside it and (300, 300) well
        // outside.
        rig.PointAt(new Vector2(0, 0), held: false);
        Assert.Equal(item.colorBlock.highlightedColor, image.Color);
        rig.PointAt(new Vector2(300, 300), held: false);
        Assert.Equal(item.colorBlock.normalColor, image.Color);

        // A Tap item toggles: the first click leaves the pressed colour on, the second brings the
        // normal one back. The event system still holds the item as its current selection
        // afterwards.
        rig.Click(item.GameObject);
        Assert.Equal(item.colorBlock.pressedColor, image.Color);
        rig.Click(item.GameObject);
        Assert.Equal(item.colorBlock.normalColor, image.Color);
        Assert.Same(item.GameObject, rig.Host.Host.Ui.Events.CurrentSelected);

        item.Enable(false);
        Assert.Equal(item.colorBlock.disabledColor, image.Color);
        // A disabled item still reports the click, but passes false. The flag is the enabled state
        // and not the selection: the two earlier clicks selected and unselected, yet both gave
        // true.
        rig.Click(item.GameObject);
        Assert.Equal([true, true, false], clicks);
        Assert.Equal(item.colorBlock.disabledColor, image.Color);
    }

    /// <summary>
    /// Returns the controller, its items and two logs. Each notice becomes one comma-joined string,
    /// so a test can check both how many notices came and which items each one named. The callbacks
    /// are set before Setup so that nothing raised there would be missed.
    /// </summary>
    private (GroupSelectedItemController, SelectedItemController[], List<string>, List<string>) MakeGroup(int max)
    {
        var items = new[] { Item("A", -300), Item("B", 0), Item("C", 300) };
        var g = Group.AddComponent(new GroupSelectedItemController { EnableList = [true, true, true], SelectType = SelectedItemController.SelectedType.Tap });
        g.MaxCount = max;
        var selected = new List<string>();
        var deselected = new List<string>();
        // Joining the names at once freezes the notice; later changes to the passed list cannot
        // alter the log.
        g.OnSelected = l => selected.Add(string.Join(",", l.Select(i => i.Name)));
        g.OnDeselected = l => deselected.Add(string.Join(",", l.Select(i => i.Name)));
        g.Setup();
        rig.Host.Step();
        return (g, items, selected, deselected);
    }

    [Fact]
    public void A_group_keeps_at_most_MaxCount_selected_by_unselecting_the_oldest()
    {
        var (g, items, selected, deselected) = MakeGroup(2);
        // With a limit of 2, A gives [A], B gives [A, B], and C pushes out A, leaving [B, C]. The
        // selection notice carries the whole list after the change.
        foreach (var i in items) i.Click();

        Assert.Equal(["B", "C"], g.SelectList.Select(i => i.Name));
        Assert.False(items[0].Selected);
        Assert.Equal(items[0].colorBlock.normalColor, items[0].GetComponent<Image>()!.Color);
        Assert.Equal(["A"], deselected);
        Assert.Equal(["A", "A,B", "B,C"], selected);

        // B is already selected, so this click turns it off: it is reported as deselected and C
        // alone remains.
        items[1].Click();
        Assert.Equal(["A", "B"], deselected);
        Assert.Equal(["C"], g.SelectList.Select(i => i.Name));
    }

    [Fact]
    public void A_group_without_a_deselection_listener_still_unselects_the_oldest()
    {
        var (g, items, _, _) = MakeGroup(1);
        // Removing the oldest item must not depend on anyone listening, so the callback is cleared
        // before the limit of 1 is exceeded.
        g.OnDeselected = null;
        items[0].Click();
        items[2].Click();

        Assert.Equal(["C"], g.SelectList.Select(i => i.Name));
        Assert.False(items[0].Selected);
    }

    [Fact]
    public void Lowering_MaxCount_unselects_the_oldest_in_one_notice()
    {
        var (g, items, selected, deselected) = MakeGroup(3);
        foreach (var i in items) i.Click();
        // Drops the notices from the three clicks, so the one left to check comes from lowering
        // the limit.
        selected.Clear();

        // The setter trims at once: 3 selected less 1 allowed means A and B go, in a single
        // notice.
        g.MaxCount = 1;

        Assert.Equal(["A,B"], deselected);
        Assert.Equal(["C"], selected);
        Assert.False(items[0].Selected || items[1].Selected);

        // Setting the same limit again has nothing to remove and must not add another notice.
        g.MaxCount = 1;
        Assert.Single(deselected);
    }

    [Fact]
    public void Clicks_on_disabled_group_items_change_nothing()
    {
        var items = new[] { Item("A", -300), Item("B", 0) };
        // The flags match the items by position, so A is disabled and B enabled.
        var g = Group.AddComponent(new GroupSelectedItemController { EnableList = [false, true] });
        var notices = 0;
        g.OnSelected = _ => notices++;
        g.Setup();
        items[0].Click();
        Assert.Empty(g.SelectList);
        Assert.Equal(0, notices);
        // After Cleanup the group no longer reacts, so even a click on the enabled B gives no
        // notice.
        g.Cleanup();
        items[1].Click();
        Assert.Equal(0, notices);
    }

    [Fact]
    public void The_counter_counts_down_to_zero_once_and_Stop_ends_it_at_once()
    {
        var text = new GameObject("Counter", rig.EntryPoint).AddComponent<Text>();
        var counter = text.GameObject.AddComponent(new CounterController { Duration = 10, CounterText = text });
        var done = 0;
        counter.OnCounterComplete = () => done++;

        counter.Play();
        // Whole seconds are shown rounded down: one frame after 10 the text is already 9, and 5 s
        // later, just under 5, it is 4.
        rig.Host.Step();
        Assert.Equal("9", text.Value);
        rig.Host.StepSeconds(5f);
        Assert.Equal("4", text.Value);
        rig.Host.StepSeconds(5.1f);
        Assert.Equal(("0", 1), (text.Value, done));

        counter.Play();
        // No extra frame was stepped first this time, so 10 - 4 shows as 6.
        rig.Host.StepSeconds(4f);
        Assert.Equal("6", text.Value);
        // Stop writes 0 and calls the completion callback immediately, without a step. The 7 s
        // that follow outlast the 6 that were left, proving the callback does not come again.
        counter.Stop();
        Assert.Equal(("0", 2), (text.Value, done));
        rig.Host.StepSeconds(7f);
        Assert.Equal(2, done);
    }

    /// <summary>
    /// Left subtracts 0.5 and right adds it, kept within 0 to 1: 0.75 goes to 0.25, while 0 going
    /// left and 1 going right stay put.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 0f)]
    [InlineData(0.75f, true, 0.25f)]
    [InlineData(0.25f, false, 0.75f)]
    [InlineData(1f, false, 1f)]
    public void The_scroll_buttons_move_half_the_range(float from, bool left, float to)
    {
        var root = new GameObject("Scroller", rig.EntryPoint);
        root.Transform.SizeDelta = new Vector2(600, 200);
        var viewport = new GameObject("Viewport", root);
        viewport.Transform.Stretch();
        var content = new GameObject("Content", viewport);
        content.Transform.AnchorMin = new Vector2(0, 0);
        content.Transform.AnchorMax = new Vector2(0, 1);
        content.Transform.Pivot = new Vector2(0, 0.5f);
        // The content is 1800 wide in a 600 viewport, so it can scroll 1200, and half of that is
        // one viewport width.
        content.Transform.SizeDelta = new Vector2(1800, 0);
        var scroll = root.AddComponent(new ScrollRect { Content = content.Transform, Viewport = viewport.Transform, Vertical = false, Inertia = false, MovementType = MovementType.Clamped });
        var controller = root.AddComponent(new ScrollContainerController { Rect = scroll, Duration = 0.3f });
        rig.Host.Step();
        scroll.HorizontalNormalizedPosition = from;

        if (left) controller.OnLeftButtonClicked();
        else controller.OnRightButtonClicked();
        // Outlasts the 0.3 s move, so the final position is read and not one on the way.
        rig.Host.StepSeconds(0.5f);

        Assert.Equal(to, scroll.HorizontalNormalizedPosition, 0.01f);
    }

    [Fact]
    public void The_waiting_text_grows_dots_while_active_and_pauses_while_inactive()
    {
        var text = new GameObject("Waiting", rig.EntryPoint).AddComponent<Text>();
        text.Value = "等待对手";
        text.GameObject.AddComponent<TextAnimationController>();
        rig.Host.StepSeconds(1.01f);
        Assert.Equal("等待对手...", text.Value);
        // At about 1.2 s the dots have started over, so the text is shorter than with three.
        rig.Host.StepSeconds(0.2f);
        Assert.StartsWith("等待对手", text.Value);
        Assert.True(text.Value.Length < "等待对手...".Length);

        text.GameObject.SetActive(false);
        // Read after deactivation, so the test asks only that the text stays frozen from then on.
        var paused = text.Value;
        rig.Host.StepSeconds(2f);
        Assert.Equal(paused, text.Value);
    }

    [Fact]
    public void The_flash_cycles_while_active_and_stops_when_hidden()
    {
        var image = new GameObject("Flash", rig.EntryPoint).AddComponent<Image>();
        var flash = image.GameObject.AddComponent(new FlashImage { duration = 0.2f });
        // The first colour is applied as the component is added, before any step; red follows one
        // 0.2 s duration later.
        Assert.Equal(FlashImage.Yellow, image.Color);
        rig.Host.StepSeconds(0.2f);
        Assert.Equal(FlashImage.Red, image.Color);
        image.GameObject.SetActive(false);
        Assert.Null(flash.sequence);
        var colour = image.Color;
        rig.Host.StepSeconds(1f);
        Assert.Equal(colour, image.Color);
    }
}
