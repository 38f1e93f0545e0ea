using Mengbao.Client.Resources;
using Mengbao.Engine.Input;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Tween;
using Mengbao.Engine.UI;

namespace Mengbao.Client.UI.Widgets;

/// <summary>
/// A tappable scroll arrow: a tap glides <see cref="Scroll"/> by <see cref="Step"/> canvas units, towards
/// the end of the area (<see cref="Forward"/>: down or right) or back towards its start, stopping at the
/// edge, so a child who does not think of dragging still reaches every item. A drag takes over at once.
/// Plays the tap sound of the arrow's tag. Main thread only.
/// </summary>
public class ScrollArrow : Component, IPointerClickHandler
{
    public ScrollRect? Scroll;

    /// <summary>How far one tap moves the content, in canvas units (about one item).</summary>
    public float Step = 200f;

    public bool Forward = true;

    /// <summary>Seconds a glide takes.</summary>
    public float Duration = 0.3f;

    private float from;
    private float to;
    private float elapsed;
    private bool gliding;

    public bool OnPointerClick(PointerEventData e)
    {
        SoundManager.Instance?.PlayFxSound(GameObject.Tag);
        if (Scroll?.Content is not { } content) return true;
        var hidden = ScrollAxis.Hidden(Scroll, content);
        if (hidden <= 1f) return true;
        Scroll.StopMovement();
        from = ScrollAxis.Along(Scroll);
        to = Math.Clamp(from + (Forward ? Step : -Step) / hidden, 0f, 1f);
        elapsed = 0;
        gliding = true;
        return true;
    }

    protected override void Update()
    {
        if (!gliding || Scroll == null || World is not { } world) return;
        if (Scroll.IsDragging)
        {
            gliding = false;
            return;
        }
        elapsed += world.Clock.UnscaledDeltaTime;
        var k = Duration <= 0 ? 1f : MathF.Min(elapsed / Duration, 1f);
        var eased = EaseFunctions.Evaluate(Ease.OutQuad, k);
        ScrollAxis.SetAlong(Scroll, from + (to - from) * eased);
        gliding = k < 1f;
    }
}
