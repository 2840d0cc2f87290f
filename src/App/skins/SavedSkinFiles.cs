using System.Text;
using System.Text.Json;
using BlockShelf.App.Catalogue;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Skins;

/// <summary>
/// The saved skins on disk: the store file, read record by record, and the files each record names. The store
/// is a file anyone can edit, so a record is kept only when its name passes the name rule and its paths are
/// the skin's own two files in "yourskins/"; every other record is left out with a warning.
/// </summary>
public static class SavedSkinFiles
{
    /// <summary>The store holds a few kilobytes; a larger file is not read.</summary>
    public const long MaxStoreBytes = 1024 * 1024;

    /// <summary>A 64 x 64 PNG is a few kilobytes; a larger skin file is not read.</summary>
    public const long MaxSkinBytes = 1024 * 1024;

    /// <summary>An icon is a camera-sized PNG; a larger icon file is not read.</summary>
    public const long MaxIconBytes = 8 * 1024 * 1024;

    /// <summary>
    /// Longest name, in UTF-8 bytes. The name is the stem of "icon" + name + ".png" and, twice over with its
    /// counter, of the installed pack's file, all of which must fit the file system's name limit.
    /// </summary>
    public const int MaxNameBytes = 100;

    /// <summary>Where the skin image of a name lives.</summary>
    public static string SkinPath(string root, string name) => root + PanelSkinMakerControllerTarnelAndroid.SkinsFolder + name + ".png";

    /// <summary>Where the icon of a name lives.</summary>
    public static string IconPath(string root, string name) => root + PanelSkinMakerControllerTarnelAndroid.SkinsFolder + "icon" + name + ".png";

    /// <summary>
    /// Why a name cannot be a skin's name (leaving aside the other skins' names), or null when it can: not empty,
    /// no space, slash or backslash, no character the file system cannot store, and short enough for its files.
    /// </summary>
    public static string? NameProblem(string name)
    {
        if (name.Length == 0) return "it is empty";
        if (name.IndexOfAny([' ', '/', '\\']) >= 0) return "it holds a space or a slash";
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsControl(c)) return "it holds a control character";
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return "it holds half of a character";
            if (OperatingSystem.IsWindows() && "<>:\"|?*".Contains(c)) return $"it holds '{c}'";
        }
        if (OperatingSystem.IsWindows() && name.EndsWith('.')) return "it ends with a dot";
        if (Encoding.UTF8.GetByteCount(name) > MaxNameBytes) return $"it is longer than {MaxNameBytes} bytes";
        return null;
    }

    /// <summary>The store file's records that may be used, in file order; <paramref name="skipped"/> counts the others.</summary>
    /// <exception cref="JsonException">The file is not a store at all (not JSON, or not an object).</exception>
    public static List<DataYourSkinsTarnelAndroid> ReadRecords(byte[] json, string root, int limit, out int skipped)
    {
        skipped = 0;
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the saved skins file does not hold an object");
        var records = new List<DataYourSkinsTarnelAndroid>();
        JsonElement list = default;
        foreach (var p in doc.RootElement.EnumerateObject())
            if (Json.JsonTree.NameEquals(p, nameof(JsonContentYourSkinsTarnelAndroid.dataYourSkinsTarnelAndroid))) list = p.Value;
        if (list.ValueKind == JsonValueKind.Null || list.ValueKind == JsonValueKind.Undefined) return records;
        if (list.ValueKind != JsonValueKind.Array) throw new JsonException("the saved skins file holds no list of skins");
        var names = new HashSet<string>(StringComparer.Ordinal);
        int index = -1;
        foreach (var item in list.EnumerateArray())
        {
            index++;
            var problem = ReadRecord(item, root, out var record);
            if (problem == null && !names.Add(record!.NameTarnelAndroid)) problem = $"the name \"{record.NameTarnelAndroid}\" is taken by an earlier skin";
            if (problem == null && records.Count >= limit) problem = $"the store holds {limit} skins already";
            if (problem != null)
            {
                skipped++;
                Log.Warning($"Saved skins: left out skin {index} of the store: {problem}.");
                continue;
            }
            records.Add(record!);
        }
        return records;
    }

    private static string? ReadRecord(JsonElement item, string root, out DataYourSkinsTarnelAndroid? record)
    {
        record = null;
        if (item.ValueKind == JsonValueKind.Null) return "it is empty";
        if (item.ValueKind != JsonValueKind.Object) return "it is not an object";
        var r = new DataYourSkinsTarnelAndroid();
        foreach (var p in item.EnumerateObject())
        {
            string? problem = null;
            if (Json.JsonTree.NameEquals(p, nameof(r.NameTarnelAndroid))) problem = Text(p.Value, out r.NameTarnelAndroid);
            else if (Json.JsonTree.NameEquals(p, nameof(r.UrlPathIconTarnelAndroid))) problem = Text(p.Value, out r.UrlPathIconTarnelAndroid);
            else if (Json.JsonTree.NameEquals(p, nameof(r.LocalPathSourceTarnelAndroid))) problem = Text(p.Value, out r.LocalPathSourceTarnelAndroid);
            else if (Json.JsonTree.NameEquals(p, nameof(r.idPrefabTarnelAndroid)))
            {
                if (p.Value.ValueKind == JsonValueKind.Null) r.idPrefabTarnelAndroid = 0;
                else if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out r.idPrefabTarnelAndroid))
                    problem = $"its template {Shown(p.Value.GetRawText())} is not a whole number";
            }
            if (problem != null) return problem;
        }
        if (NameProblem(r.NameTarnelAndroid) is { } nameProblem) return $"its name {Shown(r.NameTarnelAndroid)} cannot be used: {nameProblem}";
        if (r.LocalPathSourceTarnelAndroid.Length > 0 && r.LocalPathSourceTarnelAndroid != SkinPath(root, r.NameTarnelAndroid))
            return $"its skin file {Shown(r.LocalPathSourceTarnelAndroid)} is not its own file in {PanelSkinMakerControllerTarnelAndroid.SkinsFolder}";
        if (r.UrlPathIconTarnelAndroid.Length > 0 && r.UrlPathIconTarnelAndroid != IconPath(root, r.NameTarnelAndroid))
            return $"its icon file {Shown(r.UrlPathIconTarnelAndroid)} is not its own file in {PanelSkinMakerControllerTarnelAndroid.SkinsFolder}";
        record = r;
        return null;
    }

    private static string? Text(JsonElement value, out string text)
    {
        text = "";
        if (value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.String) return $"a text field holds {Shown(value.GetRawText())}";
        try { text = value.GetString() ?? ""; }
        catch (InvalidOperationException) { return "a text field is not valid text (half of a character)"; }
        return null;
    }

    // Enough of a hostile value to recognise it in the log, not the whole of it.
    private static string Shown(string text)
    {
        var clean = new StringBuilder();
        foreach (var c in text.Length > 80 ? text[..80] : text) clean.Append(char.IsControl(c) || char.IsSurrogate(c) ? '?' : c);
        return "\"" + clean + (text.Length > 80 ? "…" : "") + "\"";
    }

    /// <summary>
    /// The bytes of a regular file of at most <paramref name="maxBytes"/> inside the storage root; null (with a
    /// warning saying why) for a link, a device or folder, a larger file, or a failed read, and null (quietly)
    /// for a missing file.
    /// </summary>
    public static byte[]? ReadBounded(string path, long maxBytes, string what)
    {
        if (string.IsNullOrEmpty(path)) return null;
        try
        {
            if (!LocalTarnelAndroid.IsInsideRoot(path, out _))
            {
                Log.Warning($"Saved skins: the {what} {path} is not inside the storage root; it was not read.");
                return null;
            }
            var info = new FileInfo(path);
            if (info.LinkTarget != null || (info.Exists && (info.Attributes & FileAttributes.ReparsePoint) != 0))
            {
                Log.Warning($"Saved skins: the {what} {path} is a link; it was not read.");
                return null;
            }
            if (!info.Exists && !Directory.Exists(path)) return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Saved skins: the {what} {path} could not be read: {ex.Message}");
            return null;
        }
        var bytes = BoundedFile.TryRead(path, maxBytes, out var problem);
        if (bytes == null) Log.Warning($"Saved skins: the {what} {path} was not read: {problem}.");
        return bytes;
    }

    /// <summary>Writes through the engine's atomic write; false, with the error logged, when it failed.</summary>
    public static bool TryWrite(string path, byte[] bytes, out string? error)
    {
        error = null;
        try
        {
            Files.WriteAllBytesAtomic(path, bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = ex.Message;
            Log.Error($"Saved skins: {Path.GetFileName(path)} could not be written: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// Removes what older builds left when a write of the store or of a skin was cut short: files named after
    /// their target with ".tmp" added. (The engine's own temporaries are swept with every other one.)
    /// </summary>
    public static int RemoveOldTemporaries(string root)
    {
        int removed = 0;
        var candidates = new List<string> { root + PanelSkinMakerControllerTarnelAndroid.StoreFileName + ".tmp" };
        var folder = root + PanelSkinMakerControllerTarnelAndroid.SkinsFolder;
        try
        {
            if (Directory.Exists(folder))
                candidates.AddRange(Directory.EnumerateFiles(folder, "*.png.tmp", new EnumerationOptions { AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = true }));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        foreach (var file in candidates)
        {
            try
            {
                if (!File.Exists(file)) continue;
                File.Delete(file);
                removed++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"Saved skins: the leftover {file} could not be removed: {ex.Message}"); }
        }
        return removed;
    }
}
