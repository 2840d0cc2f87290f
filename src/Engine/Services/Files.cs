namespace BlockShelf.Engine.Services;

/// <summary>
/// Whole-file operations. Writes go to a temporary file beside the target and are renamed into place,
/// so a reader never sees a half-written file; the asynchronous variants run off the main thread.
/// </summary>
public static class Files
{
    public static bool Exists(string path) => File.Exists(path);

    public static bool DirectoryExists(string path) => Directory.Exists(path);

    public static byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public static string ReadAllText(string path) => File.ReadAllText(path);

    public static Task<byte[]> ReadAllBytesAsync(string path, CancellationToken ct = default) =>
        Tracked(Task.Run(() => File.ReadAllBytesAsync(path, ct), ct));

    public static Task<string> ReadAllTextAsync(string path, CancellationToken ct = default) =>
        Tracked(Task.Run(() => File.ReadAllTextAsync(path, ct), ct));

    // The running app counts file work under way, so a headless host can let it finish between frames.
    private static Task<T> Tracked<T>(Task<T> task) => Runtime.HasCurrent ? Runtime.Current.Track(task) : task;

    private static Task Tracked(Task task) => Runtime.HasCurrent ? Runtime.Current.Track(task) : task;

    /// <summary>Replaces the file atomically: temporary file, flush to disk, rename over the target.</summary>
    public static void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> bytes) => WriteAllBytesAtomic(path, bytes, null);

    /// <summary>As above; <paramref name="beforeRename"/> sees the finished temporary file (tests simulate crashes there).</summary>
    internal static void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeRename) =>
        WriteAtomic(path, bytes, static (stream, b) => stream.Write(b), beforeRename);

    /// <summary>
    /// Replaces the file atomically with what <paramref name="write"/> puts in the stream (an archive, say): the
    /// temporary file is flushed to disk and renamed over the target; a write that throws leaves the target as it was.
    /// </summary>
    public static void WriteAtomic(string path, Action<Stream> write) =>
        WriteAtomic(path, write, static (stream, w) => w(stream), null);

    private delegate void StreamWrite<TState>(Stream stream, TState state) where TState : allows ref struct;

    // The one atomic write: temporary file beside the target, flush to disk, rename over the target.
    private static void WriteAtomic<TState>(string path, TState state, StreamWrite<TState> write, Action<string>? beforeRename)
        where TState : allows ref struct
    {
        var temp = TempPathFor(path);
        _liveTemps[temp] = 0;
        Interlocked.Increment(ref _writing);
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(fs, state);
                fs.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        finally
        {
            _liveTemps.TryRemove(temp, out _);
            Interlocked.Decrement(ref _writing);
        }
    }

    private static int _writing;

    /// <summary>Atomic writes under way on any thread.</summary>
    public static int WritesInProgress => Volatile.Read(ref _writing);

    /// <summary>
    /// At quit: lets writes under way finish (up to <paramref name="grace"/>), then deletes the temporary files
    /// any interrupted write left under <paramref name="folder"/>. Returns how many were deleted.
    /// </summary>
    public static int FinishWritesAndSweep(string folder, TimeSpan grace)
    {
        var until = DateTime.UtcNow + grace;
        while (WritesInProgress > 0 && DateTime.UtcNow < until) Thread.Sleep(5);
        if (!Directory.Exists(folder)) return 0;
        int deleted = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, ".*.part", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint }))
            {
                if (!IsTempFile(file)) continue;
                if (TryDelete(file)) deleted++;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return deleted;
    }

    public static void WriteAllTextAtomic(string path, string text) =>
        WriteAllBytesAtomic(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    public static Task WriteAllBytesAtomicAsync(string path, byte[] bytes, CancellationToken ct = default) =>
        Tracked(Task.Run(() => WriteAllBytesAtomic(path, bytes), ct));

    public static Task WriteAllTextAtomicAsync(string path, string text, CancellationToken ct = default) =>
        Tracked(Task.Run(() => WriteAllTextAtomic(path, text), ct));

    public static void Copy(string from, string to, bool overwrite = true) => File.Copy(from, to, overwrite);

    public static void Move(string from, string to, bool overwrite = true) => File.Move(from, to, overwrite);

    public static void Delete(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    public static void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public static string[] List(string directory, string pattern = "*", bool recursive = false) =>
        Directory.Exists(directory)
            ? Directory.GetFiles(directory, pattern, recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly)
            : [];

    public static string[] ListDirectories(string directory) =>
        Directory.Exists(directory) ? Directory.GetDirectories(directory) : [];

    /// <summary>Longest file name, in UTF-8 bytes, that every desktop file system takes.</summary>
    public const int MaxNameBytes = 255;

    // "." + name + "." + 32 hex digits + ".part"
    private const int TempNameExtraBytes = 1 + 1 + 32 + 5;

    /// <summary>
    /// A unique temporary name beside the target, hidden and recognisable as partial. A long target
    /// name is shortened in the temporary's name so that the temporary never exceeds the name limit.
    /// </summary>
    public static string TempPathFor(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        var name = Shorten(Path.GetFileName(path), MaxNameBytes - TempNameExtraBytes);
        return Path.Combine(dir, $".{name}.{Guid.NewGuid():N}.part");
    }

    /// <summary>
    /// The fixed name beside the target under which a download keeps the bytes received so far, so that a
    /// later attempt (or a later run) goes on from there. Hidden, and never taken for an atomic write's temporary.
    /// </summary>
    public static string ResumePathFor(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        var name = Shorten(Path.GetFileName(path), MaxNameBytes - ResumeNameExtraBytes);
        return Path.Combine(dir, $".{name}.partial");
    }

    // "." + name + ".partial"
    private const int ResumeNameExtraBytes = 1 + 8;

    /// <summary>True for the temporary files that atomic writes leave only while they run (or when killed).</summary>
    public static bool IsTempFile(string path)
    {
        var name = Path.GetFileName(path.AsSpan());
        if (name.Length < TempNameExtraBytes || name[0] != '.' || !name.EndsWith(".part", StringComparison.Ordinal)) return false;
        var id = name[^37..^5];
        if (name[^38] != '.') return false;
        foreach (var c in id)
            if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }

    /// <summary>True when the name (one path segment) fits the file system's name limit.</summary>
    public static bool IsNameWithinLimit(string name) => System.Text.Encoding.UTF8.GetByteCount(name) <= MaxNameBytes;

    /// <summary>How long the bytes of a download nobody went on with are kept for a later run to resume.</summary>
    public static readonly TimeSpan ResumeFileLifetime = TimeSpan.FromDays(7);

    /// <summary>
    /// Deletes the temporaries that writes killed before their rename left under the folder, except those
    /// of writes running now in this process, and the resume files of downloads untouched for longer than
    /// <see cref="ResumeFileLifetime"/>. Returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint };
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, ".*.part", options))
            {
                if (!IsTempFile(file) || _liveTemps.ContainsKey(Path.GetFullPath(file))) continue;
                if (TryDelete(file)) removed++;
            }
            var oldest = DateTime.UtcNow - ResumeFileLifetime;
            foreach (var file in Directory.EnumerateFiles(folder, ".*.partial", options))
            {
                try
                {
                    if (File.GetLastWriteTimeUtc(file) < oldest && TryDelete(file)) removed++;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    // Temporaries of writes under way in this process, which a clean-up must leave alone.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> _liveTemps = new();

    private static string Shorten(string name, int maxBytes)
    {
        if (System.Text.Encoding.UTF8.GetByteCount(name) <= maxBytes) return name;
        int bytes = 0, i = 0;
        while (i < name.Length)
        {
            int step = char.IsSurrogatePair(name, i) ? 2 : 1;
            int size = System.Text.Encoding.UTF8.GetByteCount(name.AsSpan(i, step));
            if (bytes + size > maxBytes) break;
            bytes += size;
            i += step;
        }
        return name[..i];
    }

    private static bool TryDelete(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
