using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Tasks;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Catalogue;

// The main list's members, forwarded to the list builder.
public sealed partial class SceneControllerTarnelAndroid
{
    /// <summary>The main list, the strip of other skins, the cells' favourite toggles and the empty line.</summary>
    public MainListBuilder MainList { get; }

    public GameObject? parentCloneModTarnelAndroid { get => MainList.ModsContainer; set => MainList.ModsContainer = value; }
    public GameObject? parentCloneSkinsTarnelAndroid { get => MainList.SkinsContainer; set => MainList.SkinsContainer = value; }
    public Template? PrefabModsMapsTarnelAndroid { get => MainList.ModsTemplate; set => MainList.ModsTemplate = value; }
    public Template? PrefabSkinsTarnelAndroid { get => MainList.SkinsTemplate; set => MainList.SkinsTemplate = value; }
    public Template? PrefabWallpapersTarnelAndroid { get => MainList.WallpapersTemplate; set => MainList.WallpapersTemplate = value; }
    public GameObject? scrollViewModsMapsTarnelAndroid { get => MainList.ModsScrollView; set => MainList.ModsScrollView = value; }
    public GameObject? scrollViewSkinsTarnelAndroid { get => MainList.SkinsScrollView; set => MainList.SkinsScrollView = value; }
    public GameObject? skinsSetActiveWhenCount1TarnelAndroid { get => MainList.SkinsFiller; set => MainList.SkinsFiller = value; }
    public GameObject? modSetActiveWhenCount1TarnelAndroid { get => MainList.ModsFiller; set => MainList.ModsFiller = value; }
    public GameObject? parentRecommendationSkinsTarnelAndroid { get => MainList.StripContainer; set => MainList.StripContainer = value; }
    public Template? PrefabSkinsRecomendationTarnelAndroid { get => MainList.StripTemplate; set => MainList.StripTemplate = value; }
    public List<ModAllDataTarnelAndroid> _tempListRecommendationTarnelAndroid => MainList.StripCells;

    /// <summary>Builds the main list from <paramref name="initList"/> over the following frames (<see cref="MainListBuilder.Build"/>).</summary>
    public void InitListAllTarnelAndroid(List<ModContentDataTarnelAndroid> initList, bool isSkin, bool isWallpapers, ModContentDataTarnelAndroid? modContentDataTarnelAndroidThis = null) =>
        MainList.Build(initList, isSkin, isWallpapers, modContentDataTarnelAndroidThis);

    /// <summary>Builds the main list from a search's result, held as it is rather than copied (<see cref="MainListBuilder.BuildHeld"/>).</summary>
    public void InitListFromSearch(IReadOnlyList<ModContentDataTarnelAndroid> result, bool isSkin, bool isWallpapers) =>
        MainList.BuildHeld(result, isSkin, isWallpapers);

    /// <summary>Builds the strip of other skins under a skin's description.</summary>
    public Coroutine InitRecommendationListCoroutine(List<ModContentDataTarnelAndroid> initList) => MainList.BuildStrip(initList);

    /// <summary>A cell's favourite toggle changed.</summary>
    public void OnContentInstanceToggleFavorite(ModAllDataTarnelAndroid contentInstance) => MainList.ToggleFavourite(contentInstance);
}
