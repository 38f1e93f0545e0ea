namespace Mengbao.Engine.Input;

/// <summary>Told when the pointer leaves this object and all its descendants. Main thread only, during <see cref="EventSystem.Process"/>.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData e);
}
