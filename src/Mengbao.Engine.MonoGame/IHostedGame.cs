using Mengbao.Engine.Input;
using Mengbao.Engine.Platform;
using Mengbao.Engine.Rendering;

namespace Mengbao.Engine.MonoGame;

/// <summary>
/// What the window runs: one step per frame with the frame's input, then the frame's draw list.
/// The window calls <see cref="PrepareInput"/>, <see cref="Step"/> and <see cref="BuildDrawList"/> on the
/// main thread, in that order, once per frame.
/// </summary>
public interface IHostedGame
{
    /// <summary>
    /// Adds to the frame's input before the window handles its own keys (F11, F12), so scripted keys reach
    /// them as typed ones do.
    /// </summary>
    void PrepareInput(FrameInput input) { }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real time with <paramref name="input"/>.</summary>
    void Step(float deltaSeconds, FrameInput input);

    /// <summary>The frame to draw; valid until the next <see cref="Step"/>.</summary>
    DrawList BuildDrawList();

    /// <summary>Quit requests and focus and quit notifications.</summary>
    ApplicationEvents Application { get; }

    /// <summary>Screen sleep and other display settings the game asks for.</summary>
    ScreenSettings Screen { get; }
}
