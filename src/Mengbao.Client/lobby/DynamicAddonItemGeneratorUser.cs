using Mengbao.Client.Resources;
using Mengbao.Client.Resources.Pools;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.Runtime;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Lobby;

/// <summary>
/// A prop picker: one prop widget per record of <see cref="Data"/>, of which at most one can be chosen
/// by a tap, and only a prop the player has (<c>count</c> above 0) of type <see cref="PropType"/> while
/// <see cref="Enable"/> is set. With <see cref="FlashSelectProp"/> the chosen prop carries a flash and its
/// id is in <see cref="PropList"/>. Each widget needs a <see cref="SelectedItemController"/> on its own
/// object. Main thread only.
/// </summary>
public class DynamicAddonItemGeneratorUser : DynamicPrefabGeneratorUser<AddonItemController>
{
    public List<PropData> Data = [];

    public bool Enable;

    public int PropType;

    public bool FlashSelectProp;

    /// <summary>Called after every change of the choice with the chosen props, in the order they were chosen.</summary>
    public Action<List<PropData>>? OnSelect;

    /// <summary>Called when a prop that cannot be chosen is tapped, so the screen can say why.</summary>
    public Action<PropData>? OnRefused;

    /// <summary>Shown instead of an empty row (a player without props), so the row does not look broken.</summary>
    public GameObject? EmptyNotice;

    /// <summary>Ids of the chosen props (kept only with <see cref="FlashSelectProp"/>).</summary>
    public List<int> PropList = [];

    public GroupSelectedItemController? groupController;

    protected override void Awake()
    {
        base.Awake();
        groupController = GetComponent<GroupSelectedItemController>() ?? GameObject.AddComponent<GroupSelectedItemController>();
    }

    public override void Setup()
    {
        PropList.Clear();
        Count = Data.Count;
        base.Setup();
        var group = groupController ??= GetComponent<GroupSelectedItemController>() ?? GameObject.AddComponent<GroupSelectedItemController>();
        group.Cleanup();
        group.EnableList.Clear();
        for (var i = 0; i < ItemControllerList.Count && i < Data.Count; i++)
        {
            var item = ItemControllerList[i];
            item.Data = Data[i];
            item.CountNumStyle = FontHelper.NumStyle.White;
            item.CoinNumStyle = FontHelper.NumStyle.Yellow;
            item.Setup();
            if (item.GetComponent<SelectedItemController>() is not { } selectable) continue;
            selectable.OnClick -= OnTap;
            selectable.OnClick += OnTap;
            group.itemList.Add(selectable);
            group.EnableList.Add(Enable && Data[i].count > 0 && Data[i].type == PropType);
        }
        group.SelectType = SelectedItemController.SelectedType.Tap;
        group.MaxCount = 1;
        group.OnSelected = OnSelected;
        group.OnDeselected = OnDeselected;
        group.Setup();
        EmptyNotice?.SetActive(Data.Count == 0);
    }

    public override void Cleanup()
    {
        foreach (var item in ItemControllerList)
        {
            item.Deselect();
            if (item.GetComponent<SelectedItemController>() is { } selectable) selectable.OnClick -= OnTap;
        }
        if (groupController != null)
        {
            groupController.Cleanup();
            groupController.OnSelected = null;
            groupController.OnDeselected = null;
        }
        PropList.Clear();
        base.Cleanup();
    }

    // Every tap sounds; a refused one is reported instead of choosing.
    private void OnTap(SelectedItemController item, bool enabled)
    {
        SoundManager.Instance?.PlayFxSound(item.GameObject.Tag);
        if (!enabled && item.GetComponent<AddonItemController>()?.Data is { } data) OnRefused?.Invoke(data);
    }

    private void OnSelected(List<SelectedItemController> selected)
    {
        PropList.Clear();
        var props = new List<PropData>(selected.Count);
        foreach (var selectable in selected)
        {
            if (selectable.GetComponent<AddonItemController>() is not { Data: { } data } item) continue;
            props.Add(data);
            if (!FlashSelectProp) continue;
            item.Select();
            PropList.Add(data.id);
        }
        OnSelect?.Invoke(props);
    }

    private void OnDeselected(List<SelectedItemController> deselected)
    {
        if (!FlashSelectProp) return;
        foreach (var selectable in deselected) selectable.GetComponent<AddonItemController>()?.Deselect();
    }
}
