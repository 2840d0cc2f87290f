using System.Numerics;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.Engine.Tests.UI;

public class GridPlacementTests
{
    /// <summary>
    /// A cell added to a grid, or the content of another cell hidden and shown, leaves every other cell where it
    /// was without so much as a change notice: a list of thousands is not moved away and back at every layout.
    /// </summary>
    [Fact]
    public void Cells_already_placed_are_not_touched_by_a_new_cell_or_a_hidden_content()
    {
        using var ui = new UiScene();
        var grid = new GameObject("Grid", ui.Canvas);
        grid.RectTransform!.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(300, 100);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 2;
        grid.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 20).Select(i => UiFactory.Panel(grid, $"Cell{i}", Color.White, 0, new Vector2(10, 10)).RectTransform).ToList();
        ui.Frames(2);
        var places = cells.Select(c => c.AnchoredPosition).ToList();
        int notices = 0;
        foreach (var c in cells) c.Changed += _ => notices++;

        UiFactory.Panel(grid, "Cell20", Color.White, 0, new Vector2(10, 10));
        ui.Frames(2);
        Assert.Equal(0, notices);
        var content = UiFactory.Panel(cells[3].GameObject, "Content", Color.White);
        ui.Frames(2);
        notices = 0;
        content.GameObject.SetActive(false);
        ui.Frames(2);
        content.GameObject.SetActive(true);
        ui.Frames(2);

        Assert.Equal(0, notices);
        Assert.Equal(places, cells.Select(c => c.AnchoredPosition));
        Assert.Equal(new Vector2(300, 100), cells[0].SizeDelta);
        Assert.Equal(1100, grid.RectTransform.Height);
    }

    /// <summary>
    /// A reflowing grid keeps its designed columns at the designed width, takes the number of columns its cell
    /// fits best when wider (never fewer than designed), and its cells share each row exactly: none leaves the grid.
    /// </summary>
    [Theory]
    [InlineData(1000, false, 2, 480, 300)]
    [InlineData(800, false, 2, 380, 300)]
    [InlineData(1500, false, 3, 473.33f, 300)]
    [InlineData(2000, true, 4, 470, 293.75f)]
    public void A_reflowing_grid_fills_its_width_with_as_many_columns_as_fit_best(float width, bool keepAspect, int columns, float cellWidth, float cellHeight)
    {
        using var ui = new UiScene(2400, 2340);
        var grid = new GameObject("Grid", ui.Canvas);
        grid.RectTransform!.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
        grid.RectTransform.SizeDelta = new Vector2(width, 0);
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(480, 300);
        layout.Spacing = new Vector2(40, 40);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 2;
        layout.Reflow = true;
        layout.ReflowKeepsAspect = keepAspect;
        grid.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 12).Select(i => UiFactory.Panel(grid, $"Cell{i}", Color.White, 0, new Vector2(10, 10)).RectTransform).ToList();
        ui.Frames(2);

        Assert.Equal(columns, layout.Arrangement().Columns);
        Assert.Equal(cellWidth, cells[0].Size.X, 1);
        Assert.Equal(cellHeight, cells[0].Size.Y, 1);
        Assert.Equal(columns, cells.Count(c => c.AnchoredPosition.Y == cells[0].AnchoredPosition.Y));
        float right = cells.Max(c => c.AnchoredPosition.X + c.Size.X * (1 - c.Pivot.X));
        Assert.Equal(width, right, 1);
        int rows = (12 + columns - 1) / columns;
        Assert.Equal(rows * cellHeight + (rows - 1) * 40, grid.RectTransform.Height, 1);
    }
}
