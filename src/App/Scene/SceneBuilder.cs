using BlockShelf.App.Addons;
using BlockShelf.App.AndroidBridge;
using BlockShelf.App.Settings;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Guides;
using BlockShelf.App.Plugins.Scripts.Dropbox;
using BlockShelf.App.Skins;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using System.Numerics;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene;

/// <summary>
/// Builds the one scene, as a scene file would hold it: objects, components and their references. The
/// tree is built inactive and shown at the end, so every component's references are set before it wakes.
/// </summary>
public static class SceneBuilder
{
    public static AppScene Build(Runtime runtime, AppSettings? settings = null)
    {
        settings ??= new AppSettings();
        runtime.MakeCurrent();
        ResetStatics(runtime);

        var root = new GameObject("App");
        root.SetActive(false);

        var services = new GameObject("Services", root);
        var downloader = services.AddComponent<ContentDownloaderTarnelAndroid>();
        services.AddComponent<DropboxHelperBehaviour>();
        var converter = services.AddComponent<ConvertTextureTarnelAndroid>();
        var bridge = services.AddComponent<AndroidHostBridge>();
        bridge._toastDelay = settings.ToastSeconds;

        var canvas = UiFactory.Canvas("Canvas", match: 0.2f);
        canvas.SetActive(false);
        var background = UiFactory.Panel(canvas, "Background", Theme.Background);
        background.RectTransform.Stretch();
        background.RaycastTarget = false;

        var hub = new GameObject("Hub", canvas).AddComponent<PanelsAndBtnsTarnelAndroid>();
        var servers = new GameObject("Servers", canvas).AddComponent<ServersControllerTarnelAndroid>();
        var craftGuide = new GameObject("CraftGuide", canvas).AddComponent<CraftGuideControllerTarnelAndroid>();
        var addons = new GameObject("Addons", canvas).AddComponent<AddonsScreenController>();
        hub.addonsScreenControllerTarnelAndroid = addons;

        var home = BuildHome(canvas);

        // Keeps taps from reaching the screens until the content index has been read.
        var blocker = UiFactory.Panel(canvas, "NoClickBeforeLoadContent", Engine.Color.Clear).GameObject;
        blocker.RectTransform!.Stretch();

        var slider = UiFactory.Slider(canvas, "LoadingSlider", size: new Vector2(Theme.ReferenceResolution.X - 2 * Theme.OuterMargin, Theme.SliderHeight));
        slider.Interactable = false;
        slider.RectTransform.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        slider.RectTransform.AnchoredPosition = new Vector2(0, Theme.MainButtonBottom + Theme.MainButtonHeight + Theme.CardGap);
        var loadingSlider = slider.GameObject.AddComponent<LoadingScreenTarnelAndroidSource>();
        loadingSlider._loadingSlider = slider;
        var caption = UiFactory.Text(slider.GameObject, "Caption", "", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleCenter);
        caption.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0));
        caption.RectTransform.SizeDelta = new Vector2(0, 56);
        caption.RectTransform.AnchoredPosition = new Vector2(0, 8);
        caption.RaycastTarget = false;
        loadingSlider._captionTarnelAndroid = caption;
        slider.GameObject.SetActive(false);

        var loading = BuildLoadingScreen(canvas);

        var controllerObject = new GameObject("SceneController", root);
        var controller = controllerObject.AddComponent<SceneControllerTarnelAndroid>();
        controller.contentDownloaderTarnelAndroid = downloader;
        controller.loadingScreenTarnelAndroid = loading;
        controller.loadingScreenTarnelAndroidSource = loadingSlider;
        controller.NoClickBeforeLoadContent = blocker;
        controller._serversControllerTarnelAndroid = servers;
        controller.panelsAndBtnsTarnelAndroid = hub;
        loading.sceneControllerTarnelAndroid = controller;
        home.controller = controller;
        foreach (var slot in home.featured) slot.controller = controller;

        root.SetActive(true);
        canvas.SetActive(true);

        return new AppScene
        {
            Root = root,
            Canvas = canvas,
            Controller = controller,
            Downloader = downloader,
            Hub = hub,
            Servers = servers,
            CraftGuide = craftGuide,
            Addons = addons,
            LoadingScreen = loading,
            LoadingSlider = loadingSlider,
            Converter = converter,
            Bridge = bridge,
        };
    }

    /// <summary>The start-up screen: the app's mark and name, a progress bar and its percentage.</summary>
    private static LoadingScreenTarnelAndroid BuildLoadingScreen(GameObject canvas)
    {
        var screen = UiFactory.Panel(canvas, "LoadingScreen", Theme.Background);
        screen.RectTransform.Stretch();
        var loading = screen.GameObject.AddComponent<LoadingScreenTarnelAndroid>();

        var mark = BuildBlockMark(screen.GameObject, 280);
        mark.RectTransform!.AnchoredPosition = new Vector2(0, 260);

        var title = UiFactory.Text(screen.GameObject, "Title", "BlockShelf", 96, Theme.TextPrimary, TextAnchor.MiddleCenter);
        title.FontStyle = FontStyle.Bold;
        Centre(title.RectTransform, new Vector2(900, 130), new Vector2(0, 0));
        var subtitle = UiFactory.Text(screen.GameObject, "Subtitle", "Mods, maps, skins and more", Theme.BodySize, Theme.TextSecondary, TextAnchor.MiddleCenter);
        Centre(subtitle.RectTransform, new Vector2(900, 70), new Vector2(0, -100));

        const float barWidth = 720, barHeight = 28;
        var track = UiFactory.Panel(screen.GameObject, "Track", Theme.Surface, barHeight / 2);
        Centre(track.RectTransform, new Vector2(barWidth, barHeight), new Vector2(0, -330));
        var fill = UiFactory.Panel(track.GameObject, "Fill", Theme.Accent, barHeight / 2);
        fill.RectTransform.Stretch();
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;

        var percent = UiFactory.Text(screen.GameObject, "Percent", "0%", Theme.BodySize, Theme.TextSecondary, TextAnchor.MiddleCenter);
        Centre(percent.RectTransform, new Vector2(400, 70), new Vector2(0, -410));

        loading.textProgressIntLoadingScreenTarnelAndroid = percent;
        loading.imageFilledProgressTarnelAndroid = fill;
        return loading;
    }

    private static readonly (string Title, int GroupId, string Noun)[] HomeSections =
    [
        ("Mods", 0, "mods"), ("Maps", 1, "maps"), ("Skins", 2, "skins"),
        ("Textures", 6, "packs"), ("Seeds", 7, "seeds"), ("Wallpapers", 8, "wallpapers"),
    ];

    /// <summary>The home menu: a title bar and one card per catalogue section with its entry count.</summary>
    private static HomeStatusTarnelAndroid BuildHome(GameObject canvas)
    {
        var home = UiFactory.Element(canvas, "Home");
        home.RectTransform!.Stretch();
        var status = home.AddComponent<HomeStatusTarnelAndroid>();

        var bar = UiFactory.Panel(home, "TopBar", Theme.Surface);
        bar.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        bar.RectTransform.SizeDelta = new Vector2(0, Theme.TopBarHeight);
        var mark = BuildBlockMark(bar.GameObject, 96);
        mark.RectTransform!.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        mark.RectTransform.AnchoredPosition = new Vector2(Theme.OuterMargin + 48, 0);
        var title = UiFactory.Text(bar.GameObject, "Title", "BlockShelf", Theme.TitleSize);
        title.FontStyle = FontStyle.Bold;
        title.RectTransform.Stretch(Theme.OuterMargin + 130, 0, Theme.OuterMargin, 0);

        const float stripTop = Theme.TopBarHeight + Theme.OuterMargin;
        const float stripHeight = 430;
        var strip = UiFactory.Element(home, "New");
        strip.RectTransform!.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        strip.RectTransform.SizeDelta = new Vector2(-2 * Theme.OuterMargin, stripHeight);
        strip.RectTransform.AnchoredPosition = new Vector2(0, -stripTop);
        var heading = UiFactory.Text(strip, "Heading", "New mods", Theme.SectionTitleSize);
        heading.FontStyle = FontStyle.Bold;
        heading.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        heading.RectTransform.SizeDelta = new Vector2(0, 70);
        var row = UiFactory.Element(strip, "Row");
        row.RectTransform!.Stretch(0, 0, 0, 90);
        var rowLayout = row.AddComponent<HorizontalLayoutGroup>();
        rowLayout.Spacing = Theme.CardGap;
        rowLayout.ChildControlWidth = true;
        rowLayout.ChildControlHeight = true;
        rowLayout.ChildForceExpandWidth = true;
        rowLayout.ChildForceExpandHeight = true;
        for (int i = 0; i < 3; i++)
        {
            var card = UiFactory.Panel(row, $"Card{i}", Theme.Surface, Theme.CardRadius);
            var slot = card.GameObject.AddComponent<FeaturedSlotTarnelAndroid>();
            slot.index = i;
            var frame = UiFactory.Panel(card.GameObject, "Picture", Theme.RaisedSurface, 24);
            frame.RectTransform.Stretch(20, 90, 20, 20);
            frame.RaycastTarget = false;
            var picture = UiFactory.Panel(frame.GameObject, "Icon", Engine.Color.White.WithAlpha(0), 24);
            picture.RectTransform.Stretch();
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            var loader = picture.GameObject.AddComponent<IconLoader>();
            loader._rawImage = true;
            loader._iconImage = picture;
            var name = UiFactory.Text(card.GameObject, "Name", "", Theme.CaptionSize);
            name.Ellipsis = true;
            name.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
            name.RectTransform.SizeDelta = new Vector2(-40, 60);
            name.RectTransform.AnchoredPosition = new Vector2(0, 18);
            slot.nameLabel = name;
            status.featured.Add(slot);
        }

        var grid = UiFactory.Element(home, "Sections");
        grid.RectTransform!.Stretch(Theme.OuterMargin, 200, Theme.OuterMargin, stripTop + stripHeight + Theme.CardGap);
        var layout = grid.AddComponent<GridLayoutGroup>();
        float cell = (Theme.ReferenceResolution.X - 2 * Theme.OuterMargin - Theme.CardGap) / 2;
        layout.CellSize = new Vector2(cell, 300);
        layout.Spacing = new Vector2(Theme.CardGap, Theme.CardGap);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 2;

        foreach (var (name, id, noun) in HomeSections)
        {
            var card = UiFactory.Panel(grid, name, Theme.Surface, Theme.CardRadius);
            var swatch = UiFactory.Panel(card.GameObject, "Swatch", SectionColour(id), 24, new Vector2(96, 96));
            swatch.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
            swatch.RectTransform.AnchoredPosition = new Vector2(40, -40);
            var label = UiFactory.Text(card.GameObject, "Title", name, Theme.SectionTitleSize);
            label.FontStyle = FontStyle.Bold;
            label.Ellipsis = true;
            label.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0));
            label.RectTransform.SizeDelta = new Vector2(-80, 70);
            label.RectTransform.AnchoredPosition = new Vector2(40, 90);
            var count = UiFactory.Text(card.GameObject, "Count", "Loading…", Theme.CaptionSize, Theme.TextSecondary);
            count.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0));
            count.RectTransform.SizeDelta = new Vector2(-80, 50);
            count.RectTransform.AnchoredPosition = new Vector2(40, 36);
            status.counts.Add((count, id, noun));
        }

        var footer = UiFactory.Text(home, "Status", "Fetching the catalogue…", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleCenter);
        footer.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        footer.RectTransform.SizeDelta = new Vector2(0, 80);
        footer.RectTransform.AnchoredPosition = new Vector2(0, 60);
        status.statusLabel = footer;
        return status;
    }

    private static Engine.Color SectionColour(int groupId) => groupId switch
    {
        0 => Engine.Color.FromHex("#5DBB4A"),
        1 => Engine.Color.FromHex("#4A90D9"),
        2 => Engine.Color.FromHex("#E98A3C"),
        6 => Engine.Color.FromHex("#A070E0"),
        7 => Engine.Color.FromHex("#D9B44A"),
        _ => Engine.Color.FromHex("#4AC0C0"),
    };

    /// <summary>A grass block drawn from rectangles: a green top over an earth body.</summary>
    private static GameObject BuildBlockMark(GameObject parent, float size)
    {
        var mark = UiFactory.Element(parent, "Mark", new Vector2(size, size));
        var earth = UiFactory.Panel(mark, "Earth", Engine.Color.FromHex("#8B5A2B"), size * 0.12f);
        earth.RectTransform.Stretch();
        earth.RaycastTarget = false;
        var grass = UiFactory.Panel(mark, "Grass", Theme.Accent, size * 0.12f);
        grass.RectTransform.SetAnchors(new Vector2(0, 0.62f), new Vector2(1, 1));
        grass.RectTransform.SizeDelta = Vector2.Zero;
        grass.RaycastTarget = false;
        var drip = UiFactory.Panel(mark, "Drip", Theme.Accent, size * 0.04f);
        drip.RectTransform.SetAnchors(new Vector2(0.18f, 0.5f), new Vector2(0.34f, 0.64f));
        drip.RectTransform.SizeDelta = Vector2.Zero;
        drip.RaycastTarget = false;
        var drip2 = UiFactory.Panel(mark, "Drip2", Theme.Accent, size * 0.04f);
        drip2.RectTransform.SetAnchors(new Vector2(0.62f, 0.54f), new Vector2(0.8f, 0.64f));
        drip2.RectTransform.SizeDelta = Vector2.Zero;
        drip2.RaycastTarget = false;
        return mark;
    }

    private static void Centre(RectTransform rect, Vector2 size, Vector2 position)
    {
        rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
    }

    /// <summary>Single instances and per-run caches belong to one run of the app; a new scene starts them afresh.</summary>
    private static void ResetStatics(Runtime runtime)
    {
        DropboxHelper.Reset();
        LocalTarnelAndroid.Reset(runtime.DataPath);
        LoadTexturesTarnelAndroid.Reset();
        IconLoader.Reset();
    }
}
