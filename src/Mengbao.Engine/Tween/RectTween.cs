/*
 * Animates one value of a RectTransform, chosen by RectProperty, between two vectors. Begin stores
 * the current value through Read, and ApplyProgress blends it towards the target and puts it back
 * through Write. Read and Write are static and must agree on how a property is packed into a
 * vector.
 */
using System.Numerics;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Tween;

/// <summary>A rect transform value animated from where it is when the tween begins to <c>to</c>.</summary>
internal sealed class RectTween(TweenRunner runner, float duration, RectTransform rect, RectProperty property, Vector2 to)
    : Tweener(runner, duration)
{
    private Vector2 from;

    /// <summary>
    /// Reading here and not at construction lets a tween placed later in a sequence start from
    /// where earlier ones left the rect.
    /// </summary>
    protected override void Begin() => from = Read(rect, property);

    /// <summary>
    /// Lerp does not clamp, so progress above 1 or below 0 carries the value past its ends.
    /// </summary>
    protected override void ApplyProgress(float t) => Write(rect, property, Vector2.Lerp(from, to, t));

    /// <summary>
    /// Single numbers travel in X, with Y zero. This includes AnchoredY, so its target must also be
    /// given in X.
    /// </summary>
    internal static Vector2 Read(RectTransform r, RectProperty p) => p switch
    {
        RectProperty.Scale => r.LocalScale,
        RectProperty.AnchoredPosition => r.AnchoredPosition,
        RectProperty.AnchoredX => new Vector2(r.AnchoredPosition.X, 0f),
        RectProperty.AnchoredY => new Vector2(r.AnchoredPosition.Y, 0f),
        RectProperty.LocalPosition => r.LocalPosition,
        RectProperty.LocalX => new Vector2(r.LocalPosition.X, 0f),
        RectProperty.Rotation => new Vector2(r.LocalRotation, 0f),
        _ => Vector2.Zero,
    };

    /// <summary>
    /// Single-axis cases reread the other axis on each write, so an X tween and a Y tween can run
    /// on one rect together.
    /// </summary>
    internal static void Write(RectTransform r, RectProperty p, Vector2 v)
    {
        switch (p)
        {
            case RectProperty.Scale: r.LocalScale = v; break;
            case RectProperty.AnchoredPosition: r.AnchoredPosition = v; break;
            case RectProperty.AnchoredX: r.AnchoredPosition = r.AnchoredPosition with { X = v.X }; break;
            case RectProperty.AnchoredY: r.AnchoredPosition = r.AnchoredPosition with { Y = v.X }; break;
            case RectProperty.LocalPosition: r.LocalPosition = v; break;
            case RectProperty.LocalX: r.LocalPosition = r.LocalPosition with { X = v.X }; break;
            case RectProperty.Rotation: r.LocalRotation = v.X; break;
        }
    }
}
