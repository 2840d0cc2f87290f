using System.Text.Json;
using System.Text.Json.Nodes;
using BlockShelf.App.Delivery;
using BlockShelf.Engine.Services;
using static BlockShelf.App.Catalogue.ConstantsTarnelAndroid;

namespace BlockShelf.App.Catalogue;

// Reading the content index and the wallpapers index into the per-kind lists.
public sealed partial class SceneControllerTarnelAndroid
{
    /// <summary>Skin sub-groups with these exact names are not listed.</summary>
    public static readonly string[] SkippedSkinSubGroups = ["Capes", "Wings", "Elytras"];

    /// <summary>Folders created under the storage root after the content parse; downloads create none.</summary>
    public List<string> stringNamesDirectoryForExistsTarnelAndroid =
    [
        "mods", "mods/icons", "maps", "maps/icons", "skins", "skins/source", "skins/icons",
        "textures", "textures/icons", "seeds", "seeds/icons", "wallpapers", "servers",
        "craftguide", "yourskins", "Packs", "MineCraftPacks", "ToTexture", "ReadyTexture",
        "AddonMaker", "AddonMaker/entities", "AddonMaker/images",
    ];

    /// <summary>True once a content index was read as a document (its items may still have been skipped).</summary>
    public bool ContentParsed { get; private set; }

    /// <summary>Content indexes from this size on are read with their memory reserved (see <see cref="ParseContentTarnelAndroid"/>).</summary>
    private const int NoCollectionFrom = 8 << 20;

    /// <summary>What reading an index allocates, at most, per byte of it (about 5 for generated indexes).</summary>
    private const int ReadBudget = 6;

    private bool TryReserve(long bytes)
    {
        try
        {
            return GC.TryStartNoGCRegion(Math.Min(bytes, 1L << 30));
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or InvalidOperationException)
        {
            // More than the runtime can reserve at once, or a reservation is running already: read with collections.
            Log.Info($"The content index is read with collections ({ex.Message}).");
            return false;
        }
    }

    /// <summary>Reads the content index at the absolute path and fills the lists.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void ParseContentTarnelAndroid(string localPathToContent)
    {
        // The bytes go straight to the reader, which makes the entries as it walks the document; the lists
        // take them only once the whole index has been read.
        List<ContentIndexReader.Read> entries;
        try
        {
            var bytes = File.ReadAllBytes(localPathToContent);
            // A large index makes hundreds of megabytes of entries and texts, nearly all of which stay: collections
            // during the read would only copy them from generation to generation. Reserved up front, the read runs
            // without one, and the first collection after it takes what did not stay.
            bool reserved = bytes.Length >= NoCollectionFrom && TryReserve(ReadBudget * (long)bytes.Length);
            try
            {
                entries = ContentIndexReader.ReadEntries(bytes, SkippedSkinSubGroups);
            }
            finally
            {
                if (reserved && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
            }
            ContentParsed = true;
        }
        catch (Exception ex)
        {
            // An unreadable index lists nothing, but the rest of the app stays usable. Whatever the reading
            // throws ends here: the JSON layer has more failure types than the ones seen so far.
            Log.Error($"The content index {localPathToContent} could not be read: {ex.Message}");
            entries = [];
        }

        Log.Info("persistentDataPath " + Runtime.DataPath);
        Log.Info("safeArea " + Runtime.Platform.Screen.SafeArea);

        foreach (var (kind, subGroup, entry) in entries)
        {
            var names = kind.SubGroupNames!(this);
            if (names.Count == 0 || names[^1] != subGroup && !names.Contains(subGroup)) names.Add(subGroup);
            kind.List(this).Add(entry);
        }

        var root = LocalTarnelAndroid.PathTarnelAndroid;
        foreach (var folder in stringNamesDirectoryForExistsTarnelAndroid)
        {
            var path = root + folder;
            if (!Directory.Exists(path)) Directory.CreateDirectory(path);
        }

        _allObjTarnelAndroidList = [.. _skinsListTarnelAndroid, .. _modsListTarnelAndroid, .. _mapsListTarnelAndroid, .. _seedsListTarnelAndroid, .. _texturesListTarnelAndroid];

        if (!ContentParsed)
        {
            // Nothing of the index could be read: the user is told so and may try again.
            Log.Error("<color=red>Parse content failed: the content index could not be read</color>");
            CatalogueRetrying.Value = false;
            CatalogueProblem.Value = UnreadableProblem;
            NoClickBeforeLoadContent?.SetActive(false);
            return;
        }
        if (_allObjTarnelAndroidList.Count > 0)
        {
            foreach (var entry in _allObjTarnelAndroidList) LoadFavorite(entry);
            var downloader = contentDownloaderTarnelAndroid;
            if (downloader != null) downloader.DownloadEndHandlerTarnelAndroid += OnContentDownloaderTarnelAndroidOnDownloadEndHandlerTarnelAndroid;
            Log.Info("<color=green>Parse content completed!</color>");
        }
        else
        {
            Log.Info("<color=yellow>TarnelAndroid Content is Empty or wrong hierarchy tree</color>");
        }

        NoClickBeforeLoadContent?.SetActive(false);
        CatalogueRetrying.Value = false;
        CatalogueProblem.Value = null;
        CatalogueReady.Value = true;
        ListsChanged?.Invoke();
    }

    /// <summary>Marks an item of a sub-group's tree that is skipped when read; its value says why.</summary>
    internal const string BadItemMarker = "\u0000bad-item";

    /// <summary>
    /// Turns one sub-group into entries: parse group 0 mods, 1 maps, 2 skins, 3 texture packs, 4 seeds.
    /// The first n / 7 items are new. An item that lacks a field, has a field of the wrong form, or names
    /// a path that would leave the storage root is skipped with a warning naming its kind, sub-group and key.
    /// </summary>
    public void ParseListModTarnelAndroid(OrderedDictionary<string, OrderedDictionary<string, JsonNode?>> subGroupDic, int idGroup, string thistype)
    {
        if (ContentKinds.ByParse(idGroup) is not { } kind) return;
        var list = kind.List(this);
        var names = kind.SubGroupNames!(this);
        int n = subGroupDic.Count;
        int i = 0;
        foreach (var (itemKey, fields) in subGroupDic)
        {
            var entry = new ModContentDataTarnelAndroid { SubGroupTarnelAndroid = thistype };
            if (i < n / 7) entry.isNewTarnelAndroid = true;
            i++;
            var problem = FillEntry(entry, fields, kind);
            if (problem != null)
            {
                Log.Warning($"Content index: skipped {kind.Noun} item \"{itemKey}\" in sub-group \"{thistype}\": {problem}");
                continue;
            }
            if (!names.Contains(thistype)) names.Add(thistype);
            list.Add(entry);
        }
    }

    /// <summary>
    /// Fills the entry from the item's fields by the content index's field rules (<see cref="ContentIndexReader.FillEntry"/>,
    /// the rules the app reads the file's bytes with); returns what is wrong, or null.
    /// </summary>
    private static string? FillEntry(ModContentDataTarnelAndroid e, OrderedDictionary<string, JsonNode?> f, ContentKind kind)
    {
        if (f.TryGetValue(BadItemMarker, out var why))
            return why is JsonValue v && v.TryGetValue(out string? reason) ? reason : "the item cannot be read";
        var item = new JsonObject();
        foreach (var (key, node) in f) item[key] = node?.DeepClone();
        using var doc = JsonDocument.Parse(item.ToJsonString());
        return ContentIndexReader.FillEntry(e, doc.RootElement, kind);
    }

    /// <summary>Reads the wallpapers index and lists its wallpapers after whatever the all-entries list holds now.</summary>
    public void ParseWallpapers(string localPathToWallpapers)
    {
        var content = ReadWallpapers(File.ReadAllText(localPathToWallpapers));
        if (content.Wallpaperslist.Count == 0) return;
        foreach (var record in content.Wallpaperslist)
        {
            var iconPath = "wallpapers/" + record.Nl47Gd4;
            if (!LocalTarnelAndroid.IsSafeRelativePath(iconPath) || record.Nl47Gd4.Contains('/'))
            {
                Log.Warning($"Wallpapers index: skipped \"{record.Nl47Gd4}\": not a file name inside \"wallpapers/\".");
                continue;
            }
            var entry = new ModContentDataTarnelAndroid { UrlPathIconTarnelAndroid = iconPath, IsWallpapersTarnelAndroid = true };
            _wallpapersListTarnelAndroid.Add(entry);
            LoadFavorite(entry);
        }
        _allObjTarnelAndroidList.AddRange(_wallpapersListTarnelAndroid);
        ListsChanged?.Invoke();
    }

    public static WallpapersContentTarnelAndroid ReadWallpapers(string json)
    {
        using var doc = Json.JsonTree.ParseDocument(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the wallpapers index is not a JSON object");
        var result = new WallpapersContentTarnelAndroid();
        JsonElement list = default;
        foreach (var p in doc.RootElement.EnumerateObject())
            if (Json.JsonTree.NameEquals(p, KeyWallpapersList)) list = p.Value;
        if (list.ValueKind != JsonValueKind.Array) return result;
        foreach (var item in list.EnumerateArray())
        {
            JsonNode? record;
            try { record = Json.JsonTree.Convert(item); }
            catch (JsonException)
            {
                Log.Warning($"Wallpapers index: skipped a record that holds a string that is not valid text.");
                continue;
            }
            if (record is JsonObject o && o[KeyWallpaperFile] is JsonValue v && v.TryGetValue(out string? name) && name.Length > 0)
                result.Wallpaperslist.Add(new WallpapersContentTarnelAndroid.hilist { Nl47Gd4 = name });
            else
                Log.Warning($"Wallpapers index: skipped a record without a text \"{KeyWallpaperFile}\": {record?.ToJsonString()}");
        }
        return result;
    }
}
