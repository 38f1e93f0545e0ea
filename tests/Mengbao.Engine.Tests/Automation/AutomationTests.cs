/*
 * Runs automation steps, singly or as scripts, against a small UI tree in a headless host and
 * checks their effects through recorded clicks, control state, game time and error messages. The
 * constructor builds the tree afresh for each test, with controls that are plain, disabled, hidden
 * or covered. Automation wraps the shared host, while the click list and event counts carry
 * results and signals between the test and the script. Parser tests call AutomationScript.Parse
 * alone, since bad scripts must fail before a step runs.
 */
using System.Numerics;
using System.Text.Json;
using Mengbao.Engine.Automation;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Tween;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Tests.Automation;

public sealed class AutomationTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GameObject entry;
    private readonly GameObject mainView;
    private readonly List<string> clicks = [];
    /// <summary>
    /// A name listed here is known even at count zero; a name that is absent makes the EventCount
    /// hook return null, which a script reports as an unknown event.
    /// </summary>
    private readonly Dictionary<string, int> events = new() { ["HttpLogin"] = 0 };
    /// <summary>
    /// The random suffix keeps test runs from sharing files. Only tests that write output need the
    /// folder, so Dispose checks that it exists first.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mengbao-automation-" + Guid.NewGuid().ToString("N"));

    public AutomationTests()
    {
        entry = host.World.CreateRoot(ControlPath.EntryPointName);
        entry.Transform.Stretch();
        mainView = Panel("MainViewUI", entry, Vector2.Zero, new Vector2(1334, 750), raycast: false);
        Button("ShopButton", mainView, new Vector2(-300, 0));
        Button("VisitorButton", mainView, new Vector2(0, 0));
        var covered = Button("CoveredButton", mainView, new Vector2(300, 0));
        Button("DisabledButton", mainView, new Vector2(0, -200)).GetComponent<Button>()!.Interactable = false;
        // Added after CoveredButton at the same centre, the overlay lies on top; its 200 by 200
        // image hides the whole 160 by 90 button from the pointer.
        Panel("Overlay", mainView, covered.Transform.AnchoredPosition, new Vector2(200, 200), raycast: true);
        var hidden = Button("HiddenButton", mainView, new Vector2(0, 200));
        hidden.SetActive(false);
        var field = Panel("NameInput", mainView, new Vector2(-300, -200), new Vector2(300, 90), raycast: true);
        new GameObject("Label", field).AddComponent(new Text());
        field.AddComponent(new InputField());
        var row = Panel("Row", mainView, new Vector2(0, 300), new Vector2(800, 100), raycast: false);
        // The centres are 200 apart and the buttons 160 wide, so the four items never overlap and
        // each can be hit at its centre.
        for (var i = 0; i < 4; i++) Button("Item", row, new Vector2(-300 + 200 * i, 0));
        row.Children[1].SetActive(false);
        host.Step();
    }

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Every call makes a new driver over the same host, so UI state and the clock carry on from
    /// one call to the next. No screenshot hook is set, which is what the screenshot failure case
    /// relies on.
    /// </summary>
    private HeadlessAutomation Automation(Action? quit = null) => new(host, new AutomationHooks
    {
        EventCount = name => events.TryGetValue(name, out var n) ? n : null,
        Quit = quit,
        BaseDirectory = dir,
    });

    /// <summary>
    /// With raycast set, the object gets an Image and so can catch the pointer; without it, a
    /// container such as Row lets hits reach what lies behind.
    /// </summary>
    private static GameObject Panel(string name, GameObject parent, Vector2 position, Vector2 size, bool raycast)
    {
        var o = new GameObject(name, parent);
        o.Transform.AnchoredPosition = position;
        o.Transform.SizeDelta = size;
        if (raycast) o.AddComponent(new Image());
        return o;
    }

    /// <summary>
    /// The listener logs the name only, so the four row items all log "Item"; tests that must tell
    /// them apart add listeners of their own.
    /// </summary>
    private GameObject Button(string name, GameObject parent, Vector2 position)
    {
        var o = Panel(name, parent, position, new Vector2(160, 90), raycast: true);
        o.AddComponent(new Button()).OnClick.AddListener(() => clicks.Add(name));
        return o;
    }

    [Fact]
    public void A_click_presses_and_releases_through_the_event_system_at_the_control_centre()
    {
        Automation().Click("//VisitorButton");
        Assert.Equal(["VisitorButton"], clicks);
        Automation().Click("MainViewUI/ShopButton");
        // The star stands for any single name, so this reaches the same button as the path above.
        Automation().Click("*/ShopButton");
        Assert.Equal(["VisitorButton", "ShopButton", "ShopButton"], clicks);
    }

    [Fact]
    public void An_index_picks_the_nth_shown_match_among_siblings()
    {
        var items = mainView.Find("Row")!.Children;
        var pressed = new List<int>();
        for (var i = 0; i < items.Count; i++)
        {
            // A for loop has one shared variable, so without this copy every listener would record
            // the final value, 4.
            var n = i;
            items[i].GetComponent<Button>()!.OnClick.AddListener(() => pressed.Add(n));
        }
        Automation().Click("//Row/*[1]");
        Automation().Click("MainViewUI/Row/Item[0]");
        Automation().Click("//Item[2]");
        // The hidden second item is skipped: shown index 1 is the third child.
        Assert.Equal([2, 0, 3], pressed);
        var ex = Assert.Throws<AutomationException>(() => Automation().Click("//Row/Item[3]"));
        Assert.Equal("line 1: no such object '//Row/Item[3]'", ex.Message);
    }

    [Fact]
    public void A_text_picks_the_control_that_shows_it_and_click_if_skips_what_is_not_shown()
    {
        var items = mainView.Find("Row")!.Children;
        var pressed = new List<int>();
        // The third label holds a slash and spaces to prove that text in braces is not split as a
        // path or as arguments.
        string[] labels = ["小猫", "hidden", "1/2 + 1/4", "小狗"];
        for (var i = 0; i < items.Count; i++)
        {
            var n = i;
            new GameObject("Label", items[i]).AddComponent(new Text { Value = labels[i] });
            items[i].GetComponent<Button>()!.OnClick.AddListener(() => pressed.Add(n));
        }
        host.Step();

        // The first click presses item 2. Row matches by a label deeper inside it, and its star
        // then picks item 3. The two click-if steps after that find nothing shown and pass
        // quietly. The last step filters by text before applying the index, so [0] means item 0.
        Automation().Run("""
            click //Row/Item{1/2 + 1/4}
            click-if MainViewUI/Row{小狗}/*{小狗}
            click-if //Item{hidden}
            click-if //Item{没有}
            click //Item{小猫}[0]
            """);

        Assert.Equal([2, 3, 0], pressed);
        var ex = Assert.Throws<AutomationException>(() => Automation().Click("//Item{没有}"));
        Assert.Equal("line 1: no such object '//Item{没有}'", ex.Message);
    }

    [Fact]
    public void Wheel_and_drag_move_a_scroll_area_through_the_pointer_path()
    {
        var area = Panel("List", mainView, new Vector2(0, -320), new Vector2(400, 100), raycast: true);
        area.AddComponent(new Mask());
        var content = Panel("Content", area, Vector2.Zero, new Vector2(400, 1000), raycast: false);
        content.Transform.AnchorMin = new Vector2(0, 1);
        content.Transform.AnchorMax = new Vector2(1, 1);
        // With the anchors and pivot at the top edge, the Y position is zero at the start of the
        // list and grows as the content moves up.
        content.Transform.Pivot = new Vector2(0.5f, 1);
        // Once the anchors span the parent's width, the delta is added to that width; keeping the
        // earlier 400 would make the content 800 wide.
        content.Transform.SizeDelta = new Vector2(0, 1000);
        // Without inertia the content stops where the drag ends, so its position can be compared.
        // The 1000-high content in a 100-high area leaves 900 of travel, enough to keep clamping
        // out of the result.
        var scroll = area.AddComponent(new ScrollRect { Content = content.Transform, Horizontal = false, Inertia = false, MovementType = MovementType.Clamped });
        host.Step();

        // Negative notches scroll down the list, which moves the content up by the sensitivity for
        // each notch.
        Automation().Wheel("//List", -2);
        Assert.Equal(2 * scroll.ScrollSensitivity, content.Transform.AnchoredPosition.Y, 0.5f);

        // A finger moving up the screen by 300 pulls the content up by as much.
        Automation().Drag("//List", 0, -300);
        Assert.Equal(2 * scroll.ScrollSensitivity + 300, content.Transform.AnchoredPosition.Y, 1f);
        Assert.Empty(clicks);

        var ex = Assert.Throws<AutomationException>(() => Automation().Drag("//CoveredButton", 0, 10));
        Assert.Contains("covered by another object", ex.Message);
    }

    [Fact]
    public void Wait_gone_passes_once_the_control_is_hidden()
    {
        host.Host.Timers.Schedule(entry, "hide", 0.5f, () => mainView.Find("ShopButton")!.SetActive(false));
        var started = host.Clock.UnscaledTime;
        Automation().WaitGone("//ShopButton", 2);
        // The range allows for whole frames around the 0.5 s timer while still ruling out a wait
        // for the full 2 s.
        Assert.InRange(host.Clock.UnscaledTime - started, 0.45, 0.6);
        // An object that does not exist counts as gone, so even a zero timeout passes.
        Automation().WaitGone("//NoSuchButton", 0);
    }

    [Fact]
    public void Repeat_until_runs_its_body_until_the_path_shows_then_goes_on_after_its_end()
    {
        var hidden = mainView.Find("HiddenButton")!;
        // This listener runs after the one that logs the click, so the count already includes the
        // current press and the third press shows the button.
        mainView.Find("VisitorButton")!.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            if (clicks.Count == 3) hidden.SetActive(true);
        });

        // The inner loop's path is shown from the start, so its body is skipped and ShopButton is
        // never pressed. The outer loop clicks VisitorButton three times, sees HiddenButton and
        // goes on after its own end, not the inner one.
        Automation().Run("""
            repeat-until //HiddenButton 5
              click //VisitorButton
              repeat-until //VisitorButton 1
                click //ShopButton
              end
            end
            click //HiddenButton
            """);

        Assert.Equal(["VisitorButton", "VisitorButton", "VisitorButton", "HiddenButton"], clicks);
    }

    [Fact]
    public void A_wait_inside_a_loop_ends_when_the_loop_path_shows()
    {
        host.Host.Timers.Schedule(entry, "show", 0.5f, () => mainView.Find("HiddenButton")!.SetActive(true));
        var started = host.Clock.UnscaledTime;
        // The inner wait could never succeed and would time out at 2 s. The loop path showing at
        // about 0.5 s must cut it short without an error.
        Automation().Run("""
            repeat-until //HiddenButton 3
              wait-visible //NeverThere 2
            end
            """);
        Assert.InRange(host.Clock.UnscaledTime - started, 0.45, 0.6);
    }

    [Fact]
    public void A_click_works_in_a_letterboxed_window_of_any_size()
    {
        // A square window does not have the shape of the 1334 by 750 view, so the control's centre
        // must be mapped into window coordinates before the press.
        host.Input.WindowWidth = 1000;
        host.Input.WindowHeight = 1000;
        host.Step();
        Automation().Click("//MainViewUI/VisitorButton");
        Assert.Equal(["VisitorButton"], clicks);
    }

    [Theory]
    [InlineData("click //NoSuchButton", "line 2: no such object '//NoSuchButton'")]
    [InlineData("click //HiddenButton", "line 2: '//HiddenButton' is not shown")]
    [InlineData("click //DisabledButton", "line 2: '//DisabledButton' is not interactable")]
    [InlineData("click //CoveredButton", "line 2: '//CoveredButton' is covered by another object 'MainViewUI/Overlay'")]
    [InlineData("wait-visible //HiddenButton 0.5", "line 2: timed out after 0.5 s: '//HiddenButton' is not shown")]
    [InlineData("wait-event HttpLogin 0.25", "line 2: timed out after 0.25 s waiting for event 'HttpLogin'")]
    [InlineData("wait-event NoSuchEvent", "line 2: unknown event 'NoSuchEvent'")]
    [InlineData("type //VisitorButton hello", "line 2: '//VisitorButton' is not a text field that takes typing")]
    [InlineData("screenshot shot.png", "line 2: screenshots are not available in this host")]
    [InlineData("wait-gone //VisitorButton 0.25", "line 2: timed out after 0.25 s: '//VisitorButton' is still shown")]
    [InlineData("repeat-until //HiddenButton 0.5\nsleep 0.2\nend", "line 2: timed out after 0.5 s: repeat-until never saw '//HiddenButton'")]
    public void Every_failure_names_its_line_and_why(string step, string expected)
    {
        var ex = Assert.Throws<AutomationException>(() => Automation().Run($"# a failing step\n{step}\nclick //VisitorButton"));
        Assert.Equal(expected, ex.Message);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Waits_pass_when_the_thing_appears_and_the_script_ends_with_quit()
    {
        host.Host.Timers.Schedule(entry, "show", 0.5f, () => mainView.Find("HiddenButton")!.SetActive(true));
        host.Host.Timers.Schedule(entry, "login", 1f, () => events["HttpLogin"]++);
        var quit = false;
        var started = host.Clock.UnscaledTime;

        // The waits end at about 0.5 s and 1 s, and the sleep brings the total to 1.5 s. The click
        // after quit must not run, and Run returns true.
        var ended = Automation(() => quit = true).Run("""
            wait-visible //HiddenButton 2
            click //HiddenButton
            wait-event HttpLogin 2
            sleep 0.5
            quit
            click //VisitorButton
            """);

        Assert.True(ended);
        Assert.True(quit);
        Assert.Equal(["HiddenButton"], clicks);
        Assert.InRange(host.Clock.UnscaledTime - started, 1.5, 1.7);
    }

    [Fact]
    public void An_event_raised_before_the_script_does_not_satisfy_its_wait()
    {
        // A wait needs the count to rise, so a count that is already above zero is not enough.
        events["HttpLogin"] = 3;
        Assert.Throws<AutomationException>(() => Automation().WaitEvent("HttpLogin", 0.25f));
    }

    [Fact]
    public void Typing_clicks_the_field_and_delivers_the_text_as_typed_characters()
    {
        Automation().Type("//NameInput", "小明 123");
        Assert.Equal("小明 123", mainView.Find("NameInput")!.GetComponent<InputField>()!.Text);
    }

    [Fact]
    public void Wait_idle_waits_for_tweens_with_an_end_but_not_for_endless_ones()
    {
        var rect = mainView.Find("ShopButton")!.Transform;
        rect.ScaleTo(1.2f, 0.5f);
        // Minus one means endless loops. The wait must therefore end with the 0.5 s scale tween
        // while this one is still running.
        rect.RotateTo(10f, 1f).SetLoops(-1, LoopType.Yoyo);
        var started = host.Clock.UnscaledTime;
        Automation().WaitIdle(2f);
        Assert.InRange(host.Clock.UnscaledTime - started, 0.45, 0.6);
        Assert.Equal(new Vector2(1.2f), rect.LocalScale);
    }

    [Fact]
    public void Dump_tree_writes_what_a_checker_needs()
    {
        Automation().DumpTree("tree.json");
        // The relative name given to DumpTree is resolved against BaseDirectory.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "tree.json")));
        var view = doc.RootElement.GetProperty("children")[0];
        Assert.Equal("MainViewUI", view.GetProperty("name").GetString());
        JsonElement Child(string name) => view.GetProperty("children").EnumerateArray().First(c => c.GetProperty("name").GetString() == name);

        var visitor = Child("VisitorButton");
        Assert.Equal("Image", visitor.GetProperty("type").GetString());
        Assert.True(visitor.GetProperty("shown").GetBoolean());
        Assert.True(visitor.GetProperty("interactable").GetBoolean());
        Assert.True(visitor.GetProperty("topMostHittable").GetBoolean());
        var b = visitor.GetProperty("bounds");
        // Bounds are measured from the centre of the view: a 160 by 90 button at the origin starts
        // at -80, -45.
        Assert.Equal((-80f, -45f, 160f, 90f), (b.GetProperty("x").GetSingle(), b.GetProperty("y").GetSingle(), b.GetProperty("width").GetSingle(), b.GetProperty("height").GetSingle()));
        Assert.False(Child("CoveredButton").GetProperty("topMostHittable").GetBoolean());
        Assert.False(Child("DisabledButton").GetProperty("interactable").GetBoolean());
        Assert.False(Child("HiddenButton").GetProperty("shown").GetBoolean());
    }

    [Theory]
    [InlineData("bogus step", "line 1: unknown step 'bogus'")]
    [InlineData("click", "line 1: click needs PATH")]
    [InlineData("sleep soon", "line 1: 'soon' is not a number of seconds")]
    [InlineData("key Hyper", "line 1: unknown key 'Hyper'")]
    [InlineData("\n\n   type //A", "line 3: type needs a PATH and the TEXT to type")]
    [InlineData("click //Row/Item[x]", "line 1: bad index in 'Item[x]' of '//Row/Item[x]'")]
    [InlineData("wait-gone //A[-1]", "line 1: bad index in 'A[-1]'")]
    [InlineData("repeat-until //A", "line 1: repeat-until needs PATH and SECONDS")]
    [InlineData("click-if //Item{open", "line 1: unclosed text in '//Item{open'")]
    [InlineData("click //{text}", "line 1: no name in '{text}'")]
    [InlineData("click //A\nend", "line 2: end without a repeat-until")]
    [InlineData("wheel //A", "line 1: wheel needs PATH and NOTCHES")]
    [InlineData("wheel //A lots", "line 1: 'lots' is not a number")]
    [InlineData("drag //A 10", "line 1: drag needs PATH, DX and DY")]
    [InlineData("drag //A 10 1e9", "line 1: '1e9' is not a number")]
    [InlineData("repeat-until //A 5\nrepeat-until //B 1\nend", "line 1: repeat-until without an end")]
    public void Bad_scripts_are_refused_before_they_run(string script, string expected)
    {
        // Nothing but the parser runs here, so the paths need not exist. Only the start of the
        // message is compared, which leaves room for further detail after it.
        var ex = Assert.Throws<AutomationException>(() => AutomationScript.Parse(script));
        Assert.StartsWith(expected, ex.Message);
    }

    [Fact]
    public void Parsing_keeps_the_rest_of_a_type_line_and_the_line_numbers()
    {
        var steps = AutomationScript.Parse("# comment\n\nwait-visible //A 2.5\ntype //Field  two words \nkey escape\nwait-idle\nwait-visible //Q{3 + 4 = ?}/B 7\ntype //F{a b} c d").Steps;
        Assert.Equal([3, 4, 5, 6, 7, 8], steps.Select(s => s.Line));
        Assert.Equal(2.5f, steps[0].Seconds);
        // Spaces around the text are trimmed, while those between its words stay.
        Assert.Equal("two words", steps[1].Text);
        Assert.Equal("Escape", steps[2].Argument);
        Assert.Equal(AutomationScript.DefaultTimeout, steps[3].Seconds);
        // Spaces inside braces belong to the path, so only the 7 after it is read as the timeout.
        Assert.Equal(("//Q{3 + 4 = ?}/B", 7f), (steps[4].Argument, steps[4].Seconds));
        Assert.Equal(("//F{a b}", "c d"), (steps[5].Argument, steps[5].Text));
    }
}
