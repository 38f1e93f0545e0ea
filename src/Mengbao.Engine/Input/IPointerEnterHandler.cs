namespace Mengbao.Engine.Input;

/// <summary>Told when the pointer comes over this object or one of its descendants (each object of the hovered chain is told, no bubbling). Main thread only, during <see cref="EventSystem.Process"/>.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData e);
}
