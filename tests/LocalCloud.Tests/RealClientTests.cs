using BlockShelf.Tests.Shared;
using System.Diagnostics;
using System.Net;
using System.Text.Json.Nodes;

namespace BlockShelf.LocalCloud.Tests;

/// <summary>The loopback cloud answers the ways real clients of the service talk to it.</summary>
public class RealClientTests
{
    [Theory]
    [InlineData("basic")]
    [InlineData("form")]
    [InlineData("query")]
    public async Task The_token_request_takes_the_client_credentials_in_each_form_the_service_does(string form)
    {
        await using var cloud = await TestCloud.StartAsync();
        var c = cloud.Server.Credentials;
        var fields = new List<KeyValuePair<string, string>> { new("grant_type", "refresh_token"), new("refresh_token", c.RefreshToken) };
        HttpRequestMessage request;
        switch (form)
        {
            case "basic":
                request = cloud.TokenRequest();
                break;
            case "form":
                request = new HttpRequestMessage(HttpMethod.Post, "oauth2/token")
                {
                    Content = new FormUrlEncodedContent([.. fields, new("client_id", c.AppKey), new("client_secret", c.AppSecret)]),
                };
                break;
            default:
                var query = string.Join("&", fields.Append(new("client_id", c.AppKey)).Append(new("client_secret", c.AppSecret))
                    .Select(f => f.Key + "=" + Uri.EscapeDataString(f.Value)));
                request = new HttpRequestMessage(HttpMethod.Post, "oauth2/token?" + query);
                break;
        }
        using (request)
        using (var response = await cloud.Client.SendAsync(request))
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.NotNull(JsonNode.Parse(await response.Content.ReadAsStringAsync())!["access_token"]);
        }

        using var wrong = new HttpRequestMessage(HttpMethod.Post, $"oauth2/token?grant_type=refresh_token&refresh_token={c.RefreshToken}&client_id={c.AppKey}&client_secret=wrong");
        using var refused = await cloud.Client.SendAsync(wrong);
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
    }

    [Fact]
    public async Task Paths_are_matched_without_regard_to_letter_case()
    {
        await using var cloud = await TestCloud.StartAsync(new Dictionary<string, byte[]> { ["Mods/Icons/Stone.PNG"] = [1, 2, 3] });
        using var response = await cloud.DownloadAsync("mods/icons/stone.png");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal([1, 2, 3], await response.Content.ReadAsByteArrayAsync());
        Assert.Contains("\"path_display\":\"/Mods/Icons/Stone.PNG\"", response.Headers.GetValues("Dropbox-API-Result").Single());
        using var missing = await cloud.DownloadAsync("mods/icons/stone.jpg");
        Assert.Equal(HttpStatusCode.Conflict, missing.StatusCode);
    }

    [SkippableFact]
    public async Task The_javascript_sdk_of_the_service_refreshes_and_downloads_from_the_loopback_cloud()
    {
        var sdk = JavaScriptSdk.Find(out var why);
        Skip.If(sdk == null, why);

        await using var cloud = await TestCloud.StartAsync(new Dictionary<string, byte[]> { ["Content.json"] = "{\"78b6f\": {}}"u8.ToArray() });
        var c = cloud.Server.Credentials;
        var (exit, output, error) = await sdk!.RunAsync(cloud.Server.BaseAddress.GetLeftPart(UriPartial.Authority), c.AppKey, c.AppSecret, c.RefreshToken, "/content.json");

        Assert.True(exit == 0, $"the SDK failed: {error}");
        var result = JsonNode.Parse(output)!;
        Assert.Equal("Content.json", (string?)result["name"]);
        Assert.Equal(13, (int)result["bytes"]!);
        Assert.Contains(cloud.Server.Requests, r => r.Path == "/oauth2/token" && r.Status == 200);
    }

    [SkippableFact]
    public async Task The_javascript_sdk_reads_the_loopback_cloud_s_tags_metadata_listings_and_changes()
    {
        var sdk = JavaScriptSdk.Find(out var why);
        Skip.If(sdk == null, why);

        // One file over a 4 MiB block, so the content hash is not the plain SHA-256 of the file.
        byte[] big = [.. Enumerable.Range(0, 4 * 1024 * 1024 + 5).Select(i => (byte)(i * 13))];
        await using var cloud = await TestCloud.StartAsync(new Dictionary<string, byte[]>
        {
            ["content.json"] = "{\"78b6f\": {}}"u8.ToArray(), ["mods/a.mcaddon"] = [1, 2, 3], ["mods/icons/A.png"] = [4, 5], ["maps/big.mcworld"] = big,
        });
        var c = cloud.Server.Credentials;
        string origin = cloud.Server.BaseAddress.GetLeftPart(UriPartial.Authority);

        var (exit, output, error) = await sdk!.RunCallsAsync(origin, c.AppKey, c.AppSecret, c.RefreshToken, "survey", "/maps/big.mcworld");
        Assert.True(exit == 0, $"the SDK failed: {error}");
        var survey = JsonNode.Parse(output)!;
        var metadata = survey["metadata"]!;
        var download = survey["download"]!;
        Assert.Equal("file", (string?)metadata[".tag"]);
        Assert.Equal((string?)metadata["rev"], (string?)download["rev"]);
        Assert.Equal($"W/\"{metadata["rev"]}\"", (string?)download["etag"]);
        // The content hash of the bytes the SDK received agrees with the metadata.
        Assert.Equal((string?)metadata["content_hash"], (string?)download["hash"]);
        Assert.Equal(big.Length, (int)download["size"]!);
        Assert.Equal(304, (int)survey["conditional"]!["status"]!);
        Assert.Equal(
            ["file /content.json", "folder /maps", "file /maps/big.mcworld", "folder /mods", "file /mods/a.mcaddon", "folder /mods/icons", "file /mods/icons/a.png"],
            survey["entries"]!.AsArray().Select(e => $"{e!["tag"]} {e["path"]}"));
        Assert.All(survey["entries"]!.AsArray().Where(e => (string?)e!["tag"] == "file"),
            e => Assert.Equal(ContentHashOf(File.ReadAllBytes(Path.Combine(cloud.Folder, ((string)e!["display"]!)[1..]))), (string?)e["hash"]));

        File.WriteAllBytes(Path.Combine(cloud.Folder, "mods", "a.mcaddon"), [7, 7, 7, 7]);
        File.Delete(Path.Combine(cloud.Folder, "mods", "icons", "A.png"));
        (exit, output, error) = await sdk.RunCallsAsync(origin, c.AppKey, c.AppSecret, c.RefreshToken, "changes", (string)survey["cursor"]!);
        Assert.True(exit == 0, $"the SDK failed: {error}");
        var changes = JsonNode.Parse(output)!["entries"]!.AsArray();
        Assert.Equal(["deleted /mods/icons/a.png", "file /mods/a.mcaddon"], changes.Select(e => $"{e!["tag"]} {e["path"]}"));
        Assert.Equal(ContentHashOf([7, 7, 7, 7]), (string?)changes[1]!["hash"]);
    }

    private static string ContentHashOf(byte[] bytes)
    {
        const int block = 4 * 1024 * 1024;
        var hashes = new List<byte>();
        for (int i = 0; i < bytes.Length; i += block)
            hashes.AddRange(System.Security.Cryptography.SHA256.HashData(bytes.AsSpan(i, Math.Min(block, bytes.Length - i))));
        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(hashes.ToArray()));
    }
}

/// <summary>
/// The service's JavaScript SDK (the npm package "dropbox"), installed on first use into a cache folder
/// outside the repository, driven by a small script whose fetch sends the service's hosts to the loopback cloud.
/// </summary>
internal sealed class JavaScriptSdk
{
    private const string Package = "dropbox@10.47.0";
    private static readonly Lazy<(JavaScriptSdk? Sdk, string Why)> _found = new(Install);

    private JavaScriptSdk(string folder) => Folder = folder;

    public string Folder { get; }

    public static JavaScriptSdk? Find(out string why)
    {
        var (sdk, reason) = _found.Value;
        why = reason;
        return sdk;
    }

    private static (JavaScriptSdk?, string) Install()
    {
        if (ChildProcess.RunToEnd("node", ["--version"], null, 10) is not (0, _, _)) return (null, "node is not installed");
        var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } x ? x : Path.Combine(Path.GetTempPath(), "blockshelf-cache");
        var folder = Path.Combine(cache, "BlockShelf", "js-sdk");
        Directory.CreateDirectory(folder);
        if (!File.Exists(Path.Combine(folder, "node_modules", "dropbox", "package.json")))
        {
            var (exit, _, error) = ChildProcess.RunToEnd("npm", ["install", "--no-audit", "--no-fund", "--no-save", "--prefix", folder, Package], folder, 180);
            if (exit != 0) return (null, $"npm could not install {Package}: {error.Trim()}");
        }
        // Other test runs on this machine share the folder: the scripts are replaced whole, never rewritten in place.
        foreach (var (name, text) in new[] { ("download.js", Script), ("calls.js", CallsScript) })
        {
            var script = Path.Combine(folder, name);
            var temp = script + "." + Guid.NewGuid().ToString("N");
            File.WriteAllText(temp, text);
            File.Move(temp, script, overwrite: true);
        }
        return (new JavaScriptSdk(folder), "");
    }

    public Task<(int Exit, string Output, string Error)> RunAsync(string origin, string key, string secret, string refresh, string path) =>
        Task.Run(() => ChildProcess.RunToEnd("node", ["download.js", origin, key, secret, refresh, path], Folder, 60));

    /// <summary>Runs one command of the calls script ("survey" a file path, or "changes" a cursor).</summary>
    public Task<(int Exit, string Output, string Error)> RunCallsAsync(string origin, string key, string secret, string refresh, string command, string argument) =>
        Task.Run(() => ChildProcess.RunToEnd("node", ["calls.js", origin, key, secret, refresh, command, argument], Folder, 60));

    private const string Script = """
        // Downloads one file with the SDK, its hosts sent to the loopback cloud; prints what arrived as JSON.
        const { Dropbox } = require('dropbox');
        const [origin, clientId, clientSecret, refreshToken, path] = process.argv.slice(2);
        const loopback = (url) => url.replace(/^https:\/\/(api|content)\.dropboxapi\.com/, origin);
        const dbx = new Dropbox({ clientId, clientSecret, refreshToken, fetch: (url, init) => fetch(loopback(url), init) });
        dbx.filesDownload({ path })
          .then((r) => console.log(JSON.stringify({ name: r.result.name, size: r.result.size, bytes: Buffer.from(r.result.fileBinary).length })))
          .catch((e) => { console.error(JSON.stringify(e && (e.error || e.message) || String(e))); process.exit(1); });
        """;

    private const string CallsScript = """
        // Drives the metadata, listing and conditional download calls with the SDK against the loopback cloud;
        // prints what the SDK parsed as JSON. "survey PATH" or "changes CURSOR".
        const { Dropbox } = require('dropbox');
        const crypto = require('crypto');
        const [origin, clientId, clientSecret, refreshToken, command, argument] = process.argv.slice(2);
        const loopback = (url) => url.replace(/^https:\/\/(api|content)\.dropboxapi\.com/, origin);
        let ifNoneMatch = null;
        const dbx = new Dropbox({ clientId, clientSecret, refreshToken, fetch: (url, init) => {
          if (ifNoneMatch) init = { ...init, headers: { ...init.headers, 'If-None-Match': ifNoneMatch } };
          return fetch(loopback(url), init);
        } });
        // The service's content hash of the bytes the SDK received: SHA-256 over the SHA-256 of each 4 MiB block.
        const hasher = (data) => {
          const outer = crypto.createHash('sha256');
          for (let i = 0; i < data.length; i += 4 * 1024 * 1024) outer.update(crypto.createHash('sha256').update(data.subarray(i, i + 4 * 1024 * 1024)).digest());
          return outer.digest('hex');
        };
        const entry = (e) => ({ tag: e['.tag'], path: e.path_lower, display: e.path_display, hash: e.content_hash, rev: e.rev });
        async function listAll(first) {
          let page = first, entries = [];
          for (;;) {
            entries = entries.concat(page.result.entries.map(entry));
            if (!page.result.has_more) return { entries, cursor: page.result.cursor };
            page = await dbx.filesListFolderContinue({ cursor: page.result.cursor });
          }
        }
        async function main() {
          if (command === 'changes') return listAll(await dbx.filesListFolderContinue({ cursor: argument }));
          const metadata = (await dbx.filesGetMetadata({ path: argument })).result;
          const got = await dbx.filesDownload({ path: argument });
          const bytes = Buffer.from(got.result.fileBinary);
          const download = { rev: got.result.rev, etag: got.headers.get('etag'), hash: hasher(bytes), size: bytes.length };
          ifNoneMatch = download.etag;
          let conditional;
          try { await dbx.filesDownload({ path: argument }); conditional = { status: 200 }; }
          catch (e) { conditional = { status: e.status }; }
          ifNoneMatch = null;
          const listing = await listAll(await dbx.filesListFolder({ path: '', recursive: true, limit: 2 }));
          return { metadata, download, conditional, entries: listing.entries, cursor: listing.cursor };
        }
        main().then((r) => console.log(JSON.stringify(r)))
          .catch((e) => { console.error(JSON.stringify(e && (e.error || e.message) || String(e))); process.exit(1); });
        """;
}
