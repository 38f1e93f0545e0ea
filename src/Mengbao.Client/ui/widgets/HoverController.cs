/*
 * Lets a picture be dragged only after a long press, using named timers for the waits and tween
 * completions for the state changes. A press held in Idle leads through the shake to OnEdit, which
 * opens the drag handlers; letting go runs OnFallBack, whose finished move leads to OnEdit again.
 * Each drag movement restarts the timer that ends in OnIdle. State is set before OnStateChanged is
 * called, so listeners read the new one.
 */
using System.Numerics;
using Mengbao.Client.Core;
using Mengbao.Engine.Input;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Tween;
using Mengbao.Engine.UI;

namespace Mengbao.Client.UI.Widgets;

/// <summary>
/// An avatar that must be long-pressed before it can be dragged, and snaps back to its side when let
/// go: <see cref="State.Idle"/> → (long press, shake) <see cref="State.Editable"/> → (drag end)
/// <see cref="State.Fallback"/> → (snap done) <see cref="State.Editable"/> → (<see cref="EditableDuration"/>
/// after the last drag movement) <see cref="State.Idle"/>. Main thread only.
/// </summary>
public class HoverController : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum State
    {
        Idle = 0,
        Editable = 1,
        Fallback = 2,
    }

    private const string LongPressTimer = "LongPress";
    private const string IdleTimer = "BackToIdle";

    public float LongPressDuration = 0.5f;

    public float FallbackDuration = 0.3f;

    public float EditableDuration = 3f;

    /// <summary>Canvas units per window pixel, measured when the object starts.</summary>
    public float factor = 1f;

    /// <summary>
    /// Offset from the object's position to the pointer at the grab, in the parent's space;
    /// subtracting it while dragging keeps the object from jumping to the pointer.
    /// </summary>
    public Vector2 delta;

    public float borderLeft;

    public float borderRight;

    public State CurrentState;

    public Action<HoverController>? OnStateChanged;

    private readonly string logHead = LogHeader.Yellow.Format("HoverController");

    public bool dragable => CurrentState == State.Editable;

    protected override void Start()
    {
        if (Host is { } host)
        {
            var canvas = host.Ui.Canvas;
            factor = canvas.WindowWidth > 0 ? Engine.UI.Canvas.DesignWidth / canvas.WindowWidth : 1f;
        }
        var x = RectTransform.AnchoredPosition.X;
        Log.Info("{0} anchoredPosition {1}", logHead, RectTransform.AnchoredPosition);
        // The resting x gives both sides, mirrored about 0: starting at -300 or 300, the borders
        // are -300 and 300.
        borderLeft = -MathF.Abs(x);
        borderRight = MathF.Abs(x);
        OnIdle();
    }

    public void OnIdle()
    {
        CurrentState = State.Idle;
        World?.Tweens.Kill(RectTransform);
        World?.Tweens.Kill(this);
        OnStateChanged?.Invoke(this);
    }

    public void OnEdit()
    {
        CurrentState = State.Editable;
        OnStateChanged?.Invoke(this);
    }

    public void OnLongPressed()
    {
        // The state stays Idle during the shake, so dragging is refused until it completes.
        RectTransform.ShakeScale(1f, 0.2f, 10, 90f, fadeOut: true).SetId(this).OnComplete(OnEdit);
    }

    public void OnFallBack()
    {
        CurrentState = State.Fallback;
        // The sign of x picks the side, not the distance travelled: let go at -20 it returns to
        // the left border, at exactly 0 to the right.
        var target = RectTransform.AnchoredPosition.X < 0 ? borderLeft : borderRight;
        RectTransform.MoveXTo(target, FallbackDuration).SetId(this).OnComplete(OnEdit);
        OnStateChanged?.Invoke(this);
    }

    public bool OnPointerDown(PointerEventData e)
    {
        if (CurrentState != State.Idle) return true;
        Log.Info("{0} OnPointerDown {1}", logHead, e.Position);
        World?.Timers.Schedule(this, LongPressTimer, LongPressDuration, OnLongPressed);
        return true;
    }

    public bool OnPointerUp(PointerEventData e)
    {
        if (CurrentState != State.Idle) return true;
        Log.Info("{0} OnPointerUp {1}", logHead, e.Position);
        // Letting go before LongPressDuration has passed drops the pending long press, so a short
        // tap changes nothing.
        World?.Timers.Cancel(this, LongPressTimer);
        return true;
    }

    public bool OnBeginDrag(PointerEventData e)
    {
        if (!dragable) return false;
        Log.Info("{0} OnBeginDrag {1} ", logHead, e.Position);
        delta = PointerInParent(e.Position) - RectTransform.LocalPosition;
        return true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragable) return;
        Log.Info("{0} OnDrag  {1}", logHead, e.Position);
        RectTransform.LocalPosition = PointerInParent(e.Position) - delta;
        var timers = World?.Timers;
        if (timers == null) return;
        // Cancelling first restarts the countdown. It keeps running through the snap: released
        // right after the last movement, 0.3 s of the 3 s pass in Fallback.
        timers.Cancel(this, IdleTimer);
        timers.Schedule(this, IdleTimer, EditableDuration, OnIdle);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!dragable) return;
        Log.Info("{0} OnEndDrag {1}", logHead, e.Position);
        RectTransform.LocalPosition = PointerInParent(e.Position) - delta;
        OnFallBack();
    }

    // The pointer (canvas units) in the parent's space, where the local position lives.
    private Vector2 PointerInParent(Vector2 canvasPoint) =>
        RectTransform.Parent is { } parent && parent.CanvasToLocal(canvasPoint, out var local) ? local : canvasPoint;
}
