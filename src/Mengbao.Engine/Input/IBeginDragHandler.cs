namespace Mengbao.Engine.Input;

/// <summary>Receives the start of a drag (the pointer moved past the drag threshold while held); bubbles up until a handler returns true. That object gets the drag and its end. Main thread only, during <see cref="EventSystem.Process"/>.</summary>
public interface IBeginDragHandler
{
    bool OnBeginDrag(PointerEventData e);
}
