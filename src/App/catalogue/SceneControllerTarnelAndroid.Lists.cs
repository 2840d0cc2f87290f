using BlockShelf.Engine.Bindables;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Catalogue;

// The per-kind lists, the lookups over them and the favourites.
public sealed partial class SceneControllerTarnelAndroid
{
    /// <summary>The entries, their sub-group names and the favourites; the list members below forward to it.</summary>
    public CatalogueLists Lists { get; } = new();

    public List<ModContentDataTarnelAndroid> _modsListTarnelAndroid => Lists.Mods;
    public List<ModContentDataTarnelAndroid> _mapsListTarnelAndroid => Lists.Maps;
    public List<ModContentDataTarnelAndroid> _skinsListTarnelAndroid => Lists.Skins;
    public List<ModContentDataTarnelAndroid> _texturesListTarnelAndroid => Lists.Textures;
    public List<ModContentDataTarnelAndroid> _seedsListTarnelAndroid => Lists.Seeds;
    public List<ModContentDataTarnelAndroid> _wallpapersListTarnelAndroid => Lists.Wallpapers;

    /// <summary>Skins, mods, maps, seeds and texture packs, then the wallpapers if they arrived after the content index.</summary>
    public List<ModContentDataTarnelAndroid> _allObjTarnelAndroidList { get => Lists.All; set => Lists.All = value; }

    public List<string> ModsListSubGroupNameTarnelAndroid => Lists.ModsSubGroups;
    public List<string> MapsListSubGroupNameTarnelAndroid => Lists.MapsSubGroups;
    public List<string> SkinsListSubGroupNameTarnelAndroid => Lists.SkinsSubGroups;
    public List<string> TexturesListSubGroupNameTarnelAndroid => Lists.TexturesSubGroups;
    public List<string> SeedsListSubGroupNameTarnelAndroid => Lists.SeedsSubGroups;

    /// <summary>True once the content index has been read (or found unreadable) and the screens may be used.</summary>
    public Bindable<bool> CatalogueReady { get; } = new(false);

    /// <summary>Raised after entries were added to the lists (the content index, later the wallpapers).</summary>
    public event Action? ListsChanged;

    /// <summary>The entry whose description is open; the download flow acts on it.</summary>
    public ModContentDataTarnelAndroid? CurrentModContentDataTarnelAndroid;

    /// <summary>The list of a group id (0 mods, 1 maps, 2 skins, 6 texture packs, 7 seeds, 8 wallpapers), or null.</summary>
    public List<ModContentDataTarnelAndroid>? WitchListNeedByIdTarnelAndroid(int idList) => ContentKinds.ByGroup(idList)?.List(this);

    /// <summary>The sub-group names of a group id, or null for groups without named sub-groups.</summary>
    public List<string>? SubGroupNamesById(int idList) => ContentKinds.ByGroup(idList)?.SubGroupNames?.Invoke(this);

    /// <summary>A skin chosen uniformly at random; null when there are no skins.</summary>
    public ModContentDataTarnelAndroid? GetRandomSkinsTarnelAndroid() => Lists.RandomSkin(Runtime.Random);

    /// <summary>The other skins of the cell's entry's sub-group, in list order, without the entry itself.</summary>
    public List<ModContentDataTarnelAndroid> GetOtherSkinBySubgroupTarv(ModAllDataTarnelAndroid? contentInstance) =>
        GetOtherSkinBySubgroupTarv(contentInstance?.ThisModContentDataTarnelAndroid);

    /// <summary>The other skins of the entry's sub-group, in list order, without the entry itself.</summary>
    public List<ModContentDataTarnelAndroid> GetOtherSkinBySubgroupTarv(ModContentDataTarnelAndroid? entry) => Lists.OtherSkinsOfSubGroup(entry);

    /// <summary>A list cell's favourite toggle changed: the entry takes the state and the store is written at once.</summary>
    public void SetFavoriteFromList(ModContentDataTarnelAndroid entry, bool isOn) => CatalogueLists.SetFavourite(Runtime.Prefs, entry, isOn);

    /// <summary>Keeps a favourite as 1 under its key, and no key for an entry that is not one.</summary>
    public static void StoreFavorite(Preferences prefs, string key, bool isOn) => CatalogueLists.StoreFavourite(prefs, key, isOn);

    private void LoadFavorite(ModContentDataTarnelAndroid entry) => Lists.LoadFavourite(Runtime.Prefs, entry);

    /// <summary>Writes the favourite state of the entries of the all-entries list that changed, under their keys.</summary>
    public void SaveFavorites() => Lists.SaveFavourites(Runtime.Prefs);
}
