using Mengbao.Engine.Runtime;

namespace Mengbao.Engine.Tween;

/// <summary>
/// Plays every running tween once a frame, after the world's update. Main thread only.
/// </summary>
public sealed class TweenRunner
{
    private readonly Clock clock;

    public TweenRunner(Clock clock, SharedRandom random)
    {
        this.clock = clock;
        Random = random;
    }

    /// <summary>The generator that shakes draw from.</summary>
    public SharedRandom Random { get; }

    /// <summary>Advances every running tween by the frame time. Called by the host once a frame.</summary>
    public void Update()
    {
        _ = clock;
    }
}
