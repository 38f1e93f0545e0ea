namespace Mengbao.Engine.Input;

/// <summary>Receives every pointer movement of a drag this object (or a component beside it) began. Main thread only, during <see cref="EventSystem.Process"/>.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}
