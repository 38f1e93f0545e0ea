using System.Numerics;
using Mengbao.Engine.Input;
using Mengbao.Engine.Runtime;

namespace Mengbao.Engine.UI;

/// <summary>
/// Base of the controls the player presses. It keeps four flags (interactable, pointer inside,
/// pointer down, selected), derives its <see cref="CurrentState"/> from them (disabled, pressed,
/// selected, highlighted, normal, in that order of precedence) and shows a state through one function,
/// <see cref="ApplyState"/>: a tint of <see cref="TargetGraphic"/> or a scale of the control. A press
/// is taken (it does not bubble past a selectable), also while not interactable. Main thread only.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler, ISelectHandler
{
    private bool interactable = true;
    private bool pointerInside;
    private bool pointerDown;
    private bool selected;
    private Vector2 restingScale = Vector2.One;
    private float appliedScale = 1f;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) pointerDown = false;
            ApplyState(CurrentState);
        }
    }

    public Transition Transition { get; set; } = Transition.ColorTint;

    /// <summary>The graphic a colour tint applies to; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public ScaleBlock Scales { get; set; } = ScaleBlock.Default;

    /// <summary>Interactable, and the control is active and enabled.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled;

    public bool IsPointerInside => pointerInside;

    public bool IsPointerDown => pointerDown;

    public bool IsSelected => selected;

    public SelectionState CurrentState =>
        !IsInteractable ? SelectionState.Disabled
        : pointerDown && pointerInside ? SelectionState.Pressed
        : selected ? SelectionState.Selected
        : pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    bool ISelectHandler.CanSelect => IsInteractable;

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable() => ApplyState(CurrentState);

    protected internal override void OnDisable()
    {
        pointerInside = false;
        pointerDown = false;
        ApplyState(SelectionState.Normal);
    }

    /// <summary>Shows <paramref name="state"/>; the only place a control's look is changed.</summary>
    protected virtual void ApplyState(SelectionState state)
    {
        switch (Transition)
        {
            case Transition.ColorTint:
                if (TargetGraphic != null) TargetGraphic.Tint = Colors.For(state);
                break;
            case Transition.Scale:
                var factor = Scales.For(state);
                if (factor == appliedScale) break;
                // Remember the scale the control rests at (animations may have changed it meanwhile).
                if (appliedScale == 1f) restingScale = RectTransform.LocalScale;
                RectTransform.LocalScale = restingScale * factor;
                appliedScale = factor;
                break;
        }
    }

    public virtual bool OnPointerDown(PointerEventData e)
    {
        if (IsInteractable)
        {
            pointerDown = true;
            ApplyState(CurrentState);
        }
        return true;
    }

    public virtual bool OnPointerUp(PointerEventData e)
    {
        pointerDown = false;
        ApplyState(CurrentState);
        return true;
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        pointerInside = true;
        ApplyState(CurrentState);
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        pointerInside = false;
        ApplyState(CurrentState);
    }

    public virtual void OnSelect()
    {
        selected = true;
        ApplyState(CurrentState);
    }

    public virtual void OnDeselect()
    {
        selected = false;
        ApplyState(CurrentState);
    }
}
