using BlockShelf.App.Catalogue;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene;

/// <summary>
/// The home menu's counts: each catalogue tile says how many entries its list holds once the indexes have
/// arrived, and a hint while they are still on their way. It follows the controller's lists as they fill.
/// </summary>
public sealed class HomeStatus : Component
{
    public SceneControllerTarnelAndroid? controller;
    public readonly List<(Label Label, ContentKind Kind)> counts = [];
    public Label? statusLabel;
    private Action<bool, bool>? _readyBinding;

    protected override void Start()
    {
        if (controller == null) return;
        controller.ListsChanged += Refresh;
        _readyBinding = controller.CatalogueReady.BindValueChanged(_ => Refresh(), runOnceImmediately: true);
    }

    protected override void OnDestroy()
    {
        if (controller == null) return;
        controller.ListsChanged -= Refresh;
        if (_readyBinding != null) controller.CatalogueReady.Unbind(_readyBinding);
    }

    private void Refresh()
    {
        if (controller == null) return;
        bool ready = controller.CatalogueReady.Value;
        foreach (var (label, kind) in counts)
        {
            int n = kind.List(controller).Count;
            label.Text = !ready ? "Loading…" : n == 0 ? "Nothing yet" : n == 1 ? $"1 {kind.Noun.TrimEnd('s')}" : $"{n} {kind.Noun}";
        }
        if (statusLabel != null)
            statusLabel.Text = ready ? $"{controller._allObjTarnelAndroidList.Count} items in the catalogue" : "Fetching the catalogue…";
    }
}
