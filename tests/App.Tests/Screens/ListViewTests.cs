/*
 * Tests how the main list fills, empties and filters itself. Ready and Open bring a fresh app to
 * the home menu or into a section; a test then starts a build through the controller, or taps
 * chips, toggles and the search, runs frames and reads the hub's cells. A build adds one cell per
 * frame and pauses after a batch until its last cell has been on screen, so the number of frames
 * run and the scrolling decide how many cells a test may expect. Clearing the list must also
 * release the scroll view's listeners and the icon loaders.
 */
using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Tests.Screens;

public class ListViewTests
{
    private const string Sections = "Canvas/Home/Body/Viewport/Content/Sections/";

    /// <summary>The app on the home menu with the catalogue in, on a short screen where a list's 8th card lies below the fold.</summary>
    private static TestApp Ready()
    {
        var app = TestApp.Start();
        app.Host.Platform.Height = 1300;
        app.RunUntilCatalogueReady();
        return app;
    }

    private static TestApp Open(string tile)
    {
        var app = Ready();
        app.TapInView(Sections + tile);
        return app;
    }

    /// <summary>
    /// This is the hub's own list and not a snapshot, so it grows while a build runs. A test that
    /// compares before and after must copy it with ToList.
    /// </summary>
    private static List<ModAllDataTarnelAndroid> Cells(TestApp app) => app.S.Hub.CurrentListModDataTarnelAndroids;

    [Fact]
    public void Five_entries_give_five_cells_in_five_frames_and_twenty_stop_at_eight_until_the_eighth_was_seen()
    {
        using var app = Open("Mods");
        var hub = app.S.Hub;
        var mods = app.S.Controller._modsListTarnelAndroid;

        hub.ClearMainListTarnelAndroid();
        app.S.Controller.InitListAllTarnelAndroid(mods.Take(5).ToList(), false, false);
        // Five frames for five entries leave no slack: each frame must add its cell.
        app.Host.RunFrames(5);
        Assert.Equal(5, Cells(app).Count);

        hub.ClearMainListTarnelAndroid();
        app.S.Controller.InitListAllTarnelAndroid(mods.Take(20).ToList(), false, false);
        // Forty frames would be enough for all 20 entries, so stopping at 8 shows that the build
        // waits for the eighth cell and has not just run out of time.
        app.Host.RunFrames(40);
        Assert.Equal(8, Cells(app).Count);
        Assert.False(Cells(app)[7].IsShowedOnScreen);

        app.ScrollIntoView(Cells(app)[7].GameObject);
        app.Host.RunFrames(30);
        // Seeing the eighth cell releases one more batch, so there are at least 9 cells and at
        // most 16; going further would need the sixteenth to be seen.
        Assert.True(Cells(app).Count is > 8 and <= 16);
        Assert.Equal(mods.Take(Cells(app).Count), Cells(app).Select(c => c.ThisModContentDataTarnelAndroid));
    }

    [Fact]
    public void Scrolled_down_and_back_every_cell_shows_its_content_exactly_while_on_screen_and_a_cleared_list_leaves_no_listener()
    {
        using var app = Open("Mods");
        var hub = app.S.Hub;
        var scroll = hub.ModsMapsScrollRectTarnelAndroid!;
        hub.ClearMainListTarnelAndroid();
        app.Host.RunFrames(2);
        // Counted while the list is empty, because the scroll view has listeners that don't belong
        // to cells. After the final clear the count must be back at this number.
        int listeners = scroll.OnValueChanged.ListenerCount;
        app.S.Controller.InitListAllTarnelAndroid(app.S.Controller._modsListTarnelAndroid, false, false);
        var at = app.Host.CenterOf(scroll.GameObject);
        // Each pair is a number of turns and the scroll per turn. A negative value goes down the
        // list: 60 turns of -120 ask for 7200 down, 30 of 200 for 6000 back up, and 40 of -90 for
        // 3600 down again.
        foreach (var (turns, dy) in new[] { (60, -120f), (30, 200f), (40, -90f) })
            for (int i = 0; i < turns; i++)
            {
                app.Host.Scroll(at, new System.Numerics.Vector2(0, dy));
                // Checked after every turn and in both directions, so content must go off when a
                // cell leaves the screen as well as come on when it enters.
                Assert.All(Cells(app), c => Assert.Equal(c.IsRectOnScreen(), c.GameObject.GetChild(0)!.ActiveSelf));
            }
        Assert.True(Cells(app).Count > 16, $"{Cells(app).Count} cells built");
        // A batch starts only once the last cell of the one before was seen, so only cells of the
        // newest batch may still be unseen.
        Assert.All(Cells(app).Take(Cells(app).Count - MainListBuilder.BatchSize), c => Assert.True(c.IsShowedOnScreen));
        // Each cell has exactly one watch on the scroll view, which the clear below must take
        // away.
        Assert.Equal(Cells(app).Count, scroll.OnScreenWatchCount);

        // Collected before the clear, since the cleared cells can't be found through the content
        // afterwards.
        var loaders = scroll.Content!.GameObject.GetComponentsInChildren<IconLoader>();
        Assert.NotEmpty(loaders);
        hub.ClearMainListTarnelAndroid();
        Assert.Equal(0, scroll.OnScreenWatchCount);
        Assert.Equal(listeners, scroll.OnValueChanged.ListenerCount);
        // No loader of a cleared cell keeps its place in the loaders' wait order or its picture.
        Assert.All(loaders, l => Assert.True(l.IsDestroyed && l.ShownTexture == null && !IconLoader._allInstances.Contains(l)));
        // Cells count as destroyed at once, but their teardown is spread over later frames, so the
        // queue gets time to run empty.
        Assert.True(app.Host.RunUntil(() => app.Runtime.Scene.TeardownWaiting == 0, 5));
    }

    [Fact]
    public void A_second_build_stops_the_first_where_it_stands()
    {
        using var app = Open("Mods");
        var c = app.S.Controller;
        app.S.Hub.ClearMainListTarnelAndroid();
        // Three frames build three of the six mods. The second build starts without a clear, so
        // those three stay and the four maps follow, which makes seven cells. The 20 frames after
        // it would have let the first build add its other three mods if it were still running.
        c.InitListAllTarnelAndroid(c._modsListTarnelAndroid.Take(6).ToList(), false, false);
        app.Host.RunFrames(3);
        c.InitListAllTarnelAndroid(c._mapsListTarnelAndroid.Take(4).ToList(), false, false);
        app.Host.RunFrames(20);
        var kinds = Cells(app).Select(cell => c._modsListTarnelAndroid.Contains(cell.ThisModContentDataTarnelAndroid!) ? "mod" : "map").ToList();
        Assert.Equal(["mod", "mod", "mod", "map", "map", "map", "map"], kinds);
    }

    /// <summary>
    /// Each row gives the kind, the number of entries and which of the two fillers must show.
    /// Neither shows for two or three entries.
    /// </summary>
    [Theory]
    [InlineData(true, 1, true, false)]
    [InlineData(false, 1, false, true)]
    [InlineData(true, 2, false, false)]
    [InlineData(false, 3, false, false)]
    public void Only_a_one_entry_list_shows_its_filler_after_the_cell(bool isSkin, int entries, bool skinsFiller, bool modsFiller)
    {
        using var app = Open(isSkin ? "Skins" : "Mods");
        var c = app.S.Controller;
        app.S.Hub.ClearMainListTarnelAndroid();
        c.InitListAllTarnelAndroid((isSkin ? c._skinsListTarnelAndroid : c._modsListTarnelAndroid).Take(entries).ToList(), isSkin, false);
        app.Host.RunFrames(entries + 2);
        Assert.Equal(skinsFiller, c.skinsSetActiveWhenCount1TarnelAndroid!.ActiveSelf);
        Assert.Equal(modsFiller, c.modSetActiveWhenCount1TarnelAndroid!.ActiveSelf);
        var filler = isSkin ? c.skinsSetActiveWhenCount1TarnelAndroid : c.modSetActiveWhenCount1TarnelAndroid;
        // The filler has to be the last child of its parent, or it would take the place before the
        // cell instead of the one after it.
        if (filler.ActiveSelf) Assert.Same(filler, filler.Parent!.Children[^1]);
    }

    [Fact]
    public void The_one_map_list_of_the_sample_shows_the_map_and_the_filler()
    {
        using var app = Open("Maps");
        // The chips All, New and Favourites take 0 to 2, so the first named group is 3. The
        // sample's group with a single map is found by its name, not by a fixed place.
        int spotlight = 3 + app.S.Controller.MapsListSubGroupNameTarnelAndroid.IndexOf(LocalCloud.SampleContentGenerator.SingleMapGroup);
        app.S.Hub.OnSubGroupButton(spotlight);
        app.Host.RunFrames(4);
        Assert.Single(Cells(app));
        var filler = app.S.Controller.modSetActiveWhenCount1TarnelAndroid!;
        Assert.True(filler.ActiveSelf);
        // It only keeps the cell's place: no card or words under a short list.
        Assert.Empty(app.Runtime.Scene.All().Where(o => o == filler || o.IsChildOf(filler)).SelectMany(o => o.Components).OfType<Graphic>());
    }

    /// <summary>
    /// Seeds have a search like mods, while skins and wallpapers have none.
    /// </summary>
    [Theory]
    [InlineData("Mods", true)]
    [InlineData("Seeds", true)]
    [InlineData("Skins", false)]
    [InlineData("Wallpapers", false)]
    public void The_search_button_shows_only_for_lists_with_a_search(string tile, bool shown)
    {
        using var app = Open(tile);
        app.Host.RunFrames(3);
        Assert.Equal(shown, app.S.Hub.btnOpenSearchTarnelAndroid!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Un_marking_a_favourite_under_the_favourites_filter_rebuilds_the_list_without_it_and_under_all_changes_nothing()
    {
        using var app = Open("Mods");
        var c = app.S.Controller;
        foreach (var m in c._modsListTarnelAndroid.Take(3)) c.SetFavoriteFromList(m, true);
        app.Host.Tap("Canvas/List/Body/SubGroups/Viewport/Content/Favourites");
        app.Host.RunFrames(5);
        Assert.Equal(3, Cells(app).Count);

        var first = Cells(app)[0];
        app.Host.Tap(first.ThisToggleFavoriteTarnelAndroid!.GameObject);
        app.Host.RunFrames(5);
        // The first of the three favourites was unmarked, so the second and third remain, in the
        // order of the mods list.
        Assert.Equal(c._modsListTarnelAndroid.Skip(1).Take(2), Cells(app).Select(cell => cell.ThisModContentDataTarnelAndroid));
        // An entry that is no longer a favourite keeps no key; reading it gives 0 as before.
        Assert.False(app.Runtime.Prefs.HasKey(c._modsListTarnelAndroid[0].FavoriteKey!));
        Assert.Equal(0, app.Runtime.Prefs.GetInt(c._modsListTarnelAndroid[0].FavoriteKey!));

        app.Host.Tap("Canvas/List/Body/SubGroups/Viewport/Content/All");
        app.Host.RunFrames(40);
        // Copies the cells themselves, not their entries: under All a tap on the favourite toggle
        // must leave the very same cells in place, and a rebuild would put new ones there.
        var before = Cells(app).ToList();
        app.Host.Tap(before[0].ThisToggleFavoriteTarnelAndroid!.GameObject);
        app.Host.RunFrames(3);
        Assert.Equal(before, Cells(app));
        // The first mod was unmarked above, so this tap marks it again.
        Assert.True(c._modsListTarnelAndroid[0].IsFavoritesTarnelAndroid);
    }

    [Fact]
    public void An_empty_favourites_list_says_so()
    {
        using var app = Open("Maps");
        app.Host.Tap("Canvas/List/Body/SubGroups/Viewport/Content/Favourites");
        app.Host.RunFrames(3);
        Assert.Empty(Cells(app));
        // Asks for ActiveInHierarchy, so the line must really be on view and not just switched on
        // under a hidden parent.
        Assert.True(app.S.Controller.MainList.EmptyLine!.ActiveInHierarchy);
        Assert.StartsWith("No favourites yet", app.S.Controller.MainList.EmptyLineText!.Text);
    }

    [Fact]
    public void Maps_after_mods_list_every_map_with_all_selected_and_only_the_map_sub_groups_after_the_three_fixed()
    {
        using var app = Open("Mods");
        app.Host.Tap("Canvas/HomeButton");
        app.TapInView(Sections + "Maps");
        app.Host.RunFrames(3);
        var hub = app.S.Hub;
        Assert.Equal(GroupIds.Maps, hub.IdCurrentGroupTarnelAndroid);
        // Sub-group 0 is All: a section opens unfiltered, whatever was chosen in the one before.
        Assert.Equal(0, hub.IdCurrentSubGroupTarnelAndroid);
        Assert.All(Cells(app), cell => Assert.Contains(cell.ThisModContentDataTarnelAndroid!, app.S.Controller._mapsListTarnelAndroid));
        var chips = hub.btnsEffectSelectDeselectsSubGroupTarnelAndroid;
        Assert.Equal(["All", "New", "Favourites", .. app.S.Controller.MapsListSubGroupNameTarnelAndroid], chips.Select(b => b.thisText1ForSizeTarnelAndroid!.Text));
        // Counts the objects in the bar as well as the hub's list, so chips left behind from Mods
        // would be noticed.
        Assert.Equal(chips.Count, hub.ScrollRectSubGroupsTarnelAndroid!.Content!.GameObject.Children.Count);

        // Chip 3 is the first after the fixed three, so it stands for name 0 of the map
        // sub-groups.
        hub.btnsEffectSelectDeselectsSubGroupTarnelAndroid[3].thisButtonTarnelAndroid!.Press();
        app.Host.RunFrames(20);
        Assert.All(Cells(app), cell => Assert.Equal(app.S.Controller.MapsListSubGroupNameTarnelAndroid[0], cell.ThisModContentDataTarnelAndroid!.SubGroupTarnelAndroid));
    }

    [Fact]
    public void Wallpapers_hide_the_sub_group_bar_and_take_the_full_height_and_mods_bring_them_back()
    {
        using var app = Open("Wallpapers");
        var hub = app.S.Hub;
        Assert.False(hub.ScrollRectSubGroupsTarnelAndroid!.GameObject.ActiveSelf);
        // An upper offset of 0 lets the list reach the top of its parent. With the bar shown the
        // offset is negative, which moves the top edge down by SubGroupBarOffset.
        Assert.Equal(0, hub.listArea!.OffsetMax.Y);
        Assert.True(PanelsAndBtnsTarnelAndroid.IsGroupWallpapersTarnelAndroid);
        app.Host.RunFrames(4);
        Assert.All(Cells(app), c => Assert.True(c.ThisModContentDataTarnelAndroid!.IsWallpapersTarnelAndroid));

        app.Host.Tap("Canvas/HomeButton");
        app.TapInView(Sections + "Mods");
        Assert.True(hub.ScrollRectSubGroupsTarnelAndroid.GameObject.ActiveSelf);
        Assert.Equal(-PanelsAndBtnsTarnelAndroid.SubGroupBarOffset, hub.listArea.OffsetMax.Y);
    }

    [Fact]
    public void Search_finds_names_in_any_case_suggests_at_most_five_and_an_emptied_field_shows_the_whole_sub_group()
    {
        using var app = Open("Mods");
        var hub = app.S.Hub;
        var field = hub.InputFieldSearchTarnelAndroid!;
        app.Host.Tap(hub.btnOpenSearchTarnelAndroid!.GameObject);
        Assert.True(field.GameObject.ActiveSelf);

        app.Host.Type("LAMPS");
        app.Host.RunFrames(30);
        // Typed in capitals but looked up in small letters here, so the search has to ignore case
        // to give the same entries.
        var expected = app.S.Controller._modsListTarnelAndroid.Where(m => m.NameTarnelAndroid!.Contains("lamps", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.NotEmpty(expected);
        // Only the first eight can be there, as the eighth lies below the fold and nothing was
        // scrolled. With fewer matches Take gives them all.
        Assert.Equal(expected.Take(8), Cells(app).Select(c => c.ThisModContentDataTarnelAndroid));
        Assert.True(hub.btnCancelSearchTarnelAndroid!.GameObject.ActiveSelf);
        var suggestions = app.Host.Get("Canvas/List/Body/Suggestions/Viewport/Content");
        // Each name once: the sample repeats some names.
        Assert.Equal(Math.Min(5, expected.Select(m => m.NameTarnelAndroid!.ToLower()).Distinct().Count()), suggestions.Children.Count);

        app.Host.Tap(hub.btnCancelSearchTarnelAndroid.GameObject);
        app.Host.RunFrames(10);
        Assert.Equal("", field.Text);
        Assert.Empty(suggestions.Children);
        // The panel's background must go with its rows, or an empty box would stay over the list.
        Assert.False(suggestions.GetComponent<Engine.UI.Image>()!.Enabled);
        // Cancelling empties the field, and the cells must again be the start of the full mods
        // list.
        Assert.Equal(app.S.Controller._modsListTarnelAndroid.Take(Cells(app).Count), Cells(app).Select(c => c.ThisModContentDataTarnelAndroid));
    }

    [Fact]
    public void A_search_that_finds_nothing_says_so_and_text_typed_while_the_list_is_hidden_changes_nothing()
    {
        using var app = Open("Mods");
        var hub = app.S.Hub;
        app.Host.Tap(hub.btnOpenSearchTarnelAndroid!.GameObject);
        app.Host.Type("zzqx");
        app.Host.RunFrames(3);
        Assert.Empty(Cells(app));
        Assert.Equal("Nothing here matches “zzqx”.", app.S.Controller.MainList.EmptyLineText!.Text);

        app.Host.PressKey(Key.Escape); // the field takes the first Escape: its text as before editing, editing ends
        app.Host.PressKey(Key.Escape); // the next closes the search
        Assert.False(hub.InputFieldSearchTarnelAndroid!.GameObject.ActiveSelf);
        // Long enough for the full list to build up to its pause, so that no cell is added between
        // the copy and the comparison below.
        app.Host.RunFrames(40);
        var before = Cells(app).ToList();
        app.Host.Tap("Canvas/HomeButton");
        // Sets the text directly, as the field can't be tapped while the home menu is up. If the
        // hidden list still searched, its cells would be replaced by the lamps.
        hub.InputFieldSearchTarnelAndroid.Text = "lamps";
        app.Host.RunFrames(3);
        Assert.Equal(before, Cells(app));
    }

    [Fact]
    public void Typing_over_a_list_opens_its_search_with_the_text()
    {
        using var app = Open("Mods");
        app.Host.RunFrames(2);
        // Nothing was tapped, so no field has the focus: the first key must open the search and
        // must not be lost from the text.
        app.Host.Type("tiny");
        app.Host.RunFrames(10);
        var field = app.S.Hub.InputFieldSearchTarnelAndroid!;
        Assert.True(field.GameObject.ActiveSelf);
        Assert.Equal("tiny", field.Text);
        Assert.All(Cells(app), c => Assert.Contains("tiny", c.ThisModContentDataTarnelAndroid!.NameTarnelAndroid!, StringComparison.OrdinalIgnoreCase));
    }
}
