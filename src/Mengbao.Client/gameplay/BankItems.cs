using Mengbao.Client.Resources.Pools;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// The question banks of one pet, one <see cref="CaptureGradeItemController"/> each, in a generator whose
/// toggle group lets one be on: every item shows its bank with its toggle and mark off, and a change of
/// its toggle calls back with the item. <see cref="Clear"/> takes the listeners back and returns the
/// items to the pool. Main thread only.
/// </summary>
public sealed class BankItems
{
    private readonly ToggleListeners listeners = new();

    /// <summary>Replaces the items with one per bank; <paramref name="pet"/>, when given, becomes each item's pet card.</summary>
    public void Show(DynamicPrefabGenerator generator, IReadOnlyList<BabyGradeData> banks, GameObject? pet,
        Action<CaptureGradeItemController, Toggle, bool> toggled)
    {
        Clear(generator);
        generator.Count = banks.Count;
        generator.Setup();
        var group = generator.GetComponent<ToggleGroup>();
        group?.SetAllTogglesOff(notify: false);
        var items = generator.ItemList;
        for (var i = 0; i < Math.Min(banks.Count, items.Count); i++)
        {
            var item = items[i].GetComponent<CaptureGradeItemController>();
            if (item == null) continue;
            item.Data = banks[i];
            if (pet != null) item.Parent = pet;
            item.Setup();
            item.Mark?.SetActive(false);
            var toggle = item.toggle ?? items[i].GetComponent<Toggle>();
            if (toggle == null) continue;
            toggle.SetIsOnWithoutNotify(false);
            toggle.Group = group;
            listeners.Add(toggle, on => toggled(item, toggle, on));
        }
    }

    public void Clear(DynamicPrefabGenerator? generator)
    {
        listeners.RemoveAll();
        generator?.Cleanup();
    }
}
