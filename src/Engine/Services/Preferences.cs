using System.Text.Json;
using System.Text.Json.Nodes;

namespace BlockShelf.Engine.Services;

/// <summary>
/// Integers and texts by key. Changes stay in memory until <see cref="Flush"/>, which replaces the file
/// atomically. A missing file starts empty; an unreadable one starts empty too, is logged, and is kept
/// aside under a ".corrupt" name so nothing is silently overwritten.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Logger _log;
    private bool _dirty;

    public Preferences(string? filePath, Logger log)
    {
        FilePath = filePath;
        _log = log;
        Load();
    }

    /// <summary>Where the store lives; null keeps it in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Set by tests to make the next flush fail after writing part of the file (a simulated crash).</summary>
    internal Action<string>? BeforeRename { get; set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>Writes the store to its file if anything changed since the last flush.</summary>
    public void Flush()
    {
        if (FilePath == null || !_dirty) return;
        var root = new JsonObject();
        foreach (var (k, v) in _values)
            root[k] = v switch { int i => JsonValue.Create(i), string s => JsonValue.Create(s), _ => null };
        var bytes = JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Files.WriteAllBytesAtomic(FilePath, bytes, BeforeRename);
            _dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences could not be saved to {FilePath}: {ex.Message}");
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
