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
    internal static void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeRename)
    {
        var temp = TempPathFor(path);
        Interlocked.Increment(ref _writing);
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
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
                TryDelete(file);
                if (!File.Exists(file)) deleted++;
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

    /// <summary>A unique temporary name beside the target, hidden and recognisable as partial.</summary>
    public static string TempPathFor(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        return Path.Combine(dir, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.part");
    }

    /// <summary>True for the temporary files that atomic writes leave only while they run.</summary>
    public static bool IsTempFile(string path)
    {
        var name = Path.GetFileName(path);
        return name.StartsWith('.') && name.EndsWith(".part", StringComparison.Ordinal);
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
