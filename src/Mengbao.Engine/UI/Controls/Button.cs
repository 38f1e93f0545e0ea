using Mengbao.Engine.Input;

namespace Mengbao.Engine.UI;

/// <summary>
/// A pressable control: <see cref="OnClick"/> runs when a press and release land on it without a drag,
/// while it is interactable. A click on a non-interactable button is swallowed. Main thread only.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public bool OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) OnClick.Invoke();
        return true;
    }
}
