using System.Numerics;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;

namespace Mengbao.Engine.UI;

/// <summary>
/// Sizes its own rectangle to its content's preferred size: the layout group on the same object
/// (children's sizes, spacing and padding), else a text or image on it. Applied in the layout pass
/// before the object's children are placed. Main thread only.
/// </summary>
public sealed class ContentSizeFitter : Runtime.Component
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    internal void Fit(ITextMeasurer measurer, Rect parentRect)
    {
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained) return;
        var t = RectTransform;
        var size = (t.AnchorMax - t.AnchorMin) * parentRect.Size + t.SizeDelta;
        var width = HorizontalFit == FitMode.PreferredSize ? float.PositiveInfinity : size.X;
        if (!TryPreferred(measurer, width, out var preferred)) return;
        if (HorizontalFit == FitMode.PreferredSize) size.X = preferred.X;
        if (VerticalFit == FitMode.PreferredSize) size.Y = preferred.Y;
        t.SizeDelta = size - (t.AnchorMax - t.AnchorMin) * parentRect.Size;
    }

    private bool TryPreferred(ITextMeasurer measurer, float width, out Vector2 preferred)
    {
        var cs = GameObject.Components;
        for (var i = 0; i < cs.Count; i++)
        {
            if (cs[i] is LayoutGroup { Enabled: true } group)
            {
                preferred = group.GetPreferredSize(measurer);
                return true;
            }
        }
        for (var i = 0; i < cs.Count; i++)
        {
            if (cs[i] is ILayoutElement element && cs[i].Enabled)
            {
                preferred = element.GetPreferredSize(measurer, width);
                return true;
            }
        }
        preferred = default;
        return false;
    }
}
