using System.Collections;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Tasks;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Catalogue;

// The catalogue's main list, built in batches of 8 as the user scrolls; the strip of other skins; the favourite toggles of cells.
public sealed partial class SceneControllerTarnelAndroid
{
    /// <summary>Cells made before the next one waits for the last of them to have been on screen.</summary>
    public const int BatchSize = 8;

    /// <summary>Most cells the strip of other skins shows.</summary>
    public const int MaxRecommendations = 10;

    public GameObject? parentCloneModTarnelAndroid, parentCloneSkinsTarnelAndroid;
    public Template? PrefabModsMapsTarnelAndroid, PrefabSkinsTarnelAndroid, PrefabWallpapersTarnelAndroid;
    public GameObject? scrollViewModsMapsTarnelAndroid, scrollViewSkinsTarnelAndroid;
    public GameObject? skinsSetActiveWhenCount1TarnelAndroid, modSetActiveWhenCount1TarnelAndroid;
    public GameObject? parentRecommendationSkinsTarnelAndroid;
    public Template? PrefabSkinsRecomendationTarnelAndroid;
    public readonly List<ModAllDataTarnelAndroid> _tempListRecommendationTarnelAndroid = [];

    /// <summary>The line shown in place of an empty list, and the label that says why it is empty.</summary>
    public GameObject? emptyList;
    public Label? emptyListText;
    public Image? emptyListIcon;

    /// <summary>How the mods container lays out cells of each template: a list of cards, or a grid of wallpapers.</summary>
    public GridLayoutGroup? gridMods;
    public System.Numerics.Vector2 cellSizeMods = new(1000, 232), cellSizeWallpapers = new(486, 860);
    public int columnsMods = 1, columnsWallpapers = 2;

    private Coroutine? _mainListBuild;
    private Coroutine? _recommendationBuild;

    private PanelsAndBtnsTarnelAndroid? Hub => panelsAndBtnsTarnelAndroid;

    /// <summary>
    /// Builds the main list from <paramref name="initList"/>, one cell a frame, stopping after each batch of 8
    /// until the batch's last cell has been on screen. A build that is running stops where it stands.
    /// </summary>
    public void InitListAllTarnelAndroid(List<ModContentDataTarnelAndroid> initList, bool isSkin, bool isWallpapers, ModContentDataTarnelAndroid? modContentDataTarnelAndroidThis = null)
    {
        _mainListBuild?.Stop();
        _mainListBuild = StartCoroutine(BuildMainList([.. initList], isSkin, isWallpapers, modContentDataTarnelAndroidThis));
    }

    private IEnumerator BuildMainList(List<ModContentDataTarnelAndroid> initList, bool isSkin, bool isWallpapers, ModContentDataTarnelAndroid? hidden)
    {
        ClearRecommendations();
        scrollViewSkinsTarnelAndroid?.SetActive(isSkin);
        scrollViewModsMapsTarnelAndroid?.SetActive(!isSkin);
        var hub = Hub;
        hub?.btnOpenSearchTarnelAndroid?.GameObject.SetActive(!isSkin && !isWallpapers);
        var container = isSkin ? parentCloneSkinsTarnelAndroid : parentCloneModTarnelAndroid;
        var template = isSkin ? PrefabSkinsTarnelAndroid : PrefabModsMapsTarnelAndroid;
        if (isWallpapers) template = PrefabWallpapersTarnelAndroid;
        if (!isSkin && gridMods != null)
        {
            gridMods.CellSize = isWallpapers ? cellSizeWallpapers : cellSizeMods;
            gridMods.ConstraintCount = isWallpapers ? columnsWallpapers : columnsMods;
        }
        ShowEmptyLine(initList.Count == 0);
        if (container == null || template == null) yield break;

        ModAllDataTarnelAndroid? last = null;
        int batch = 0;
        foreach (var entry in initList)
        {
            yield return null;
            if (last != null && batch >= BatchSize)
            {
                batch = 0;
                while (!last.IsDestroyed && !last.IsShowedOnScreen) yield return null;
            }
            var cell = template.Instantiate<ModAllDataTarnelAndroid>(container);
            last = cell;
            batch++;
            cell.ThisModContentDataTarnelAndroid = entry;
            hub?.CurrentListModDataTarnelAndroids.Add(cell);
            ShowFiller(skinsSetActiveWhenCount1TarnelAndroid, isSkin && initList.Count == 1);
            ShowFiller(modSetActiveWhenCount1TarnelAndroid, !isSkin && initList.Count == 1);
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

    private void WireCell(ModAllDataTarnelAndroid cell, bool isSkin)
    {
        if (cell.ThisToggleFavoriteTarnelAndroid is { } toggle)
        {
            // The state first, then the listener, so that showing the state calls nothing.
            toggle.IsOn = cell.ThisModContentDataTarnelAndroid?.IsFavoritesTarnelAndroid == true;
            toggle.OnValueChanged.AddListener(_ => OnContentInstanceToggleFavorite(cell));
        }
        cell.ThisModBtnTarnelAndroid?.OnClick.AddListener(() => OnContentInstanceButtonClicked(cell, isSkin));
    }

    /// <summary>The strip of other skins under a skin's description: at most the first 10, one more a frame.</summary>
    public Coroutine InitRecommendationListCoroutine(List<ModContentDataTarnelAndroid> initList)
    {
        _recommendationBuild?.Stop();
        _recommendationBuild = StartCoroutine(BuildRecommendations([.. initList]));
        return _recommendationBuild;
    }

    private IEnumerator BuildRecommendations(List<ModContentDataTarnelAndroid> initList)
    {
        ClearRecommendations();
        if (parentRecommendationSkinsTarnelAndroid == null || PrefabSkinsRecomendationTarnelAndroid == null) yield break;
        for (int i = 0; i < Math.Min(MaxRecommendations, initList.Count); i++)
        {
            yield return WaitForEndOfFrame.Instance;
            var cell = PrefabSkinsRecomendationTarnelAndroid.Instantiate<ModAllDataTarnelAndroid>(parentRecommendationSkinsTarnelAndroid);
            cell.ThisModContentDataTarnelAndroid = initList[i];
            _tempListRecommendationTarnelAndroid.Add(cell);
            ShowFiller(skinsSetActiveWhenCount1TarnelAndroid, initList.Count == 1);
            cell.InitModTarnelAndroid();
            if (cell.ThisToggleFavoriteTarnelAndroid is { } toggle)
            {
                toggle.IsOn = initList[i].IsFavoritesTarnelAndroid;
                toggle.OnValueChanged.AddListener(_ => OnContentInstanceToggleFavorite(cell));
            }
            // A cell of the strip always opens a skin description.
            cell.ThisModBtnTarnelAndroid?.OnClick.AddListener(() => OnContentInstanceButtonClicked(cell, true));
        }
    }

    private void ClearRecommendations()
    {
        foreach (var cell in _tempListRecommendationTarnelAndroid)
            if (!cell.IsDestroyed) GameObject.DestroyImmediate(cell.GameObject);
        _tempListRecommendationTarnelAndroid.Clear();
    }

    /// <summary>
    /// A cell's favourite toggle changed: the entry takes the state and the store is written at once. Under the
    /// favourites filter (and with no skin description open) the list is rebuilt, so an un-marked entry leaves it.
    /// The wallpapers show no filters, so their list stays as it is.
    /// </summary>
    public void OnContentInstanceToggleFavorite(ModAllDataTarnelAndroid contentInstance)
    {
        var entry = contentInstance.ThisModContentDataTarnelAndroid;
        var toggle = contentInstance.ThisToggleFavoriteTarnelAndroid;
        if (entry == null || toggle == null) return;
        SetFavoriteFromList(entry, toggle.IsOn);
        var hub = Hub;
        if (hub == null || !hub.Filter.IsFavourites) return;
        if (hub.SkinsScrollRectRecomendationTarnelAndroid is { } strip && strip.GameObject.ActiveInHierarchy) return;
        hub.ClearMainListTarnelAndroid();
        var favourites = (WitchListNeedByIdTarnelAndroid(hub.IdCurrentGroupTarnelAndroid) ?? []).Where(e => e.IsFavoritesTarnelAndroid).ToList();
        InitListAllTarnelAndroid(favourites, hub.IdCurrentGroupTarnelAndroid == GroupIds.Skins, false);
    }

    private void ShowEmptyLine(bool empty)
    {
        if (emptyList == null) return;
        emptyList.SetActive(empty);
        if (!empty) return;
        if (emptyListText != null) emptyListText.Text = Hub?.DescribeEmptyList() ?? "Nothing here yet.";
    }

    /// <summary>The empty line's icon follows the filter: a heart under the favourites, a magnifier otherwise.</summary>
    private void BindEmptyIcon(CatalogueFilter filter)
    {
        void Show() => emptyListIcon?.Sprite = Icons.Sprite(filter.IsFavourites ? IconKind.Heart : IconKind.Search, EmptyIconSize);
        filter.Group.BindValueChanged(_ => Show());
        filter.SubGroup.BindValueChanged(_ => Show(), runOnceImmediately: true);
    }

    private const int EmptyIconSize = 96;
}
