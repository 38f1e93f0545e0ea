namespace Mengbao.Engine.Runtime;

/// <summary>Calls component hooks in their fixed order and runs the per-frame Start/Update pass.</summary>
public sealed class Lifecycle
{
    private readonly World world;
    private readonly List<Component> frameComponents = [];

    internal Lifecycle(World world) => this.world = world;

    internal void Activate(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            c.Awake();
            // Awake may have deactivated or destroyed the object.
            if (!c.GameObject.ActiveInHierarchy || c.Destroyed) return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            c.OnEnable();
        }
    }

    internal static void Deactivate(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        c.OnDisable();
    }

    internal void Destroy(Component c, bool wasActive)
    {
        if (c.Destroyed) return;
        if (wasActive) Deactivate(c);
        c.Destroyed = true;
        if (c.Awoken) c.OnDestroy();
    }

    /// <summary>
    /// Runs Start (once) and Update on every active, enabled component, in tree order. Components
    /// created during the pass get their first Start and Update in the next frame. A component that
    /// throws is reported to the world's error handler and the pass goes on.
    /// </summary>
    internal void UpdateAll()
    {
        frameComponents.Clear();
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i]);
        for (var i = 0; i < frameComponents.Count; i++)
        {
            var c = frameComponents[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (!c.Started)
                {
                    c.Started = true;
                    c.Start();
                    if (!c.IsActiveAndEnabled) continue;
                }
                c.Update();
            }
            catch (Exception ex) when (world.ErrorHandler != null)
            {
                world.ErrorHandler(ex);
            }
        }
        frameComponents.Clear();
    }

    private void Collect(GameObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var cs = o.Components;
        for (var i = 0; i < cs.Count; i++)
            if (cs[i].Enabled) frameComponents.Add(cs[i]);
        var ch = o.Children;
        for (var i = 0; i < ch.Count; i++) Collect(ch[i]);
    }
}
