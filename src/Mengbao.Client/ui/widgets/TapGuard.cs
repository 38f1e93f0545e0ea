using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Client.UI.Widgets;

/// <summary>
/// Makes a pressed button ignore further taps for a moment, so that a child's double tap starts an action
/// once. The button shows its disabled look meanwhile. Main thread only.
/// </summary>
public sealed class TapGuard
{
    /// <summary>Seconds a pressed button stays unresponsive.</summary>
    public const float HoldSeconds = 0.6f;

    private readonly Component owner;
    private readonly HashSet<GameObject> held = [];

    public TapGuard(Component owner) => this.owner = owner;

    /// <summary>
    /// False when <paramref name="target"/> was pressed less than <see cref="HoldSeconds"/> ago; otherwise
    /// holds it (when it is a button) and returns true.
    /// </summary>
    public bool TryPress(GameObject target)
    {
        if (held.Contains(target)) return false;
        var button = target.GetComponent<Button>();
        var world = owner.World;
        if (button == null || world == null) return true;
        held.Add(target);
        var wasInteractable = button.Interactable;
        button.Interactable = false;
        world.Timers.Schedule(owner, "TapGuard:" + target.Name, HoldSeconds, () =>
        {
            held.Remove(target);
            if (!target.IsDestroyed) button.Interactable = wasInteractable;
        });
        return true;
    }
}
