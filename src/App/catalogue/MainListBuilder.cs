using System.Collections;
using System.Numerics;
using BlockShelf.App.Navigation;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Tasks;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Catalogue;

/// <summary>
/// The catalogue's main list, built in batches of 8 as the user scrolls; the strip of other skins under a skin's
/// description; the favourite toggles of cells; the line shown in place of an empty list. The catalogue
/// controller's list members forward here, and its builds run as the controller's coroutines.
/// </summary>
public sealed class MainListBuilder(SceneControllerTarnelAndroid controller)
{
    /// <summary>Cells made before the next one waits for the last of them to have been on screen.</summary>
    public const int BatchSize = 8;

    /// <summary>Most cells the strip of other skins shows.</summary>
    public const int MaxRecommendations = 10;

    private const int EmptyIconSize = 96;

    /// <summary>Containers of the main list's cells: mods, maps, texture packs, seeds and wallpapers; skins.</summary>
    public GameObject? ModsContainer { get; set; }
    public GameObject? SkinsContainer { get; set; }

    /// <summary>Cell templates for mods, maps, texture packs and seeds; for skins; for wallpapers.</summary>
    public Template? ModsTemplate { get; set; }
    public Template? SkinsTemplate { get; set; }
    public Template? WallpapersTemplate { get; set; }

    /// <summary>The two scroll views of the main list; one is shown at a time.</summary>
    public GameObject? ModsScrollView { get; set; }
    public GameObject? SkinsScrollView { get; set; }

    /// <summary>Shown after the cells when a list holds exactly one entry.</summary>
    public GameObject? ModsFiller { get; set; }
    public GameObject? SkinsFiller { get; set; }

    /// <summary>Container and cell template of the strip of other skins.</summary>
    public GameObject? StripContainer { get; set; }
    public Template? StripTemplate { get; set; }

    /// <summary>The cells of the strip of other skins.</summary>
    public List<ModAllDataTarnelAndroid> StripCells { get; } = [];

    /// <summary>The line shown in place of an empty list, the label that says why it is empty, and its icon.</summary>
    public GameObject? EmptyLine { get; set; }
    public Label? EmptyLineText { get; set; }
    public Image? EmptyLineIcon { get; set; }

    /// <summary>How the mods container lays out cells of each template: a list of cards, or a grid of wallpapers.</summary>
    public GridLayoutGroup? Grid { get; set; }
    public Vector2 ModsCellSize { get; } = new(1000, 232);
    public Vector2 WallpapersCellSize { get; } = new(486, 860);
    public int ModsColumns => 1;
    public int WallpapersColumns => 2;

    private Coroutine? _mainListBuild;
    private Coroutine? _stripBuild;

    private PanelsAndBtnsTarnelAndroid? Hub => controller.panelsAndBtnsTarnelAndroid;

    /// <summary>
    /// Builds the main list from <paramref name="entries"/>, one cell a frame, stopping after each batch of 8
    /// until the batch's last cell has been on screen. A build that is running stops where it stands.
    /// </summary>
    public void Build(List<ModContentDataTarnelAndroid> entries, bool isSkin, bool isWallpapers, ModContentDataTarnelAndroid? hidden = null)
    {
        _mainListBuild?.Stop();
        // A copy: the caller's list may change while the build runs over the frames.
        _mainListBuild = controller.StartCoroutine(BuildMainList([.. entries], isSkin, isWallpapers, hidden));
    }

    /// <summary>
    /// The same from a list that its owner keeps as it is until the next build starts (a search's result, see
    /// <see cref="ListSearch"/>): the build holds it rather than a copy, so a keystroke over a long list copies
    /// nothing. A build that finds it changed all the same stops where it stands.
    /// </summary>
    public void BuildHeld(IReadOnlyList<ModContentDataTarnelAndroid> entries, bool isSkin, bool isWallpapers)
    {
        _mainListBuild?.Stop();
        _mainListBuild = controller.StartCoroutine(BuildMainList(entries, isSkin, isWallpapers, null));
    }

    private IEnumerator BuildMainList(IReadOnlyList<ModContentDataTarnelAndroid> entries, bool isSkin, bool isWallpapers, ModContentDataTarnelAndroid? hidden)
    {
        ClearStrip();
        SkinsScrollView?.SetActive(isSkin);
        ModsScrollView?.SetActive(!isSkin);
        var hub = Hub;
        hub?.btnOpenSearchTarnelAndroid?.GameObject.SetActive(!isSkin && !isWallpapers);
        var container = isSkin ? SkinsContainer : ModsContainer;
        var template = isSkin ? SkinsTemplate : ModsTemplate;
        if (isWallpapers) template = WallpapersTemplate;
        if (!isSkin && Grid != null)
        {
            Grid.CellSize = isWallpapers ? WallpapersCellSize : ModsCellSize;
            Grid.ConstraintCount = isWallpapers ? WallpapersColumns : ModsColumns;
        }
        ShowEmptyLine(entries.Count == 0);
        if (container == null || template == null) yield break;

        ModAllDataTarnelAndroid? last = null;
        int batch = 0, count = entries.Count;
        for (int i = 0; i < count; i++)
        {
            yield return null;
            if (last != null && batch >= BatchSize)
            {
                batch = 0;
                while (!last.IsDestroyed && !last.IsShowedOnScreen) yield return null;
            }
            if (entries.Count != count)
            {
                controller.Runtime.Log.Warning($"The list being built changed under its build ({count} entries, now {entries.Count}); the build stops.");
                yield break;
            }
            var entry = entries[i];
            var cell = template.Instantiate<ModAllDataTarnelAndroid>(container);
            last = cell;
            batch++;
            cell.ThisModContentDataTarnelAndroid = entry;
            hub?.CurrentListModDataTarnelAndroids.Add(cell);
            ShowFiller(SkinsFiller, isSkin && entries.Count == 1);
            ShowFiller(ModsFiller, !isSkin && entries.Count == 1);
            cell.InitModTarnelAndroid();
            if (ReferenceEquals(entry, hidden)) cell.GameObject.SetActive(false);
            WireCell(cell, isSkin);
        }
    }

    private static void ShowFiller(GameObject? filler, bool show)
    {
        if (filler == null) return;
        filler.SetActive(show);
        filler.SetAsLastSibling();
    }

    /// <summary>The toggle shows the entry's state first and gets its listener after, so that showing the state calls nothing.</summary>
    private void WireCell(ModAllDataTarnelAndroid cell, bool opensSkin)
    {
        if (cell.ThisToggleFavoriteTarnelAndroid is { } toggle)
        {
            toggle.IsOn = cell.ThisModContentDataTarnelAndroid?.IsFavoritesTarnelAndroid == true;
            toggle.OnValueChanged.AddListener(_ => ToggleFavourite(cell));
        }
        cell.ThisModBtnTarnelAndroid?.OnClick.AddListener(() => controller.OnContentInstanceButtonClicked(cell, opensSkin));
    }

    /// <summary>The strip of other skins under a skin's description: at most the first 10, one more a frame.</summary>
    public Coroutine BuildStrip(List<ModContentDataTarnelAndroid> entries)
    {
        _stripBuild?.Stop();
        _stripBuild = controller.StartCoroutine(BuildStripCells([.. entries]));
        return _stripBuild;
    }

    private IEnumerator BuildStripCells(List<ModContentDataTarnelAndroid> entries)
    {
        ClearStrip();
        if (StripContainer == null || StripTemplate == null) yield break;
        for (int i = 0; i < Math.Min(MaxRecommendations, entries.Count); i++)
        {
            yield return WaitForEndOfFrame.Instance;
            var cell = StripTemplate.Instantiate<ModAllDataTarnelAndroid>(StripContainer);
            cell.ThisModContentDataTarnelAndroid = entries[i];
            StripCells.Add(cell);
            ShowFiller(SkinsFiller, entries.Count == 1);
            cell.InitModTarnelAndroid();
            // A cell of the strip always opens a skin description.
            WireCell(cell, opensSkin: true);
        }
    }

    private void ClearStrip()
    {
        foreach (var cell in StripCells)
            if (!cell.IsDestroyed) GameObject.DestroyImmediate(cell.GameObject);
        StripCells.Clear();
    }

    /// <summary>
    /// A cell's favourite toggle changed: the entry takes the state and the store is written at once. Under the
    /// favourites filter (and with no skin description open) the list is rebuilt, so an un-marked entry leaves it;
    /// a search under way stays, and the favourites are searched again. The wallpapers show no filters, so their list
    /// stays as it is.
    /// </summary>
    public void ToggleFavourite(ModAllDataTarnelAndroid cell)
    {
        var entry = cell.ThisModContentDataTarnelAndroid;
        var toggle = cell.ThisToggleFavoriteTarnelAndroid;
        if (entry == null || toggle == null) return;
        controller.SetFavoriteFromList(entry, toggle.IsOn);
        var hub = Hub;
        if (hub == null || !hub.Filter.IsFavourites) return;
        if (hub.SkinsScrollRectRecomendationTarnelAndroid is { } strip && strip.GameObject.ActiveInHierarchy) return;
        if (hub.Filter.Search.Value.Length > 0 && hub.IsPanelShown(PanelIds.List))
        {
            hub.InitSearchFromCurrentListTarnelAndroid();
            return;
        }
        hub.ClearMainListTarnelAndroid();
        var group = hub.IdCurrentGroupTarnelAndroid;
        var favourites = (controller.WitchListNeedByIdTarnelAndroid(group) ?? []).Where(e => e.IsFavoritesTarnelAndroid).ToList();
        Build(favourites, group == GroupIds.Skins, false);
    }

    private void ShowEmptyLine(bool empty)
    {
        if (EmptyLine == null) return;
        EmptyLine.SetActive(empty);
        if (!empty) return;
        if (EmptyLineText != null) EmptyLineText.Text = Hub?.DescribeEmptyList() ?? "Nothing here yet.";
    }

    /// <summary>The empty line's icon follows the filter: a heart under the favourites, a magnifier otherwise.</summary>
    public void BindEmptyIcon(CatalogueFilter filter)
    {
        void Show() => EmptyLineIcon?.Sprite = Icons.Sprite(filter.IsFavourites ? IconKind.Heart : IconKind.Search, EmptyIconSize);
        filter.Group.BindValueChanged(_ => Show());
        filter.SubGroup.BindValueChanged(_ => Show(), runOnceImmediately: true);
    }
}
