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

    public bool IsFavoritesTarnelAndroid;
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
