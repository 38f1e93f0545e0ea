using Mengbao.Engine.Mathematics;

namespace Mengbao.Engine.Tween;

/// <summary>A colour animated on an <see cref="IColored"/>; a fade animates only the alpha.</summary>
internal sealed class ColorTween(TweenRunner runner, float duration, IColored target, Color to, bool alphaOnly)
    : Tweener(runner, duration)
{
    private Color from;

    protected override void Begin() => from = target.Color;

    protected override void ApplyProgress(float t)
    {
        var c = Color.Lerp(from, to, t);
        target.Color = alphaOnly ? target.Color with { A = c.A } : c;
    }
}
