/*
 * Answers player name lookups, profile descriptions and texture downloads. HandleAsync picks the
 * handler by path prefix, LastSegment cuts the key out of the request, and LoadPlayers supplies
 * the directory that the key is looked up in. A client goes from a name to an id, from the id to a
 * profile whose encoded value holds texture addresses, and from such an address back here, where
 * the hash leads to a file. The cached directory is the state these requests share. Answers are
 * recorded before they are sent, so a client that has one finds it in the log.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace BlockShelf.LocalCloud;

public sealed partial class LocalCloudServer
{
    private const string NameLookupPrefix = "/users/profiles/minecraft/";
    private const string ProfilePrefix = "/session/minecraft/profile/";
    /// <summary>
    /// Used both to route requests and to build TextureBase, so the addresses handed out in
    /// profiles lead back to HandleTextureAsync.
    /// </summary>
    private const string TexturePrefix = "/texture/";

    /// <summary>
    /// Held while the directory is checked and rebuilt, so requests arriving together after a
    /// change load and hash the files once.
    /// </summary>
    private readonly Lock _playersGate = new();
    /// <summary>
    /// Null until the first load. LoadPlayers replaces the whole instance, so a request can go on
    /// reading the one it got after the lock is released.
    /// </summary>
    private PlayerDirectory? _players;

    private async Task HandleNameLookupAsync(HttpContext context)
    {
        string? name = LastSegment(context, NameLookupPrefix);
        if (!HttpMethods.IsGet(context.Request.Method) || name is null)
        {
            await NotFoundAsync(context, "Not Found").ConfigureAwait(false);
            return;
        }
        // Drawn only after the method and path have passed, so a malformed request does not use up
        // a draw.
        if (await TooManyRequestsAsync(context).ConfigureAwait(false)) return;
        // Player names are unique without regard to case; the answer carries the stored spelling.
        var player = LoadPlayers().Players.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));
        if (player is null)
        {
            await UnknownPlayerAsync(context, $"Couldn't find any profile with name {name}").ConfigureAwait(false);
            return;
        }
        Record(context, null, StatusCodes.Status200OK);
        await AnswerJsonAsync(context, StatusCodes.Status200OK, new JsonObject { ["id"] = player.Id, ["name"] = player.Name }).ConfigureAwait(false);
    }

    private async Task HandleProfileAsync(HttpContext context)
    {
        string? id = LastSegment(context, ProfilePrefix);
        if (!HttpMethods.IsGet(context.Request.Method) || id is null)
        {
            await NotFoundAsync(context, "Not Found").ConfigureAwait(false);
            return;
        }
        if (await TooManyRequestsAsync(context).ConfigureAwait(false)) return;
        // Ids match with or without hyphens, but only the requested id is stripped: "12-ab" finds
        // a player stored as "12ab".
        string compact = id.Replace("-", "", StringComparison.Ordinal);
        // One instance serves both the player and the hashes below, so they agree even if the
        // players file changes meanwhile.
        var directory = LoadPlayers();
        var player = directory.Players.FirstOrDefault(p => string.Equals(p.Id, compact, StringComparison.OrdinalIgnoreCase));
        if (player is null)
        {
            await UnknownPlayerAsync(context, $"Couldn't find any profile with id {id}").ConfigureAwait(false);
            return;
        }

        // A texture that had no file at load time has no hash and is left out, so this object may
        // stay empty.
        var textures = new JsonObject();
        if (directory.HashOf.TryGetValue(player.Skin, out string? skinHash))
        {
            var skin = new JsonObject { ["url"] = TextureBase + skinHash };
            // Only the exact value "slim" adds metadata; any other model is sent without it.
            if (player.Model == "slim") skin["metadata"] = new JsonObject { ["model"] = "slim" };
            textures["SKIN"] = skin;
        }
        // The null test must come first, because a dictionary lookup throws on a null key.
        if (player.Cape is not null && directory.HashOf.TryGetValue(player.Cape, out string? capeHash))
            textures["CAPE"] = new JsonObject { ["url"] = TextureBase + capeHash };
        var description = new JsonObject
        {
            ["timestamp"] = Options.TimeProvider.GetUtcNow().ToUnixTimeMilliseconds(),
            ["profileId"] = player.Id,
            ["profileName"] = player.Name,
            ["textures"] = textures,
        };
        // The property value is JSON text packed as Base64, not a nested object: {"a":1} would
        // become eyJhIjoxfQ==.
        string value = Convert.ToBase64String(Encoding.UTF8.GetBytes(description.ToJsonString()));

        Record(context, null, StatusCodes.Status200OK);
        await AnswerJsonAsync(context, StatusCodes.Status200OK, new JsonObject
        {
            ["id"] = player.Id,
            ["name"] = player.Name,
            ["properties"] = new JsonArray(new JsonObject { ["name"] = "textures", ["value"] = value }),
            ["profileActions"] = new JsonArray(),
        }).ConfigureAwait(false);
    }

    private async Task HandleTextureAsync(HttpContext context)
    {
        string? hash = LastSegment(context, TexturePrefix);
        // The request's text serves only as a dictionary key; the path that is read comes from the
        // players file. Hashes are lower-case hex and compared exactly, so an upper-case spelling
        // gets 404.
        if (!HttpMethods.IsGet(context.Request.Method) || hash is null
            || !LoadPlayers().FileOf.TryGetValue(hash, out string? relative))
        {
            await NotFoundAsync(context, "Not Found").ConfigureAwait(false);
            return;
        }
        byte[] bytes = await File.ReadAllBytesAsync(Path.Join(_root, relative), context.RequestAborted).ConfigureAwait(false);
        Record(context, null, StatusCodes.Status200OK);
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "image/png";
        // Must be set before the first write, which sends the headers.
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted).ConfigureAwait(false);
    }

    private Task UnknownPlayerAsync(HttpContext context, string message)
    {
        // A 204 carries no body, so the message is used only in the 404 form.
        if (Options.UnknownPlayerAnswer == UnknownPlayerAnswer.NoContent)
        {
            Record(context, null, StatusCodes.Status204NoContent);
            context.Response.StatusCode = StatusCodes.Status204NoContent;
            return Task.CompletedTask;
        }
        Record(context, null, StatusCodes.Status404NotFound);
        return AnswerJsonAsync(context, StatusCodes.Status404NotFound, new JsonObject
        {
            ["path"] = context.Request.Path.Value,
            ["errorMessage"] = message,
        });
    }

    /// <summary>Answers 429 as the vendor's services do when the knob says so; true when it answered.</summary>
    private async Task<bool> TooManyRequestsAsync(HttpContext context)
    {
        // On true the response is already written and the caller must return at once.
        if (!Options.DrawProfileTooManyRequests(out int retryAfter)) return false;
        Record(context, null, StatusCodes.Status429TooManyRequests);
        context.Response.Headers.RetryAfter = retryAfter.ToString(System.Globalization.CultureInfo.InvariantCulture);
        await AnswerJsonAsync(context, StatusCodes.Status429TooManyRequests, new JsonObject
        {
            ["path"] = context.Request.Path.Value,
            ["error"] = "TooManyRequestsException",
            ["errorMessage"] = "The client has sent too many requests within a certain amount of time",
        }).ConfigureAwait(false);
        return true;
    }

    private Task NotFoundAsync(HttpContext context, string text)
    {
        Record(context, null, StatusCodes.Status404NotFound);
        return AnswerTextAsync(context, StatusCodes.Status404NotFound, text);
    }

    /// <summary>
    /// The one path segment after <paramref name="prefix"/>, decoded from the raw request target so an
    /// encoded "/" stays part of the segment; null when more segments follow.
    /// </summary>
    private static string? LastSegment(HttpContext context, string prefix)
    {
        // The raw target still has its query and its escapes, so both are dealt with here.
        string raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "";
        int query = raw.IndexOf('?');
        if (query >= 0) raw = raw[..query];
        int start = raw.IndexOf(prefix, StringComparison.Ordinal);
        // Happens when the prefix itself was escaped: "/%74exture/ab" is routed by its decoded
        // path but does not contain the prefix here.
        if (start < 0) return null;
        string segment = raw[(start + prefix.Length)..];
        // The slash test comes before decoding: "a%2Fb" gives "a/b", while "a/b" gives null.
        // Nothing after the prefix gives an empty string, not null.
        return segment.Contains('/') ? null : Uri.UnescapeDataString(segment);
    }

    /// <summary>The players file, re-read whenever it changes on disk.</summary>
    private PlayerDirectory LoadPlayers()
    {
        string file = Path.Join(_root, SampleIndexNames.Players);
        // MinValue stands for a missing file, so its appearing or vanishing changes the stamp just
        // as an edit does.
        DateTime stamp = File.Exists(file) ? File.GetLastWriteTimeUtc(file) : DateTime.MinValue;
        lock (_playersGate)
        {
            // Compared for equality, not for being newer, so putting back an older copy also
            // reloads.
            if (_players is { } cached && cached.Stamp == stamp) return cached;
            List<SamplePlayer> players = [];
            var fileOf = new Dictionary<string, string>(StringComparer.Ordinal);
            var hashOf = new Dictionary<string, string>(StringComparer.Ordinal);
            if (stamp != DateTime.MinValue)
            {
                try
                {
                    // A file holding just null counts as an empty list. Malformed JSON does too,
                    // and that result is cached until the stamp changes.
                    players = JsonSerializer.Deserialize(File.ReadAllBytes(file), SamplePlayerJson.Default.ListSamplePlayer) ?? [];
                }
                catch (JsonException)
                {
                    players = [];
                }
                // Texture addresses are content hashes, as the vendor's are.
                foreach (string relative in players.SelectMany(p => p.Cape is null ? new[] { p.Skin } : [p.Skin, p.Cape]))
                {
                    string path = Path.Join(_root, relative);
                    // A file shared by several players is hashed once.
                    if (hashOf.ContainsKey(relative) || !File.Exists(path)) continue;
                    string hash = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path)));
                    hashOf[relative] = hash;
                    // Two files with equal content share a hash; the first is kept, and either
                    // would give the same bytes.
                    fileOf.TryAdd(hash, relative);
                }
            }
            _players = new PlayerDirectory(stamp, players, fileOf, hashOf);
            return _players;
        }
    }

    /// <summary>
    /// FileOf leads from hash to relative path and HashOf the other way, with paths spelled as in
    /// the players file. FileOf may be smaller, as equal files share one hash.
    /// </summary>
    private sealed record PlayerDirectory(DateTime Stamp, List<SamplePlayer> Players, Dictionary<string, string> FileOf, Dictionary<string, string> HashOf);
}
