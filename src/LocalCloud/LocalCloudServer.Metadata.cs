using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace BlockShelf.LocalCloud;

// What the service says about a file: its hashes, revision, entity tag and metadata object.
public sealed partial class LocalCloudServer
{
    /// <summary>A file's hashes for one length and write time: the SHA-256 of the whole file and the content hash.</summary>
    private sealed record FileFacts(long Length, long WriteTicks, byte[] Sha, string ContentHash)
    {
        /// <summary>The revision: changes whenever the content does.</summary>
        public string Rev => Convert.ToHexStringLower(Sha, 16, 8);
    }

    // By full path; an entry counts only while the file keeps its length and write time.
    private readonly ConcurrentDictionary<string, FileFacts> _facts = new(StringComparer.Ordinal);

    private FileFacts? CachedFacts(FileInfo file)
    {
        file.Refresh();
        return _facts.TryGetValue(file.FullName, out var f) && f.Length == file.Length && f.WriteTicks == file.LastWriteTimeUtc.Ticks ? f : null;
    }

    /// <summary>The facts of a file whose bytes were just read.</summary>
    private FileFacts FactsOf(FileInfo file, byte[] bytes)
    {
        var (sha, contentHash) = Hashes(bytes);
        var facts = new FileFacts(bytes.LongLength, file.LastWriteTimeUtc.Ticks, sha, contentHash);
        _facts[file.FullName] = facts;
        return facts;
    }

    /// <summary>The facts of a file, read and hashed in pieces unless they are known already.</summary>
    private FileFacts Facts(FileInfo file)
    {
        if (CachedFacts(file) is { } known) return known;
        long ticks = file.LastWriteTimeUtc.Ticks;
        using var stream = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        using var whole = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        using var outer = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        using var block = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[1 << 16];
        long length = 0;
        int inBlock = 0;
        while (true)
        {
            int n = stream.Read(buffer, 0, Math.Min(buffer.Length, ContentHashBlock - inBlock));
            if (n == 0) break;
            whole.AppendData(buffer, 0, n);
            block.AppendData(buffer, 0, n);
            length += n;
            inBlock += n;
            if (inBlock == ContentHashBlock)
            {
                outer.AppendData(block.GetHashAndReset());
                inBlock = 0;
            }
        }
        if (inBlock > 0) outer.AppendData(block.GetHashAndReset());
        var facts = new FileFacts(length, ticks, whole.GetHashAndReset(), Convert.ToHexStringLower(outer.GetHashAndReset()));
        _facts[file.FullName] = facts;
        return facts;
    }

    private const int ContentHashBlock = 4 * 1024 * 1024;

    /// <summary>
    /// The SHA-256 of the whole file and the service's content hash: SHA-256 over the SHA-256 of each 4 MiB
    /// block. A file of one block is hashed once for both.
    /// </summary>
    private static (byte[] Sha, string ContentHash) Hashes(byte[] bytes)
    {
        using var outer = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        byte[]? first = null;
        for (int offset = 0; offset < bytes.Length; offset += ContentHashBlock)
        {
            var hash = SHA256.HashData(bytes.AsSpan(offset, Math.Min(ContentHashBlock, bytes.Length - offset)));
            first ??= hash;
            outer.AppendData(hash);
        }
        var sha = bytes.Length <= ContentHashBlock ? first ?? SHA256.HashData(bytes) : SHA256.HashData(bytes);
        return (sha, Convert.ToHexStringLower(outer.GetHashAndReset()));
    }

    /// <summary>The entity tag of a download: the revision as a weak tag, as the service sends it.</summary>
    private static string ETagOf(FileFacts facts) => $"W/\"{facts.Rev}\"";

    /// <summary>Answers 304 with the tag when the request's If-None-Match names the file as it is now.</summary>
    private bool NotModified(HttpContext context, string? argPath, string? ifNoneMatch, FileFacts facts)
    {
        string tag = ETagOf(facts);
        if (!MatchesAny(ifNoneMatch, tag)) return false;
        Record(context, argPath, StatusCodes.Status304NotModified);
        context.Response.StatusCode = StatusCodes.Status304NotModified;
        context.Response.Headers.ETag = tag;
        return true;
    }

    /// <summary>True when the header is "*" or lists a tag equal to <paramref name="tag"/> by weak comparison.</summary>
    internal static bool MatchesAny(string? header, string tag)
    {
        if (string.IsNullOrWhiteSpace(header)) return false;
        string opaque = Opaque(tag);
        foreach (var part in header.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == "*") return true;
            if (part.EndsWith('"') && (part.StartsWith('"') || part.StartsWith("W/\"", StringComparison.Ordinal)) && Opaque(part) == opaque) return true;
        }
        return false;
    }

    private static string Opaque(string tag) => tag.StartsWith("W/", StringComparison.Ordinal) ? tag[2..] : tag;

    /// <summary>A file's metadata, as the download's result header carries it.</summary>
    private string ResultMetadata(FileInfo file, FileFacts facts)
    {
        // Written directly rather than through the serializer, whose first use costs more than the answer.
        // The default encoder escapes every non-ASCII character, which keeps the value a valid header.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(512);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            WriteFileMembers(json, file, facts);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private string DisplayPath(FileSystemInfo entry)
    {
        var relative = Path.GetRelativePath(_root, entry.FullName).Replace(Path.DirectorySeparatorChar, '/');
        return relative == "." ? "" : "/" + relative;
    }

    /// <summary>The id stays with the path, as the service's stays with the file across edits.</summary>
    private static string IdOf(string pathLower) =>
        "id:" + Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(pathLower)), 0, 16).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private void WriteFileMembers(Utf8JsonWriter json, FileInfo file, FileFacts facts)
    {
        string display = DisplayPath(file);
        string lower = display.ToLowerInvariant();
        string modified = file.LastWriteTimeUtc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
        json.WriteString("name", file.Name);
        json.WriteString("path_lower", lower);
        json.WriteString("path_display", display);
        json.WriteString("id", IdOf(lower));
        json.WriteString("client_modified", modified);
        json.WriteString("server_modified", modified);
        json.WriteString("rev", facts.Rev);
        json.WriteNumber("size", facts.Length);
        json.WriteBoolean("is_downloadable", true);
        json.WriteString("content_hash", facts.ContentHash);
    }

    private void WriteFolderMembers(Utf8JsonWriter json, DirectoryInfo folder)
    {
        string display = DisplayPath(folder);
        json.WriteString("name", folder.Name);
        json.WriteString("path_lower", display.ToLowerInvariant());
        json.WriteString("path_display", display);
        json.WriteString("id", IdOf(display.ToLowerInvariant()));
    }

    /// <summary>A metadata object with its ".tag" ("file" or "folder"), as the RPC endpoints answer it.</summary>
    private byte[] TaggedMetadata(FileSystemInfo entry)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(512);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            if (entry is FileInfo file)
            {
                json.WriteString(".tag", "file");
                WriteFileMembers(json, file, Facts(file));
            }
            else
            {
                json.WriteString(".tag", "folder");
                WriteFolderMembers(json, (DirectoryInfo)entry);
            }
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
