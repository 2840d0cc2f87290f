using System.Numerics;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.Engine.Tests.UI;

/// <summary>Layout groups and elements at their edges: cross-axis stretching, half-set elements, wide spacing, scaled children.</summary>
public class LayoutEdgeTests
{
    /// <summary>Sizes of its own, as a graphic reports them.</summary>
    private sealed class Sizes : Component, ILayoutElement
    {
        public float MinWidth { get; set; } = 30;
        public float PreferredWidth { get; set; } = 60;
        public float FlexibleWidth { get; set; } = 0.5f;
        public float MinHeight { get; set; } = 5;
        public float PreferredHeight { get; set; } = 12;
        public float FlexibleHeight { get; set; } = 0.25f;
        public int LayoutPriority => 0;
        public void CalculateLayoutInputHorizontal() { }
        public void CalculateLayoutInputVertical() { }
    }

    /// <summary>Left edge and top edge (down from the parent's top) of a child placed by a group, in the parent's units.</summary>
    private static (float Left, float Top) Place(RectTransform rt) =>
        (rt.AnchoredPosition.X - rt.SizeDelta.X * rt.Pivot.X * rt.LocalScale.X,
         -(rt.AnchoredPosition.Y + rt.SizeDelta.Y * (1 - rt.Pivot.Y) * rt.LocalScale.Y));

    [Theory]
    // A 300 x 200 group with padding 10: the inner box is 280 x 180.
    [InlineData(true, true, -1f, 280f)]
    [InlineData(true, false, 1f, 280f)]
    [InlineData(true, false, -1f, 50f)]
    [InlineData(false, true, -1f, 180f)]
    [InlineData(false, false, 1f, 180f)]
    [InlineData(false, false, -1f, 50f)]
    public void Children_stretched_across_their_group_get_the_groups_inner_size(bool column, bool expand, float flexible, float across)
    {
        using var ui = new UiScene();
        var box = ui.Box("Group", new Rect(0, 0, 300, 200));
        HorizontalOrVerticalLayoutGroup group = column ? box.AddComponent<VerticalLayoutGroup>() : box.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 10, 10);
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = expand;
        var children = Enumerable.Range(0, 2).Select(i =>
        {
            var child = new GameObject($"C{i}", box);
            var e = child.AddComponent<LayoutElement>();
            e.PreferredWidth = e.PreferredHeight = 50;
            if (column) e.FlexibleWidth = flexible; else e.FlexibleHeight = flexible;
            return child.RectTransform!;
        }).ToList();

        ui.Frames();

        Assert.All(children, c => Assert.Equal(across, column ? c.Size.X : c.Size.Y, 3));
        Assert.All(children, c => Assert.Equal(10, column ? Place(c).Left : Place(c).Top, 3));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_layout_element_that_sets_one_axis_leaves_the_other_to_the_objects_own_sizes(bool heights)
    {
        using var ui = new UiScene();
        var row = ui.Box("Row", new Rect(0, 0, 300, 100));
        row.AddComponent<HorizontalLayoutGroup>();
        var a = new GameObject("A", row);
        a.AddComponent<Sizes>();
        var e = a.AddComponent<LayoutElement>();
        if (heights) { e.MinHeight = 7; e.PreferredHeight = 20; e.FlexibleHeight = 2; }
        else { e.MinWidth = 40; e.PreferredWidth = 80; e.FlexibleWidth = 3; }
        ui.Frames();
        var rt = a.RectTransform!;

        var widths = (LayoutUtility.GetMinWidth(rt), LayoutUtility.GetPreferredWidth(rt), LayoutUtility.GetFlexibleWidth(rt));
        var heightsRead = (LayoutUtility.GetMinHeight(rt), LayoutUtility.GetPreferredHeight(rt), LayoutUtility.GetFlexibleHeight(rt));

        Assert.Equal(heights ? (30f, 60f, 0.5f) : (40f, 80f, 3f), widths);
        Assert.Equal(heights ? (7f, 20f, 2f) : (5f, 12f, 0.25f), heightsRead);
    }

    [Theory]
    // A 350 wide flexible grid of 100 x 100 cells: as many across as (350 + spacing) / (100 + spacing) allows.
    [InlineData(100f, 2)]
    [InlineData(150f, 2)]
    [InlineData(300f, 1)]
    public void A_grid_whose_spacing_is_at_least_its_cell_still_wraps_into_rows(float spacing, int across)
    {
        using var ui = new UiScene();
        var box = ui.Box("Grid", new Rect(0, 0, 350, 1200));
        var grid = box.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(spacing, spacing);
        var cells = Enumerable.Range(0, 4).Select(i => new GameObject($"C{i}", box).RectTransform!).ToList();

        ui.Frames();

        for (int i = 0; i < cells.Count; i++)
        {
            var (left, top) = Place(cells[i]);
            Assert.Equal((i % across) * (100 + spacing), left, 3);
            Assert.Equal((i / across) * (100 + spacing), top, 3);
        }
    }

    [Fact]
    public void Scaled_flexible_children_fill_their_row_by_their_scaled_sizes()
    {
        using var ui = new UiScene();
        var row = ui.Box("Row", new Rect(0, 0, 300, 100));
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.ChildScaleWidth = true;
        group.ChildForceExpandWidth = false;
        var big = new GameObject("Big", row).RectTransform!;
        big.LocalScale = new Vector3(2, 1, 1);
        big.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var plain = new GameObject("Plain", row).RectTransform!;
        plain.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1;

        ui.Frames();

        // Flexible weights count scaled (2 + 1): each gets 100 of its own units, the big one 200 on screen.
        Assert.Equal(100, big.Size.X, 3);
        Assert.Equal(100, plain.Size.X, 3);
        Assert.Equal(0, Place(big).Left, 3);
        Assert.Equal(200, Place(plain).Left, 3);
        Assert.Equal(300, big.Size.X * 2 + plain.Size.X, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Turning_child_scale_on_for_children_scaled_earlier_lays_the_line_out_again(bool width)
    {
        using var ui = new UiScene();
        var box = ui.Box("Line", new Rect(0, 0, 600, 600));
        HorizontalOrVerticalLayoutGroup group = width ? box.AddComponent<HorizontalLayoutGroup>() : box.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        var children = Enumerable.Range(0, 2).Select(i =>
        {
            var child = new GameObject($"C{i}", box).RectTransform!;
            var e = child.GameObject.AddComponent<LayoutElement>();
            e.PreferredWidth = e.PreferredHeight = 50;
            child.LocalScale = new Vector3(2, 2, 1);
            return child;
        }).ToList();
        ui.Frames();
        // Unscaled placement: the second child starts 50 in, its pivot 25 further.
        float Along() => width ? children[1].AnchoredPosition.X : -children[1].AnchoredPosition.Y;
        Assert.Equal(75, Along(), 3);

        if (width) group.ChildScaleWidth = true; else group.ChildScaleHeight = true;
        ui.Frames();

        // Scaled: the first child takes 100, the second's pivot lies 50 into its own 100.
        Assert.Equal(150, Along(), 3);
    }
}
