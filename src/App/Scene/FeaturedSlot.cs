using BlockShelf.App.Catalogue;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene;

/// <summary>
/// One card of the home menu's strip of new mods: the n-th new mod once the catalogue is ready. It is the
/// icon-path holder of the picture inside it, so the icon loader there waits for it and shows the icon.
/// </summary>
public sealed class FeaturedSlot : Component, IContentIconHolder
{
    public SceneControllerTarnelAndroid? controller;
    public int index;
    public Label? nameLabel;
    public Button? button;

    /// <summary>Called with the slot's entry when the card is tapped.</summary>
    public Action<ModContentDataTarnelAndroid>? opened;

    public ModContentDataTarnelAndroid? Entry { get; private set; }

    public string? GetContentIconPath() => Entry?.UrlPathIconTarnelAndroid;

    protected override void Awake() => button?.OnClick.AddListener(() =>
    {
        if (Entry != null) opened?.Invoke(Entry);
    });

    protected override void Start()
    {
        if (controller == null) return;
        controller.ListsChanged += Pick;
        Pick();
    }

    protected override void OnDestroy()
    {
        if (controller != null) controller.ListsChanged -= Pick;
    }

    /// <summary>New mods first, then the others, so the strip is full whenever there are three mods.</summary>
    private void Pick()
    {
        if (Entry != null || controller == null || !controller.CatalogueReady.Value) return;
        var mods = controller._modsListTarnelAndroid;
        var fresh = mods.Where(m => m.isNewTarnelAndroid).Concat(mods.Where(m => !m.isNewTarnelAndroid)).ToList();
        Entry = index < fresh.Count ? fresh[index] : null;
        if (nameLabel != null) nameLabel.Text = Entry?.NameTarnelAndroid ?? "";
    }
}
