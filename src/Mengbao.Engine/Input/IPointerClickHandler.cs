namespace Mengbao.Engine.Input;

/// <summary>Receives a press and release over the same object without a drag in between; bubbles up until a handler returns true. Main thread only, during <see cref="EventSystem.Process"/>.</summary>
public interface IPointerClickHandler
{
    bool OnPointerClick(PointerEventData e);
}
