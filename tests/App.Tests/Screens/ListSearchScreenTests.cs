/*
 * Drives the search of the main list as a user would: a section is opened from the home menu, text
 * is typed, and the cells then shown are compared with what the catalogue holds. OpenMods gives
 * each test its own app on the Mods list, Named works out the expected entries from the
 * controller's list, and Shown reads the entries behind the hub's current cells. Cells are built
 * over several frames, so the tests run frames before they look and often compare only as many
 * entries as are shown.
 */
using BlockShelf.App.Catalogue;
using BlockShelf.App.Navigation;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Tests.Screens;

public class ListSearchScreenTests
{
    private const string Sections = "Canvas/Home/Body/Viewport/Content/Sections/";

    /// <summary>
    /// Sets the screen height before the catalogue is in and the list opens. The caller owns the
    /// returned app and must dispose it.
    /// </summary>
    private static TestApp OpenMods()
    {
        var app = TestApp.Start();
        app.Host.Platform.Height = 1300;
        app.RunUntilCatalogueReady();
        app.TapInView(Sections + "Mods");
        return app;
    }

    private static List<ModContentDataTarnelAndroid?> Shown(TestApp app) => app.S.Hub.CurrentListModDataTarnelAndroids.Select(c => c.ThisModContentDataTarnelAndroid).ToList();

    /// <summary>
    /// Keeps the order of the mods list, which lets a test compare the result with the cells one by
    /// one.
    /// </summary>
    private static List<ModContentDataTarnelAndroid> Named(TestApp app, string text) =>
        app.S.Controller._modsListTarnelAndroid.Where(m => m.NameTarnelAndroid!.Contains(text, StringComparison.OrdinalIgnoreCase)).ToList();

    [Fact]
    public void A_search_in_a_sub_group_keeps_its_chip_in_view_and_one_that_finds_nothing_offers_the_whole_section()
    {
        using var app = OpenMods();
        var hub = app.S.Hub;
        // The fixed chips come first, so a named group's index is FirstNamed plus its place among
        // the names. The sample must have a Weapons group, since IndexOf gives -1 for a missing
        // name.
        int weapons = SubGroups.FirstNamed + hub.GetSubGroupNamesByIdTarnelAndroid(GroupIds.Mods)!.IndexOf("Weapons");
        hub.OnSubGroupButton(weapons);
        app.Host.Tap(hub.btnOpenSearchTarnelAndroid!.GameObject);
        app.Host.Type("lamp");
        app.Host.RunFrames(5);

        var bar = hub.ScrollRectSubGroupsTarnelAndroid!;
        var field = hub.InputFieldSearchTarnelAndroid!;
        Assert.True(bar.GameObject.ActiveInHierarchy);
        Assert.True(field.GameObject.ActiveInHierarchy);
        Assert.False(field.RectTransform.ScreenRect.Overlaps(bar.RectTransform.ScreenRect));
        Assert.Equal(weapons, hub.Filter.SubGroup.Value);
        // The sample must have no lamp under Weapons: only an empty result brings up the button
        // for the whole section.
        Assert.Empty(Shown(app));
        var whole = hub.searchWholeSectionButton!;
        Assert.True(whole.GameObject.ActiveInHierarchy);

        app.Host.Tap(whole.GameObject);
        app.Host.RunFrames(30);
        Assert.Equal(SubGroups.All, hub.Filter.SubGroup.Value);
        Assert.Equal("lamp", field.Text);
        var lamps = Named(app, "lamp");
        Assert.NotEmpty(Shown(app));
        // The list may hold only its first cells so far, so the expected entries are cut to the
        // number shown. The check above keeps two empty lists from passing as a match.
        Assert.Equal(lamps.Take(Shown(app).Count), Shown(app));
        Assert.False(whole.GameObject.ActiveInHierarchy);

        // A chip tapped while the text is there searches that sub-group.
        app.Host.Tap(hub.btnsEffectSelectDeselectsSubGroupTarnelAndroid[SubGroups.New].GameObject);
        app.Host.RunFrames(30);
        Assert.Equal(lamps.Where(m => m.isNewTarnelAndroid).Take(Shown(app).Count), Shown(app));
    }

    [Fact]
    public void Keys_typed_and_taken_back_a_frame_apart_always_show_what_the_text_finds()
    {
        // Each key starts a new build from the search's result while the last build is still running.
        using var app = OpenMods();
        var hub = app.S.Hub;
        app.Host.Tap(hub.btnOpenSearchTarnelAndroid!.GameObject);
        // Frames is how many frames to run after the key. The text goes t, ti, tin, tiny, tin, ti,
        // t, ta, t, empty, l, empty, with a pause of 12 frames at tiny, at ta and both times the
        // field is empty.
        var field = hub.InputFieldSearchTarnelAndroid!;
        (string Key, int Frames)[] keys =
        [
            ("t", 0), ("i", 1), ("n", 0), ("y", 12), ("\b", 0), ("\b", 3), ("\b", 0), ("a", 12), ("\b", 0), ("\b", 12), ("l", 0), ("\b", 12),
        ];
        foreach (var (key, frames) in keys)
        {
            if (key == "\b") app.Host.PressKey(Engine.Host.Key.Backspace);
            else app.Host.Type(key);
            app.Host.RunFrames(frames);
            var expected = field.Text.Length == 0 ? app.S.Controller._modsListTarnelAndroid : Named(app, field.Text);
            // Checked after every key, even with no frames run: the cells present must already be
            // the start of the new result, with none left over from the former text.
            Assert.Equal(expected.Take(Shown(app).Count), Shown(app));
            // After a pause of 12 frames an empty list is accepted only if the text finds nothing.
            if (frames > 10 && expected.Count > 0) Assert.NotEmpty(Shown(app));
        }
        Assert.Equal("", field.Text);
        Assert.DoesNotContain(app.Log, e => e.Message.Contains("changed under its build"));
    }

    [Fact]
    public void Unmarking_a_favourite_while_the_favourites_are_searched_keeps_the_search()
    {
        using var app = OpenMods();
        var hub = app.S.Hub;
        var tiny = Named(app, "tiny");
        Assert.True(tiny.Count >= 2, "the sample has two mods named Tiny");
        // A favourite without the word in its name shows that the text really filters: it would
        // turn up if only the favourites filter applied.
        var other = app.S.Controller._modsListTarnelAndroid.First(m => !tiny.Contains(m));
        foreach (var m in new[] { tiny[0], tiny[1], other }) app.S.Controller.SetFavoriteFromList(m, true);
        hub.OnSubGroupButton(SubGroups.Favourites);
        app.Host.Tap(hub.btnOpenSearchTarnelAndroid!.GameObject);
        app.Host.Type("tiny");
        app.Host.RunFrames(10);
        Assert.Equal([tiny[0], tiny[1]], Shown(app));

        hub.CurrentListModDataTarnelAndroids.First(c => c.ThisModContentDataTarnelAndroid == tiny[0]).ThisToggleFavoriteTarnelAndroid!.IsOn = false;
        app.Host.RunFrames(10);
        Assert.False(tiny[0].IsFavoritesTarnelAndroid);
        Assert.Equal("tiny", hub.InputFieldSearchTarnelAndroid!.Text);
        // The favourites filter now drops tiny[0] and the text still drops the third favourite, so
        // both must have survived the rebuild.
        Assert.Equal([tiny[1]], Shown(app));
    }

    [Fact]
    public void The_search_comes_back_with_the_list_after_an_item_was_opened_and_a_new_section_starts_without_it()
    {
        using var app = OpenMods();
        var hub = app.S.Hub;
        app.Host.Tap(hub.btnOpenSearchTarnelAndroid!.GameObject);
        app.Host.Type("tiny");
        app.Host.RunFrames(10);
        var tiny = Named(app, "tiny");
        Assert.Equal(tiny.Take(Shown(app).Count), Shown(app));

        // Opens the second result, so the search must have built at least two cells by now.
        app.Host.Tap(hub.CurrentListModDataTarnelAndroids[1].GameObject);
        Assert.Equal(PanelIds.Description, hub.ShownPanel.Value);
        hub.backButtonsByPanel[PanelIds.Description]!.Press();
        app.Host.RunFrames(10);
        Assert.Equal(PanelIds.List, hub.ShownPanel.Value);
        Assert.True(hub.InputFieldSearchTarnelAndroid!.GameObject.ActiveInHierarchy);
        Assert.Equal("tiny", hub.InputFieldSearchTarnelAndroid.Text);
        Assert.NotEmpty(Shown(app));
        Assert.Equal(tiny.Take(Shown(app).Count), Shown(app));

        // Entering another section through the home menu must empty the field, whereas coming back
        // from the description kept it.
        app.Host.Tap("Canvas/HomeButton");
        app.TapInView(Sections + "Maps");
        app.Host.RunFrames(10);
        Assert.Equal("", hub.InputFieldSearchTarnelAndroid.Text);
        Assert.Equal(app.S.Controller._mapsListTarnelAndroid.Take(Shown(app).Count), Shown(app));
    }

    [Fact]
    public void Suggestions_name_each_entry_once_and_sit_between_the_chips_and_the_list()
    {
        using var app = OpenMods();
        var hub = app.S.Hub;
        app.Host.Tap(hub.btnOpenSearchTarnelAndroid!.GameObject);
        app.Host.Type("TINY");
        app.Host.RunFrames(10);
        var names = Named(app, "tiny").Select(m => m.NameTarnelAndroid!).ToList();
        // Without a repeated name in the sample, the check that each is suggested once would prove
        // nothing.
        Assert.True(names.Count > names.Distinct().Count(), "the sample has names that repeat");

        var panel = app.Host.Get(SuggestionsPath);
        var rows = panel.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponentInChildren<Label>(includeInactive: true)!.Text).ToList();
        // DistinctBy keeps the first spelling of names that differ only in case, so the rows
        // follow the order of the list and stop at MaxSuggestions.
        Assert.Equal(names.DistinctBy(n => n.ToLower()).Take(ListSearch.MaxSuggestions), rows);
        var first = hub.CurrentListModDataTarnelAndroids[0].RectTransform.ScreenRect;
        foreach (var row in panel.Children)
            Assert.False(row.RectTransform!.ScreenRect.Overlaps(first), "a suggestion covers the first result");
        Assert.False(panel.RectTransform!.ScreenRect.Overlaps(hub.ScrollRectSubGroupsTarnelAndroid!.RectTransform.ScreenRect));

        // A suggestion puts its name in the field.
        app.Host.Tap(panel.Children[0]);
        app.Host.RunFrames(10);
        Assert.Equal(rows[0], hub.InputFieldSearchTarnelAndroid!.Text);
    }

    internal const string SuggestionsPath = "Canvas/List/Body/Suggestions/Viewport/Content";
}
