/*
 * Checks the page that shows one catalogue entry, partly by calling its text helpers directly and
 * partly by driving a TestApp. The driven tests go through Open, which waits for the catalogue and
 * taps a home tile, then through OpenEntry, which shows an entry taken from the controller's
 * lists. They then tap, press keys or move the picture strip, and read the outcome from the hub's
 * shown panel, the controller's text fields and the picture builder. Frames are run where a check
 * depends on work done in later updates. Each driven test starts and disposes its own app.
 */
using System.Numerics;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Tests.Support;
using BlockShelf.App.Ui;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Scene;
using BlockShelf.LocalCloud;

namespace BlockShelf.App.Tests.Screens;

public class DescriptionTests
{
    /// <summary>
    /// Ends with a slash so that a tile's object name can be appended directly.
    /// </summary>
    private const string Sections = "Canvas/Home/Body/Viewport/Content/Sections/";

    /// <summary>
    /// Starts an app and leaves it in the section behind the tile. The catalogue must be ready
    /// before the tap, because the tests index straight into the controller's lists afterwards. The
    /// caller owns the returned app and disposes it.
    /// </summary>
    private static TestApp Open(string tile)
    {
        var app = TestApp.Start();
        app.RunUntilCatalogueReady();
        app.TapInView(Sections + tile);
        app.Host.RunFrames(3);
        return app;
    }

    private static void OpenEntry(TestApp app, ModContentDataTarnelAndroid entry, bool isSkin = false) => app.OpenDescription(entry, isSkin);

    /// <summary>
    /// A piece is what stands between two single spaces, so a double space adds an empty piece that
    /// counts: "a  b c d e f g" is cut after "e", its sixth piece. The upper part keeps its
    /// trailing space when something follows. The lower part is null, not empty, when six pieces or
    /// fewer leave nothing over.
    /// </summary>
    [Theory]
    [InlineData("one two three", "one two three", null)]
    [InlineData("a b c d e f g h i j", "a b c d e f ", "g h i j")]
    [InlineData("a  b c d e f g", "a  b c d e ", "f g")]
    [InlineData("", "", null)]
    public void The_description_puts_six_pieces_above_the_pictures_and_the_rest_below(string text, string upper, string? below)
    {
        Assert.Equal((upper, below), DescriptionView.SplitDescription(text));
    }

    /// <summary>
    /// Opens two skins one after the other, so the second round also shows that the title is
    /// replaced and not left from the first.
    /// </summary>
    [Fact]
    public void A_skin_page_is_titled_with_the_skin_s_name()
    {
        using var app = Open("Skins");
        var skins = app.S.Controller._skinsListTarnelAndroid;
        var title = app.Host.Get("Canvas/SkinDescription/TopBar/Row/Title").GetComponent<Engine.UI.Label>()!;
        foreach (var skin in skins.Take(2))
        {
            OpenEntry(app, skin, isSkin: true);
            app.Host.RunFrames(1);
            Assert.Equal(SkinPageTitle.TitleOf(skin.NameTarnelAndroid, skin.UrlPathSourceTarnelAndroid), title.Text);
            // The subgroup and the fallback title are ruled out separately, since TitleOf alone
            // would also match if it had returned either of them.
            Assert.NotEqual(skin.SubGroupTarnelAndroid, title.Text);
            Assert.NotEqual(SkinPageTitle.Unnamed, title.Text);
        }
    }

    /// <summary>
    /// A given name wins and is only trimmed. Without one, the file name is used: folder, extension
    /// and trailing number go, underscores and hyphens become spaces, and the first letter is
    /// raised, so "summer_witch_1.png" gives "Summer witch". A file name with no letters, such as
    /// "12_3", falls back to "Skin", as does a missing path.
    /// </summary>
    [Theory]
    [InlineData(null, "skins/source/summer_witch_1.png", "Summer witch")]
    [InlineData("", "skins/source/Rose-Gold Knight.png", "Rose Gold Knight")]
    [InlineData("  Steve's cousin ", "skins/source/x_2.png", "Steve's cousin")]
    [InlineData(null, "skins/source/12_3.png", "Skin")]
    [InlineData(null, null, "Skin")]
    public void A_skin_without_a_name_is_titled_from_its_file_name(string? name, string? source, string title) =>
        Assert.Equal(title, SkinPageTitle.TitleOf(name, source));

    [Fact]
    public void A_seed_shows_its_number_beside_its_copy_button_and_a_mod_shows_none()
    {
        using var app = Open("Seeds");
        var c = app.S.Controller;
        var seedLine = app.Host.Get("Canvas/Description/Body/Actions/Seed");
        OpenEntry(app, c._seedsListTarnelAndroid[0]);
        app.Host.RunFrames(2);
        // ActiveInHierarchy also covers the parents, so the line is really on screen. The last
        // check of this test reads ActiveSelf instead, to prove that the line itself was switched
        // off and not just hidden with a parent.
        Assert.True(seedLine.ActiveInHierarchy);
        Assert.Equal(c._seedsListTarnelAndroid[0].UrlPathSourceTarnelAndroid, seedLine.GetComponentInChildren<Engine.UI.Label>()!.Text);
        var copy = app.S.Hub.btnsDownloadTarnelAndroid[0]!.GameObject;
        Assert.Equal("Copy", copy.GetComponentInChildren<Engine.UI.Label>()!.Text);
        // The screen rectangles are valid only after layout, hence the frames run above. The
        // number must end at or before the button's left edge and share its vertical centre
        // exactly.
        var (number, button) = (seedLine.RectTransform!.ScreenRect, copy.RectTransform!.ScreenRect);
        Assert.True(number.XMax <= button.XMin && number.Center.Y == button.Center.Y, $"number {number}, button {button}");

        // A second seed is opened over the first, so a number kept from the earlier entry would be
        // caught here.
        OpenEntry(app, c._seedsListTarnelAndroid[1]);
        app.Host.RunFrames(1);
        Assert.Equal(c._seedsListTarnelAndroid[1].UrlPathSourceTarnelAndroid, seedLine.GetComponentInChildren<Engine.UI.Label>()!.Text);

        app.S.Hub.OnGroupButton(GroupIds.Mods);
        app.Host.RunFrames(3);
        OpenEntry(app, c._modsListTarnelAndroid[0]);
        app.Host.RunFrames(2);
        Assert.False(seedLine.ActiveSelf);
    }

    /// <summary>
    /// Opens two entries of the showcase group in turn. The first has three pictures and text
    /// enough for the lower field; the second has a short text, so the lower field must be emptied
    /// and the earlier three pages replaced.
    /// </summary>
    [Fact]
    public void Opening_a_mod_shows_its_texts_pages_and_label_and_a_short_one_clears_the_text_below()
    {
        using var app = Open("Mods");
        var c = app.S.Controller;
        var showcase = c._modsListTarnelAndroid.Where(m => m.SubGroupTarnelAndroid == SampleContentGenerator.ShowcaseGroup).ToList();
        OpenEntry(app, showcase[0]);
        Assert.Equal(PanelIds.Description, app.S.Hub.ShownPanel.Value);
        Assert.Same(showcase[0], c.CurrentModContentDataTarnelAndroid);
        Assert.Equal(SampleContentGenerator.ThreePicturesMod, c.textTitleDescriptionModTarnelAndroid!.Text);
        Assert.NotEqual("", c.textContentDescriptionModTarnelAndroid!.Text);
        // Pages and indicator dots are separate lists that have to stay the same length, one dot
        // for one page.
        Assert.Equal(3, c.descriptionImageBuilder!._iconInstances.Count);
        Assert.Equal(3, c.descriptionImageBuilder._pageIndicatorInstances.Count);
        Assert.Equal("Download", app.S.Hub.btnsDownloadTarnelAndroid[0]!.GameObject.GetComponentInChildren<Engine.UI.Label>()!.Text);

        OpenEntry(app, showcase[1]);
        // The strip holds fourteen pages for this entry. The paths are compared with the first
        // fourteen of its list further down, so the order of the pictures is checked as well as
        // their number.
        Assert.Equal(14, c.descriptionImageBuilder._iconInstances.Count);
        Assert.Equal("", c.textContentDescriptionModTarnelAndroid.Text);

        // Each built entry shows its pictures from the first.
        app.Host.RunUntil(() => c.descriptionImageBuilder._iconInstances.All(p => p.GetComponentInChildren<IconLoader>()!.IconPath != null), 5);
        var paths = c.descriptionImageBuilder._iconInstances.Select(p => p.GetComponentInChildren<IconLoader>()!.IconPath).ToList();
        Assert.Equal(showcase[1].UrlPathIconTarnelAndroidMultiple!.Take(14), paths);
    }

    [Fact]
    public void A_texture_pack_has_one_page_of_its_icon_whose_dot_keeps_its_colour()
    {
        using var app = Open("Textures");
        var pack = app.S.Controller._texturesListTarnelAndroid[0];
        OpenEntry(app, pack);
        var pager = app.S.Controller.descriptionImageBuilder!;
        Assert.Single(pager._iconInstances);
        // With a single page there is no other dot to change places with, so the colour is taken
        // before thirty frames of updates and must be the same after them.
        var before = pager._pageIndicatorInstances[0].Color;
        app.Host.RunFrames(30);
        Assert.Equal(before, pager._pageIndicatorInstances[0].Color);
        // The entry's single icon path is expected here, not its list of several pictures.
        Assert.Equal(pack.UrlPathIconTarnelAndroid, pager._iconInstances[0].GetComponentInChildren<IconLoader>()!.IconPath);
    }

    [Fact]
    public void A_wallpaper_empties_the_texts_and_hides_the_favourite_row()
    {
        using var app = Open("Wallpapers");
        var c = app.S.Controller;
        // The mod comes first so that the texts are filled and the favourite row is visible; only
        // then does the wallpaper prove that it clears and hides them.
        OpenEntry(app, c._modsListTarnelAndroid[0]);
        Assert.True(c.descriptionToggleFavoriteModsTarnelAndroid!.GameObject.Parent!.ActiveSelf);
        OpenEntry(app, c._wallpapersListTarnelAndroid[0]);
        Assert.Equal("", c.textTitleDescriptionModTarnelAndroid!.Text);
        Assert.Equal("", c.textTitleUpperPartDescriptionModTarnelAndroid!.Text);
        Assert.Equal("", c.textContentDescriptionModTarnelAndroid!.Text);
        Assert.False(c.descriptionToggleFavoriteModsTarnelAndroid.GameObject.Parent!.ActiveSelf);
        Assert.Equal("Save", app.S.Hub.btnsDownloadTarnelAndroid[0]!.GameObject.GetComponentInChildren<Engine.UI.Label>()!.Text);
    }

    [Fact]
    public void The_description_heart_sets_the_flag_without_writing_the_store()
    {
        using var app = Open("Maps");
        var map = app.S.Controller._mapsListTarnelAndroid[2];
        OpenEntry(app, map);
        app.Host.Tap(app.S.Controller.descriptionToggleFavoriteModsTarnelAndroid!.GameObject);
        Assert.True(map.IsFavoritesTarnelAndroid);
        // The default passed to GetInt is -1, so getting it back means no value was stored under
        // the key. The heart has changed just the entry in memory.
        Assert.Equal(-1, app.Runtime.Prefs.GetInt(map.FavoriteKey!, -1));
    }

    /// <summary>
    /// Pages are counted leftwards, so a strip at -1.3 widths lies between pages 1 and 2. The
    /// distance is rounded to the nearest page, and a tie goes to the even one: 1.5 gives page 2,
    /// 0.5 gives page 0.
    /// </summary>
    [Theory]
    [InlineData(-1.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.3f, 1)]
    public void Let_go_between_pages_the_strip_eases_to_the_nearest_with_halves_to_the_even(float pages, int target)
    {
        using var app = Open("Mods");
        var twenty = app.S.Controller._modsListTarnelAndroid.First(m => m.NameTarnelAndroid == SampleContentGenerator.TwentyPicturesMod);
        OpenEntry(app, twenty);
        var pager = app.S.Controller.descriptionImageBuilder!;
        float w = pager._screenSize;
        pager._iconsScroll!.Content!.AnchoredPosition = new Vector2(pages * w, 0);
        pager.Snap(FrameClock.FixedStep);
        float x = pager._iconsScroll.Content.AnchoredPosition.X;
        // One step covers a tenth of the remaining way. From -1.5 widths towards -2 the strip
        // lands at -1.55 widths; from -0.5 towards 0 it lands at -0.45.
        Assert.Equal(pages * w + (-target * w - pages * w) * 0.1f, x, 2);
        // The remaining distance shrinks by a factor of 0.9 a step, so after 200 more it is far
        // below the tolerance of the last check. This also shows that the target does not change
        // on the way.
        for (int i = 0; i < 200; i++) pager.Snap(FrameClock.FixedStep);
        Assert.Equal(-target * w, pager._iconsScroll.Content.AnchoredPosition.X, 1);
    }

    /// <summary>
    /// Puts the strip exactly one page width along and recomputes the transforms by hand, without
    /// running frames, so easing cannot move it before the values are read.
    /// </summary>
    [Fact]
    public void The_centred_page_is_whole_white_and_on_top_its_neighbours_half_size_shifted_and_grey_and_only_it_takes_taps()
    {
        using var app = Open("Mods");
        var three = app.S.Controller._modsListTarnelAndroid.First(m => m.NameTarnelAndroid == SampleContentGenerator.ThreePicturesMod);
        OpenEntry(app, three);
        var pager = app.S.Controller.descriptionImageBuilder!;
        float w = pager._screenSize;
        pager._iconsScroll!.Content!.AnchoredPosition = new Vector2(-w, 0);
        pager.ComputePageTransforms();
        var pages = pager._iconInstances;
        Assert.Equal(1, pager._currentPageIndex);
        Assert.Equal(Vector3.One, pages[1].Transform.LocalScale);
        Assert.Equal(Vector2.Zero, pages[1].RectTransform!.AnchoredPosition);
        Assert.Equal(new Vector3(0.5f), pages[0].Transform.LocalScale);
        // The neighbours are shifted in opposite directions by a quarter of the page width, the
        // left one by -w/4 and the right one by w/4.
        Assert.Equal(new Vector2(-w / 4, 0), pages[0].RectTransform!.AnchoredPosition);
        Assert.Equal(new Vector2(w / 4, 0), pages[2].RectTransform!.AnchoredPosition);
        Assert.Equal(0.5f, pager._iconImages[pages[0]].Tint.R, 3);
        Assert.Equal(1.5f, pager._iconImages[pages[1]].Tint.R, 3);
        // Being the last child puts the page on top of its siblings, so the order of the children
        // changes while the order of _iconInstances stays by page.
        Assert.Same(pages[1], pages[1].Parent!.Children[^1]);
        Assert.Equal([false, true, false], pages.Select(p => pager._iconColliders[p].RaycastTarget));

        // A BoxColliderSwitch under the canvas makes the pages stop taking taps, the centred one
        // included. The flags are set in ComputePageTransforms, so it has to run again before they
        // are read.
        var popup = new GameObject("Popup", app.S.Canvas, rectTransform: true);
        popup.AddComponent<BoxColliderSwitch>();
        pager.ComputePageTransforms();
        Assert.All(pages, p => Assert.False(pager._iconColliders[p].RaycastTarget));
    }

    [Fact]
    public void Arrow_keys_turn_the_pages_and_Escape_goes_back_to_the_rebuilt_list()
    {
        using var app = Open("Mods");
        var three = app.S.Controller._modsListTarnelAndroid.First(m => m.NameTarnelAndroid == SampleContentGenerator.ThreePicturesMod);
        OpenEntry(app, three);
        var pager = app.S.Controller.descriptionImageBuilder!;
        app.Host.PressKey(Key.Right);
        // The page index follows the strip's position, so the strip needs time to reach the page
        // before the index is read.
        app.Host.RunSeconds(2);
        Assert.Equal(1, pager._currentPageIndex);
        // Two presses from page 1 would lead past the last of three pages. The strip stops at 2,
        // and the single press to the left afterwards gives 1, so the surplus press is not
        // remembered.
        app.Host.PressKey(Key.Right);
        app.Host.PressKey(Key.Right);
        app.Host.RunSeconds(2);
        Assert.Equal(2, pager._currentPageIndex);
        app.Host.PressKey(Key.Left);
        app.Host.RunSeconds(2);
        Assert.Equal(1, pager._currentPageIndex);

        app.Host.PressKey(Key.Escape);
        app.Host.RunFrames(3);
        Assert.Equal(PanelIds.List, app.S.Hub.ShownPanel.Value);
        Assert.NotEmpty(app.S.Hub.CurrentListModDataTarnelAndroids);
    }

    /// <summary>
    /// Follows a skin to its page, then to another skin from the strip of recommendations, and back
    /// to the list.
    /// </summary>
    [Fact]
    public void A_skin_opens_the_skin_panel_with_its_strip_and_a_skin_of_the_strip_replaces_it()
    {
        using var app = Open("Skins");
        var c = app.S.Controller;
        var skin = c._skinsListTarnelAndroid[0];
        OpenEntry(app, skin, isSkin: true);
        app.Host.RunFrames(15);
        Assert.Equal(PanelIds.SkinDescription, app.S.Hub.ShownPanel.Value);
        var others = c.GetOtherSkinBySubgroupTarv(skin);
        // The strip shows the first ten of the other skins in the subgroup, in the same order.
        // That order lets index 2 of the strip be matched with others[2] below.
        Assert.Equal(others.Take(10), c._tempListRecommendationTarnelAndroid.Select(x => x.ThisModContentDataTarnelAndroid));
        Assert.Equal(skin.UrlPathIconTarnelAndroid, c.Description.SkinPanel!.GetContentIconPath());

        app.Host.Tap(c._tempListRecommendationTarnelAndroid[2].GameObject);
        app.Host.RunFrames(15);
        Assert.Equal(PanelIds.SkinDescription, app.S.Hub.ShownPanel.Value);
        Assert.Same(others[2], c.CurrentModContentDataTarnelAndroid);
        var preview = c.Description.SkinPanel.GetComponentInChildren<IconLoader>()!;
        // The preview's path is set some time after the tap, so it is waited for instead of being
        // read at once.
        Assert.True(app.Host.RunUntil(() => preview.IconPath == others[2].UrlPathIconTarnelAndroid, 5));
        // The strip is rebuilt around the new skin, which must not recommend itself.
        Assert.DoesNotContain(c._tempListRecommendationTarnelAndroid, x => x.ThisModContentDataTarnelAndroid == others[2]);

        // One Escape leads to the list, not to the first skin: opening a skin from the strip
        // replaces the page and adds no step back.
        app.Host.PressKey(Key.Escape);
        app.Host.RunFrames(3);
        Assert.Equal(PanelIds.List, app.S.Hub.ShownPanel.Value);
        Assert.Equal(GroupIds.Skins, app.S.Hub.IdCurrentGroupTarnelAndroid);
    }
}
