/*
 * Exercises the row of props from which a player picks one to use in a battle. Picker builds the
 * row under a fresh UiRig, Tap clicks a widget by its position, and the outcome is read from three
 * places: the picker's PropList, the flashes on the widgets through Flashed, and the lists handed
 * to OnSelect. The row's settings go in before Setup, and Cleanup hands pooled objects back so
 * that a later Setup can start afresh.
 */
using System.Numerics;
using Mengbao.Client.Lobby;
using Mengbao.Client.Resources;
using Mengbao.Client.Resources.Pools;
using Mengbao.Client.Tests.Core;
using Mengbao.Client.Tests.UI;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Lobby;

public sealed class PropPickerTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly UiRig rig = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Only id, count and type vary, since the choice depends on them; price and name are filler.
    /// </summary>
    private static PropData Prop(int id, int count, int type) => new() { id = id, count = count, type = type, babyAmount = 10, name = "道具" + id };

    /// <summary>
    /// The generator is added to the holder before the picker that works with it, and a frame is
    /// stepped after Setup so that the row has been through an update before the first tap.
    /// </summary>
    private DynamicAddonItemGeneratorUser Picker(bool enable, int type, bool flash, params PropData[] props)
    {
        var holder = new GameObject("Props", rig.EntryPoint);
        holder.Transform.SizeDelta = new Vector2(900, 200);
        holder.AddComponent(new HorizontalLayoutGroup { Spacing = 40, ChildAlignment = TextAnchor.MiddleCenter });
        holder.AddComponent(new DynamicPrefabGenerator { Pooling = true, PoolType = PoolType.PropBattle });
        var picker = holder.AddComponent<DynamicAddonItemGeneratorUser>();
        picker.Data = [.. props];
        picker.Enable = enable;
        picker.PropType = type;
        picker.FlashSelectProp = flash;
        picker.Setup();
        rig.Host.Step();
        return picker;
    }

    private void Tap(DynamicAddonItemGeneratorUser picker, int index) => rig.Click(picker.ItemControllerList[index].GameObject);

    /// <summary>
    /// Ids come in row order, not in the order of the taps.
    /// </summary>
    private static int[] Flashed(DynamicAddonItemGeneratorUser picker) =>
        [.. picker.ItemControllerList.Where(i => i.Flash != null).Select(i => i.Data!.id)];

    /// <summary>
    /// The first and last cases are the accepted ones, for phases 1 and 2. Each of the others
    /// breaks a single condition: none in stock, a type other than the phase's, or a disabled row.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 3, 1, true)]
    [InlineData(true, 1, 0, 1, false)]
    [InlineData(true, 1, 3, 2, false)]
    [InlineData(false, 1, 3, 1, false)]
    [InlineData(true, 2, 1, 2, true)]
    public void Only_a_prop_the_player_has_of_the_phase_type_can_be_chosen_while_enabled(bool enable, int phase, int count, int type, bool chosen)
    {
        var calls = new List<int[]>();
        var picker = Picker(enable, phase, flash: true, Prop(5, count, type));
        // The ids are copied out at each call, so later changes to the list cannot alter what was
        // recorded. A refused tap must leave calls empty, not add an empty list.
        picker.OnSelect = props => calls.Add([.. props.Select(p => p.id)]);

        Tap(picker, 0);

        Assert.Equal(chosen ? [5] : [], picker.PropList);
        Assert.Equal(chosen ? [5] : [], Flashed(picker));
        Assert.Equal(chosen ? [[5]] : [], calls);
    }

    [Fact]
    public void A_second_prop_replaces_the_first_and_a_second_tap_takes_the_choice_back()
    {
        var calls = new List<int[]>();
        var picker = Picker(true, 1, flash: true, Prop(5, 2, 1), Prop(6, 0, 1), Prop(7, 1, 1), Prop(8, 4, 2));
        picker.OnSelect = props => calls.Add([.. props.Select(p => p.id)]);
        Assert.Equal(["1", "4"], picker.ItemControllerList.Skip(2).Select(i => i.CountText!.Value));

        Tap(picker, 0);
        Tap(picker, 2);
        Assert.Equal([7], picker.PropList);
        Assert.Equal([7], Flashed(picker));

        // Prop 6 has a count of 0 and prop 8 is of the other type, so neither tap may disturb the
        // choice of 7.
        Tap(picker, 1);
        Tap(picker, 3);
        Assert.Equal([7], picker.PropList);

        Tap(picker, 2);
        Assert.Empty(picker.PropList);
        Assert.Empty(Flashed(picker));
        // Replacing 5 with 7 is reported once, with no empty list in between; only taking the
        // choice back reports an empty one.
        Assert.Equal([[5], [7], []], calls);
    }

    /// <summary>
    /// With flashing off, PropList stays empty even after a choice, so the caller has to take the
    /// prop from OnSelect.
    /// </summary>
    [Fact]
    public void Without_flashes_the_choice_is_reported_but_not_marked_or_listed()
    {
        List<PropData>? chosen = null;
        var picker = Picker(true, 2, flash: false, Prop(8, 1, 2));
        picker.OnSelect = props => chosen = props;

        Tap(picker, 0);

        Assert.Equal([8], chosen!.Select(p => p.id));
        Assert.Empty(picker.PropList);
        Assert.Empty(Flashed(picker));
    }

    [Fact]
    public void Cleanup_gives_back_the_flashes_and_widgets_and_a_new_setup_starts_unchosen()
    {
        var picker = Picker(true, 1, flash: true, Prop(5, 2, 1), Prop(7, 1, 1));
        Tap(picker, 1);
        // Counted while one flash is in use on prop 7, so Cleanup must raise the figure by exactly
        // one.
        var freeFlashes = rig.Pools.FreeCount(PoolType.PropFlash);

        picker.Cleanup();

        Assert.Equal(freeFlashes + 1, rig.Pools.FreeCount(PoolType.PropFlash));
        Assert.Empty(picker.GameObject.Children);
        Assert.Empty(picker.PropList);

        picker.Data = [Prop(7, 1, 1)];
        picker.Setup();
        rig.Host.Step();
        // Widgets may come back from the pool, so a flash left from the earlier choice would show
        // up here.
        Assert.Empty(Flashed(picker));
        Tap(picker, 0);
        Assert.Equal([7], picker.PropList);
    }

    [Fact]
    public void An_empty_row_shows_its_notice_and_a_filled_one_hides_it()
    {
        // This first Setup runs with no notice assigned, so a null EmptyNotice has to be accepted.
        var picker = Picker(true, 1, flash: false);
        var notice = new GameObject("Empty", rig.EntryPoint);
        picker.EmptyNotice = notice;

        picker.Setup();
        Assert.True(notice.ActiveSelf);

        picker.Data = [Prop(5, 1, 1)];
        picker.Setup();
        Assert.False(notice.ActiveSelf);
    }
}
