namespace Mengbao.Engine.Input;

/// <summary>Receives the end of a drag this object began (release, or the object went inactive). Main thread only, during <see cref="EventSystem.Process"/>.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}
