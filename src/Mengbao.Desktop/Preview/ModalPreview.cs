using Mengbao.Client;
using Mengbao.Client.Core;
using Mengbao.Client.Gameplay;
using Mengbao.Client.Lobby;
using Mengbao.Client.Resources;
using Mengbao.Client.Session;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Engine.Audio;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using static Mengbao.Client.UI.Modals.CommonModal;

namespace Mengbao.Desktop.Preview;

/// <summary>
/// Opens one modal, battle popup or the parental question with sample arguments in a scene of its own, without a server: the view services,
/// a "UIEntryPoint" canvas over a sky background, and the packaged bundles. For looking at a modal
/// in the window (<c>--preview VIEW</c>) and for scripting it headless. Main thread only.
/// </summary>
public static class ModalPreview
{
    /// <summary>The modals this preview can open.</summary>
    public static readonly IReadOnlyList<string> Views =
    [
        nameof(CommonModal), nameof(SingleTextModal), nameof(SingleTextCenterModal), nameof(InputModal),
        nameof(HintTextModal), nameof(HintImageModal), nameof(CopyModal), nameof(GameRuleModal),
        nameof(VideoModal), nameof(InviteConfirmModal), nameof(ChooseGradeModal), nameof(BattleOptionModal),
    ];

    /// <summary>The suffix of a preview that shows the modal with the longest text it gets in play (<c>CommonModal.Longest</c>).</summary>
    public const string LongestSuffix = ".Longest";

    /// <summary>The modals whose text comes from play, each with the longest text it gets: a capture's ending, a wrong answer's explanation, a pushed message, the rules.</summary>
    private static readonly Dictionary<string, string> Longest = new(StringComparer.Ordinal)
    {
        [nameof(CommonModal)] = "哎呀，小海狮跑掉了。别灰心，再试一次，一定能抓到它！\n你答对了 3 道题，得到 6 个宝贝币。\n" +
            "记一记：想说“我喜欢苹果。”，句子“I like ___.”应该填哪个词？ 答案是 apples。\n" +
            "记一记：“How are you?”最合适的回答是哪一句？ 答案是 I'm fine, thank you.。",
        [nameof(SingleTextModal)] = "欢迎来到萌宝乐园！小黄鸭和小海狮已经在等你啦，快带它们去答题吧！",
        [nameof(SingleTextCenterModal)] = "正在进入房间，请稍候",
        [nameof(HintTextModal)] = "时间到啦！正确答案是 A：I'm fine, thank you.。别人问你好吗，可以回答 I'm fine, thank you.（我很好，谢谢。）",
        [nameof(GameRuleModal)] = "萌宝乐园的规则：\n1. 捕获萌宝：选择一只萌宝和它的题库，萌宝会一道一道地出 10 道题，每道题有 20 秒。答对 7 道就能把萌宝带回家；" +
            "答错 4 道，萌宝就会跑掉。已经有的萌宝再抓到一次会升一级。每答对一道题得 2 个宝贝币，抓到萌宝再奖励 10 个宝贝币。\n" +
            "2. 好友出征：邀请在线的好友，各自选择两只萌宝和题库，轮流给对方出题、回答对方的题目。\n3. 抢答赛：和对手同时看到题目，谁先答对谁得分。\n" +
            "4. 道具：在商店用宝贝币购买道具，出题或答题时使用，让比赛更有趣。\n5. 等级和星星：赢得比赛可以点亮星星，星星点满就能升一级。\n" +
            "6. 每周奖励：每周表现好的小朋友会得到宝贝币奖励。\n玩一会儿就休息一下，保护好眼睛！",
    };

    /// <summary>Every name <c>--preview</c> takes: the modals, those with their longest texts, the battle popups in their states, and the parental question.</summary>
    public static readonly IReadOnlyList<string> AllViews = [.. Views, .. Longest.Keys.Select(k => k + LongestSuffix), .. BattlePreview.Views];

    /// <summary>
    /// Builds the scene in <paramref name="host"/>'s world at its next frame, loads the bundles of the
    /// packaged data and opens <paramref name="view"/>; <paramref name="opened"/> then gets the view, or
    /// null (the reason logged) when the view is unknown or the bundles cannot be read. May be called
    /// before the host runs; everything happens inside its frames, on the main loop.
    /// </summary>
    public static void Open(EngineHost host, IAudioDevice audio, string view, Action<BaseUI?>? opened = null) =>
        host.Timers.Schedule((GameObject?)null, null, 0f, () => _ = Build(host, audio, view, opened));

    private static async Task Build(EngineHost host, IAudioDevice audio, string view, Action<BaseUI?>? opened)
    {
        var result = await Load(host, audio, view);
        opened?.Invoke(result);
    }

    private static async Task<BaseUI?> Load(EngineHost host, IAudioDevice audio, string view)
    {
        if (!AllViews.Contains(view))
        {
            Log.Error("ModalPreview: no preview for '" + view + "'; known: " + string.Join(", ", AllViews));
            return null;
        }
        var world = host.World;
        SceneSingletons.Use(world);
        EventManager.Instance.Init();
        ClientComponents.Register(host.Components, audio);

        var services = UiServices.Place(world, audio);
        world.KeepAcrossScenes(services.Root);
        var resources = services.Resources;
        BattlePreview.FillSession(services.Root.AddComponent<LocalManager>());

        var root = host.Services.Packaged.RootDirectory;
        if (root == null)
        {
            Log.Error("ModalPreview: the packaged data is not a folder");
            return null;
        }
        resources.AssetBundleUrl = root;
        var loaded = false;
        await resources.LoadManifest(ok => loaded = ok);
        if (loaded) await resources.LoadAllBundles(ok => loaded = ok);
        if (!loaded)
        {
            Log.Error("ModalPreview: the bundles under " + root + " could not be loaded");
            return null;
        }

        var entry = UiServices.PlaceEntryPoint(world);
        MeadowBackdrop.Place(entry, resources);
        return Show(services.Views, view);
    }

    /// <summary>Opens <paramref name="view"/> with its sample arguments through <paramref name="views"/>.</summary>
    private static BaseUI? Show(UIManager views, string view)
    {
        if (view.EndsWith(LongestSuffix, StringComparison.Ordinal)) return ShowLongest(views, view[..^LongestSuffix.Length]);
        switch (view)
        {
            case nameof(CommonModal):
                return views.OpenUI<CommonModal>()?.Show("确定要离开房间吗？离开后这局不算分。", ButtonStyle.OkayCancel,
                    CloseType.Manually, PositionType.Center, null, InfoType.Warning).Titled(ModalDefs.QuestionTitle);
            case nameof(SingleTextModal):
                return views.OpenUI<SingleTextModal>()?.Show("购买成功！");
            case nameof(SingleTextCenterModal):
                return views.OpenUI<SingleTextCenterModal>()?.Show("正在进入房间，请稍候");
            case nameof(InputModal):
                return views.OpenUI<InputModal>()?.Show(ModalDefs.BuyMessage, "1", ButtonStyle.OkayCancel,
                    CloseType.Manually, PositionType.Center, null, InfoType.Success);
            case nameof(HintTextModal):
                return views.OpenUI<HintTextModal>()?.Show("每答对一道题得10分，连续答对还有额外奖励哦！", ButtonStyle.Okay,
                    CloseType.Manually, PositionType.Center, null, InfoType.Success);
            case nameof(HintImageModal):
            {
                // Without a server there is no picture to download: show one from the bundles instead.
                var modal = views.OpenUI<HintImageModal>()?.Show("扫一扫，关注公众号", "", ButtonStyle.Okay,
                    CloseType.Manually, PositionType.Center, null, InfoType.Success);
                if (ResourceManager.Instance?.LoadAsset<Sprite>(BundleDefs.ASSET_IMAGE_ACTORS_DUCK_TITLE) is { } picture)
                    modal?.SetPicture(picture);
                return modal;
            }
            case nameof(CopyModal):
                return views.OpenUI<CopyModal>()?.Show("https://example.org/invite/12345", ButtonStyle.OkayCancel,
                    CloseType.Manually, PositionType.Center, null, InfoType.Success);
            case nameof(GameRuleModal):
                return views.OpenUI<GameRuleModal>()?.Show(SampleRules, ButtonStyle.Okay, CloseType.Manually,
                    PositionType.Center, null, InfoType.Success);
            case nameof(VideoModal):
                return views.OpenUI<VideoModal>("https://example.org/video/intro.mp4");
            case nameof(InviteConfirmModal):
                return views.OpenUI<InviteConfirmModal>(SampleInvitation, "小明邀请出征")?.Show("",
                    ButtonStyle.OkayCancel, CloseType.Manually, PositionType.Center, null, InfoType.Success);
            case nameof(ChooseGradeModal):
                return views.OpenUI<ChooseGradeModal>(3)?.Show("", ButtonStyle.OkayCancel, CloseType.Manually,
                    PositionType.Center, null, InfoType.Success);
            case nameof(BattleOptionModal):
                return views.OpenUI<BattleOptionModal>(true)?.Show(FriendItemController.InviteTitle, ButtonStyle.OkayCancel,
                    CloseType.Manually, PositionType.Center, null, InfoType.Success);
            default:
                return BattlePreview.Show(views, view);
        }
    }

    private static BaseUI? ShowLongest(UIManager views, string modal)
    {
        var text = Longest[modal];
        return modal switch
        {
            nameof(CommonModal) => views.OpenUI<CommonModal>()?.Show(text, ButtonStyle.Okay, CloseType.Manually, PositionType.Center, null, InfoType.Success).Titled(null),
            nameof(SingleTextModal) => views.OpenUI<SingleTextModal>()?.Show(text),
            nameof(SingleTextCenterModal) => views.OpenUI<SingleTextCenterModal>()?.Show(text),
            nameof(HintTextModal) => views.OpenUI<HintTextModal>()?.Show(text, ButtonStyle.None, CloseType.Manually, PositionType.Center, null, InfoType.Success),
            _ => views.OpenUI<GameRuleModal>()?.Show(text, ButtonStyle.Okay, CloseType.Manually, PositionType.Center, null, InfoType.Success),
        };
    }

    private static readonly HallProto.RoomInfo SampleInvitation = new()
    {
        Nickname = "小明", Avatar = "", Rank = 3, RankCount = 2, RankTotalCount = 5, Round = 8, AnswerSeconds = 40, FreeAnswerCount = 3,
        ResultType = 2, HasVoice = false,
        Courses =
        {
            new HallProto.Course { CourseId = 1, MengbaoId = 1, GradeName = "一年级", BookName = "数学口算", VersionName = "萌宝版" },
            new HallProto.Course { CourseId = 2, MengbaoId = 3, GradeName = "二年级", BookName = "语文", VersionName = "识字与拼音" },
        },
    };

    private const string SampleRules =
        "1. 每局有两位小朋友，轮流给对方出题。\n2. 答对得分，答错不扣分。\n3. 道具可以帮你多想一会儿，或者让对手少一点时间。\n" +
        "4. 题目都答完后，分数多的一方获胜。\n5. 比赛中途离开，这局算对方获胜。";
}
