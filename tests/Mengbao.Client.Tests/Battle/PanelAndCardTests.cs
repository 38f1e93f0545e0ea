/*
 * Checks the battle's panels, cards and two animations one at a time, without opening a whole
 * view. The objects come from a component prefab through Place or are put together by hand under
 * the rig's entry point. Panel and card tests fill in the fields first, since Setup turns them
 * into texts, pictures and active flags, and some then check that Cleanup takes this back. The
 * animation tests step the host by fixed times and compare positions and angles at chosen moments.
 */
using System.Numerics;
using Mengbao.Client.Core;
using Mengbao.Client.Gameplay;
using Mengbao.Client.Resources;
using Mengbao.Client.Tests.Core;
using Mengbao.Client.Tests.UI;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Templates;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Battle;

public sealed class PanelAndCardTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly UiRig rig = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// The prefab has to carry a T: the null check is suppressed, so a missing component fails only
    /// where the result is first used.
    /// </summary>
    private T Place<T>(string component) where T : Component
    {
        var template = rig.Resources.LoadAsset<Template>("prefab/pre_ui/component/" + component)!;
        return rig.Host.Host.Templates.Instantiate(template, rig.EntryPoint).GetComponent<T>()!;
    }

    /// <summary>
    /// The defaults give two of five stars and the pets 2 and 3, whose pictures are sea and parrot
    /// in the rows below.
    /// </summary>
    private static PlayerInfoData Player(int rank = 4, int stars = 2, int total = 5) =>
        new() { nickname = "小红", avatar = "image/actors/duck-right", rank = rank, rankCount = stars, rankTotalCount = total, mengbaoIds = [2, 3] };



    /// <summary>
    /// A missing row gives an empty array, while an item without a sprite gives an empty name and
    /// so still counts.
    /// </summary>
    private static string[] Pictures(Mengbao.Client.Lobby.DynamicImageGeneratorUser? row) =>
        row == null ? [] : [.. row.ItemControllerList.Select(i => i.Sprite?.Name ?? "")];

    /// <summary>
    /// The right panel shows the "-left" pictures and the left panel the "-right" ones. The level
    /// is blank on the right side of a capture, where the opponent is a wild pet, but the stars
    /// stay. A Local head leaves out level, stars and pets.
    /// </summary>
    [Theory]
    [InlineData(HeadController.HeadType.Cached, BattleType.Battle, PlayerType.Right, "等级 4", 5, "sea-left,parrot-left")]
    [InlineData(HeadController.HeadType.Cached, BattleType.Single, PlayerType.Right, "", 5, "sea-left,parrot-left")]
    [InlineData(HeadController.HeadType.Cached, BattleType.Battle, PlayerType.Left, "等级 4", 5, "sea-right,parrot-right")]
    [InlineData(HeadController.HeadType.Local, BattleType.Battle, PlayerType.Left, "", 0, "")]
    public void The_race_panel_shows_level_stars_pets_counters_and_score(HeadController.HeadType head, BattleType battle,
        PlayerType side, string level, int stars, string pets)
    {
        var panel = Place<PlayerInfoDraftController2>("PlayerInfoDraft2");
        panel.Data = Player();
        panel.Head = head;
        panel.BattleType = battle;
        panel.PlayerType = side;
        // The rows expect the pet pictures even with this flag set.
        panel.DisableMengbao = true;
        panel.Setup();

        Assert.Equal(level, panel.LevelText!.Value);
        Assert.Equal(head != HeadController.HeadType.Local, panel.TextContainer!.ActiveSelf);
        var row = Pictures(panel.StarGenerator);
        Assert.Equal(stars, row.Length);
        // Take and Skip together are the whole row: 2 of 5 gives two gold stars, then three gray
        // ones.
        Assert.Equal(row.Take(2).Concat(row.Skip(2)), stars == 0 ? [] : ["star-gold", "star-gold", "star-gray", "star-gray", "star-gray"]);
        Assert.Equal(pets, string.Join(",", Pictures(panel.SpriteGenerator)));

        panel.SetAllTimes("10", "3");
        panel.SetScore(120);
        Assert.Equal(("10", "3", "120"), (panel.QuestionTotalText!.Value, panel.QuestionTakenText!.Value, panel.ScoreText!.Value));
        panel.Select();
        Assert.True(panel.Flash!.GameObject.ActiveSelf);
        panel.Deselect();
        Assert.False(panel.Flash.GameObject.ActiveSelf);

        panel.Cleanup();
        Assert.Empty(Pictures(panel.StarGenerator));
    }

    [Fact]
    public void A_peer_cannot_make_a_panel_build_more_stars_than_fit()
    {
        var panel = Place<PlayerInfoDraftController2>("PlayerInfoDraft2");
        // The total comes from another player's data; one item per star would mean a billion
        // objects, so the row stops at 10.
        panel.Data = Player(stars: 3, total: 1_000_000_000);
        panel.Head = HeadController.HeadType.Cached;
        panel.Setup();
        Assert.Equal(10, panel.StarGenerator!.ItemControllerList.Count);
    }

    /// <summary>
    /// For rank 0 the text is still written, but its object is switched off. Unlike on the race
    /// panel, a Local head keeps its level and stars here.
    /// </summary>
    [Theory]
    [InlineData(3, true, "3级", 5)]
    [InlineData(0, false, "0级", 5)]
    public void The_room_card_shows_its_level_only_above_zero_in_its_colour_with_green_stars(int rank, bool shown, string text, int stars)
    {
        var card = new GameObject("Card", rig.EntryPoint);
        var level = new GameObject("Level", card).AddComponent<Text>();
        var row = new GameObject("Stars", card);
        row.AddComponent(new Mengbao.Client.Resources.Pools.DynamicPrefabGenerator { Prefab = rig.Resources.LoadAsset<Template>("prefab/pre_ui/component/StarGold") });
        var info = card.AddComponent(new PlayerBattleInfoController
        {
            Data = Player(rank: rank),
            Head = HeadController.HeadType.Local,
            Color = new Color(1f, 0.4f, 0.4f),
            LevelText = level,
            StarGenerator = row.AddComponent<Mengbao.Client.Lobby.DynamicImageGeneratorUser>(),
        });

        info.Setup();

        Assert.Equal((shown, text), (level.GameObject.ActiveSelf, level.Value));
        Assert.Equal(info.Color, level.Color);
        Assert.Equal(["star-g", "star-g", "star-gray", "star-gray", "star-gray"], Pictures(info.StarGenerator).Take(stars));
    }

    [Fact]
    public void The_player_panel_lights_up_while_its_head_is_editable_and_stops_listening_after_cleanup()
    {
        var panel = Place<PlayerInfoDraftController>("PlayerInfoDraft");
        var hover = panel.GameObject.AddComponent<HoverController>();
        panel.Data = Player();
        panel.Head = HeadController.HeadType.Cached;
        panel.Setup();
        // The second Setup must not leave a second subscription behind: one Cleanup has to bring
        // OnStateChanged back to null.
        panel.Setup();
        var flash = panel.Flash!.GameObject;

        // Sets the state before raising the event, because the listener is handed the controller
        // itself. After Cleanup there is no listener, hence the null check.
        void Tell(HoverController.State state)
        {
            hover.CurrentState = state;
            hover.OnStateChanged?.Invoke(hover);
        }

        Tell(HoverController.State.Editable);
        Assert.True(flash.ActiveSelf);
        Tell(HoverController.State.Fallback);
        Assert.True(flash.ActiveSelf);
        Tell(HoverController.State.Idle);
        Assert.False(flash.ActiveSelf);

        panel.Cleanup();
        Tell(HoverController.State.Editable);
        Assert.False(flash.ActiveSelf);
        Assert.Null(hover.OnStateChanged);
    }

    [Fact]
    public void The_battle_pet_card_shows_its_pet_then_the_chosen_bank()
    {
        var card = Place<ActorBabyController2>("ActorBaby2");
        card.mengbaoId = 5;
        card.Setup();

        Assert.Equal("eagle-right", card.Actor!.Sprite!.Name);
        // The picture object takes on the sprite's own size, so pets of different shapes are not
        // stretched.
        Assert.Equal(card.Actor.Sprite.NaturalSize, card.Actor.RectTransform.SizeDelta);
        // These five objects describe the bank; they stay hidden until SetupGrade, and
        // Display(false) hides them again.
        GameObject[] texts = [card.Book!.GameObject, card.Grade!.GameObject, card.Version!.GameObject, card.Question!, card.QuestionCount!.GameObject];
        Assert.All(texts, t => Assert.False(t.ActiveSelf));

        card.CurrentGradeData = new BabyGradeData { id = 3, mengbaoId = 5, gradeName = "二年级", bookName = "数学", versionName = "人教版", questionCount = 25 };
        card.SetupGrade();
        Assert.All(texts, t => Assert.True(t.ActiveSelf));
        Assert.Equal(["数学", "二年级", "人教版", "25"], new[] { card.Book.Value, card.Grade.Value, card.Version.Value, card.QuestionCount.Value });

        card.Display(false);
        Assert.All(texts, t => Assert.False(t.ActiveSelf));
        Assert.NotNull(card.Toggle);
    }

    [Fact]
    public void A_bank_item_reads_grade_book_edition_and_question_count_on_one_line()
    {
        var item = Place<CaptureGradeItemController>("CaptureGradeItem");
        item.Data = new BabyGradeData { gradeName = "一年级", bookName = "语文", versionName = "部编版", questionCount = 25 };
        item.Setup();
        Assert.Equal("一年级 语文 部编版 25题", item.Grade!.Value);
        Assert.Same(item.GetComponent<Toggle>(), item.toggle);
        Assert.NotNull(Place<ActorBabyController>("ActorBaby").Toggle);
    }

    /// <summary>
    /// Runs a shake in frames of 0.01 seconds and returns the horizontal offsets from x = 100. The
    /// object is at (100, 50) for its first frame and is moved to (300, 300) before StartShake, so
    /// small offsets prove that it swings around the earlier place. The loop gives up after 150
    /// frames, 1.5 seconds, if isrun stays true.
    /// </summary>
    private (ShakeCamera, List<float>) Shake(bool bothDir, bool fix, float fCycles = 0f)
    {
        var o = new GameObject("Shaken", rig.EntryPoint);
        o.Transform.AnchoredPosition = new Vector2(100, 50);
        var shake = o.AddComponent(new ShakeCamera { positionShake = new Vector3(20, 0, 0), angleShake = new Vector3(0, 0, 10), bothDir = bothDir, fixShake = fix, fCycleCount = fCycles });
        // The component needs this frame to take in its resting place before the object is moved.
        rig.Host.Step();
        o.Transform.AnchoredPosition = new Vector2(300, 300);
        shake.StartShake();
        var offsets = new List<float>();
        for (var t = 0; t < 150 && shake.isrun; t++)
        {
            rig.Host.Step(0.01f);
            offsets.Add(o.Transform.AnchoredPosition.X - 100);
        }
        return (shake, offsets);
    }

    [Fact]
    public void A_shake_swings_both_ways_fading_out_and_ends_at_its_start_after_six_cycles()
    {
        var (shake, x) = Shake(bothDir: true, fix: false);

        Assert.False(shake.isrun);
        // Six cycles in about 120 frames make 20 frames, or 0.2 seconds, for each cycle.
        Assert.InRange(x.Count, 119, 123);
        Assert.Equal(new Vector2(100, 50), shake.RectTransform.AnchoredPosition);
        Assert.Equal(0f, shake.RectTransform.LocalRotation);
        Assert.InRange(x.Take(20).Max(), 19f, 20.01f);
        Assert.InRange(x.Take(20).Min(), -20.01f, -19f);
        // Frames 100 to 119 are the sixth cycle, where the swing of 20 has faded to about a sixth,
        // 3.3.
        Assert.InRange(x.Skip(100).Take(20).Max(), 2f, 3.5f);
    }

    [Fact]
    public void A_one_sided_shake_stays_on_one_side_and_a_fixed_one_keeps_its_full_swing()
    {
        var (_, oneSided) = Shake(bothDir: false, fix: true);
        Assert.All(oneSided, v => Assert.True(v >= -0.001f));
        Assert.InRange(oneSided.Skip(100).Take(19).Max(), 19f, 20.01f);

        var (shake, cycles) = Shake(bothDir: true, fix: true, fCycles: 2.6f);
        // A count of 2.6 becomes 3 whole cycles, and 3 times 20 frames gives the 60 or so expected
        // below.
        Assert.Equal(3, shake.cycleCount);
        Assert.InRange(cycles.Count, 59, 62);
    }

    [Fact]
    public void The_pets_rock_and_the_marker_walks_the_pets_back_to_the_first_and_both_pause_while_hidden()
    {
        var root = new GameObject("Babies", rig.EntryPoint);
        // The root stays off until the pets, the marker and the controller are in place, so the
        // animation starts with complete data.
        root.SetActive(false);
        RectTransform Pet(string name, float x)
        {
            var pet = new GameObject(name, root);
            pet.Transform.AnchoredPosition = new Vector2(x, 0);
            return pet.Transform;
        }
        var babies = new List<RectTransform> { Pet("A", -200), Pet("B", 0), Pet("C", 200) };
        var marker = new GameObject("Search", root).Transform;
        marker.AnchoredPosition = new Vector2(500, 500);
        root.AddComponent(new BabyAnimationController { Search = marker, BabyList = babies, Duration = 1f, RotateDuration = 0.5f, RotateZ = 10f });

        root.SetActive(true);
        // Activation puts the marker on the first pet at once, before a frame is stepped.
        Assert.Equal(new Vector2(-200, 0), marker.AnchoredPosition);
        Assert.Equal(-10f, babies[0].LocalRotation);
        // Half a second is one RotateDuration, which turns the pet from -10 to 10; the next one
        // turns it back.
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(10f, babies[0].LocalRotation, 0.5f);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(-10f, babies[0].LocalRotation, 0.5f);
        Assert.Equal(0f, marker.AnchoredPosition.X, 5f);
        // A leg lasts Duration, 1 second, whatever its length: 200 units from B to C here, then
        // 400 from C straight back to A.
        rig.Host.StepSeconds(1f);
        Assert.Equal(200f, marker.AnchoredPosition.X, 5f);
        rig.Host.StepSeconds(1f);
        Assert.Equal(-200f, marker.AnchoredPosition.X, 5f);
        // From A, 1 second reaches B at 0 and the remaining half covers half the way to C at 200,
        // which gives 100.
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(100f, marker.AnchoredPosition.X, 5f);

        root.SetActive(false);
        rig.Host.StepSeconds(3f);
        Assert.Equal(100f, marker.AnchoredPosition.X, 5f);
        root.SetActive(true);
        // The other half of the leg from B to C brings the marker to 200.
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(200f, marker.AnchoredPosition.X, 5f);
    }
}
