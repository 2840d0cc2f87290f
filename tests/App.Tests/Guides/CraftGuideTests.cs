/*
 * Drives the craft guide screen inside a running app and checks its category buttons, recipe list,
 * search, description and handling of odd index files. Open starts the app and brings up the
 * screen, Choose and Search act on it as a user would, and Buttons and Shown read back what it
 * displays. Choosing and searching share state: the category chips and the search field replace
 * each other, while the search text outlives the switch. Tests that need another index edit the
 * cloud's folder before the app starts.
 */
using BlockShelf.App.Catalogue;
using BlockShelf.App.Guides;
using BlockShelf.App.Navigation;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.UI;
using BlockShelf.LocalCloud;

namespace BlockShelf.App.Tests.Guides;

public class CraftGuideTests
{
    private const string Tile = "Canvas/Home/Body/Viewport/Content/Tools/CraftGuide";

    /// <summary>
    /// The guide initialises from its own index, which need not be there when the catalogue is
    /// ready, so that is waited for before the tile is tapped. Callers take over the app and
    /// dispose it.
    /// </summary>
    private static (TestApp App, CraftGuideControllerTarnelAndroid Guide) Open(Action<string>? editCloud = null)
    {
        var app = TestApp.Start(editCloud: editCloud);
        app.RunUntilCatalogueReady();
        app.Host.RunUntil(() => app.S.CraftGuide.IsInitialized, 10);
        app.TapInView(Tile);
        app.Host.RunFrames(2);
        return (app, app.S.CraftGuide);
    }

    /// <summary>
    /// Inactive labels are included so that the names can still be read while the chips are hidden
    /// behind the search.
    /// </summary>
    private static List<string> Buttons(CraftGuideControllerTarnelAndroid guide) =>
        guide._subgroupButtons.Select(b => b.GameObject.GetComponentInChildren<Label>(includeInactive: true)!.Text).ToList();

    /// <summary>
    /// The search hides cells without removing them from the list, so this can be shorter than
    /// _currentGuideListTarnelAndroid.
    /// </summary>
    private static List<string> Shown(CraftGuideControllerTarnelAndroid guide) =>
        guide._currentGuideListTarnelAndroid.Where(c => c.GameObject.ActiveSelf).Select(c => c.ThisModContentDataTarnelAndroid!.NameTarnelAndroid!).ToList();

    /// <summary>
    /// The key is the text on the button, underscores included. An unknown key gives index -1 and
    /// fails at the lookup.
    /// </summary>
    private static void Choose(TestApp app, CraftGuideControllerTarnelAndroid guide, string key)
    {
        // The chips come back when the search's background is tapped; the search text stays.
        if (!guide.ScrollRectSubGroupsTarnelAndroid!.GameObject.ActiveSelf) app.Host.Tap(guide.BGForInputFieldSearchTarnelAndroid!.GameObject);
        Assert.True(guide.ScrollRectSubGroupsTarnelAndroid.GameObject.ActiveSelf);
        Assert.False(guide.inputFieldSearchGuideTarnelAndroid!.GameObject.ActiveSelf);
        app.Host.Tap(guide._subgroupButtons[Buttons(guide).IndexOf(key)].GameObject);
        app.Host.RunFrames(2);
    }

    /// <summary>
    /// The text is set directly on the field, and one frame then lets the filter act. The open
    /// button is tapped just when the field is hidden.
    /// </summary>
    private static void Search(TestApp app, CraftGuideControllerTarnelAndroid guide, string text)
    {
        if (!guide.inputFieldSearchGuideTarnelAndroid!.GameObject.ActiveSelf) app.Host.Tap(guide.btnOpenSearchTarnelAndroid!.GameObject);
        guide.inputFieldSearchGuideTarnelAndroid.Text = text;
        app.Host.RunFrames(1);
    }

    [Fact]
    public void Categories_are_buttons_in_file_order_with_folders_and_the_first_is_shown_at_every_opening()
    {
        var (app, guide) = Open();
        using var _ = app;

        Assert.Equal(["Tools", "Weapons", "Armor", "Building_Blocks", "Food", "Redstone"], Buttons(guide));
        // A category's key doubles as its folder name, which is why Building_Blocks keeps its
        // underscore here.
        Assert.All(Buttons(guide), key => Assert.True(Directory.Exists(app.Root + "craftguide/" + key)));
        Assert.Equal("Wooden Pickaxe", Shown(guide)[0]);
        Assert.Same(SceneChip(guide, 0), Scene.Templates.SubGroupChip.Selected);

        // Leaves the screen with another category chosen, to show that reopening starts from the
        // first one again.
        Choose(app, guide, "Food");
        app.Host.Tap("Canvas/HomeButton");
        app.TapInView(Tile);
        app.Host.RunFrames(2);
        Assert.Equal("Wooden Pickaxe", Shown(guide)[0]);
        // Five cells after the second opening means the list was rebuilt and not appended to.
        Assert.Equal(5, guide._currentGuideListTarnelAndroid.Count);
    }

    /// <summary>
    /// Whether a chip is marked shows in its sprite alone, so tests compare the sprite by reference
    /// with the Selected and Unselected templates.
    /// </summary>
    private static Engine.Rendering.Sprite? SceneChip(CraftGuideControllerTarnelAndroid guide, int i) =>
        ((Image)guide._subgroupButtons[i].TargetGraphic!).Sprite;

    [Fact]
    public void Searching_SWORD_finds_every_sword_in_any_case_and_clearing_shows_all_again()
    {
        var (app, guide) = Open();
        using var _ = app;
        Choose(app, guide, "Weapons");

        Search(app, guide, "SWORD");
        Assert.Equal(["Wooden Sword", "Stone Sword", "Iron Sword", "Golden Sword", "Diamond Sword"], Shown(guide));
        // The match is a piece of the name that may span a space: "iron SW" lies within "Iron
        // Sword" once case is ignored.
        Search(app, guide, "iron SW");
        Assert.Equal(["Iron Sword"], Shown(guide));
        Assert.True(guide.btnCancelSearchGuideTarnelAndroid!.GameObject.ActiveSelf);

        app.Host.Tap(guide.btnCancelSearchGuideTarnelAndroid.GameObject);
        // The Weapons category holds nothing but its five swords, so SWORD filters nothing out. It
        // is the step from one result back to five that proves clearing works.
        Assert.Equal(5, Shown(guide).Count);
        Assert.False(guide.btnCancelSearchGuideTarnelAndroid.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Choosing a category closes the search field but keeps its text, so the new list must be
    /// filtered as it is built. Without that, every armor piece would appear and not just the iron
    /// one.
    /// </summary>
    [Fact]
    public void A_search_typed_earlier_applies_to_the_next_category()
    {
        var (app, guide) = Open();
        using var _ = app;
        Search(app, guide, "iron");
        Assert.Equal(["Iron Pickaxe"], Shown(guide));

        Choose(app, guide, "Armor");

        Assert.Equal(["Iron Chestplate"], Shown(guide));
    }

    /// <summary>
    /// The same key is used in two forms: with a space as the heading, and with its underscore in
    /// the picture's path, where a replaced character would point to a different folder.
    /// </summary>
    [Fact]
    public void The_description_shows_the_category_with_spaces_and_hides_empty_ingredients()
    {
        var (app, guide) = Open();
        using var _ = app;
        Choose(app, guide, "Building_Blocks");
        var cell = guide._currentGuideListTarnelAndroid.Single(c => c.ThisModContentDataTarnelAndroid!.NameTarnelAndroid == "Stripped Oak Log");

        app.Host.Tap(cell.GameObject);
        app.Host.RunSeconds(0.2);

        Assert.True(guide.panelCraftGuide2DescriptionTarnelAndroid!.ActiveSelf);
        Assert.Equal("Building Blocks", guide.textCategotyNameGuidDescriptionTarnelAndroid!.Text);
        // This recipe has an empty first ingredient, so the title belonging to it is switched off
        // instead of leaving a heading with nothing below.
        Assert.False(guide.textTitle1GuidDescriptionTarnelAndroid!.GameObject.ActiveSelf);
        Assert.Equal("craftguide/Building_Blocks/stripped_oak_log.raw", guide.CurrentContent!.UrlPathIconTarnelAndroid);
        // The opened panel must have reached its resting place after the 0.2 seconds above.
        Assert.Equal(System.Numerics.Vector2.Zero, guide.panelCraftGuide2DescriptionTarnelAndroid.RectTransform!.AnchoredPosition);

        app.Host.Tap(guide.btnBackGuideDescriptionTarnelAndroid!.GameObject);
        Assert.False(guide.panelCraftGuide2DescriptionTarnelAndroid.ActiveSelf);

        // Escape closes an open description before it leaves the screen.
        app.Host.Tap(cell.GameObject);
        app.Host.RunSeconds(0.2);
        app.Host.PressKey(Engine.Host.Key.Escape);
        Assert.False(guide.panelCraftGuide2DescriptionTarnelAndroid.ActiveSelf);
        // The first Escape is used up by the description, so the hub still shows the guide; the
        // second one goes home.
        Assert.Equal(App.Navigation.PanelIds.CraftGuide, app.S.Hub.ShownPanel.Value);
        app.Host.PressKey(Engine.Host.Key.Escape);
        Assert.Equal(App.Navigation.PanelIds.Home, app.S.Hub.ShownPanel.Value);
    }

    /// <summary>
    /// The index holds one filled category, an empty array and a number where an array belongs.
    /// Both odd ones get a button and an empty list, so choosing them must clear the cells of
    /// Tools.
    /// </summary>
    [Fact]
    public void An_empty_category_shows_an_empty_list_and_still_marks_its_button()
    {
        var (app, guide) = Open(folder => File.WriteAllText(Path.Combine(folder, SampleIndexNames.CraftGuide), """
            {"7y9_list": {"Tools": [{"7y9d4": "Axe", "7y9i1": "", "7y9f2": "axe.raw", "Ingridients": "3 Planks"}], "Empty": [], "Odd": 5}}
            """));
        using var _ = app;

        Choose(app, guide, "Empty");

        Assert.Empty(guide._currentGuideListTarnelAndroid);
        Assert.Same(Scene.Templates.SubGroupChip.Selected, SceneChip(guide, 1));
        Assert.Same(Scene.Templates.SubGroupChip.Unselected, SceneChip(guide, 0));
        Choose(app, guide, "Odd");
        Assert.Empty(guide._currentGuideListTarnelAndroid);
    }

    [Fact]
    public void Without_its_index_the_guide_says_so_in_the_log_and_lists_nothing()
    {
        using var app = TestApp.Start(editCloud: folder => File.Delete(Path.Combine(folder, SampleIndexNames.CraftGuide)));
        app.RunUntilCatalogueReady();
        app.Host.RunSeconds(3);
        var guide = app.S.CraftGuide;
        // Initialize is called by hand if the failed download did not lead to it, so that the
        // branch for a missing file is reached either way.
        if (!guide.IsInitialized) guide.Initialize();

        Assert.Contains("!File.Exists Craft guide TarnelAndroid", app.Errors);
        app.TapInView(Tile);
        app.Host.RunFrames(2);
        Assert.Empty(guide._subgroupButtons);
        Assert.Empty(guide._currentGuideListTarnelAndroid);
    }

    [Fact]
    public void Opened_before_its_index_arrives_the_guide_stays_open_and_fills_when_it_does()
    {
        using var app = TestApp.Start(options: new LocalCloudOptions());
        app.RunUntilCatalogueReady();
        var guide = app.S.CraftGuide;
        Assert.True(app.Host.RunUntil(() => guide.IsInitialized, 10));
        // The index is handled (again) while the screen is open, as when it arrives after the user opened it.
        app.S.Hub.SetActivePanelByIdTarnelAndroid(App.Navigation.PanelIds.CraftGuide);
        // A second run over an open screen must replace what the first one built. Adding to it
        // would give twelve buttons instead of six.
        guide.Initialize();
        app.Host.RunFrames(2);

        Assert.True(guide.GameObject.ActiveSelf);
        Assert.Equal("Wooden Pickaxe", Shown(guide)[0]);
        Assert.Equal(6, guide._subgroupButtons.Count);
        // Destroyed chips may still be listed as children, so they are left out; the count then
        // shows chips that were wrongly kept alive.
        Assert.Equal(6, guide.ScrollRectSubGroupsTarnelAndroid!.Content!.GameObject.Children.Count(c => !c.IsDestroyed));
    }
    // {out} is a folder beside the storage root that nothing may create.
    public static TheoryData<string> ClimbingCategories => new()
    {
        "../../{out}", "Tools/../../../{out}", "../../{out}/deeper", "..\\..\\{out}", "/tmp/{out}", "..", ".", "", "Tools/", "a\0b",
    };

    /// <summary>
    /// A key is joined to the root as craftguide/key, so in ../../{out} the first step leaves
    /// craftguide and the second leaves the root, ending beside it. Rows without {out} test names
    /// that give no proper folder of their own, such as a dot, an empty text or a trailing slash.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClimbingCategories))]
    public void A_category_or_picture_that_climbs_out_of_the_root_is_skipped_and_no_folder_is_made_outside(string category)
    {
        // A fresh name per run keeps folders left by something else from affecting the checks for
        // absence.
        var outside = "outside-" + Guid.NewGuid().ToString("N");
        var key = category.Replace("{out}", outside);
        var (app, guide) = Open(editCloud: dir =>
        {
            var path = Path.Combine(dir, CraftGuideControllerTarnelAndroid.FileName);
            var index = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
            var groups = index[CraftGuideContentHolder.ListKey]!.AsObject();
            // The recipe itself is well formed, so the key is the reason for skipping the
            // category.
            groups[key] = System.Text.Json.Nodes.JsonNode.Parse("""[{"7y9d4":"Trap","7y9i1":"","7y9f2":"trap.png","Ingridients":""}]""");
            // The first Tools recipe gets a climbing picture path under a valid category, which
            // tests the second check separately.
            groups["Tools"]![0]![CraftGuideContentHolder.IconKey] = "../../../" + outside + "/x.png";
            File.WriteAllText(path, index.ToJsonString());
        });
        using var _ = app;
        // The trailing slash is trimmed first, because GetDirectoryName would otherwise return the
        // root itself and not its parent.
        var parent = Path.GetDirectoryName(app.Root.TrimEnd('/'))!;

        Assert.Equal(["Tools", "Weapons", "Armor", "Building_Blocks", "Food", "Redstone"], Buttons(guide));
        Assert.Contains(app.Warnings, w => w.StartsWith("Craft guide: the category") && w.EndsWith("it is skipped."));
        // A bad picture costs the recipe its picture and nothing else: it stays first in the list
        // with a null path.
        Assert.Null(guide._currentGuideListTarnelAndroid[0].ThisModContentDataTarnelAndroid!.UrlPathIconTarnelAndroid);
        Assert.Contains(app.Warnings, w => w.Contains("the recipe shows no picture"));
        // Gives pending downloads time to run, as a folder made by a late one would otherwise go
        // unseen.
        app.Host.RunSeconds(2);
        Assert.False(Directory.Exists(Path.Combine(parent, outside)));
        Assert.False(Directory.Exists("/tmp/" + outside));
        Assert.DoesNotContain(app.DownloadedPaths(), p => p.Contains(outside));
    }
}
