using System.Text;
using System.Text.Json;
using BlockShelf.App.Catalogue;
using BlockShelf.Engine;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Delivery;

/// <summary>
/// The files the user downloaded from the descriptions, kept across runs in "downloads.json" in the data folder:
/// what is downloading, what was stopped, downloaded, and installed. Each change is written at once (atomically,
/// off the main thread, in order). A file that went from the disk since is dropped from the list when it is read;
/// a download the last run did not finish comes back as stopped, ready to be tried again.
/// </summary>
public sealed class DownloadLibrary
{
    public const string FileName = "downloads.json";

    private readonly List<DownloadRecord> _records = [];
    private readonly Runtime _runtime;
    private readonly string _path;
    private Task _writing = Task.CompletedTask;

    private DownloadLibrary(Runtime runtime, string path)
    {
        _runtime = runtime;
        _path = path;
        Load();
    }

    /// <summary>The running app's list, read from the data folder on first use.</summary>
    public static DownloadLibrary Shared
    {
        get
        {
            var runtime = Runtime.Current;
            return runtime.Registry.GetOrAdd(runtime, static r => new DownloadLibrary(r, LocalTarnelAndroid.PathTarnelAndroid + FileName));
        }
    }

    /// <summary>Raised on the main thread after every change of the list.</summary>
    public event Action? Changed;

    /// <summary>Bumped by every change, for views that redraw when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>The records, downloads under way and stopped first, then the rest, latest change first.</summary>
    public IReadOnlyList<DownloadRecord> Records => _records
        .OrderBy(r => r.State is DownloadState.Downloading or DownloadState.Stopped ? 0 : 1)
        .ThenByDescending(r => r.Changed)
        .ToList();

    public DownloadRecord? Find(string source) => _records.Find(r => r.Source == source);

    /// <summary>A download of <paramref name="source"/> began (or began again).</summary>
    public void Started(string source, string title, int group) =>
        Put(new DownloadRecord(source, title, group, DownloadState.Downloading, Find(source)?.Bytes ?? 0, DateTime.UtcNow));

    /// <summary>The file is whole on disk.</summary>
    public void Arrived(string source)
    {
        var old = Find(source);
        if (old == null || old.State == DownloadState.Installed) return;
        Put(old with { State = DownloadState.Downloaded, Bytes = SizeOf(old.LocalPath), Changed = DateTime.UtcNow });
    }

    /// <summary>The download was cancelled: its record stays, so that it can be tried again.</summary>
    public void Stopped(string source)
    {
        if (Find(source) is { State: DownloadState.Downloading } old) Put(old with { State = DownloadState.Stopped, Changed = DateTime.UtcNow });
    }

    /// <summary>The file was handed to the game; a file the list did not know yet is added with the given name.</summary>
    public void Installed(string source, string title, int group)
    {
        var old = Find(source) ?? new DownloadRecord(source, title, group, DownloadState.Installed, 0, DateTime.UtcNow);
        Put(old with { State = DownloadState.Installed, Bytes = SizeOf(old.LocalPath), Changed = DateTime.UtcNow });
    }

    /// <summary>Drops the record (the caller deletes the file).</summary>
    public void Remove(string source)
    {
        if (_records.RemoveAll(r => r.Source == source) > 0) Save();
    }

    /// <summary>Lets a pending write end; for tests and the quit.</summary>
    public Task Flush() => _writing;

    private void Put(DownloadRecord record)
    {
        int at = _records.FindIndex(r => r.Source == record.Source);
        if (at >= 0) _records[at] = record;
        else _records.Add(record);
        Save();
    }

    private static long SizeOf(string path)
    {
        try { return File.Exists(path) ? new FileInfo(path).Length : 0; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return 0; }
    }

    private void Save()
    {
        Version++;
        var json = Serialise(_records);
        var path = _path;
        var log = _runtime.Log;
        // Writes follow each other in order; the latest list is the one left on disk.
        _writing = _runtime.Track(_writing.ContinueWith(_ =>
        {
            try { Files.WriteAllTextAtomic(path, json); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Error($"The downloads list could not be written to {path}: {ex.Message}");
            }
        }, TaskScheduler.Default));
        try { Changed?.Invoke(); }
        catch (Exception ex) { log.Error($"A downloads list listener failed: {ex}"); }
    }

    private static string Serialise(List<DownloadRecord> records)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("downloads");
            foreach (var r in records)
            {
                w.WriteStartObject();
                w.WriteString("source", r.Source);
                w.WriteString("title", r.Title);
                w.WriteNumber("group", r.Group);
                w.WriteString("state", r.State.ToString().ToLowerInvariant());
                w.WriteNumber("bytes", r.Bytes);
                w.WriteString("changed", r.Changed.ToUniversalTime());
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
            if (!doc.RootElement.TryGetProperty("downloads", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new JsonException("it holds no \"downloads\" list");
            bool changed = false;
            foreach (var item in list.EnumerateArray())
            {
                var record = Read(item);
                if (record == null || Find(record.Source) != null)
                {
                    changed = true;
                    continue;
                }
                // A download the last run did not finish stops here; one whose file went is no longer in the list.
                if (record.State == DownloadState.Downloading)
                {
                    record = record with { State = DownloadState.Stopped };
                    changed = true;
                }
                else if (record.State is DownloadState.Downloaded or DownloadState.Installed && !File.Exists(record.LocalPath))
                {
                    changed = true;
                    continue;
                }
                _records.Add(record);
            }
            if (changed) Save();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Kept aside rather than overwritten by the next change, so nothing of it is lost.
            var aside = _path + ".unreadable";
            _runtime.Log.Warning($"The downloads list {_path} could not be read ({ex.Message}); it is kept as {aside} and a new list begins.");
            try { File.Move(_path, aside, overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { }
        }
    }

    private static DownloadRecord? Read(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object) return null;
        string? source = Text(item, "source");
        if (source == null || !LocalTarnelAndroid.IsSafeRelativePath(source)) return null;
        if (!Enum.TryParse<DownloadState>(Text(item, "state"), ignoreCase: true, out var state) || !Enum.IsDefined(state)) return null;
        int group = item.TryGetProperty("group", out var g) && g.TryGetInt32(out var gi) ? gi : -1;
        long bytes = item.TryGetProperty("bytes", out var b) && b.TryGetInt64(out var bi) && bi >= 0 ? bi : 0;
        var changed = item.TryGetProperty("changed", out var c) && c.ValueKind == JsonValueKind.String && c.TryGetDateTime(out var when)
            ? when.ToUniversalTime() : DateTime.UnixEpoch;
        return new DownloadRecord(source, Text(item, "title") ?? Path.GetFileName(source), group, state, bytes, changed);
    }

    private static string? Text(JsonElement item, string name) =>
        item.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
