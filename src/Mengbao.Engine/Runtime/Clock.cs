namespace Mengbao.Engine.Runtime;

/// <summary>
/// Game time, advanced once per frame by the host (never read from the wall clock, so tests step it).
/// <see cref="Time"/> is the time since start as seen at the start of the current frame.
/// </summary>
public sealed class Clock
{
    /// <summary>Seconds since start, scaled, at the start of this frame.</summary>
    public double Time { get; private set; }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds since start, ignoring <see cref="TimeScale"/>.</summary>
    public double UnscaledTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public long FrameCount { get; private set; }

    /// <summary>Starts a new frame that lasts <paramref name="seconds"/> of real time.</summary>
    public void Advance(float seconds)
    {
        if (seconds < 0 || float.IsNaN(seconds)) seconds = 0;
        UnscaledDeltaTime = seconds;
        UnscaledTime += seconds;
        DeltaTime = seconds * TimeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}
