/*
 * Checks where the layout groups place their children and what sizes they give them. Each test
 * sets up a parent with a group and child nodes, runs UpdateLayout and compares canvas rectangles
 * worked out by hand. No frame or input is involved. Y grows upwards, so children laid out from
 * the top get falling y values, and a rectangle is named by its lower left corner.
 */
using System.Numerics;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// Names the children by index and adds them in the order given, which is also the order in
    /// which a group places them.
    /// </summary>
    private static GameObject[] Children(UiFixture ui, GameObject parent, params (float W, float H)[] sizes) =>
        sizes.Select((s, i) => ui.Node($"C{i}", parent, 0, 0, s.W, s.H)).ToArray();

    /// <summary>
    /// The layout has to run before the bounds are read, since the children all start at position
    /// zero.
    /// </summary>
    private static Rect[] Bounds(UiFixture ui, GameObject[] children)
    {
        ui.Ui.UpdateLayout();
        return children.Select(c => c.Transform.CanvasBounds).ToArray();
    }

    [Fact]
    public void Horizontal_group_places_children_with_padding_spacing_and_alignment()
    {
        var ui = new UiFixture();
        var row = ui.Node("Row", null, 0, 0, 500, 200); // spans -250..250, -100..100
        var group = row.AddComponent<HorizontalLayoutGroup>();
        // The order is left, right, top, bottom: 500 - 10 - 20 leaves 470, and y runs from -100 +
        // 40 to 100 - 30.
        group.Padding = new Padding(10, 20, 30, 40);
        group.Spacing = 5;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        var c = Children(ui, row, (100, 50), (60, 80));
        var hidden = ui.Node("Hidden", row, 0, 0, 1000, 10);
        hidden.SetActive(false);
        // Both excluded children are 1000 wide, so counting either one would visibly shift the
        // rest. Neither may add spacing.
        var ignored = ui.Node("Ignored", row, 0, 0, 1000, 10);
        ignored.AddComponent<LayoutElement>().IgnoreLayout = true;

        var b = Bounds(ui, c);
        // Content 165 wide in 470: starts at -250 + 10 + 152.5; vertically centred in the padded area (-60..70).
        Assert.Equal(new Rect(-87.5f, -20f, 100, 50), b[0]);
        // The second child starts at -87.5 + 100 + 5 = 17.5. The padded area is centred on y = 5,
        // so the lower edges are 5 - 25 = -20 and 5 - 40 = -35.
        Assert.Equal(new Rect(17.5f, -35f, 60, 80), b[1]);
    }

    [Fact]
    public void Row_controlling_width_sizes_texts_to_their_unwrapped_width()
    {
        var ui = new UiFixture();
        var row = ui.Node("Row", null, 0, 0, 600, 40);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = true;
        group.Spacing = 10;
        var label = ui.Node("Label", row, 0, 0, 10, 40).AddComponent<Text>();
        label.FontSize = 20;
        label.Value = "金币12"; // 2 x 20 + 2 x 11
        var icon = ui.Node("Icon", row, 0, 0, 30, 30);
        UiFixture.AddImage(icon);

        ui.Ui.UpdateLayout();
        // The label started 10 wide, so 62 can only come from measuring its text.
        Assert.Equal(62, label.RectTransform.Size.X, 3);
        Assert.Equal(-300 + 62 + 10, icon.Transform.CanvasBounds.XMin, 3);
    }

    [Fact]
    public void Vertical_group_controlling_size_with_force_expand_shares_the_space()
    {
        var ui = new UiFixture();
        var column = ui.Node("Column", null, 0, 0, 200, 300); // -100..100, -150..150
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = true;
        group.Spacing = 10;
        var c = Children(ui, column, (50, 40), (50, 60));
        // The element's preferred height replaces the node's own 60. The first child has no such
        // element and keeps 40 as its preference.
        c[1].AddComponent<LayoutElement>().PreferredHeight = 100;

        var b = Bounds(ui, c);
        // Preferred 40 + 100 + 10 spacing = 150; the 150 left is shared: 75 each.
        Assert.Equal(new Rect(-100, 35, 200, 115), b[0]);
        // Filling from the top at 150, the first child takes 40 + 75 = 115 and ends at 35. After
        // the gap of 10 the second takes 100 + 75 = 175, which ends exactly at -150.
        Assert.Equal(new Rect(-100, -150, 200, 175), b[1]);
    }

    [Fact]
    public void Size_fitter_grows_a_list_to_its_items_so_the_scroll_area_sees_the_full_content()
    {
        var ui = new UiFixture();
        var content = ui.Node("Content", null, 0, 0, 300, 0);
        // With the pivot on the top edge, the content grows downwards from height 0 and its top
        // stays put.
        content.Transform.Pivot = new Vector2(0.5f, 1);
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.Padding = new Padding(Top: 5, Bottom: 5);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var label = ui.Node("Label", content, 0, 0, 300, 10).AddComponent<Text>();
        label.FontSize = 20;
        label.Value = "一二三四五六七八九十一二三四五六七八九十"; // 400 wide at 20: wraps to two lines in 300
        group.ChildControlHeight = true;
        // These have no preferred size of their own, so a group that controls height uses their
        // current 100.
        Children(ui, content, (300, 100), (300, 100));

        ui.Ui.UpdateLayout();
        // 5 + 50 (text, two lines) + 10 + 100 + 10 + 100 + 5
        Assert.Equal(280, content.Transform.Size.Y, 3);
    }

    /// <summary>
    /// The block itself stays at the top left for both corners, and only the filling order changes.
    /// From the lower right, child 0 takes (-50, 0), child 1 goes left to (-150, 0) and child 2
    /// moves up to (-50, 50).
    /// </summary>
    [Theory]
    // Block of 2 x 2 cells (200 x 100) at the top-left of a 300 x 200 grid; cells are listed by child.
    [InlineData(GridCorner.UpperLeft, new[] { -150f, 50f, -50f, 50f, -150f, 0f })]
    [InlineData(GridCorner.LowerRight, new[] { -50f, 0f, -150f, 0f, -50f, 50f })]
    public void Grid_fills_rows_from_the_start_corner(GridCorner corner, float[] minima)
    {
        var ui = new UiFixture();
        var grid = ui.Node("Grid", null, 0, 0, 300, 200);
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100, 50);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 2;
        layout.StartCorner = corner;
        var c = Children(ui, grid, (1, 1), (1, 1), (1, 1));

        var b = Bounds(ui, c);
        for (var i = 0; i < 3; i++) Assert.Equal(new Rect(minima[2 * i], minima[2 * i + 1], 100, 50), b[i]);
        // Three children in two columns need two rows, and the empty cell still counts: 2 x 100 by
        // 2 x 50.
        Assert.Equal(new Vector2(200, 100), layout.GetPreferredSize(ui.Ui.TextMeasurer));
    }

    [Fact]
    public void Flexible_grid_fits_as_many_columns_as_the_width_allows()
    {
        var ui = new UiFixture();
        var grid = ui.Node("Grid", null, 0, 0, 330, 400);
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100, 100);
        layout.Spacing = new Vector2(10, 10);
        var c = Children(ui, grid, (1, 1), (1, 1), (1, 1), (1, 1));

        var b = Bounds(ui, c);
        Assert.Equal(b[0].Y, b[2].Y);       // three columns fit in 330 (100 + 10 + 100 + 10 + 100)
        Assert.Equal(b[0].X, b[3].X);       // the fourth starts the second row
        // A row step is the cell height plus the spacing, 100 + 10, and later rows lie lower. A
        // fourth column would have needed a width of 430.
        Assert.Equal(b[0].Y - 110, b[3].Y);
    }
}
