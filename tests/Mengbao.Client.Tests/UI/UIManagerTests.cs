/*
 * Tests how UIManager opens, closes, orders and switches views, using a fresh UiRig in each test.
 * Small templates built here replace the repository's own where a test needs known buttons, z
 * orders or a broken view. Opening places a view under the entry point, and closing moves it,
 * inactive, under the services object, where a later opening finds it again. Many of these steps
 * can be seen only in the log, so the tests count captured lines as well as checking the scene.
 */
using Mengbao.Client.Core;
using Mengbao.Client.Lobby;
using Mengbao.Client.Tests.Core;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Tests.UI;

public sealed class UIManagerTests : IDisposable
{
    /// <summary>
    /// Begun anew for each test case, which the exact line counts below depend on.
    /// </summary>
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Builds a key and template pair for UiRig, which takes the part after the last slash as the
    /// asset name and replaces a template of that name. In the raw string only doubled braces are
    /// filled in; single ones are JSON. The children text must be a comma-separated list of JSON
    /// objects, or empty.
    /// </summary>
    private static (string, string) View(string name, int zOrder, string children = "") =>
        ("prefab/pre_ui/mainui/" + name,
         $$"""{ "name": "{{name}}", "rect": { "size": [400, 300] }, "components": [ { "{{name}}": { "ZOrder": {{zOrder}} } } ], "children": [ {{children}} ] }""");

    /// <summary>
    /// The z orders are chosen to differ: 0 twice, 1, and -1 for the view that goes on top. Play
    /// and Later are 120 wide with centres 200 apart, so a click on one cannot land on the other.
    /// MessageBoxModal names a field that does not exist, which makes its opening fail.
    /// </summary>
    private static readonly (string, string)[] Screens =
    [
        View(nameof(MainViewUI), 0,
            """
            { "name": "Play", "tag": "Tap", "rect": { "position": [-100, 0], "size": [120, 120] }, "components": [ { "Image": {} }, { "Button": {} } ] },
            { "name": "Later", "active": false, "rect": { "position": [100, 0], "size": [120, 120] }, "components": [ { "Image": {} }, { "Button": {} } ] }
            """),
        View(nameof(MainShopViewUI), 1),
        View(nameof(MainSearchViewUI), -1),
        View(nameof(MainHomeLandViewUI), 0),
        ("prefab/pre_ui/mainui/MessageBoxModal", """{ "name": "MessageBoxModal", "components": [ { "MessageBoxModal": { "NoSuchField": 1 } } ] }"""),
    ];

    /// <summary>
    /// Matches part of a line, so a short text such as "OnCloseView " counts the closings of
    /// different views together.
    /// </summary>
    private int Count(string text) => log.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void Opening_a_shown_view_again_returns_it_without_showing_it_again()
    {
        var rig = new UiRig(Screens);
        var first = rig.Views.OpenUI<MainViewUI>();
        var second = rig.Views.OpenUI<MainViewUI>("ignored");

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(1, Count(" OpenUI: UI MainViewUI is open already "));
        // The view may be logged by full or short type name. Neither text contains the other, so
        // the sum counts a showing once.
        Assert.Equal(1, Count("OnShowView Mengbao.Client.Lobby.MainViewUI") + Count("OnShowView MainViewUI"));
        Assert.Same(rig.EntryPoint, first!.GameObject.Parent);
    }

    [Fact]
    public void Open_close_open_sets_up_once_and_comes_back_at_its_z_order()
    {
        var rig = new UiRig(Screens);
        rig.Views.OpenUI<MainHomeLandViewUI>();
        var shop = rig.Views.OpenUI<MainShopViewUI>()!;
        rig.Views.OpenUI<MainViewUI>();

        rig.Views.CloseUI<MainShopViewUI>();
        Assert.False(rig.Views.IsShow<MainShopViewUI>());
        // A closed view is kept rather than destroyed, which is why reopening can return the same
        // object.
        Assert.Same(rig.Services, shop.GameObject.Parent);
        Assert.False(shop.GameObject.ActiveSelf);

        Assert.Same(shop, rig.Views.OpenUI<MainShopViewUI>());
        Assert.Equal(1, Count("Add MainShopViewUI to dict."));
        Assert.Equal(2, Count("OnShowView MainShopViewUI"));
        Assert.Equal(1, Count("OnCloseView MainShopViewUI"));
        // Home land and main both went in at index 0, leaving main, home land. The shop returns at
        // its z order of 1, between them.
        Assert.Equal(1, shop.GameObject.SiblingIndex);
        Assert.Same(rig.EntryPoint, shop.GameObject.Parent);
    }

    [Fact]
    public void A_negative_z_order_puts_the_view_over_every_view_shown_so_far()
    {
        var rig = new UiRig(Screens);
        rig.Views.OpenUI<MainViewUI>();
        rig.Views.OpenUI<MainShopViewUI>();
        var search = rig.Views.OpenUI<MainSearchViewUI>()!;
        // The order before this is main, shop, search. Inserting at index 0 shifts them up, so
        // search ends at index 3 of 4 children.
        rig.Views.OpenUI<MainHomeLandViewUI>();

        // Opened later at index 0, the home land goes under; the search view stays over the other two.
        Assert.Equal(rig.EntryPoint.Children.Count - 1, search.GameObject.SiblingIndex);
        Assert.Equal(0, rig.EntryPoint.Children.ToList().IndexOf(rig.Views.FindUI<MainHomeLandViewUI>()!.GameObject));
    }

    [Fact]
    public void CloseAll_closes_the_shown_views_and_leaves_the_hidden_ones()
    {
        var rig = new UiRig(Screens);
        rig.Views.OpenUI<MainViewUI>();
        rig.Views.OpenUI<MainShopViewUI>();
        rig.Views.OpenUI<MainSearchViewUI>();
        rig.Views.OpenUI<MainHomeLandViewUI>();
        rig.Views.CloseUI<MainHomeLandViewUI>();

        rig.Views.CloseAll();

        // One closing was logged by the explicit CloseUI and three by CloseAll. The home land,
        // already hidden, must not be closed twice.
        Assert.Equal(4, Count("OnCloseView "));
        Assert.Equal(1, Count("OnCloseView MainHomeLandViewUI"));
        Assert.Empty(rig.EntryPoint.Children);
        // With nothing shown a further call does nothing, so the count stays at 4.
        rig.Views.CloseAll();
        Assert.Equal(4, Count("OnCloseView "));
    }

    [Fact]
    public void Buttons_inactive_at_set_up_stay_unwired_and_tag_sounds_follow_the_click()
    {
        var rig = new UiRig(Screens);
        var view = rig.Views.OpenUI<MainViewUI>()!;
        var play = view.GameObject.Find("Play")!;
        var later = view.GameObject.Find("Later")!;

        Assert.Equal([play.GetComponent<Button>()!], view.ButtonList);
        // Later becomes visible and clickable only after set-up has collected the buttons, so its
        // click reaches no handler and plays nothing.
        later.SetActive(true);
        rig.Click(later);
        Assert.Equal(0, Count("OnClickMainMenu target:Later"));
        Assert.Empty(rig.Audio.Played);

        rig.Click(play);
        Assert.Equal(1, Count("OnClickMainMenu target:Play"));
        // The sound name comes from the tag of the clicked object: Tap gives sound/small/Tap.
        Assert.Equal(["sound/small/Tap"], rig.Audio.Played);
    }

    [Fact]
    public void The_sound_of_a_button_plays_after_the_view_has_handled_the_click()
    {
        var rig = new UiRig();
        var modal = rig.Views.OpenUI<CommonModal>()!;
        // Holds what the audio device had played at the moment the callback ran. A sound started
        // before the handler would appear here.
        var playedDuringCallback = new List<string?>();
        modal.Show("好", CommonModal.ButtonStyle.Okay, CommonModal.CloseType.Manually, CommonModal.PositionType.Center,
            (_, _) => playedDuringCallback.AddRange(rig.Audio.Played), CommonModal.InfoType.Success);
        rig.Host.StepSeconds(0.7f);

        rig.Click(modal.OkButton!.GameObject);

        Assert.Empty(playedDuringCallback);
        Assert.Equal(["sound/small/Confirm"], rig.Audio.Played);
    }

    [Fact]
    public void Closing_a_view_drops_the_bus_listeners_of_its_group()
    {
        var rig = new UiRig();
        var modal = rig.Views.OpenUI<CommonModal>()!;
        var calls = 0;
        // Two ways to tie a listener to a view: by registering it under the view's object name, or
        // by adding its id to EventListenList. They add 1 and 10, so a wrong total tells which one
        // survived: 1, 10, or 11 for both.
        EventManager.Instance.Register(EventDef.BaseHttpLost, _ => { calls++; return false; }, modal.GameObject.Name);
        var id = EventManager.Instance.Register(EventDef.BaseHttpLost, _ => { calls += 10; return false; }, "");
        modal.EventListenList.Add(id);

        rig.Views.CloseUI<CommonModal>();
        EventManager.Instance.Send(EventDef.BaseHttpLost, "");

        Assert.Equal(0, calls);
    }

    // A listed view whose template is left out of the rig's bundles.
    private static readonly (string, string) NoTemplate = ("prefab/pre_ui/mainui/BattleView2UI", "");

    /// <summary>
    /// The first value picks the opening to try, the second is text that must be logged exactly
    /// once. The nested type appears with a plus sign, so renaming UnlistedView or its outer class
    /// changes the expected line.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "unlisted", "OpenUI: Cannot find UI name with type Mengbao.Client.Tests.UI.UIManagerTests+UnlistedView" },
        { "no entry point", "Cannot find game object with tag UIEntryPoint." },
        { "no template", "OpenUI: no template prefab/pre_ui/mainui/BattleView2UI" },
        { "broken template", "open ui error:" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failed_openings_log_why_and_return_nothing(string failure, string logged)
    {
        var rig = new UiRig([.. Screens, NoTemplate]);
        BaseUI? result = failure switch
        {
            "unlisted" => rig.Views.OpenUI<UnlistedView>(),
            "no entry point" => NoEntryPoint(rig),
            "no template" => rig.Views.OpenUI<Gameplay.BattleView2UI>(),
            _ => rig.Views.OpenUI<MessageBoxModal>(),
        };

        Assert.Null(result);
        Assert.Equal(1, Count(logged));
        // In the "no template" case this shows that a failed opening leaves no view behind to be
        // found later.
        Assert.Null(rig.Views.FindUI<Gameplay.BattleView2UI>());
    }

    /// <summary>
    /// The two rows fail at different stages: one view has no template at all, the other has one
    /// that cannot be opened. Either way the current view must stay, with a notice shown over it.
    /// </summary>
    [Theory]
    [InlineData("no template", "SwitchTo: BattleView2UI cannot be made; the current view stays")]
    [InlineData("broken template", "SwitchTo: MessageBoxModal failed to open, the current view stays")]
    public void Switching_to_a_view_that_cannot_be_made_leaves_the_current_view_shown(string failure, string logged)
    {
        var rig = new UiRig([.. Screens, NoTemplate]);
        var main = rig.Views.OpenUI<MainViewUI>()!;

        BaseUI? result = failure == "no template" ? rig.Views.SwitchTo<Gameplay.BattleView2UI>() : rig.Views.SwitchTo<MessageBoxModal>();

        Assert.Null(result);
        Assert.True(main.IsShown);
        Assert.Equal(1, Count(logged));
        var notice = rig.Views.FindUI<SingleTextModal>()!;
        Assert.True(notice.IsShown);
        Assert.Equal(ModalDefs.NotReady, notice.HintText!.Value);
        // Compares order too: the notice must come after the main view to be on top. Inactive
        // children are left out of the comparison.
        Assert.Equal([main.GameObject, notice.GameObject], rig.EntryPoint.Children.Where(c => c.ActiveSelf));

        // A view that can be made replaces the shown ones.
        var home = rig.Views.SwitchTo<MainHomeLandViewUI>()!;
        Assert.True(home.IsShown);
        Assert.False(main.IsShown);
    }

    private static BaseUI? NoEntryPoint(UiRig rig)
    {
        // The object stays in the scene, but the manager looks for the entry point by tag and so
        // no longer finds it.
        rig.EntryPoint.Tag = "Untagged";
        return rig.Views.OpenUI<MainViewUI>();
    }

    [Fact]
    public void Views_that_went_down_with_their_scene_are_made_again()
    {
        var rig = new UiRig(Screens);
        var first = rig.Views.OpenUI<MainViewUI>()!;
        rig.EntryPoint.Destroy();
        // Lets a frame pass after the destruction before a new entry point is put in place.
        rig.Host.Step();
        var entry = rig.World.CreateRoot("UIEntryPoint");
        entry.Tag = UIManager.EntryPointTag;

        var second = rig.Views.OpenUI<MainViewUI>();

        Assert.NotNull(second);
        // The manager must not hand back the view it remembers from the destroyed scene; it has to
        // make a new one under the new entry point.
        Assert.NotSame(first, second);
        Assert.Same(entry, second!.GameObject.Parent);
    }

    /// <summary>
    /// Exists only to be a view type that UIManager has no listing for.
    /// </summary>
    public sealed class UnlistedView : BaseUI;
}
