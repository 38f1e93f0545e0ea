namespace Mengbao.Engine.Input;

/// <summary>
/// A component that can be "the currently selected object" (<see cref="EventSystem.CurrentSelected"/>).
/// A press selects the nearest selectable at or above the pressed object when it
/// <see cref="CanSelect"/>, and clears the selection otherwise. Main thread only.
/// </summary>
public interface ISelectHandler
{
    /// <summary>False while the control is not interactable.</summary>
    bool CanSelect { get; }

    void OnSelect();

    void OnDeselect();
}
