using Mengbao.Engine.Scenes;

namespace Mengbao.Client.Core.Scene;

/// <summary>
/// The scene state machine. <see cref="SetState"/> only records the request; the switch happens in the
/// next <see cref="Update"/>, which starts the new scene's load before the old state's exit step, and
/// enters the new state in the first frame in which its scene has loaded. Owned and stepped by the root
/// object. Main thread only.
/// </summary>
public sealed class SceneStateController
{
    private readonly string logHead = LogHeader.White.Format("SceneStateController");
    private readonly List<ISceneStateListener> listenerList = [];
    private ISceneState? sceneState;
    private ISceneState? newState;
    private bool isRunning;

    /// <param name="scenes">Where the states' scenes are loaded; null loads nothing (every state counts as loaded).</param>
    public SceneStateController(SceneManager? scenes) => Scenes = scenes;

    public SceneManager? Scenes { get; }

    /// <summary>True once the current state's enter step has run.</summary>
    public bool IsRunning => isRunning;

    /// <summary>Appends <paramref name="listener"/> and hands it this controller at once.</summary>
    public void Register(ISceneStateListener listener)
    {
        listenerList.Add(listener);
        listener.Notify(this);
    }

    /// <summary>Requests <paramref name="state"/> for the next <see cref="Update"/>; a later request before then replaces it.</summary>
    public void SetState(ISceneState state)
    {
        state.SceneController = this;
        newState = state;
    }

    /// <summary>The current state, or null before the first switch.</summary>
    public ISceneState? GetCurState() => sceneState;

    /// <summary>The per-frame step: applies a pending request, then enters or updates a loaded state.</summary>
    public void Update()
    {
        if (newState != null)
        {
            var next = newState;
            newState = null;
            isRunning = false;
            next.LoadSenceResAsync();
            Log.Info(logHead + " OnExit: " + sceneState?.StateName);
            sceneState?.OnExit();
            Log.Info(logHead + " SetState: " + next.StateName);
            sceneState = next;
        }

        var current = sceneState;
        if (current == null || !current.IsLoadSenceResFinished()) return;
        if (!isRunning)
        {
            if (current.loadState?.Error is { } error) Log.Error("{0} Scene {1} did not load: {2}", logHead, current.SceneName, error);
            Log.Info(logHead + " OnEnter: " + current.StateName);
            current.OnEnter();
            isRunning = true;
        }
        current.Update();
    }
}
