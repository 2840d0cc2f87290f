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

    /// <summary>Puts the running app's root somewhere else than its data folder (tests of the root alone).</summary>
    internal static void Reset(string? dataPath = null) => Runtime.Current.Registry.Set(new Root(NormalizeRoot(dataPath ?? Runtime.Current.DataPath)));

    private static string NormalizeRoot(string dataPath)
    {
        var full = System.IO.Path.GetFullPath(dataPath).Replace('\\', '/');
        return full.EndsWith('/') ? full : full + "/";
    }

    /// <summary>
    /// True when <paramref name="localPath"/> names a file strictly inside the storage root. The part after
    /// the root must be a plain relative path: no ".." or "." segments, no backslash, no drive letter or
    /// colon, no leading "/", no empty segment.
    /// </summary>
    public static bool IsInsideRoot(string localPath, out string relative)
    {
        relative = "";
        var root = PathTarnelAndroid;
        if (string.IsNullOrEmpty(localPath) || !localPath.StartsWith(root, StringComparison.Ordinal)) return false;
        relative = localPath[root.Length..];
        return IsSafeRelativePath(relative);
    }

    public static bool IsSafeRelativePath(string relative)
    {
        if (relative.Length == 0 || relative.Contains('\\') || relative.Contains(':') || relative.Contains('\0')) return false;
        if (relative.StartsWith('/')) return false;
        // Segment by segment without splitting (the index has thousands of paths).
        var rest = relative.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var segment = slash < 0 ? rest : rest[..slash];
            if (segment.IsEmpty || segment is "." || segment is "..") return false;
            if (slash < 0) return true;
            rest = rest[(slash + 1)..];
        }
    }
}
