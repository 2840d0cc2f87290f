/*
 * Runs the whole app headless and checks small behaviours on the real screens: tap blocking,
 * layout scale, safe area, folding, link text, swatches and animation. Most tests call Ready,
 * reach a screen by tapping a tile or asking the hub, and then compare object state before and
 * after an action. The objects are found by their path in the scene or through the hub and
 * controller fields. Frames or seconds are run after an action where the layout or an animation
 * needs time to settle.
 */
using System.Numerics;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Scene;
using BlockShelf.LocalCloud;

namespace BlockShelf.App.Tests.Ui;

/// <summary>The small interface behaviours where the screens use them, each checked by what it does there.</summary>
public class ScreenBehavioursTests
{
    /// <summary>
    /// A prefix: a tile's name is added to it, as in Sections + "Mods".
    /// </summary>
    private const string Sections = "Canvas/Home/Body/Viewport/Content/Sections/";
    private const string Confirmation = "Canvas/MessageAreYouSureDownload";

    private static TestApp Ready()
    {
        // The caller owns the app and disposes it. Waiting here matters because the tests read the
        // controller's lists straight away, and those come from the catalogue.
        var app = TestApp.Start();
        app.RunUntilCatalogueReady();
        return app;
    }

    private static void OpenEntry(TestApp app, ModContentDataTarnelAndroid entry, bool isSkin = false) => app.OpenDescription(entry, isSkin);

    /// <summary>
    /// Throws when no mod has that name, so a change in the sample content fails here and not in a
    /// later assertion.
    /// </summary>
    private static ModContentDataTarnelAndroid Mod(TestApp app, string name) => app.S.Controller._modsListTarnelAndroid.First(m => m.NameTarnelAndroid == name);

    [Fact]
    public void The_download_question_over_a_description_keeps_taps_off_its_pictures_and_hides_the_home_button()
    {
        using var app = Ready();
        app.TapInView(Sections + "Mods");
        OpenEntry(app, Mod(app, SampleContentGenerator.ThreePicturesMod));
        var pager = app.S.Controller.descriptionImageBuilder!;
        var home = app.Host.Get("Canvas/HomeButton");
        // Read afresh on each call, one flag per picture in strip order. Only the picture on the
        // current page takes taps, hence true, false, false while nothing covers the strip.
        bool[] Taking() => pager._iconInstances.Select(p => pager._iconColliders[p].RaycastTarget).ToArray();
        Assert.Equal([true, false, false], Taking());
        Assert.True(home.ActiveSelf);

        app.Host.Tap(app.S.Hub.btnsDownloadTarnelAndroid[0]!.GameObject);
        app.Host.RunFrames(3);
        Assert.True(app.Host.Get(Confirmation).ActiveSelf);
        Assert.Equal([false, false, false], Taking());
        Assert.False(home.ActiveSelf);

        app.Host.Tap(Confirmation + "/Card/Content/Buttons/No");
        app.Host.RunFrames(3);
        Assert.Equal([true, false, false], Taking());
        Assert.True(home.ActiveSelf);

        // Escape answers the question before it goes back.
        app.Host.Tap(app.S.Hub.btnsDownloadTarnelAndroid[0]!.GameObject);
        // Pressed with the question open over the description. The panel must still be the
        // description afterwards, so the key closed the question and did not also go back.
        app.Host.PressKey(Key.Escape);
        app.Host.RunFrames(3);
        Assert.False(app.Host.Get(Confirmation).ActiveSelf);
        Assert.Equal(PanelIds.Description, app.S.Hub.ShownPanel.Value);
        Assert.True(home.ActiveSelf);
    }

    [Fact]
    public void A_short_description_puts_the_strip_of_pictures_back_at_its_start()
    {
        using var app = Ready();
        app.TapInView(Sections + "Mods");
        var pager = app.S.Controller.descriptionImageBuilder!;
        // The pager and the hub must hold the same scroll view, or putting the hub's strip back at
        // its start would not move the pager's pictures.
        Assert.Same(pager._iconsScroll, app.S.Hub.ModsMapsScrollRectRecomendationTarnelAndroid);
        OpenEntry(app, Mod(app, SampleContentGenerator.ThreePicturesMod));
        // Moves the strip off its start, and two seconds let it settle on page 1; without this the
        // reset below would have nothing to undo.
        app.Host.PressKey(Key.Right);
        app.Host.RunSeconds(2);
        Assert.Equal(1, pager._currentPageIndex);

        // Needs an entry whose description leaves no text for the lower part, yet with more than
        // one picture, so that page 1 would still be possible if the strip were not put back.
        var shortOne = app.S.Controller._modsListTarnelAndroid.First(m => DescriptionView.SplitDescription(m.DescriptionTarnelAndroid).Below == null
            && m.UrlPathIconTarnelAndroidMultiple is { Count: > 1 });
        OpenEntry(app, shortOne);
        Assert.Equal(0f, pager._iconsScroll!.Content!.AnchoredPosition.X);
        Assert.Equal(0, pager._currentPageIndex);
    }

    [Fact]
    public void The_home_menu_and_the_lists_lay_out_by_width_when_reached_from_a_description_by_the_home_button()
    {
        using var app = Ready();
        var hub = app.S.Hub;
        app.TapInView(Sections + "Mods");
        app.Host.RunFrames(3);
        OpenEntry(app, Mod(app, app.S.Controller._modsListTarnelAndroid[0].NameTarnelAndroid!));
        // 1 fits the layout to the screen's height and 0.2 leans towards its width. The
        // description uses the first, the home menu and lists the second.
        Assert.Equal(1f, hub.canvasScaler!.MatchWidthOrHeight);
        app.Host.Tap("Canvas/HomeButton");
        app.Host.RunFrames(2);
        Assert.Equal(0.2f, hub.canvasScaler.MatchWidthOrHeight);

        OpenEntry(app, app.S.Controller._skinsListTarnelAndroid[0], isSkin: true);
        Assert.Equal(1f, hub.canvasScaler.MatchWidthOrHeight);
        // Leaves the description through the group button this time, so the value must be restored
        // on this route as well as by the home button.
        hub.OnGroupButton(GroupIds.Skins);
        app.Host.RunFrames(2);
        Assert.Equal(0.2f, hub.canvasScaler.MatchWidthOrHeight);
    }

    [Fact]
    public void The_editor_lays_out_by_width_however_it_was_opened_and_the_picker_by_height()
    {
        using var app = Ready();
        var hub = app.S.Hub;
        app.TapInView(Sections + "Skins");
        app.Host.RunFrames(3);
        OpenEntry(app, app.S.Controller._skinsListTarnelAndroid[0], isSkin: true);
        Assert.Equal(1f, hub.canvasScaler!.MatchWidthOrHeight);
        app.Host.Tap(hub.btnStartSkinMakerTarnelAndroid!.GameObject);
        var studio = hub._skinMakerPanel!;
        // The editor is ready only when its panel is shown and the texture to draw on exists, so
        // both are awaited before the scale is read.
        Assert.True(app.Host.RunUntil(() => studio.panelDrawYourSkinTarnelAndroid!.ActiveInHierarchy && studio._texDrawTarnelAndroid != null, 10));
        Assert.Equal(0.2f, hub.canvasScaler.MatchWidthOrHeight);

        // The picker, shown however it is, lays out by height.
        studio.panelDrawYourSkinTarnelAndroid!.SetActive(false);
        studio.panelPickModelForYourSkinTarnelAndroid!.SetActive(true);
        Assert.Equal(1f, hub.canvasScaler.MatchWidthOrHeight);
    }

    [Fact]
    public void The_screens_keep_out_of_the_safe_area_insets_but_reach_the_bottom()
    {
        // Starts without building the screens, so that the insets are in place before the first
        // layout.
        using var app = TestApp.Start(build: false);
        var platform = app.Host.Platform;
        // A notch of 120 pixels at the top and a rounded corner of 40 at the left.
        platform.SafeAreaOverride = new Rect(40, 0, platform.Width - 40, platform.Height - 120);
        app.Build();
        app.RunUntilCatalogueReady();
        foreach (var tile in new[] { "Mods", "Wallpapers" })
        {
            app.TapInView(Sections + tile);
            app.Host.RunFrames(2);
            // Looks the panel up by the id the hub reports, so the same check serves both kinds of
            // screen.
            var shown = app.S.Hub.panelsByIdTarnelAndroid[app.S.Hub.ShownPanel.Value]!.RectTransform!.ScreenRect;
            Assert.Equal((40f, 0f), (shown.X, shown.Y));
            Assert.Equal(platform.Height - 120f, shown.YMax, 1);
            app.Host.Tap("Canvas/HomeButton");
            app.Host.RunFrames(2);
        }
        var home = app.Host.Get("Canvas/Home").RectTransform!.ScreenRect;
        Assert.Equal(platform.Height - 120f, home.YMax, 1);
        Assert.Equal(40f, home.X, 1);
    }

    [Fact]
    public void The_empty_saved_skins_list_makes_its_paint_one_a_link_to_a_new_skin()
    {
        using var app = Ready();
        app.TapInView("Canvas/Home/Body/Viewport/Content/Tools/SkinEditor");
        app.Host.RunFrames(3);
        var studio = app.S.Hub._skinMakerPanel!;
        var empty = studio.goWhenOneInListTarnelAndroid!;
        Assert.True(empty.ActiveInHierarchy);
        // The sentence is split around its phrase, so index 1 is the coloured part that acts as
        // the link, and the original label is left empty.
        var parts = empty.GetComponent<App.Ui.SubTextClickableLink>()!.Parts;
        Assert.Equal(["No skins yet. ", "<color=#6FB1FF>Paint one</color>", " to keep it here."], parts.Select(p => p.Text));
        Assert.Equal("", empty.GetComponent<Engine.UI.Label>()!.Text);

        app.Host.Tap(parts[1].GameObject);
        app.Host.RunFrames(2);
        Assert.True(studio.panelPickModelForYourSkinTarnelAndroid!.ActiveInHierarchy);
    }

    [Fact]
    public void The_name_tabs_read_at_one_size_when_one_name_has_to_shrink()
    {
        using var app = Ready();
        const string tabs = "Canvas/PlayerSkins/Body/PlayerSearch/Tabs/Row/";
        // Inactive objects are included because the screen has not been opened yet.
        var names = app.Host.Get(tabs + "Names").GetComponentInChildren<Engine.UI.Label>(includeInactive: true)!;
        var players = app.Host.Get(tabs + "Players").GetComponentInChildren<Engine.UI.Label>(includeInactive: true)!;
        // Made too long before the screen is shown, so the name has to shrink to fit its tab when
        // it is laid out.
        names.Text = "Name ideas in every language";
        app.TapInView("Canvas/Home/Body/Viewport/Content/Tools/PlayerSkins");
        app.Host.RunFrames(4);
        // Proves that the long name did shrink; without that, equal sizes would say nothing about
        // the short tab following it.
        Assert.True(names.ResolvedFontSize < Engine.UI.Theme.BodySize);
        Assert.Equal(names.ResolvedFontSize, players.ResolvedFontSize);
    }

    [Fact]
    public void The_commands_how_to_folds_under_its_headline_and_the_list_takes_its_room()
    {
        using var app = Ready();
        app.TapInView("Canvas/Home/Body/Viewport/Content/Tools/Commands");
        app.Host.RunFrames(3);
        const string body = "Canvas/Commands/Body/";
        var list = app.Host.Get(body + "Scroll").RectTransform!;
        var intro = app.Host.Get(body + "Intro").RectTransform!;
        var headline = app.Host.Get(body + "Headline").RectTransform!;
        // The intro's lower edge while unfolded. With y growing upwards, the list's top (YMax)
        // must meet this edge, and it must lie over 100 below the headline's.
        float open = intro.ScreenRect.YMin;
        Assert.Equal(open, list.ScreenRect.YMax, 1);
        Assert.True(open < headline.ScreenRect.YMin - 100);

        app.Host.Tap(headline.GameObject);
        // Gives the fold time to finish before the edges are measured.
        app.Host.RunSeconds(0.5);
        // Folded, the intro ends where the headline ends, and the list's top has moved up to the
        // same edge.
        Assert.Equal(headline.ScreenRect.YMin, intro.ScreenRect.YMin, 1);
        Assert.Equal(headline.ScreenRect.YMin, list.ScreenRect.YMax, 1);
        Assert.NotEmpty(app.S.Hub.commadsPanelControllerTarnelAndroid!.mainCSListFAQTarnelAndroid);

        app.Host.Tap(headline.GameObject);
        app.Host.RunSeconds(0.5);
        // A second tap must bring the list's top back to the edge measured at the start, so
        // folding loses no height.
        Assert.Equal(open, list.ScreenRect.YMax, 1);
    }

    [Fact]
    public void The_swatch_of_the_colour_in_use_wears_the_ring_and_a_colour_from_the_pad_leaves_none()
    {
        using var app = Ready();
        app.S.Hub.SetActivePanelByIdTarnelAndroid(PanelIds.SkinEditor);
        var studio = app.S.Hub._skinMakerPanel!;
        studio.InitNewCurrent3DModelTarnelAndroid(null, false);
        app.Host.RunFrames(2);
        string?[] Sprites() => studio.colorPickTarnelAndroid.Select(b => b.GetComponent<Engine.UI.Image>()!.Sprite?.Name).ToArray();
        // Builds the expected names: the ring at index i and null elsewhere, so Ringed(0) is
        // "swatch chosen", null, null and so on. An index of -1 matches no swatch and expects no
        // ring at all.
        string?[] Ringed(int i) => Enumerable.Range(0, studio.colorPickTarnelAndroid.Length).Select(k => k == i ? "swatch chosen" : null).ToArray();
        Assert.Equal(Ringed(0), Sprites());

        app.Host.Tap(studio.colorPickTarnelAndroid[3].GameObject);
        Assert.Equal(Ringed(3), Sprites());
        // The ring alone is not enough: the colour in use must be the one the tapped swatch shows.
        Assert.Equal(studio.colorPickTarnelAndroid[3].GetComponent<Engine.UI.Image>()!.Color, studio.CurrentColor);

        // Sets a colour without going through a swatch, so the ring has to leave the fourth one.
        studio.SetColourFromHex("#123456");
        Assert.Equal(Ringed(-1), Sprites());
    }

    [Fact]
    public void The_another_skin_button_rolls_its_die_and_its_caption_breathes()
    {
        using var app = Ready();
        app.TapInView("Canvas/Home/Body/Viewport/Content/Tools/RandomSkin");
        app.Host.RunFrames(2);
        var button = app.S.Hub.btnReStartRandomizerTarnelAndroid!.GameObject;
        var roll = button.GetComponent<App.Ui.AnimGifBtnTarnelAndroid>()!;
        var die = roll.imageComponentToGifTarnelAndroid!;
        var faces = new HashSet<string?>();
        var scales = new HashSet<float>();
        // 90 steps cover 1.5 s, and 1.5 × 5 = 7.5 face changes are enough to pass all six faces.
        // The sets drop repeats, so only distinct faces and scales are counted.
        for (int i = 0; i < 90; i++)
        {
            app.Host.Step();
            faces.Add(die.Sprite?.Name);
            scales.Add(roll.textSizeAnimTarnelAndroid!.Transform.LocalScale.X);
            // Checked at every step, so the index and the picture on show may not drift apart even
            // for one frame.
            Assert.Same(roll.manySpritesArrayTarnelAndroid[roll.indexOfFrameTarnelAndroid], die.Sprite);
        }
        // A second and a half at five faces a second shows every face of the die.
        Assert.Equal(6, faces.Count);
        // The caption must go both above and below its normal size of 1, not merely change.
        Assert.True(scales.Max() > 1 && scales.Min() < 1);
        Assert.True(die.GameObject.ActiveInHierarchy);
    }
}
