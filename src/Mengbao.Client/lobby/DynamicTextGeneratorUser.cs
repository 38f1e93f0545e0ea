using Mengbao.Client.Resources.Pools;
using Mengbao.Client.UI.Modals;

namespace Mengbao.Client.Lobby;

/// <summary>A list of one-line text items, one per string of <see cref="TextList"/>. Main thread only.</summary>
public class DynamicTextGeneratorUser : DynamicPrefabGeneratorUser<SingleTextController>
{
    public List<string> TextList = [];

    public override void Setup()
    {
        Count = TextList.Count;
        base.Setup();
        var count = Math.Min(TextList.Count, ItemControllerList.Count);
        for (var i = 0; i < count; i++)
        {
            var item = ItemControllerList[i];
            item.Message = TextList[i];
            item.Index = i;
            item.Setup();
        }
    }
}
