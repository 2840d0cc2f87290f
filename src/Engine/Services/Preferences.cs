using System.Text.Json;
using System.Text.Json.Nodes;

namespace BlockShelf.Engine.Services;

/// <summary>
/// Integers and texts by key. <see cref="Flush"/> replaces the file atomically with what is in memory. With a
/// save delay, changes also reach the file on their own: the first change after a write starts the delay, and
/// when it has passed (see <see cref="Tick"/>) one write on a worker thread takes every change made until then,
/// so a burst of changes costs one write and none of it runs on the thread that makes them. A missing file
/// starts empty; an unreadable one starts empty too, is logged, and is kept aside under a ".corrupt" name so
/// nothing is silently overwritten.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    // The version at which each key was last set or deleted in this run (see KeysChangedSince).
    private readonly Dictionary<string, long> _changedAt = new(StringComparer.Ordinal);
    private readonly Logger _log;
    // Writes, foreground or background, one at a time: each takes its copy of the values inside, so a later
    // write never puts an older copy over a newer one.
    private readonly object _writeGate = new();
    private long _version, _savedVersion, _handedVersion;
    private double _dueAt = double.NaN;
    private Task _background = Task.CompletedTask;
    private int _writes;

    public Preferences(string? filePath, Logger log, double? saveDelaySeconds = null)
    {
        FilePath = filePath;
        _log = log;
        SaveDelaySeconds = saveDelaySeconds;
        Load();
    }

    /// <summary>The app's delay: a change is on disk within a second, and a burst of changes is one write.</summary>
    public const double DefaultSaveDelay = 0.5;

    /// <summary>Where the store lives; null keeps it in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>How long after a change the store writes itself; null writes only on <see cref="Flush"/>.</summary>
    public double? SaveDelaySeconds { get; }

    /// <summary>Set by tests to make the next flush fail after writing part of the file (a simulated crash).</summary>
    internal Action<string>? BeforeRename { get; set; }

    /// <summary>Files written so far, by flushes and by the store on its own.</summary>
    internal int Writes => Volatile.Read(ref _writes);

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        lock (_values)
            if (_values.Remove(key)) _changedAt[key] = ++_version;
    }

    public void DeleteAll()
    {
        lock (_values)
        {
            if (_values.Count == 0) return;
            ++_version;
            foreach (var key in _values.Keys) _changedAt[key] = _version;
            _values.Clear();
        }
    }

    /// <summary>Counts the changes: a key set to a new value or deleted moves it on by one.</summary>
    public long Version => Interlocked.Read(ref _version);

    /// <summary>The keys set to a new value or deleted after the store was at <paramref name="version"/>, in no particular order.</summary>
    public List<string> KeysChangedSince(long version)
    {
        var keys = new List<string>();
        lock (_values)
            foreach (var (key, at) in _changedAt)
                if (at > version) keys.Add(key);
        return keys;
    }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        lock (_values)
        {
            _values[key] = value;
            _changedAt[key] = ++_version;
        }
    }

    /// <summary>
    /// Called once a frame with the frame clock's seconds: once the save delay has passed since the first change
    /// not yet handed to a write, a worker thread writes the store. Costs the caller nothing else.
    /// </summary>
    public void Tick(double now)
    {
        if (FilePath == null || SaveDelaySeconds is not { } delay) return;
        long version = Interlocked.Read(ref _version);
        if (version == _handedVersion) return;
        if (double.IsNaN(_dueAt)) _dueAt = now + delay;
        if (now < _dueAt || !_background.IsCompleted) return;
        _dueAt = double.NaN;
        _handedVersion = version;
        _background = Task.Run(WriteIfChanged);
    }

    /// <summary>Writes the store to its file now if anything changed since the last write.</summary>
    public void Flush()
    {
        _handedVersion = Interlocked.Read(ref _version);
        _dueAt = double.NaN;
        WriteIfChanged();
    }

    /// <summary>Waits for a write the store started on its own (before the folder it lives in goes away).</summary>
    public void WaitForBackgroundWrite() => _background.Wait();

    private void WriteIfChanged()
    {
        if (FilePath == null) return;
        lock (_writeGate)
        {
            long version;
            var root = new JsonObject();
            lock (_values)
            {
                version = _version;
                if (version == _savedVersion) return;
                foreach (var (k, v) in _values)
                    root[k] = v switch { int i => JsonValue.Create(i), string s => JsonValue.Create(s), _ => null };
            }
            byte[] bytes;
            using (var buffer = new MemoryStream())
            {
                using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true })) root.WriteTo(writer);
                bytes = buffer.ToArray();
            }
            try
            {
                var dir = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                Files.WriteAllBytesAtomic(FilePath, bytes, BeforeRename);
                _savedVersion = version;
                Interlocked.Increment(ref _writes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Preferences could not be saved to {FilePath}: {ex.Message}");
            }
        }
    }
    private void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the root is not an object");
            int ignored = 0;
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                // A key or value that is not valid text (a lone surrogate escape) costs that entry, not the
                // store; a key named twice keeps its last value.
                try
                {
                    var key = member.Name;
                    var value = member.Value;
                    if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i)) _values[key] = i;
                    else if (value.ValueKind == JsonValueKind.String) _values[key] = value.GetString()!;
                }
                catch (InvalidOperationException)
                {
                    ignored++;
                }
            }
            if (ignored > 0)
                _log.Warning($"Preferences file {FilePath}: {ignored} entries are not valid text and were ignored");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            _values.Clear();
            var aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try { File.Move(FilePath, aside, overwrite: true); }
            catch (IOException) { }
            _log.Error($"Preferences file {FilePath} is unreadable ({ex.Message}); starting empty, the old file is kept as {aside}");
        }
    }
}
