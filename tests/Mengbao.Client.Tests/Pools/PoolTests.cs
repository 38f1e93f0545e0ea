/*
 * Tests PoolManager, which lends out ready-made game objects by PoolType, and
 * DynamicPrefabGenerator, which fills a container with items that are newly made or borrowed from
 * those pools. Create builds the stocks of inactive items under one holder per type; Pop activates
 * an item, moves it to the caller's parent and lists it as active; Push and Pushs put items back
 * at the end of the free list. List and TextList set up a generator together with its user.
 * Several assertions contain stock sizes and must change with them.
 */
using Mengbao.Client.Resources;
using Mengbao.Client.Resources.Pools;
using Mengbao.Client.Tests.Core;
using Mengbao.Client.Tests.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Templates;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Tests.Pools;

public sealed class PoolTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order, so the capture is already listening when the rig is built.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly UiRig rig = new();

    public void Dispose() => log.Dispose();

    private PoolManager Pools => rig.Pools;

    [Fact]
    public void Creating_the_pools_makes_every_stock_once_from_the_component_templates()
    {
        Pools.Create();
        // Other children of the services object are left out: only names that parse as a PoolType
        // are holders.
        var holders = rig.Services.Children.Where(c => Enum.TryParse<PoolType>(c.Name, out _)).ToList();
        Assert.Equal(Enum.GetNames<PoolType>(), holders.Select(h => h.Name));
        // The sum of all stocks. The same number after the second Create shows that calling it
        // again adds nothing.
        Assert.Equal(181, holders.Sum(h => h.Children.Count));
        Assert.All(holders.SelectMany(h => h.Children), item => Assert.False(item.ActiveSelf));
        Assert.Equal("QuestionOption", Pools.GetFreePool(PoolType.QuestionOption)[0].Name);
        Assert.NotNull(Pools.GetFreePool(PoolType.GradeLabelItem)[0].GetComponent<Toggle>());

        Pools.Create();
        Assert.Equal(181, holders.Sum(h => h.Children.Count));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void An_exhausted_pool_grows_and_records_every_item_handed_out()
    {
        Pools.Create();
        // A snapshot, to be compared after the pool's own free list has been emptied.
        var stock = Pools.GetFreePool(PoolType.QuestionOption).ToList();
        var list = new GameObject("Options", rig.EntryPoint);

        // One more than the stock of eight, so the last Pop finds nothing free and has to make an
        // item.
        var popped = Enumerable.Range(0, 9).Select(_ => Pools.Pop(PoolType.QuestionOption, list)).ToList();

        // The first eight come out in stock order and the ninth is new; the active list then holds
        // all nine in the order they were handed out.
        Assert.Equal(stock, popped.Take(8));
        Assert.DoesNotContain(popped[8], stock);
        Assert.Equal(popped, Pools.GetActivePool(PoolType.QuestionOption));
        Assert.All(popped, p => Assert.True(p.ActiveSelf && p.Parent == list));
        Assert.Empty(Pools.GetFreePool(PoolType.QuestionOption));
    }

    [Fact]
    public void A_pushed_item_waits_last_under_its_holder_and_the_first_free_one_goes_next()
    {
        Pools.Create();
        var list = new GameObject("Options", rig.EntryPoint);
        var first = Pools.Pop(PoolType.QuestionOption, list);
        var nextFree = Pools.GetFreePool(PoolType.QuestionOption)[0];

        Pools.Push(PoolType.QuestionOption, first);

        // A returned item joins the end of the queue, so the next Pop gives the item that was at
        // the front and not the one just used.
        Assert.Same(first, Pools.GetFreePool(PoolType.QuestionOption)[^1]);
        Assert.False(first.ActiveSelf);
        Assert.Same(Pools.GetPoolRoot(PoolType.QuestionOption), first.Parent);
        Assert.Empty(Pools.GetActivePool(PoolType.QuestionOption));
        Assert.Same(nextFree, Pools.Pop(PoolType.QuestionOption, list));

        // The item is already free. Pushing it again must not list it twice, or two callers could
        // be handed the same object.
        Pools.Push(PoolType.QuestionOption, first);
        Assert.Single(Pools.GetFreePool(PoolType.QuestionOption), first);
    }

    [Fact]
    public void Pushs_returns_every_handed_out_item_where_it_stands()
    {
        Pools.Create();
        var list = new GameObject("Messages", rig.EntryPoint);
        var items = Enumerable.Range(0, 3).Select(_ => Pools.Pop(PoolType.MessageItem, list)).ToList();

        Pools.Pushs(PoolType.MessageItem);

        // Unlike Push, which moves an item back under its holder, Pushs only deactivates the items
        // and leaves them under the caller's list.
        Assert.All(items, i => Assert.True(!i.ActiveSelf && i.Parent == list));
        Assert.Equal(items, Pools.GetFreePool(PoolType.MessageItem).TakeLast(3));
        Assert.Empty(Pools.GetActivePool(PoolType.MessageItem));
        // No room item was handed out; returning none must not throw.
        Pools.Pushs(PoolType.RoomItem);
    }

    [Fact]
    public void Pushing_nothing_or_before_any_pool_exists_is_ignored()
    {
        var stray = new GameObject("Stray", rig.EntryPoint);
        // No pool exists yet, so the object is neither taken in nor deactivated.
        Pools.Push(PoolType.RoomItem, stray);
        Assert.True(stray.ActiveSelf);
        Pools.Create();
        Pools.Push(PoolType.RoomItem, null);
        // The full stock of ten: the null was not stored as an item.
        Assert.Equal(10, Pools.FreeCount(PoolType.RoomItem));
    }

    [Fact]
    public void Clear_forgets_the_pools_and_a_new_Create_makes_new_stocks()
    {
        Pools.Create();
        var old = Pools.GetFreePool(PoolType.Question)[0];
        // Clear drops the records but does not destroy the objects: the old item still exists at
        // the end, though the new stock does not contain it.
        Pools.Clear();
        Assert.Equal(0, Pools.FreeCount(PoolType.Question));
        Pools.Create();
        Assert.DoesNotContain(old, Pools.GetFreePool(PoolType.Question));
        Assert.False(old.IsDestroyed);
    }

    /// <summary>
    /// Returns both components because a test drives the list through the user and inspects the
    /// result on the generator.
    /// </summary>
    private (DynamicPrefabGenerator Generator, TextList User) List(bool pooling, int count)
    {
        var container = new GameObject("List", rig.EntryPoint);
        container.AddComponent(new VerticalLayoutGroup());
        var generator = container.AddComponent(new DynamicPrefabGenerator
        {
            Pooling = pooling,
            PoolType = PoolType.QuestionItem,
            Prefab = rig.Resources.LoadAsset<Template>("prefab/pre_ui/component/QuestionItem"),
            Count = count,
        });
        return (generator, container.AddComponent<TextList>());
    }

    [Fact]
    public void A_generator_with_Count_0_removes_the_previous_items_and_adds_none()
    {
        var (generator, user) = List(pooling: false, count: 3);
        user.Data = ["一", "二", "三"];
        user.Setup();
        // Copied, since the next Setup empties the generator's own list.
        var first = generator.ItemList.ToList();
        Assert.Equal(["一", "二", "三"], user.ItemControllerList.Select(c => c.Text!.Value));
        Assert.Equal(first, generator.GameObject.Children);

        user.Count = 0;
        user.Setup();
        // Destruction and the empty container are checked after a step of the host, not straight
        // after Setup.
        rig.Host.Step();

        Assert.Empty(generator.ItemList);
        Assert.Empty(user.ItemControllerList);
        Assert.All(first, i => Assert.True(i.IsDestroyed));
        Assert.Empty(generator.GameObject.Children);
    }

    [Fact]
    public void A_pooling_generator_set_up_twice_hands_back_its_first_items()
    {
        Pools.Create();
        var (generator, user) = List(pooling: true, count: 5);
        user.Setup();
        var first = generator.ItemList.ToList();
        // The second Setup must give back the first five before it counts as done: five items are
        // active, those of the new list, and the first five are free again.
        user.Setup();

        Assert.Equal(5, Pools.GetActivePool(PoolType.QuestionItem).Count);
        Assert.Equal(generator.ItemList, Pools.GetActivePool(PoolType.QuestionItem));
        Assert.All(first, i => Assert.Contains(i, Pools.GetFreePool(PoolType.QuestionItem)));
        // 15 free and 5 active make 20. Had the first items not been returned, only 10 would be
        // free.
        Assert.Equal(15, Pools.FreeCount(PoolType.QuestionItem));
        Assert.All(generator.ItemList, i => Assert.Same(generator.GameObject, i.Parent));
        Assert.IsType<PooledPrefabCreator>(generator.PrefabCreator);
    }

    [Fact]
    public void An_automatic_generator_fills_itself_when_it_first_becomes_active()
    {
        var container = new GameObject("Auto") { };
        // Deactivated before the generator is added, so that SetActive(true) below is the first
        // activation the generator sees.
        container.SetActive(false);
        container.SetParent(rig.EntryPoint);
        container.AddComponent(new VerticalLayoutGroup());
        var generator = container.AddComponent(new DynamicPrefabGenerator
        {
            Prefab = rig.Resources.LoadAsset<Template>("prefab/pre_ui/component/QuestionItem"),
            Count = 2,
            AutoGenerate = true,
        });
        Assert.Empty(generator.ItemList);
        container.SetActive(true);
        Assert.Equal(2, generator.ItemList.Count);
        // Switching off and on again must not generate a second set, which would make four
        // children.
        container.SetActive(false);
        container.SetActive(true);
        Assert.Equal(2, container.Children.Count);
    }

    /// <summary>A text list filler as the screens write them: count, base set-up, then one record per item.</summary>
    private sealed class TextList : DynamicPrefabGeneratorUser<SingleTextController>
    {
        /// <summary>
        /// One text per item. It may be shorter than the list, or empty as in the pooling test; the
        /// items beyond it keep their text.
        /// </summary>
        public List<string> Data = [];

        public override void Setup()
        {
            // Goes first because it creates the items whose controllers the loop below fills.
            base.Setup();
            for (var i = 0; i < ItemControllerList.Count && i < Data.Count; i++)
            {
                // The message is set before the item's Setup, which puts it into the text.
                ItemControllerList[i].Message = Data[i];
                ItemControllerList[i].Setup();
            }
        }
    }
}
