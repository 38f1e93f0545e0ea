/*
 * Shows two bank lists in turn through one item generator and checks which callback a toggle
 * reaches. Each recorded call carries the number of its list, so a listener left over from the
 * first list would show up as an extra entry.
 */
using Mengbao.Client.Gameplay;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Battle;

public sealed class BankItemsTests
{
    [Fact]
    public async Task Pooled_items_call_only_the_latest_list_and_nothing_once_cleared()
    {
        await using var rig = await Mengbao.Client.Tests.Lobby.LobbyRig.StartAsync(withHall: true);
        rig.LoginVisitor();
        var view = rig.Views.OpenUI<MainCaptureViewUI>()!;
        // The open view has shown no banks yet, so the generator's items carry only the listeners given here.
        var generator = view.CaptureGradeItemGenerator!;

        var first = new BabyGradeData { id = 1, gradeName = "一年级", questionCount = 12 };
        var second = new BabyGradeData { id = 2, gradeName = "二年级", questionCount = 20 };
        var calls = new List<(int List, BabyGradeData? Bank, bool On)>();
        var banks = new BankItems();
        banks.Show(generator, [first, second], null, (item, _, on) => calls.Add((1, item.Data, on)));
        // No Clear comes between the two calls, so Show itself has to drop the first list's
        // listeners from the reused item.
        banks.Show(generator, [second], null, (item, _, on) => calls.Add((2, item.Data, on)));

        var item = generator.ItemList[0].GetComponent<CaptureGradeItemController>()!;
        Assert.Same(second, item.Data);
        Assert.False(item.Mark!.ActiveSelf);
        var toggle = item.toggle!;
        Assert.False(toggle.IsOn);
        toggle.IsOn = true;
        Assert.Equal([(2, second, true)], calls);

        banks.Clear(generator);
        // This is a real change from on to off, so a listener still attached would add a second
        // call.
        toggle.IsOn = false;
        Assert.Single(calls);
    }
}
