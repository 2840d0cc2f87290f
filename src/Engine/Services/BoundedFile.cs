namespace BlockShelf.Engine.Services;

/// <summary>
/// Reads a file from outside only when it is a regular file of at most a given size. A device, a pipe or a
/// kernel file reports a length of 0 and may never end, so an empty length is refused before the file is
/// opened, and no more than the length reported is ever read.
/// </summary>
public static class BoundedFile
{
    /// <summary>The file's bytes, or null with why it was not read.</summary>
    public static byte[]? TryRead(string path, long maxBytes, out string problem)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = "there is no file at that path";
                return null;
            }
            if ((info.Attributes & (FileAttributes.Directory | FileAttributes.Device)) != 0 || info.Length == 0)
            {
                problem = "it is empty or not a regular file";
                return null;
            }
            if (info.Length > maxBytes)
            {
                problem = $"it is {info.Length} bytes, more than the {maxBytes} it may be";
                return null;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            var bytes = new byte[info.Length];
            int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            Span<byte> more = stackalloc byte[1];
            if (read < bytes.Length || stream.Read(more) > 0)
            {
                problem = "it changed size while it was read";
                return null;
            }
            problem = "";
            return bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"it could not be read ({ex.Message})";
            return null;
        }
    }
}
