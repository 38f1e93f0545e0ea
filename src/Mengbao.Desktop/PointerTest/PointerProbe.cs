using System.Globalization;
using Mengbao.Engine.Input;
using Mengbao.Engine.Runtime;

namespace Mengbao.Desktop.PointerTest;

/// <summary>
/// Records every pointer event that reaches its object, directly or bubbling up from a child. It takes the
/// press, the click, the drag and the wheel, so the up, drag and end-drag that follow come back to it;
/// other components of the same object (a button) are still called, since events go to every component of
/// the object that takes them.
/// </summary>
public sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public InputEventLog? Log { get; set; }

    public bool OnPointerDown(PointerEventData e) => Record("down", e.Hovered, e);

    public bool OnPointerUp(PointerEventData e) => Record("up", e.Hovered, e, "held " + Seconds(e.PressDuration));

    public bool OnPointerClick(PointerEventData e) => Record("click", e.PressedObject, e);

    public void OnPointerEnter(PointerEventData e) => Record("enter", GameObject, e);

    public void OnPointerExit(PointerEventData e) => Record("exit", GameObject, e);

    public bool OnBeginDrag(PointerEventData e) => Record("drag start", e.PressedObject, e, "from " + Point(e.PressPosition));

    public void OnDrag(PointerEventData e) => Record("drag", e.PressedObject, e, "by " + Point(e.Delta));

    public void OnEndDrag(PointerEventData e) => Record("drag end", e.PressedObject, e, "moved " + Point(e.Position - e.PressPosition));

    public bool OnScroll(PointerEventData e) => Record("wheel", e.Hovered, e, e.ScrollDelta.ToString("+0.##;-0.##", CultureInfo.InvariantCulture) + " notches");

    private bool Record(string kind, GameObject? target, PointerEventData e, string detail = "")
    {
        Log?.Add(kind, target, e.Position, detail);
        return true;
    }

    private static string Point(System.Numerics.Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F0}, {v.Y:F0})");

    private static string Seconds(float s) => s.ToString("F2", CultureInfo.InvariantCulture) + " s";
}
