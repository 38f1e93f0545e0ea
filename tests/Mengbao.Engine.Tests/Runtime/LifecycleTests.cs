/*
 * Pins down the order in which a `World` calls the hooks of components. `Make` builds objects
 * whose `HookRecorder` writes entries such as "Root.Awake" to the shared `log`, and tests clear it
 * between phases so that each check covers one step. There is no host here, so a test calls
 * `Update` itself and must also call `FlushDestroyed`, which ends the frame for destroyed objects.
 * Objects without a place in the world stay silent until `AddRoot`.
 */
using Mengbao.Engine.Runtime;

namespace Mengbao.Engine.Tests.Runtime;

public class LifecycleTests
{
    private readonly World world = new();
    private readonly List<string> log = [];

    /// <summary>
    /// With a parent that is already active in the world, the new object is awake and enabled
    /// before this returns; otherwise its hooks wait.
    /// </summary>
    private GameObject Make(string name, GameObject? parent = null)
    {
        var o = new GameObject(name, parent);
        o.AddComponent(new HookRecorder { Log = log });
        return o;
    }

    [Fact]
    public void Placing_a_tree_wakes_parents_first_and_starts_before_the_first_update()
    {
        var root = Make("Root");
        Make("Child", root);
        world.AddRoot(root);
        // Awake and OnEnable run as a pair for each object, so Root is already enabled when Child
        // wakes.
        Assert.Equal(["Root.Awake", "Root.OnEnable", "Child.Awake", "Child.OnEnable"], log);

        log.Clear();
        world.Update();
        world.Update();
        // Start comes directly before the component's own first Update, not in a separate pass:
        // Root has already updated when Child starts.
        Assert.Equal(["Root.Start", "Root.Update", "Child.Start", "Child.Update", "Root.Update", "Child.Update"], log);
    }

    [Fact]
    public void An_inactive_object_is_not_woken_until_it_becomes_active()
    {
        var root = Make("Root");
        var child = Make("Child", root);
        child.SetActive(false);
        world.AddRoot(root);
        world.Update();
        Assert.DoesNotContain(log, e => e.StartsWith("Child.", StringComparison.Ordinal));

        log.Clear();
        child.SetActive(true);
        // Waking happens inside `SetActive`, without waiting for a frame; Start still waits for
        // the next Update.
        Assert.Equal(["Child.Awake", "Child.OnEnable"], log);
        log.Clear();
        world.Update();
        Assert.Equal(["Root.Update", "Child.Start", "Child.Update"], log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_reactivating_enables_it_without_a_second_awake()
    {
        var root = Make("Root");
        Make("Child", root);
        world.AddRoot(root);
        log.Clear();

        root.SetActive(false);
        // Disabling goes from the children up, the reverse of enabling, so a child's OnDisable
        // runs before its parent's.
        Assert.Equal(["Child.OnDisable", "Root.OnDisable"], log);
        world.Update();
        // The two entries are those from disabling; the inactive tree adds none during the update.
        Assert.Equal(2, log.Count);

        log.Clear();
        root.SetActive(true);
        Assert.Equal(["Root.OnEnable", "Child.OnEnable"], log);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_disables_before_destroying()
    {
        var root = Make("Root");
        var child = Make("Child", root);
        world.AddRoot(root);
        world.Update();
        log.Clear();

        // Only marks the object. It stays attached to its parent, with no hooks called, until
        // `FlushDestroyed` disables it, destroys it and removes it from the tree.
        child.Destroy();
        Assert.True(child.IsDestroyed);
        Assert.Same(root, child.Parent);
        world.FlushDestroyed();
        Assert.Equal(["Child.OnDisable", "Child.OnDestroy"], log);
        Assert.Empty(root.Children);

        log.Clear();
        world.Update();
        Assert.Equal(["Root.Update"], log);
    }

    [Fact]
    public void A_component_added_during_the_update_pass_starts_in_the_next_frame()
    {
        var root = Make("Root");
        world.AddRoot(root);
        world.Update();
        // The spawner runs after Root's recorder in the same pass. The new object wakes at once,
        // but the running pass does not pick it up, so its Start comes one frame later.
        root.AddComponent(new Spawner(() => Make("Spawned", root)));
        log.Clear();

        world.Update();
        Assert.Equal(["Root.Update", "Spawned.Awake", "Spawned.OnEnable"], log);
        log.Clear();
        world.Update();
        Assert.Contains("Spawned.Start", log);
    }

    [Fact]
    public void Reparenting_follows_the_activity_of_the_new_parent()
    {
        var active = Make("Active");
        var inactive = Make("Inactive");
        inactive.SetActive(false);
        world.AddRoot(active);
        world.AddRoot(inactive);
        var moving = Make("Moving", active);
        log.Clear();

        moving.SetParent(inactive);
        // Only the effective activity changed. Awake does not run again and OnDestroy does not
        // run, because the object is moved and not replaced.
        Assert.Equal(["Moving.OnDisable"], log);
        Assert.False(moving.ActiveInHierarchy);

        log.Clear();
        // The index is the place among the new siblings; 0 puts it first.
        moving.SetParent(active, 0);
        Assert.Equal(["Moving.OnEnable"], log);
        Assert.Same(moving, active.Children[0]);

        log.Clear();
        // Without a parent the object leaves the world altogether, so it is disabled although its
        // own active flag was not touched.
        moving.SetParent(null);
        Assert.Equal(["Moving.OnDisable"], log);
        Assert.Null(moving.World);

        // The grandchild sits below Active, so this parent would close a loop in the tree.
        var grandChild = new GameObject("GrandChild", new GameObject("Child", active));
        Assert.Throws<InvalidOperationException>(() => active.SetParent(grandChild));
    }

    [Fact]
    public void Scene_roots_are_destroyed_unless_kept_across_scenes()
    {
        var kept = Make("Kept");
        var scene = Make("Scene");
        world.AddRoot(kept);
        world.AddRoot(scene);
        // Called with a child on purpose: the whole root above it is kept, since a child cannot
        // outlive its root.
        world.KeepAcrossScenes(new GameObject("Inner", kept));
        log.Clear();

        // Marks the roots as `Destroy` does, so the flush is needed before the hooks run and
        // `Roots` shrinks. Kept gets no hook at all.
        world.DestroySceneRoots();
        world.FlushDestroyed();
        Assert.Equal(["Scene.OnDisable", "Scene.OnDestroy"], log);
        Assert.Equal([kept], world.Roots);
    }

    [Fact]
    public void Find_by_type_and_tag_skips_inactive_objects()
    {
        var a = world.CreateRoot("A");
        var hidden = new GameObject("Hidden", a) { Tag = "GameLoop" };
        hidden.AddComponent(new HookRecorder());
        hidden.SetActive(false);
        var shown = new GameObject("Shown", a) { Tag = "GameLoop" };
        var recorder = shown.AddComponent(new HookRecorder());

        // Hidden has the same tag and comes first among the children, so a search that ignored
        // activity would return it.
        Assert.Same(shown, world.FindWithTag("GameLoop"));
        Assert.Same(recorder, world.FindObjectOfType<HookRecorder>());
        Assert.Equal(2, world.FindObjectsOfType<HookRecorder>(includeInactive: true).Count);
    }

    private sealed class Spawner(Action spawn) : Component
    {
        private bool done;

        protected internal override void Update()
        {
            // Update runs every frame, so the flag limits the spawning to one object.
            if (done) return;
            done = true;
            spawn();
        }
    }
}
