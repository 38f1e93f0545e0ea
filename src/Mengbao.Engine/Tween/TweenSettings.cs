using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Tween;

/// <summary>Chained settings for tweens and sequences; each returns the tween it was called on. Main thread only.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tweener
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: without end).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tweener
    {
        if (tween.Parent != null && loops < 0) throw new InvalidOperationException("A tween in a sequence cannot loop without end");
        tween.Loops = loops < 0 ? -1 : Math.Max(loops, 1);
        tween.LoopType = type;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tweener
    {
        tween.Delay = MathF.Max(seconds, 0f);
        return tween;
    }

    /// <summary>Tags the tween so that kill, complete, pause and play can find it by <paramref name="id"/>.</summary>
    public static T SetId<T>(this T tween, object id) where T : Tweener
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>
    /// Makes <paramref name="target"/> the tween's target; when it is an object, a component or a rect
    /// transform, the tween also dies quietly with that object.
    /// </summary>
    public static T SetTarget<T>(this T tween, object target) where T : Tweener
    {
        tween.Target = target;
        tween.Owner ??= OwnerOf(target);
        return tween;
    }

    /// <summary>Plays on unscaled time (ignores the clock's time scale).</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tweener
    {
        tween.IgnoreTimeScale = unscaled;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action callback) where T : Tweener
    {
        tween.SetOnComplete(callback);
        return tween;
    }

    public static T OnKill<T>(this T tween, Action callback) where T : Tweener
    {
        tween.SetOnKill(callback);
        return tween;
    }

    /// <summary>Called after every frame in which the tween advanced.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tweener
    {
        tween.SetOnUpdate(callback);
        return tween;
    }

    /// <summary>Called at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tweener
    {
        tween.SetOnStepComplete(callback);
        return tween;
    }

    /// <summary>The sequence that plays <paramref name="next"/> after this tween (this tween's own sequence if it has one).</summary>
    public static Sequence Then(this Tweener tween, Tweener next) => SequenceOf(tween).Append(next);

    /// <summary>The sequence that plays <paramref name="other"/> together with this tween.</summary>
    public static Sequence With(this Tweener tween, Tweener other) => SequenceOf(tween).Join(other);

    /// <summary>The sequence that waits <paramref name="seconds"/> after this tween.</summary>
    public static Sequence ThenWait(this Tweener tween, float seconds) => SequenceOf(tween).AppendInterval(seconds);

    /// <summary>The sequence that calls <paramref name="callback"/> after this tween.</summary>
    public static Sequence ThenCall(this Tweener tween, Action callback) => SequenceOf(tween).AppendCallback(callback);

    internal static GameObject? OwnerOf(object? target) => target switch
    {
        GameObject o => o,
        Component c => c.GameObject,
        RectTransform r => r.GameObject,
        _ => null,
    };

    private static Sequence SequenceOf(Tweener tween)
    {
        if (tween is Sequence s) return s;
        if (tween.Parent != null) return tween.Parent;
        var sequence = tween.Runner.Sequence();
        sequence.Append(tween);
        return sequence;
    }
}
