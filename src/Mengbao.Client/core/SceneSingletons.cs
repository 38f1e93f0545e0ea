using Mengbao.Engine.Hosting;
using Mengbao.Engine.Runtime;

namespace Mengbao.Client.Core;

/// <summary>
/// Where <see cref="SceneSingleton{T}"/> looks for its placed instances: the world of the running game,
/// set by the root object when it wakes up (tests set their own). Lookups happen only on the thread
/// that set the world, the main thread; other threads only see instances already found.
/// </summary>
public static class SceneSingletons
{
    private static volatile World? world;
    private static int mainThreadId;

    /// <summary>The world searched by <see cref="SceneSingleton{T}.Instance"/>, or null before start-up.</summary>
    public static World? World => world;

    /// <summary>The host running that world, or null before start-up or in a world without a host.</summary>
    public static EngineHost? Host => world?.Host;

    /// <summary>Searches <paramref name="scene"/> from now on; the calling thread counts as the main thread.</summary>
    public static void Use(World scene)
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        world = scene;
    }

    internal static bool OnMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref mainThreadId);
}
