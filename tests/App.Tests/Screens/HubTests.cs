/*
 * Checks how the hub switches between the app's panels, starting from the home menu. The tests tap
 * tiles or call the hub directly, then compare the shown panel's id with the objects that are
 * really active, the home button and the window title. Two tests look at state that outlasts a
 * single panel change: which of the player skin screens is open, and which skin the randomizer
 * drew last.
 */
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Players;
using BlockShelf.App.Tests.Support;

namespace BlockShelf.App.Tests.Screens;

public class HubTests
{
    [Fact]
    public void The_app_starts_on_the_home_menu_with_the_home_button_hidden()
    {
        using var app = TestApp.Start();
        app.Host.RunFrames(2);
        Assert.Equal(PanelIds.Home, app.S.Hub.ShownPanel.Value);
        Assert.True(app.Host.Get("Canvas/Home").ActiveSelf);
        Assert.False(app.Host.Get("Canvas/HomeButton").ActiveSelf);
        // The pattern skips null entries as well as inactive panels, so this asserts that exactly
        // one panel is on.
        Assert.Single(app.S.Hub.panelsByIdTarnelAndroid, p => p is { ActiveSelf: true });
    }

    /// <summary>
    /// The title begins with the section's name, as in "Mods - BlockShelf", and returns to plain
    /// "BlockShelf" on the home menu.
    /// </summary>
    [Theory]
    [InlineData("Mods", PanelIds.List, "Mods")]
    [InlineData("Skins", PanelIds.List, "Skins")]
    [InlineData("Wallpapers", PanelIds.List, "Wallpapers")]
    [InlineData("SkinEditor", PanelIds.SkinEditor, "Skin editor")]
    [InlineData("RandomSkin", PanelIds.Randomizer, "Random skin")]
    [InlineData("PlayerSkins", PanelIds.PlayerSkins, "Player skins")]
    [InlineData("Addons", PanelIds.AddonMaker, "Addons")]
    [InlineData("Servers", PanelIds.Servers, "Servers")]
    [InlineData("CraftGuide", PanelIds.CraftGuide, "Craft guide")]
    [InlineData("Questions", PanelIds.Faq, "Questions")]
    [InlineData("Commands", PanelIds.Commands, "Commands")]
    public void Each_home_tile_opens_its_section_alone_and_home_comes_back(string tile, int panel, string title)
    {
        using var app = TestApp.Start();
        app.RunUntilCatalogueReady();
        // Tiles sit under two parents, Sections and Tools. Find gives null when nothing is at the
        // path, so the tile is looked for under Sections first and taken from Tools otherwise, as
        // with PlayerSkins.
        var path = app.Host.Find($"Canvas/Home/Body/Viewport/Content/Sections/{tile}") != null
            ? $"Canvas/Home/Body/Viewport/Content/Sections/{tile}"
            : $"Canvas/Home/Body/Viewport/Content/Tools/{tile}";
        app.TapInView(path);
        app.Host.RunFrames(1);
        Assert.Equal(panel, app.S.Hub.ShownPanel.Value);
        Assert.Single(app.S.Hub.panelsByIdTarnelAndroid, p => p is { ActiveSelf: true });
        Assert.True(app.Host.Get("Canvas/HomeButton").ActiveSelf);
        Assert.Equal($"{title} - BlockShelf", app.Host.Platform.Title);

        app.Host.Tap("Canvas/HomeButton");
        Assert.Equal(PanelIds.Home, app.S.Hub.ShownPanel.Value);
        Assert.False(app.Host.Get("Canvas/HomeButton").ActiveSelf);
        Assert.Equal("BlockShelf", app.Host.Platform.Title);
    }

    /// <summary>
    /// Leaving by the home button while the name ideas are open must not carry over: the tile has
    /// to open the search again.
    /// </summary>
    [Fact]
    public void The_player_skins_tile_opens_on_the_player_skin_search_also_after_the_name_ideas_were_shown()
    {
        using var app = TestApp.Start();
        app.RunUntilCatalogueReady();
        const string tile = "Canvas/Home/Body/Viewport/Content/Tools/PlayerSkins";
        var root = app.Host.Get("Canvas/PlayerSkins").GetComponent<App.Players.NameRootScreen>()!;
        app.TapInView(tile);
        app.Host.RunFrames(1);
        Assert.Same(root._nameSearchScreen, root._openedScreen);
        Assert.False(root._nameGeneratorScreen!.GameObject.ActiveSelf);

        root.OpenGeneratorScreen();
        app.Host.Tap("Canvas/HomeButton");
        app.TapInView(tile);
        app.Host.RunFrames(1);
        // The search screen must be active together with its parents, which proves that the panel
        // came back and not just the flag on the screen.
        Assert.True(root._nameSearchScreen!.GameObject.ActiveInHierarchy);
        Assert.False(root._nameGeneratorScreen.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Draws two different skins, lets the texture arrive, then delivers the answer for the first
    /// skin late.
    /// </summary>
    [Fact]
    public void The_randomizer_shows_the_skin_it_drew_last_and_ignores_the_answer_for_one_it_replaced()
    {
        using var app = TestApp.Start();
        app.RunUntilCatalogueReady();
        var hub = app.S.Hub;
        hub.StartRandomizer();
        Assert.Equal(PanelIds.Randomizer, hub.ShownPanel.Value);
        // A draw can give the same skin again, so it is repeated until another comes up. This
        // needs at least two different skins to draw from, or the loop would not end.
        var first = hub._modContentDataRandomizerTarnelAndroid!;
        while (ReferenceEquals(hub._modContentDataRandomizerTarnelAndroid, first)) hub.RestartRandomizer();
        var second = hub._modContentDataRandomizerTarnelAndroid!;
        Assert.Same(second, app.S.Controller.CurrentModContentDataTarnelAndroid);

        Assert.True(app.Host.RunUntil(() => hub.RandomizerTexture != null, 10));
        // Point filtering keeps the pixels of the small skin texture sharp when it is enlarged.
        Assert.Equal(Engine.Rendering.FilterMode.Point, hub.RandomizerTexture!.FilterMode);
        var shown = hub.RandomizerTexture;
        // Calls the download callback by hand with the path of the replaced skin, as if its
        // download had finished last. The path is what tells the answers apart, so the texture
        // must stay the same object and the loading sign must stay off.
        hub.OnContentDownloaderTarnelAndroidRandomizerTarnelAndroid(first.UrlPathSourceTarnelAndroid!);
        Assert.Same(shown, hub.RandomizerTexture);
        Assert.False(hub.imageLoadingTarnelAndroid!.ActiveSelf);
    }
}
