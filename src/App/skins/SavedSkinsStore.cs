using System.Text.Json;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Skins;

/// <summary>
/// The user's saved skins: the store file "ContentYourSkins.json" and the skin and icon files its records name.
/// Saving, renaming and deleting change files and store so that a failure at any step leaves the skin as it was
/// on disk. The studio's list half shows what is here and tells the user; its store members forward here.
/// </summary>
public sealed class SavedSkinsStore(string root, Logger log)
{
    public const string FileName = "ContentYourSkins.json";

    /// <summary>
    /// What the store file may hold: the list's own limit is lower, but skins started from a picture handed in
    /// from elsewhere may be saved past it, up to this bound, which a hostile store cannot pass.
    /// </summary>
    public const int MaxSkins = 100;

    /// <summary>The store file: the storage root followed by <see cref="FileName"/>; empty for a store not yet given a root.</summary>
    public string FilePath { get; } = root.Length == 0 ? "" : root + FileName;

    /// <summary>The studio's store before its set-up: no file, nothing listed.</summary>
    public static SavedSkinsStore Unset() => new("", new Logger());

    /// <summary>The store object in memory.</summary>
    public JsonContentYourSkinsTarnelAndroid Content { get; private set; } = new();

    /// <summary>The records the list is built from: the store object's list after each load.</summary>
    public List<DataYourSkinsTarnelAndroid> Records { get; private set; } = [];

    /// <summary>The skin and icon paths worked out by the last save or rename.</summary>
    public string SkinPath { get; private set; } = "";
    public string IconPath { get; private set; } = "";

    // Records were left out at the last load: the file is kept as it was before it is first written again.
    private bool _hasLeftOutRecords;

    /// <summary>
    /// Reads the store. A missing file is an empty store; a file that cannot be read as one is kept aside under
    /// another name (so nothing the user saved is overwritten later) and the list starts empty. A record that
    /// cannot be used (see <see cref="SavedSkinFiles"/>) costs only itself: the others are listed, and the file
    /// as it was is kept aside before the store is next written.
    /// </summary>
    public void Load()
    {
        var path = FilePath;
        Content = new JsonContentYourSkinsTarnelAndroid();
        _hasLeftOutRecords = false;
        if (File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null)
        {
            try
            {
                var bytes = SavedSkinFiles.ReadBounded(path, SavedSkinFiles.MaxStoreBytes, "store file")
                    ?? throw new IOException("it is not a regular file of at most " + SavedSkinFiles.MaxStoreBytes + " bytes");
                Content.dataYourSkinsTarnelAndroid = SavedSkinFiles.ReadRecords(bytes, root, MaxSkins, out int skipped);
                _hasLeftOutRecords = skipped > 0;
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
            {
                var aside = KeepAside(move: true);
                log.Error($"The saved skins file could not be read ({ex.Message}); it was kept as {aside} and the list starts empty.");
            }
        }
        Records = Content.dataYourSkinsTarnelAndroid;
    }

    private string KeepAside(bool move)
    {
        var path = FilePath;
        var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        try
        {
            if (move) File.Move(path, aside);
            else File.Copy(path, aside);
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be kept: " + moveError.Message + ")"; }
        return aside;
    }

    /// <summary>Writes the store whole through the engine's atomic write; false when it could not be written.</summary>
    public bool Save()
    {
        log.Info("SaveListFromJsonTarnelAndroid");
        if (_hasLeftOutRecords && File.Exists(FilePath))
        {
            log.Warning($"Saved skins: the store as it was, with the skins left out of the list, is kept as {KeepAside(move: false)}.");
            _hasLeftOutRecords = false;
        }
        var bytes = JsonSerializer.SerializeToUtf8Bytes(Content, SkinStoreJson.Default.JsonContentYourSkinsTarnelAndroid);
        if (!SavedSkinFiles.TryWrite(FilePath, bytes, out _)) return false;
        log.Info("SaveListFromJsonTarnelAndroidEnd");
        return true;
    }

    /// <summary>Why <see cref="SaveSkin"/> did not save.</summary>
    public enum SaveOutcome { Saved, Full, Failed }

    /// <summary>
    /// Saves a skin under <paramref name="name"/>: the record takes the name, its two paths and the template, and
    /// moves to the end of the store. The new files are written first; the store is written next and only then
    /// are the files of an old name removed. Under the same name the store goes first, so a failed store write
    /// leaves the files untouched, and a failed file write puts the store back.
    /// </summary>
    public SaveOutcome SaveSkin(DataYourSkinsTarnelAndroid record, string name, int template, Func<byte[]>? icon, Func<byte[]> skin)
    {
        var store = Content.dataYourSkinsTarnelAndroid;
        int oldIndex = record.NameTarnelAndroid.Length > 0 ? store.FindIndex(r => r.NameTarnelAndroid == record.NameTarnelAndroid) : -1;
        if (oldIndex < 0 && store.Count >= MaxSkins)
        {
            log.Warning($"The skin {name} was not saved: the store holds {store.Count} skins, its limit is {MaxSkins}.");
            return SaveOutcome.Full;
        }
        if (oldIndex >= 0) log.Info("dataYourSkinsTarnelAndroid1 != null");
        var before = (record.NameTarnelAndroid, record.LocalPathSourceTarnelAndroid, record.UrlPathIconTarnelAndroid, record.idPrefabTarnelAndroid);
        SkinPath = SavedSkinFiles.SkinPath(root, name);
        IconPath = SavedSkinFiles.IconPath(root, name);
        string skinPath = SkinPath, iconPath = IconPath;
        bool renamed = oldIndex >= 0 && (before.LocalPathSourceTarnelAndroid != skinPath || before.UrlPathIconTarnelAndroid != iconPath);

        void Commit()
        {
            if (oldIndex >= 0) store.RemoveAt(oldIndex);
            record.NameTarnelAndroid = name;
            record.LocalPathSourceTarnelAndroid = skinPath;
            record.UrlPathIconTarnelAndroid = iconPath;
            record.idPrefabTarnelAndroid = template;
            store.Add(record);
        }
        void Revert()
        {
            store.Remove(record);
            (record.NameTarnelAndroid, record.LocalPathSourceTarnelAndroid, record.UrlPathIconTarnelAndroid, record.idPrefabTarnelAndroid) = before;
            if (oldIndex >= 0) store.Insert(oldIndex, record);
        }

        if (oldIndex >= 0 && !renamed)
        {
            Commit();
            if (!Save()) { Revert(); return SaveOutcome.Failed; }
            if (!WriteSkinFiles(skinPath, iconPath, icon, skin, out _))
            {
                Revert();
                Save();
                return SaveOutcome.Failed;
            }
            return SaveOutcome.Saved;
        }
        if (!WriteSkinFiles(skinPath, iconPath, icon, skin, out bool iconWritten))
        {
            if (iconWritten) DeleteIfThere(iconPath);
            return SaveOutcome.Failed;
        }
        Commit();
        if (!Save())
        {
            Revert();
            DeleteIfThere(skinPath);
            if (iconWritten) DeleteIfThere(iconPath);
            return SaveOutcome.Failed;
        }
        if (renamed)
        {
            if (before.LocalPathSourceTarnelAndroid != skinPath) DeleteIfThere(before.LocalPathSourceTarnelAndroid);
            if (before.UrlPathIconTarnelAndroid != iconPath) DeleteIfThere(before.UrlPathIconTarnelAndroid);
        }
        return SaveOutcome.Saved;
    }

    /// <summary>
    /// Writes the icon (when there is one), then the skin image, each through the engine's atomic write. The icon
    /// goes first: a skin whose image was written but whose icon failed would show the old icon.
    /// </summary>
    private static bool WriteSkinFiles(string skinPath, string iconPath, Func<byte[]>? icon, Func<byte[]> skin, out bool iconWritten)
    {
        iconWritten = false;
        if (icon != null)
        {
            if (!SavedSkinFiles.TryWrite(iconPath, icon(), out _)) return false;
            iconWritten = true;
        }
        return SavedSkinFiles.TryWrite(skinPath, skin(), out _);
    }

    /// <summary>Renames a skin: its files move, then the store is written; a failure puts both back (and says so in the log).</summary>
    public bool Rename(DataYourSkinsTarnelAndroid record, string newName)
    {
        var before = (record.NameTarnelAndroid, record.LocalPathSourceTarnelAndroid, record.UrlPathIconTarnelAndroid);
        record.NameTarnelAndroid = newName;
        log.Info("currentYourSkinTarnelAndroid.DataYourSkinsTarnelAndroid.NameTarnelAndroid " + record.NameTarnelAndroid);
        SkinPath = SavedSkinFiles.SkinPath(root, record.NameTarnelAndroid);
        IconPath = SavedSkinFiles.IconPath(root, record.NameTarnelAndroid);
        string skinPath = SkinPath, iconPath = IconPath;
        bool skinMoved = false, iconMoved = false;
        bool ok = MoveIfThere(before.LocalPathSourceTarnelAndroid, skinPath, out skinMoved)
            && MoveIfThere(before.UrlPathIconTarnelAndroid, iconPath, out iconMoved);
        if (ok)
        {
            record.LocalPathSourceTarnelAndroid = skinPath;
            record.UrlPathIconTarnelAndroid = iconPath;
            ok = Save();
        }
        if (ok) return true;
        if (skinMoved) MoveIfThere(skinPath, before.LocalPathSourceTarnelAndroid, out _);
        if (iconMoved) MoveIfThere(iconPath, before.UrlPathIconTarnelAndroid, out _);
        (record.NameTarnelAndroid, record.LocalPathSourceTarnelAndroid, record.UrlPathIconTarnelAndroid) = before;
        log.Error($"The skin {before.NameTarnelAndroid} was not renamed; it keeps its name and files.");
        return false;
    }

    /// <summary>
    /// Deletes a skin: the store goes first (a store that still named deleted files would list a skin without
    /// them), then its files. When the store cannot be written the record stays and its files are kept.
    /// </summary>
    public bool Delete(DataYourSkinsTarnelAndroid record)
    {
        var store = Content.dataYourSkinsTarnelAndroid;
        int index = store.IndexOf(record);
        if (index >= 0) store.RemoveAt(index);
        if (!Save())
        {
            if (index >= 0) store.Insert(index, record);
            log.Error($"The skin {record.NameTarnelAndroid} was not deleted; it keeps its files.");
            return false;
        }
        DeleteIfThere(record.LocalPathSourceTarnelAndroid);
        DeleteIfThere(record.UrlPathIconTarnelAndroid);
        return true;
    }

    /// <summary>Moves a file that is there (false when the move failed); <paramref name="moved"/> says whether it moved.</summary>
    private bool MoveIfThere(string from, string to, out bool moved)
    {
        moved = false;
        if (string.IsNullOrEmpty(from) || !File.Exists(from) || from == to) return true;
        try
        {
            File.Move(from, to, overwrite: true);
            moved = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"{from} could not be moved: {ex.Message}");
            return false;
        }
    }

    private void DeleteIfThere(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return;
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { log.Error($"{path} could not be deleted: {ex.Message}"); }
    }
}
