namespace BlockShelf.App.Catalogue;

/// <summary>The one table of the index files: start-up requests them, arrivals and fall-backs find their handler here.</summary>
public static class IndexFiles
{
    public static readonly IndexFile Content = new()
    {
        Id = 0, Name = n => n.ModsMapsSkinsTextureSeedsTarnelAndroid,
        UrlPath = c => ref c.urlPathToContentTarnelAndroid, LocalPath = c => ref c.localPathToContentTarnelAndroid,
        Handle = (loader, path) => loader.TakeContentIndex(path),
    };

    public static readonly IndexFile Servers = new()
    {
        Id = 1, Name = n => n.ServersTarnelAndroid,
        UrlPath = c => ref c.urlPathToServersTarnelAndroid, LocalPath = c => ref c.localPathToServersTarnelAndroid,
        Handle = (loader, path) => loader.TakeServersIndex(path),
    };

    public static readonly IndexFile CraftGuide = new()
    {
        Id = 2, Name = n => n.CraftGuideTarnelAndroid,
        UrlPath = c => ref c.urlPathToCraftguideTarnelAndroid, LocalPath = c => ref c.localPathToCraftguideTarnelAndroid,
        Handle = (loader, _) => loader.TakeCraftGuideIndex(),
    };

    public static readonly IndexFile Wallpapers = new()
    {
        Id = 3, Name = n => n.WallpapersTarnelAndroid,
        UrlPath = c => ref c.urlPathToWallpapersTarnelAndroid, LocalPath = c => ref c.localPathToWallpapersTarnelAndroid,
        Handle = (loader, path) => loader.TakeWallpapersIndex(path),
    };

    public static readonly IndexFile AddonMaker = new()
    {
        Id = 4, Name = n => n.AddonMakerContent, ArrivalLog = null,
        UrlPath = c => ref c.urlPathToAddonMakerpapersTarnelAndroid, LocalPath = c => ref c.localPathToAddonMakerpapersTarnelAndroid,
        Handle = (loader, path) => loader.TakeAddonMakerIndex(path),
    };

    /// <summary>Named in the scene but not requested: the seeds come in the content index.</summary>
    public static readonly IndexFile Seeds = new() { Id = 5, Name = n => n.SeedsTarnelAndroid, Handle = (_, _) => false };

    /// <summary>The name generator reads the names file itself when its screen is set up.</summary>
    public static readonly IndexFile Names = new()
    {
        Id = 6, Name = n => n.NamesTarnelAndroid, ArrivalLog = "DownloadEndNames ",
        UrlPath = c => ref c.urlPathToNamesJsonTarnelAndroid, LocalPath = c => ref c.localPathToNamesJsonTarnelAndroid,
        Handle = (_, _) => false,
    };

    /// <summary>Every index file, by id.</summary>
    public static readonly IReadOnlyList<IndexFile> All = [Content, Servers, CraftGuide, Wallpapers, AddonMaker, Seeds, Names];

    /// <summary>The files start-up requests, in the order it requests them (0, 1, 2, 3, 4, 6).</summary>
    public static readonly IReadOnlyList<IndexFile> Requested = [.. All.Where(f => f.IsRequested)];

    /// <summary>The file of an index id, or null.</summary>
    public static IndexFile? ById(int id) => id >= 0 && id < All.Count ? All[id] : null;
}
