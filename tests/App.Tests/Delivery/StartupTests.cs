using BlockShelf.App.Catalogue;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Services;
using BlockShelf.LocalCloud;

namespace BlockShelf.App.Tests.Delivery;

public class StartupTests
{
    [Fact]
    public void No_index_is_requested_before_the_counter_reaches_100_and_then_six_go_out_in_order()
    {
        using var app = TestApp.Start();
        var arrivals = new List<int>();
        var sent = new List<string>();
        app.S.Downloader.DownloadEndContentTarnelAndroid += arrivals.Add;
        app.Runtime.RequestSent += r => sent.Add(r.RequestHeaders.FirstOrDefault(h => h.Key == "Dropbox-API-Arg").Value ?? r.Url);

        app.Host.RunFrames(60);
        Assert.InRange(app.S.LoadingScreen.Progress, 60, 90); // out-quadratic: 75 % at half time
        app.Host.RunFrames(58);
        Assert.True(app.S.LoadingScreen.GameObject.ActiveSelf);
        Assert.Empty(app.DownloadedPaths());
        Assert.Contains(app.Server.Requests, r => r.Path == "/oauth2/token");

        app.RunUntilCatalogueReady();
        Assert.False(app.S.LoadingScreen.GameObject.ActiveSelf);
        Assert.Equal(100, app.S.LoadingScreen.Progress);
        Assert.True(app.Host.RunUntil(() => arrivals.Count == 6, 10));
        var names = new NamesJsonTarnelAndroid();
        Assert.Equal(
            ["content.json", "servers.json", "craftguide.json", "wallpapers.json", "addonmaker.json", "names.json"],
            sent.Take(6).Select(h => h["{\"path\": \"/".Length..^2]));
        Assert.Equal([0, 1, 2, 3, 4, 6], arrivals.Order());
        app.Host.RunSeconds(2);
        Assert.Equal(6, arrivals.Count); // each once
        Assert.Equal("craftguide.json", names.CraftGuideTarnelAndroid);
        Assert.All(["content.json", "servers.json", "craftguide.json", "wallpapers.json", "addonmaker.json", "names.json"],
            f => Assert.Equal(File.ReadAllBytes(app.CloudFile(f)), File.ReadAllBytes(app.Root + f)));
    }

    [Fact]
    public void An_index_damaged_on_the_way_is_never_handed_on_and_is_fetched_again_whole()
    {
        string[] indexes = ["content.json", "servers.json", "craftguide.json", "wallpapers.json", "addonmaker.json", "names.json"];
        using var app = TestApp.Start(options: new LocalCloudOptions { DamageCount = indexes.Length });
        var arrivals = new List<int>();
        app.S.Downloader.DownloadEndContentTarnelAndroid += arrivals.Add;

        app.RunUntilCatalogueReady();
        Assert.True(app.Host.RunUntil(() => arrivals.Count == 6, 20));
        app.Host.RunSeconds(2);

        Assert.Equal([0, 1, 2, 3, 4, 6], arrivals.Order()); // each once, after its first answer was refused
        Assert.Equal(indexes.Length, app.Warnings.Count(w => w.Contains("does not match its content hash")));
        Assert.All(indexes, f =>
        {
            Assert.Equal(File.ReadAllBytes(app.CloudFile(f)), File.ReadAllBytes(app.Root + f));
            Assert.False(File.Exists(Files.ResumePathFor(app.Root + f)));
        });
    }

    [Fact]
    public void Each_index_goes_to_its_owner_and_ids_five_six_and_unknown_only_log()
    {
        using var app = TestApp.Start();
        app.RunUntilCatalogueReady();
        Assert.True(app.Host.RunUntil(() => app.Host.Logged("DownloadEndNames names.json"), 10));
        app.Host.RunUntil(() => app.S.Addons.Content != null && app.S.Servers._allObjTarnelAndroidListTarnelAndroid.Count > 0 && app.S.CraftGuide.IsInitialized
            && app.S.Controller._wallpapersListTarnelAndroid.Count > 0, 10);

        Assert.NotEmpty(app.S.Controller._modsListTarnelAndroid);
        Assert.NotEmpty(app.S.Controller._wallpapersListTarnelAndroid);
        Assert.Equal(14, app.S.Addons.Content!.ListOfMobModel.Count);
        Assert.Contains("parsedContentJson ListOfMobModel.Count 14", app.Host.LogSink.Messages(LogLevel.Info));
        Assert.DoesNotContain("DownloadEndContentTarnelAndroid addonmaker.json", app.Host.LogSink.Messages());

        int before = app.Log.Count;
        app.S.Controller.EndLoadJsonsTarnelAndroid(5);
        app.S.Controller.EndLoadJsonsTarnelAndroid(6);
        app.S.Controller.EndLoadJsonsTarnelAndroid(42);
        Assert.Equal(["DownloadEndContentTarnelAndroid seeds.json", "DownloadEndNames names.json"], app.Log.Skip(before).Select(e => e.Message));
    }

    [Fact]
    public void Indexes_that_end_after_the_content_index_in_its_frame_are_handled_in_the_frames_after_it_one_a_frame_in_their_order()
    {
        // No download gets a token: the test hands the indexes over itself, all in one frame.
        var gate = new TaskCompletionSource();
        using var app = TestApp.Start(options: new LocalCloudOptions { TokenGate = gate.Task });
        try
        {
            app.Host.WaitForOutsideWork = false;
            app.Host.RunSeconds(2.5);
            foreach (var name in new[] { "content.json", "servers.json", "wallpapers.json", "addonmaker.json" })
                File.Copy(app.CloudFile(name), app.Root + name, overwrite: true);
            var controller = app.S.Controller;
            int before = app.Log.Count;
            List<string> Handled() => app.Log.Skip(before).Select(e => e.Message)
                .Where(m => m.StartsWith("DownloadEndContentTarnelAndroid", StringComparison.Ordinal) || m.StartsWith("parsedContentJson", StringComparison.Ordinal)).ToList();

            controller.EndLoadJsonsTarnelAndroid(1); // ended before the content index: handled at once
            controller.EndLoadJsonsTarnelAndroid(0);
            controller.EndLoadJsonsTarnelAndroid(3);
            controller.EndLoadJsonsTarnelAndroid(4);
            Assert.Equal(["DownloadEndContentTarnelAndroid servers.json", "DownloadEndContentTarnelAndroid content.json"], Handled());
            Assert.NotEmpty(controller._modsListTarnelAndroid);
            Assert.Empty(controller._wallpapersListTarnelAndroid);

            app.Host.Step();
            Assert.Equal("DownloadEndContentTarnelAndroid wallpapers.json", Handled()[^1]);
            Assert.NotEmpty(controller._wallpapersListTarnelAndroid);
            Assert.Null(app.S.Addons.Content);
            app.Host.Step();
            Assert.Equal(4, Handled().Count);
            Assert.NotNull(app.S.Addons.Content);
        }
        finally
        {
            gate.SetResult();
        }
    }

    [Fact]
    public void A_servers_index_that_fails_to_parse_leaves_the_other_indexes_handled()
    {
        using var app = TestApp.Start(editCloud: dir => File.WriteAllText(Path.Combine(dir, "servers.json"), "{ \"not\": \"an array\" }"));
        app.RunUntilCatalogueReady();
        app.Host.RunUntil(() => app.S.Addons.Content != null && app.S.CraftGuide.IsInitialized && app.S.Controller._wallpapersListTarnelAndroid.Count > 0
            && app.Errors.Any(e => e.StartsWith("Index 1 could not be handled")), 10);
        Assert.Contains(app.Errors, e => e.StartsWith("Index 1 could not be handled"));
        Assert.Empty(app.S.Servers._allObjTarnelAndroidListTarnelAndroid);
        Assert.NotEmpty(app.S.Controller._wallpapersListTarnelAndroid);
        Assert.NotNull(app.S.Addons.Content);
        Assert.False(app.S.Controller.NoClickBeforeLoadContent!.ActiveSelf);
    }

    [Fact]
    public void A_failed_token_request_logs_its_two_errors_once_and_every_later_download_fails()
    {
        using var app = TestApp.Start(settings: s => new Settings.CloudSettings
        {
            AppKey = "wrongkey", AppSecret = "wrongsecret", RefreshToken = "not-the-refresh-token",
            ApiBaseUrl = s.ApiBaseUrl, ContentBaseUrl = s.ContentBaseUrl,
        });
        app.Host.RunSeconds(4);
        // Beside the token's two errors, the catalogue says once that it could not be loaded.
        Assert.Single(app.Errors, e => e.StartsWith("Loading the catalogue failed"));
        var errors = app.Errors.Where(e => !e.StartsWith("Loading the catalogue failed")).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("400", errors[0]);
        Assert.Contains("invalid_", errors[1]);
        Assert.Single(app.Server.Requests, r => r.Path == "/oauth2/token");
        Assert.All(app.Server.Requests.Where(r => r.Path == "/2/files/download"), r => Assert.Equal(401, r.Status));
        Assert.Empty(app.S.Controller._allObjTarnelAndroidList);
    }

    [Fact]
    public void An_empty_refresh_token_is_reported_and_the_request_still_goes_out()
    {
        using var app = TestApp.Start(settings: s => new Settings.CloudSettings
        {
            AppKey = "k", AppSecret = "s", RefreshToken = "", ApiBaseUrl = s.ApiBaseUrl, ContentBaseUrl = s.ContentBaseUrl,
        });
        app.Host.RunSeconds(1);
        Assert.Equal("refreshToken should be defined before runtime", app.Errors.First());
        Assert.Single(app.Server.Requests, r => r.Path == "/oauth2/token");
    }

    [Fact]
    public void Secrets_never_reach_the_log()
    {
        using var app = TestApp.Start();
        app.RunUntilCatalogueReady();
        app.Host.RunSeconds(1);
        var log = File.ReadAllText(app.LogFile) + string.Join("\n", app.Log.Select(e => e.Message));
        Assert.DoesNotContain(app.Credentials.AppSecret, log);
        Assert.DoesNotContain(app.Credentials.RefreshToken, log);
        Assert.DoesNotContain(app.Credentials.AppKey, log);
        Assert.DoesNotContain(app.Credentials.AppSecret, app.CloudSettings.ToString());
        Assert.DoesNotContain(app.Credentials.RefreshToken, app.CloudSettings.ToString());
    }

    [Fact]
    public void Focus_changes_flush_the_preferences_and_closing_the_scene_writes_the_favourites()
    {
        using var app = TestApp.Start();
        app.RunUntilCatalogueReady();
        var prefsFile = Path.Combine(app.DataPath, "preferences.json");
        var mod = app.S.Controller._modsListTarnelAndroid[0];

        app.Runtime.Prefs.SetInt("probe", 1);
        Assert.False(File.Exists(prefsFile));
        app.Runtime.SetFocus(true); // gaining focus flushes too
        Assert.Contains("probe", File.ReadAllText(prefsFile));

        mod.IsFavoritesTarnelAndroid = true; // changed only in the description view: not yet stored
        Assert.DoesNotContain(mod.UrlPathSourceTarnelAndroid!, File.ReadAllText(prefsFile));
        app.Runtime.Dispose();
        var saved = new Preferences(prefsFile, new Logger());
        Assert.Equal(1, saved.GetInt(mod.UrlPathSourceTarnelAndroid!));
        Assert.Equal(0, saved.GetInt(app.S.Controller._modsListTarnelAndroid[1].UrlPathSourceTarnelAndroid!));
    }

    [Fact]
    public void The_looping_slider_restarts_every_two_and_a_half_seconds_and_stops_after_the_sweep_it_was_hidden_in()
    {
        using var app = TestApp.Start();
        // Every finished catalogue download hides the slider: the home screen's icons must be in first.
        app.RunUntilCatalogueReady();
        app.QuietHome();
        var loop = app.S.LoadingSlider;
        loop.GameObject.SetActive(true);
        loop.LoadingScreenAnimTarnelAndroid();
        app.Host.RunSeconds(1.25);
        Assert.InRange(loop._loadingSlider!.Value, 0.7f, 0.8f);
        app.Host.RunSeconds(1.3);
        Assert.Equal(1, loop.Sweeps);
        Assert.InRange(loop._loadingSlider.Value, 0f, 0.1f);
        app.Host.RunSeconds(2.5);
        Assert.Equal(2, loop.Sweeps);

        app.Host.RunSeconds(1);
        loop.GameObject.SetActive(false);
        Assert.True(loop.IsLooping);
        app.Host.RunSeconds(1.6);
        Assert.False(loop.IsLooping);
        Assert.Equal(3, loop.Sweeps);
        Assert.Equal(1f, loop._loadingSlider.Value);
        app.Host.RunSeconds(3);
        Assert.Equal(3, loop.Sweeps);
    }

    [Fact]
    public async Task The_embedded_default_serves_the_sample_through_the_loopback_cloud()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"blockshelf-embedded-{Guid.NewGuid():N}");
        try
        {
            var connection = await CloudConnection.OpenAsync(new Settings.AppSettings(), folder);
            Assert.NotNull(connection.Local);
            Assert.StartsWith("No cloud settings given", connection.Description);
            Assert.DoesNotContain(connection.Settings.RefreshToken, connection.Description);
            Assert.True(File.Exists(Path.Combine(folder, "content.json")));
            Assert.True(RawFilesAreRawIcons(folder));
            await connection.DisposeAsync();

            var configured = await CloudConnection.OpenAsync(new Settings.AppSettings { Cloud = new Settings.CloudSettings { ContentBaseUrl = "https://content.example" } }, folder);
            Assert.Null(configured.Local);
        }
        finally { Directory.Delete(folder, true); }

        static bool RawFilesAreRawIcons(string folder) =>
            Directory.GetFiles(Path.Combine(folder, "servers")).All(f =>
                Engine.Rendering.RawIconFile.TryParseHeader(File.ReadAllBytes(f), out var w, out var h, out _) && w % 4 == 0 && h % 4 == 0);
    }
}
