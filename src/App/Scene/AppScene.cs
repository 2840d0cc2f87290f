using BlockShelf.App.Addons;
using BlockShelf.App.AndroidBridge;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Guides;
using BlockShelf.App.Navigation;
using BlockShelf.App.Skins;
using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Scene;

/// <summary>The built scene: its root and the components other code and tests reach for.</summary>
public sealed class AppScene
{
    public required GameObject Root { get; init; }
    public required GameObject Canvas { get; init; }
    public required SceneControllerTarnelAndroid Controller { get; init; }
    public required ContentDownloaderTarnelAndroid Downloader { get; init; }
    public required PanelsAndBtnsTarnelAndroid Hub { get; init; }
    public required ServersControllerTarnelAndroid Servers { get; init; }
    public required CraftGuideControllerTarnelAndroid CraftGuide { get; init; }
    public required AddonsScreenController Addons { get; init; }
    public required LoadingScreenTarnelAndroid LoadingScreen { get; init; }
    public required LoadingScreenTarnelAndroidSource LoadingSlider { get; init; }
    public required CatalogueProblemView CatalogueProblem { get; init; }
    public required ConvertTextureTarnelAndroid Converter { get; init; }
    public required AndroidHostBridge Bridge { get; init; }
}
