/*
 * Plays through the shop view: balances, props, grade tabs, course cards, purchases and the way
 * out. Most tests log a visitor in through Open against the rig's own server, tap what a player
 * would tap, and compare the widgets with the last response recorded for each event; where it
 * matters, they look into the server's store as well. Tabs, Cards and ShownGrade read the view
 * anew on each call, which counts because a grade change or a purchase refills the rows. The
 * quantity rules are also checked on PurchaseQuantity alone.
 */
using Mengbao.Client.Core;
using Mengbao.Client.Lobby;
using Mengbao.Client.Tests.Core;
using Mengbao.Client.UI.Modals;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Lobby;

public sealed class ShopTests : IDisposable
{
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// The login has to come first, because opening the shop asks the server for this player's
    /// props and courses.
    /// </summary>
    private static (MainShopViewUI View, LoginData Player) Open(LobbyRig rig)
    {
        var player = rig.LoginVisitor();
        return (rig.Views.OpenUI<MainShopViewUI>()!, player);
    }

    private static List<Toggle> Tabs(MainShopViewUI view) =>
        view.GradeGenerator!.ItemList.Select(i => i.GetComponent<Toggle>()!).ToList();

    /// <summary>
    /// Returns the widgets as they are now. Call it again after a tap that reloads the courses
    /// instead of keeping an earlier list.
    /// </summary>
    private static List<AddonItemController2> Cards(MainShopViewUI view) =>
        view.BookGenerator!.ItemList.Select(i => i.GetComponent<AddonItemController2>()!).ToList();

    /// <summary>
    /// Single throws unless exactly one tab is on, so each use also checks that the tabs exclude
    /// one another.
    /// </summary>
    private static int ShownGrade(MainShopViewUI view) =>
        Tabs(view).Where(t => t.IsOn).Select(t => t.GameObject.GetComponent<GradeLabelController>()!.Data!.grade).Single();

    [Fact]
    public async Task The_course_row_shows_part_of_the_card_past_its_edge_and_a_tap_on_its_arrow_brings_the_last_card_in()
    {
        await using var rig = await LobbyRig.StartAsync();
        var (view, _) = Open(rig);
        var host = rig.Ui.Host;
        // The bounds below are only meaningful once the layout has been worked out.
        host.Host.Ui.UpdateLayout();
        var scroll = view.BookGenerator!.GameObject.GetComponentInParent<ScrollRect>()!;
        var hint = scroll.GameObject.GetComponent<ScrollHint>()!;
        var viewport = scroll.Viewport!.CanvasBounds;
        var cards = Cards(view).Select(c => c.RectTransform.CanvasBounds).ToList();
        // Guards the rest of the test: with too few courses the row would fit its viewport and
        // there would be nothing to scroll.
        Assert.True(cards.Count >= 6, $"{cards.Count} courses");

        // The first card that does not fit shows a good part of itself, so the row plainly goes on.
        var cut = cards.First(c => c.XMax > viewport.XMax + 0.5f);
        // The visible part runs from the card's left edge to the viewport's right edge. A card 200
        // wide must show between 60 and 140 of its width. The half unit in the line above keeps a
        // rounding error from counting as an overflow.
        Assert.InRange(viewport.XMax - cut.X, cut.Width * 0.3f, cut.Width * 0.7f);
        // A frame has to pass before the arrows reflect the scroll position.
        host.Step();
        Assert.True(hint.Arrow!.ActiveSelf);
        Assert.False(hint.BackArrow!.ActiveSelf);

        var sounds = rig.Ui.Audio.Played.Count();
        rig.Ui.Click(hint.Arrow);
        // Two seconds give the scroll time to come to rest before positions are measured.
        host.StepSeconds(2f);
        var last = Cards(view)[^1].RectTransform.CanvasBounds;
        Assert.True(last.X >= viewport.X - 0.5f && last.XMax <= viewport.XMax + 0.5f, $"the last card {last} is not inside the row {viewport}");
        Assert.True(rig.Ui.Audio.Played.Count() > sounds, "the arrow's tap makes no sound");
        Assert.False(hint.Arrow.ActiveSelf);
        Assert.True(hint.BackArrow.ActiveSelf);

        rig.Ui.Click(hint.BackArrow);
        host.StepSeconds(2f);
        // At rest the first card stands 8 units inside the viewport's left edge, so that much is
        // taken off before comparing. The last argument is a tolerance of one unit, not a number
        // of decimals.
        Assert.Equal(viewport.X, Cards(view)[0].RectTransform.CanvasBounds.X - 8f, 1f);
        Assert.True(hint.Arrow.ActiveSelf);
    }

    [Fact]
    public async Task The_first_opening_shows_balances_props_and_grade_one_and_a_chosen_grade_stays_for_the_next_opening()
    {
        await using var rig = await LobbyRig.StartAsync();
        var (view, player) = Open(rig);

        var props = rig.Last<GetPropListResponse>(EventDef.HttpGetPropList)!.data!;
        Assert.Equal(props.bean.ToString(), view.CoinLeftText!.Value);
        Assert.Equal(props.account.ToString(), view.CoinRightText!.Value);
        // Compares ids in sequence, so the row must keep the server's order as well as its props.
        Assert.Equal(props.props.Select(p => p.id), view.RowController!.itemControllerList.Select(w => w.Data!.id));
        Assert.Equal(props.props[1].count.ToString(), view.RowController.itemControllerList[1].CountText!.Value);

        Assert.Equal(9, Tabs(view).Count);
        Assert.Equal("一年级", Tabs(view)[0].GameObject.GetComponent<GradeLabelController>()!.GradeText!.Value);
        Assert.Equal(1, ShownGrade(view));
        var firstCourses = rig.Last<GetCourseListResponse>(EventDef.HttpGetCourseList)!.data;
        Assert.All(firstCourses, c => Assert.Equal("一年级", c.gradeName));
        Assert.Equal(firstCourses.Select(c => c.id), Cards(view).Select(c => c.Data!.id));

        rig.Ui.Click(Tabs(view)[2].GameObject);
        Assert.Equal(3, rig.Session.ShopGrade);
        Assert.All(Cards(view), c => Assert.Equal("三年级", c.Data!.gradeName));
        // Two course lists in all: one from the opening and one from the tap on the tab.
        Assert.Equal(1, rig.Count(EventDef.HttpGetCourseList) - 1);

        rig.Views.CloseUI<MainShopViewUI>();
        rig.Views.OpenUI<MainShopViewUI>();
        // The view object from the first opening is still valid after closing and opening again.
        // The grade survives because it is kept in the session's ShopGrade.
        Assert.Equal(3, ShownGrade(view));
        Assert.All(Cards(view), c => Assert.Equal("三年级", c.Data!.gradeName));
        Assert.NotEqual(0, player.userId);
    }

    [Fact]
    public async Task A_course_card_shows_free_or_its_price_and_its_marks()
    {
        // Without a server no response arrives by itself, so the raised one alone decides what the
        // cards show.
        await using var rig = await LobbyRig.StartAsync(withServer: false);
        var view = rig.Views.OpenUI<MainShopViewUI>()!;
        LobbyRig.Raise(ApiType.GetCourseList, new GetCourseListResponse
        {
            data =
            [
                new CourseData { id = 1, mengbaoId = 2, gradeName = "一年级", bookName = "口算", versionName = "萌宝版", babyAmount = 0, hot = true },
                new CourseData { id = 2, mengbaoId = 6, gradeName = "一年级", bookName = "识字", versionName = "萌宝版", babyAmount = 140, hasBought = true },
            ],
        });

        var (free, paid) = (Cards(view)[0], Cards(view)[1]);
        Assert.True(free.FreeText!.ActiveSelf);
        Assert.False(free.CoinText!.GameObject.ActiveSelf || free.CoinLabelText!.ActiveSelf);
        Assert.True(free.Hot!.ActiveSelf);
        Assert.False(free.Bought!.ActiveSelf);
        // The pet's id counts from one and the asset list from zero, so mengbaoId 2 takes entry 1.
        Assert.Same(rig.Ui.Resources.LoadAsset<Engine.Rendering.Sprite>(Mengbao.Client.Resources.DynamicResourceDefs.BabyAssetLeftList[1]), free.Icon!.Sprite);

        Assert.False(paid.FreeText!.ActiveSelf);
        Assert.True(paid.CoinText!.GameObject.ActiveSelf && paid.CoinLabelText!.ActiveSelf);
        Assert.Equal("140", paid.CoinText.Value);
        Assert.True(paid.Bought!.ActiveSelf);
        Assert.False(paid.Hot!.ActiveSelf);
        Assert.Equal(["一年级", "识字", "萌宝版"], new[] { paid.GradeText!.Value, paid.BookText!.Value, paid.TypeText!.Value });
    }

    [Fact]
    public async Task Buying_five_of_prop_two_moves_stock_and_coins_and_reopens_the_shop()
    {
        await using var rig = await LobbyRig.StartAsync();
        var (view, _) = Open(rig);
        // Kept as the state before the purchase; the reopened shop fetches a new response, read
        // below as after.
        var before = rig.Last<GetPropListResponse>(EventDef.HttpGetPropList)!.data!;
        var prop = before.props[1];
        // Pins the fixture: the second widget in the row is the one for prop 2.
        Assert.Equal(2, prop.id);

        rig.Ui.Click(view.ItemButtonList[1].GameObject);
        var input = rig.Views.FindUI<InputModal>()!;
        Assert.True(input.IsShown);
        Assert.Equal("请输入购买数量:", input.HintText!.Value);
        Assert.Equal("1", input.InputText!.Text);
        input.InputText.Text = "5";
        rig.Ui.Click(input.OkButton!.GameObject);

        Assert.Equal(200, rig.Last<BuyPropResponse>(EventDef.HttpBuyProp)!.code);
        var after = rig.Last<GetPropListResponse>(EventDef.HttpGetPropList)!.data!;
        Assert.Equal(prop.count + 5, after.props[1].count);
        // The cost is quantity times price. At a price of 10, for instance, five pieces would take
        // 50 off the account.
        Assert.Equal(before.account - 5 * prop.babyAmount, after.account);
        Assert.Equal((prop.count + 5).ToString(), view.RowController!.itemControllerList[1].CountText!.Value);
        Assert.Equal(after.account.ToString(), view.CoinRightText!.Value);
        var notice = rig.Views.FindUI<CommonModal>()!;
        Assert.True(notice.IsShown);
        // The result is only announced, so the dialog offers nothing to confirm; its text is the
        // server's own message.
        Assert.False(notice.OkButton!.GameObject.ActiveSelf);
        Assert.Equal(rig.Last<BuyPropResponse>(EventDef.HttpBuyProp)!.message, notice.HintText!.Value);
        Assert.True(view.IsShown);
    }

    // The field takes digits only (four at most), so these are what a player can type.
    [Theory]
    [InlineData("", PurchaseQuantity.NotWholeNumber)]
    [InlineData("0", PurchaseQuantity.TooFew)]
    [InlineData("000", PurchaseQuantity.TooFew)]
    [InlineData("1000", "一次最多购买 999 个")]
    [InlineData("9999", "一次最多购买 999 个")]
    public async Task A_typed_quantity_outside_1_to_999_is_refused_with_a_notice_and_sends_nothing(string typed, string notice)
    {
        await using var rig = await LobbyRig.StartAsync();
        var (view, player) = Open(rig);
        var coins = rig.Last<GetPropListResponse>(EventDef.HttpGetPropList)!.data!.account;

        rig.Ui.Click(view.ItemButtonList[0].GameObject);
        var input = rig.Views.FindUI<InputModal>()!;
        input.InputText!.Text = typed;
        // Makes sure the field kept the text as typed, so the refusal concerns this very value and
        // not a shortened one.
        Assert.Equal(typed, input.InputText.Text);
        rig.Ui.Click(input.OkButton!.GameObject);

        Assert.Equal(0, rig.Count(EventDef.HttpBuyProp));
        Assert.Equal(notice, rig.Views.FindUI<SingleTextModal>()!.HintText!.Value);
        // Looks at the account in the server's store, since the balance on screen would not reveal
        // a charge.
        Assert.Equal(coins, rig.Server!.Store.Accounts.Find(player.userId)!.Coins);
    }

    /// <summary>
    /// Spaces, a plus sign and leading zeros are accepted, so "0999" gives 999. "-3" and "-0" are
    /// whole numbers and therefore count as too few, not as malformed. The twenty-digit case is too
    /// long for any built-in integer of 64 bits, yet it must be reported as too many.
    /// </summary>
    [Theory]
    [InlineData("1", 1, "")]
    [InlineData(" 12 ", 12, "")]
    [InlineData("+7", 7, "")]
    [InlineData("0999", 999, "")]
    [InlineData("abc", null, PurchaseQuantity.NotWholeNumber)]
    [InlineData("2.5", null, PurchaseQuantity.NotWholeNumber)]
    [InlineData("1e3", null, PurchaseQuantity.NotWholeNumber)]
    [InlineData("五", null, PurchaseQuantity.NotWholeNumber)]
    [InlineData("+-5", null, PurchaseQuantity.NotWholeNumber)]
    [InlineData("-3", null, PurchaseQuantity.TooFew)]
    [InlineData("-0", null, PurchaseQuantity.TooFew)]
    [InlineData("99999999999999999999", null, "一次最多购买 999 个")]
    public void Only_whole_numbers_from_1_to_999_are_quantities(string typed, int? expected, string notice)
    {
        // A refusal is a null result with the reason in the out argument; a valid quantity leaves
        // that argument empty.
        Assert.Equal(expected, PurchaseQuantity.Parse(typed, out var said));
        Assert.Equal(notice, said);
    }

    [Fact]
    public async Task Buying_a_course_asks_first_and_the_bought_course_is_marked_after_the_reopening()
    {
        await using var rig = await LobbyRig.StartAsync();
        var (view, _) = Open(rig);
        rig.Ui.Click(Tabs(view)[1].GameObject);
        // Picks a card that is neither owned nor free, so that the tap leads to a real purchase.
        var card = Cards(view).First(c => !c.Data!.hasBought && c.Data.babyAmount > 0);
        // Held on its own because the purchase reloads the cards; the course is found again by its
        // id afterwards.
        var course = card.Data!;

        rig.Ui.Click(card.GameObject);
        var confirm = rig.Views.FindUI<CommonModal>()!;
        Assert.Equal("确定购买" + course.gradeName + course.bookName, confirm.HintText!.Value);
        Assert.True(confirm.CancelButton!.GameObject.ActiveSelf);
        rig.Ui.Click(confirm.OkButton!.GameObject);

        Assert.Equal(200, rig.Last<BuyCourseResponse>(EventDef.HttpBuyCourse)!.code);
        Assert.True(Cards(view).Single(c => c.Data!.id == course.id).Bought!.ActiveSelf);
        Assert.Equal(2, ShownGrade(view));
    }

    [Fact]
    public async Task A_purchase_the_player_cannot_pay_leaves_the_shop_as_it_was()
    {
        await using var rig = await LobbyRig.StartAsync();
        var (view, player) = Open(rig);
        // Empties the account directly in the store. The open shop still shows the old balance, so
        // the refusal has to come from the server.
        rig.Server!.Store.Inventory.AddCoins(player.userId, -rig.Server.Store.Accounts.Find(player.userId)!.Coins);
        var shown = rig.Count(EventDef.HttpGetPropList);

        rig.Ui.Click(view.ItemButtonList[0].GameObject);
        // The quantity is left at the dialog's default.
        rig.Ui.Click(rig.Views.FindUI<InputModal>()!.OkButton!.GameObject);

        // A refused purchase raises no purchase event and no reload; its message ends up in the
        // error manager instead.
        Assert.Equal(0, rig.Count(EventDef.HttpBuyProp));
        Assert.Equal(shown, rig.Count(EventDef.HttpGetPropList));
        Assert.Contains("宝贝币不足", Mengbao.Client.Http.ErrorHandleManager.Instance.LastError);
        Assert.True(view.IsShown);
    }

    [Theory]
    [InlineData(false, typeof(MainViewUI))]
    [InlineData(true, typeof(MainHomeLandViewUI))]
    public async Task The_exit_button_leads_a_child_to_the_main_view_and_a_parent_to_the_home_land(bool parent, Type expected)
    {
        await using var rig = await LobbyRig.StartAsync();
        var (view, _) = Open(rig);
        // Set after the shop is open, so the exit button has to read the role when it is tapped.
        rig.Session.Parent = parent;

        rig.Ui.Click(view.ExitButton!);

        Assert.False(view.IsShown);
        // Each active child of the entry point must carry a BaseUI, or GetType would throw here.
        // Other views may be showing too, hence Contains below.
        var shown = rig.Ui.EntryPoint.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<Mengbao.Client.UI.BaseUI>()!.GetType());
        Assert.Contains(expected, shown);
    }
}
