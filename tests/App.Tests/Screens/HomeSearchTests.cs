/*
 * Exercises the search on the home menu by typing into its field and reading the
 * CatalogueSearchResults component. Ready supplies an app whose wallpapers have loaded too, since
 * they take part in the sections searched. The tests then compare the sections found with the
 * headings and rows on screen, open entries by tap and by Enter, and extend one section with its
 * More button. The text in the field is the state that matters: it keeps the search open while a
 * description is shown and brings the results back afterwards.
 */
using BlockShelf.App.Catalogue;
using BlockShelf.App.Navigation;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Tests.Screens;

public class HomeSearchTests
{
    private const string Field = "Canvas/Home/TopBar/Search";

    /// <summary>
    /// The wait for the catalogue does not cover the wallpapers, so they are waited for separately.
    /// The caller disposes the app.
    /// </summary>
    private static TestApp Ready()
    {
        var app = TestApp.Start();
        app.RunUntilCatalogueReady();
        // The wallpapers come in their own index, after the content.
        app.Host.RunUntil(() => app.S.Controller._wallpapersListTarnelAndroid.Count > 0, 10);
        return app;
    }

    private static CatalogueSearchResults Results(TestApp app) => app.Host.Get("Canvas/Home").GetComponent<CatalogueSearchResults>()!;

    /// <summary>
    /// Reads the headings as the user sees them, in display order. A child named "Heading maps"
    /// whose Count label says 2 becomes "maps 2"; rows and More buttons are skipped by their names.
    /// </summary>
    private static List<string> Headings(TestApp app) =>
        Results(app).resultsContent!.Children.Where(c => c.Name.StartsWith("Heading ")).Select(c => c.Name["Heading ".Length..] + " " + c.Find("Count")!.GetComponent<Label>()!.Text).ToList();

    /// <summary>A query typed into the home menu's field, and the sections it finds with their counts in the sample catalogue.</summary>
    public static TheoryData<string, string[]> Queries => new()
    {
        { "torches", ["seeds 7"] },                      // a word from a seed's description
        { "Desert", ["maps 2", "seeds 2"] },             // names in two sections
        { "sakura", ["skins 1"] },                       // a skin, known by its file's name
        { "sky treasure", ["maps 1"] },                  // one word of a name, one of a description
        { "zzqx", [] },                                  // nothing
    };

    /// <summary>
    /// Runs one query through its whole course: the results replace the menu body, the headings
    /// match, and clearing the field brings the body back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Queries))]
    public void The_home_search_lists_what_it_finds_by_section_with_counts(string query, string[] headings)
    {
        using var app = Ready();
        var results = Results(app);
        app.Host.Tap(Field);
        app.Host.Type(query);
        app.Host.RunFrames(3);

        Assert.True(results.IsSearching);
        Assert.False(app.Host.Get("Canvas/Home/Body").ActiveSelf);
        Assert.Equal(headings, Headings(app));
        // A section shows at most FirstShown rows at first while its heading gives the full count,
        // so the expected rows are the capped counts added up.
        int rows = results.Search.Sections.Sum(s => Math.Min(s.Count, CatalogueSearchResults.FirstShown));
        Assert.Equal(rows, results.Rows.Count);
        if (headings.Length == 0) Assert.StartsWith("Nothing in the catalogue matches “" + query + "”", results.summary!.Text);

        app.Host.Tap(Field + "/Clear");
        app.Host.RunFrames(2);
        Assert.False(results.IsSearching);
        Assert.True(app.Host.Get("Canvas/Home/Body").ActiveSelf);
    }

    /// <summary>
    /// Covers the way into a description and back again, then the same for a skin, which has its
    /// own page.
    /// </summary>
    [Fact]
    public void A_found_entry_opens_its_description_and_back_returns_to_the_results()
    {
        using var app = Ready();
        var hub = app.S.Hub;
        var results = Results(app);
        app.Host.Tap(Field);
        app.Host.Type("island");
        app.Host.RunFrames(3);
        var seeds = results.Search.Sections.Single(s => s.Kind == ContentKinds.Seeds);
        var seed = seeds.Entry(0);
        var row = results.Rows.First(r => r.ThisModContentDataTarnelAndroid == seed);
        // The row may lie outside the visible part of the results, where a tap would not reach it.
        app.ScrollIntoView(row.GameObject);
        app.Host.Tap(row.GameObject);
        Assert.Equal(PanelIds.Description, hub.ShownPanel.Value);
        Assert.Same(seed, app.S.Controller.CurrentModContentDataTarnelAndroid);
        // Opening a found entry also moves the hub's group to that of the entry, although no list
        // was opened.
        Assert.Equal(GroupIds.Seeds, hub.Filter.Group.Value);

        // Back leads to the home menu, because the entry was opened from there, and the query is
        // still in its field.
        app.Host.PressKey(Key.Escape);
        app.Host.RunFrames(2);
        Assert.Equal(PanelIds.Home, hub.ShownPanel.Value);
        Assert.True(results.IsSearching);
        Assert.Equal("island", results.field!.Text);

        // A skin found by its file opens the skin's page; Enter opens the first found.
        results.field.Text = "sakura";
        // The text was set directly, so the tap gives the field the focus before Enter is pressed.
        app.Host.Tap(Field);
        app.Host.PressKey(Key.Enter);
        Assert.Equal(PanelIds.SkinDescription, hub.ShownPanel.Value);
        // The first eleven characters are exactly "sakura_girl"; whatever follows them in the file
        // name, such as a number, is left out of the comparison.
        Assert.Equal("sakura_girl", Path.GetFileNameWithoutExtension(app.S.Controller.CurrentModContentDataTarnelAndroid!.UrlPathSourceTarnelAndroid)![..11]);
    }

    [Fact]
    public void More_shows_further_entries_of_one_section()
    {
        using var app = Ready();
        var results = Results(app);
        app.Host.Tap(Field);
        // A single common letter matches widely enough for the mods to exceed the first batch,
        // which the check below confirms before the More button is looked up.
        app.Host.Type("a");
        app.Host.RunFrames(3);
        var mods = results.Search.Sections.Single(s => s.Kind == ContentKinds.Mods);
        Assert.True(mods.Count > CatalogueSearchResults.FirstShown);
        var more = results.resultsContent!.Find("More mods")!;
        app.ScrollIntoView(more);
        app.Host.Tap(more);
        app.Host.RunFrames(2);
        // Rows of other sections are on the page too, so just those whose entry belongs to the
        // mods are counted.
        int shown = results.Rows.Count(r => mods.Text!.Entries.Contains(r.ThisModContentDataTarnelAndroid!));
        // One tap adds up to MoreShown rows. A section smaller than both batches together is shown
        // whole, hence the minimum.
        Assert.Equal(Math.Min(mods.Count, CatalogueSearchResults.FirstShown + CatalogueSearchResults.MoreShown), shown);
    }
}
