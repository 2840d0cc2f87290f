using System.IO.Compression;
using System.Text;
using BlockShelf.App.Settings;
using BlockShelf.App.Tests.Support;
using BlockShelf.Tests.Shared;

namespace BlockShelf.App.Tests.Delivery;

/// <summary>What the cloud client and the downloader take from a token or content endpoint that misbehaves.</summary>
public class CloudTrustTests
{
    private static TestApp StartWith(Func<LocalCloud.LocalCloudServer, CloudSettings> settings) => TestApp.Start(settings: s =>
    {
        var c = settings(s);
        return new CloudSettings
        {
            AppKey = "appkeyappkey123", AppSecret = "secretsecret456",
            RefreshToken = "R3fresh-Token_" + new string('q', 50),
            ApiBaseUrl = c.ApiBaseUrl == "" ? s.ApiBaseUrl : c.ApiBaseUrl,
            ContentBaseUrl = c.ContentBaseUrl == "" ? s.ContentBaseUrl : c.ContentBaseUrl,
        };
    });

    [Fact]
    public void A_redirecting_token_endpoint_is_not_followed()
    {
        using var elsewhere = new RawHttpServer(_ => RawHttpServer.Answer("200 OK", ["Content-Length: 2"], "{}"));
        using var token = new RawHttpServer(_ => RawHttpServer.Answer("307 Temporary Redirect",
            [$"Location: {elsewhere.Origin}/oauth2/token", "Content-Length: 0"]));
        using var app = StartWith(_ => new CloudSettings { ApiBaseUrl = token.Origin });
        app.Host.RunSeconds(4);
        Assert.NotEmpty(token.Requests);
        Assert.Empty(elsewhere.Requests);
        Assert.Contains(app.Errors, e => e.Contains("307"));
    }

    [Fact]
    public void An_echoing_token_endpoint_logs_at_most_a_kilobyte_and_none_of_our_secrets()
    {
        using var token = new RawHttpServer(r =>
        {
            var echo = string.Join("\n", r.Headers.Select(h => $"{h.Key}: {h.Value}")) + "\n" + r.Body + "\n";
            return RawHttpServer.Answer("400 Bad Request", ["Content-Type: text/plain"], echo + new string('z', 10 << 20));
        });
        using var app = StartWith(_ => new CloudSettings { ApiBaseUrl = token.Origin });
        app.Host.RunSeconds(1);
        var log = string.Join("\n", app.Log.Select(e => e.Message)) + File.ReadAllText(app.LogFile);
        var basic = Convert.ToBase64String(Encoding.ASCII.GetBytes("appkeyappkey123:secretsecret456"));
        foreach (var secret in new[] { app.CloudSettings.RefreshToken, app.CloudSettings.AppSecret, app.CloudSettings.AppKey, basic })
            Assert.DoesNotContain(secret, log);
        Assert.Contains("Basic ***", log);
        Assert.All(app.Errors, e => Assert.True(e.Length <= 1100, $"{e.Length} characters logged"));
    }

    [Fact]
    public void A_token_that_cannot_be_a_header_value_is_a_failed_refresh_with_one_error_line()
    {
        using var token = new RawHttpServer(_ => RawHttpServer.Answer("200 OK", ["Content-Type: application/json"],
            """{"access_token":"abc\r\nX-Injected: 1","token_type":"bearer"}"""));
        using var app = StartWith(_ => new CloudSettings { ApiBaseUrl = token.Origin });
        app.Host.RunSeconds(5);
        var errors = app.Errors.Where(e => !e.StartsWith("Loading the catalogue failed")).ToList();
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.Equal("The token answer holds an access token that cannot be sent in a header; the refresh failed", e));
        Assert.Equal(token.Requests.Count, errors.Count);
        Assert.All(app.Server.Requests.Where(r => r.Path == "/2/files/download"), r => Assert.Equal(401, r.Status));
    }

    [Fact]
    public void A_download_is_kept_only_when_whole_unencoded_and_from_the_content_host()
    {
        var zeros = new MemoryStream();
        using (var gz = new GZipStream(zeros, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int i = 0; i < 64; i++) gz.Write(new byte[1 << 20]);
        var bomb = zeros.ToArray();
        using var elsewhere = new RawHttpServer(_ => RawHttpServer.Answer("200 OK", ["Content-Length: 6"], "stolen"));
        using var content = new RawHttpServer(r => r.Headers.GetValueOrDefault("Dropbox-API-Arg") switch
        {
            """{"path": "/mods/short.mcaddon"}""" => RawHttpServer.Answer("200 OK", ["Dropbox-API-Result: {\"name\": \"short.mcaddon\", \"size\": 1000}"], new byte[400]),
            """{"path": "/mods/away.mcaddon"}""" => RawHttpServer.Answer("307 Temporary Redirect", [$"Location: {elsewhere.Origin}/x", "Content-Length: 0"]),
            """{"path": "/mods/bomb.mcaddon"}""" => RawHttpServer.Answer("200 OK", ["Content-Encoding: gzip", $"Content-Length: {bomb.Length}"], bomb),
            _ => RawHttpServer.Answer("409 Conflict", ["Content-Type: application/json"], """{"error_summary": "path/not_found/.."}"""),
        });
        using var token = new RawHttpServer(_ => RawHttpServer.Answer("200 OK", ["Content-Type: application/json"], """{"access_token":"tok","token_type":"bearer"}"""));
        using var app = StartWith(_ => new CloudSettings { ApiBaseUrl = token.Origin, ContentBaseUrl = content.Origin });
        app.Host.RunSeconds(3);
        Directory.CreateDirectory(app.Root + "mods");
        foreach (var name in new[] { "short", "away", "bomb" })
        {
            var rel = $"mods/{name}.mcaddon";
            app.S.Downloader.DownloadFileWebTarnelAndroid(rel, app.Root + rel, rel, false, false, _ => Assert.Fail(name + " was taken"));
        }
        app.Host.RunSeconds(4);

        Assert.Empty(Directory.GetFiles(app.Root + "mods"));
        Assert.Empty(elsewhere.Requests);
        Assert.Contains(app.Warnings, w => w.Contains("400 of 1000 bytes") && w.EndsWith("mods/short.mcaddon"));
        Assert.Contains(app.Warnings, w => w.Contains("307") && w.EndsWith("mods/away.mcaddon"));
        Assert.Contains(app.Warnings, w => w.Contains("gzip") && w.EndsWith("mods/bomb.mcaddon"));
    }
}
