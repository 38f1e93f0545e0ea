namespace Mengbao.Client.UI.Widgets;

/// <summary>
/// A group of <see cref="SelectedItemController"/>s with at most <see cref="MaxCount"/> selected: a
/// selection beyond it unselects the oldest. The owner sets <see cref="EnableList"/> (one flag per item)
/// before <see cref="Setup"/>. Main thread only.
/// </summary>
public class GroupSelectedItemController : Engine.Runtime.Component
{
    public SelectedItemController.SelectedType SelectType;

    public List<bool> EnableList = [];

    public Action<List<SelectedItemController>>? OnSelected;

    public Action<List<SelectedItemController>>? OnDeselected;

    public int maxCount = 1;

    public List<SelectedItemController> itemList = [];

    public List<SelectedItemController> SelectList = [];

    public int MaxCount
    {
        get => maxCount;
        set
        {
            maxCount = value;
            var removed = new List<SelectedItemController>();
            while (SelectList.Count > maxCount && SelectList.Count > 0) removed.Add(UnselectOldest());
            if (removed.Count == 0) return;
            OnDeselected?.Invoke(removed);
            OnSelected?.Invoke(SelectList);
        }
    }

    public void Init()
    {
        if (itemList.Count == 0) itemList = GameObject.GetComponentsInChildren<SelectedItemController>();
    }

    /// <summary>Enables each item by its flag and listens to it; <see cref="EnableList"/> needs a flag per item (missing ones count as disabled).</summary>
    public void Setup()
    {
        Init();
        for (var i = 0; i < itemList.Count; i++)
        {
            var item = itemList[i];
            item.Enable(i < EnableList.Count && EnableList[i]);
            item.SelectType = SelectType;
            item.OnClick -= OnItemClick;
            item.OnClick += OnItemClick;
        }
        SelectList.Clear();
    }

    public void Cleanup()
    {
        foreach (var item in itemList)
        {
            item.Selected = false;
            item.OnClick -= OnItemClick;
        }
        itemList.Clear();
        SelectList.Clear();
    }

    private void OnItemClick(SelectedItemController item, bool enable)
    {
        if (!enable) return;
        if (item.Selected)
        {
            SelectList.Add(item);
            if (SelectList.Count > maxCount)
            {
                // Unselected first: with no listener the call below would not evaluate its argument.
                var oldest = UnselectOldest();
                OnDeselected?.Invoke([oldest]);
            }
        }
        else
        {
            SelectList.Remove(item);
            OnDeselected?.Invoke([item]);
        }
        OnSelected?.Invoke(SelectList);
    }

    private SelectedItemController UnselectOldest()
    {
        var oldest = SelectList[0];
        oldest.Selected = false;
        oldest.SetColor(oldest.colorBlock.normalColor);
        SelectList.RemoveAt(0);
        return oldest;
    }
}
