namespace Mengbao.Engine.Tween;

/// <summary>
/// Tweens, intervals and callbacks on one timeline: <see cref="Append"/> places at the end of everything
/// so far, <see cref="Join"/> alongside the last appended tween, <see cref="AppendInterval"/> waits,
/// <see cref="AppendCallback"/> calls at that point. A tween in a sequence reads its start value when the
/// sequence reaches it. Callbacks run when playing forwards (not on the backward half of a yoyo).
/// The timeline is linear: a sequence's own ease is not used. It is built before it starts playing
/// (in the frame it was created). Main thread only.
/// </summary>
public sealed class Sequence : Tweener
{
    private readonly List<Item> items = [];
    private float lastStart;

    internal Sequence(TweenRunner runner) : base(runner, 0f) => Ease = Ease.Linear;

    /// <summary>Number of tweens and callbacks placed on the timeline.</summary>
    public int Count => items.Count;

    /// <summary>Adds <paramref name="tween"/> after everything placed so far (joined tweens included).</summary>
    public Sequence Append(Tweener tween)
    {
        Adopt(tween);
        lastStart = Duration;
        Place(Duration + tween.Delay, tween);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start of the last appended tween.</summary>
    public Sequence Join(Tweener tween)
    {
        Adopt(tween);
        Place(lastStart + tween.Delay, tween);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atSeconds"/> from the sequence start.</summary>
    public Sequence Insert(float atSeconds, Tweener tween)
    {
        Adopt(tween);
        Place(MathF.Max(atSeconds, 0f) + tween.Delay, tween);
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before whatever is appended next.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        Duration += MathF.Max(seconds, 0f);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> after everything placed so far.</summary>
    public Sequence AppendCallback(Action callback)
    {
        CheckOpen();
        ArgumentNullException.ThrowIfNull(callback);
        items.Add(new Item(Duration, null, callback));
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> at <paramref name="atSeconds"/> from the sequence start.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        CheckOpen();
        ArgumentNullException.ThrowIfNull(callback);
        var at = MathF.Max(atSeconds, 0f);
        items.Add(new Item(at, null, callback));
        Duration = MathF.Max(Duration, at);
        return this;
    }

    protected override void Begin() { }

    protected override void ApplyProgress(float t) { }

    private protected override void Apply(float previous, float local, bool backwards)
    {
        var d = Duration;
        var from = backwards ? d - previous : previous;
        var to = backwards ? d - local : local;
        if (!backwards)
        {
            for (var i = 0; i < items.Count && IsActive; i++)
            {
                var item = items[i];
                if (item.Tween == null)
                {
                    if (item.Start > from && item.Start <= to) item.Callback!();
                    continue;
                }
                var end = item.Start + item.Tween.FullDuration;
                if (item.Start > to || end < from) continue;
                item.Tween.GotoTime(Math.Clamp(to - item.Start, 0f, item.Tween.FullDuration));
                if (to >= end) item.Tween.CompleteInSequence();
            }
        }
        else
        {
            for (var i = items.Count - 1; i >= 0; i--)
            {
                var item = items[i];
                if (item.Tween == null) continue;
                var end = item.Start + item.Tween.FullDuration;
                if (end < to || item.Start > from) continue;
                item.Tween.GotoTime(Math.Clamp(to - item.Start, 0f, item.Tween.FullDuration));
            }
        }
    }

    internal override void Rewind()
    {
        for (var i = items.Count - 1; i >= 0; i--) items[i].Tween?.Rewind();
        ResetPlayState();
    }

    private void Place(float start, Tweener tween)
    {
        items.Add(new Item(start, tween, null));
        Duration = MathF.Max(Duration, start + tween.FullDuration);
    }

    private void Adopt(Tweener tween)
    {
        CheckOpen();
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Runner != Runner) throw new InvalidOperationException("The tween belongs to another runner");
        if (tween == this || tween.Parent != null) throw new InvalidOperationException("The tween is already in a sequence");
        if (!tween.IsActive || tween.HasBegun) throw new InvalidOperationException("Only a tween that has not started can join a sequence");
        if (tween.Loops < 0) throw new InvalidOperationException("A tween with endless loops cannot be part of a sequence");
        tween.Parent = this;
        if (Owner == null && tween.Owner != null) Owner = tween.Owner;
        Target ??= tween.Target;
    }

    private void CheckOpen()
    {
        if (HasBegun) throw new InvalidOperationException("A sequence cannot change once it has started");
    }

    private readonly record struct Item(float Start, Tweener? Tween, Action? Callback);
}
