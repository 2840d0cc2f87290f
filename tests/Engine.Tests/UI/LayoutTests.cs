using System.Numerics;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.Engine.Tests.UI;

public class LayoutTests
{
    private static GameObject Child(GameObject parent, string name, float minH = -1, float prefH = -1, float flexH = -1, Vector2? size = null)
    {
        var go = new GameObject(name, parent);
        if (size is { } s) go.RectTransform!.SizeDelta = s;
        var le = go.AddComponent<LayoutElement>();
        le.MinHeight = minH;
        le.PreferredHeight = prefH;
        le.FlexibleHeight = flexH;
        return go;
    }

    [Fact]
    public void A_column_with_a_fitter_grows_to_padding_children_and_spacing_and_stacks_them_from_the_top()
    {
        using var ui = new UiScene();
        var col = new GameObject("Column", ui.Canvas);
        var rt = col.RectTransform!;
        rt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
        rt.SizeDelta = new Vector2(500, 0);
        var group = col.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 20, 30);
        group.Spacing = 5;
        group.ChildForceExpandHeight = false;
        col.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var a = Child(col, "A", prefH: 100);
        var b = Child(col, "B", prefH: 50);
        ui.Frames();

        Assert.Equal(20 + 100 + 5 + 50 + 30, rt.Size.Y);
        Assert.Equal(new Vector2(480, 100), a.RectTransform!.Size);
        Assert.Equal(-20 - 50, a.RectTransform.AnchoredPosition.Y, 3);
        Assert.Equal(-125 - 25, b.RectTransform!.AnchoredPosition.Y, 3);
        // The pivot at the top keeps the top edge where it was while the column grows.
        Assert.Equal(ui.Canvas.RectTransform!.ScreenRect.YMax, rt.ScreenRect.YMax, 3);
    }

    [Fact]
    public void Spare_space_is_shared_by_flexible_weight_and_tight_space_lerps_from_min_to_preferred()
    {
        using var ui = new UiScene();
        var col = ui.Box("Column", new Rect(0, 0, 300, 400));
        var group = col.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        var a = Child(col, "A", minH: 50, prefH: 100, flexH: 1);
        var b = Child(col, "B", minH: 50, prefH: 100, flexH: 3);
        ui.Frames();
        Assert.Equal(100 + 50, a.RectTransform!.Size.Y, 3);
        Assert.Equal(100 + 150, b.RectTransform!.Size.Y, 3);

        col.RectTransform!.SizeDelta = new Vector2(300, 150);
        ui.Frames();
        // t = (150 - 100) / (200 - 100) = 0.5, halfway from 50 to 100.
        Assert.Equal(75, a.RectTransform.Size.Y, 3);
        Assert.Equal(75, b.RectTransform.Size.Y, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 100, 150)]
    [InlineData(TextAnchor.LowerRight, 200, 300)]
    public void With_no_flexible_space_the_block_shifts_by_the_child_alignment(TextAnchor alignment, float x, float yFromTop)
    {
        using var ui = new UiScene();
        var col = ui.Box("Column", new Rect(0, 0, 300, 400));
        var group = col.AddComponent<VerticalLayoutGroup>();
        group.ChildAlignment = alignment;
        group.ChildForceExpandHeight = false;
        group.ChildForceExpandWidth = false;
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        var a = new GameObject("A", col);
        a.RectTransform!.SizeDelta = new Vector2(100, 100);
        ui.Frames();
        var r = a.RectTransform.ScreenRect;
        Assert.Equal(x, r.XMin, 3);
        Assert.Equal(400 - yFromTop, r.YMax, 3);
    }

    [Fact]
    public void A_layout_element_with_higher_priority_overrides_a_labels_preferred_size()
    {
        using var ui = new UiScene();
        var row = ui.Box("Row", new Rect(0, 0, 1000, 100));
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.ChildForceExpandWidth = false;
        var text = UiFactory.Text(row, "Label", "Hello");
        var fixedBox = new GameObject("Fixed", row);
        fixedBox.AddComponent<LayoutElement>().PreferredWidth = 250;
        var ignored = new GameObject("Ignored", row);
        ignored.AddComponent<LayoutElement>().IgnoreLayout = true;
        ignored.RectTransform!.SizeDelta = new Vector2(77, 77);
        ui.Frames();
        Assert.Equal(250, fixedBox.RectTransform!.Size.X, 3);
        Assert.Equal(77, ignored.RectTransform.Size.X, 3);
        if (FontLibrary.Default != null)
        {
            Assert.Equal(text.PreferredWidth, text.RectTransform.Size.X, 2);
            Assert.Equal(text.PreferredWidth, fixedBox.RectTransform.ScreenRect.XMin, 2);
        }
    }

    [Fact]
    public void A_grid_with_a_fixed_column_count_fills_rows_from_the_upper_left()
    {
        using var ui = new UiScene();
        var gridObj = ui.Box("Grid", new Rect(0, 0, 400, 400));
        var grid = gridObj.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        var cells = Enumerable.Range(0, 5).Select(i => new GameObject($"C{i}", gridObj)).ToArray();
        ui.Frames();
        var r0 = cells[0].RectTransform!.ScreenRect;
        var r2 = cells[2].RectTransform!.ScreenRect;
        var r3 = cells[3].RectTransform!.ScreenRect;
        Assert.Equal(new Rect(0, 350, 100, 50), r0);
        Assert.Equal(new Rect(220, 350, 100, 50), r2);
        Assert.Equal(new Rect(0, 280, 100, 50), r3);
        Assert.Equal(2 * 50 + 20, LayoutUtility.GetPreferredHeight(gridObj.RectTransform!), 3);
    }

    [Fact]
    public void A_fitter_switched_off_and_on_measures_its_content_anew()
    {
        using var ui = new UiScene();
        var col = new GameObject("Column", ui.Canvas);
        col.RectTransform!.SizeDelta = new Vector2(200, 10);
        var group = col.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        var fitter = col.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var a = Child(col, "A", prefH: 100);
        ui.Frames();
        Assert.Equal(100, col.RectTransform.Size.Y, 3);

        fitter.Enabled = false;
        a.GetComponent<LayoutElement>()!.PreferredHeight = 300;
        ui.Frames();
        Assert.Equal(100, col.RectTransform.Size.Y, 3);
        fitter.Enabled = true;
        ui.Frames();
        Assert.Equal(300, col.RectTransform.Size.Y, 3);
    }

    [Fact]
    public void Adding_a_child_relays_the_group_on_the_next_layout_pass_and_a_forced_pass_does_it_now()
    {
        using var ui = new UiScene();
        var col = ui.Box("Column", new Rect(0, 0, 300, 1000));
        var group = col.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        Child(col, "A", prefH: 100);
        ui.Frames();
        var b = Child(col, "B", prefH: 100);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(1000 - 200, b.RectTransform!.ScreenRect.YMin, 3);
        b.SetActive(false);
        var c = Child(col, "C", prefH: 100);
        ui.Frames();
        Assert.Equal(1000 - 200, c.RectTransform!.ScreenRect.YMin, 3);
    }

    // ---- grids: a 400 x 400 box, cells of 100 x 50, spacing 10 x 20, padding left 5, right 7, top 3, bottom 11 ----

    private static (GameObject Box, GridLayoutGroup Grid, GameObject[] Cells) Grid(
        UiScene ui, int cells, GridConstraint constraint = GridConstraint.Flexible, int count = 2, float width = 400, float height = 400)
    {
        var box = ui.Box("Grid", new Rect(0, 0, width, height));
        var grid = box.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        grid.Padding = new RectOffset(5, 7, 3, 11);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        var children = Enumerable.Range(0, cells).Select(i => new GameObject($"C{i}", box)).ToArray();
        return (box, grid, children);
    }

    /// <summary>The screen rectangle of the cell in a column and row counted from the top-left, block at the top-left.</summary>
    private static Rect CellAt(int column, int row, float startX = 5, float startY = 3) =>
        new(startX + column * 110, 400 - startY - row * 70 - 50, 100, 50);

    private static void AssertCells(GameObject[] cells, string expected, float startX = 5, float startY = 3)
    {
        var want = expected.Split(' ').Select(p => p.Split(',').Select(int.Parse).ToArray()).Select(c => CellAt(c[0], c[1], startX, startY)).ToArray();
        Assert.Equal(want, cells.Select(c => c.RectTransform!.ScreenRect).ToArray());
    }

    private static void AssertNoErrors(UiScene ui) =>
        Assert.DoesNotContain(ui.Host.LogEntries, e => e.Level == Services.LogLevel.Error);

    [Theory]
    // Flexible: at least one column, ideally a square; the rows follow from the width (3 columns fit in 400).
    [InlineData(GridConstraint.Flexible, 2, 5, 112, 332, 134)]
    [InlineData(GridConstraint.Flexible, 2, 10, 112, 442, 274)]
    [InlineData(GridConstraint.FixedColumnCount, 3, 5, 332, 332, 134)]
    [InlineData(GridConstraint.FixedColumnCount, 2, 4, 222, 222, 134)]
    [InlineData(GridConstraint.FixedRowCount, 4, 5, 222, 222, 274)]
    [InlineData(GridConstraint.FixedRowCount, 2, 4, 222, 222, 134)]
    // A count below one counts as one.
    [InlineData(GridConstraint.FixedColumnCount, 0, 3, 112, 112, 204)]
    // No cells: padding only, never a negative size.
    [InlineData(GridConstraint.Flexible, 2, 0, 112, 112, 14)]
    [InlineData(GridConstraint.FixedColumnCount, 3, 0, 332, 332, 14)]
    [InlineData(GridConstraint.FixedRowCount, 2, 0, 12, 12, 134)]
    public void A_grid_reports_its_minimum_and_preferred_size_from_padding_cells_and_spacing(
        GridConstraint constraint, int count, int cells, float minWidth, float preferredWidth, float height)
    {
        using var ui = new UiScene();
        var (box, _, _) = Grid(ui, cells, constraint, count);
        ui.Frames();
        var rt = box.RectTransform!;
        Assert.Equal(minWidth, LayoutUtility.GetMinWidth(rt), 3);
        Assert.Equal(preferredWidth, LayoutUtility.GetPreferredWidth(rt), 3);
        Assert.Equal(height, LayoutUtility.GetMinHeight(rt), 3);
        Assert.Equal(height, LayoutUtility.GetPreferredHeight(rt), 3);
        // A grid never asks for spare space.
        Assert.Equal(0, LayoutUtility.GetFlexibleWidth(rt), 3);
        Assert.Equal(0, LayoutUtility.GetFlexibleHeight(rt), 3);
        AssertNoErrors(ui);
    }

    [Theory]
    // Three cells and the spacing between them take exactly 12 + 320, a pixel less fits two; four take 12 + 430.
    // Seven cells: two, three or four columns make four, three or two rows.
    [InlineData(332, 204)]
    [InlineData(331, 274)]
    [InlineData(418, 204)]
    [InlineData(442, 134)]
    public void A_flexible_grid_reports_the_rows_that_the_columns_fitting_its_width_need(float width, float height)
    {
        using var ui = new UiScene();
        var (box, _, _) = Grid(ui, 7, width: width);
        ui.Frames();
        Assert.Equal(height, LayoutUtility.GetPreferredHeight(box.RectTransform!), 3);
    }

    [Theory]
    [InlineData(332, 400, Axis.Horizontal, "0,0 1,0 2,0 0,1")]
    [InlineData(331, 400, Axis.Horizontal, "0,0 1,0 0,1 1,1")]
    // Rows: 14 + 3 * 50 + 2 * 20 = 204 holds three.
    [InlineData(400, 204, Axis.Vertical, "0,0 0,1 0,2 1,0")]
    [InlineData(400, 203, Axis.Vertical, "0,0 0,1 1,0 1,1")]
    public void A_flexible_grid_places_as_many_cells_across_or_down_as_its_box_holds(float width, float height, Axis axis, string expected)
    {
        using var ui = new UiScene();
        var box = ui.Box("Grid", new Rect(0, 0, width, height));
        var grid = box.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        grid.Padding = new RectOffset(5, 7, 3, 11);
        grid.StartAxis = axis;
        var cells = Enumerable.Range(0, 4).Select(i => new GameObject($"C{i}", box)).ToArray();
        ui.Frames();
        var want = expected.Split(' ').Select(p => p.Split(',').Select(int.Parse).ToArray())
            .Select(c => new Rect(5 + c[0] * 110, height - 3 - c[1] * 70 - 50, 100, 50)).ToArray();
        Assert.Equal(want, cells.Select(c => c.RectTransform!.ScreenRect).ToArray());
    }

    [Theory]
    [InlineData(GridCorner.UpperLeft, Axis.Horizontal, GridConstraint.Flexible, "0,0 1,0 2,0 0,1 1,1")]
    [InlineData(GridCorner.UpperRight, Axis.Horizontal, GridConstraint.Flexible, "2,0 1,0 0,0 2,1 1,1")]
    [InlineData(GridCorner.LowerLeft, Axis.Horizontal, GridConstraint.Flexible, "0,1 1,1 2,1 0,0 1,0")]
    [InlineData(GridCorner.LowerRight, Axis.Horizontal, GridConstraint.Flexible, "2,1 1,1 0,1 2,0 1,0")]
    // Column by column: five rows fit in 400, so a flexible grid is one column.
    [InlineData(GridCorner.UpperLeft, Axis.Vertical, GridConstraint.Flexible, "0,0 0,1 0,2 0,3 0,4")]
    [InlineData(GridCorner.LowerLeft, Axis.Vertical, GridConstraint.Flexible, "0,4 0,3 0,2 0,1 0,0")]
    [InlineData(GridCorner.UpperRight, Axis.Vertical, GridConstraint.Flexible, "0,0 0,1 0,2 0,3 0,4")]
    [InlineData(GridCorner.UpperLeft, Axis.Vertical, GridConstraint.FixedRowCount, "0,0 0,1 1,0 1,1 2,0")]
    [InlineData(GridCorner.LowerRight, Axis.Vertical, GridConstraint.FixedRowCount, "2,1 2,0 1,1 1,0 0,1")]
    [InlineData(GridCorner.UpperLeft, Axis.Vertical, GridConstraint.FixedColumnCount, "0,0 0,1 0,2 1,0 1,1")]
    [InlineData(GridCorner.UpperRight, Axis.Horizontal, GridConstraint.FixedRowCount, "2,0 1,0 0,0 2,1 1,1")]
    [InlineData(GridCorner.LowerLeft, Axis.Horizontal, GridConstraint.FixedColumnCount, "0,2 1,2 0,1 1,1 0,0")]
    public void A_grid_fills_from_its_start_corner_along_its_start_axis(GridCorner corner, Axis axis, GridConstraint constraint, string expected)
    {
        using var ui = new UiScene();
        var (_, grid, cells) = Grid(ui, 5, constraint, 2);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        ui.Frames();
        AssertCells(cells, expected);
        AssertNoErrors(ui);
    }

    [Theory]
    // Four cells, two a side: the count that is not fixed comes out exact, never one more.
    [InlineData(GridConstraint.FixedColumnCount, Axis.Vertical, "0,0 0,1 1,0 1,1")]
    [InlineData(GridConstraint.FixedRowCount, Axis.Horizontal, "0,0 1,0 0,1 1,1")]
    public void A_grid_with_a_fixed_count_that_divides_its_cells_fills_a_square(GridConstraint constraint, Axis axis, string expected)
    {
        using var ui = new UiScene();
        var (_, grid, cells) = Grid(ui, 4, constraint, 2);
        grid.StartAxis = axis;
        ui.Frames();
        AssertCells(cells, expected);
    }

    [Theory]
    // Two cells in a grid that fits three across: the block is two cells wide and one high.
    [InlineData(TextAnchor.UpperLeft, 2, 5, 3)]
    [InlineData(TextAnchor.MiddleCenter, 2, 5 + (400 - 12 - 210) / 2f, 3 + (400 - 14 - 50) / 2f)]
    [InlineData(TextAnchor.LowerRight, 2, 5 + 400 - 12 - 210, 3 + 400 - 14 - 50)]
    [InlineData(TextAnchor.UpperRight, 1, 5 + 400 - 12 - 100, 3)]
    // Five cells: three across and two down.
    [InlineData(TextAnchor.LowerLeft, 5, 5, 3 + 400 - 14 - 120)]
    [InlineData(TextAnchor.MiddleRight, 5, 5 + 400 - 12 - 320, 3 + (400 - 14 - 120) / 2f)]
    public void A_grid_block_smaller_than_its_box_is_placed_by_the_child_alignment(TextAnchor alignment, int count, float startX, float startY)
    {
        using var ui = new UiScene();
        var (_, grid, cells) = Grid(ui, count);
        grid.ChildAlignment = alignment;
        ui.Frames();
        Assert.Equal(CellAt(0, 0, startX, startY), cells[0].RectTransform!.ScreenRect);
        if (count == 5) Assert.Equal(CellAt(1, 1, startX, startY), cells[4].RectTransform!.ScreenRect);
    }

    [Fact]
    public void A_grid_filled_column_by_column_is_aligned_by_the_columns_it_uses()
    {
        using var ui = new UiScene();
        var (_, grid, cells) = Grid(ui, 3, GridConstraint.FixedRowCount, 2);
        grid.StartAxis = Axis.Vertical;
        grid.ChildAlignment = TextAnchor.LowerRight;
        ui.Frames();
        // Two columns of two rows: 210 x 120.
        AssertCells(cells, "0,0 0,1 1,0", 5 + 400 - 12 - 210, 3 + 400 - 14 - 120);
    }

    public static TheoryData<string, Action<GridLayoutGroup>, string> GridChanges => new()
    {
        { "cell size", g => g.CellSize = new Vector2(120, 60), "135,337,120,60" },
        { "spacing", g => g.Spacing = new Vector2(40, 20), "145,347,100,50" },
        { "start corner", g => g.StartCorner = GridCorner.UpperRight, "5,347,100,50" },
        { "start axis", g => g.StartAxis = Axis.Vertical, "5,277,100,50" },
        { "constraint", g => g.Constraint = GridConstraint.FixedRowCount, "5,277,100,50" },
        { "constraint count", g => g.ConstraintCount = 1, "5,277,100,50" },
        { "padding", g => g.Padding = new RectOffset(25, 7, 3, 11), "135,347,100,50" },
        { "alignment", g => g.ChildAlignment = TextAnchor.UpperCenter, "204,347,100,50" },
    };

    [Theory]
    [MemberData(nameof(GridChanges))]
    public void Changing_a_grid_setting_lays_the_grid_out_again(string what, Action<GridLayoutGroup> change, string secondCell)
    {
        using var ui = new UiScene();
        // Two columns fixed; the constraint count is only read by a fixed constraint.
        var (_, grid, cells) = Grid(ui, 2, what == "constraint count" ? GridConstraint.FixedColumnCount : GridConstraint.Flexible);
        ui.Frames();
        Assert.Equal(CellAt(1, 0), cells[1].RectTransform!.ScreenRect);
        change(grid);
        ui.Frames();
        var v = secondCell.Split(',').Select(float.Parse).ToArray();
        Assert.True(new Rect(v[0], v[1], v[2], v[3]) == cells[1].RectTransform!.ScreenRect, $"{what}: {cells[1].RectTransform!.ScreenRect}");
    }

    [Fact]
    public void A_card_in_a_grid_lays_its_own_content_out_at_the_cell_size_in_the_same_frame()
    {
        using var ui = new UiScene();
        var (box, grid, _) = Grid(ui, 0);
        grid.CellSize = new Vector2(150, 60);
        var card = new GameObject("Card", box);
        var row = card.AddComponent<HorizontalLayoutGroup>();
        var inner = new GameObject("Inner", card);
        inner.AddComponent<LayoutElement>().FlexibleWidth = 1;
        ui.Frames();
        Assert.Equal(new Vector2(150, 60), inner.RectTransform!.Size);
        _ = row;
    }

    // ---- rows and columns: a 300 x 200 box, padding left 4, right 6, top 8, bottom 12, spacing 10; two children
    // with min 20 x 10, preferred 50 x 30 and a size of their own of 40 x 25 ----

    private static (GameObject Box, HorizontalOrVerticalLayoutGroup Group, GameObject A, GameObject B) Line(
        UiScene ui, bool column, bool controlWidth, bool controlHeight, bool expandWidth, bool expandHeight,
        TextAnchor alignment = TextAnchor.UpperLeft, float width = 300, float height = 200)
    {
        var box = ui.Box("Line", new Rect(0, 0, width, height));
        HorizontalOrVerticalLayoutGroup group = column ? box.AddComponent<VerticalLayoutGroup>() : box.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new RectOffset(4, 6, 8, 12);
        group.Spacing = 10;
        group.ChildControlWidth = controlWidth;
        group.ChildControlHeight = controlHeight;
        group.ChildForceExpandWidth = expandWidth;
        group.ChildForceExpandHeight = expandHeight;
        group.ChildAlignment = alignment;
        GameObject Make(string name)
        {
            var go = new GameObject(name, box);
            go.RectTransform!.SizeDelta = new Vector2(40, 25);
            var le = go.AddComponent<LayoutElement>();
            le.MinWidth = 20; le.MinHeight = 10;
            le.PreferredWidth = 50; le.PreferredHeight = 30;
            return go;
        }
        return (box, group, Make("A"), Make("B"));
    }

    /// <summary>"x,top,width,height" in the 200-high box, top measured down from its top edge.</summary>
    private static Rect FromTop(string r)
    {
        var v = r.Split(',').Select(float.Parse).ToArray();
        return new Rect(v[0], 200 - v[1] - v[3], v[2], v[3]);
    }

    [Theory]
    // Row: width is the main axis (spare 180 shared when expanding), height the cross axis (inner height 180).
    [InlineData(false, true, false, false, true, "4,8,50,25", "64,8,50,25")]
    [InlineData(false, false, true, true, false, "4,8,40,30", "154,8,40,30")]
    [InlineData(false, true, true, true, false, "4,8,140,30", "154,8,140,30")]
    [InlineData(false, false, true, false, true, "4,8,40,180", "54,8,40,180")]
    [InlineData(false, false, false, false, true, "4,8,40,25", "54,8,40,25")]
    // Column: height is the main axis, width the cross axis (inner width 290).
    [InlineData(true, true, false, false, true, "4,8,50,25", "4,103,50,25")]
    [InlineData(true, false, true, true, false, "4,8,40,30", "4,48,40,30")]
    [InlineData(true, false, true, false, true, "4,8,40,85", "4,103,40,85")]
    [InlineData(true, true, false, true, false, "4,8,290,25", "4,43,290,25")]
    public void A_line_reads_the_control_and_expand_flags_of_each_axis_on_their_own(
        bool column, bool controlWidth, bool controlHeight, bool expandWidth, bool expandHeight, string a, string b)
    {
        using var ui = new UiScene();
        var (_, _, ca, cb) = Line(ui, column, controlWidth, controlHeight, expandWidth, expandHeight);
        ui.Frames();
        Assert.Equal(FromTop(a), ca.RectTransform!.ScreenRect);
        Assert.Equal(FromTop(b), cb.RectTransform!.ScreenRect);
    }

    [Theory]
    // Nothing controlled or expanded: the 90 x 25 row or 40 x 60 column block moves inside the padded box.
    [InlineData(false, TextAnchor.UpperRight, "204,8,40,25", "254,8,40,25")]
    [InlineData(false, TextAnchor.LowerLeft, "4,163,40,25", "54,163,40,25")]
    [InlineData(false, TextAnchor.MiddleLeft, "4,85.5,40,25", "54,85.5,40,25")]
    [InlineData(false, TextAnchor.MiddleCenter, "104,85.5,40,25", "154,85.5,40,25")]
    [InlineData(true, TextAnchor.UpperRight, "254,8,40,25", "254,43,40,25")]
    [InlineData(true, TextAnchor.LowerLeft, "4,128,40,25", "4,163,40,25")]
    [InlineData(true, TextAnchor.MiddleLeft, "4,68,40,25", "4,103,40,25")]
    [InlineData(true, TextAnchor.LowerCenter, "129,128,40,25", "129,163,40,25")]
    public void A_line_that_does_not_fill_its_box_is_placed_by_an_alignment_that_differs_by_column_and_row(bool column, TextAnchor alignment, string a, string b)
    {
        using var ui = new UiScene();
        var (_, _, ca, cb) = Line(ui, column, false, false, false, false, alignment);
        ui.Frames();
        Assert.Equal(FromTop(a), ca.RectTransform!.ScreenRect);
        Assert.Equal(FromTop(b), cb.RectTransform!.ScreenRect);
    }

    [Theory]
    // Controlled sizes, the cross axis not expanded: a child shorter than the line is aligned across it.
    [InlineData(false, TextAnchor.MiddleLeft, "4,83,50,30")]
    [InlineData(false, TextAnchor.LowerRight, "184,158,50,30")]
    [InlineData(true, TextAnchor.MiddleRight, "244,63,50,30")]
    [InlineData(true, TextAnchor.UpperCenter, "124,8,50,30")]
    public void A_controlled_child_is_aligned_on_both_axes(bool column, TextAnchor alignment, string a)
    {
        using var ui = new UiScene();
        var (_, _, ca, _) = Line(ui, column, true, true, false, false, alignment);
        ui.Frames();
        Assert.Equal(FromTop(a), ca.RectTransform!.ScreenRect);
    }

    [Theory]
    // Sizes kept, the share expanded: each child is aligned inside the space it was given.
    [InlineData(false, false, true, TextAnchor.LowerLeft, "4,163,40,25", "54,163,40,25")]
    [InlineData(false, true, false, TextAnchor.UpperRight, "104,8,40,25", "254,8,40,25")]
    [InlineData(true, true, false, TextAnchor.MiddleRight, "254,68,40,25", "254,103,40,25")]
    [InlineData(true, false, true, TextAnchor.LowerCenter, "129,68,40,25", "129,163,40,25")]
    public void A_child_that_keeps_its_size_is_aligned_inside_the_space_the_line_gives_it(
        bool column, bool expandWidth, bool expandHeight, TextAnchor alignment, string a, string b)
    {
        using var ui = new UiScene();
        var (_, _, ca, cb) = Line(ui, column, false, false, expandWidth, expandHeight, alignment);
        ui.Frames();
        Assert.Equal(FromTop(a), ca.RectTransform!.ScreenRect);
        Assert.Equal(FromTop(b), cb.RectTransform!.ScreenRect);
    }

    [Theory]
    // Between the minimum (60 across, 50 down) and the preferred size (120, 90) each child is as far from its
    // minimum to its preferred size as the line is.
    [InlineData(false, 90, 200, 35)]
    [InlineData(false, 60, 200, 20)]
    [InlineData(true, 300, 70, 20)]
    [InlineData(true, 300, 40, 10)]
    public void A_line_squeezed_below_its_preferred_size_shrinks_its_children_towards_their_minimum(bool column, float width, float height, float size)
    {
        using var ui = new UiScene();
        var (_, _, ca, _) = Line(ui, column, true, true, false, false, width: width, height: height);
        ui.Frames();
        Assert.Equal(size, column ? ca.RectTransform!.Size.Y : ca.RectTransform!.Size.X, 3);
    }

    public static TheoryData<string, Action<HorizontalOrVerticalLayoutGroup>, string> LineChanges => new()
    {
        { "spacing", g => g.Spacing = 20, "74,8,50,30" },
        { "expand width", g => g.ChildForceExpandWidth = true, "154,8,140,30" },
        { "expand height", g => g.ChildForceExpandHeight = true, "64,8,50,180" },
        // A line that stops controlling keeps the last sizes; one that starts controlling sets them.
        { "control width", g => g.ChildControlWidth = true, "64,8,50,30" },
        { "control height", g => g.ChildControlHeight = true, "64,8,50,30" },
        { "scale width", g => { Grow(g); g.ChildScaleWidth = true; }, "114,-7,100,60" },
        { "scale height", g => { Grow(g); g.ChildScaleHeight = true; }, "39,8,100,60" },
        { "padding", g => g.Padding = new RectOffset(14, 6, 8, 12), "74,8,50,30" },
        { "alignment", g => g.ChildAlignment = TextAnchor.MiddleLeft, "64,83,50,30" },
    };

    private static void Grow(HorizontalOrVerticalLayoutGroup g)
    {
        foreach (var c in g.GameObject.Children) c.RectTransform!.LocalScale = new Vector3(2, 2, 1);
    }

    [Theory]
    [MemberData(nameof(LineChanges))]
    public void Changing_a_line_setting_lays_the_line_out_again(string what, Action<HorizontalOrVerticalLayoutGroup> change, string second)
    {
        using var ui = new UiScene();
        var (_, group, _, cb) = Line(ui, false, what != "control width", what != "control height", false, false);
        ui.Frames();
        Assert.NotEqual(FromTop(second), cb.RectTransform!.ScreenRect);
        change(group);
        ui.Frames();
        Assert.True(FromTop(second) == cb.RectTransform.ScreenRect, $"{what}: {cb.RectTransform.ScreenRect}");
    }

    [Theory]
    // Main axis: padding + children + spacing between them; cross axis: padding + the largest child.
    [InlineData(false, 60, 120, 4, 30, 50, 2)]
    [InlineData(true, 30, 60, 3, 50, 90, 2.5f)]
    public void A_line_reports_main_axis_sums_and_cross_axis_maxima_with_padding(
        bool column, float minWidth, float preferredWidth, float flexibleWidth, float minHeight, float preferredHeight, float flexibleHeight)
    {
        using var ui = new UiScene();
        var (box, _, a, b) = Line(ui, column, true, true, false, false);
        var la = a.GetComponent<LayoutElement>()!;
        var lb = b.GetComponent<LayoutElement>()!;
        la.FlexibleWidth = 1; lb.FlexibleWidth = 3;
        la.FlexibleHeight = 2; lb.FlexibleHeight = 0.5f;
        ui.Frames();
        var rt = box.RectTransform!;
        Assert.Equal(minWidth, LayoutUtility.GetMinWidth(rt), 3);
        Assert.Equal(preferredWidth, LayoutUtility.GetPreferredWidth(rt), 3);
        Assert.Equal(flexibleWidth, LayoutUtility.GetFlexibleWidth(rt), 3);
        Assert.Equal(minHeight, LayoutUtility.GetMinHeight(rt), 3);
        Assert.Equal(preferredHeight, LayoutUtility.GetPreferredHeight(rt), 3);
        Assert.Equal(flexibleHeight, LayoutUtility.GetFlexibleHeight(rt), 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_line_of_one_child_counts_no_spacing_and_an_empty_one_is_its_padding(bool column)
    {
        using var ui = new UiScene();
        var (box, _, _, b) = Line(ui, column, true, true, false, false);
        b.SetActive(false);
        ui.Frames();
        var rt = box.RectTransform!;
        Assert.Equal(10 + 20, LayoutUtility.GetMinWidth(rt), 3);
        Assert.Equal(20 + 10, LayoutUtility.GetMinHeight(rt), 3);
        Assert.Equal(10 + 50, LayoutUtility.GetPreferredWidth(rt), 3);
        box.Children[0].SetActive(false);
        ui.Frames();
        Assert.Equal(10, LayoutUtility.GetPreferredWidth(rt), 3);
        Assert.Equal(20, LayoutUtility.GetPreferredHeight(rt), 3);
    }

    [Theory]
    // Children scaled 2 x 0.5: a scaled axis counts and places the scaled size from the line's edge; on the other
    // axis the child is placed unscaled and the scale shrinks or grows it about its centre.
    [InlineData(false, true, false, TextAnchor.UpperLeft, "4,15.5,100,15", "114,15.5,100,15", 220, 50)]
    [InlineData(false, false, true, TextAnchor.UpperLeft, "-21,8,100,15", "39,8,100,15", 120, 35)]
    [InlineData(true, true, false, TextAnchor.UpperLeft, "4,15.5,100,15", "4,55.5,100,15", 110, 90)]
    [InlineData(true, false, true, TextAnchor.UpperLeft, "-21,8,100,15", "-21,33,100,15", 60, 60)]
    // Aligned across the line by the scaled size.
    [InlineData(false, false, true, TextAnchor.LowerLeft, "-21,173,100,15", "39,173,100,15", 120, 35)]
    [InlineData(true, true, false, TextAnchor.UpperRight, "194,15.5,100,15", "194,55.5,100,15", 110, 90)]
    public void A_line_that_uses_child_scale_sizes_and_places_children_by_their_scaled_size(
        bool column, bool scaleWidth, bool scaleHeight, TextAnchor alignment, string a, string b, float preferredWidth, float preferredHeight)
    {
        using var ui = new UiScene();
        var (box, group, ca, cb) = Line(ui, column, true, true, false, false, alignment);
        group.ChildScaleWidth = scaleWidth;
        group.ChildScaleHeight = scaleHeight;
        ca.RectTransform!.LocalScale = cb.RectTransform!.LocalScale = new Vector3(2, 0.5f, 1);
        ui.Frames();
        var ra = ca.RectTransform.ScreenRect;
        var rb = cb.RectTransform.ScreenRect;
        AssertRect(FromTop(a), ra);
        AssertRect(FromTop(b), rb);
        Assert.Equal(preferredWidth, LayoutUtility.GetPreferredWidth(box.RectTransform!), 3);
        Assert.Equal(preferredHeight, LayoutUtility.GetPreferredHeight(box.RectTransform!), 3);
    }

    [Fact]
    public void A_scaled_child_whose_size_is_not_controlled_is_placed_by_its_scaled_size()
    {
        using var ui = new UiScene();
        var (_, group, ca, cb) = Line(ui, false, false, false, false, false);
        group.ChildScaleWidth = group.ChildScaleHeight = true;
        ca.RectTransform!.LocalScale = new Vector3(2, 2, 1);
        ui.Frames();
        AssertRect(FromTop("4,8,80,50"), ca.RectTransform.ScreenRect);
        AssertRect(FromTop("94,8,40,25"), cb.RectTransform!.ScreenRect);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f &&
                    MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_group_stretched_in_a_parent_that_is_resized_lays_its_children_out_again()
    {
        using var ui = new UiScene();
        var parent = ui.Box("Parent", new Rect(0, 0, 300, 200));
        var row = new GameObject("Row", parent);
        row.RectTransform!.Stretch();
        row.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
        var a = new GameObject("A", row);
        var b = new GameObject("B", row);
        ui.Frames();
        Assert.Equal(145, a.RectTransform!.Size.X, 3);
        parent.RectTransform!.SizeDelta = new Vector2(500, 100);
        ui.Frames();
        Assert.Equal(new Vector2(245, 100), a.RectTransform.Size);
        Assert.Equal(255, b.RectTransform!.ScreenRect.XMin, 3);
        parent.RectTransform.SizeDelta = new Vector2(500, 300);
        ui.Frames();
        Assert.Equal(new Vector2(245, 300), b.RectTransform.Size);
    }

    // ---- rebuilding and layout elements ----

    /// <summary>A layout element with settable sizes and priority that counts how often layout measured it.</summary>
    private sealed class Probe : Component, ILayoutElement
    {
        public int Measured;
        public float MinWidth { get; set; } = -1;
        public float PreferredWidth { get; set; } = -1;
        public float FlexibleWidth { get; set; } = -1;
        public float MinHeight { get; set; } = -1;
        public float PreferredHeight { get; set; } = -1;
        public float FlexibleHeight { get; set; } = -1;
        public int LayoutPriority { get; set; }
        public void CalculateLayoutInputHorizontal() => Measured++;
        public void CalculateLayoutInputVertical() { }
    }

    [Theory]
    // (priority, preferred width) per element: the highest priority with a value wins, then the largest value.
    [InlineData("0:30 1:20", 20)]
    [InlineData("1:20 1:35", 35)]
    [InlineData("1:35 1:20", 35)]
    [InlineData("1:-1 0:30", 30)]
    [InlineData("2:-1 1:-1", 0)]
    [InlineData("0:30 1:20 1:-1", 20)]
    [InlineData("1:0 0:30", 0)]
    [InlineData("-5:40", 40)]
    [InlineData("-5:40 -2:10", 10)]
    public void The_highest_priority_element_with_a_value_decides_and_ties_take_the_largest(string elements, float expected)
    {
        using var ui = new UiScene();
        var go = new GameObject("Item", ui.Canvas);
        foreach (var e in elements.Split(' '))
        {
            var p = e.Split(':');
            var probe = go.AddComponent<Probe>();
            probe.LayoutPriority = int.Parse(p[0]);
            probe.PreferredWidth = float.Parse(p[1]);
        }
        Assert.Equal(expected, LayoutUtility.GetLayoutProperty(go.RectTransform!, e => e.PreferredWidth, 0), 3);
    }

    [Fact]
    public void Preferred_sizes_are_never_below_the_minimum_and_a_disabled_element_is_not_read()
    {
        using var ui = new UiScene();
        var go = new GameObject("Item", ui.Canvas);
        var probe = go.AddComponent<Probe>();
        probe.MinWidth = 60; probe.PreferredWidth = 40;
        probe.MinHeight = 70; probe.PreferredHeight = 30;
        var rt = go.RectTransform!;
        Assert.Equal(60, LayoutUtility.GetPreferredWidth(rt), 3);
        Assert.Equal(70, LayoutUtility.GetPreferredHeight(rt), 3);
        Assert.Equal(60, LayoutUtility.GetPreferredSize(rt, 0), 3);
        Assert.Equal(70, LayoutUtility.GetPreferredSize(rt, 1), 3);
        Assert.Equal(60, LayoutUtility.GetMinSize(rt, 0), 3);
        Assert.Equal(70, LayoutUtility.GetMinSize(rt, 1), 3);
        probe.FlexibleWidth = 2; probe.FlexibleHeight = 5;
        Assert.Equal(2, LayoutUtility.GetFlexibleSize(rt, 0), 3);
        Assert.Equal(5, LayoutUtility.GetFlexibleSize(rt, 1), 3);
        probe.Enabled = false;
        Assert.Equal(0, LayoutUtility.GetPreferredWidth(rt), 3);
    }

    [Fact]
    public void A_layout_element_leaves_its_unset_values_to_the_objects_other_elements()
    {
        using var ui = new UiScene();
        var row = ui.Box("Row", new Rect(0, 0, 300, 100));
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        var a = new GameObject("A", row);
        var own = a.AddComponent<Probe>();
        own.MinWidth = 30; own.PreferredWidth = 60; own.FlexibleWidth = 0;
        own.MinHeight = 5; own.PreferredHeight = 12; own.FlexibleHeight = 0;
        // Only the preferred width is overridden: the minimum and flexible widths stay the probe's.
        a.AddComponent<LayoutElement>().PreferredWidth = 80;
        var b = new GameObject("B", row);
        b.AddComponent<LayoutElement>().FlexibleWidth = 1;
        ui.Frames();
        var rt = a.RectTransform!;
        Assert.Equal(30, LayoutUtility.GetMinWidth(rt), 3);
        Assert.Equal(80, LayoutUtility.GetPreferredWidth(rt), 3);
        Assert.Equal(0, LayoutUtility.GetFlexibleWidth(rt), 3);
        Assert.Equal(5, LayoutUtility.GetMinHeight(rt), 3);
        Assert.Equal(12, LayoutUtility.GetPreferredHeight(rt), 3);
        Assert.Equal(0, LayoutUtility.GetFlexibleHeight(rt), 3);
        Assert.Equal(80, rt.Size.X, 3);
        Assert.Equal(220, b.RectTransform!.Size.X, 3);
    }

    // The width of A and where B starts after the change; A was 40 wide and B started at 50.
    public static TheoryData<string, Action<LayoutElement>, float, float> ElementChanges => new()
    {
        { "min width", e => e.MinWidth = 120, 120, 130 },
        { "preferred width", e => e.PreferredWidth = 90, 90, 100 },
        { "flexible width", e => e.FlexibleWidth = 1, 300 - 10 - 50, 250 },
        { "priority", e => e.LayoutPriority = -1, 70, 80 },
        { "ignored", e => e.IgnoreLayout = true, 40, 0 },
        { "disabled", e => e.Enabled = false, 70, 80 },
    };

    [Theory]
    [MemberData(nameof(ElementChanges))]
    public void Changing_a_layout_element_lays_its_group_out_again(string what, Action<LayoutElement> change, float width, float bStart)
    {
        using var ui = new UiScene();
        var row = ui.Box("Row", new Rect(0, 0, 300, 100));
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        group.Spacing = 10;
        var a = new GameObject("A", row);
        var probe = a.AddComponent<Probe>();
        probe.PreferredWidth = 70;
        var element = a.AddComponent<LayoutElement>();
        element.PreferredWidth = 40;
        var b = new GameObject("B", row);
        b.AddComponent<LayoutElement>().PreferredWidth = 50;
        ui.Frames();
        Assert.Equal(40, a.RectTransform!.Size.X, 3);
        change(element);
        ui.Frames();
        Assert.True(Math.Abs(width - a.RectTransform.Size.X) < 0.001f, $"{what}: {a.RectTransform.Size.X}");
        Assert.True(Math.Abs(bStart - b.RectTransform!.ScreenRect.XMin) < 0.001f, $"{what}: B at {b.RectTransform.ScreenRect.XMin}");
    }

    [Fact]
    public void Layout_measures_only_after_a_change_and_setting_a_value_it_already_has_is_no_change()
    {
        using var ui = new UiScene();
        var col = ui.Box("Column", new Rect(0, 0, 300, 400));
        col.AddComponent<VerticalLayoutGroup>();
        var a = new GameObject("A", col);
        var probe = a.AddComponent<Probe>();
        var element = a.AddComponent<LayoutElement>();
        element.PreferredHeight = 40;
        ui.Frames(2);
        int measured = probe.Measured;
        Assert.True(measured > 0);
        ui.Frames(3);
        Assert.Equal(measured, probe.Measured);
        element.PreferredHeight = 40;
        element.MinWidth = -1;
        col.GetComponent<VerticalLayoutGroup>()!.ChildAlignment = TextAnchor.UpperLeft;
        ui.Frames();
        Assert.Equal(measured, probe.Measured);
        element.PreferredHeight = 41;
        ui.Frames();
        Assert.Equal(measured + 1, probe.Measured);
    }

    [Fact]
    public void A_fitted_column_of_rows_measures_the_rows_children_before_the_rows_and_the_rows_before_itself()
    {
        using var ui = new UiScene();
        var col = new GameObject("Column", ui.Canvas);
        col.RectTransform!.SizeDelta = new Vector2(300, 0);
        var v = col.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 5;
        v.ChildForceExpandHeight = false;
        col.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rows = new List<GameObject>();
        foreach (var heights in new[] { new[] { 40f, 60f }, new[] { 25f } })
        {
            var row = new GameObject("Row", col);
            row.AddComponent<HorizontalLayoutGroup>().ChildForceExpandHeight = false;
            foreach (var h in heights) Child(row, "Cell", prefH: h);
            rows.Add(row);
        }
        ui.Frames();
        Assert.Equal(60 + 5 + 25, col.RectTransform.Size.Y, 3);
        Assert.Equal(60, rows[0].RectTransform!.Size.Y, 3);
        Assert.Equal(40, rows[0].Children[0].RectTransform!.Size.Y, 3);
        Assert.Equal(150, rows[0].Children[1].RectTransform!.Size.X, 3);
        Assert.Equal(300, rows[1].Children[0].RectTransform!.Size.X, 3);
    }

    [Fact]
    public void A_disabled_group_leaves_its_children_where_they_are_and_places_them_again_when_enabled()
    {
        using var ui = new UiScene();
        var col = ui.Box("Column", new Rect(0, 0, 300, 400));
        var group = col.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        var a = Child(col, "A", prefH: 100);
        var b = Child(col, "B", prefH: 50);
        ui.Frames();
        Assert.Equal(400 - 150, b.RectTransform!.ScreenRect.YMin, 3);
        group.Enabled = false;
        a.GetComponent<LayoutElement>()!.PreferredHeight = 200;
        ui.Frames();
        Assert.Equal(100, a.RectTransform!.Size.Y, 3);
        Assert.Equal(400 - 150, b.RectTransform.ScreenRect.YMin, 3);
        group.Enabled = true;
        ui.Frames();
        Assert.Equal(200, a.RectTransform.Size.Y, 3);
        Assert.Equal(400 - 250, b.RectTransform.ScreenRect.YMin, 3);
    }

    [Fact]
    public void A_group_inside_a_plain_object_inside_a_group_is_laid_out_on_its_own_when_its_child_changes()
    {
        using var ui = new UiScene();
        var outer = ui.Box("Outer", new Rect(0, 0, 300, 400));
        outer.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        var holder = Child(outer, "Holder", prefH: 200);
        var inner = new GameObject("Inner", holder);
        inner.RectTransform!.Stretch();
        inner.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        var leaf = Child(inner, "Leaf", prefH: 30);
        var leaf2 = Child(inner, "Leaf2", prefH: 30);
        ui.Frames();
        Assert.Equal(400 - 60, leaf2.RectTransform!.ScreenRect.YMin, 3);
        leaf.GetComponent<LayoutElement>()!.PreferredHeight = 80;
        ui.Frames();
        Assert.Equal(400 - 110, leaf2.RectTransform.ScreenRect.YMin, 3);
        Assert.Equal(200, holder.RectTransform!.Size.Y, 3);
    }

    [Theory]
    // A chip (a row with padding 10 + 10 around a child of min 30, preferred 80) or a column (padding 5 + 5 around
    // a child of min 20, preferred 50) sized by its fitter on one axis.
    [InlineData(true, FitMode.PreferredSize, 100)]
    [InlineData(true, FitMode.MinSize, 50)]
    [InlineData(false, FitMode.PreferredSize, 60)]
    [InlineData(false, FitMode.MinSize, 30)]
    [InlineData(true, FitMode.Unconstrained, 333)]
    public void A_fitter_sizes_its_object_to_the_minimum_or_preferred_size_on_its_axis(bool horizontal, FitMode mode, float size)
    {
        using var ui = new UiScene();
        var go = new GameObject("Fitted", ui.Canvas);
        go.RectTransform!.SizeDelta = new Vector2(333, 333);
        HorizontalOrVerticalLayoutGroup group = horizontal ? go.AddComponent<HorizontalLayoutGroup>() : go.AddComponent<VerticalLayoutGroup>();
        group.Padding = horizontal ? new RectOffset(10, 10, 0, 0) : new RectOffset(0, 0, 5, 5);
        var child = new GameObject("Child", go).AddComponent<LayoutElement>();
        if (horizontal) { child.MinWidth = 30; child.PreferredWidth = 80; }
        else { child.MinHeight = 20; child.PreferredHeight = 50; }
        var fitter = go.AddComponent<ContentSizeFitter>();
        if (horizontal) fitter.HorizontalFit = mode; else fitter.VerticalFit = mode;
        ui.Frames();
        Assert.Equal(size, horizontal ? go.RectTransform.Size.X : go.RectTransform.Size.Y, 3);
        // The other axis is left alone.
        Assert.Equal(333, horizontal ? go.RectTransform.Size.Y : go.RectTransform.Size.X, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Changing_a_fitters_mode_resizes_its_object_on_the_next_pass(bool horizontal)
    {
        using var ui = new UiScene();
        var go = new GameObject("Fitted", ui.Canvas);
        go.AddComponent<VerticalLayoutGroup>();
        var child = new GameObject("Child", go).AddComponent<LayoutElement>();
        child.MinWidth = 30; child.PreferredWidth = 80;
        child.MinHeight = 20; child.PreferredHeight = 50;
        var fitter = go.AddComponent<ContentSizeFitter>();
        if (horizontal) fitter.HorizontalFit = FitMode.PreferredSize; else fitter.VerticalFit = FitMode.PreferredSize;
        ui.Frames();
        var rt = go.RectTransform!;
        Assert.Equal(horizontal ? 80 : 50, horizontal ? rt.Size.X : rt.Size.Y, 3);
        if (horizontal) fitter.HorizontalFit = FitMode.MinSize; else fitter.VerticalFit = FitMode.MinSize;
        ui.Frames();
        Assert.Equal(horizontal ? 30 : 20, horizontal ? rt.Size.X : rt.Size.Y, 3);
    }

    [Fact]
    public void Disabling_a_nested_group_resizes_the_fitted_column_around_it()
    {
        using var ui = new UiScene();
        var col = new GameObject("Column", ui.Canvas);
        col.RectTransform!.SizeDelta = new Vector2(300, 0);
        col.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        col.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var row = new GameObject("Row", col);
        var rowGroup = row.AddComponent<HorizontalLayoutGroup>();
        rowGroup.ChildForceExpandHeight = false;
        Child(row, "Cell", prefH: 60);
        ui.Frames();
        Assert.Equal(60, col.RectTransform.Size.Y, 3);
        rowGroup.Enabled = false;
        ui.Frames();
        Assert.Equal(0, col.RectTransform.Size.Y, 3);
        rowGroup.Enabled = true;
        ui.Frames();
        Assert.Equal(60, col.RectTransform.Size.Y, 3);
    }
}
