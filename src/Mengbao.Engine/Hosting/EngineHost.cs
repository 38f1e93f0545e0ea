using Mengbao.Engine.Input;
using Mengbao.Engine.Platform;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Scenes;
using Mengbao.Engine.Templates;
using Mengbao.Engine.Tween;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Hosting;

/// <summary>
/// Runs the game: owns the world, the clock, timers, the main-loop synchronization context, scenes,
/// tweens, the shared random generator, the application services and the texture factory. The backend
/// (or a test) calls <see cref="Step"/> once a frame on the main thread; everything the game does
/// happens inside it, with the main-loop context installed as the current synchronization context.
/// </summary>
public sealed class EngineHost
{
    public EngineHost(AppServices services, ITextureFactory textures, int randomSeed = 0)
    {
        Services = services;
        Textures = textures;
        Clock = new Clock();
        Random = new SharedRandom(randomSeed);
        World = new World(Clock, Random) { Host = this };
        SyncContext = new MainLoopSynchronizationContext();
        Components = EngineComponents.RegisterAll(new ComponentRegistry());
        var packaged = new PackagedAssetResolver(services.Packaged, textures);
        Templates = new TemplateInstantiator(Components) { Packaged = packaged };
        Scenes = new SceneManager(World, services.Packaged, Templates, packaged);
        Ui = new UiSystem(World);
    }

    public World World { get; }

    public Clock Clock { get; }

    public TimerQueue Timers => World.Timers;

    public TweenRunner Tweens => World.Tweens;

    public SharedRandom Random { get; }

    public MainLoopSynchronizationContext SyncContext { get; }

    public SceneManager Scenes { get; }

    /// <summary>The component types templates and scenes can name; each assembly registers its own.</summary>
    public ComponentRegistry Components { get; }

    /// <summary>Makes copies of templates with the registered component types.</summary>
    public TemplateInstantiator Templates { get; }

    public AppServices Services { get; }

    public ITextureFactory Textures { get; }

    /// <summary>The UI of the world: input routing each frame; the backend draws its <see cref="UiSystem.BuildDrawList"/> after a step.</summary>
    public UiSystem Ui { get; }

    /// <summary>
    /// Receives the failures of single components, timers and posted work, which then do not stop
    /// the frame; the backend logs them. Without one they propagate out of <see cref="Step"/>.
    /// </summary>
    public Action<Exception>? ErrorHandler
    {
        get => World.ErrorHandler;
        set
        {
            World.ErrorHandler = value;
            SyncContext.ErrorHandler = value;
        }
    }

    /// <summary>The input of the frame being stepped (the last one between frames).</summary>
    public FrameInput Input { get; private set; } = new();

    /// <summary>
    /// Runs one frame of <paramref name="deltaSeconds"/>: clock, UI input, timers, posted work, the
    /// world's Start/Update pass and destroy flush, tweens, then scene-load progress. Main thread only.
    /// </summary>
    public void Step(float deltaSeconds, FrameInput input)
    {
        Input = input;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        try
        {
            Clock.Advance(deltaSeconds);

            Ui.ProcessInput(input);

            Timers.Update();
            SyncContext.Drain();
            World.Update();
            Tweens.Update();
            Scenes.Update();
            World.FlushDestroyed();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
