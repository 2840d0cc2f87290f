using BlockShelf.Engine.Services;

namespace BlockShelf.App.Catalogue;

/// <summary>
/// The catalogue's entries: a list and the sub-group names per kind, the all-entries list, and the favourites kept
/// in the preferences store. The catalogue controller's list members forward here.
/// </summary>
public sealed class CatalogueLists
{
    public List<ModContentDataTarnelAndroid> Mods { get; } = [];
    public List<ModContentDataTarnelAndroid> Maps { get; } = [];
    public List<ModContentDataTarnelAndroid> Skins { get; } = [];
    public List<ModContentDataTarnelAndroid> Textures { get; } = [];
    public List<ModContentDataTarnelAndroid> Seeds { get; } = [];
    public List<ModContentDataTarnelAndroid> Wallpapers { get; } = [];

    /// <summary>Skins, mods, maps, seeds and texture packs, then the wallpapers if they arrived after the content index.</summary>
    public List<ModContentDataTarnelAndroid> All { get; set; } = [];

    public List<string> ModsSubGroups { get; } = [];
    public List<string> MapsSubGroups { get; } = [];
    public List<string> SkinsSubGroups { get; } = [];
    public List<string> TexturesSubGroups { get; } = [];
    public List<string> SeedsSubGroups { get; } = [];

    /// <summary>A skin chosen uniformly at random; null when there are no skins.</summary>
    public ModContentDataTarnelAndroid? RandomSkin(Random random) => Skins.Count == 0 ? null : Skins[random.Next(0, Skins.Count)];

    /// <summary>The other skins of the entry's sub-group, in list order, without the entry itself.</summary>
    public List<ModContentDataTarnelAndroid> OtherSkinsOfSubGroup(ModContentDataTarnelAndroid? entry)
    {
        if (entry == null) return [];
        return Skins
            .Where(s => !ReferenceEquals(s, entry) && string.Equals(s.SubGroupTarnelAndroid, entry.SubGroupTarnelAndroid, StringComparison.Ordinal))
            .ToList();
    }

    /// <summary>The entry takes the favourite state and the store is written at once.</summary>
    public static void SetFavourite(Preferences prefs, ModContentDataTarnelAndroid entry, bool isOn)
    {
        entry.IsFavoritesTarnelAndroid = isOn;
        var key = entry.FavoriteKey;
        if (key != null) StoreFavourite(prefs, key, isOn);
    }

    /// <summary>
    /// A favourite is kept as 1 under its key; an entry that is not one keeps no key at all (an absent key reads
    /// as 0), so the preferences file grows with the favourites, not with the catalogue.
    /// </summary>
    public static void StoreFavourite(Preferences prefs, string key, bool isOn)
    {
        if (isOn) prefs.SetInt(key, 1);
        else prefs.DeleteKey(key);
    }

    public static void LoadFavourite(Preferences prefs, ModContentDataTarnelAndroid entry)
    {
        var key = entry.FavoriteKey;
        entry.IsFavoritesTarnelAndroid = key != null && prefs.GetInt(key, 0) == 1;
    }

    /// <summary>Writes the favourite state of every entry of the all-entries list under its key.</summary>
    public void SaveFavourites(Preferences prefs)
    {
        foreach (var entry in All)
        {
            var key = entry.FavoriteKey;
            if (key != null) StoreFavourite(prefs, key, entry.IsFavoritesTarnelAndroid);
        }
    }
}
