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

    /// <summary>What is wrong with the file, or null when it may be handed over.</summary>
    public static string? FindProblem(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return "the file does not exist";
            if (info.Length == 0) return "the file is empty";
            return path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? PictureProblem(path) : ArchiveProblem(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"the file could not be read ({ex.Message})";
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

    private static string? ArchiveProblem(string path)
    {
        try
        {
            using var zip = ZipFile.OpenRead(path);
            var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            foreach (var e in zip.Entries) entries.TryAdd(e.FullName.Replace('\\', '/'), e);
            var marker = FindMarker(entries.Keys.ToList(), path);
            if (marker.Problem != null) return marker.Problem;
            // Reading the marker through checks that the data behind the directory is there and inflates.
            using var stream = entries[marker.Entry!].Open();
            stream.CopyTo(Stream.Null);
            return null;
        }
        catch (InvalidDataException ex)
        {
            return $"it is not a whole zip archive ({ex.Message}; {Describe(ReadHead(path))})";
        }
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
