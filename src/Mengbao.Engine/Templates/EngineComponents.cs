/*
 * Fills a ComponentRegistry in one chained call, so that templates can name UI types such as
 * "Image".
 */
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Templates;

/// <summary>Registers the engine's own component types (the UI toolkit's) under their class names.</summary>
public static class EngineComponents
{
    /// <summary>
    /// A repeat call on the same registry only replaces the factories; a name already held by a
    /// different type throws InvalidOperationException, with the types before it left registered.
    /// </summary>
    public static ComponentRegistry RegisterAll(ComponentRegistry registry) => registry
        .Register<Image>()
        .Register<Text>()
        .Register<Mask>()
        .Register<Button>()
        .Register<Toggle>()
        .Register<ToggleGroup>()
        .Register<InputField>()
        .Register<ScrollRect>()
        .Register<HorizontalLayoutGroup>()
        .Register<VerticalLayoutGroup>()
        .Register<GridLayoutGroup>()
        .Register<ContentSizeFitter>()
        .Register<LayoutElement>();
}
