using System.Numerics;
using Mengbao.Client.Resources;
using Mengbao.Engine.Input;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Client.UI.Widgets;

/// <summary>
/// A tappable scroll arrow: a tap glides <see cref="Scroll"/> by <see cref="Step"/> canvas units, towards
/// the end of the area (<see cref="Forward"/>) or back to its start, so a child who does not think of
/// dragging still reaches every item. The glide is the area's own inertia, so it stops softly at the edge.
/// Plays the tap sound of the arrow's tag. Main thread only.
/// </summary>
public class ScrollArrow : Component, IPointerClickHandler
{
    public ScrollRect? Scroll;

    /// <summary>How far one tap moves the content, in canvas units (about one item).</summary>
    public float Step = 200f;

    /// <summary>True: towards the end (down or right); false: back towards the start.</summary>
    public bool Forward = true;

    public bool OnPointerClick(PointerEventData e)
    {
        if (Scroll == null) return true;
        // Inertia decays as rate^t, so a start speed of Step * ln(1/rate) covers Step in all.
        var rate = Math.Clamp(Scroll.DecelerationRate, 0.01f, 0.99f);
        var speed = Step * MathF.Log(1f / rate);
        // Content moves against the way the view looks: up (positive y) to see below, left to see the right.
        var direction = Scroll.Vertical ? new Vector2(0, 1) : new Vector2(-1, 0);
        Scroll.Velocity = direction * speed * (Forward ? 1 : -1);
        SoundManager.Instance?.PlayFxSound(GameObject.Tag);
        return true;
    }
}
