using Mengbao.Engine.Input;

namespace Mengbao.Engine.UI;

/// <summary>
/// An on/off control. A click flips <see cref="IsOn"/> (an "on" member of a <see cref="ToggleGroup"/>
/// that does not allow switching off stays on); <see cref="OnValueChanged"/> runs on every change made
/// through <see cref="IsOn"/>, never through <see cref="SetIsOnWithoutNotify"/>. Turning on a group
/// member turns the others off first (their listeners run before this one's). <see cref="Graphic"/>
/// (a check mark) is drawn only while on. Main thread only.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The graphic shown while on.</summary>
    public Graphic? Graphic
    {
        get;
        set
        {
            field = value;
            ShowGraphic();
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The exclusive group this toggle belongs to; setting it joins (an "on" toggle turns the others off).</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            if (value == null) return;
            value.Register(this);
            if (isOn) value.NotifyToggleOn(this, notify: true);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public bool OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return true;
        if (isOn && group is { AllowSwitchOff: false }) return true;
        IsOn = !isOn;
        return true;
    }

    protected internal override void OnDestroy() => group?.Unregister(this);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        if (value) group?.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (Graphic != null) Graphic.Enabled = isOn;
    }
}
