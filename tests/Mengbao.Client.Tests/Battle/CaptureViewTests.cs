/*
 * Plays the capture view, in which the player picks a pet, then a question bank, and then starts.
 * OpenAsync logs a visitor in and requests the pet list before the view opens, because the view
 * shows the list the session already holds. A click on a pet card brings up its banks, and a room
 * assignment from the hall replaces the view with the battle view. Small helpers read the cards,
 * the visible banks and the current notice.
 */
using Mengbao.Client.Core;
using Mengbao.Client.Gameplay;
using Mengbao.Client.Lobby;
using Mengbao.Client.Resources;
using Mengbao.Client.Tests.Lobby;
using Mengbao.Client.UI.Modals;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Battle;

public sealed class CaptureViewTests
{
    /// <summary>
    /// The caller owns the returned rig and has to dispose it, which each test does with await
    /// using right after this call.
    /// </summary>
    private static async Task<(LobbyRig Rig, MainCaptureViewUI View)> OpenAsync()
    {
        var rig = await LobbyRig.StartAsync(withHall: true);
        rig.LoginVisitor();
        // The pet list is the one the session already holds; the request sent on opening refreshes it for next time.
        Mengbao.Client.Http.HttpManager.Instance.Request(ApiType.GetBabyList);
        var view = rig.Views.OpenUI<MainCaptureViewUI>();
        Assert.NotNull(view);
        return (rig, view!);
    }

    private static List<ActorBabyController> Cards(MainCaptureViewUI view) =>
        [.. view.ActorBabyGenerator!.ItemList.Select(i => i.GetComponent<ActorBabyController>()!)];

    /// <summary>
    /// Items of an earlier list can remain in the generator switched off, so only active ones count
    /// as shown.
    /// </summary>
    private static List<CaptureGradeItemController> Banks(MainCaptureViewUI view) =>
        [.. view.CaptureGradeItemGenerator!.ItemList.Where(i => i.ActiveSelf).Select(i => i.GetComponent<CaptureGradeItemController>()!)];

    /// <summary>
    /// Gives null when the modal is missing or closed, so an old text is not taken for a current
    /// notice.
    /// </summary>
    private static string? Notice(LobbyRig rig) =>
        rig.Views.FindUI<SingleTextModal>() is { IsShown: true } modal ? modal.HintText!.Value : null;

    [Fact]
    public async Task A_pet_then_a_bank_must_be_chosen_before_capture_and_a_new_pet_clears_the_bank()
    {
        var (rig, view) = await OpenAsync();
        await using var _ = rig;
        Assert.True(rig.Session.IsTeam);
        var cards = Cards(view);
        var pets = rig.Session.BabyListResponse!.data;
        Assert.Equal(pets.Count, cards.Count);
        // Cards, pets and both picture lists share one index, so a pet out of order would get
        // another pet's picture and title.
        for (var i = 0; i < cards.Count; i++)
        {
            Assert.Same(pets[i], cards[i].Data);
            Assert.Same(rig.Ui.Resources.LoadAsset<Sprite>(DynamicResourceDefs.BabyAssetLeftList[i]), cards[i].Actor!.Sprite);
            Assert.Same(rig.Ui.Resources.LoadAsset<Sprite>(DynamicResourceDefs.ActorBabyTitleList[i]), cards[i].Title!.Sprite);
        }

        rig.Ui.Click(view.CaptureButton!.GameObject);
        Assert.Equal(MainCaptureViewUI.ChooseFirstText, Notice(rig));

        // Sounds played up to here are skipped in the later check, which leaves one tap for the
        // pet and one for the bank.
        var sounds = rig.Ui.Audio.Played.Count();
        rig.Ui.Click(cards[0].GameObject);
        Assert.Same(pets[0], view.CurrentBabyData);
        var banks = Banks(view);
        Assert.NotEmpty(banks);
        Assert.Equal(rig.Last<GetBabyGradeListResponse>(EventDef.HttpGetBabyCourseList)!.data.Count, banks.Count);
        Assert.All(banks, b => Assert.False(b.Mark!.ActiveSelf));
        Assert.Contains("题", banks[0].Grade!.Value);

        rig.Ui.Click(banks[0].GameObject);
        Assert.Same(banks[0].Data, view.GradeData);
        Assert.True(banks[0].Mark!.ActiveSelf);
        Assert.Equal(["sound/small/Tap", "sound/small/Tap"], rig.Ui.Audio.Played.Skip(sounds));
        // The number of banks depends on the served data; where there is a second one, choosing it
        // must unmark the first.
        if (banks.Count > 1)
        {
            rig.Ui.Click(banks[1].GameObject);
            Assert.Same(banks[1].Data, view.GradeData);
            Assert.Equal([false, true], banks.Take(2).Select(b => b.Mark!.ActiveSelf));
        }

        rig.Ui.Host.StepSeconds(1f);
        rig.Ui.Click(cards[1].GameObject);
        Assert.Same(pets[1], view.CurrentBabyData);
        Assert.Null(view.GradeData);
        // Closes any notice left from the first attempt, so the next check passes only if the
        // button raises it anew.
        rig.Views.CloseUI<SingleTextModal>();
        rig.Ui.Click(view.CaptureButton.GameObject);
        Assert.Equal(MainCaptureViewUI.ChooseFirstText, Notice(rig));
    }

    [Fact]
    public async Task A_pet_without_banks_says_so_and_leaves_the_list_empty()
    {
        var (rig, view) = await OpenAsync();
        await using var _ = rig;
        rig.Ui.Click(Cards(view)[0].GameObject);
        Assert.NotEmpty(Banks(view));

        // The empty answer arrives while banks are on show, so the old items have to disappear as
        // well.
        LobbyRig.Raise(ApiType.GetBabyCourseList, new GetBabyGradeListResponse());
        Assert.Equal(MainCaptureViewUI.NoBankText, Notice(rig));
        Assert.Empty(Banks(view));
        Assert.Null(view.GradeData);
    }

    [Fact]
    public async Task The_first_room_assignment_opens_the_capture_battle_against_the_chosen_pet_and_later_ones_are_not_seen()
    {
        var (rig, view) = await OpenAsync();
        await using var _ = rig;
        var cards = Cards(view);
        rig.Ui.Click(cards[2].GameObject);
        var pet = cards[2].Data!;

        var room = new HallProto.ResJoinRoom { RoomId = "r9", Server = "127.0.0.1", Port = 9 };
        EventManager.Instance.Send(EventDef.HallResJoinRoom, new HallProto.ResMessage { Proto = (int)HallProto.ProtoEnum.ResJoinRoom, ResJoinRoom = room });

        Assert.False(view.IsShown);
        var battle = rig.Views.FindUI<BattleViewUI>()!;
        Assert.True(battle.IsShown);
        Assert.Equal(BattleType.Single, battle.BattleType);
        Assert.Same(room, battle.JoinRoom);
        Assert.Equal(BattleType.Single, rig.Session.BattleType);
        var wild = rig.Session.RightPlayerData!;
        // Pet ids start at 1 and the list at 0, hence the id minus 1.
        Assert.Equal((DynamicResourceDefs.BabyAssetLeftList[pet.id - 1], pet.name, pet.level), (wild.avatar, wild.nickname, wild.rank));

        rig.Views.CloseAll();
        rig.Views.OpenUI<MainViewUI>();
        // The capture view is closed by now, so the same assignment must not bring the battle
        // back.
        EventManager.Instance.Send(EventDef.HallResJoinRoom, new HallProto.ResMessage { Proto = (int)HallProto.ProtoEnum.ResJoinRoom, ResJoinRoom = room });
        Assert.False(battle.IsShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_exit_returns_to_the_lobby_and_frees_the_player(bool parent)
    {
        var (rig, view) = await OpenAsync();
        await using var _ = rig;
        // Set only after the view is open, so the exit has to go by the value at the time of the
        // click.
        rig.Session.Parent = parent;
        rig.Ui.Click(view.ExitButton!);
        Assert.False(view.IsShown);
        Assert.False(rig.Session.IsTeam);
        Assert.True(parent ? rig.Views.IsShow<MainHomeLandViewUI>() : rig.Views.IsShow<MainViewUI>());
        // Leaving must switch off the pet cards that stay in the generator.
        Assert.DoesNotContain(view.ActorBabyGenerator!.ItemList, i => i.ActiveSelf);
    }
}
