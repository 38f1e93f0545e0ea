namespace Mengbao.Engine.Tween;

/// <summary>A number animated through a setter; the start is read through a getter when the tween begins.</summary>
internal sealed class FloatTween(TweenRunner runner, float duration, Func<float> getter, Action<float> setter, float to)
    : Tweener(runner, duration)
{
    private float from;

    protected override void Begin() => from = getter();

    protected override void ApplyProgress(float t) => setter(from + (to - from) * t);
}
