/*
 * Checks how Toggle and ToggleGroup keep at most one member on, and when listeners run. Group
 * builds a row of toggles that share one group and one log, to which every listener adds its
 * toggle's name and new value. Tests then click through UiFixture or call the setters, and compare
 * the log, whose order matters, with the state of the toggles.
 */
using System.Numerics;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Tests.UI;

public class ToggleTests
{
    private static (UiFixture Ui, ToggleGroup Group, Toggle[] Toggles, List<string> Log) Group(int count, bool allowSwitchOff)
    {
        var ui = new UiFixture();
        var holder = ui.Node("Group", null, 0, 0, 1000, 200);
        var group = holder.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var log = new List<string>();
        var toggles = new Toggle[count];
        for (var i = 0; i < count; i++)
        {
            var o = ui.Node($"T{i}", holder, -300 + i * 200, 0, 100, 100);
            UiFixture.AddImage(o);
            var check = UiFixture.AddImage(ui.Node("Check", o, 0, 0, 50, 50));
            // The check image covers the middle of the toggle, just where At points, so it must
            // not catch the pointer itself.
            check.RaycastTarget = false;
            var t = o.AddComponent<Toggle>();
            t.Graphic = check;
            t.Group = group;
            var name = o.Name;
            t.OnValueChanged.AddListener(v => log.Add($"{name}={v}"));
            toggles[i] = t;
        }
        ui.Frame();
        return (ui, group, toggles, log);
    }

    /// <summary>
    /// Must use the same spacing as Group does when it places the toggles: At(2) is (100, 0), the
    /// centre of the third one.
    /// </summary>
    private static Vector2 At(int i) => new(-300 + i * 200, 0);

    [Fact]
    public void Turning_one_on_turns_the_others_off_before_its_own_listener_runs()
    {
        var (ui, group, t, log) = Group(3, allowSwitchOff: false);
        ui.Click(At(0));
        ui.Click(At(2));

        // The second click makes two entries, and the one for the toggle going off comes first. A
        // listener for "on" can therefore rely on the group being settled already.
        Assert.Equal(["T0=True", "T0=False", "T2=True"], log);
        Assert.Equal([false, false, true], t.Select(x => x.IsOn));
        Assert.Same(t[2], group.FirstActiveToggle());
        Assert.Equal([false, false, true], t.Select(x => x.Graphic!.Enabled));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Clicking_the_on_toggle_switches_it_off_only_when_allowed(bool allowSwitchOff, bool staysOn)
    {
        var (ui, _, t, log) = Group(2, allowSwitchOff);
        ui.Click(At(1));
        ui.Click(At(1));
        Assert.Equal(staysOn, t[1].IsOn);
        // When switching off is refused, the second click adds no entry at all, not even a
        // repeated "True".
        Assert.Equal(staysOn ? ["T1=True"] : new[] { "T1=True", "T1=False" }, log);
    }

    [Fact]
    public void Quiet_setter_changes_state_and_group_without_running_listeners()
    {
        var (_, group, t, log) = Group(3, allowSwitchOff: false);
        t[0].SetIsOnWithoutNotify(true);
        // Turning the second on also turns the first off, and that side effect must stay silent
        // too.
        t[1].SetIsOnWithoutNotify(true);
        Assert.Empty(log);
        Assert.Equal([false, true, false], t.Select(x => x.IsOn));

        // Code may switch every member off, even without switch-off allowed.
        group.SetAllTogglesOff();
        Assert.False(group.AnyTogglesOn());
        // Unlike the quiet setter this call notifies, but only for the member that was on.
        Assert.Equal(["T1=False"], log);
    }

    [Fact]
    public void Non_interactable_toggle_ignores_clicks()
    {
        var (ui, _, t, log) = Group(1, allowSwitchOff: true);
        t[0].Interactable = false;
        ui.Click(At(0));
        Assert.False(t[0].IsOn);
        // The empty log also rules out a toggle that flips on and straight back.
        Assert.Empty(log);
    }
}
