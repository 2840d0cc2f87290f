using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace BlockShelf.LocalCloud;

// The RPC endpoints that describe the folder: one entry's metadata, and a listing with a cursor that later
// answers only what changed since it was handed out.
public sealed partial class LocalCloudServer
{
    private const string GetMetadataPath = "/2/files/get_metadata";
    private const string ListFolderPath = "/2/files/list_folder";
    private const string ListFolderContinuePath = "/2/files/list_folder/continue";

    /// <summary>Entries in one page of a listing when the request names no limit (and the most it may name).</summary>
    public const int MaxListingPage = 2000;

    /// <summary>Listings whose cursors are remembered; an older cursor is answered with "reset".</summary>
    public const int RememberedListings = 256;

    private const int MaxRpcBodyBytes = 64 * 1024;

    /// <summary>One entry as a listing saw it: enough to tell later whether it changed.</summary>
    private readonly record struct SeenEntry(string PathDisplay, bool IsFolder, string? Rev);

    /// <summary>
    /// A listing handed out: what its folder held then, and the entries still to page through. A cursor
    /// names a listing and how far into its entries the client has come.
    /// </summary>
    private sealed class Listing(string folder, bool recursive, int limit, Dictionary<string, SeenEntry> seen, List<byte[]> entries)
    {
        public string Folder { get; } = folder;
        public bool Recursive { get; } = recursive;
        public int Limit { get; } = limit;
        public Dictionary<string, SeenEntry> Seen { get; } = seen;
        public List<byte[]> Entries { get; } = entries;
    }

    private readonly ConcurrentDictionary<string, Listing> _listings = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _listingOrder = new();

    private async Task HandleRpcAsync(HttpContext context, string path)
    {
        string function = path["/2/".Length..];
        if (!HttpMethods.IsPost(context.Request.Method))
        {
            Record(context, null, StatusCodes.Status405MethodNotAllowed);
            await AnswerTextAsync(context, StatusCodes.Status405MethodNotAllowed, "Method Not Allowed").ConfigureAwait(false);
            return;
        }
        string? authError = CheckBearer(context, out bool malformed);
        if (malformed)
        {
            Record(context, null, StatusCodes.Status400BadRequest);
            await AnswerTextAsync(context, StatusCodes.Status400BadRequest,
                $"Error in call to API function \"{function}\": Invalid authorization value in HTTP header \"Authorization\".").ConfigureAwait(false);
            return;
        }
        if (authError is not null)
        {
            Record(context, null, StatusCodes.Status401Unauthorized);
            await AnswerJsonAsync(context, StatusCodes.Status401Unauthorized, TaggedError(authError + "/", authError)).ConfigureAwait(false);
            return;
        }

        var (arg, argError) = await ReadRpcArgAsync(context).ConfigureAwait(false);
        if (arg is not null)
        {
            (int status, byte[]? body, argError) = path switch
            {
                GetMetadataPath => GetMetadata(arg),
                ListFolderPath => ListFolder(arg),
                _ => ListFolderContinue(arg),
            };
            if (argError is null)
            {
                Record(context, arg["path"] is JsonValue p && p.TryGetValue(out string? s) ? s : null, status);
                context.Response.StatusCode = status;
                context.Response.ContentType = "application/json";
                context.Response.ContentLength = body!.Length;
                await context.Response.Body.WriteAsync(body, context.RequestAborted).ConfigureAwait(false);
                return;
            }
        }
        Record(context, null, StatusCodes.Status400BadRequest);
        await AnswerTextAsync(context, StatusCodes.Status400BadRequest, $"Error in call to API function \"{function}\": {argError}").ConfigureAwait(false);
    }

    /// <summary>The JSON object of the request body, or the service's text for what is wrong with it.</summary>
    private static async Task<(JsonObject? Arg, string? Error)> ReadRpcArgAsync(HttpContext context)
    {
        string? type = context.Request.ContentType;
        if (type is null || !type.Split(';')[0].Trim().Equals("application/json", StringComparison.OrdinalIgnoreCase))
            return (null, $"Bad HTTP \"Content-Type\" header: \"{type}\".  Expecting one of \"application/json\", \"application/json; charset=utf-8\", \"text/plain; charset=dropbox-cors-hack\".");
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        while (true)
        {
            int n = await context.Request.Body.ReadAsync(chunk, context.RequestAborted).ConfigureAwait(false);
            if (n == 0) break;
            if (buffer.Length + n > MaxRpcBodyBytes) return (null, "request body: too large");
            buffer.Write(chunk, 0, n);
        }
        try
        {
            // The SDK sends the JSON null for calls without arguments.
            var node = buffer.Length == 0 ? null : JsonNode.Parse(buffer.ToArray());
            return node is JsonObject o ? (o, null) : (null, "request body: expected an object");
        }
        catch (JsonException)
        {
            return (null, "request body: could not decode input as JSON");
        }
    }

    private (int, byte[]?, string?) GetMetadata(JsonObject arg)
    {
        if (!TryReadString(arg, "path", out var path, out var error)) return (0, null, error);
        if (path.Length == 0) return (0, null, "request body: path: The root folder is unsupported.");
        if (!path.StartsWith('/')) return (0, null, $"request body: path: '{path}' did not match pattern '(/(.|[\\r\\n])*|id:.*)|(rev:[0-9a-f]{{9,}})|(ns:[0-9]+(/.*)?)'");
        var (entry, lookup) = ResolveEntry(path);
        if (entry is null) return (StatusCodes.Status409Conflict, Encode(PathError(lookup!)), null);
        return (StatusCodes.Status200OK, TaggedMetadata(entry), null);
    }

    private (int, byte[]?, string?) ListFolder(JsonObject arg)
    {
        if (!TryReadString(arg, "path", out var path, out var error)) return (0, null, error);
        if (path == "/") return (0, null, "request body: path: Specify the root folder as an empty string rather than as \"/\".");
        if (path.Length > 0 && !path.StartsWith('/')) return (0, null, $"request body: path: '{path}' did not match pattern '(/(.|[\\r\\n])*)?|id:.*|(ns:[0-9]+(/.*)?)'");
        bool recursive = arg["recursive"] is JsonValue r && r.TryGetValue(out bool rv) && rv;
        int limit = MaxListingPage;
        if (arg["limit"] is JsonValue l)
        {
            if (!l.TryGetValue(out int lv) || lv < 1 || lv > MaxListingPage) return (0, null, $"request body: limit: value must be between 1 and {MaxListingPage}");
            limit = lv;
        }
        var (entry, lookup) = ResolveEntry(path.Length == 0 ? "/" : path);
        if (entry is null) return (StatusCodes.Status409Conflict, Encode(PathError(lookup!)), null);
        if (entry is not DirectoryInfo folder) return (StatusCodes.Status409Conflict, Encode(PathError("not_folder")), null);

        var seen = Scan(folder, recursive, out var found);
        var entries = found.Select(TaggedMetadata).ToList();
        return (StatusCodes.Status200OK, Page(Remember(new Listing(folder.FullName, recursive, limit, seen, entries)), 0), null);
    }

    private (int, byte[]?, string?) ListFolderContinue(JsonObject arg)
    {
        if (!TryReadString(arg, "cursor", out var cursor, out var error)) return (0, null, error);
        if (!TryReadCursor(cursor, out var id, out int offset)) return (0, null, "request body: cursor: invalid cursor");
        if (!_listings.TryGetValue(id, out var listing))
            return (StatusCodes.Status409Conflict, Encode(TaggedError("reset/", "reset")), null);
        if (offset < listing.Entries.Count) return (StatusCodes.Status200OK, Page(id, offset), null);

        // Past the last page: what changed since the listing was taken, as a listing of its own.
        var folder = new DirectoryInfo(listing.Folder);
        if (!folder.Exists) return (StatusCodes.Status409Conflict, Encode(PathError("not_found")), null);
        var now = Scan(folder, listing.Recursive, out var found);
        var changes = new List<byte[]>();
        foreach (var (lower, was) in listing.Seen.OrderBy(e => e.Key, StringComparer.Ordinal))
            if (!now.ContainsKey(lower)) changes.Add(Deleted(lower, was.PathDisplay));
        foreach (var entry in found)
        {
            var lower = DisplayPath(entry).ToLowerInvariant();
            // A change of letter case alone is not a change, as at the service.
            if (!listing.Seen.TryGetValue(lower, out var was) || was.IsFolder != now[lower].IsFolder || was.Rev != now[lower].Rev)
                changes.Add(TaggedMetadata(entry));
        }
        return (StatusCodes.Status200OK, Page(Remember(new Listing(listing.Folder, listing.Recursive, listing.Limit, now, changes)), 0), null);
    }

    /// <summary>The folder's entries (all below it when recursive), sorted by path, and what each is now.</summary>
    private Dictionary<string, SeenEntry> Scan(DirectoryInfo folder, bool recursive, out List<FileSystemInfo> found)
    {
        var options = new EnumerationOptions { RecurseSubdirectories = recursive, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint };
        found = [.. folder.EnumerateFileSystemInfos("*", options).OrderBy(e => DisplayPath(e).ToLowerInvariant(), StringComparer.Ordinal)];
        var seen = new Dictionary<string, SeenEntry>(StringComparer.Ordinal);
        foreach (var entry in found)
        {
            string display = DisplayPath(entry);
            seen[display.ToLowerInvariant()] = entry is FileInfo file ? new SeenEntry(display, false, Facts(file).Rev) : new SeenEntry(display, true, null);
        }
        return seen;
    }

    private static byte[] Deleted(string pathLower, string pathDisplay) => Encode(new JsonObject
    {
        [".tag"] = "deleted",
        ["name"] = pathDisplay[(pathDisplay.LastIndexOf('/') + 1)..],
        ["path_lower"] = pathLower,
        ["path_display"] = pathDisplay,
    });

    private string Remember(Listing listing)
    {
        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        _listings[id] = listing;
        _listingOrder.Enqueue(id);
        while (_listingOrder.Count > RememberedListings && _listingOrder.TryDequeue(out var old)) _listings.TryRemove(old, out _);
        return id;
    }

    /// <summary>One page of a listing from <paramref name="offset"/>, with the cursor that goes on after it.</summary>
    private byte[] Page(string id, int offset)
    {
        var listing = _listings[id];
        int end = Math.Min(listing.Entries.Count, offset + listing.Limit);
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(4096);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartArray("entries");
            for (int i = offset; i < end; i++) json.WriteRawValue(listing.Entries[i], skipInputValidation: true);
            json.WriteEndArray();
            json.WriteString("cursor", Cursor(id, end));
            json.WriteBoolean("has_more", end < listing.Entries.Count);
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static string Cursor(string id, int offset) =>
        Convert.ToBase64String(Encoding.ASCII.GetBytes($"{id}:{offset}")).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static bool TryReadCursor(string cursor, out string id, out int offset)
    {
        id = "";
        offset = 0;
        if (cursor.Length is 0 or > 200) return false;
        try
        {
            string padded = cursor.Replace('-', '+').Replace('_', '/');
            padded += new string('=', (4 - padded.Length % 4) % 4);
            var text = Encoding.ASCII.GetString(Convert.FromBase64String(padded));
            int colon = text.IndexOf(':');
            if (colon <= 0 || !int.TryParse(text.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out offset))
                return false;
            id = text[..colon];
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static bool TryReadString(JsonObject arg, string name, out string value, out string? error)
    {
        value = "";
        error = null;
        if (arg[name] is not JsonValue v)
        {
            error = $"request body: missing required field '{name}'";
            return false;
        }
        if (!v.TryGetValue(out string? s))
        {
            error = $"request body: '{name}': expected string, got {v.GetValueKind().ToString().ToLowerInvariant()}";
            return false;
        }
        value = s;
        return true;
    }

    private static byte[] Encode(JsonNode node) => Encoding.UTF8.GetBytes(node.ToJsonString());
}
