using Mengbao.Engine.Scenes;

namespace Mengbao.Client.Core.Scene;

/// <summary>
/// Base of every scene state: the scene it shows, its asynchronous load, and its enter, per-frame and
/// exit steps, which <see cref="SceneStateController"/> calls only once the scene has loaded. Main thread only.
/// </summary>
public abstract class ISceneState
{
    protected readonly string logHead = LogHeader.White.Format("SceneState");

    protected ISceneState(string stateName, string sceneName)
    {
        StateName = stateName;
        SceneName = sceneName;
    }

    public string StateName { get; }

    public string SceneName { get; }

    /// <summary>The controller that owns this state; set when the state is requested.</summary>
    public SceneStateController? SceneController { get; internal set; }

    /// <summary>The load started for this state, or null when none was started.</summary>
    public SceneLoad? loadState { get; private set; }

    public virtual void OnEnter() => Log.Info(logHead + " Scene:" + SceneName + " State:" + StateName + " enter.");

    public virtual void OnExit() => Log.Info(logHead + " Scene:" + SceneName + " State:" + StateName + " exit.");

    public virtual void Update()
    {
    }

    /// <summary>
    /// Starts replacing the loaded scenes with <see cref="SceneName"/>; objects kept across scenes stay.
    /// A load that cannot be started is logged and the state counts as loaded.
    /// </summary>
    public void LoadSenceResAsync()
    {
        var scenes = SceneController?.Scenes;
        if (scenes == null) return;
        try
        {
            loadState = scenes.LoadSceneAsync(SceneName);
        }
        catch (Exception e) when (e is FileNotFoundException or ArgumentException)
        {
            Log.Error("Failed to LoadSenceResAsync error." + e.Message);
        }
    }

    /// <summary>True when no load was started or the load has ended.</summary>
    public bool IsLoadSenceResFinished() => loadState == null || loadState.IsDone;
}
