using System.Numerics;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Tween;

/// <summary>
/// Tweens that read as sentences: <c>rect.ScaleTo(1.1f, 0.4f).Then(rect.ScaleTo(1f, 0.2f)).OnComplete(...)</c>.
/// Each starts from the value the target has when the tween begins, is targeted at the rect transform
/// (or coloured component) and dies quietly with its object. The object must be in a world.
/// Main thread only.
/// </summary>
public static class TweenExtensions
{
    public static Tweener ScaleTo(this RectTransform rect, float scale, float duration) =>
        ScaleTo(rect, new Vector2(scale, scale), duration);

    public static Tweener ScaleTo(this RectTransform rect, Vector2 scale, float duration) =>
        Rect(rect, RectProperty.Scale, scale, duration);

    /// <summary>Animates the anchored position.</summary>
    public static Tweener MoveTo(this RectTransform rect, Vector2 anchoredPosition, float duration) =>
        Rect(rect, RectProperty.AnchoredPosition, anchoredPosition, duration);

    public static Tweener MoveXTo(this RectTransform rect, float anchoredX, float duration) =>
        Rect(rect, RectProperty.AnchoredX, new Vector2(anchoredX, 0f), duration);

    public static Tweener MoveYTo(this RectTransform rect, float anchoredY, float duration) =>
        Rect(rect, RectProperty.AnchoredY, new Vector2(anchoredY, 0f), duration);

    /// <summary>Animates the pivot's position in the parent's space.</summary>
    public static Tweener LocalMoveTo(this RectTransform rect, Vector2 localPosition, float duration) =>
        Rect(rect, RectProperty.LocalPosition, localPosition, duration);

    public static Tweener LocalMoveXTo(this RectTransform rect, float localX, float duration) =>
        Rect(rect, RectProperty.LocalX, new Vector2(localX, 0f), duration);

    /// <summary>Animates the rotation (degrees, counter-clockwise).</summary>
    public static Tweener RotateTo(this RectTransform rect, float degrees, float duration) =>
        Rect(rect, RectProperty.Rotation, new Vector2(degrees, 0f), duration);

    /// <summary>Shakes the scale by up to <paramref name="strength"/> and returns it to where it was.</summary>
    public static Tweener ShakeScale(this RectTransform rect, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Shake(rect, RectProperty.Scale, duration, new Vector2(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the anchored position by up to <paramref name="strength"/> canvas units and returns it to where it was.</summary>
    public static Tweener ShakePosition(this RectTransform rect, float duration, float strength = 10f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Shake(rect, RectProperty.AnchoredPosition, duration, new Vector2(strength), vibrato, randomness, fadeOut);

    public static Tweener ColorTo(this IColored target, Color color, float duration) =>
        Colored(target, color, alphaOnly: false, duration);

    /// <summary>Animates only the alpha of the colour.</summary>
    public static Tweener FadeTo(this IColored target, float alpha, float duration) =>
        Colored(target, Color.White.WithAlpha(alpha), alphaOnly: true, duration);

    private static Tweener Rect(RectTransform rect, RectProperty property, Vector2 to, float duration)
    {
        var runner = RunnerOf(rect.GameObject);
        return runner.Add(new RectTween(runner, duration, rect, property, to)).SetTarget(rect);
    }

    private static Tweener Shake(RectTransform rect, RectProperty property, float duration, Vector2 strength, int vibrato,
        float randomness, bool fadeOut)
    {
        var runner = RunnerOf(rect.GameObject);
        return runner.Add(new ShakeTween(runner, duration, rect, property, strength, vibrato, randomness, fadeOut)).SetTarget(rect);
    }

    private static Tweener Colored(IColored target, Color to, bool alphaOnly, float duration)
    {
        var owner = TweenSettings.OwnerOf(target)
            ?? throw new InvalidOperationException("Colour tweens need a component in a world; use TweenRunner.Value otherwise");
        var runner = RunnerOf(owner);
        return runner.Add(new ColorTween(runner, duration, target, to, alphaOnly)).SetTarget(target);
    }

    private static TweenRunner RunnerOf(GameObject obj) =>
        obj.World?.Tweens ?? throw new InvalidOperationException($"'{obj.Name}' is not in a world, so nothing would play its tween");
}
