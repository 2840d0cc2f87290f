/*
 * Lays the app's screens out at several window sizes and measures where their pieces land on
 * screen. Ready starts an app, gives its platform a size and waits for the catalogue; a test then
 * opens a screen, runs frames so the layout can settle, and hands the panel to AssertFits or
 * compares rectangles itself. The HeightScreens table tells one theory how to open each screen,
 * and the pager tests reuse its description entry. Screen rectangles are in window pixels with y
 * growing upwards, so the higher piece has the larger YMin.
 */
using BlockShelf.App.Navigation;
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
    /// <summary>
    /// Ends in a slash so that a tile's name can be appended; the column test trims the slash to
    /// reach the grid itself.
    /// </summary>
    private const string Sections = "Canvas/Home/Body/Viewport/Content/Sections/";

    /// <summary>
    /// A width and a height per case.
    /// A_wider_window_gives_the_home_tiles_and_the_lists_more_columns repeats the same sizes in its
    /// own array, so a change here does not reach it.
    /// </summary>
    public static readonly TheoryData<int, int> Windows = new() { { 540, 1170 }, { 1000, 1000 }, { 1600, 900 } };

    /// <summary>
    /// The screens laid out by the height, each with how it opens, its panel, the pieces that must not cover each other
    /// besides its controls, and two that stand one above the other on a phone-shaped window and side by side in a
    /// wide one (for the model picker: two models, the second in sight only in a wide window). The skin editor lays
    /// out by the width, and like them gives its model the height of a wide window.
    /// </summary>
    private static readonly Dictionary<string, (Action<TestApp> Open, string Panel, string[] Pieces, string First, string Second)> HeightScreens = new()
    {
        ["description"] = (app =>
        {
            app.S.Hub.OnGroupButton(GroupIds.Mods);
            // The mod must have more than one picture, because the pager tests open this entry too
            // and turn its pages. A null picture list fails the comparison and is passed over;
            // First throws if no mod qualifies.
            app.OpenDescription(app.S.Controller._modsListTarnelAndroid.First(m => m.UrlPathIconTarnelAndroidMultiple?.Count > 1));
        }, "Canvas/Description", ["Body/Upper", "Body/Details", "Body/Pager"], "Body/Pager", "Body/Details"),
        ["wallpaper"] = (app =>
        {
            // The wallpapers index may be handled a few frames after the catalogue is ready.
            Assert.True(app.Host.RunUntil(() => app.S.Controller._wallpapersListTarnelAndroid.Count > 0, 10));
            app.S.Hub.OnGroupButton(GroupIds.Wallpapers);
            app.OpenDescription(app.S.Controller._wallpapersListTarnelAndroid[0]);
        }, "Canvas/Description", ["Body/Pager"], "Body/Pager", "Body/Actions"),
        ["skin page"] = (app =>
        {
            app.S.Hub.OnGroupButton(GroupIds.Skins);
            // isSkin leads to the SkinDescription panel; the mod and the wallpaper above open
            // Canvas/Description without it.
            app.OpenDescription(app.S.Controller._skinsListTarnelAndroid[0], isSkin: true);
        }, "Canvas/SkinDescription", ["Body/Preview", "Body/MoreHeading", "Body/Others"], "Body/Preview", "Body/Others"),
        ["randomizer"] = (app => app.S.Hub.StartRandomizer(), "Canvas/Randomizer", ["Body/Stage"], "Body/Stage", "Body/Actions"),
        ["model picker"] = (app =>
        {
            app.S.Hub.OnGroupButton(GroupIds.SkinEditor);
            app.Host.RunFrames(2);
            app.S.Hub._skinMakerPanel!.addNewSkinTarnelAndroid!.Press();
        }, "Canvas/SkinEditor/Body/PickModel", ["Heading", "Dots"], "Models/Viewport/Content/Model0/Choose", "Models/Viewport/Content/Model1/Choose"),
        ["skin editor"] = (app =>
        {
            // Repeats the model picker's steps and adds one more press, so a change in how the
            // picker opens has to be made in both entries.
            app.S.Hub.OnGroupButton(GroupIds.SkinEditor);
            app.Host.RunFrames(2);
            app.S.Hub._skinMakerPanel!.addNewSkinTarnelAndroid!.Press();
            app.Host.RunFrames(2);
            app.S.Hub._skinMakerPanel!.btnStartDrawYourSkinTarnelAndroid!.Press();
        }, "Canvas/SkinEditor/Body/Draw", [], "Stage", "Tools"),
    };

    /// <summary>
    /// Pairs the six screens with four windows, which makes 24 cases. Only the name travels as
    /// theory data; the test looks up the delegate and the paths in HeightScreens by that name.
    /// </summary>
    public static TheoryData<string, int, int> HeightScreenWindows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in HeightScreens.Keys)
            foreach (var (w, h) in new[] { (540, 1170), (1000, 1000), (1600, 900), (1280, 720) })
                data.Add(screen, w, h);
        return data;
    }

    /// <summary>
    /// Returns a running app that the caller must dispose. The size is set before any of these
    /// frames run, so the catalogue and the screens opened later are laid out for it. With a
    /// ScaleFactor of 1 a point is a pixel, which lets the tests compare ScreenRect directly with
    /// the width and height they passed in.
    /// </summary>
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
        // At 0.5 two design units make one window pixel, so a 540 pixel window is 1080 units
        // across. Expecting the same figure at each size shows that extra room does not enlarge
        // the text.
        Assert.Equal(0.5f, app.Host.Get("Canvas").GetComponent<Canvas>()!.ScaleFactor, 3);
        AssertFits(app, app.Host.Get("Canvas/Home"), width, height);

        foreach (var list in new[] { "Mods", "Skins" })
        {
            app.TapInView(Sections + list);
            app.Host.RunFrames(40);
            var panel = app.S.Hub.panelsByIdTarnelAndroid[app.S.Hub.ShownPanel.Value]!;
            // AssertFits also gathers the home button, which could satisfy it alone, so the list
            // is checked for cells first.
            Assert.NotEmpty(app.S.Hub.CurrentListModDataTarnelAndroids);
            AssertFits(app, panel, width, height);
            // Back to the home menu, where the next pass finds its tile.
            app.Host.Tap("Canvas/HomeButton");
            app.Host.RunFrames(2);
        }
    }

    /// <summary>
    /// Only the phone-shaped window has fixed counts: 2 home tiles, 1 mod and 3 skins to a row.
    /// Each later window must beat the one before it in all three, so the sizes have to stay in
    /// order of growing width.
    /// </summary>
    [Fact]
    public void A_wider_window_gives_the_home_tiles_and_the_lists_more_columns()
    {
        var columns = new List<(int Home, int Mods, int Skins)>();
        foreach (var (width, height) in new[] { (540, 1170), (1000, 1000), (1600, 900) })
        {
            // A new app for each size, disposed at the end of the pass, so no layout is carried
            // over from the window before.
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

    [Theory]
    [MemberData(nameof(HeightScreenWindows))]
    public void A_screen_laid_out_by_the_height_keeps_the_design_s_scale_fits_and_stands_side_by_side_when_wide(string screen, int width, int height)
    {
        using var app = Ready(width, height);
        // The paths of the pieces and of the two compared parts are relative to the panel's path.
        var (open, path, pieces, first, second) = HeightScreens[screen];
        open(app);
        app.Host.RunFrames(30);
        var panel = app.Host.Get(path);
        Assert.True(panel.ActiveInHierarchy, $"{screen} is not shown");
        Assert.Equal(0.5f, app.Host.Get("Canvas").GetComponent<Canvas>()!.ScaleFactor, 3);
        AssertFits(app, panel, width, height, pieces.Select(p => app.Host.Get(path + "/" + p)));

        var a = app.Host.Get(path + "/" + first).RectTransform!.ScreenRect;
        var b = app.Host.Get(path + "/" + second).RectTransform!.ScreenRect;
        var window = new Rect(0, 0, width, height);
        // The picker's Middle child is switched on in the square and wide windows and off in the
        // phone-shaped one.
        if (screen == "model picker") Assert.Equal(width != 540, panel.Find("Middle")!.ActiveSelf);
        // 540 is the only upright window in the data, so it selects the stacked arrangement. In
        // the others the first part must end before the second begins, and reach above its lower
        // edge, so one standing wholly below does not pass. The picker's second model need only
        // begin more than a pixel inside the right edge; it may be cut off there.
        if (width == 540)
        {
            // In the phone-shaped window the second model must lie wholly outside. For the other
            // screens y grows upwards, so the lower edge of the first part may not be below the
            // upper edge of the second, with half a pixel for rounding.
            if (screen == "model picker") Assert.True(a.Intersect(window).IsEmpty == false && b.Intersect(window).IsEmpty, $"{a} {b}");
            else Assert.True(a.YMin >= b.YMax - 0.5f, $"{first} {a} is not above {second} {b}");
        }
        else if (screen == "model picker")
            Assert.True(b.XMin >= a.XMax && b.XMin < width - 1, $"the next model {b} is not in sight beside {a}");
        else Assert.True(a.XMax <= b.XMin + 0.5f && a.YMax > b.YMin, $"{first} {a} is not beside {second} {b}");
    }

    [Theory]
    [InlineData(540, 1170)]
    [InlineData(1600, 900)]
    [InlineData(1280, 720)]
    public void The_pager_turns_a_page_per_its_own_width_and_its_picture_fits_in_it(int width, int height)
    {
        using var app = Ready(width, height);
        HeightScreens["description"].Open(app);
        app.Host.RunFrames(30);
        var pager = app.S.Controller.descriptionImageBuilder!;
        var view = pager._iconsScroll!.Viewport!;
        // The distance turned per page has to equal the viewport's width, or pages would come to
        // rest off centre, further with each turn.
        Assert.Equal(view.Width, pager._screenSize, 1);
        Assert.True(pager._iconInstances.Count > 1);
        var card = pager._iconInstances[pager._currentPageIndex].Find("Card")!.RectTransform!.ScreenRect;
        var room = view.ScreenRect;
        Assert.True(card.XMin >= room.XMin && card.XMax <= room.XMax && card.YMin >= room.YMin && card.YMax <= room.YMax, $"picture {card} outside the pager {room}");
        // On the phone the picture keeps its template's width, halved by the canvas scale of 0.5.
        // The wider windows only have to keep it inside the pager.
        if (width == 540) Assert.Equal(Scene.Templates.PicturePage.Width / 2, card.Width, 1);
    }

    [Fact]
    public void A_window_resized_while_a_picture_shows_keeps_that_picture()
    {
        using var app = Ready(540, 1170);
        HeightScreens["description"].Open(app);
        var pager = app.S.Controller.descriptionImageBuilder!;
        int last = pager._iconInstances.Count - 1;
        // Moves right twice when there are three pictures or more, and once when there are two,
        // since a second move would have nowhere to go. Each move must report that it was handled.
        Assert.True(pager.OnMove(Engine.UI.MoveDirection.Right) && (last < 2 || pager.OnMove(Engine.UI.MoveDirection.Right)));
        app.Host.RunSeconds(2);
        int page = pager._currentPageIndex;
        Assert.True(page > 0);

        app.Host.Platform.Width = 1600;
        app.Host.Platform.Height = 900;
        app.Host.RunSeconds(1);
        Assert.Equal(page, pager._currentPageIndex);
        // A page's offset is its index times the page width, so it has to be worked out again when
        // the width changes: page 2 must rest at minus twice the new _screenSize, not at the old
        // offset.
        Assert.Equal(-page * pager._screenSize, pager._iconsScroll!.Content!.AnchoredPosition.X, 0);
    }

    // The studio's scale rule, made for phones, shrinks its model to nothing in a square window.
    [Theory]
    [InlineData(540, 1170)]
    [InlineData(1000, 1000)]
    [InlineData(1600, 900)]
    public void The_studio_s_model_and_icon_camera_keep_about_a_phone_s_scale_in_a_square_or_wide_window(int width, int height)
    {
        // Started without building, so that the window already has its size when Build runs and
        // the studio is set up.
        using var app = TestApp.Start(build: false);
        app.Host.Platform.ScaleFactor = 1;
        app.Host.Platform.Width = width;
        app.Host.Platform.Height = height;
        app.Build();
        app.Host.RunFrames(2);
        var studio = app.S.Hub._skinMakerPanel!;
        studio.SetUp();
        Assert.InRange(studio._sizeScaleTarnelAndroid, 1f, 1.2f);
        // The camera stands on the negative z side, so the sign is turned to get a distance. Its
        // range, 95 to 114, allows the same 20 percent as the model's scale.
        float iconDistance = -studio.iconCameraScreenTarnelAndroid!.cameraTarnelAndroid!.Transform.LocalPosition.Z;
        Assert.InRange(iconDistance, 95f, 95 * 1.2f);
    }

    /// <summary>
    /// Expects the home menu to be showing and leaves it showing, so that calls can follow one
    /// another.
    /// </summary>
    private static int OpenAndCount(TestApp app, string list)
    {
        app.TapInView(Sections + list);
        app.Host.RunFrames(40);
        int n = Columns(app.S.Hub.CurrentListModDataTarnelAndroids.Select(c => c.GameObject).ToList());
        app.Host.Tap("Canvas/HomeButton");
        app.Host.RunFrames(2);
        return n;
    }

    /// <summary>
    /// Hidden children are left out, as they would otherwise be counted as tiles.
    /// </summary>
    private static List<GameObject> Children(GameObject grid) =>
        grid.Children.Where(g => g.ActiveInHierarchy).ToList();

    /// <summary>The cells on the first row.</summary>
    private static int Columns(List<GameObject> cells)
    {
        Assert.NotEmpty(cells);
        // A cell is in the first row if its upper edge is within a pixel of the highest one: upper
        // edges at 800, 800 and 600 give 2 columns.
        float top = cells.Max(c => c.RectTransform!.ScreenRect.YMax);
        return cells.Count(c => MathF.Abs(c.RectTransform!.ScreenRect.YMax - top) < 1);
    }

    /// <summary>
    /// Gathers the active controls under the panel, the home button and the given pieces, checks
    /// that each lies inside its bounds, then compares them pair by pair. Distinct keeps a piece
    /// that is also a control from being compared with itself.
    /// </summary>
    private static void AssertFits(TestApp app, GameObject panel, int width, int height, IEnumerable<GameObject>? pieces = null)
    {
        var window = new Rect(0, 0, width, height);
        var shown = new List<(GameObject Go, Rect Rect)>();
        var controls = panel.GetComponentsInChildren<Selectable>().Select(s => s.GameObject)
            .Concat([app.Host.Get("Canvas/HomeButton")]).Concat(pieces ?? [])
            .Where(g => g.ActiveInHierarchy).Distinct();
        foreach (var go in controls)
        {
            var r = go.RectTransform!.ScreenRect;
            // The search starts at the parent, so a control that is itself a scroll view is
            // measured against what surrounds it and not against its own viewport.
            if (go.Parent?.GetComponentInParent<ScrollRect>() is { } scroll && scroll.GameObject != go)
            {
                var view = (scroll.Viewport ?? scroll.RectTransform!).ScreenRect;
                Inside(window, view, scroll.GameObject.Path);
                // Along the axis the view scrolls, only what is wholly in view counts; across it, all must fit.
                bool inView = scroll.Vertical ? r.YMin >= view.YMin - 0.5f && r.YMax <= view.YMax + 0.5f
                                              : r.XMin >= view.XMin - 0.5f && r.XMax <= view.XMax + 0.5f;
                // A cell cut by the edge of the view is skipped altogether, from the overlap check
                // as well.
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
                // A control inside another one covers it by design, so such pairs are not
                // compared.
                if (a.IsChildOf(b) || b.IsChildOf(a)) continue;
                var both = ra.Intersect(rb);
                // Less than one square pixel in common counts as touching, which absorbs rounding
                // at shared edges.
                Assert.True(both.IsEmpty || both.Width * both.Height < 1, $"{a.Path} {ra} overlaps {b.Path} {rb} at {width} x {height}");
            }
    }

    /// <summary>
    /// Half a pixel of tolerance on each side; the message names the piece and both rectangles.
    /// </summary>
    private static void Inside(Rect outer, Rect r, string what) =>
        Assert.True(r.XMin >= outer.XMin - 0.5f && r.XMax <= outer.XMax + 0.5f && r.YMin >= outer.YMin - 0.5f && r.YMax <= outer.YMax + 0.5f,
            $"{what} {r} is outside {outer}");
}
