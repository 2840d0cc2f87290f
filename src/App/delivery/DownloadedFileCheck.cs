using System.Collections.Concurrent;
using System.IO.Compression;
using BlockShelf.App.Skins;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Delivery;

/// <summary>
/// Tells whether a file on disk is what the game is about to be handed: a whole zip archive with a pack
/// manifest ("manifest.json", or "level.dat" for a world) at its root or in its single top folder, or,
/// for a skin image, a whole PNG picture. An error page saved under the file's name or a download cut
/// short fails here instead of in the game.
/// </summary>
public static class DownloadedFileCheck
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly byte[] PngEnd = [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];

    // Verdicts on archives checked off the main thread as their download finished, by full path, with the size and
    // write time the file had then: reading every entry of a large world through takes seconds, which the hand-over
    // must not spend on the frame. A file changed since (another size or write time) is checked again.
    private static readonly ConcurrentDictionary<string, Verdict> Verdicts = new(StringComparer.Ordinal);

    private sealed record Verdict(long Length, DateTime WrittenUtc, string? Problem);

    /// <summary>What is wrong with the file, or null when it may be handed over.</summary>
    public static string? FindProblem(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return "the file does not exist";
            if (info.Length == 0) return "the file is empty";
            if (Verdicts.TryGetValue(Path.GetFullPath(path), out var known) && known.Length == info.Length && known.WrittenUtc == info.LastWriteTimeUtc)
                return known.Problem;
            return path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? PictureProblem(path) : ArchiveProblem(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"the file could not be read ({ex.Message})";
        }
    }

    /// <summary>
    /// Checks an archive that has just been written, on the calling (worker) thread, and keeps the verdict for
    /// <see cref="FindProblem"/> while the file stays as it is. Pictures are left to the hand-over: they are small.
    /// </summary>
    public static void CheckAhead(string path)
    {
        if (path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return;
        try
        {
            var before = new FileInfo(path);
            if (!before.Exists || before.Length == 0) return;
            var problem = ArchiveProblem(path);
            var after = new FileInfo(path);
            // A file replaced while it was read keeps no verdict; the hand-over reads it itself.
            if (after.Exists && after.Length == before.Length && after.LastWriteTimeUtc == before.LastWriteTimeUtc)
                Verdicts[Path.GetFullPath(path)] = new Verdict(before.Length, before.LastWriteTimeUtc, problem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The downloaded {path} was not checked ahead of its hand-over: {ex.Message}");
        }
    }

    private static string? PictureProblem(string path)
    {
        var bytes = BoundedFile.TryRead(path, SkinTextures.MaxFileBytes, out var unread);
        if (bytes == null) return $"the skin was not read: {unread}";
        if (!bytes.AsSpan().StartsWith(PngSignature)) return $"it is not a PNG picture ({Describe(bytes)})";
        if (!bytes.AsSpan().EndsWith(PngEnd)) return "the PNG picture is cut short";
        if (!EncodedPictureHeader.TryRead(bytes, out int width, out int height, out var broken)) return $"the PNG picture is broken: {broken}";
        if (!SkinTextures.IsSkinSize(width, height)) return $"the picture is {width} x {height} pixels, not a 64 x 64 or 64 x 32 skin";
        if (Texture2D.FromEncoded(bytes) == null) return "the PNG picture cannot be decoded";
        return null;
    }

    /// <summary>More entries than any pack holds; the directory of an archive beyond it is not read.</summary>
    public const int MaxArchiveEntries = 50_000;

    /// <summary>How long reading an archive's directory may take.</summary>
    public static readonly TimeSpan MaxDirectoryTime = TimeSpan.FromSeconds(2);

    /// <summary>The most an archive's entries may inflate to, together.</summary>
    public const long MaxInflatedBytes = 4L << 30;

    private static string? ArchiveProblem(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (ZipDirectoryWalk.Count(file, MaxArchiveEntries, MaxDirectoryTime, out var refused) == null)
                return $"it is not a whole zip archive ({refused}; {Describe(ReadHead(path))})";
            file.Position = 0;
            using var zip = new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: true);
            var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            long inflated = 0;
            foreach (var e in zip.Entries)
            {
                var problem = EntryProblem(e);
                if (problem != null) return problem;
                inflated += e.Length;
                entries.TryAdd(e.FullName.Replace('\\', '/'), e);
            }
            if (inflated > MaxInflatedBytes) return $"its entries inflate to {inflated} bytes, more than the {MaxInflatedBytes} a pack may";
            var marker = FindMarker(entries.Keys.ToList(), path);
            if (marker.Problem != null) return marker.Problem;
            // Every entry is read through: the data behind the directory is there, inflates to its size and matches its CRC.
            var buffer = new byte[64 * 1024];
            foreach (var e in zip.Entries)
            {
                var problem = DataProblem(e, buffer);
                if (problem != null) return problem;
            }
            return null;
        }
        catch (InvalidDataException ex)
        {
            return $"it is not a whole zip archive ({ex.Message}; {Describe(ReadHead(path))})";
        }
    }

    /// <summary>
    /// Why the game must not see an entry: a name that leaves the pack's folder or names a drive, a stream or
    /// a NUL; a symbolic link; encryption.
    /// </summary>
    private static string? EntryProblem(ZipArchiveEntry e)
    {
        var name = e.FullName;
        string shown = ForLog(name);
        if (name.Contains('\0')) return $"the entry \"{shown}\" has a NUL character in its name";
        if (name.Contains(':')) return $"the entry \"{shown}\" names a drive or a stream (\":\")";
        if (name.StartsWith('/') || name.StartsWith('\\')) return $"the entry \"{shown}\" has an absolute path";
        if (name.Split('/', '\\').Contains("..")) return $"the entry \"{shown}\" climbs out of its folder (\"..\")";
        // The upper half of the attributes holds the Unix file type of an archive made there.
        if (((e.ExternalAttributes >> 16) & 0xF000) == 0xA000) return $"the entry \"{shown}\" is a symbolic link";
        if (e.IsEncrypted) return $"the entry \"{shown}\" is encrypted";
        return null;
    }

    /// <summary>Why an entry's data is damaged: it does not inflate, inflates to another size, or fails its CRC.</summary>
    private static string? DataProblem(ZipArchiveEntry e, byte[] buffer)
    {
        string shown = ForLog(e.FullName);
        try
        {
            using var stream = e.Open();
            long total = 0;
            uint crc = 0;
            int read;
            while ((read = stream.Read(buffer)) > 0)
            {
                total += read;
                if (total > e.Length) return $"the entry \"{shown}\" inflates past its {e.Length} bytes";
                crc = ZipCrc.Append(crc, buffer.AsSpan(0, read));
            }
            if (total != e.Length) return $"the entry \"{shown}\" is cut short ({total} of {e.Length} bytes)";
            if (crc != e.Crc32) return $"the entry \"{shown}\" fails its CRC";
            return null;
        }
        catch (InvalidDataException ex)
        {
            return $"the data of the entry \"{shown}\" is damaged ({ex.Message})";
        }
    }

    /// <summary>An entry name as the log may show it: control and direction characters escaped, at most 120 characters.</summary>
    private static string ForLog(string name)
    {
        var text = new System.Text.StringBuilder();
        foreach (char c in name.Length > 120 ? name[..120] : name)
            text.Append(char.IsControl(c) || c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' ? $"\\u{(int)c:x4}" : c.ToString());
        return name.Length > 120 ? text + "..." : text.ToString();
    }

    /// <summary>The entry that shows the archive is a pack, or why there is none.</summary>
    private static (string? Entry, string? Problem) FindMarker(List<string> names, string path)
    {
        bool world = path.EndsWith(".mcworld", StringComparison.OrdinalIgnoreCase);
        bool addon = path.EndsWith(".mcaddon", StringComparison.OrdinalIgnoreCase);
        string[] markers = world ? ["level.dat", "manifest.json"] : ["manifest.json"];

        var files = names.Where(n => n.Length > 0 && !n.EndsWith('/')).ToList();
        if (files.Count == 0) return (null, "the archive is empty");

        foreach (var m in markers)
            if (files.Contains(m)) return (m, null);

        var tops = files.Select(n => n.Contains('/') ? n[..n.IndexOf('/')] : "").Distinct().ToList();
        if (tops.Count == 1 && tops[0] != "")
            foreach (var m in markers)
                if (files.Contains(tops[0] + "/" + m)) return (tops[0] + "/" + m, null);

        if (addon)
        {
            // An add-on bundles several packs: one per top folder, or packed packs side by side.
            var packFolder = files.FirstOrDefault(n => n.Count(c => c == '/') == 1 && n.EndsWith("/manifest.json", StringComparison.Ordinal));
            if (packFolder != null) return (packFolder, null);
            var packed = files.FirstOrDefault(n => !n.Contains('/') && (n.EndsWith(".mcpack", StringComparison.OrdinalIgnoreCase) || n.EndsWith(".mcworld", StringComparison.OrdinalIgnoreCase)));
            if (packed != null) return (packed, null);
        }
        return (null, $"the archive holds no {string.Join(" or ", markers.Select(m => $"\"{m}\""))} at its root or in its single top folder");
    }

    private static byte[] ReadHead(string path)
    {
        try
        {
            using var s = File.OpenRead(path);
            var head = new byte[Math.Min(64, s.Length)];
            s.ReadExactly(head);
            return head;
        }
        catch (IOException) { return []; }
    }

    /// <summary>A short, safe description of the file's first bytes, for the log.</summary>
    private static string Describe(byte[] bytes)
    {
        var head = bytes.AsSpan(0, Math.Min(bytes.Length, 24));
        if (head.Length == 0) return "no bytes";
        var text = new string(head.ToArray().Select(b => b is >= 32 and < 127 ? (char)b : '.').ToArray());
        return $"it starts with \"{text}\"";
    }
}
