/*
 * Checks how a scene singleton finds its instance: the lookup searches the world handed to
 * SceneSingletons.Use, logs an error on a miss, and gives other threads only what has already been
 * found. Both tests install a fresh World before the first lookup, because the world in use is
 * shared static state.
 */
using Mengbao.Client.Core;
using Mengbao.Engine.Runtime;

namespace Mengbao.Client.Tests.Core;

public class SceneSingletonTests
{
    private sealed class PlacedService : SceneSingleton<PlacedService>;

    [Fact]
    public void Instance_is_found_in_the_scene_and_looked_up_again_after_it_is_gone()
    {
        using var log = new LogCapture();
        var world = new World();
        SceneSingletons.Use(world);

        Assert.Null(PlacedService.Instance);
        Assert.Null(PlacedService.Instance);
        const string missing = "ERROR An instance of PlacedServiceneed in scene, but get null";
        // One line per read: a miss is not remembered, so the second read searched and logged
        // again.
        Assert.Equal([missing, missing], log.Lines);

        var holder = world.CreateRoot("Services");
        var placed = holder.AddComponent<PlacedService>();
        Assert.Same(placed, PlacedService.Instance);

        holder.Destroy();
        world.FlushDestroyed();
        Assert.Null(PlacedService.Instance);
    }

    [Fact]
    public void Other_threads_see_the_found_instance_but_never_search()
    {
        using var log = new LogCapture();
        var world = new World();
        SceneSingletons.Use(world);
        var placed = world.CreateRoot("Services").AddComponent<PlacedService>();

        // beforeFound starts as the placed component, so the null asserted below can only come
        // from the thread's own read.
        PlacedService? beforeFound = placed, afterFound = null;
        var t = new Thread(() => beforeFound = PlacedService.Instance);
        t.Start();
        t.Join();
        Assert.Same(placed, PlacedService.Instance);
        t = new Thread(() => afterFound = PlacedService.Instance);
        t.Start();
        t.Join();

        Assert.Null(beforeFound);
        Assert.Same(placed, afterFound);
    }
}
