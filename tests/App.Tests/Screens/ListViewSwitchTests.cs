/*
 * Builds the main list directly through the controller and checks which scroll view, container,
 * cell template and grid it ends up with. Build clears the old cells, starts a new list of the
 * wanted kind and runs enough frames for it to finish; Cells then reads the result from the hub.
 * The last test goes through the real chip and toggle instead, to see the filter start a rebuild
 * by itself. Open must come first, because the lists are filled from the catalogue.
 */
using BlockShelf.App.Catalogue;
using BlockShelf.App.Navigation;
using BlockShelf.App.Scene.Templates;
using BlockShelf.App.Tests.Support;

namespace BlockShelf.App.Tests.Screens;

/// <summary>The main list moving between its three looks (cards, skin tiles, wallpapers), the hidden entry and the favourites filter.</summary>
public class ListViewSwitchTests
{
    private const string Sections = "Canvas/Home/Body/Viewport/Content/Sections/";

    private static TestApp Open(string tile)
    {
        var app = TestApp.Start();
        app.RunUntilCatalogueReady();
        app.TapInView(Sections + tile);
        app.Host.RunFrames(3);
        return app;
    }

    private static List<ModAllDataTarnelAndroid> Cells(TestApp app) => app.S.Hub.CurrentListModDataTarnelAndroids;

    /// <summary>
    /// Clears first, since a new build adds to the cells already there. One cell is built per
    /// frame, so count + 3 frames leave three to spare: 3 entries get 6 frames. A kind other than
    /// skins or wallpapers gives mods.
    /// </summary>
    private static void Build(TestApp app, string kind, ModContentDataTarnelAndroid? hidden = null, int count = 3)
    {
        var c = app.S.Controller;
        var list = kind switch
        {
            "skins" => c._skinsListTarnelAndroid,
            "wallpapers" => c._wallpapersListTarnelAndroid,
            _ => c._modsListTarnelAndroid,
        };
        app.S.Hub.ClearMainListTarnelAndroid();
        c.InitListAllTarnelAndroid(list.Take(count).ToList(), kind == "skins", kind == "wallpapers", hidden);
        app.Host.RunFrames(count + 3);
    }

    public static TheoryData<string, string> Switches()
    {
        string[] kinds = ["mods", "skins", "wallpapers"];
        var data = new TheoryData<string, string>();
        // Three kinds give nine pairs; without the three that stay on the same kind, six switches
        // remain, each in both directions.
        foreach (var from in kinds)
            foreach (var to in kinds)
                if (from != to) data.Add(from, to);
        return data;
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void Switching_the_list_shows_its_scroll_view_its_container_its_cells_and_its_grid(string from, string to)
    {
        using var app = Open("Mods");
        var c = app.S.Controller;
        Build(app, from);

        Build(app, to);

        bool skins = to == "skins", wallpapers = to == "wallpapers";
        Assert.Equal(skins, c.scrollViewSkinsTarnelAndroid!.ActiveSelf);
        // Mods and wallpapers share one scroll view and container and differ in template and grid,
        // so only skins swap the view.
        Assert.Equal(!skins, c.scrollViewModsMapsTarnelAndroid!.ActiveSelf);
        var container = skins ? c.parentCloneSkinsTarnelAndroid : c.parentCloneModTarnelAndroid;
        string template = skins ? SkinCell.Template.Name : wallpapers ? WallpaperCell.Template.Name : ModCell.Template.Name;
        Assert.Equal(3, Cells(app).Count);
        Assert.All(Cells(app), cell => Assert.Same(container, cell.GameObject.Parent));
        Assert.All(Cells(app), cell => Assert.Equal(template, cell.GameObject.Name));
        // Of the three kinds only mods offer a search.
        Assert.Equal(!skins && !wallpapers, app.S.Hub.btnOpenSearchTarnelAndroid!.GameObject.ActiveSelf);
        if (!skins)
        {
            var list = c.MainList;
            var grid = list.Grid!;
            Assert.Equal(wallpapers ? list.WallpapersColumns : list.ModsColumns, grid.ConstraintCount);
            Assert.Equal(wallpapers ? list.WallpapersCellSize : list.ModsCellSize, grid.CellSize);
        }
        var other = skins ? c.parentCloneModTarnelAndroid! : c.parentCloneSkinsTarnelAndroid!;
        // A destroyed cell may still hang in the container until it is torn down, so only live
        // cells count as left over.
        Assert.DoesNotContain(other.Children, o => o.GetComponent<ModAllDataTarnelAndroid>() is { IsDestroyed: false });
    }

    [Theory]
    [InlineData("skins", 2)]
    [InlineData("skins", 5)]
    [InlineData("wallpapers", 3)]
    [InlineData("mods", 2)]
    public void Every_cell_of_a_short_last_row_shows_its_content_without_a_scroll(string kind, int count)
    {
        using var app = Open("Mods");

        Build(app, kind, count: count);

        Assert.Equal(count, Cells(app).Count);
        // Child 0 holds a cell's content and is switched on and off by itself, so an active cell
        // can still be blank.
        Assert.All(Cells(app), cell => Assert.True(cell.GameObject.GetChild(0)!.ActiveSelf, $"cell {Cells(app).IndexOf(cell)} is blank"));
    }

    [Fact]
    public void The_entry_to_hide_gets_its_cell_but_inactive_and_the_others_show()
    {
        using var app = Open("Skins");
        var hidden = app.S.Controller._skinsListTarnelAndroid[1];

        Build(app, "skins", hidden, count: 4);

        Assert.Equal(4, Cells(app).Count);
        // The hidden entry keeps its place: cell 1 exists but is inactive, so cell indexes still
        // match the entries.
        Assert.Equal([true, false, true, true], Cells(app).Select(cell => cell.GameObject.ActiveSelf));
        Assert.Same(hidden, Cells(app)[1].ThisModContentDataTarnelAndroid);
    }

    [Fact]
    public void Un_marking_a_favourite_skin_under_the_favourites_filter_rebuilds_the_skin_list_without_it()
    {
        using var app = Open("Skins");
        var c = app.S.Controller;
        var skins = c._skinsListTarnelAndroid;
        foreach (var s in skins.Take(3)) c.SetFavoriteFromList(s, true);
        app.Host.Tap("Canvas/List/Body/SubGroups/Viewport/Content/Favourites");
        app.Host.RunFrames(6);
        Assert.Equal(skins.Take(3), Cells(app).Select(cell => cell.ThisModContentDataTarnelAndroid));

        app.Host.Tap(Cells(app)[1].ThisToggleFavoriteTarnelAndroid!.GameObject);
        app.Host.RunFrames(6);

        // Cell 1 held skins[1], so the rebuilt list keeps the first and third favourite in their
        // old order.
        Assert.Equal([skins[0], skins[2]], Cells(app).Select(cell => cell.ThisModContentDataTarnelAndroid));
        Assert.All(Cells(app), cell => Assert.Same(c.parentCloneSkinsTarnelAndroid, cell.GameObject.Parent));
        Assert.True(c.scrollViewSkinsTarnelAndroid!.ActiveSelf);
        Assert.False(skins[1].IsFavoritesTarnelAndroid);
        // An entry that is no longer a favourite keeps no key; reading it gives 0 as before.
        Assert.False(app.Runtime.Prefs.HasKey(skins[1].FavoriteKey!));
        Assert.Equal(0, app.Runtime.Prefs.GetInt(skins[1].FavoriteKey!));
    }
}
