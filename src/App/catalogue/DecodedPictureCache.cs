using BlockShelf.Engine.Rendering;

namespace BlockShelf.App.Catalogue;

/// <summary>
/// Pictures that icon loaders decoded and compressed, kept for the run so that a picture shown again (a
/// cell scrolled back, a description opened twice) is not decoded again. An entry is known by its path
/// and the file's length and time (so a file replaced on disk is read anew) and the budget of its use. Loaders borrow a picture and
/// give it back when they forget it; pictures nobody shows are dropped, oldest first, past a memory limit.
/// Pictures that could not be decoded are remembered too, so they are not tried again.
/// </summary>
public sealed class DecodedPictureCache
{
    private readonly Dictionary<Key, Entry> _entries = [];
    private readonly Dictionary<Texture2D, Entry> _byTexture = new(ReferenceEqualityComparer.Instance);

    // Entries whose picture is not counted yet: conversions under way, or done and not borrowed. A release looks
    // at these only, so it costs what is in flight, not what is kept.
    private readonly List<Entry> _uncounted = [];
    private long _bytes;
    private long _clock;

    public DecodedPictureCache() : this(96L << 20) { }

    public DecodedPictureCache(long maxBytes) => MaxBytes = maxBytes;

    /// <summary>Bytes of picture data kept for pictures that nobody shows now may not exceed this.</summary>
    public long MaxBytes { get; }

    public long Bytes => _bytes;
    public int Count => _entries.Count;

    /// <summary>The cache of the running app.</summary>
    public static DecodedPictureCache Shared => Engine.Runtime.Current.Registry.Get<DecodedPictureCache>();

    /// <summary>A picture file as it is now, and the budget of the use it was decoded for.</summary>
    public readonly record struct Key(string Path, long Length, DateTime Written, PictureBudget Budget);

    /// <summary>The key of the file at a local path now, or null when it is not there.</summary>
    public static Key? KeyFor(string relativePath, string localPath, PictureBudget budget)
    {
        var info = new FileInfo(localPath);
        if (!info.Exists) return null;
        return new Key(relativePath, info.Length, info.LastWriteTimeUtc, budget);
    }

    /// <summary>
    /// The conversion under way or done for this key, started with <paramref name="convert"/> when there is
    /// none. Its result is null for a picture that could not be decoded. A caller that gets a picture
    /// borrows it and gives it back through <see cref="Release"/>.
    /// </summary>
    public Task<Texture2D?> GetOrAdd(Key key, Func<Task<Texture2D?>> convert)
    {
        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = new Entry(key, convert());
            _entries[key] = entry;
            _uncounted.Add(entry);
        }
        entry.LastUse = ++_clock;
        return entry.Conversion;
    }

    /// <summary>True when the picture of this key was decoded in this run and is still kept (not one that failed, nor one under way).</summary>
    public bool IsDecoded(Key key) =>
        _entries.TryGetValue(key, out var entry) && entry.Conversion.IsCompletedSuccessfully && entry.Conversion.Result is { IsDestroyed: false };

    /// <summary>Marks a finished conversion's picture as shown once more; call on the main thread after the task ended.</summary>
    public Texture2D? Borrow(Key key)
    {
        if (!_entries.TryGetValue(key, out var entry) || !entry.Conversion.IsCompletedSuccessfully) return null;
        var texture = Adopt(entry);
        if (texture == null) return null;
        entry.Users++;
        entry.LastUse = ++_clock;
        return texture;
    }

    /// <summary>True when the texture is one of the cache's; such a texture is given back, never destroyed by its user.</summary>
    public bool Owns(Texture2D texture) => _byTexture.ContainsKey(texture);

    /// <summary>
    /// Gives a borrowed picture back. Once nobody shows it, its GPU copy goes (drivers often hold block-compressed
    /// pictures unpacked, eight times the size); the compressed pixels stay for the next show.
    /// </summary>
    public void Release(Texture2D texture)
    {
        if (!_byTexture.TryGetValue(texture, out var entry)) return;
        if (entry.Users > 0) entry.Users--;
        if (entry.Users == 0) texture.ReleaseGpuCopy();
        Trim();
    }

    // Counts a finished conversion's picture as kept (once); null when there is none.
    private Texture2D? Adopt(Entry entry)
    {
        if (entry.Texture != null) return entry.Texture.IsDestroyed ? null : entry.Texture;
        if (!entry.Conversion.IsCompletedSuccessfully || entry.Conversion.Result is not { IsDestroyed: false } texture) return null;
        entry.Texture = texture;
        _byTexture[texture] = entry;
        _bytes += texture.RawData.Length;
        return texture;
    }

    /// <summary>Drops pictures nobody shows, oldest first, until the kept bytes fit the limit.</summary>
    private void Trim()
    {
        // Conversions whose loader went away before borrowing still hold a picture: count it.
        for (int i = _uncounted.Count - 1; i >= 0; i--)
        {
            var entry = _uncounted[i];
            Adopt(entry);
            // Done (counted, or nothing to count), or dropped meanwhile: no need to look again.
            if (entry.Texture != null || entry.Conversion.IsCompleted || !_entries.ContainsKey(entry.Key)) _uncounted.RemoveAt(i);
        }
        if (_bytes <= MaxBytes) return;
        foreach (var entry in _entries.Values.Where(e => e.Users == 0 && e.Texture != null).OrderBy(e => e.LastUse).ToList())
        {
            if (_bytes <= MaxBytes) break;
            Drop(entry);
        }
    }

    private void Drop(Entry entry)
    {
        _entries.Remove(entry.Key);
        if (entry.Texture is { } t)
        {
            _byTexture.Remove(t);
            _bytes -= t.RawData.Length;
            t.Destroy();
        }
    }

    public void Clear()
    {
        foreach (var entry in _entries.Values.ToList()) Drop(entry);
        _entries.Clear();
        _uncounted.Clear();
        _bytes = 0;
    }

    private sealed class Entry(Key key, Task<Texture2D?> conversion)
    {
        public Key Key { get; } = key;
        public Task<Texture2D?> Conversion { get; } = conversion;
        public Texture2D? Texture { get; set; }
        public int Users { get; set; }
        public long LastUse { get; set; }
    }
}
