namespace Mengbao.Engine.Input;

/// <summary>Receives the release of a press that this object handled (wherever the pointer is by then). Main thread only, during <see cref="EventSystem.Process"/>.</summary>
public interface IPointerUpHandler
{
    bool OnPointerUp(PointerEventData e);
}
