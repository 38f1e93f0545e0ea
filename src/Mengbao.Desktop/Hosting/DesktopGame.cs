using Mengbao.Engine.Audio;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Input;
using Mengbao.Engine.MonoGame;
using Mengbao.Engine.MonoGame.Platform;
using Mengbao.Engine.Platform;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;

namespace Mengbao.Desktop.Hosting;

/// <summary>
/// The engine host as the window runs it: the backend's textures, text metrics, OS text input and
/// clipboard plugged in; one host step per frame, then the UI's draw list. Main thread only.
/// </summary>
public sealed class DesktopGame : IHostedGame
{
    private readonly List<Action> beforeStep = [];

    public DesktopGame(AppServices services, BackendServices backend)
    {
        services.Clipboard = backend.Clipboard;
        Backend = backend;
        Host = new EngineHost(services, backend.Textures);
        Host.Ui.TextMeasurer = backend.TextMeasurer;
        Host.Ui.Events.TextInputControl = backend.TextInput;
        Host.Scenes.Replaced += ScheduleMemoryReturn;
    }

    /// <summary>How long a new scene settles (its views open, its first replies arrive) before the collection.</summary>
    private const float SettleSeconds = 1f;

    /// <summary>Long enough for the frames that delete released textures' GL objects to be drawn.</summary>
    private const float DeletionSeconds = 0.25f;

    private TimerHandle memoryReturn;

    /// <summary>
    /// The old scene's objects, and the pictures decoded for upload while it showed, have just become
    /// garbage: once the new scene has settled, one full compacting collection hands their memory back to
    /// the system (about 17 MB on the main view, 10-30 ms) instead of keeping it resident, and so do the C
    /// heaps. Textures the settled screen has not drawn (pooled objects, popups not yet opened) are released
    /// first, to come back at their first draw, and so are the glyph pages of the screens before. Scenes that
    /// follow each other quickly during start-up get one collection, after the last.
    /// </summary>
    private void ScheduleMemoryReturn()
    {
        memoryReturn.Cancel();
        memoryReturn = Host.World.Timers.Schedule(SettleSeconds, ReturnMemory);
    }

    private void ReturnMemory()
    {
        var released = Backend.ReleaseUnusedTextures();
        Console.Error.WriteLine(
            $"Released {released.Pictures} textures nothing has drawn yet and {released.GlyphPages} glyph pages ({released.Bytes / 1024} KB)");
        memoryReturn = Host.World.Timers.Schedule(DeletionSeconds, static () =>
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            NativeHeap.Trim();
        });
    }

    public EngineHost Host { get; }

    public BackendServices Backend { get; }

    public IAudioDevice Audio => Backend.Audio;

    public ApplicationEvents Application => Host.Services.Application;

    public ScreenSettings Screen => Host.Services.Screen;

    /// <summary>The input of the frame being stepped, as of its <see cref="PrepareInput"/>.</summary>
    public FrameInput CurrentInput { get; private set; } = new();

    /// <summary>
    /// Work run before every step, and before the window's own keys are handled, with the frame's input in
    /// <see cref="CurrentInput"/> (the automation driver).
    /// </summary>
    public void BeforeStep(Action action) => beforeStep.Add(action);

    public void PrepareInput(FrameInput input)
    {
        CurrentInput = input;
        foreach (var a in beforeStep) a();
    }

    public void Step(float deltaSeconds, FrameInput input) => Host.Step(deltaSeconds, input);

    /// <summary>How many frames have been drawn.</summary>
    public long FramesDrawn { get; private set; }

    public DrawList BuildDrawList()
    {
        FramesDrawn++;
        return Host.Ui.BuildDrawList();
    }
}
