using BlockShelf.Engine;

namespace BlockShelf.App.Catalogue;

/// <summary>The storage root under which every catalogue file lives, at the same relative path as in the cloud folder.</summary>
public static class LocalTarnelAndroid
{
    private sealed class Root(string path)
    {
        public readonly string Path = path;
    }

    /// <summary>The running app's persistent data folder followed by "/"; fixed on first use.</summary>
    public static string PathTarnelAndroid => Runtime.Current.Registry.GetOrAdd(static () => new Root(NormalizeRoot(Runtime.Current.DataPath))).Path;

    private static string NormalizeRoot(string dataPath)
    {
        var full = System.IO.Path.GetFullPath(dataPath).Replace('\\', '/');
        return full.EndsWith('/') ? full : full + "/";
    }

    /// <summary>
    /// True when <paramref name="localPath"/> names a file strictly inside the storage root: the part after the root
    /// is a relative path that <see cref="RelativePathProblem(string)"/> takes.
    /// </summary>
    public static bool IsInsideRoot(string localPath, out string relative)
    {
        relative = "";
        var root = PathTarnelAndroid;
        if (string.IsNullOrEmpty(localPath) || !localPath.StartsWith(root, StringComparison.Ordinal)) return false;
        relative = localPath[root.Length..];
        return IsSafeRelativePath(relative);
    }

    public static bool IsSafeRelativePath(string relative) => RelativePathProblem(relative) == null;

    private static readonly System.Buffers.SearchValues<char> NeedALook = System.Buffers.SearchValues.Create("\\\0");

    /// <summary>Why the relative path cannot name a file inside the storage root on this platform, or null when it can.</summary>
    public static string? RelativePathProblem(string relative) => RelativePathProblem(relative, OperatingSystem.IsWindows());

    /// <summary>
    /// Why the relative path cannot name a file inside the storage root, or null when it can. Refused everywhere:
    /// what climbs out or starts elsewhere (an absolute path, "..", a drive letter), and what is no plain relative
    /// path ("." or empty segments, a backslash, NUL). On Windows also what it cannot store as a file: a colon after
    /// the drive position names an alternate data stream, and a few more characters are not allowed in file names.
    /// Elsewhere those are ordinary characters of a file name ("mods/Part: one.mcaddon").
    /// </summary>
    internal static string? RelativePathProblem(string relative, bool windows)
    {
        // Nearly every path of an index is plain: none of the characters or pairs below, so no segment needs a look
        // (the index has hundreds of thousands of paths, and this check was most of the time spent reading it).
        var span = relative.AsSpan();
        if (!windows && span.Length > 1 && span[0] is not ('/' or '.') && span[^1] != '/' && !(span[1] == ':' && char.IsAsciiLetter(span[0]))
            && span.IndexOfAny(NeedALook) < 0 && !span.Contains("//", StringComparison.Ordinal) && !span.Contains("/.", StringComparison.Ordinal))
            return null;
        if (relative.Length == 0) return "is empty";
        if (relative.StartsWith('/')) return "is absolute";
        if (relative.Length >= 2 && relative[1] == ':' && char.IsAsciiLetter(relative[0])) return "names a drive";
        if (relative.Contains('\\')) return "holds a backslash";
        if (relative.Contains('\0')) return "holds NUL";
        // Segment by segment without splitting (the index has thousands of paths).
        var rest = relative.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var segment = slash < 0 ? rest : rest[..slash];
            if (segment.IsEmpty) return "has an empty segment";
            if (segment is ".") return "has a \".\" segment";
            if (segment is "..") return "climbs out of the storage root";
            if (slash < 0) break;
            rest = rest[(slash + 1)..];
        }
        if (!windows) return null;
        if (relative.Contains(':')) return "names an alternate data stream (\":\"), which Windows cannot store as a file";
        foreach (var c in relative)
            if (c < 32 || c is '<' or '>' or '"' or '|' or '?' or '*') return $"holds a character Windows does not allow in a file name (U+{(int)c:X4})";
        return null;
    }
}
