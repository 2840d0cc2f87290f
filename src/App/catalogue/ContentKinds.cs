using BlockShelf.Engine;
using static BlockShelf.App.Catalogue.ConstantsTarnelAndroid;

namespace BlockShelf.App.Catalogue;

/// <summary>The one table of the catalogue's kinds of content; code that differs by kind reads it instead of switching.</summary>
public static class ContentKinds
{
    public const int ModsGroup = 0, MapsGroup = 1, SkinsGroup = 2, TexturesGroup = 6, SeedsGroup = 7, WallpapersGroup = 8;

    public static readonly ContentKind Mods = new()
    {
        GroupId = ModsGroup, ParseId = 0, IndexId = 0, Key = KeyModsTarnelAndroid,
        NameKey = KeyModsNameTarnelAndroid, SourceKey = KeyModsUrlPathSourceTarnelAndroid, IconKey = KeyModsUrlPathIconTarnelAndroid,
        DescriptionKey = KeyModsDescriptionTarnelAndroid, IconIsList = true,
        Title = "Mods", Noun = "mods", SearchPlaceholder = "Mod", Colour = Color.FromHex("#5DBB4A"),
        List = c => c._modsListTarnelAndroid, SubGroupNames = c => c.ModsListSubGroupNameTarnelAndroid,
    };

    public static readonly ContentKind Maps = new()
    {
        GroupId = MapsGroup, ParseId = 1, IndexId = 0, Key = KeyMapsTarnelAndroid,
        NameKey = KeyMapsNameTarnelAndroid, SourceKey = KeyMapsUrlPathSourceTarnelAndroid, IconKey = KeyMapsUrlPathIconTarnelAndroid,
        DescriptionKey = KeyMapsDescriptionTarnelAndroid, IconIsList = true,
        Title = "Maps", Noun = "maps", SearchPlaceholder = "Map", Colour = Color.FromHex("#4A90D9"),
        List = c => c._mapsListTarnelAndroid, SubGroupNames = c => c.MapsListSubGroupNameTarnelAndroid,
    };

    public static readonly ContentKind Skins = new()
    {
        GroupId = SkinsGroup, ParseId = 2, IndexId = 0, Key = KeySkinsTarnelAndroid,
        SourceKey = KeySkinsUrlPathSourceTarnelAndroid, IconKey = KeySkinsUrlPathIconTarnelAndroid,
        Title = "Skins", Noun = "skins", SearchPlaceholder = "", Colour = Color.FromHex("#E98A3C"),
        List = c => c._skinsListTarnelAndroid, SubGroupNames = c => c.SkinsListSubGroupNameTarnelAndroid,
    };

    public static readonly ContentKind Textures = new()
    {
        GroupId = TexturesGroup, ParseId = 3, IndexId = 0, Key = KeyTexturesTarnelAndroid,
        NameKey = KeyTexturesNameTarnelAndroid, SourceKey = KeyTexturesUrlPathSourceTarnelAndroid, IconKey = KeyTexturesUrlPathIconTarnelAndroid,
        DescriptionKey = KeyTexturesDescriptionTarnelAndroid,
        Title = "Textures", Noun = "texture packs", SearchPlaceholder = "Texture", Colour = Color.FromHex("#A070E0"),
        List = c => c._texturesListTarnelAndroid, SubGroupNames = c => c.TexturesListSubGroupNameTarnelAndroid,
    };

    public static readonly ContentKind Seeds = new()
    {
        GroupId = SeedsGroup, ParseId = 4, IndexId = 0, Key = KeySeedsTarnelAndroid,
        NameKey = KeySeedsNameTarnelAndroid, SourceKey = KeySeedsUrlPathSourceTarnelAndroid, IconKey = KeySeedsUrlPathIconTarnelAndroid,
        DescriptionKey = KeySeedsDescriptionTarnelAndroid, SourceIsPath = false,
        Title = "Seeds", Noun = "seeds", SearchPlaceholder = "Seed", Colour = Color.FromHex("#D9B44A"),
        List = c => c._seedsListTarnelAndroid, SubGroupNames = c => c.SeedsListSubGroupNameTarnelAndroid,
    };

    public static readonly ContentKind Wallpapers = new()
    {
        GroupId = WallpapersGroup, ParseId = -1, IndexId = 3, Key = KeyWallpapersListTarnelAndroid,
        IconKey = KeyWallpaperFileTarnelAndroid,
        Title = "Wallpapers", Noun = "wallpapers", SearchPlaceholder = "Wallpapers", Colour = Color.FromHex("#4AC0C0"),
        List = c => c._wallpapersListTarnelAndroid,
    };

    /// <summary>Every kind, in the order the home menu shows them.</summary>
    public static readonly IReadOnlyList<ContentKind> All = [Mods, Maps, Skins, Textures, Seeds, Wallpapers];

    /// <summary>The kinds of the content index, by parse group (0 to 4).</summary>
    public static readonly IReadOnlyList<ContentKind> ByParseId = [Mods, Maps, Skins, Textures, Seeds];

    /// <summary>The kind of a group id, or null for groups that are not catalogue lists.</summary>
    public static ContentKind? ByGroup(int groupId)
    {
        foreach (var k in All)
            if (k.GroupId == groupId) return k;
        return null;
    }

    /// <summary>The kind of a content parse group, or null.</summary>
    public static ContentKind? ByParse(int parseId) => parseId >= 0 && parseId < ByParseId.Count ? ByParseId[parseId] : null;
}
