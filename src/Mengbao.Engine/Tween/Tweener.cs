using Mengbao.Engine.Runtime;

namespace Mengbao.Engine.Tween;

/// <summary>
/// An animation of something over time: a single tween or a <see cref="Sequence"/>. Created through a
/// <see cref="TweenRunner"/> (or the extension methods on rect transforms and coloured things), it
/// starts at the runner's pass of the frame it was made in, reads its start value when it begins, and
/// advances by the frame time from the next frame on. It is killed when it completes, when
/// <see cref="Kill"/> is called, or quietly (no callbacks) when the object it animates is destroyed.
/// Settings are chained with <see cref="TweenSettings"/>. Main thread only.
/// </summary>
public abstract class Tweener
{
    private const float EndTolerance = 1e-4f;

    private Action? onComplete;
    private Action? onKill;
    private Action? onUpdate;
    private Action? onStepComplete;
    private int lastLoop;
    private float lastLocal = -1f;
    private float elapsed;
    private float delayElapsed;

    protected Tweener(TweenRunner runner, float duration)
    {
        Runner = runner;
        Duration = float.IsNaN(duration) || duration < 0 ? 0 : duration;
    }

    public TweenRunner Runner { get; }

    /// <summary>What the tween animates; kill, complete, pause and play by target match it.</summary>
    public object? Target { get; internal set; }

    /// <summary>An identity set with <c>SetId</c>, matched like the target.</summary>
    public object? Id { get; internal set; }

    /// <summary>The object whose destruction kills the tween quietly.</summary>
    public GameObject? Owner { get; internal set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; private protected set; }

    public Ease Ease { get; internal set; } = Ease.OutQuad;

    /// <summary>Number of loops; -1 loops without end.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    /// <summary>Seconds to wait before the first loop.</summary>
    public float Delay { get; internal set; }

    /// <summary>Advance by the unscaled frame time.</summary>
    public bool IgnoreTimeScale { get; internal set; }

    /// <summary>Seconds of all loops; infinity for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>Seconds played since the delay ended.</summary>
    public float Elapsed => elapsed;

    /// <summary>The sequence this tween was added to, or null for a tween of its own.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>False once killed or completed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public bool IsPlaying => IsActive && !IsPaused;

    public bool IsComplete { get; private set; }

    internal bool HasBegun { get; private set; }

    internal long CreatedFrame { get; set; }

    internal void SetOnComplete(Action? a) => onComplete += a;
    internal void SetOnKill(Action? a) => onKill += a;
    internal void SetOnUpdate(Action? a) => onUpdate += a;
    internal void SetOnStepComplete(Action? a) => onStepComplete += a;

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Stops the tween where it is and calls OnKill; with <paramref name="complete"/> it first jumps to the end.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Complete();
            return;
        }
        IsActive = false;
        onKill?.Invoke();
    }

    /// <summary>
    /// Jumps to the end (the end of the current loop for endless loops), runs the callbacks of a
    /// sequence that were still ahead, calls OnComplete and then OnKill. A tween inside a sequence
    /// completes with its sequence only.
    /// </summary>
    public void Complete()
    {
        if (!IsActive || Parent != null) return;
        if (Loops < 0) GotoLoopEnd(Math.Max(lastLoop, 0));
        else GotoTime(FullDuration);
        Finish();
    }

    /// <summary>Kills without any callback (the animated object went away).</summary>
    internal void KillQuietly() => IsActive = false;

    /// <summary>Advances a top-level tween by one frame. Returns false once it is no longer active.</summary>
    internal bool Advance(float delta)
    {
        if (!IsActive) return false;
        if (Owner != null && Owner.IsDestroyed)
        {
            KillQuietly();
            return false;
        }
        if (IsPaused) return true;
        if (delayElapsed < Delay)
        {
            delayElapsed += delta;
            if (delayElapsed < Delay) return true;
            delta = delayElapsed - Delay;
        }
        elapsed += delta;
        // Frame times add up with rounding errors; a hair before the end counts as the end.
        if (Loops >= 0 && elapsed >= FullDuration - EndTolerance) elapsed = FullDuration;
        GotoTime(elapsed);
        onUpdate?.Invoke();
        if (IsActive && Loops >= 0 && elapsed >= FullDuration) Finish();
        return IsActive;
    }

    /// <summary>Places the tween at <paramref name="time"/> seconds of its own timeline and applies it.</summary>
    internal void GotoTime(float time)
    {
        if (!HasBegun)
        {
            HasBegun = true;
            Begin();
        }
        if (Duration <= 0f)
        {
            Apply(lastLocal, 0f, false);
            lastLocal = 0f;
            return;
        }
        int loop;
        float local;
        if (Loops >= 0 && time >= Duration * Loops)
        {
            loop = Math.Max(Loops - 1, 0);
            local = Duration;
        }
        else
        {
            loop = (int)(time / Duration);
            local = time - loop * Duration;
        }
        MoveTo(loop, local);
    }

    private void GotoLoopEnd(int loop)
    {
        if (!HasBegun)
        {
            HasBegun = true;
            Begin();
        }
        MoveTo(loop, Duration);
    }

    private void MoveTo(int loop, float local)
    {
        if (loop > lastLoop)
        {
            // Finish the loop that was playing, then start the new one from its beginning.
            Apply(lastLocal, Duration, IsBackwards(lastLoop));
            onStepComplete?.Invoke();
            if (LoopType == LoopType.Restart) Rewind();
            lastLocal = -1f;
        }
        lastLoop = loop;
        Apply(lastLocal, local, IsBackwards(loop));
        lastLocal = local;
    }

    private bool IsBackwards(int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    private void Finish()
    {
        if (!IsActive) return;
        IsComplete = true;
        IsActive = false;
        onStepComplete?.Invoke();
        onComplete?.Invoke();
        onKill?.Invoke();
    }

    /// <summary>Puts a tween that is part of a sequence back to its start, ready to play again.</summary>
    internal virtual void Rewind()
    {
        if (HasBegun) ApplyProgress(EaseFunctions.Evaluate(Ease, 0f));
        ResetPlayState();
    }

    private protected void ResetPlayState()
    {
        lastLoop = 0;
        lastLocal = -1f;
        IsComplete = false;
    }

    /// <summary>Called by a sequence when it reaches the end of this tween while playing forwards.</summary>
    internal void CompleteInSequence()
    {
        if (IsComplete) return;
        IsComplete = true;
        onComplete?.Invoke();
    }

    /// <summary>Reads the start values; called once, when the tween is first applied.</summary>
    protected abstract void Begin();

    /// <summary>
    /// Applies the tween at <paramref name="local"/> seconds into a loop (coming from
    /// <paramref name="previous"/>, -1 before the loop began), playing it backwards for the odd loops of a yoyo.
    /// </summary>
    private protected virtual void Apply(float previous, float local, bool backwards)
    {
        var p = Duration <= 0f ? 1f : local / Duration;
        if (backwards) p = 1f - p;
        ApplyProgress(EaseFunctions.Evaluate(Ease, p));
    }

    /// <summary>Sets the animated value for eased progress <paramref name="t"/> (0 start, 1 end; may overshoot).</summary>
    protected abstract void ApplyProgress(float t);
}
