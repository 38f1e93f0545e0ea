/*
 * Checks reusable lobby pieces on their own: the head with the player number, the image row, the
 * player card and the text list. Three of the tests get their piece from Place, which builds it
 * from its template under the rig's entry point; the text list is put together by hand. Each test
 * then fills in the public fields, calls Set or Setup, and compares texts, sprites and item lists
 * with what the fields asked for. The rig runs without a server, so nothing here depends on a
 * reply.
 */
using Mengbao.Client.Core;
using Mengbao.Client.Gameplay;
using Mengbao.Client.Lobby;
using Mengbao.Client.Resources;
using Mengbao.Client.Tests.Core;
using Mengbao.Client.UI.Modals;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Templates;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Lobby;

public sealed class LobbyWidgetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so a capture spans one case and
    /// ends with its Dispose.
    /// </summary>
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// The instance goes under the entry point and one frame is stepped before the component is
    /// handed out, so the caller works with a piece that has lived through its first frame.
    /// </summary>
    private static T Place<T>(LobbyRig rig, string key) where T : class
    {
        var template = rig.Ui.Resources.LoadAsset<Template>(key)!;
        var item = rig.Ui.Host.Host.Templates.Instantiate(template, rig.Ui.EntryPoint);
        rig.Ui.Host.Step();
        return item.GetComponent<T>()!;
    }

    [Fact]
    public async Task Tapping_the_player_number_and_pressing_okay_copies_it()
    {
        await using var rig = await LobbyRig.StartAsync(withServer: false);
        var head = Place<PlayerInfoHeadController>(rig, "prefab/pre_ui/component/PlayerInfoHead");
        head.Nickname = "小明";
        head.Info = "10000042";
        head.EnableIconBorder = false;
        // Number, nickname and border flag have to be in place first: Set carries them over to the
        // shown parts, and the border is checked right after it.
        head.Set();
        Assert.False(head.Border!.ActiveSelf);

        rig.Ui.Click(head.InfoText!.GameObject);
        var modal = rig.Views.FindUI<CopyModal>()!;
        Assert.True(modal.IsShown);
        rig.Ui.Click(modal.OkButton!.GameObject);
        Assert.Equal("10000042", rig.Ui.Host.Services.Clipboard.GetText());

        // Once cleaned up, the number no longer answers taps and the prompt is gone.
        rig.Ui.Click(head.InfoText.GameObject);
        head.Cleanup();
        Assert.False(modal.IsShown);
        // The wait keeps the last tap from being passed over as a quick repeat, so a prompt that
        // stays shut is the result of Cleanup.
        rig.Ui.Host.StepSeconds(0.7f);
        rig.Ui.Click(head.InfoText.GameObject);
        Assert.False(modal.IsShown);
    }

    /// <summary>
    /// The rows cover an empty list, one key, and a repeated key: star-gold, star-gray, star-gold
    /// must give three pictures, not two.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 0)]
    [InlineData(new[] { "image/decoration/star-gold" }, 1)]
    [InlineData(new[] { "image/decoration/star-gold", "image/decoration/star-gray", "image/decoration/star-gold" }, 3)]
    public async Task An_image_row_makes_one_picture_per_key(string[] keys, int count)
    {
        await using var rig = await LobbyRig.StartAsync(withServer: false);
        var row = Place<FriendItemController>(rig, "prefab/pre_ui/component/FriendItem").StarGenerator!;
        row.ImageAssetList = [.. keys];
        row.Setup();

        // Compares in order, so each picture has to stand at the position of its key.
        Assert.Equal(keys.Select(k => rig.Ui.Resources.LoadAsset<Sprite>(k)), row.ItemControllerList.Select(i => i.Sprite));
        Assert.Equal(count, row.Proxy!.ItemList.Count);
        row.Cleanup();
        Assert.Empty(row.ItemControllerList);
    }

    /// <summary>
    /// The first two rows differ in battle type and side; the last two differ just in head kind,
    /// which takes stars from 5 and pets from 2 down to 0.
    /// </summary>
    [Theory]
    [InlineData(HeadController.HeadType.Remote, BattleType.Battle, PlayerType.Left, "等级 4", "回答错误", 5, 2)]
    [InlineData(HeadController.HeadType.Remote, BattleType.Single, PlayerType.Right, "", "回答正确", 5, 2)]
    [InlineData(HeadController.HeadType.Local, BattleType.Single, PlayerType.Right, "", "回答正确", 0, 0)]
    public async Task The_player_card_shows_level_stars_pets_and_texts_by_head_kind_and_side(HeadController.HeadType head,
        BattleType battle, PlayerType side, string level, string errorLabel, int stars, int pets)
    {
        await using var rig = await LobbyRig.StartAsync(withServer: false);
        var card = Place<PlayerInfoDraftController>(rig, "prefab/pre_ui/component/PlayerInfoDraft");
        // The five stars come from rankTotalCount, not from rankCount 2. Of the three pet ids, 9
        // is dropped, which leaves two.
        card.Data = new PlayerInfoData { nickname = "小明", avatar = "image/actors/duck-right", rank = 4, rankCount = 2, rankTotalCount = 5, mengbaoIds = [1, 9, 6] };
        card.Head = head;
        card.BattleType = battle;
        card.PlayerType = side;
        card.DisableMengbao = true;
        card.Select();
        card.Setup();

        Assert.Equal(level, card.LevelText!.Value);
        Assert.Equal(errorLabel, card.ErrorText!.Value);
        Assert.Equal(head != HeadController.HeadType.Local, card.TextContainer!.ActiveSelf);
        Assert.False(card.Flash!.GameObject.ActiveSelf);
        Assert.Equal(stars, card.StarGenerator!.ItemControllerList.Count);
        // A pet id outside the six kinds is skipped; the right side faces left.
        var expectedPets = pets == 0 ? [] : new[] { DynamicResourceDefs.BabyAssetRightList[0], DynamicResourceDefs.BabyAssetRightList[5] }
            .Select(k => rig.Ui.Resources.LoadAsset<Sprite>(k));
        // Left players draw from the other list; a row that expects no pets keeps its empty
        // sequence.
        if (side == PlayerType.Left && pets > 0)
            expectedPets = new[] { DynamicResourceDefs.BabyAssetLeftList[0], DynamicResourceDefs.BabyAssetLeftList[5] }.Select(k => rig.Ui.Resources.LoadAsset<Sprite>(k));
        Assert.Equal(expectedPets, card.SpriteGenerator!.ItemControllerList.Select(i => i.Sprite));

        card.Set(10, 3, 1);
        Assert.Equal(["10", "3", "1"], new[] { card.QuestionTotalText!.Value, card.QuestionTakenText!.Value, card.QuestionErrorText!.Value });
    }

    [Fact]
    public async Task A_text_list_makes_one_numbered_item_per_string()
    {
        await using var rig = await LobbyRig.StartAsync(withServer: false);
        var holder = new GameObject("Titles");
        var generator = holder.AddComponent<Mengbao.Client.Resources.Pools.DynamicPrefabGenerator>();
        generator.Prefab = rig.Ui.Resources.LoadAsset<Template>("prefab/pre_ui/component/QuestionItem");
        var list = holder.AddComponent<DynamicTextGeneratorUser>();
        // The holder joins the tree once the generator, its prefab and the list component are all
        // in place.
        holder.SetParent(rig.Ui.EntryPoint);
        list.TextList = ["1 + 1 = ?", "春天来了", "Apple"];
        list.Setup();

        Assert.Equal(list.TextList, list.ItemControllerList.Select(i => i.Text!.Value));
        Assert.Equal([0, 1, 2], list.ItemControllerList.Select(i => i.Index));

        list.TextList = ["只剩一题"];
        // Setup runs a second time with no Cleanup between, so it has to replace the three earlier
        // items itself.
        list.Setup();
        rig.Ui.Host.Step();
        // Looks at the holder's children and not at the list, so leftover objects from the first
        // Setup would fail here.
        Assert.Equal("只剩一题", Assert.Single(holder.Children).GetComponent<SingleTextController>()!.Text!.Value);
    }
}
