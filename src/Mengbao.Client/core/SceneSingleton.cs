using Mengbao.Engine.Runtime;

namespace Mengbao.Client.Core;

/// <summary>
/// A service component placed in a scene (the first scene for the application's services) and found on
/// first use; it is never created by code. The found instance is remembered, so any thread may read
/// <see cref="Instance"/> once the main thread has found it.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    private static volatile T? instance;

    /// <summary>
    /// The placed instance of <typeparamref name="T"/> in the world of <see cref="SceneSingletons"/>, or
    /// null (logged as an error) when there is none; the next access looks again.
    /// </summary>
    public static T? Instance
    {
        get
        {
            var found = instance;
            if (found != null && IsLive(found)) return found;
            found = null;
            var world = SceneSingletons.World;
            if (world != null && SceneSingletons.OnMainThread) found = world.FindObjectOfType<T>();
            if (found == null) Log.Error("An instance of " + typeof(T).Name + "need in scene, but get null");
            instance = found;
            return found;
        }
    }

    private static bool IsLive(T candidate) =>
        !candidate.GameObject.IsDestroyed && candidate.World != null && candidate.World == SceneSingletons.World;
}
