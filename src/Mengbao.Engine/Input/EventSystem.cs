using System.Numerics;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Input;

/// <summary>
/// Turns each frame's input into UI events: pointer enter and exit, down, up, click, begin drag, drag,
/// end drag and wheel, routed to the top-most hit object (last drawn first; only raycast-target
/// graphics of active objects, inside every enclosing mask) and bubbling up the parents until a handler
/// says it handled the event. A press selects the nearest selectable (<see cref="CurrentSelected"/>);
/// the selected input field receives the keyboard and typed text. A release after a drag was taken by a
/// drag handler sends no click. Main thread only; <see cref="Process"/> runs once a frame, inside
/// <see cref="UiSystem.ProcessInput"/>.
/// </summary>
public sealed class EventSystem
{
    public const float DefaultDragThreshold = 10f;

    private readonly UiSystem ui;
    private readonly PointerEventData pointer = new();
    private List<GameObject> hoverChain = [];
    private List<GameObject> nextHoverChain = [];
    private bool wasHeld;
    private bool hasPosition;
    private bool dragChecked;
    private GameObject? pressHandler;
    private GameObject? dragTarget;
    private ITextInputHandler? imeTarget;
    private Rect imeRect;

    internal EventSystem(UiSystem ui) => this.ui = ui;

    /// <summary>How far (canvas units) a held pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>"The currently selected object": set by a press on a selectable, or by <see cref="SetSelected"/>.</summary>
    public GameObject? CurrentSelected
    {
        get => field is { IsDestroyed: false } ? field : null;
        private set;
    }

    /// <summary>The top-most hit object under the pointer as of the last processed frame.</summary>
    public GameObject? Hovered => pointer.Hovered;

    /// <summary>The pointer state of the last processed frame.</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>The backend's OS text input; started and stopped as input fields gain and lose focus.</summary>
    public ITextInputControl? TextInputControl { get; set; }

    /// <summary>Makes <paramref name="obj"/> the selected object, telling the old and new selectables.</summary>
    public void SetSelected(GameObject? obj)
    {
        var old = CurrentSelected;
        if (old == obj) return;
        CurrentSelected = obj;
        if (old != null) Send<ISelectHandler>(old, static h => h.OnDeselect());
        if (obj != null) Send<ISelectHandler>(obj, static h => h.OnSelect());
    }

    /// <summary>
    /// The object a pointer at <paramref name="canvasPoint"/> would hit now (after a fresh layout pass),
    /// or null. The automation driver uses this to check that a control is not covered.
    /// </summary>
    public GameObject? RaycastTopMost(Vector2 canvasPoint)
    {
        ui.UpdateLayout();
        return Raycast(canvasPoint);
    }

    /// <summary>Routes one frame of input; the layout pass has just run.</summary>
    internal void Process(FrameInput input)
    {
        var canvas = ui.Canvas;
        var position = canvas.WindowToCanvas(input.PointerPosition);
        var inside = input.PointerInside && canvas.WindowArea.Contains(input.PointerPosition);
        pointer.Delta = hasPosition ? position - pointer.Position : Vector2.Zero;
        pointer.Position = position;
        hasPosition = true;
        pointer.ScrollDelta = input.WheelDelta;
        pointer.Hovered = inside ? Raycast(position) : null;

        UpdateHover();
        if (input.PointerHeld && !wasHeld) Press();
        else if (input.PointerHeld) Hold();
        else if (wasHeld) Release();
        wasHeld = input.PointerHeld;

        if (input.WheelDelta != 0 && pointer.Hovered != null)
            Bubble<IScrollHandler>(pointer.Hovered, pointer, static (h, e) => h.OnScroll(e));

        ProcessKeyboard(input);
    }

    private void Press()
    {
        var hit = pointer.Hovered;
        pointer.PressPosition = pointer.Position;
        pointer.PressedObject = hit;
        pointer.PressDuration = 0;
        dragChecked = false;
        dragTarget = null;
        pressHandler = hit == null ? null : Bubble<IPointerDownHandler>(hit, pointer, static (h, e) => h.OnPointerDown(e));

        GameObject? selectable = null;
        if (hit != null && FindUp<ISelectHandler>(hit, out var handler) is { } candidate && handler!.CanSelect) selectable = candidate;
        SetSelected(selectable);
    }

    private void Hold()
    {
        pointer.PressDuration += ui.World.Clock.UnscaledDeltaTime;
        if (dragTarget != null && !dragTarget.ActiveInHierarchy) EndDrag();
        if (!dragChecked && pointer.PressedObject != null &&
            Vector2.Distance(pointer.Position, pointer.PressPosition) >= DragThreshold)
        {
            dragChecked = true;
            if (pointer.PressedObject.ActiveInHierarchy)
            {
                pointer.Dragging = true;
                dragTarget = Bubble<IBeginDragHandler>(pointer.PressedObject, pointer, static (h, e) => h.OnBeginDrag(e));
                pointer.Dragging = dragTarget != null;
            }
        }
        if (dragTarget != null && pointer.Delta != Vector2.Zero)
            Send<IDragHandler>(dragTarget, pointer, static (h, e) => h.OnDrag(e));
    }

    private void Release()
    {
        if (pressHandler is { IsDestroyed: false })
            Send<IPointerUpHandler>(pressHandler, pointer, static (h, e) => h.OnPointerUp(e));

        var pressed = pointer.PressedObject;
        if (dragTarget == null && pressed is { ActiveInHierarchy: true } && pointer.Hovered != null)
        {
            var clickTarget = FindUp<IPointerClickHandler>(pressed, out _);
            if (clickTarget != null && clickTarget == FindUp<IPointerClickHandler>(pointer.Hovered, out _))
                Bubble<IPointerClickHandler>(clickTarget, pointer, static (h, e) => h.OnPointerClick(e));
        }
        if (dragTarget != null) EndDrag();
        pressHandler = null;
        pointer.PressedObject = null;
    }

    private void EndDrag()
    {
        var target = dragTarget!;
        dragTarget = null;
        pointer.Dragging = false;
        if (!target.IsDestroyed) Send<IEndDragHandler>(target, pointer, static (h, e) => h.OnEndDrag(e));
    }

    private void UpdateHover()
    {
        nextHoverChain.Clear();
        for (var o = pointer.Hovered; o != null; o = o.Parent) nextHoverChain.Add(o);
        for (var i = 0; i < hoverChain.Count; i++)
        {
            var o = hoverChain[i];
            if (!nextHoverChain.Contains(o) && o.ActiveInHierarchy)
                Send<IPointerExitHandler>(o, pointer, static (h, e) => h.OnPointerExit(e));
        }
        for (var i = 0; i < nextHoverChain.Count; i++)
        {
            var o = nextHoverChain[i];
            if (!hoverChain.Contains(o)) Send<IPointerEnterHandler>(o, pointer, static (h, e) => h.OnPointerEnter(e));
        }
        (hoverChain, nextHoverChain) = (nextHoverChain, hoverChain);
    }

    private void ProcessKeyboard(FrameInput input)
    {
        var focused = FocusedTextHandler();
        focused?.OnTextInput(new TextInputEvent(input, ui.Clipboard));
        focused = FocusedTextHandler();

        if (!ReferenceEquals(focused, imeTarget))
        {
            if (imeTarget != null) TextInputControl?.StopTextInput();
            imeTarget = focused;
            imeRect = default;
            if (focused != null) TextInputControl?.StartTextInput();
        }
        if (focused != null)
        {
            var rect = ui.Canvas.CanvasToWindow(focused.CaretCanvasRect);
            if (rect != imeRect)
            {
                imeRect = rect;
                TextInputControl?.SetTextInputRect(rect);
            }
        }
    }

    private ITextInputHandler? FocusedTextHandler()
    {
        var selected = CurrentSelected;
        if (selected is not { ActiveInHierarchy: true }) return null;
        var cs = selected.Components;
        for (var i = 0; i < cs.Count; i++)
            if (cs[i] is ITextInputHandler h && cs[i].IsActiveAndEnabled && h.WantsTextInput) return h;
        return null;
    }

    private GameObject? Raycast(Vector2 canvasPoint)
    {
        var roots = ui.World.Roots;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var hit = Raycast(roots[i], canvasPoint);
            if (hit != null) return hit;
        }
        return null;
    }

    private static GameObject? Raycast(GameObject o, Vector2 p)
    {
        if (!o.ActiveInHierarchy) return null;
        var cs = o.Components;
        var t = o.Transform;
        var haveLocal = false;
        Vector2 local = default;
        for (var i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not Mask { Enabled: true }) continue;
            if (!ToLocal(t, p, ref haveLocal, ref local) || !t.LayoutRect.Contains(local)) return null;
        }
        var children = o.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = Raycast(children[i], p);
            if (hit != null) return hit;
        }
        for (var i = 0; i < cs.Count; i++)
        {
            if (cs[i] is Graphic { Enabled: true, RaycastTarget: true } g &&
                ToLocal(t, p, ref haveLocal, ref local) && g.HitTest(local, t.LayoutRect))
                return o;
        }
        return null;
    }

    private static bool ToLocal(RectTransform t, Vector2 p, ref bool haveLocal, ref Vector2 local)
    {
        if (haveLocal) return true;
        if (!Matrix3x2.Invert(t.LayoutMatrix, out var inverse)) return false;
        local = Vector2.Transform(p, inverse);
        haveLocal = true;
        return true;
    }

    /// <summary>The first object at or above <paramref name="start"/> with an active component of type T.</summary>
    private static GameObject? FindUp<T>(GameObject start, out T? handler) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            var cs = o.Components;
            for (var i = 0; i < cs.Count; i++)
            {
                if (cs[i] is T h && cs[i].IsActiveAndEnabled)
                {
                    handler = h;
                    return o;
                }
            }
        }
        handler = null;
        return null;
    }

    /// <summary>Offers the event to each object from <paramref name="start"/> up; returns the object whose handler took it.</summary>
    private static GameObject? Bubble<T>(GameObject start, PointerEventData e, Func<T, PointerEventData, bool> call) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            var handled = false;
            var cs = o.Components;
            for (var i = 0; i < cs.Count; i++)
                if (cs[i] is T h && cs[i].IsActiveAndEnabled && call(h, e)) handled = true;
            if (handled) return o;
        }
        return null;
    }

    private static void Send<T>(GameObject o, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        var cs = o.Components;
        for (var i = 0; i < cs.Count; i++)
            if (cs[i] is T h && cs[i].IsActiveAndEnabled) call(h, e);
    }

    private static void Send<T>(GameObject o, Action<T> call) where T : class
    {
        var cs = o.Components;
        for (var i = 0; i < cs.Count; i++)
            if (cs[i] is T h) call(h);
    }
}
