using System.Globalization;
using System.Text;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Delivery;

/// <summary>
/// The entity tag the cloud sent with an index file, kept in a small hidden file beside the copy on disk
/// together with the copy's length and write time, so that the next start asks for the file only if it
/// changed. The kept file is outside input (it becomes a request header): one that is too long, holds
/// anything but printable ASCII, or no longer fits the copy beside it is not used, and the index is then
/// fetched whole.
/// </summary>
public static class IndexETag
{
    /// <summary>Largest kept file that is read at all.</summary>
    public const int MaxFileBytes = 512;

    /// <summary>Longest tag that is kept or sent.</summary>
    public const int MaxTagLength = 256;

    /// <summary>The kept file for the copy at <paramref name="localPath"/>; null when its name would be too long.</summary>
    public static string? PathFor(string localPath)
    {
        var name = "." + Path.GetFileName(localPath) + ".etag";
        if (!Files.IsNameWithinLimit(name)) return null;
        return Path.Combine(Path.GetDirectoryName(Path.GetFullPath(localPath)) ?? ".", name);
    }

    /// <summary>
    /// The tag to send with the next request for the copy at <paramref name="localPath"/>, or null: none kept,
    /// the kept file is not usable, or the copy is missing or not the one the tag was kept for.
    /// </summary>
    public static string? Read(string localPath) => Read(localPath, out _);

    /// <summary>As <see cref="Read(string)"/>; <paramref name="why"/> says why a kept file was not used (null when none was kept).</summary>
    public static string? Read(string localPath, out string? why)
    {
        why = null;
        var path = PathFor(localPath);
        try
        {
            if (path == null || !File.Exists(path)) return null;
            var kept = new FileInfo(path);
            if (kept.Length > MaxFileBytes)
            {
                why = $"it is longer than {MaxFileBytes} bytes";
                return null;
            }
            var bytes = File.ReadAllBytes(path);
            foreach (var b in bytes)
            {
                if (b is not ((>= 0x20 and <= 0x7E) or (byte)'\n'))
                {
                    why = "it holds characters other than printable ASCII";
                    return null;
                }
            }
            var lines = Encoding.ASCII.GetString(bytes).Split('\n');
            if (lines.Length is < 3 or > 4 || lines.Length == 4 && lines[3].Length > 0
                || !IsValid(lines[0])
                || !long.TryParse(lines[1], NumberStyles.None, CultureInfo.InvariantCulture, out long length)
                || !long.TryParse(lines[2], NumberStyles.None, CultureInfo.InvariantCulture, out long ticks))
            {
                why = "it is not a tag, a length and a time";
                return null;
            }
            var copy = new FileInfo(localPath);
            if (!copy.Exists || copy.Length != length || copy.LastWriteTimeUtc.Ticks != ticks)
            {
                why = "the copy beside it changed since";
                return null;
            }
            return lines[0];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            why = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// Keeps <paramref name="tag"/> for the copy now at <paramref name="localPath"/> (atomically). A tag that is
    /// not a valid entity tag is not kept. False when nothing was kept.
    /// </summary>
    public static bool Write(string localPath, string? tag)
    {
        var path = PathFor(localPath);
        if (path == null || tag == null || !IsValid(tag)) return false;
        try
        {
            var copy = new FileInfo(localPath);
            if (!copy.Exists) return false;
            Files.WriteAllTextAtomic(path, string.Create(CultureInfo.InvariantCulture, $"{tag}\n{copy.Length}\n{copy.LastWriteTimeUtc.Ticks}\n"));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Drops the kept tag, so the next request fetches the file whole (a kept file that cannot be removed is left).</summary>
    public static void Forget(string? localPath)
    {
        if (string.IsNullOrEmpty(localPath) || PathFor(localPath) is not { } path) return;
        try { Files.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>An entity tag as HTTP defines it: optional "W/", then a quoted run of visible ASCII without quotes.</summary>
    public static bool IsValid(string tag)
    {
        if (tag.Length > MaxTagLength) return false;
        var opaque = tag.StartsWith("W/", StringComparison.Ordinal) ? tag.AsSpan(2) : tag.AsSpan();
        if (opaque.Length < 2 || opaque[0] != '"' || opaque[^1] != '"') return false;
        foreach (var c in opaque[1..^1])
            if (c is < '!' or > '~' or '"') return false;
        return true;
    }

    /// <summary>Weak comparison: the same quoted value, whether or not either is marked weak.</summary>
    public static bool WeakEquals(string a, string b) =>
        IsValid(a) && IsValid(b) && Opaque(a).SequenceEqual(Opaque(b));

    private static ReadOnlySpan<char> Opaque(string tag) => tag.StartsWith("W/", StringComparison.Ordinal) ? tag.AsSpan(2) : tag.AsSpan();
}
