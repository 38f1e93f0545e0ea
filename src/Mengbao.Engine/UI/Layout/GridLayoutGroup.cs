/*
 * Places children in equal cells by turning each child's index into a column and row. Arrange and
 * GetPreferredSize both refill the inherited Items through CollectItems, then ask Shape for the
 * grid's dimensions, so measuring and placing share one counting rule. Arrange then aligns the
 * whole block within the padding and hands each cell to Place.
 */
using System.Numerics;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;

namespace Mengbao.Engine.UI;

/// <summary>
/// Lays children out in a grid of <see cref="CellSize"/> cells with <see cref="Spacing"/>, from
/// <see cref="StartCorner"/>, filling rows or columns first; the block of cells is aligned by
/// <see cref="LayoutGroup.ChildAlignment"/>. Every child gets the cell size. Main thread only.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public GridCorner StartCorner { get; set; }

    public GridAxis StartAxis { get; set; }

    public GridConstraint Constraint { get; set; }

    /// <summary>Columns (fixed column count) or rows (fixed row count); at least 1.</summary>
    public int ConstraintCount { get; set; } = 2;

    internal override void Arrange(ITextMeasurer measurer, Rect rect)
    {
        CollectItems();
        var n = Items.Count;
        if (n == 0) return;
        var (columns, rows) = Shape(n, rect.Size);
        var block = new Vector2(columns * CellSize.X + (columns - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        // The block counts empty cells too: two children with three fixed columns are aligned as
        // three columns wide. If the block exceeds the padded rectangle, the spare space is
        // negative.
        var left = Padding.Left + (rect.Width - Padding.Horizontal - block.X) * AlignX;
        var top = Padding.Top + (rect.Height - Padding.Vertical - block.Y) * AlignY;
        var fromRight = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        var fromBottom = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (var i = 0; i < n; i++)
        {
            int col, row;
            if (StartAxis == GridAxis.Horizontal) { col = i % columns; row = i / columns; }
            else { row = i % rows; col = i / rows; }
            // Mirroring after the index split keeps the fill order; with 3 columns, column 0
            // becomes 2, so a short last row gathers at the right.
            if (fromRight) col = columns - 1 - col;
            if (fromBottom) row = rows - 1 - row;
            Place(Items[i], left + col * (CellSize.X + Spacing.X), top + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }

    public override Vector2 GetPreferredSize(ITextMeasurer measurer)
    {
        CollectItems();
        var n = Items.Count;
        if (n == 0) return new Vector2(Padding.Horizontal, Padding.Vertical);
        // A flexible grid is shaped by the current rectangle, so its preferred size depends on the
        // size it already has.
        var (columns, rows) = Shape(n, RectTransform.Size);
        return new Vector2(
            Padding.Horizontal + columns * CellSize.X + (columns - 1) * Spacing.X,
            Padding.Vertical + rows * CellSize.Y + (rows - 1) * Spacing.Y);
    }

    private (int Columns, int Rows) Shape(int n, Vector2 size)
    {
        var count = Math.Max(1, ConstraintCount);
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                // Rounds up so leftovers get a row: 7 children in 3 columns give (7 + 2) / 3 = 3
                // rows.
                return (count, (n + count - 1) / count);
            case GridConstraint.FixedRowCount:
                return ((n + count - 1) / count, count);
        }
        if (StartAxis == GridAxis.Horizontal)
        {
            // N columns need only N - 1 gaps, hence the added spacing: 320 inner width, cells 100
            // and spacing 10 give 330 / 110 = 3. The 0.001 keeps rounding from losing an exact
            // fit.
            var fit = (int)MathF.Floor((size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X));
            var columns = Math.Clamp(fit, 1, n);
            return (columns, (n + columns - 1) / columns);
        }
        var fitRows = (int)MathF.Floor((size.Y - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y));
        var rows = Math.Clamp(fitRows, 1, n);
        return ((n + rows - 1) / rows, rows);
    }
}
