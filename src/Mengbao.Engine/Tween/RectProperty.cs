namespace Mengbao.Engine.Tween;

/// <summary>The rect transform values that tweens and shakes animate.</summary>
internal enum RectProperty
{
    Scale,
    AnchoredPosition,
    AnchoredX,
    AnchoredY,
    LocalPosition,
    LocalX,
    Rotation,
}
