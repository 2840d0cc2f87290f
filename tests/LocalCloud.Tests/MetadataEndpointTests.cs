using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace BlockShelf.LocalCloud.Tests;

/// <summary>Entity tags on downloads, file metadata, and folder listings whose cursor later answers only the changes.</summary>
public class MetadataEndpointTests
{
    // Over one 4 MiB block, so the content hash is not the plain SHA-256.
    private static readonly byte[] Big = [.. Enumerable.Range(0, 4 * 1024 * 1024 + 3).Select(i => (byte)(i * 7))];

    private static Dictionary<string, byte[]> Files() => new()
    {
        ["content.json"] = "{\"78b6f\": {}}"u8.ToArray(),
        ["mods/a.mcaddon"] = [1, 2, 3],
        ["mods/icons/A.png"] = [4, 5],
        ["maps/big.mcworld"] = Big,
    };

    /// <summary>The service's content hash: SHA-256 over the SHA-256 of each 4 MiB block.</summary>
    private static string ContentHash(byte[] bytes)
    {
        var blocks = new List<byte>();
        for (int i = 0; i < bytes.Length; i += 4 * 1024 * 1024)
            blocks.AddRange(SHA256.HashData(bytes.AsSpan(i, Math.Min(4 * 1024 * 1024, bytes.Length - i))));
        return Convert.ToHexStringLower(SHA256.HashData(blocks.ToArray()));
    }

    private static async Task<HttpResponseMessage> Download(TestCloud cloud, string path, string? ifNoneMatch, string? token = null)
    {
        var request = TestCloud.DownloadRequest(token ?? await cloud.AccessTokenAsync(), TestCloud.Arg(path));
        if (ifNoneMatch != null) request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
        return await cloud.Client.SendAsync(request);
    }

    public static TheoryData<string, HttpStatusCode> Conditions => new()
    {
        { "{tag}", HttpStatusCode.NotModified },
        { "\"{rev}\"", HttpStatusCode.NotModified },
        { "*", HttpStatusCode.NotModified },
        { "W/\"0123456789\", {tag}", HttpStatusCode.NotModified },
        { "W/\"0123456789\"", HttpStatusCode.OK },
        { "{rev}", HttpStatusCode.OK },
        { "", HttpStatusCode.OK },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public async Task A_download_names_its_revision_as_a_weak_tag_and_a_matching_If_None_Match_is_answered_304_without_a_body(string condition, HttpStatusCode expected)
    {
        await using var cloud = await TestCloud.StartAsync(Files());
        using var first = await Download(cloud, "maps/big.mcworld", null);
        var result = JsonNode.Parse(first.Headers.GetValues("Dropbox-API-Result").Single())!;
        string rev = (string)result["rev"]!;
        string tag = first.Headers.ETag!.ToString();
        Assert.Equal($"W/\"{rev}\"", tag);
        Assert.Equal(ContentHash(Big), (string?)result["content_hash"]);

        string token = await cloud.AccessTokenAsync();
        long before = cloud.Server.BodyBytesSent;
        using var again = await Download(cloud, "maps/big.mcworld", condition.Replace("{tag}", tag).Replace("{rev}", rev), token);

        Assert.Equal(expected, again.StatusCode);
        Assert.Equal(tag, again.Headers.ETag!.ToString());
        var body = await again.Content.ReadAsByteArrayAsync();
        Assert.Equal(expected == HttpStatusCode.OK ? Big.Length : 0, body.Length);
        Assert.Equal(body.Length, cloud.Server.BodyBytesSent - before);
    }

    [Fact]
    public async Task A_changed_file_gets_a_new_tag_and_the_old_one_no_longer_matches()
    {
        await using var cloud = await TestCloud.StartAsync(Files());
        using var first = await Download(cloud, "content.json", null);
        string old = first.Headers.ETag!.ToString();
        File.WriteAllText(Path.Combine(cloud.Folder, "content.json"), "{\"78b6f\": {\"changed\": 1}}");

        using var again = await Download(cloud, "content.json", old);

        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.NotEqual(old, again.Headers.ETag!.ToString());
        Assert.Equal("{\"78b6f\": {\"changed\": 1}}", await again.Content.ReadAsStringAsync());
        using var third = await Download(cloud, "content.json", again.Headers.ETag!.ToString());
        Assert.Equal(HttpStatusCode.NotModified, third.StatusCode);
    }

    [Fact]
    public async Task Metadata_names_files_and_folders_by_tag_with_the_download_s_revision_and_content_hash()
    {
        await using var cloud = await TestCloud.StartAsync(Files());
        using var download = await Download(cloud, "maps/big.mcworld", null);
        var downloaded = JsonNode.Parse(download.Headers.GetValues("Dropbox-API-Result").Single())!;

        var (status, file, _) = await cloud.RpcAsync("files/get_metadata", """{"path": "/MAPS/big.mcworld"}""");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("file", (string?)file![".tag"]);
        foreach (var member in new[] { "name", "path_lower", "path_display", "id", "rev", "size", "content_hash" })
            Assert.Equal(downloaded[member]!.ToJsonString(), file[member]!.ToJsonString());

        var (_, folder, _) = await cloud.RpcAsync("files/get_metadata", """{"path": "/mods/icons"}""");
        Assert.Equal("folder", (string?)folder![".tag"]);
        Assert.Equal("/mods/icons", (string?)folder["path_display"]);
        Assert.Null(folder["content_hash"]);

        var (missing, error, _) = await cloud.RpcAsync("files/get_metadata", """{"path": "/mods/none"}""");
        Assert.Equal(HttpStatusCode.Conflict, missing);
        Assert.Equal("path/not_found/..", (string?)error!["error_summary"]);
    }

    public static TheoryData<string, string, HttpStatusCode> BadCalls => new()
    {
        { "files/get_metadata", """{"path": ""}""", HttpStatusCode.BadRequest },
        { "files/get_metadata", """{"path": "mods"}""", HttpStatusCode.BadRequest },
        { "files/get_metadata", "not json", HttpStatusCode.BadRequest },
        { "files/list_folder", """{"path": "/"}""", HttpStatusCode.BadRequest },
        { "files/list_folder", """{"path": "", "limit": 0}""", HttpStatusCode.BadRequest },
        { "files/list_folder", """{"path": 3}""", HttpStatusCode.BadRequest },
        { "files/list_folder", """{"path": "/content.json"}""", HttpStatusCode.Conflict },
        { "files/list_folder", """{"path": "/../.."}""", HttpStatusCode.Conflict },
        { "files/list_folder/continue", """{"cursor": "%%%"}""", HttpStatusCode.BadRequest },
        { "files/list_folder/continue", """{"cursor": "YWJjOjA"}""", HttpStatusCode.Conflict },
        { "files/list_folder/continue", "{}", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public async Task Calls_the_service_would_refuse_are_refused_the_same_way(string function, string json, HttpStatusCode expected)
    {
        await using var cloud = await TestCloud.StartAsync(Files());
        var (status, _, text) = await cloud.RpcAsync(function, json);
        Assert.Equal(expected, status);
        if (expected == HttpStatusCode.BadRequest) Assert.StartsWith($"Error in call to API function \"{function}\": ", text);
    }

    [Fact]
    public async Task A_listing_pages_through_the_folder_and_its_cursor_later_answers_only_what_changed()
    {
        await using var cloud = await TestCloud.StartAsync(Files());
        string token = await cloud.AccessTokenAsync();
        var (_, page, _) = await cloud.RpcAsync("files/list_folder", """{"path": "", "recursive": true, "limit": 2}""", token);
        var entries = new List<JsonNode>();
        while (true)
        {
            entries.AddRange(page!["entries"]!.AsArray().Select(e => e!));
            if (!(bool)page["has_more"]!) break;
            (_, page, _) = await cloud.RpcAsync("files/list_folder/continue", $$"""{"cursor": "{{(string)page!["cursor"]!}}"}""", token);
        }
        Assert.Equal(
            ["file /content.json", "folder /maps", "file /maps/big.mcworld", "folder /mods", "file /mods/a.mcaddon", "folder /mods/icons", "file /mods/icons/a.png"],
            entries.Select(e => $"{e[".tag"]} {e["path_lower"]}"));
        Assert.Equal(ContentHash([1, 2, 3]), (string?)entries.Single(e => (string?)e["name"] == "a.mcaddon")["content_hash"]);
        string cursor = (string)page!["cursor"]!;

        var (_, unchanged, _) = await cloud.RpcAsync("files/list_folder/continue", $$"""{"cursor": "{{cursor}}"}""", token);
        Assert.Empty(unchanged!["entries"]!.AsArray());
        Assert.False((bool)unchanged["has_more"]!);

        File.WriteAllBytes(Path.Combine(cloud.Folder, "mods", "a.mcaddon"), [9, 9]);
        File.WriteAllBytes(Path.Combine(cloud.Folder, "mods", "b.mcaddon"), [8]);
        File.Delete(Path.Combine(cloud.Folder, "mods", "icons", "A.png"));
        // The changes page by the listing's limit too: two, then one.
        var (_, changes, _) = await cloud.RpcAsync("files/list_folder/continue", $$"""{"cursor": "{{(string)unchanged["cursor"]!}}"}""", token);
        Assert.True((bool)changes!["has_more"]!);
        var (_, rest, _) = await cloud.RpcAsync("files/list_folder/continue", $$"""{"cursor": "{{(string)changes["cursor"]!}}"}""", token);
        Assert.False((bool)rest!["has_more"]!);

        var changed = changes["entries"]!.AsArray().Concat(rest["entries"]!.AsArray()).ToList();
        Assert.Equal(["deleted /mods/icons/a.png", "file /mods/a.mcaddon", "file /mods/b.mcaddon"], changed.Select(e => $"{e![".tag"]} {e["path_lower"]}"));
        Assert.Equal(ContentHash([9, 9]), (string?)changed[1]!["content_hash"]);
        var (_, after, _) = await cloud.RpcAsync("files/list_folder/continue", $$"""{"cursor": "{{(string)rest["cursor"]!}}"}""", token);
        Assert.Empty(after!["entries"]!.AsArray());
    }
}
