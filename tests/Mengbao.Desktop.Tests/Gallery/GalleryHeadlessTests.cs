/*
 * Builds the whole widget gallery on a host without a window, operates it through paths such as
 * //OkButton, and reads the widgets and their labels back. The constructor builds the gallery
 * before the automation and runs one frame, so a test begins with a started scene. Sound goes to a
 * recording device, which lists the names of the clips played.
 */
using Mengbao.Desktop.Gallery;
using Mengbao.Engine.Audio;
using Mengbao.Engine.Automation;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.UI;

namespace Mengbao.Desktop.Tests.Gallery;

/// <summary>The gallery headless, driven by the same steps the window test runs, with the clock stepped by hand.</summary>
public sealed class GalleryHeadlessTests
{
    private readonly HeadlessHost host = new();
    private readonly RecordingAudioDevice audio = new();
    private readonly WidgetGallery gallery;
    private readonly HeadlessAutomation automation;

    public GalleryHeadlessTests()
    {
        gallery = WidgetGallery.Build(host.Host, audio);
        automation = new HeadlessAutomation(host);
        host.Step();
    }

    [Fact]
    public void The_window_script_steps_toggle_type_digits_and_page_the_list()
    {
        var list = gallery.Controls.List;
        // Kept because only the change matters: the position falls as the list moves down.
        var start = list.VerticalNormalizedPosition;

        // The commands run in order. The letters in 12ab34 are typed on purpose, to show that the
        // field keeps only the digits.
        automation.Run("""
            wait-visible //DigitsField
            click //SoundToggle
            type //DigitsField 12ab34
            click //PageDownButton
            """);

        Assert.True(Find<Toggle>("SoundToggle").IsOn);
        Assert.Equal("1234", Find<InputField>("DigitsField").Text);
        // Says that music and effects are both on. The script switched only the effects, so music
        // was on from the start.
        Assert.Equal("音乐开，音效开", gallery.Controls.ToggleState.Value);
        Assert.True(list.VerticalNormalizedPosition < start - 0.1f, $"list stayed at {list.VerticalNormalizedPosition}");
    }

    [Fact]
    public void Grades_are_exclusive_and_the_disabled_button_refuses_clicks()
    {
        automation.Click("//Grade3");

        Assert.False(Find<Toggle>("Grade1").IsOn);
        Assert.True(Find<Toggle>("Grade3").IsOn);
        // The automation throws on a disabled control instead of quietly doing nothing, so a
        // script cannot pass over it.
        var failure = Assert.Throws<AutomationException>(() => automation.Click("//DisabledButton"));
        Assert.Contains("not interactable", failure.Message);
        automation.Click("//OkButton");
        automation.Click("//OkButton");
        Assert.Equal("点了 2 次", gallery.Controls.ClickCount.Value);
    }

    [Fact]
    public void Tabs_switch_pages_and_the_chime_plays_once_per_press()
    {
        automation.Click("//ContentTab");
        Assert.False(gallery.Controls.Root.ActiveInHierarchy);
        Assert.True(gallery.Content.Root.ActiveInHierarchy);
        automation.WaitVisible("//LinkText");

        automation.Click("//BeepButton");
        automation.Click("//BeepButton");
        // One entry per press, so a doubled or lost sound would show in the list.
        Assert.Equal(["gallery-chime", "gallery-chime"], audio.Played);
        Assert.Equal("声音：可用", gallery.SoundState.Value);
    }

    [Fact]
    public void The_sequence_tween_runs_its_rounds_on_the_stepped_clock()
    {
        Assert.Equal("第 0 圈", gallery.Controls.SequenceCount.Value);
        // 2.5 s is enough to finish the first round but not the second, so the count is 1 and the
        // pulse is caught in mid-swing, above its resting scale of 1.
        host.StepSeconds(2.5f);
        Assert.Equal("第 1 圈", gallery.Controls.SequenceCount.Value);
        var pulse = gallery.Controls.Pulse.RectTransform.LocalScale.X;
        Assert.InRange(pulse, 1.001f, 1.25f);
    }

    /// <summary>
    /// A missing object and a missing component end in the same exception, which names both,
    /// instead of a null reference later in the test.
    /// </summary>
    private T Find<T>(string name) where T : class =>
        host.World.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} '{name}'");
}
