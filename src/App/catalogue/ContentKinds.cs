using BlockShelf.App.Navigation;
using static BlockShelf.App.Catalogue.ConstantsTarnelAndroid;

namespace BlockShelf.App.Catalogue;

/// <summary>The one table of the catalogue's kinds of content; code that differs by kind reads it instead of switching.</summary>
public static class ContentKinds
{
    public static readonly ContentKind Mods = new()
    {
        GroupId = GroupIds.Mods, ParseId = 0, IndexId = 0, Key = KeyModsTarnelAndroid,
        NameKey = KeyModsNameTarnelAndroid, SourceKey = KeyModsUrlPathSourceTarnelAndroid, IconKey = KeyModsUrlPathIconTarnelAndroid,
        DescriptionKey = KeyModsDescriptionTarnelAndroid, IconIsList = true,
        Noun = "mods", SearchPlaceholder = "Mod",
        List = c => c._modsListTarnelAndroid, SubGroupNames = c => c.ModsListSubGroupNameTarnelAndroid,
    };

    public static readonly ContentKind Maps = new()
    {
        GroupId = GroupIds.Maps, ParseId = 1, IndexId = 0, Key = KeyMapsTarnelAndroid,
        NameKey = KeyMapsNameTarnelAndroid, SourceKey = KeyMapsUrlPathSourceTarnelAndroid, IconKey = KeyMapsUrlPathIconTarnelAndroid,
        DescriptionKey = KeyMapsDescriptionTarnelAndroid, IconIsList = true,
        Noun = "maps", SearchPlaceholder = "Map",
        List = c => c._mapsListTarnelAndroid, SubGroupNames = c => c.MapsListSubGroupNameTarnelAndroid,
    };

    public static readonly ContentKind Skins = new()
    {
        GroupId = GroupIds.Skins, ParseId = 2, IndexId = 0, Key = KeySkinsTarnelAndroid,
        SourceKey = KeySkinsUrlPathSourceTarnelAndroid, IconKey = KeySkinsUrlPathIconTarnelAndroid,
        Noun = "skins", SearchPlaceholder = "",
        List = c => c._skinsListTarnelAndroid, SubGroupNames = c => c.SkinsListSubGroupNameTarnelAndroid,
    };

    public static readonly ContentKind Textures = new()
    {
        GroupId = GroupIds.Textures, ParseId = 3, IndexId = 0, Key = KeyTexturesTarnelAndroid,
        NameKey = KeyTexturesNameTarnelAndroid, SourceKey = KeyTexturesUrlPathSourceTarnelAndroid, IconKey = KeyTexturesUrlPathIconTarnelAndroid,
        DescriptionKey = KeyTexturesDescriptionTarnelAndroid,
        Noun = "texture packs", SearchPlaceholder = "Texture",
        List = c => c._texturesListTarnelAndroid, SubGroupNames = c => c.TexturesListSubGroupNameTarnelAndroid,
    };

    public static readonly ContentKind Seeds = new()
    {
        GroupId = GroupIds.Seeds, ParseId = 4, IndexId = 0, Key = KeySeedsTarnelAndroid,
        NameKey = KeySeedsNameTarnelAndroid, SourceKey = KeySeedsUrlPathSourceTarnelAndroid, IconKey = KeySeedsUrlPathIconTarnelAndroid,
        DescriptionKey = KeySeedsDescriptionTarnelAndroid, SourceIsPath = false,
        Noun = "seeds", SearchPlaceholder = "Seed",
        List = c => c._seedsListTarnelAndroid, SubGroupNames = c => c.SeedsListSubGroupNameTarnelAndroid,
    };

    public static readonly ContentKind Wallpapers = new()
    {
        GroupId = GroupIds.Wallpapers, ParseId = -1, IndexId = 3, Key = KeyWallpapersList,
        IconKey = KeyWallpaperFile,
        Noun = "wallpapers", SearchPlaceholder = "Wallpapers",
        List = c => c._wallpapersListTarnelAndroid,
    };

    /// <summary>Every kind, in the order of the catalogue sections.</summary>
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
