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
        if (Run("node", "--version", null, 10) is not (0, _, _)) return (null, "node is not installed");
        var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } x ? x : Path.Combine(Path.GetTempPath(), "blockshelf-cache");
        var folder = Path.Combine(cache, "BlockShelf", "js-sdk");
        Directory.CreateDirectory(folder);
        if (!File.Exists(Path.Combine(folder, "node_modules", "dropbox", "package.json")))
        {
            var (exit, _, error) = Run("npm", $"install --no-audit --no-fund --no-save --prefix \"{folder}\" {Package}", folder, 180);
            if (exit != 0) return (null, $"npm could not install {Package}: {error.Trim()}");
        }
        // Other test runs on this machine share the folder: the script is replaced whole, never rewritten in place.
        var script = Path.Combine(folder, "download.js");
        var temp = script + "." + Guid.NewGuid().ToString("N");
        File.WriteAllText(temp, Script);
        File.Move(temp, script, overwrite: true);
        return (new JavaScriptSdk(folder), "");
    }

    public Task<(int Exit, string Output, string Error)> RunAsync(string origin, string key, string secret, string refresh, string path) =>
        Task.Run(() => Run("node", $"download.js {origin} {key} {secret} {refresh} {path}", Folder, 60));

    private static (int, string, string) Run(string file, string arguments, string? folder, int seconds)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, arguments)
            {
                WorkingDirectory = folder ?? Environment.CurrentDirectory,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(seconds * 1000))
            {
                p.Kill(entireProcessTree: true);
                return (-1, "", $"{file} did not finish in {seconds} s");
            }
            return (p.ExitCode, output.Result, error.Result);
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return (-1, "", ex.Message);
        }
    }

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
}
