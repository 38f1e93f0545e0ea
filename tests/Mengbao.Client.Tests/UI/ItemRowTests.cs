/*
 * Checks the battle prop widget and the row that fills several of them. Widgets are instantiated
 * from the real template through the UI rig, given a prop record and refreshed with Setup, or
 * filled by the row's Set. The tests then read the picture, the texts and the caption images. The
 * selection flash is borrowed from the rig's shared pool, so its test also follows the flash from
 * the free list to the active list and back.
 */
using Mengbao.Client.Lobby;
using Mengbao.Client.Resources;
using Mengbao.Client.Tests.Core;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Templates;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.UI;

public sealed class ItemRowTests : IDisposable
{
    private const string BattleItem = "prefab/pre_ui/component/AddonItemBattle";

    private readonly LogCapture log = new();
    private readonly UiRig rig = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Each call makes a new instance under the given parent; it shows no prop until Data is set
    /// and Setup runs.
    /// </summary>
    private AddonItemController Widget(GameObject parent)
    {
        var template = rig.Resources.LoadAsset<Template>(BattleItem)!;
        var item = rig.Host.Host.Templates.Instantiate(template, parent);
        return item.GetComponent<AddonItemController>()!;
    }

    private static PropData Prop(int id, int count = 1, int price = 10) => new() { id = id, count = count, babyAmount = price, type = 1 };

    [Fact]
    public void The_battle_widget_shows_picture_stock_price_digits_and_caption_of_its_prop()
    {
        var widget = Widget(rig.EntryPoint);
        // The test supplies its own price text, because the price digits are checked on this
        // object.
        var coin = new GameObject("Coin", widget.GameObject).AddComponent<Text>();
        widget.CoinText = coin;
        widget.Data = Prop(2, count: 7, price: 120);
        widget.CoinNumStyle = FontHelper.NumStyle.Yellow;
        widget.Setup();

        Assert.Equal("item-delete", widget.Icon!.Sprite!.Name);
        Assert.Equal("7", widget.CountText!.Value);
        // The yellow style draws digit d as sprite 64 + d, so 120 becomes 65, 66, 64.
        Assert.Equal("<sprite=65><sprite=66><sprite=64>", coin.Value);
        Assert.Equal(["image/textimage/shan", "image/textimage/chu", "image/textimage/cuo", "image/textimage/wu"],
            widget.DynamicImageUser!.ImageAssetList);
        // One caption item is made for each of the four images listed above.
        Assert.Equal(4, widget.DynamicImageUser.ItemControllerList.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(-3)]
    public void A_prop_id_without_picture_shows_its_stock_and_no_picture_or_caption(int id)
    {
        var widget = Widget(rig.EntryPoint);
        // Starts with a prop that has a picture, so the checks below prove that the old picture is
        // removed and not merely never set.
        widget.Data = Prop(1);
        widget.Setup();
        Assert.NotNull(widget.Icon!.Sprite);

        widget.Data = Prop(id, count: 4);
        widget.Setup();

        Assert.Null(widget.Icon.Sprite);
        Assert.Equal("4", widget.CountText!.Value);
        Assert.Empty(widget.DynamicImageUser!.ItemControllerList);
    }

    /// <summary>
    /// As many records as widgets, then one fewer, then two more than the three widgets can show.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    [InlineData(5)]
    public void Set_gives_each_widget_its_record_and_the_row_styles(int records)
    {
        var rowObject = new GameObject("Row", rig.EntryPoint);
        var widgets = new[] { Widget(rowObject), Widget(rowObject), Widget(rowObject) };
        var row = rowObject.AddComponent<ItemRowController>();
        // The row finds its widgets among its children when it is added, so they have to exist
        // before AddComponent.
        Assert.Equal(widgets, row.itemControllerList);

        // Record i gets the count i * 10, which makes 10, 20, 30 recognisable per widget.
        row.DataList = [.. Enumerable.Range(1, records).Select(i => Prop(i, count: i * 10))];
        row.CoinNumStyle = FontHelper.NumStyle.Green;
        row.CountNumStyle = FontHelper.NumStyle.Red;
        row.Set();

        for (var i = 0; i < widgets.Length; i++)
        {
            if (i < records)
            {
                Assert.Same(row.DataList[i], widgets[i].Data);
                Assert.Equal((FontHelper.NumStyle.Green, FontHelper.NumStyle.Red), (widgets[i].CoinNumStyle, widgets[i].CountNumStyle));
                Assert.Equal(((i + 1) * 10).ToString(), widgets[i].CountText!.Value);
            }
            else
            {
                // A widget without a record is emptied, not left with the text it had. With five
                // records this branch is not reached, and the last two records are ignored.
                Assert.Null(widgets[i].Data);
                Assert.Equal("", widgets[i].CountText!.Value);
            }
        }
    }

    [Fact]
    public void Select_takes_one_flash_under_the_flash_root_and_deselect_gives_it_back()
    {
        var widget = Widget(rig.EntryPoint);
        widget.Select();
        var flash = widget.Flash!;
        // Counted after the first Select has taken its flash, so it is the baseline for both the
        // second Select and the return.
        var free = rig.Pools.FreeCount(PoolType.PropFlash);

        // Selecting again keeps the flash it has; taking another would lose the first one to the
        // pool.
        widget.Select();
        Assert.Same(flash, widget.Flash);
        Assert.Same(widget.FlashRoot, flash.Parent);
        Assert.True(flash.ActiveSelf);
        Assert.NotNull(flash.GetComponent<FlashImage>());
        Assert.Equal([flash], rig.Pools.GetActivePool(PoolType.PropFlash));
        Assert.Equal(free, rig.Pools.FreeCount(PoolType.PropFlash));

        widget.Deselect();
        // The second call has nothing to give back. Returning the flash twice would raise the free
        // count by 2 instead of 1.
        widget.Deselect();
        Assert.Null(widget.Flash);
        Assert.False(flash.ActiveSelf);
        Assert.Same(rig.Pools.GetPoolRoot(PoolType.PropFlash), flash.Parent);
        Assert.Empty(rig.Pools.GetActivePool(PoolType.PropFlash));
        Assert.Equal(free + 1, rig.Pools.FreeCount(PoolType.PropFlash));
        // The returned flash goes to the end of the free list.
        Assert.Same(flash, rig.Pools.GetFreePool(PoolType.PropFlash)[^1]);
    }
}
