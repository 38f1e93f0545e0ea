using Mengbao.Client.Gameplay;
using Mengbao.Client.Lobby;
using Mengbao.Client.Platform;
using Mengbao.Client.Resources.Pools;
using Mengbao.Client.Session;
using Mengbao.Client.UI.Modals;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Templates;
using Mengbao.Engine.UI;

namespace Mengbao.Client.UI;

/// <summary>
/// The components of the UI framework that scenes and templates place: the view manager, every view
/// class, the widgets, the pools and list generators (every host registers the toolkit's own controls).
/// </summary>
public static class UiComponents
{
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        registry.Register<UIManager>().Register<PoolManager>()
            .Register<PrefabCreator>().Register<PooledPrefabCreator>().Register<DynamicPrefabGenerator>()
            .Register<SingleTextController>().Register<DesktopVideoPlayer>()
            .Register<HoverController>().Register<SelectedItemController>().Register<GroupSelectedItemController>()
            .Register<ScrollContainerController>().Register<CounterController>().Register<TextAnimationController>()
            .Register<TextDisplay>().Register<FlashImage>().Register<Rotate>().Register<CloudController>()
            .Register<ToggleController>().Register<GradeLabelController>()
            .Register<ItemRowController>().Register<ScrollHint>()
            .Register<AddonItemController>();
        foreach (var view in UIAutoBind.List) RegisterView(registry, view);
        LobbyComponents.Register(registry);
        GameplayComponents.Register(registry);
        return registry;
    }

    private static void RegisterView(ComponentRegistry registry, Type view)
    {
        if (registry.IsRegistered(view.Name)) return;
        registry.Register(view.Name, view, () => (Component)Activator.CreateInstance(view)!);
    }
}
