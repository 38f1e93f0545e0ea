namespace Mengbao.Engine.Scenes;

/// <summary>
/// An asynchronous scene load started by <see cref="SceneManager.LoadSceneAsync"/>. It completes at the
/// end of a later frame; read it from the main thread.
/// </summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>True once the load has ended, whether it succeeded, failed or was replaced by a newer load.</summary>
    public bool IsDone { get; private set; }

    /// <summary>0 while waiting, 1 when done.</summary>
    public float Progress { get; private set; }

    /// <summary>Why the load failed (the old scene then stays), or null.</summary>
    public string? Error { get; private set; }

    public bool Succeeded => IsDone && Error == null;

    /// <summary>Raised once when the load ends.</summary>
    public event Action<SceneLoad>? Completed;

    internal void Finish(string? error)
    {
        if (IsDone) return;
        Error = error;
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
