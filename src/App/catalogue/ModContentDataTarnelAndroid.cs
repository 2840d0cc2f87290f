namespace BlockShelf.App.Catalogue;

/// <summary>
/// One catalogue entry: a mod, map, skin, texture pack, seed, wallpaper, server or recipe. Made by its
/// parser and shared by reference for the whole run, so a change of the favourite flag is seen everywhere.
/// </summary>
public sealed class ModContentDataTarnelAndroid
{
    public string? SubGroupTarnelAndroid;
    public string? NameTarnelAndroid;

    /// <summary>Relative path of the file to install; for a seed, the seed itself.</summary>
    public string? UrlPathSourceTarnelAndroid;

    private bool _isFavourite;

    /// <summary>
    /// The user marked the entry as favourite. A change is noted in the catalogue's favourite changes (once the
    /// entry's state was read from the store), so that the end of the scene writes only what changed.
    /// </summary>
    public bool IsFavoritesTarnelAndroid
    {
        get => _isFavourite;
        set
        {
            if (_isFavourite == value) return;
            _isFavourite = value;
            FavouriteChanges?.Note(this);
        }
    }

    /// <summary>Where a change of the favourite flag is noted; set when the flag is read from the store.</summary>
    internal FavouriteChanges? FavouriteChanges;

    /// <summary>The entry is in <see cref="FavouriteChanges"/> already.</summary>
    internal bool FavouriteChangeNoted;

    /// <summary>Takes the state read from the store, which is then not a change to write back.</summary>
    internal void LoadFavourite(bool isFavourite, FavouriteChanges changes)
    {
        _isFavourite = isFavourite;
        FavouriteChanges = changes;
    }
    public string? UrlPathIconTarnelAndroid;

    /// <summary>All description images (mods and maps); the first is the list icon.</summary>
    public List<string>? UrlPathIconTarnelAndroidMultiple;

    public string? DescriptionTarnelAndroid;
    public bool isNewTarnelAndroid;
    public string? IngredientsTarnelAndroid;
    public string? AddressServerTarnelAndroid;
    public string? PortServerTarnelAndroid;
    public bool IsWallpapersTarnelAndroid;

    /// <summary>The preferences key of the favourite state: the source path, or the icon path for wallpapers.</summary>
    public string? FavoriteKey => IsWallpapersTarnelAndroid ? UrlPathIconTarnelAndroid : UrlPathSourceTarnelAndroid;

    public override string ToString() => $"{NameTarnelAndroid ?? UrlPathSourceTarnelAndroid ?? UrlPathIconTarnelAndroid}";
}
