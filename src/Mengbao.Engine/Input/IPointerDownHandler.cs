namespace Mengbao.Engine.Input;

/// <summary>Receives the press of the pointer over this object or a descendant; bubbles up until a handler returns true. Main thread only, during <see cref="EventSystem.Process"/>.</summary>
public interface IPointerDownHandler
{
    bool OnPointerDown(PointerEventData e);
}
