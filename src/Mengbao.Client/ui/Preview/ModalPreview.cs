using Mengbao.Client.Core;
using Mengbao.Client.Resources;
using Mengbao.Client.Resources.Pools;
using Mengbao.Client.Session;
using Mengbao.Client.UI.Modals;
using Mengbao.Engine.Audio;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using static Mengbao.Client.UI.Modals.CommonModal;

namespace Mengbao.Client.UI.Preview;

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
        nameof(VideoModal), nameof(InviteConfirmModal), nameof(ChooseGradeModal),
    ];

    /// <summary>Every name <c>--preview</c> takes: the modals, the battle popups in their states, and the parental question.</summary>
    public static readonly IReadOnlyList<string> AllViews = [.. Views, .. BattlePreview.Views];

    public const string Background = "image/decoration/Bg-Blue";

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
        Register(host, audio);

        var services = world.CreateRoot("Services");
        world.KeepAcrossScenes(services);
        var resources = services.AddComponent<ResourceManager>();
        services.AddComponent(new SoundManager(audio));
        var views = services.AddComponent<UIManager>();
        services.AddComponent<PoolManager>();
        BattlePreview.FillSession(services.AddComponent<LocalManager>());
        views.Init();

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

        var entry = world.CreateRoot("UIEntryPoint");
        entry.Tag = UIManager.EntryPointTag;
        entry.Transform.Stretch();
        var backdrop = new GameObject("Backdrop", entry);
        backdrop.Transform.Stretch();
        backdrop.AddComponent(new Image { Sprite = resources.LoadAsset<Sprite>(Background), Color = Color.White });
        return Show(views, view);
    }

    /// <summary>Opens <paramref name="view"/> with its sample arguments through <paramref name="views"/>.</summary>
    public static BaseUI? Show(UIManager views, string view)
    {
        switch (view)
        {
            case nameof(CommonModal):
                return views.OpenUI<CommonModal>()?.Show("确定要离开房间吗？离开后这局不算分。", ButtonStyle.OkayCancel,
                    CloseType.Manually, PositionType.Center, null, InfoType.Warning);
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
                return views.OpenUI<InviteConfirmModal>(null, "小明邀请你一起对战")?.Show("和小明比一比，看谁答得又快又对！",
                    ButtonStyle.OkayCancel, CloseType.Manually, PositionType.Center, null, InfoType.Success);
            case nameof(ChooseGradeModal):
                return views.OpenUI<ChooseGradeModal>(3)?.Show("", ButtonStyle.OkayCancel, CloseType.Manually,
                    PositionType.Center, null, InfoType.Success);
            default:
                return BattlePreview.Show(views, view);
        }
    }

    private const string SampleRules =
        "1. 每局有两位小朋友，轮流给对方出题。\n2. 答对得分，答错不扣分。\n3. 道具可以帮你多想一会儿，或者让对手少一点时间。\n" +
        "4. 题目都答完后，分数多的一方获胜。\n5. 比赛中途离开，这局算对方获胜。";

    private static void Register(EngineHost host, IAudioDevice audio)
    {
        var registry = host.Components;
        if (!registry.IsRegistered(nameof(ResourceManager))) ResourceComponents.Register(registry, audio);
        UiComponents.Register(registry);
    }
}
