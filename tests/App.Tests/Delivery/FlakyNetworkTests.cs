using BlockShelf.App.Catalogue;
using BlockShelf.App.Settings;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Services;
using BlockShelf.LocalCloud;

namespace BlockShelf.App.Tests.Delivery;

/// <summary>Start-up and downloads on a network that fails, is slow, or is not there.</summary>
public class FlakyNetworkTests
{
    private const string ParseCompleted = "<color=green>Parse content completed!</color>";

    private static string ArgPath(HttpCall r) =>
        r.RequestHeaders.FirstOrDefault(h => h.Key == "Dropbox-API-Arg").Value is { } arg ? arg["{\"path\": \"/".Length..^2] : "";

    [Fact]
    public void Under_thirty_percent_faults_every_start_up_shows_the_catalogue_and_parses_it_once()
    {
        for (int run = 0; run < 10; run++)
        {
            var options = new LocalCloudOptions
            {
                Seed = 1000 + run,
                ErrorRate = 0.3, ErrorMode = LocalCloudErrorMode.Mixed, TruncateRate = 0.3, TokenErrorRate = 0.3,
            };
            using var app = TestApp.Start(options: options);
            app.RunUntilCatalogueReady(timeout: 300);
            Assert.NotEmpty(app.S.Controller._modsListTarnelAndroid);
            app.Host.RunSeconds(5);
            Assert.Single(app.Log, e => e.Message == ParseCompleted);
        }
    }

    [Fact]
    public void A_429_on_every_index_is_waited_out_and_the_catalogue_arrives()
    {
        var options = new LocalCloudOptions { TooManyRequestsCount = 6, RetryAfterSeconds = 2 };
        using var app = TestApp.Start(options: options);
        var arrivals = new List<int>();
        app.S.Downloader.DownloadEndContentTarnelAndroid += arrivals.Add;
        app.RunUntilCatalogueReady();
        Assert.True(app.Host.RunUntil(() => arrivals.Count == 6, 20));
        Assert.NotEmpty(app.S.Controller._modsListTarnelAndroid);
        Assert.Equal(2, app.Server.RequestCount("content.json"));
    }

    [Fact]
    public void Downloads_wait_for_a_token_that_arrives_after_the_loading_counter()
    {
        var gate = new TaskCompletionSource();
        var options = new LocalCloudOptions { TokenGate = gate.Task };
        using var app = TestApp.Start(options: options);
        app.Host.WaitForOutsideWork = false;
        app.Host.RunSeconds(2.5);
        Assert.False(app.S.LoadingScreen.GameObject.ActiveSelf); // the counter has ended
        gate.SetResult();
        app.Host.WaitForOutsideWork = true;

        app.RunUntilCatalogueReady();
        Assert.NotEmpty(app.S.Controller._modsListTarnelAndroid);
        Assert.All(app.Server.Requests.Where(r => r.Path == "/2/files/download"), r => Assert.NotEqual(401, r.Status));
        Assert.Single(app.Server.Requests, r => r.Path == "/oauth2/token");
    }

    [Fact]
    public void An_unreachable_cloud_starts_from_the_indexes_of_an_earlier_run_with_a_toast()
    {
        using var first = TestApp.Start();
        first.RunUntilCatalogueReady();
        first.Host.RunSeconds(2);
        var data = first.NewTempFolder("keep");
        TestApp.CopyDirectory(first.DataPath, data);

        using var offline = TestApp.Start(dataPath: data, settings: _ => new CloudSettings
        {
            AppKey = "k", AppSecret = "s", RefreshToken = "r",
            ApiBaseUrl = "http://127.0.0.1:9", ContentBaseUrl = "http://127.0.0.1:9",
        });
        offline.RunUntilCatalogueReady();
        Assert.Equal(first.S.Controller._modsListTarnelAndroid.Count, offline.S.Controller._modsListTarnelAndroid.Count);
        Assert.False(offline.S.Controller.NoClickBeforeLoadContent!.ActiveSelf);
        Assert.Equal([SceneControllerTarnelAndroid.OutOfDateToast], offline.Host.Toasts);
        Assert.True(offline.Host.RunUntil(() => offline.S.Controller._wallpapersListTarnelAndroid.Count > 0 && offline.S.Addons.Content != null, 10));
        Assert.Contains(offline.Warnings, w => w.EndsWith(" content.json"));
    }

    public static TheoryData<string, bool> StalledStartUps => new()
    {
        { "token", true }, { "token", false }, { "trickle", true }, { "trickle", false },
    };

    [Theory]
    [MemberData(nameof(StalledStartUps))]
    public void A_stalled_start_up_falls_back_to_the_copies_on_disk_after_a_bounded_wait_and_without_them_offers_to_try_again(string stall, bool copies)
    {
        string? data = null;
        if (copies)
        {
            using var first = TestApp.Start();
            first.RunUntilCatalogueReady();
            first.Host.RunSeconds(2);
            // Kept past the first app, which removes its own folders.
            data = Path.Combine(Path.GetTempPath(), "blockshelf-stalled-" + Guid.NewGuid().ToString("N"));
            TestApp.CopyDirectory(first.DataPath, data);
            // Without their kept tags the copies are asked for whole, as after a change in the cloud, which the trickle stalls.
            foreach (var tag in Directory.GetFiles(data, ".*.etag")) File.Delete(tag);
        }
        var gate = new TaskCompletionSource();
        var options = stall == "token" ? new LocalCloudOptions { TokenGate = gate.Task } : new LocalCloudOptions { BytesPerSecond = 1 };
        try
        {
            using var app = TestApp.Start(options: options, dataPath: data);
            app.Host.WaitForOutsideWork = false;
            double bound = LoadingScreenTarnelAndroid.CountSeconds + SceneControllerTarnelAndroid.FallbackAfterSeconds + 1;
            if (copies)
            {
                Assert.True(app.Host.RunUntil(() => app.S.Controller.CatalogueReady.Value, bound));
                Assert.NotEmpty(app.S.Controller._modsListTarnelAndroid);
                Assert.Equal([SceneControllerTarnelAndroid.OutOfDateToast], app.Host.Toasts);
                Assert.True(app.S.Downloader.IsIndexDownloading(0)); // the download goes on for the next start
            }
            else
            {
                Assert.True(app.Host.RunUntil(() => app.S.CatalogueProblem.panel!.ActiveInHierarchy, bound));
                Assert.Equal(SceneControllerTarnelAndroid.NoConnectionProblem, app.S.CatalogueProblem.message!.Text);
                // Trying again while it is still stalled gives the button back after the same wait.
                app.Host.Tap("Canvas/CatalogueProblem/Message/Centre/ButtonRow/Retry");
                Assert.True(app.S.Controller.CatalogueRetrying.Value);
                Assert.True(app.Host.RunUntil(() => !app.S.Controller.CatalogueRetrying.Value, SceneControllerTarnelAndroid.FallbackAfterSeconds + 1));
                Assert.True(app.S.CatalogueProblem.retryButton!.Interactable);
            }
        }
        finally
        {
            gate.TrySetResult();
            if (data != null && Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_file_missing_in_the_cloud_is_asked_for_less_and_less_often_down_to_once_a_minute()
    {
        using var app = TestApp.Start();
        app.RunUntilCatalogueReady();
        app.QuietHome();
        const string missing = "mods/not_there.mcaddon";
        var sentAt = new List<double>();
        app.Runtime.RequestSent += r => { if (ArgPath(r) == missing) sentAt.Add(app.Host.GameTime); };
        bool called = false;
        app.S.Downloader.DownloadFileWebTarnelAndroid(missing, app.Root + missing, missing, false, false, _ => called = true);
        app.Host.RunSeconds(10);
        // A second caller joins the download under way instead of adding requests of its own.
        app.S.Downloader.DownloadFileWebTarnelAndroid(missing, app.Root + missing, missing, false, false, _ => called = true);
        app.Host.RunSeconds(200);

        var intervals = sentAt.Zip(sentAt.Skip(1), (a, b) => Math.Round(b - a)).ToList();
        Assert.Equal([1, 2, 4, 8, 16, 32, 60, 60], intervals.Take(8));
        Assert.Equal(sentAt.Count, app.Warnings.Count(w => w.EndsWith(" file Path " + missing) && w.Contains("409")));
        Assert.False(called);
    }

    [Fact]
    public void A_name_too_long_to_save_is_reported_once_and_never_fetched_and_a_long_one_that_fits_arrives()
    {
        string tooLong = "mods/" + new string('x', 256) + ".mcaddon";
        string fits = "mods/" + new string('y', 240) + ".mcaddon"; // 248 bytes: the temporary must still fit
        using var app = TestApp.Start(editCloud: dir => File.WriteAllText(Path.Combine(dir, fits), "long but fine"));
        app.RunUntilCatalogueReady();
        app.QuietHome();
        bool arrived = false;
        for (int i = 0; i < 2; i++)
            app.S.Downloader.DownloadFileWebTarnelAndroid(tooLong, app.Root + tooLong, tooLong, false, false, _ => Assert.Fail("never called"));
        app.S.Downloader.DownloadFileWebTarnelAndroid(fits, app.Root + fits, fits, false, false, ok => arrived = ok);
        Assert.True(app.Host.RunUntil(() => arrived, 10));
        app.Host.RunSeconds(5);

        Assert.Equal("long but fine", File.ReadAllText(app.Root + fits));
        Assert.Single(app.Errors, e => e.Contains("cannot be saved here"));
        Assert.Equal(0, app.Server.RequestCount(tooLong));
    }

    [Fact]
    public void Temporaries_left_by_a_killed_write_are_gone_after_the_next_start_and_other_files_stay()
    {
        using var app = TestApp.Start(build: false);
        Directory.CreateDirectory(app.Root + "mods");
        var orphans = new[] { Files.TempPathFor(app.Root + "content.json"), Files.TempPathFor(app.Root + "mods/a.mcaddon") };
        foreach (var o in orphans) File.WriteAllBytes(o, new byte[1000]);
        File.WriteAllText(app.Root + "mods/.notes.part", "not ours");
        // Bytes of a download nobody went on with for weeks go too; recent ones stay to be resumed.
        var forgotten = Files.ResumePathFor(app.Root + "mods/old.mcaddon");
        var recent = Files.ResumePathFor(app.Root + "mods/new.mcaddon");
        File.WriteAllBytes(forgotten, new byte[1000]);
        File.WriteAllBytes(recent, new byte[1000]);
        File.SetLastWriteTimeUtc(forgotten, DateTime.UtcNow - Files.ResumeFileLifetime - TimeSpan.FromHours(1));
        File.SetLastWriteTimeUtc(recent, DateTime.UtcNow - Files.ResumeFileLifetime + TimeSpan.FromHours(1));
        app.Build();
        app.RunUntilCatalogueReady();
        Assert.All(orphans.Append(forgotten), o => Assert.False(File.Exists(o), o));
        Assert.True(File.Exists(app.Root + "mods/.notes.part"));
        Assert.True(File.Exists(recent));
        Assert.Contains("Removed 3 temporary files that interrupted writes had left.", app.Host.LogSink.Messages(LogLevel.Info));
    }
}
