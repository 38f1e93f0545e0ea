using Mengbao.Client.Lobby;
using Mengbao.Client.Resources;
using Mengbao.Engine.Runtime;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.UI.Widgets;

/// <summary>
/// A fixed row of prop widgets: <see cref="Set"/> gives widget i record i of <see cref="DataList"/> with the
/// row's digit styles and sets it up. Widgets beyond the records keep what they showed. Main thread only.
/// </summary>
public class ItemRowController : Component
{
    public List<PropData> DataList = [];

    public FontHelper.NumStyle CoinNumStyle = FontHelper.NumStyle.Yellow;

    public FontHelper.NumStyle CountNumStyle = FontHelper.NumStyle.White;

    /// <summary>The prop widgets under the row, in tree order, collected when the row is created.</summary>
    public List<AddonItemController> itemControllerList = [];

    protected override void Awake() =>
        itemControllerList = GameObject.GetComponentsInChildren<AddonItemController>(includeInactive: true);

    public void Set()
    {
        var count = Math.Min(DataList.Count, itemControllerList.Count);
        for (var i = 0; i < count; i++)
        {
            var item = itemControllerList[i];
            item.Data = DataList[i];
            item.CoinNumStyle = CoinNumStyle;
            item.CountNumStyle = CountNumStyle;
            item.Setup();
        }
    }
}
