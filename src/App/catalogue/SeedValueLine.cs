using BlockShelf.App.Navigation;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Catalogue;

/// <summary>
/// The seed's number beside its "Copy" button, so that the user sees what will be copied: shown while the
/// description is a seed's, hidden for every other entry.
/// </summary>
public sealed class SeedValueLine : Component
{
    public SceneControllerTarnelAndroid? controller;
    public CatalogueFilter? filter;

    /// <summary>The surface that holds the number (hidden with it).</summary>
    public GameObject? holder;

    public Label? value;

    private ModContentDataTarnelAndroid? _shownEntry;
    private string? _shownText;

    protected override void Update()
    {
        var entry = controller?.CurrentModContentDataTarnelAndroid;
        string? seed = entry != null && filter?.Group.Value == GroupIds.Seeds ? entry.UrlPathSourceTarnelAndroid : null;
        if (ReferenceEquals(entry, _shownEntry) && seed == _shownText) return;
        _shownEntry = entry;
        _shownText = seed;
        if (value != null) value.Text = seed ?? "";
        holder?.SetActive(!string.IsNullOrEmpty(seed));
    }
}
