using Mengbao.Engine.Rendering;
using Mengbao.Engine.Input;
using Mengbao.Engine.Platform;
using Mengbao.Engine.Runtime;

namespace Mengbao.Engine.Hosting;

/// <summary>
/// An engine host for tests: test services (<see cref="AppServices.CreateForTests"/>), headless
/// textures, and a clock that only moves when the test steps it. <see cref="Input"/> is the frame
/// input the next step reads; its per-frame events are cleared after each step, as the backend does.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>One frame at 60 frames a second.</summary>
    public const float DefaultFrame = 1f / 60f;

    public HeadlessHost(AppServices? services = null, int randomSeed = 0, int windowWidth = 1334, int windowHeight = 750, ITextureFactory? textures = null)
    {
        Host = new EngineHost(services ?? AppServices.CreateForTests(), textures ?? new HeadlessTextureFactory(), randomSeed);
        Input = new FrameInput { WindowWidth = windowWidth, WindowHeight = windowHeight };
    }

    public EngineHost Host { get; }

    public World World => Host.World;

    public Clock Clock => Host.Clock;

    public AppServices Services => Host.Services;

    public FrameInput Input { get; }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/>.</summary>
    public void Step(float deltaSeconds = DefaultFrame)
    {
        Host.Step(deltaSeconds, Input);
        Input.ClearFrameEvents();
    }

    public void StepFrames(int frames, float deltaSeconds = DefaultFrame)
    {
        for (var i = 0; i < frames; i++) Step(deltaSeconds);
    }

    /// <summary>Steps the given game time in frames of <paramref name="deltaSeconds"/>.</summary>
    public void StepSeconds(float seconds, float deltaSeconds = DefaultFrame)
    {
        var frames = (int)MathF.Ceiling(seconds / deltaSeconds - 1e-4f);
        StepFrames(Math.Max(frames, 0), deltaSeconds);
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds (checked before each frame) or
    /// <paramref name="maxSeconds"/> of game time have passed; true when the condition held.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f, float deltaSeconds = DefaultFrame)
    {
        var end = Clock.UnscaledTime + maxSeconds;
        while (!condition())
        {
            if (Clock.UnscaledTime >= end) return false;
            Step(deltaSeconds);
        }
        return true;
    }
}
