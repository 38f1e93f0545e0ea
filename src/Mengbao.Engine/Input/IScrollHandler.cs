namespace Mengbao.Engine.Input;

/// <summary>Receives wheel movement over this object or a descendant; bubbles up until a handler returns true. Main thread only, during <see cref="EventSystem.Process"/>.</summary>
public interface IScrollHandler
{
    bool OnScroll(PointerEventData e);
}
