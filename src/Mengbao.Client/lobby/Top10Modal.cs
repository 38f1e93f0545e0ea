/*
 * Shows two ranking pages in one modal, both filled from server replies. A tab tap only sends a
 * request; OnAward or OnMyAward then switches the page and rebuilds its rows. Both rebuild in the
 * same order: clean up the old rows, set Count, run the generator's Setup, then fill each row. If
 * both pages were asked for, the reply that arrives last decides which one stays open.
 */
using Mengbao.Client.Core;
using Mengbao.Client.Http;
using Mengbao.Client.Resources;
using Mengbao.Client.Resources.Pools;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Lobby;

/// <summary>
/// Rankings and awards on two pages: the best players, and the player's own weeks with the award
/// rules. Every showing fetches the ranking; a page button asks for its page, which changes only when
/// the answer arrives. Main thread only.
/// </summary>
[Bind]
public class Top10Modal : CommonModal
{
    public GameObject? AwardContainer;

    public GameObject? MyAwardContainer;

    public DynamicPrefabGenerator? MyAwardGenerator;

    public Button? AwardButton;

    public Button? MyAwardButton;

    public Text? MyAwardInfoText;

    // The tab of the page not shown is greyed, so a child sees which page is open.
    private static readonly Color OffTab = new(0.62f, 0.62f, 0.62f);

    /// <summary>
    /// Looked up once in InitView among the children of AwardContainer, inactive ones included, so
    /// a hidden page does not hide it.
    /// </summary>
    private DynamicPrefabGenerator? awardGenerator;

    public override void InitView()
    {
        base.InitView();
        awardGenerator = AwardContainer?.GetComponentInChildren<DynamicPrefabGenerator>(includeInactive: true);
    }

    public override void OnShowView(object?[] args)
    {
        base.OnShowView(args);
        Listen(EventDef.HttpAward, OnAward);
        Listen(EventDef.HttpMyAward, OnMyAward);
        // The ranking page is selected at once, before its reply, so a reopened modal does not
        // start on the player's own weeks.
        ShowPage(award: true);
        HttpManager.Instance.Request(ApiType.Award);
    }

    public override void OnClickMainMenu(GameObject target)
    {
        base.OnClickMainMenu(target);
        if (AwardButton != null && target == AwardButton.GameObject) HttpManager.Instance.Request(ApiType.Award);
        else if (MyAwardButton != null && target == MyAwardButton.GameObject) HttpManager.Instance.Request(ApiType.MyAward);
    }

    public bool OnAward(object?[] args)
    {
        if (args.Length == 0 || args[0] is not AwardResponse reply) return false;
        ShowPage(award: true);
        if (awardGenerator == null) return false;
        // Old rows are cleaned up before Setup, while ItemList still holds them.
        foreach (var old in Items<TopAwardItemController>(awardGenerator)) old.Cleanup();
        var users = reply.data?.users ?? [];
        awardGenerator.Count = users.Count;
        awardGenerator.Setup();
        // Collected again because Setup has just run for the new Count.
        var items = Items<TopAwardItemController>(awardGenerator);
        // Bounded by both lists: with 10 users but 8 rows, the first 8 are shown and nothing is
        // read out of range.
        for (var i = 0; i < items.Count && i < users.Count; i++)
        {
            items[i].Head = HeadController.HeadType.Remote;
            items[i].Data = users[i].ToPlayerInfo();
            items[i].Setup();
        }
        return false;
    }

    public bool OnMyAward(object?[] args)
    {
        if (args.Length == 0 || args[0] is not MyAwardResponse reply) return false;
        // The page and its help text change even when there is no generator to build rows.
        ShowPage(award: false);
        if (MyAwardInfoText != null) MyAwardInfoText.Value = reply.data?.help ?? "";
        if (MyAwardGenerator == null) return false;
        foreach (var old in Items<MyAwardItemController>(MyAwardGenerator)) old.Cleanup();
        // A reply without data counts as an empty list, so Count becomes 0.
        var weeks = reply.data?.users ?? [];
        MyAwardGenerator.Count = weeks.Count;
        MyAwardGenerator.Setup();
        var items = Items<MyAwardItemController>(MyAwardGenerator);
        for (var i = 0; i < items.Count && i < weeks.Count; i++)
        {
            items[i].Data = weeks[i];
            items[i].Setup();
        }
        return false;
    }

    private void ShowPage(bool award)
    {
        AwardContainer?.SetActive(award);
        MyAwardContainer?.SetActive(!award);
        Mark(AwardButton, award);
        Mark(MyAwardButton, !award);
    }

    private static void Mark(Button? tab, bool shown)
    {
        // A tab that is not bound or has no Image is left alone.
        if (tab?.GetComponent<Image>() is { } image) image.Color = shown ? Color.White : OffTab;
    }

    private static List<T> Items<T>(DynamicPrefabGenerator generator) where T : Component
    {
        var items = new List<T>(generator.ItemList.Count);
        // An item without a T is skipped and later ones move up, so an index here can differ from
        // the one in ItemList.
        foreach (var item in generator.ItemList)
            if (item.GetComponent<T>() is { } controller) items.Add(controller);
        return items;
    }
}
