/*
 * Drives buttons through simulated pointer input and checks what they derive from it: the
 * selection state, the look of that state and the click callbacks. Each test builds its own
 * UiFixture, adds an image for the pointer to hit, runs a frame so the layout exists, then moves,
 * presses and releases in canvas coordinates, where zero is the centre. State carries over from
 * step to step within a test, so the order of the input calls matters.
 */
using System.Numerics;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Tests.UI;

public class ButtonTests
{
    [Fact]
    public void Look_follows_the_state_derived_from_the_flags()
    {
        var ui = new UiFixture();
        var o = ui.Node("Button", null, 0, 0, 100, 100);
        var image = UiFixture.AddImage(o);
        var button = o.AddComponent<Button>();
        var colors = new ColorBlock(Color.White, Color.FromHex("#EEEEEE"), Color.FromHex("#888888"), Color.FromHex("#CCCCFF"), Color.FromHex("#444444"));
        button.Colors = colors;
        ui.Frame();
        Assert.Equal(SelectionState.Normal, button.CurrentState);

        ui.MoveTo(Vector2.Zero);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Assert.Equal(colors.Highlighted, image.Tint);

        ui.Press(Vector2.Zero);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(colors.Pressed, image.Tint);

        ui.MoveTo(new Vector2(300, 0)); // still held, pointer outside: selected (it took the press)
        Assert.Equal(SelectionState.Selected, button.CurrentState);
        ui.Release();
        Assert.Equal(SelectionState.Selected, button.CurrentState);

        // Disabled wins over the selection that the earlier press left behind, and both state and
        // tint change at once, with no frame run in between.
        button.Interactable = false;
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(colors.Disabled, image.Tint);
        Assert.Equal(Color.White, image.Color); // the graphic's own colour is left to animations
    }

    [Fact]
    public void Scale_transition_shrinks_while_pressed_and_returns_to_the_resting_scale()
    {
        var ui = new UiFixture();
        var o = ui.Node("Button", null, 0, 0, 100, 100);
        UiFixture.AddImage(o);
        // A resting scale other than 1 shows that the transition multiplies the resting scale
        // instead of replacing it: 2 x 0.9 = 1.8 while pressed, then back to 2.
        o.Transform.LocalScale = new Vector2(2, 2);
        var button = o.AddComponent<Button>();
        button.Transition = Transition.Scale;
        button.Scales = new ScaleBlock(1, 1, 0.9f, 1, 1);
        ui.Frame();

        ui.Press(Vector2.Zero);
        Assert.Equal(new Vector2(1.8f, 1.8f), o.Transform.LocalScale);
        ui.Release();
        Assert.Equal(new Vector2(2, 2), o.Transform.LocalScale);
    }

    [Fact]
    public void Disabled_button_swallows_the_click_and_does_not_run_its_listeners()
    {
        var ui = new UiFixture();
        var parent = ui.Node("Row", null, 0, 0, 300, 300);
        UiFixture.AddImage(parent);
        var rowClicks = 0;
        parent.AddComponent<Button>().OnClick.AddListener(() => rowClicks++);
        var o = ui.Node("Button", parent, 0, 0, 100, 100);
        UiFixture.AddImage(o);
        var clicks = 0;
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);

        ui.Click(Vector2.Zero);
        button.Interactable = false;
        // The disabled button still takes the hit, so the click does not fall through to the row:
        // clicks stays at 1 from the first click and rowClicks at 0.
        ui.Click(Vector2.Zero);

        Assert.Equal(1, clicks);
        Assert.Equal(0, rowClicks);
    }
}
