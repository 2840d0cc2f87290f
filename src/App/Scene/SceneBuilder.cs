using BlockShelf.App.AndroidBridge;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Guides;
using BlockShelf.App.Navigation;
using BlockShelf.App.Plugins.Scripts.Dropbox;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.App.Scene.Screens;
using BlockShelf.App.Settings;
using BlockShelf.App.Skins;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene;

/// <summary>
/// Builds the one scene, as a scene file would hold it: the services, the canvas with one panel per screen (each
/// built by its own file under Screens/), and the references between them. The tree is built inactive and shown
/// at the end, so every component's references are set before it wakes; the hub wakes last and shows the home menu.
/// </summary>
public static class SceneBuilder
{
    /// <summary>Every screen, in drawing order; a screen's file registers its panel with the hub under its id.</summary>
    private static readonly Func<ScreenContext, object>[] Screens =
    [
        HomeMenu.Build,
        CatalogueListScreen.Build,
        DescriptionScreen.Build,
        SkinDescriptionScreen.Build,
        SkinEditorScreen.Build,
        RandomizerScreen.Build,
        ServersScreen.Build,
        AddonMakerScreen.Build,
        CraftGuideScreen.Build,
        PlayerSkinsScreen.Build,
        FaqScreen.Build,
        CommandsScreen.Build,
        DownloadsScreen.Build,
    ];

    /// <summary>The loading bar above the main button's place, and its caption just above the bar.</summary>
    private const float LoadingBarBottom = Theme.MainButtonBottom + Theme.MainButtonHeight + Theme.CardGap;
    private const float LoadingCaptionHeight = 56, LoadingCaptionRise = 64;

    /// <param name="settings">The app's settings (toast delay and the like); null takes the defaults.</param>
    /// <param name="cloud">The cloud client's settings for this run; null keeps what the runtime holds.</param>
    public static AppScene Build(Runtime runtime, AppSettings? settings = null, CloudSettings? cloud = null)
    {
        settings ??= new AppSettings();
        runtime.MakeCurrent();
        if (cloud != null) DropboxHelper.Use(runtime, cloud);

        var root = new GameObject("App");
        root.SetActive(false);

        var services = root.Node("Services");
        var downloader = services.Add<ContentDownloaderTarnelAndroid>();
        services.Add<DropboxHelperBehaviour>();
        var converter = services.Add<ConvertTextureTarnelAndroid>();
        var bridge = services.Add<AndroidHostBridge>();
        bridge._toastDelay = settings.ToastSeconds;
        var controller = root.Node("SceneController").Add<SceneControllerTarnelAndroid>();

        var canvas = UiFactory.Canvas("Canvas", match: Looks.ByWidth);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.DensityCap = Theme.Density;
        // The screens laid out by the height reflow in a window wider than the phone's shape, at the same density.
        scaler.WideMatchLimit = Looks.ByWidth;
        canvas.SetActive(false);
        canvas.Panel("Background", Theme.Background).NoHits().Anchor(Preset.Stretch);
        var hub = canvas.Node("Hub").Add<PanelsAndBtnsTarnelAndroid>();
        hub.sceneControllerTarnelAndroid = controller;
        hub.canvasScaler = canvas.GetComponent<CanvasScaler>();

        var ctx = new ScreenContext { Runtime = runtime, Canvas = canvas, Scaler = hub.canvasScaler!, Hub = hub, Controller = controller, Downloader = downloader };
        foreach (var build in Screens) build(ctx);

        // The home button floats over the right end of every top bar but the home menu's.
        hub.btnMenuTarnelAndroid = canvas.IconButton("HomeButton", IconKind.Home).Tip("Home")
            .Anchor(Preset.TopRight, Theme.IconTarget, Theme.IconTarget)
            .Offset(-Looks.TopBarButtonInset, -Looks.TopBarButtonTop);

        // Keeps taps from reaching the screens until the content index has been read.
        var blocker = canvas.Panel("NoClickBeforeLoadContent", Color.Clear).Anchor(Preset.Stretch).GameObject;

        var slider = UiFactory.Slider(canvas, "LoadingSlider", size: new(Looks.ContentWidth, Theme.SliderHeight))
            .Anchor(Preset.Bottom, Looks.ContentWidth, Theme.SliderHeight).Offset(0, LoadingBarBottom);
        slider.Interactable = false;
        // A progress bar, not a control: no knob to grab.
        slider.HandleRect?.GameObject.SetActive(false);
        var loadingSlider = slider.GameObject.AddComponent<LoadingScreenTarnelAndroidSource>();
        loadingSlider._loadingSlider = slider;
        // Bytes and total, or the retrying notice, just above the bar.
        loadingSlider._caption = slider.GameObject.Label("Caption", "", TextRole.Caption, align: TextAnchor.MiddleCenter)
            .Anchor(Preset.TopStretch, height: LoadingCaptionHeight).Offset(0, LoadingCaptionRise);
        slider.GameObject.SetActive(false);
        hub.loadingScreenTarnelAndroidSource = loadingSlider;

        var confirmation = DownloadConfirmation.Build(canvas);
        hub.messageAreYouSureDownloadTarnelAndroid = confirmation.Message;
        hub.messageAreYouSureDownloadYesTarnelAndroid = confirmation.Yes;
        hub.messageAreYouSureDownloadNoTarnelAndroid = confirmation.No;
        var stopQuestion = CancelDownloadQuestion.Build(canvas);
        hub.cancelDownloadPrompt = stopQuestion;
        hub.downloadActions = new DownloadActions(runtime, () => downloader, bridge);
        var downloads = canvas.GetComponentInChildren<DownloadsScreenController>(includeInactive: true)!;
        downloads.Actions = hub.downloadActions;
        downloads.cancelPrompt = stopQuestion;
        controller.messageSkinSavedInGallery = SavedMessage.Build(canvas);

        var loading = LoadingScreen.Build(ctx);
        var problem = CatalogueProblemScreen.Build(ctx);
        problem.blocker = blocker;

        controller.contentDownloaderTarnelAndroid = downloader;
        controller.loadingScreenTarnelAndroid = loading;
        controller.loadingScreenTarnelAndroidSource = loadingSlider;
        controller.NoClickBeforeLoadContent = blocker;
        controller._serversControllerTarnelAndroid = hub.serversControllerTarnelAndroid;
        controller.panelsAndBtnsTarnelAndroid = hub;

        // The hub wakes after every screen, so each panel's components have woken before it hides the panel.
        hub.GameObject.SetAsLastSibling();
        root.SetActive(true);
        canvas.SetActive(true);

        return new AppScene
        {
            Root = root,
            Canvas = canvas,
            Controller = controller,
            Downloader = downloader,
            Hub = hub,
            Servers = hub.serversControllerTarnelAndroid!,
            CraftGuide = canvas.GetComponentInChildren<CraftGuideControllerTarnelAndroid>(includeInactive: true)!,
            Addons = hub.addonsScreenControllerTarnelAndroid!,
            LoadingScreen = loading,
            CatalogueProblem = problem,
            LoadingSlider = loadingSlider,
            Converter = converter,
            Bridge = bridge,
        };
    }
}
