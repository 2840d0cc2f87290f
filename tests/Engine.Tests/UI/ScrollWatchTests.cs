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
        public bool Shown;
        public int Calls;

        public bool OnScreen(float screenHeight)
        {
            var screen = Rect.ScreenRect;
            float y = screen.Y + screen.Height * Rect.Pivot.Y, half = Rect.Height / 2;
            return y + half is var top && top >= 0 && top <= screenHeight || y - half is var bottom && bottom >= 0 && bottom <= screenHeight;
        }
    }

    [Fact]
    public void Debug_place()
    {
        using var ui = new UiScene();
        var scroll = UiFactory.ScrollView(ui.Canvas, "List", vertical: true, spacing: 0);
        var rt = scroll.RectTransform;
        rt.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.SizeDelta = new Vector2(400, 1000);
        var cells = new List<Cell>();
        for (int i = 0; i < 200; i++)
        {
            var p = UiFactory.Panel(scroll.Content!.GameObject, $"Cell{i}", Color.White, 0, new Vector2(400, 200));
            var cell = new Cell { Rect = p.RectTransform };
            scroll.WatchOnScreen(p.RectTransform, _ => { cell.Calls++; cell.Shown = cell.OnScreen(2340); });
            cells.Add(cell);
        }
        ui.Frames(3);
        Assert.Equal(cells.Select(c => c.OnScreen(2340)), cells.Select(c => c.Shown));
        Assert.True(cells.Sum(c => c.Calls) < 400, $"{cells.Sum(c => c.Calls)} calls");
        for (int round = 0; round < 3; round++)
        foreach (bool watch in new[] { false, true })
        {
            var list = new List<GameObject>();
            for (int i = 0; i < 4000; i++)
            {
                var p = UiFactory.Panel(scroll.Content!.GameObject, $"C{i}", Color.White, 0, new Vector2(400, 200));
                if (watch) { var w = scroll.WatchOnScreen(p.RectTransform, _ => { }); p.GameObject.AddComponent<Disposer>().W = w; }
                list.Add(p.GameObject);
            }
            ui.Frames(3);
            var sw = System.Diagnostics.Stopwatch.StartNew();
            foreach (var go in list) GameObject.DestroyImmediate(go);
            Console.WriteLine($"watch {watch}: {sw.Elapsed.TotalMilliseconds} ms");
            ui.Frames(2);
        }
    }

    private sealed class Disposer : Component
    {
        public ScrollWatch? W;
        protected override void OnDestroy() => W?.Dispose();
    }
}
