using BlockShelf.Engine.Bindables;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Catalogue;

// The per-kind lists, the lookups over them and the favourites.
public sealed partial class SceneControllerTarnelAndroid
{
    public readonly List<ModContentDataTarnelAndroid> _modsListTarnelAndroid = [];
    public readonly List<ModContentDataTarnelAndroid> _mapsListTarnelAndroid = [];
    public readonly List<ModContentDataTarnelAndroid> _skinsListTarnelAndroid = [];
    public readonly List<ModContentDataTarnelAndroid> _texturesListTarnelAndroid = [];
    public readonly List<ModContentDataTarnelAndroid> _seedsListTarnelAndroid = [];
    public readonly List<ModContentDataTarnelAndroid> _wallpapersListTarnelAndroid = [];

    /// <summary>Skins, mods, maps, seeds and texture packs, then the wallpapers if they arrived after the content index.</summary>
    public List<ModContentDataTarnelAndroid> _allObjTarnelAndroidList = [];

    public readonly List<string> ModsListSubGroupNameTarnelAndroid = [];
    public readonly List<string> MapsListSubGroupNameTarnelAndroid = [];
    public readonly List<string> SkinsListSubGroupNameTarnelAndroid = [];
    public readonly List<string> TexturesListSubGroupNameTarnelAndroid = [];
    public readonly List<string> SeedsListSubGroupNameTarnelAndroid = [];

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
    public ModContentDataTarnelAndroid? GetRandomSkinsTarnelAndroid()
    {
        if (_skinsListTarnelAndroid.Count == 0) return null;
        return _skinsListTarnelAndroid[Runtime.Random.Next(0, _skinsListTarnelAndroid.Count)];
    }

    /// <summary>The other skins of the cell's entry's sub-group, in list order, without the entry itself.</summary>
    public List<ModContentDataTarnelAndroid> GetOtherSkinBySubgroupTarv(ModAllDataTarnelAndroid? contentInstance) =>
        GetOtherSkinBySubgroupTarv(contentInstance?.ThisModContentDataTarnelAndroid);

    /// <summary>The other skins of the entry's sub-group, in list order, without the entry itself.</summary>
    public List<ModContentDataTarnelAndroid> GetOtherSkinBySubgroupTarv(ModContentDataTarnelAndroid? entry)
    {
        if (entry == null) return [];
        return _skinsListTarnelAndroid
            .Where(s => !ReferenceEquals(s, entry) && string.Equals(s.SubGroupTarnelAndroid, entry.SubGroupTarnelAndroid, StringComparison.Ordinal))
            .ToList();
    }

    /// <summary>A list cell's favourite toggle changed: the entry takes the state and the store is written at once.</summary>
    public void SetFavoriteFromList(ModContentDataTarnelAndroid entry, bool isOn)
    {
        entry.IsFavoritesTarnelAndroid = isOn;
        var key = entry.FavoriteKey;
        if (key != null) StoreFavorite(Runtime.Prefs, key, isOn);
    }

    /// <summary>
    /// A favourite is kept as 1 under its key; an entry that is not one keeps no key at all (an absent key reads
    /// as 0), so the preferences file grows with the favourites, not with the catalogue.
    /// </summary>
    public static void StoreFavorite(Preferences prefs, string key, bool isOn)
    {
        if (isOn) prefs.SetInt(key, 1);
        else prefs.DeleteKey(key);
    }

    private void LoadFavorite(ModContentDataTarnelAndroid entry)
    {
        var key = entry.FavoriteKey;
        entry.IsFavoritesTarnelAndroid = key != null && Runtime.Prefs.GetInt(key, 0) == 1;
    }

    /// <summary>Writes the favourite state of every entry of the all-entries list under its key.</summary>
    public void SaveFavorites()
    {
        foreach (var entry in _allObjTarnelAndroidList)
        {
            var key = entry.FavoriteKey;
            if (key != null) StoreFavorite(Runtime.Prefs, key, entry.IsFavoritesTarnelAndroid);
        }
    }
}
