using Mengbao.Engine.Mathematics;

namespace Mengbao.Client.UI.Widgets;

/// <summary>The four colours of a <see cref="SelectedItemController"/>; a template gives them as an object of these members.</summary>
public sealed class ItemColors
{
    public Color normalColor = Color.White;

    public Color highlightedColor = new(1f, 0.95f, 0.75f);

    public Color pressedColor = new(1f, 0.79f, 0.16f);

    public Color disabledColor = new(0.6f, 0.63f, 0.67f, 0.8f);

    public static ItemColors Default => new();
}
