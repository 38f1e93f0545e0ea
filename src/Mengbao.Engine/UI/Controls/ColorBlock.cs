/*
 * Immutable set of tints, one per control state; Selectable looks one up through For and writes it
 * to its target graphic's Tint.
 */
using Mengbao.Engine.Mathematics;

namespace Mengbao.Engine.UI;

/// <summary>The tint of each <see cref="SelectionState"/>, multiplied with the target graphic's own colour.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled)
{
    /// <summary>
    /// White leaves the graphic's colour unchanged; Disabled darkens like Pressed but also halves
    /// alpha.
    /// </summary>
    public static ColorBlock Default => new(
        Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    /// <summary>
    /// Normal and undefined states share the fallback, so this never throws.
    /// </summary>
    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
