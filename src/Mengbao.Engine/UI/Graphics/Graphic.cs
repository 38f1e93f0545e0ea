using System.Numerics;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Tween;

namespace Mengbao.Engine.UI;

/// <summary>
/// A component that draws into the object's rectangle and can be hit by the pointer. Drawn in tree
/// order by <see cref="UiSystem.BuildDrawList"/> while the object is active and the component enabled.
/// Colour and fade tweens animate <see cref="Color"/>. Main thread only.
/// </summary>
public abstract class Graphic : Component, IColored
{
    /// <summary>Tint (images) or fill colour (text), straight alpha.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// The control-state tint a selectable applies (pressed, disabled…), multiplied with
    /// <see cref="Color"/> when drawn, so colour animations and state tints do not overwrite each other.
    /// </summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour actually drawn: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>Whether the pointer can hit this graphic (even when fully transparent).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Appends this graphic's commands; <paramref name="rect"/> is the object's rectangle in local space.</summary>
    protected internal abstract void Draw(DrawList list, in Matrix3x2 toCanvas, Rect rect, ITextMeasurer measurer);

    /// <summary>Whether <paramref name="local"/> (in the object's space) hits this graphic.</summary>
    protected internal virtual bool HitTest(Vector2 local, Rect rect) => rect.Contains(local);
}
