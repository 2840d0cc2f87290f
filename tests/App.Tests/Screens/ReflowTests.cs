using BlockShelf.App.Tests.Support;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Tests.Screens;

/// <summary>
/// The screens at a narrow, a square and a wide window (in window pixels on a display of one pixel per point):
/// every control lies in the window (or in its scroll view's visible part), none covers another, the text keeps
/// the designed window's scale, and a wider window gets more columns.
/// </summary>
public class ReflowTests
{
    private const string Sections = "Canvas/Home/Body/Viewport/Content/Sections/";

    public static readonly TheoryData<int, int> Windows = new() { { 540, 1170 }, { 1000, 1000 }, { 1600, 900 } };

    private static TestApp Ready(int width, int height)
    {
        var app = TestApp.Start();
        var platform = app.Host.Platform;
        platform.ScaleFactor = 1;
        platform.Width = width;
        platform.Height = height;
        app.RunUntilCatalogueReady();
        app.Host.RunFrames(2);
        return app;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_home_menu_and_the_lists_fit_the_window_without_overlaps_at_the_designed_scale(int width, int height)
    {
        using var app = Ready(width, height);
        Assert.Equal(0.5f, app.Host.Get("Canvas").GetComponent<Canvas>()!.ScaleFactor, 3);
        AssertFits(app, app.Host.Get("Canvas/Home"), width, height);

        foreach (var list in new[] { "Mods", "Skins" })
        {
            app.TapInView(Sections + list);
            app.Host.RunFrames(40);
            var panel = app.S.Hub.panelsByIdTarnelAndroid[app.S.Hub.ShownPanel.Value]!;
            Assert.NotEmpty(app.S.Hub.CurrentListModDataTarnelAndroids);
            AssertFits(app, panel, width, height);
            app.Host.Tap("Canvas/HomeButton");
            app.Host.RunFrames(2);
        }
    }

    [Fact]
    public void A_wider_window_gives_the_home_tiles_and_the_lists_more_columns()
    {
        var columns = new List<(int Home, int Mods, int Skins)>();
        foreach (var (width, height) in new[] { (540, 1170), (1000, 1000), (1600, 900) })
        {
            using var app = Ready(width, height);
            int home = Columns(Children(app.Host.Get(Sections.TrimEnd('/'))));
            int mods = OpenAndCount(app, "Mods");
            int skins = OpenAndCount(app, "Skins");
            columns.Add((home, mods, skins));
        }
        Assert.Equal((2, 1, 3), columns[0]);
        for (int i = 1; i < columns.Count; i++)
        {
            Assert.True(columns[i].Home > columns[i - 1].Home, $"home tiles: {string.Join(", ", columns)}");
            Assert.True(columns[i].Mods > columns[i - 1].Mods, $"mods: {string.Join(", ", columns)}");
            Assert.True(columns[i].Skins > columns[i - 1].Skins, $"skins: {string.Join(", ", columns)}");
        }
    }

    private static int OpenAndCount(TestApp app, string list)
    {
        app.TapInView(Sections + list);
        app.Host.RunFrames(40);
        int n = Columns(app.S.Hub.CurrentListModDataTarnelAndroids.Select(c => c.GameObject).ToList());
        app.Host.Tap("Canvas/HomeButton");
        app.Host.RunFrames(2);
        return n;
    }

    private static List<GameObject> Children(GameObject grid) =>
        grid.Children.Where(g => g.ActiveInHierarchy).ToList();

    /// <summary>The cells on the first row.</summary>
    private static int Columns(List<GameObject> cells)
    {
        Assert.NotEmpty(cells);
        float top = cells.Max(c => c.RectTransform!.ScreenRect.YMax);
        return cells.Count(c => MathF.Abs(c.RectTransform!.ScreenRect.YMax - top) < 1);
    }

    private static void AssertFits(TestApp app, GameObject panel, int width, int height)
    {
        var window = new Rect(0, 0, width, height);
        var shown = new List<(GameObject Go, Rect Rect)>();
        var controls = panel.GetComponentsInChildren<Selectable>().Select(s => s.GameObject)
            .Concat([app.Host.Get("Canvas/HomeButton")])
            .Where(g => g.ActiveInHierarchy).Distinct();
        foreach (var go in controls)
        {
            var r = go.RectTransform!.ScreenRect;
            if (go.Parent?.GetComponentInParent<ScrollRect>() is { } scroll && scroll.GameObject != go)
            {
                var view = (scroll.Viewport ?? scroll.RectTransform!).ScreenRect;
                Inside(window, view, scroll.GameObject.Path);
                // Along the axis the view scrolls, only what is wholly in view counts; across it, all must fit.
                bool inView = scroll.Vertical ? r.YMin >= view.YMin - 0.5f && r.YMax <= view.YMax + 0.5f
                                              : r.XMin >= view.XMin - 0.5f && r.XMax <= view.XMax + 0.5f;
                if (!inView) continue;
                Inside(view, r, go.Path);
            }
            else Inside(window, r, go.Path);
            shown.Add((go, r));
        }
        Assert.NotEmpty(shown);
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                var (a, ra) = shown[i];
                var (b, rb) = shown[j];
                if (a.IsChildOf(b) || b.IsChildOf(a)) continue;
                var both = ra.Intersect(rb);
                Assert.True(both.IsEmpty || both.Width * both.Height < 1, $"{a.Path} {ra} overlaps {b.Path} {rb} at {width} x {height}");
            }
    }

    private static void Inside(Rect outer, Rect r, string what) =>
        Assert.True(r.XMin >= outer.XMin - 0.5f && r.XMax <= outer.XMax + 0.5f && r.YMin >= outer.YMin - 0.5f && r.YMax <= outer.YMax + 0.5f,
            $"{what} {r} is outside {outer}");
}
