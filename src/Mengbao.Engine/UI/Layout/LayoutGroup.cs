using System.Numerics;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;

namespace Mengbao.Engine.UI;

/// <summary>
/// Places the object's active children (those without <see cref="LayoutElement.IgnoreLayout"/>) in
/// the layout pass, before they are visited. A placed child is anchored to the group's top-left corner
/// and gets its size and anchored position from the group; its pivot is kept. Main thread only.
/// </summary>
public abstract class LayoutGroup : Component
{
    private protected readonly List<RectTransform> Items = [];

    public Padding Padding { get; set; }

    /// <summary>Where the children sit when they take less room than the group has.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    internal abstract void Arrange(ITextMeasurer measurer, Rect rect);

    /// <summary>The size the group's content wants, padding included.</summary>
    public abstract Vector2 GetPreferredSize(ITextMeasurer measurer);

    private protected void CollectItems()
    {
        Items.Clear();
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy) continue;
            var element = child.GetComponent<LayoutElement>();
            if (element is { Enabled: true, IgnoreLayout: true }) continue;
            Items.Add(child.Transform);
        }
    }

    /// <summary>Horizontal alignment as a fraction (left 0, centre 0.5, right 1).</summary>
    private protected float AlignX => ((int)ChildAlignment % 3) * 0.5f;

    /// <summary>Vertical alignment as a fraction measured from the top (upper 0, middle 0.5, lower 1).</summary>
    private protected float AlignY => ((int)ChildAlignment / 3) * 0.5f;

    /// <summary>The child's preferred size on one axis (0: width, 1: height at <paramref name="width"/>).</summary>
    private protected static float Preferred(RectTransform child, int axis, ITextMeasurer measurer, float width)
    {
        var o = child.GameObject;
        var element = o.GetComponent<LayoutElement>();
        if (element is { Enabled: true })
        {
            var set = axis == 0 ? element.PreferredWidth : element.PreferredHeight;
            if (set >= 0) return set;
        }
        var cs = o.Components;
        for (var i = 0; i < cs.Count; i++)
            if (cs[i] is LayoutGroup { Enabled: true } group) return Axis(group.GetPreferredSize(measurer), axis);
        for (var i = 0; i < cs.Count; i++)
            if (cs[i] is ILayoutElement e && cs[i].Enabled) return Axis(e.GetPreferredSize(measurer, width), axis);
        return Axis(child.Size, axis);
    }

    private protected static float Flexible(RectTransform child, int axis)
    {
        var element = child.GameObject.GetComponent<LayoutElement>();
        if (element is not { Enabled: true }) return 0;
        return Math.Max(0, axis == 0 ? element.FlexibleWidth : element.FlexibleHeight);
    }

    private protected static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>Places a child by its top-left corner, measured from the group's top-left corner (y down).</summary>
    private protected static void Place(RectTransform child, float x, float y, float width, float height)
    {
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = new Vector2(width, height);
        var pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(x + pivot.X * width, -(y + (1 - pivot.Y) * height));
    }
}
