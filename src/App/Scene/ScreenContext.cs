using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene;

/// <summary>What a screen's builder is handed: where panels go and the collaborators it wires its controls to.</summary>
public sealed class ScreenContext
{
    public required Runtime Runtime { get; init; }

    /// <summary>The canvas every panel is a child of.</summary>
    public required GameObject Canvas { get; init; }

    public required CanvasScaler Scaler { get; init; }
    public required PanelsAndBtnsTarnelAndroid Hub { get; init; }
    public required SceneControllerTarnelAndroid Controller { get; init; }
    public required ContentDownloaderTarnelAndroid Downloader { get; init; }

    /// <summary>Puts <paramref name="panel"/> in the hub's table under its id; the panel keeps to the screen's safe area.</summary>
    public GameObject Register(int panelId, GameObject panel)
    {
        Hub.panelsByIdTarnelAndroid[panelId] = panel;
        panel.GetOrAddComponent<Ui.AnyObjSafeAreaTarnelAndroid>();
        return panel;
    }
}
