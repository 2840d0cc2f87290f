using System.Numerics;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.Engine.Tests.UI;

public class ScrollWatchTests
{
    /// <summary>
    /// A list cell as the app's: shown exactly while an edge (its pivot on screen, give or take half its height in
    /// its own units) lies on the screen vertically, worked out again each time its watch calls it.
    /// </summary>
    private sealed class Cell
    {
        public required RectTransform Rect;
        public required float ScreenHeight;
        public bool Shown, ShownIfAllWereCalled;
        public int Calls;
        public ScrollWatch? Watch;

        public bool OnScreen()
        {
            var screen = Rect.ScreenRect;
            float y = screen.Y + screen.Height * Rect.Pivot.Y, half = Rect.Height / 2;
            return Within(y + half) || Within(y - half);
        }

        private bool Within(float y) => y >= 0 && y <= ScreenHeight;

        public void Called()
        {
            Calls++;
            Shown = OnScreen();
        }
    }

    /// <summary>A 1000-tall list on a 2340-tall screen, under a header (as the app's: cells in a grid inside a padded column).</summary>
    private static (ScrollRect Scroll, GameObject Grid, List<Cell> Cells) List(UiScene ui, int cells, float scale = 1)
    {
        var scroll = UiFactory.ScrollView(ui.Canvas, "List", vertical: true, spacing: 0);
        var rt = scroll.RectTransform;
        rt.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.SizeDelta = new Vector2(1000, 1000);
        rt.AnchoredPosition = new Vector2(500, 1100);
        rt.LocalScale = new Vector3(scale, scale, 1);
        var grid = new GameObject("Grid", scroll.Content!.GameObject);
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(1000, 232);
        layout.Spacing = new Vector2(0, 28);
        layout.ConstraintCount = 1;
        layout.Constraint = GridConstraint.FixedColumnCount;
        grid.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var list = new List<Cell>();
        for (int i = 0; i < cells; i++) list.Add(AddCell(ui, scroll, grid, i));
        return (scroll, grid, list);
    }

    private static Cell AddCell(UiScene ui, ScrollRect scroll, GameObject grid, int i)
    {
        var panel = UiFactory.Panel(grid, $"Cell{i}", Color.White, 0, new Vector2(1000, 232));
        var cell = new Cell { Rect = panel.RectTransform, ScreenHeight = ui.Host.Platform.Height };
        cell.Watch = scroll.WatchOnScreen(panel.RectTransform, _ => cell.Called());
        // What the cell would show if it listened to every change notification.
        scroll.OnValueChanged.AddListener(_ => { if (!cell.Rect.GameObject.IsDestroyed) cell.ShownIfAllWereCalled = cell.OnScreen(); });
        return cell;
    }

    private static void AssertAsIfEveryCellWereCalled(List<Cell> cells, string moment)
    {
        var wrong = cells.Select((c, i) => (c, i)).Where(x => x.c.Shown != x.c.ShownIfAllWereCalled).Select(x => x.i).ToList();
        Assert.True(wrong.Count == 0, $"{moment}: cells {string.Join(", ", wrong.Take(10))} show the wrong state");
    }

    public static TheoryData<string, float> Moves => new()
    {
        { "drag", 1 }, { "fling", 1 }, { "wheel", 1 }, { "jump", 1 }, { "insert", 1 }, { "remove", 1 }, { "resize", 1 },
        { "rescale", 1 }, { "screen", 1 },
        // Drawn at half size, a cell's height in its own units is twice its height on screen.
        { "drag", 0.5f }, { "fling", 0.5f },
    };

    /// <summary>
    /// Each kind of change, made while the list rests deep down: after every frame, each cell holds the state
    /// that calling every cell at every notification would have given it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void Cells_hold_what_calling_them_all_would_give(string move, float scale)
    {
        using var ui = new UiScene();
        var (scroll, grid, cells) = List(ui, 300, scale);
        ui.Frames(3);
        scroll.VerticalNormalizedPosition = 0.6f;
        ui.Frames(2);
        AssertAsIfEveryCellWereCalled(cells, "at rest");
        var at = ui.Host.CenterOf(scroll.GameObject);
        switch (move)
        {
            case "drag": ui.Host.Drag(at, new Vector2(0, 900), frames: 30, release: false); break;
            case "fling": ui.Host.Drag(at, new Vector2(0, -700), frames: 3); break;
            case "wheel": for (int i = 0; i < 20; i++) ui.Host.Scroll(at, new Vector2(0, -40)); break;
            case "jump": scroll.VerticalNormalizedPosition = 0.2f; break;
            case "insert":
                var added = AddCell(ui, scroll, grid, 999);
                added.Rect.GameObject.SetSiblingIndex(150);
                cells.Add(added);
                break;
            case "remove":
                foreach (var c in cells.Skip(100).Take(60)) c.Rect.GameObject.SetActive(false);
                break;
            case "resize": grid.GetComponent<GridLayoutGroup>()!.CellSize = new Vector2(1000, 400); break;
            case "rescale": scroll.RectTransform.LocalScale = new Vector3(0.5f, 0.5f, 1); break;
            case "screen": ui.Host.Platform.Height = 1300; foreach (var c in cells) c.ScreenHeight = 1300; break;
        }
        for (int frame = 0; frame < 90; frame++)
        {
            ui.Frames();
            AssertAsIfEveryCellWereCalled(cells, $"{move}, frame {frame}");
        }
    }

    [Fact]
    public void A_notification_calls_only_the_cells_near_the_screen_and_those_that_just_left_it()
    {
        using var ui = new UiScene();
        var (scroll, _, cells) = List(ui, 2000);
        ui.Frames(3);
        scroll.VerticalNormalizedPosition = 0.5f;
        ui.Frames(2);
        foreach (var c in cells) c.Calls = 0;
        var content = scroll.Content!;
        for (int frame = 0; frame < 60; frame++)
        {
            content.AnchoredPosition += new Vector2(0, 7);
            ui.Frames();
        }
        // Every cell got its first call; since then only those within about a screen of it, here of 2,000.
        int called = cells.Count(c => c.Calls > 0);
        Assert.InRange(called, 1, 30);
        Assert.All(cells.Where(c => c.Calls > 0), c => Assert.InRange(c.Rect.ScreenRect.Center.Y, -2000, 4500));
        AssertAsIfEveryCellWereCalled(cells, "after the moves");
    }

    [Fact]
    public void A_disposed_watch_is_called_no_more_and_a_list_cleared_leaves_none()
    {
        using var ui = new UiScene();
        var (scroll, _, cells) = List(ui, 50);
        ui.Frames(3);
        Assert.Equal(50, scroll.OnScreenWatchCount);
        var first = cells[0];
        first.Watch!.Dispose();
        first.Watch.Dispose();
        first.Calls = 0;
        scroll.Content!.AnchoredPosition += new Vector2(0, 10);
        ui.Frames(2);
        Assert.Equal(0, first.Calls);
        Assert.Equal(49, scroll.OnScreenWatchCount);

        foreach (var c in cells.Skip(1)) c.Watch!.Dispose();
        Assert.Equal(0, scroll.OnScreenWatchCount);
        var again = AddCell(ui, scroll, cells[0].Rect.GameObject.Parent!, 60);
        ui.Frames(2);
        Assert.Equal(1, again.Calls);
        Assert.Equal(again.OnScreen(), again.Shown);
    }

    [Fact]
    public void Watches_are_called_in_the_order_they_began_after_the_change_listeners()
    {
        using var ui = new UiScene();
        var (scroll, grid, _) = List(ui, 0);
        var order = new List<string>();
        var rects = Enumerable.Range(0, 3).Select(i => UiFactory.Panel(grid, $"C{i}", Color.White, 0, new Vector2(1000, 232)).RectTransform).ToList();
        scroll.WatchOnScreen(rects[2], _ => order.Add("third cell"));
        scroll.WatchOnScreen(rects[0], _ => order.Add("first cell"));
        scroll.OnValueChanged.AddListener(_ => order.Add("listener"));
        scroll.WatchOnScreen(rects[1], _ => order.Add("second cell"));
        ui.Frames();
        Assert.Equal(["listener", "third cell", "first cell", "second cell"], order);
    }
}
