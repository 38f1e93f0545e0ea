using Mengbao.Engine.Runtime;

namespace Mengbao.Engine.Tween;

/// <summary>
/// Creates and plays tweens: every running tween advances once a frame, after the world's update, in
/// the order the tweens were made. Kill, complete, pause and play by key match a tween's target, its id
/// or the object it animates, and reach top-level tweens and sequences (not the tweens inside a
/// sequence). Main thread only; no allocation per frame once the tweens run.
/// </summary>
public sealed class TweenRunner
{
    private readonly Clock clock;
    private readonly List<Tweener> tweens = [];

    public TweenRunner(Clock clock, SharedRandom random)
    {
        this.clock = clock;
        Random = random;
    }

    /// <summary>
    /// Receives the failure of a tween's setter or callback; that tween is killed quietly and the
    /// others play on. Without a handler the failure propagates out of the frame.
    /// </summary>
    public Action<Exception>? ErrorHandler { get; set; }

    /// <summary>The generator that shakes draw from.</summary>
    public SharedRandom Random { get; }

    /// <summary>Top-level tweens and sequences that are still active (playing or paused).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in tweens)
                if (t.IsActive && t.Parent == null) n++;
            return n;
        }
    }

    /// <summary>True when no tween with an end is playing (endless loops, such as idle decorations, do not count).</summary>
    public bool IsIdle
    {
        get
        {
            foreach (var t in tweens)
                if (t.IsPlaying && t.Parent == null && t.Loops >= 0) return false;
            return true;
        }
    }

    /// <summary>An empty sequence, to be filled in the frame it is made.</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>Animates a number from <paramref name="from"/> to <paramref name="to"/>, passing each value to <paramref name="onValue"/>.</summary>
    public Tweener Value(float from, float to, float duration, Action<float> onValue) =>
        Add(new FloatTween(this, duration, () => from, onValue, to));

    /// <summary>Animates a whole number (rounded to nearest) from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public Tweener Value(int from, int to, float duration, Action<int> onValue) =>
        Add(new FloatTween(this, duration, () => from, v => onValue((int)Math.Round(v)), to));

    /// <summary>Animates a value read through <paramref name="getter"/> when the tween begins.</summary>
    public Tweener To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Add(new FloatTween(this, duration, getter, setter, to));

    /// <summary>Animates a whole number read through <paramref name="getter"/> when the tween begins (rounded to nearest).</summary>
    public Tweener To(Func<int> getter, Action<int> setter, int to, float duration) =>
        Add(new FloatTween(this, duration, () => getter(), v => setter((int)Math.Round(v)), to));

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (a sequence of an interval and a callback).</summary>
    public Sequence DelayedCall(float delay, Action callback) => Sequence().AppendInterval(delay).AppendCallback(callback);

    /// <summary>Kills the tweens matching <paramref name="key"/>; with <paramref name="complete"/> they jump to their end first. Returns how many.</summary>
    public int Kill(object key, bool complete = false)
    {
        var n = 0;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || t.Parent != null || !Matches(t, key)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Completes the tweens matching <paramref name="key"/>. Returns how many.</summary>
    public int Complete(object key) => Kill(key, complete: true);

    public int Pause(object key) => ForEach(key, static t => t.Pause());

    public int Play(object key) => ForEach(key, static t => t.Play());

    /// <summary>True when a tween matching <paramref name="key"/> is active (playing or paused).</summary>
    public bool IsTweening(object key)
    {
        foreach (var t in tweens)
            if (t.IsActive && t.Parent == null && Matches(t, key)) return true;
        return false;
    }

    /// <summary>Kills every tween without callbacks (scene teardown, tests).</summary>
    public void KillAll()
    {
        foreach (var t in tweens) t.KillQuietly();
        tweens.Clear();
    }

    /// <summary>Advances every running tween by the frame time. Called by the host once a frame.</summary>
    public void Update()
    {
        var frame = clock.FrameCount;
        try
        {
            // Tweens made during this pass (from callbacks) start in it too; they are simply appended.
            for (var i = 0; i < tweens.Count; i++)
            {
                var t = tweens[i];
                if (!t.IsActive || t.Parent != null) continue;
                var delta = t.CreatedFrame == frame ? 0f : t.IgnoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime;
                try
                {
                    t.Advance(delta);
                }
                catch (Exception ex) when (ErrorHandler != null)
                {
                    t.KillQuietly();
                    ErrorHandler(ex);
                }
            }
        }
        finally
        {
            tweens.RemoveAll(static t => !t.IsActive || t.Parent != null);
        }
    }

    internal T Add<T>(T tween) where T : Tweener
    {
        tween.CreatedFrame = clock.FrameCount;
        tweens.Add(tween);
        return tween;
    }

    private int ForEach(object key, Action<Tweener> action)
    {
        var n = 0;
        foreach (var t in tweens)
        {
            if (!t.IsActive || t.Parent != null || !Matches(t, key)) continue;
            action(t);
            n++;
        }
        return n;
    }

    private static bool Matches(Tweener t, object key) =>
        ReferenceEquals(t.Target, key) || ReferenceEquals(t.Owner, key) || (t.Id != null && t.Id.Equals(key));
}
