using System.Numerics;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;

namespace Mengbao.Engine.UI;

/// <summary>
/// Lays children out in one row (horizontal) or one column (vertical, top to bottom) with
/// <see cref="Spacing"/> between them. With "control child size" on an axis the group sets the
/// children's sizes there (preferred size, plus the spare space when force-expanding, or shares of it
/// by flexible size); without it the children keep their sizes and force-expand spreads their slots.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private readonly int mainAxis;

    private protected HorizontalOrVerticalLayoutGroup(int mainAxis) => this.mainAxis = mainAxis;

    public float Spacing { get; set; }

    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }

    private bool Control(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expand(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    internal override void Arrange(ITextMeasurer measurer, Rect rect)
    {
        CollectItems();
        var n = Items.Count;
        if (n == 0) return;
        var main = mainAxis;
        var cross = 1 - main;
        var inner = new Vector2(rect.Width - Padding.Horizontal, rect.Height - Padding.Vertical);
        var innerMain = Axis(inner, main);
        var innerCross = Axis(inner, cross);

        // Main-axis sizes first (widths of a row; for a column the heights need the widths, so they
        // are found per child below), then the spare space.
        var total = Spacing * (n - 1);
        var flexibleTotal = 0f;
        for (var i = 0; i < n; i++)
        {
            total += MainSize(Items[i], measurer, innerCross);
            flexibleTotal += Flexible(Items[i], main);
        }
        var spare = innerMain - total;
        var perChild = 0f;
        var slotExtra = 0f;
        var start = 0f;
        if (spare > 0 && Expand(main))
        {
            if (Control(main)) perChild = spare / n;
            else slotExtra = spare / n;
        }
        else if (spare > 0 && Control(main) && flexibleTotal > 0)
        {
            perChild = -1; // shares by flexible size
        }
        else
        {
            start = spare * (main == 0 ? AlignX : AlignY);
        }

        var mainAlign = main == 0 ? AlignX : AlignY;
        var crossAlign = cross == 0 ? AlignX : AlignY;
        var pos = (main == 0 ? Padding.Left : Padding.Top) + start;
        for (var i = 0; i < n; i++)
        {
            var child = Items[i];
            var crossSize = CrossSize(child, measurer, innerCross, main == 1 ? 0 : MainSize(child, measurer, innerCross));
            var mainSize = MainSize(child, measurer, main == 1 ? crossSize : innerCross);
            if (perChild > 0) mainSize += perChild;
            else if (perChild < 0) mainSize += spare * Flexible(child, main) / flexibleTotal;
            var mainPos = pos + slotExtra * mainAlign;
            var crossPos = (cross == 0 ? Padding.Left : Padding.Top) + (innerCross - crossSize) * crossAlign;
            if (main == 0) Place(child, mainPos, crossPos, mainSize, crossSize);
            else Place(child, crossPos, mainPos, crossSize, mainSize);
            pos += mainSize + slotExtra + Spacing;
        }
    }

    public override Vector2 GetPreferredSize(ITextMeasurer measurer)
    {
        CollectItems();
        var main = 0f;
        var cross = 0f;
        for (var i = 0; i < Items.Count; i++)
        {
            var child = Items[i];
            var c = Control(1 - mainAxis) ? Preferred(child, 1 - mainAxis, measurer, float.PositiveInfinity) : Axis(child.Size, 1 - mainAxis);
            var width = mainAxis == 1 ? c : float.PositiveInfinity;
            main += Control(mainAxis) ? Preferred(child, mainAxis, measurer, width) : Axis(child.Size, mainAxis);
            cross = MathF.Max(cross, c);
        }
        if (Items.Count > 1) main += Spacing * (Items.Count - 1);
        var padMain = mainAxis == 0 ? Padding.Horizontal : Padding.Vertical;
        var padCross = mainAxis == 0 ? Padding.Vertical : Padding.Horizontal;
        return mainAxis == 0 ? new Vector2(main + padMain, cross + padCross) : new Vector2(cross + padCross, main + padMain);
    }

    /// <summary>Main-axis size before spare space; for a column, <paramref name="width"/> is the child's width.</summary>
    private float MainSize(RectTransform child, ITextMeasurer measurer, float width) =>
        !Control(mainAxis) ? Axis(child.Size, mainAxis)
        : Preferred(child, mainAxis, measurer, mainAxis == 0 ? float.PositiveInfinity : width);

    private float CrossSize(RectTransform child, ITextMeasurer measurer, float innerCross, float rowWidth)
    {
        var cross = 1 - mainAxis;
        if (!Control(cross)) return Axis(child.Size, cross);
        if (Expand(cross)) return innerCross;
        var width = cross == 1 ? rowWidth : float.PositiveInfinity;
        return MathF.Min(Preferred(child, cross, measurer, width), innerCross);
    }
}
