using Mengbao.Engine.UI;

namespace Mengbao.Client.UI.Widgets;

/// <summary>
/// A scroll area's position along the axis it scrolls, the same way round for both axes: 0 at the start
/// (top or left), 1 at the end. Vertical positions of the area itself run the other way, 1 at the top.
/// </summary>
internal static class ScrollAxis
{
    /// <summary>How much of the content lies outside the viewport along the axis, in canvas units.</summary>
    public static float Hidden(ScrollRect scroll, RectTransform content)
    {
        var viewport = scroll.Viewport ?? scroll.RectTransform;
        return scroll.Vertical ? content.Size.Y - viewport.Size.Y : content.Size.X - viewport.Size.X;
    }

    public static float Along(ScrollRect scroll) =>
        scroll.Vertical ? 1f - scroll.VerticalNormalizedPosition : scroll.HorizontalNormalizedPosition;

    public static void SetAlong(ScrollRect scroll, float value)
    {
        if (scroll.Vertical) scroll.VerticalNormalizedPosition = 1f - value;
        else scroll.HorizontalNormalizedPosition = value;
    }
}
