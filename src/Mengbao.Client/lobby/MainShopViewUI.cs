/*
 * Fills the shop from three independent replies and turns confirmed taps into purchase requests.
 * OnShowView registers the handlers, wires the prop widgets and requests props, grades and
 * courses; each reply fills its own part, so their order of arrival does not matter. A grade tab
 * stores its grade in the session and requests that grade's courses. Tabs and course cards get
 * their listeners when their lists arrive, and two private lists record them so they can be
 * detached before a refill and on closing. A successful purchase closes and reopens the view,
 * which runs the whole path again.
 */
using System.Globalization;
using Mengbao.Client.Core;
using Mengbao.Client.Http;
using Mengbao.Client.Resources.Pools;
using Mengbao.Client.Session;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Lobby;

/// <summary>
/// The shop: both coin balances, the props with price and stock, and the courses of one grade at a
/// time behind grade tabs. A tap on a prop asks how many to buy, a tap on a course asks to confirm; every
/// purchase goes to the server, and its success reopens the shop so all three lists are fetched anew.
/// The chosen grade is the session's <see cref="LocalManager.ShopGrade"/>. Main thread only.
/// </summary>
[Bind]
public class MainShopViewUI : BaseUI
{
    public ItemRowController? RowController;

    /// <summary>The prop row's widgets again, as tap targets; a tap reads the prop the row gave the widget.</summary>
    public List<SelectedItemController> ItemButtonList = [];

    /// <summary>The player's beans.</summary>
    public Text? CoinLeftText;

    /// <summary>The player's coins.</summary>
    public Text? CoinRightText;

    /// <summary>One grade tab per grade; its object carries the tabs' toggle group.</summary>
    public DynamicPrefabGenerator? GradeGenerator;

    /// <summary>One course card per course of the chosen grade.</summary>
    public DynamicPrefabGenerator? BookGenerator;

    /// <summary>
    /// The last prop reply that carried data; a reply without data does not replace it.
    /// </summary>
    public GetPropListResponse? Response;

    public GetCourseListResponse? CourseRespnose;

    /// <summary>
    /// The delegate is kept beside its tab because RemoveListener needs the very instance that was
    /// added; an equal-looking new lambda would not match.
    /// </summary>
    private readonly List<(Toggle Tab, Action<bool> OnChange)> gradeTabs = [];
    /// <summary>
    /// The purchase reply that last reopened the shop, compared by reference in OnPurchase.
    /// </summary>
    private object? reopenedFor;
    /// <summary>
    /// The cards OnCourseTap is currently attached to, so StopCourseCards detaches exactly those.
    /// </summary>
    private readonly List<SelectedItemController> courseCards = [];

    public override void OnShowView(object?[] args)
    {
        base.OnShowView(args);
        Listen(EventDef.HttpGetPropList, OnPropList);
        // Props and courses share one purchase handler, since both replies need just their message
        // shown and the shop reopened.
        Listen(EventDef.HttpBuyProp, OnPurchase);
        Listen(EventDef.HttpGetGradeList, OnGradeList);
        Listen(EventDef.HttpGetCourseList, OnCourseList);
        Listen(EventDef.HttpBuyCourse, OnPurchase);

        var http = HttpManager.Instance;
        http.Request(ApiType.GetPropList);
        http.Request(ApiType.GetGradeList);
        foreach (var item in ItemButtonList)
        {
            item.Enable(true);
            item.SelectType = SelectedItemController.SelectedType.Once;
            // Removing before adding leaves one subscription even if the view is shown again
            // without a close between; removing an absent handler does nothing. With two
            // subscriptions one tap would open two modals.
            item.OnClick -= OnPropTap;
            item.OnClick += OnPropTap;
        }
        // Does not wait for the grade list: the chosen grade is already in the session, and
        // OnGradeList marks the matching tab when its own reply comes.
        http.Request(ApiType.GetCourseList, ShopGrade);
    }

    public override void OnClickMainMenu(GameObject target)
    {
        base.OnClickMainMenu(target);
        if (ExitButton != null && target == ExitButton)
        {
            var views = UIManager.Instance;
            if (LocalManager.Instance?.Parent ?? false) views?.SwitchTo<MainHomeLandViewUI>();
            else views?.SwitchTo<MainViewUI>();
        }
        else LogUnhandled(target);
    }

    /// <summary>
    /// The listeners are detached before the course cards are cleaned up and the base closes the
    /// view, so a later tap or toggle change on those widgets no longer reaches this view.
    /// </summary>
    public override void OnCloseView()
    {
        StopGradeTabs();
        foreach (var item in ItemButtonList) item.OnClick -= OnPropTap;
        StopCourseCards();
        BookGenerator?.Cleanup();
        base.OnCloseView();
    }

    /// <summary>
    /// Kept in the session and not in the view, so it outlasts the reopening after a purchase:
    /// whoever buys a grade 3 course sees grade 3 again. Without a session it reads as 1 and a new
    /// value is dropped.
    /// </summary>
    private static int ShopGrade
    {
        get => LocalManager.Instance?.ShopGrade ?? 1;
        set
        {
            if (LocalManager.Instance is { } session) session.ShopGrade = value;
        }
    }

    private bool OnPropList(object?[] args)
    {
        if (args.Length == 0 || args[0] is not GetPropListResponse reply || reply.data is not { } data) return false;
        Response = reply;
        if (RowController != null)
        {
            // A reply without props empties the row. The data and both number styles must be
            // assigned before Set, which applies them.
            RowController.DataList = data.props ?? [];
            RowController.CoinNumStyle = Resources.FontHelper.NumStyle.Yellow;
            RowController.CountNumStyle = Resources.FontHelper.NumStyle.White;
            RowController.Set();
        }
        // The balances come with the prop list, so the prop request made by the reopened shop also
        // refreshes them after a purchase.
        if (CoinLeftText != null) CoinLeftText.Value = data.bean.ToString(CultureInfo.InvariantCulture);
        if (CoinRightText != null) CoinRightText.Value = data.account.ToString(CultureInfo.InvariantCulture);
        return false;
    }

    private bool OnGradeList(object?[] args)
    {
        if (args.Length == 0 || args[0] is not GetGradeListResponse reply || GradeGenerator == null) return false;
        // Detached before Setup, because the generator may hand out the same item objects again. A
        // tab still carrying its old listener would request the courses twice per touch.
        StopGradeTabs();
        var grades = reply.data ?? [];
        GradeGenerator.Count = grades.Count;
        GradeGenerator.Setup();
        // The group is added with the first list and found again for later ones, so the tabs of
        // every refill join the same group.
        var group = GradeGenerator.GetComponent<ToggleGroup>() ?? GradeGenerator.GameObject.AddComponent<ToggleGroup>();
        for (var i = 0; i < GradeGenerator.ItemList.Count && i < grades.Count; i++)
        {
            var item = GradeGenerator.ItemList[i];
            // Named after what they show, so automation paths read ".../GradeTabs/Grade3".
            item.Name = "Grade" + grades[i].grade.ToString(CultureInfo.InvariantCulture);
            var tab = item.GetComponent<Toggle>();
            if (tab == null) continue;
            // The label may be missing; the tab is then still wired, but OnGradeTab has no grade
            // to read and ignores it.
            var label = item.GetComponentInChildren<GradeLabelController>(includeInactive: true);
            if (label != null)
            {
                label.Data = grades[i];
                label.Show();
            }
            tab.Group = group;
            // Switched on here, not touched: no course request of its own.
            tab.SetIsOnWithoutNotify(grades[i].grade == ShopGrade);
            // The label is declared inside the loop, so each delegate keeps the label of its own
            // tab. It is added after the initial state is set and stored for StopGradeTabs.
            Action<bool> onChange = on => OnGradeTab(label, on);
            tab.OnValueChanged.AddListener(onChange);
            gradeTabs.Add((tab, onChange));
        }
        return false;
    }

    /// <summary>
    /// A tab also reports being switched off. When the choice moves from grade 1 to grade 3, the
    /// off of tab 1 is ignored and the on of tab 3 makes the one course request.
    /// </summary>
    private static void OnGradeTab(GradeLabelController? touched, bool on)
    {
        if (!on || touched?.Data is not { } grade) return;
        Resources.SoundManager.Instance?.PlayFxSound(touched.GameObject.Tag);
        ShopGrade = grade.grade;
        HttpManager.Instance.Request(ApiType.GetCourseList, grade.grade);
    }

    /// <summary>
    /// Rebuilds the cards for the courses in the reply. Old taps are detached before Setup for the
    /// same reason as with the tabs: a reused card would otherwise answer one tap twice.
    /// </summary>
    private bool OnCourseList(object?[] args)
    {
        if (args.Length == 0 || args[0] is not GetCourseListResponse reply || BookGenerator == null) return false;
        CourseRespnose = reply;
        StopCourseCards();
        var courses = reply.data ?? [];
        BookGenerator.Count = courses.Count;
        BookGenerator.Setup();
        // Both counts limit the loop, so neither a missing item nor a surplus one is indexed past
        // the end of a list.
        for (var i = 0; i < BookGenerator.ItemList.Count && i < courses.Count; i++)
        {
            var item = BookGenerator.ItemList[i];
            item.Name = "Course" + courses[i].id.ToString(CultureInfo.InvariantCulture);
            var card = item.GetComponent<AddonItemController2>();
            if (card != null)
            {
                card.Data = courses[i];
                card.Setup();
            }
            var tap = item.GetComponent<SelectedItemController>();
            // Display and tap are separate components: a card without a SelectedItemController
            // still shows its course but cannot be bought from.
            if (tap == null) continue;
            tap.Enable(true);
            tap.OnClick += OnCourseTap;
            courseCards.Add(tap);
        }
        return false;
    }

    /// <summary>
    /// Ignores a deselection and a widget the row has given no prop. Otherwise it asks for a
    /// quantity, starting from 1, and sends the purchase only on Okay.
    /// </summary>
    private void OnPropTap(SelectedItemController item, bool enable)
    {
        if (!enable || item.GetComponent<AddonItemController>()?.Data is not { } prop) return;
        Resources.SoundManager.Instance?.PlayFxSound(item.GameObject.Tag);
        // Copied before the modal opens, so Okay buys the prop that was tapped even if the row is
        // refilled in the meantime.
        var propId = prop.id;
        UIManager.Instance?.OpenUI<InputModal>()?.Show(ModalDefs.BuyMessage, "1", CommonModal.ButtonStyle.OkayCancel,
            CommonModal.CloseType.Manually, CommonModal.PositionType.Center, (button, modal) =>
            {
                if (button != CommonModal.ButtonType.Okay || modal is not InputModal input) return;
                // Null means the typed text is not an acceptable quantity, and notice then holds
                // the message for the player. No request is sent in that case.
                var count = PurchaseQuantity.Parse(input.InputText?.Text, out var notice);
                if (count == null)
                {
                    Log.Info("{0} MainShopViewUI: quantity refused: {1}", logHead, notice);
                    UIManager.Instance?.OpenUI<SingleTextModal>()?.Show(notice);
                    return;
                }
                HttpManager.Instance.Request(ApiType.BuyProp, propId, count.Value);
            }, CommonModal.InfoType.Success);
    }

    /// <summary>
    /// Works as OnPropTap does, but there is no quantity to ask for: a course is bought once, hence
    /// the fixed 1 in the request.
    /// </summary>
    private void OnCourseTap(SelectedItemController item, bool enable)
    {
        if (!enable || item.GetComponent<AddonItemController2>()?.Data is not { } course) return;
        Resources.SoundManager.Instance?.PlayFxSound(item.GameObject.Tag);
        var courseId = course.id;
        UIManager.Instance?.OpenUI<CommonModal>()?.Show(ModalDefs.BuyCourse + course.gradeName + course.bookName,
            CommonModal.ButtonStyle.OkayCancel, CommonModal.CloseType.Manually, CommonModal.PositionType.Center, (button, _) =>
            {
                if (button == CommonModal.ButtonType.Okay) HttpManager.Instance.Request(ApiType.BuyCourse, courseId, 1);
            }, CommonModal.InfoType.Success)?.Titled(ModalDefs.QuestionTitle);
    }

    // Only successful purchases arrive here; a refusal goes to the error handler and the shop stays.
    private bool OnPurchase(object?[] args)
    {
        // The reopening registers this handler again while the same reply is still being dispatched.
        if (args.Length == 0 || args[0] is not AbstractResponse reply || ReferenceEquals(reply, reopenedFor)) return false;
        // Stored before the shop reopens, because OnShowView registers this handler again inside
        // that call.
        reopenedFor = reply;
        var views = UIManager.Instance;
        views?.OpenUI<CommonModal>()?.Show(reply.message ?? "", CommonModal.ButtonStyle.None, CommonModal.CloseType.Auto,
            CommonModal.PositionType.Center, null, CommonModal.InfoType.Success);
        // Closes only the shop, not all views, so the message opened just above is not closed with
        // it. Opening it again sends the three list requests, with the course grade taken from the
        // session.
        views?.CloseUI<MainShopViewUI>();
        views?.OpenUI<MainShopViewUI>();
        return false;
    }

    /// <summary>
    /// Called before each refill and on closing. Clearing the list afterwards makes a second call
    /// harmless.
    /// </summary>
    private void StopGradeTabs()
    {
        foreach (var (tab, onChange) in gradeTabs) tab.OnValueChanged.RemoveListener(onChange);
        gradeTabs.Clear();
    }

    private void StopCourseCards()
    {
        foreach (var card in courseCards) card.OnClick -= OnCourseTap;
        courseCards.Clear();
    }
}
