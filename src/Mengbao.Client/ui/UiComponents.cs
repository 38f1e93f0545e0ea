using Mengbao.Client.UI.Modals;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Templates;

namespace Mengbao.Client.UI;

/// <summary>
/// The components of the UI framework that scenes and templates place: the view manager, every view class
/// of the view table, and the widgets (every host registers the toolkit's own controls).
/// </summary>
public static class UiComponents
{
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        registry.Register<UIManager>().Register<SingleTextController>()
            .Register<HoverController>().Register<SelectedItemController>().Register<GroupSelectedItemController>()
            .Register<ScrollContainerController>().Register<CounterController>().Register<TextAnimationController>()
            .Register<TextDisplay>().Register<FlashImage>().Register<Rotate>().Register<CloudController>()
            .Register<ToggleController>().Register<GradeLabelController>()
            .Register<ItemRowController>().Register<ScrollHint>().Register<ScrollArrow>();
        foreach (var view in UIAutoBind.List) registry.Register(view.Name, view, () => (Component)Activator.CreateInstance(view)!);
        return registry;
    }
}
