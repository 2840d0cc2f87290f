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

    /// <summary>Where the changes of the entries' favourite flags are noted until the end of the scene writes them.</summary>
    public FavouriteChanges FavouriteChanges { get; } = new();

    private const int Absent = int.MinValue;

    // The store's version when the favourites were last read or written: a favourite key changed in the store
    // since then (by anything but a toggle) is looked at again when the favourites are written.
    private long? _storeSeenAt;

    /// <summary>
    /// The entry's favourite flag from the store: set exactly when its key holds 1. A key holding anything else
    /// (a 0 kept by an older version of the app) is noted as a change, so the next write of the favourites
    /// removes it.
    /// </summary>
    public void LoadFavourite(Preferences prefs, ModContentDataTarnelAndroid entry)
    {
        _storeSeenAt ??= prefs.Version;
        var key = entry.FavoriteKey;
        // One lookup an entry: most keys are absent, and an absent key is told from a stored number by the default.
        int stored = key == null ? Absent : prefs.GetInt(key, Absent);
        entry.LoadFavourite(stored == 1, FavouriteChanges);
        if (stored != 1 && stored != Absent) FavouriteChanges.Note(entry);
    }

    /// <summary>
    /// Writes the favourite state of the entries of the all-entries list that may differ from the store: those
    /// whose flag changed, and those whose key was set in the store since it was last read to anything but 1.
    /// Every other entry's key is as the store holds it already, so the cost is that of the changes.
    /// </summary>
    public void SaveFavourites(Preferences prefs)
    {
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in FavouriteChanges.Take())
        {
            var key = entry.FavoriteKey;
            if (key == null) continue;
            StoreFavourite(prefs, key, entry.IsFavoritesTarnelAndroid);
            written.Add(key);
        }
        // Keys set in the store since it was last seen, holding something other than a favourite's 1: where one
        // is an entry's favourite key, the entry's state replaces it (whole catalogue walked only then).
        var strays = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in prefs.KeysChangedSince(_storeSeenAt ?? 0))
            if (!written.Contains(key) && prefs.HasKey(key) && prefs.GetInt(key, 0) != 1)
                strays.Add(key);
        if (strays.Count > 0)
            foreach (var entry in All)
                if (entry.FavoriteKey is { } key && strays.Contains(key)) StoreFavourite(prefs, key, entry.IsFavoritesTarnelAndroid);
        _storeSeenAt = prefs.Version;
    }
}
