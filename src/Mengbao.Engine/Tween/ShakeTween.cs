using System.Numerics;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Tween;

/// <summary>
/// Shakes a rect transform value around where it was when the shake began, and ends exactly there:
/// vibrato × duration moves, each turning back by 180° ± up to <c>randomness</c> degrees from the
/// last, shrinking to nothing over the shake when it fades out. Directions come from the shared random.
/// </summary>
internal sealed class ShakeTween : Tweener
{
    private readonly RectTransform rect;
    private readonly RectProperty property;
    private readonly Vector2 strength;
    private readonly int vibrato;
    private readonly float randomness;
    private readonly bool fadeOut;
    private Vector2 origin;
    private Vector2[] offsets = [];

    public ShakeTween(TweenRunner runner, float duration, RectTransform rect, RectProperty property, Vector2 strength,
        int vibrato, float randomness, bool fadeOut) : base(runner, duration)
    {
        this.rect = rect;
        this.property = property;
        this.strength = strength;
        this.vibrato = Math.Max(vibrato, 1);
        this.randomness = Math.Clamp(randomness, 0f, 180f);
        this.fadeOut = fadeOut;
        Ease = Ease.Linear;
    }

    protected override void Begin()
    {
        origin = RectTween.Read(rect, property);
        var moves = Math.Max(2, (int)(vibrato * Duration));
        offsets = new Vector2[moves];
        var random = Runner.Random;
        var angle = random.Range(0f, 360f);
        var magnitude = 1f;
        for (var i = 0; i < moves - 1; i++)
        {
            if (i > 0) angle = angle - 180f + random.Range(-randomness, randomness);
            var rad = angle * (MathF.PI / 180f);
            offsets[i] = new Vector2(MathF.Cos(rad) * strength.X, MathF.Sin(rad) * strength.Y) * magnitude;
            if (fadeOut) magnitude -= 1f / (moves - 1);
        }
        offsets[moves - 1] = Vector2.Zero;
    }

    protected override void ApplyProgress(float t)
    {
        var segment = Math.Clamp(t, 0f, 1f) * offsets.Length;
        var index = Math.Min((int)segment, offsets.Length - 1);
        var previous = index == 0 ? Vector2.Zero : offsets[index - 1];
        var offset = Vector2.Lerp(previous, offsets[index], segment - index);
        RectTween.Write(rect, property, origin + offset);
    }
}
