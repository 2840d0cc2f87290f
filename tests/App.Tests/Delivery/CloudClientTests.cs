using BlockShelf.App.Addons;
using BlockShelf.App.Delivery;
using BlockShelf.App.Plugins.Scripts.Dropbox;
using BlockShelf.App.Settings;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Host;

namespace BlockShelf.App.Tests.Delivery;

public class CloudClientTests
{
    [Theory]
    [InlineData("mods/My Mod 1.mcaddon", "mods/My Mod 1.mcaddon")]
    [InlineData("skins/source/a-b_c.png", "skins/source/a-b_c.png")]
    [InlineData("say \"hi\".png", "say \\\"hi\\\".png")]
    [InlineData("back\\slash", "back\\\\slash")]
    [InlineData("tab\there", "tab\\there")]
    [InlineData("a\bb", "a\\bb")]
    [InlineData("form\ffeed", "form\\ffeed")]
    [InlineData("line\nfeed", "line\\nfeed")]
    [InlineData("carriage\rreturn", "carriage\\rreturn")]
    [InlineData("nul\u0000unit\u001f", "nul\\u0000unit\\u001f")]
    [InlineData("tilde~space ", "tilde~space ")]
    [InlineData("bell\u0007", "bell\\u0007")]
    [InlineData("del\u007f", "del\\u007f")]
    [InlineData("café", "caf\\u00e9")]
    [InlineData("😀", "\\ud83d\\ude00")]
    public void The_path_argument_escapes_only_what_json_or_a_header_cannot_carry(string path, string expected) =>
        Assert.Equal(expected, DropboxHelper.EscapeForHeader(path));

    [Fact]
    public void A_request_built_before_the_token_carries_a_bare_bearer_and_two_builds_are_identical()
    {
        using var host = new HeadlessHost();
        DropboxHelper.Reset();
        new AppComposition { Cloud = new CloudSettings { ContentBaseUrl = "http://127.0.0.1:1" } }.Register(host.Runtime);
        var a = DropboxHelper.GetRequestForFileDownload("mods/My Mod.mcaddon");
        var b = DropboxHelper.GetRequestForFileDownload("mods/My Mod.mcaddon");
        Assert.NotSame(a, b);
        Assert.Equal(a.RequestHeaders, b.RequestHeaders);
        Assert.Equal("http://127.0.0.1:1/2/files/download", a.Url);
        Assert.Equal("GET", a.Method.Method);
        Assert.Equal(new KeyValuePair<string, string>[] { new("Authorization", "Bearer "), new("Dropbox-API-Arg", "{\"path\": \"/mods/My Mod.mcaddon\"}") }, a.RequestHeaders);
    }

    [Fact]
    public void Settings_come_from_the_file_and_the_environment_wins()
    {
        var dir = Directory.CreateTempSubdirectory("settings").FullName;
        var file = Path.Combine(dir, "settings.json");
        File.WriteAllText(file, """{"cloudAppKey":"filekey","cloudAppSecret":"filesecret","cloudRefreshToken":"filetoken","cloudApiUrl":"https://api.example/","cloudContentUrl":"https://content.example"}""");
        var env = new Dictionary<string, string> { [AppSettings.EnvAppSecret] = "envsecret" };
        var s = AppSettings.Load(file, k => env.GetValueOrDefault(k));
        Assert.Equal("filekey", s.Cloud.AppKey);
        Assert.Equal("envsecret", s.Cloud.AppSecret);
        Assert.Equal("https://api.example", s.Cloud.ApiBaseUrl);
        Assert.True(s.Cloud.AnyGiven);

        File.WriteAllText(file, "[broken");
        var warnings = new List<string>();
        var broken = AppSettings.Load(file, _ => null, warnings.Add);
        Assert.False(broken.Cloud.AnyGiven);
        Assert.Single(warnings);
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("[{\"access_token\":\"tok\"}]")]
    [InlineData("\"tok\"")]
    [InlineData("5")]
    [InlineData("null")]
    [InlineData("not json")]
    public void A_token_answer_that_is_not_a_json_object_gives_no_token_and_one_error(string body)
    {
        using var cloud = new RawCloud(token: _ => RawCloud.Json("200 OK", body));
        cloud.Refresh();
        Assert.False(DropboxHelper.HasToken);
        Assert.Equal(["The token answer is not a JSON object"], cloud.Errors);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"access_token\":5}")]
    [InlineData("{\"access_token\":null}")]
    [InlineData("{\"token\":\"tok\"}")]
    public void A_token_answer_without_a_text_access_token_gives_no_token_and_one_error(string body)
    {
        using var cloud = new RawCloud(token: _ => RawCloud.Json("200 OK", body));
        cloud.Refresh();
        Assert.False(DropboxHelper.HasToken);
        Assert.Equal(["The token answer holds no access token"], cloud.Errors);
    }

    [Fact]
    public void A_token_request_that_cannot_connect_logs_two_errors_that_both_say_why()
    {
        using var app = TestApp.Start(settings: _ => new CloudSettings
        {
            AppKey = "k", AppSecret = "s", RefreshToken = "r",
            ApiBaseUrl = "http://127.0.0.1:9", ContentBaseUrl = "http://127.0.0.1:9",
        });
        Assert.True(app.Host.RunUntil(() => app.Errors.Count() >= 2, 10));
        var errors = app.Errors.Take(2).ToList();
        Assert.All(errors, e => Assert.False(string.IsNullOrWhiteSpace(e), "an empty error line"));
        Assert.Contains(errors[0], errors[1]); // the second line, with no answer body to show, carries the reason
    }

    [Fact]
    public void A_rejected_token_is_refreshed_at_most_once_a_minute_and_never_while_a_refresh_is_under_way()
    {
        using var cloud = new RawCloud();
        cloud.Refresh();
        Assert.True(DropboxHelper.HasToken);
        Assert.Single(cloud.Token.Requests);

        DropboxHelper.OnTokenRejected();
        cloud.Host.RunSeconds(1);
        Assert.Single(cloud.Token.Requests);

        cloud.Host.RunSeconds(DropboxHelper.RefreshAfterRejectInterval);
        DropboxHelper.OnTokenRejected();
        Assert.True(DropboxHelper.IsRefreshing);
        DropboxHelper.OnTokenRejected();
        cloud.Host.RunUntil(() => !DropboxHelper.IsRefreshing, 10);
        Assert.Equal(2, cloud.Token.Requests.Count);
        DropboxHelper.OnTokenRejected();
        cloud.Host.RunSeconds(30);
        DropboxHelper.OnTokenRejected();
        cloud.Host.RunSeconds(1);
        Assert.Equal(2, cloud.Token.Requests.Count);
        Assert.Single(cloud.Warnings, w => w == "The cloud storage refused the access token; refreshing it.");
    }

    [Theory]
    [InlineData("file")]
    [InlineData("index")]
    [InlineData("randomizer")]
    [InlineData("addon maker")]
    public void After_a_refused_refresh_no_download_leaves_with_a_bare_bearer_and_no_new_token_is_asked_for(string kind)
    {
        using var cloud = new RawCloud(
            token: _ => RawCloud.Json("401 Unauthorized", """{"error":"invalid_client"}"""),
            content: _ => RawCloud.Json("401 Unauthorized", """{"error":"expired_access_token"}"""));
        cloud.Refresh();
        Assert.False(DropboxHelper.HasToken);
        int indexFailures = 0;
        cloud.Downloader.IndexDownloadFailed += (_, _) => indexFailures++;
        if (kind == "file") cloud.Downloader.DownloadFileWebTarnelAndroid("mods/a.png", cloud.Root + "mods/a.png", "mods/a.png", true, false);
        else if (kind == "index") cloud.Downloader.DownloadJsonsTarnelAndroid("content.json", cloud.Root + "content.json", 0);
        else if (kind == "randomizer") cloud.Downloader.DownloadFileRandomizerTarnelAndroid("skins/a.png", cloud.Root + "a.png", "a.png");
        else cloud.Host.Runtime.MainThread.Post(_ => AddonMakerDownload.ReDownloadMobJson("wolf"), null);
        cloud.Host.RunSeconds(150);

        Assert.Empty(cloud.Content.Requests);
        Assert.Single(cloud.Token.Requests);
        int attempts = cloud.Warnings.Concat(cloud.Errors).Count(w => w.Contains(ContentDownloaderTarnelAndroid.NoTokenMessage));
        Assert.True(kind == "randomizer" ? attempts == 1 : attempts >= 3, $"{attempts} attempts");
        Assert.Equal(kind == "index" ? attempts : 0, indexFailures);
    }

    [Fact]
    public void A_new_run_starts_without_the_token_of_the_run_before()
    {
        using (var first = new RawCloud())
        {
            first.Refresh();
            Assert.True(DropboxHelper.HasToken);
        }
        using var second = new RawCloud(token: _ => RawCloud.Json("200 OK", """{"access_token":"tok2"}"""));
        Assert.False(DropboxHelper.HasToken);
        bool done = false;
        second.Downloader.DownloadFileWebTarnelAndroid("a.png", second.Root + "a.png", "a.png", true, false, ok => done = ok);
        Assert.True(second.Host.RunUntil(() => done, 10));
        Assert.Equal(["Bearer tok2"], second.Content.Requests.Select(r => r.Headers["Authorization"]));
    }
}
