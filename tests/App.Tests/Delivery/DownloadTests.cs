using BlockShelf.App.Plugins.Scripts.Dropbox;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Services;
using BlockShelf.LocalCloud;

namespace BlockShelf.App.Tests.Delivery;

public class DownloadTests
{
    private const string Mod = "mods/medieval_furniture_1.mcaddon";

    private static TestApp ReadyApp(LocalCloudOptions? options = null, Action<string>? editCloud = null)
    {
        var app = TestApp.Start(options: options, editCloud: editCloud);
        app.RunUntilCatalogueReady();
        app.QuietHome();
        return app;
    }

    [Fact]
    public void A_catalogue_file_arrives_once_with_its_event_then_its_callback()
    {
        using var app = ReadyApp();
        var order = new List<string>();
        app.S.Downloader.DownloadEndHandlerTarnelAndroid += (local, rel, icon, gallery) => { if (rel == Mod) order.Add($"event {rel} {icon} {gallery}"); };
        app.S.Downloader.DownloadFileWebTarnelAndroid(Mod, app.Root + Mod, Mod, false, true, ok => order.Add($"callback {ok}"));
        Assert.True(app.Host.RunUntil(() => order.Count == 2, 10));
        Assert.Equal([$"event {Mod} False True", "callback True"], order);
        Assert.Equal(File.ReadAllBytes(app.CloudFile(Mod)), File.ReadAllBytes(app.Root + Mod));
    }

    [Fact]
    public void A_file_already_on_disk_is_left_untouched_and_the_event_and_callback_still_follow()
    {
        using var app = ReadyApp();
        File.WriteAllText(app.Root + Mod, "installed earlier");
        bool called = false; int events = 0;
        app.S.Downloader.DownloadEndHandlerTarnelAndroid += (_, rel, _, _) => { if (rel == Mod) events++; };
        app.S.Downloader.DownloadFileWebTarnelAndroid(Mod, app.Root + Mod, Mod, false, false, ok => called = ok);
        Assert.True(app.Host.RunUntil(() => called, 10));
        Assert.Equal(1, events);
        Assert.Equal("installed earlier", File.ReadAllText(app.Root + Mod));
        Assert.Equal(1, app.Server.RequestCount(Mod));
    }

    [Fact]
    public void An_index_file_on_disk_is_replaced_and_a_failed_index_raises_nothing()
    {
        using var app = TestApp.Start(build: false, editCloud: dir => File.Delete(Path.Combine(dir, "names.json")));
        File.WriteAllText(app.Root + "servers.json", "old copy");
        app.Build();
        var arrivals = new List<int>();
        app.S.Downloader.DownloadEndContentTarnelAndroid += arrivals.Add;
        app.RunUntilCatalogueReady();
        app.Host.RunUntil(() => arrivals.Count == 5, 10);
        app.Host.RunSeconds(3);
        Assert.Equal([0, 1, 2, 3, 4], arrivals.Order());
        Assert.Equal(File.ReadAllBytes(app.CloudFile("servers.json")), File.ReadAllBytes(app.Root + "servers.json"));
        Assert.Contains(app.Warnings, w => w.EndsWith(" names.json") && w.Contains("409"));
        Assert.InRange(app.Server.RequestCount("names.json"), 2, 4); // retried, less and less often
    }

    [Fact]
    public void Under_thirty_percent_errors_and_truncated_bodies_every_file_ends_byte_identical_and_never_partial()
    {
        var options = new LocalCloudOptions { Seed = 7 };
        using var app = ReadyApp(options);
        options.ErrorRate = 0.3;
        options.TruncateRate = 0.3;
        var files = Directory.GetFiles(app.CloudFile("mods"), "*.mcaddon").Take(12)
            .Concat(Directory.GetFiles(app.CloudFile("mods/icons")).Take(12))
            .Select(f => Path.GetRelativePath(app.CloudFolder, f).Replace('\\', '/')).ToList();
        int done = 0;
        foreach (var rel in files)
            app.S.Downloader.DownloadFileWebTarnelAndroid(rel, app.Root + rel, rel, false, false, _ => done++);

        var seenPartial = new List<string>();
        bool finished = app.Host.RunUntil(() =>
        {
            foreach (var rel in files)
            {
                var local = app.Root + rel;
                if (File.Exists(local) && new FileInfo(local).Length != new FileInfo(app.CloudFile(rel)).Length) seenPartial.Add(rel);
            }
            return done == files.Count;
        }, 120);

        Assert.True(finished, $"{done} of {files.Count} arrived");
        Assert.Empty(seenPartial);
        Assert.All(files, rel => Assert.Equal(File.ReadAllBytes(app.CloudFile(rel)), File.ReadAllBytes(app.Root + rel)));
        Assert.DoesNotContain(Directory.GetFiles(app.Root, "*", SearchOption.AllDirectories), Files.IsTempFile);
        Assert.Contains(app.Warnings, w => w.Contains(" file Path "));
    }

    [Theory]
    [InlineData("mods/../../outside.mcaddon")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/evil.dll")]
    [InlineData("mods\\..\\evil.mcaddon")]
    public void A_local_path_outside_the_storage_root_is_refused_and_never_retried(string relative)
    {
        using var app = ReadyApp();
        var local = relative.StartsWith('/') ? relative : app.Root + relative;
        int modsBefore = app.Server.RequestCount(Mod), indexBefore = app.Server.RequestCount("content.json");
        // The parent of the storage root is shared with other runs: compare with what was there before.
        var outside = Path.GetFullPath(Path.Combine(app.Root, "..", "outside.mcaddon"));
        DateTime? outsideBefore = File.Exists(outside) ? File.GetLastWriteTimeUtc(outside) : null;
        app.S.Downloader.DownloadFileWebTarnelAndroid(Mod, local, relative, false, false, null);
        app.S.Downloader.DownloadJsonsTarnelAndroid("content.json", local, 0);
        app.Host.RunSeconds(2);
        Assert.Equal(2, app.Errors.Count(e => e.StartsWith("Refused to download to")));
        Assert.Equal((modsBefore, indexBefore), (app.Server.RequestCount(Mod), app.Server.RequestCount("content.json")));
        Assert.Equal(outsideBefore, File.Exists(outside) ? File.GetLastWriteTimeUtc(outside) : null);
    }

    [SkippableTheory]
    [InlineData("mods/say \"hi\" café.mcaddon")]
    [InlineData("mods/Part: medieval_furniture_1.mcaddon")]
    public void A_quote_non_ascii_or_a_colon_in_a_file_name_travel_escaped_and_arrive(string odd)
    {
        Skip.If(odd.Contains(':') && OperatingSystem.IsWindows(), "Windows cannot store a file name that holds a colon");
        using var app = ReadyApp(editCloud: dir => File.WriteAllText(Path.Combine(dir, odd), "quoted"));
        bool called = false;
        app.S.Downloader.DownloadFileWebTarnelAndroid(odd, app.Root + odd, odd, false, false, ok => called = ok);
        Assert.True(app.Host.RunUntil(() => called, 10));
        Assert.Equal("quoted", File.ReadAllText(app.Root + odd));
    }

    [Fact]
    public void An_expired_token_is_refreshed_once_and_the_download_goes_through()
    {
        var clock = new ManualTime();
        var options = new LocalCloudOptions { TimeProvider = clock, AccessTokenLifetime = TimeSpan.FromMinutes(5) };
        using var app = ReadyApp(options);
        clock.Advance(TimeSpan.FromMinutes(10));
        app.Host.RunSeconds(61); // the refresh after a rejected token waits at least a minute from the last one
        bool called = false;
        app.S.Downloader.DownloadFileWebTarnelAndroid(Mod, app.Root + Mod, Mod, false, false, ok => called = ok);
        Assert.True(app.Host.RunUntil(() => called, 10));
        Assert.Equal(2, app.Server.Requests.Count(r => r.Path == "/oauth2/token"));
        Assert.Contains("The cloud storage refused the access token; refreshing it.", app.Warnings);
    }

    [Fact]
    public void A_rate_limited_download_waits_the_retry_after_seconds()
    {
        var options = new LocalCloudOptions { RetryAfterSeconds = 3 };
        using var app = ReadyApp(options);
        options.TooManyRequestsCount = 1;
        bool called = false;
        double start = app.Host.GameTime;
        app.S.Downloader.DownloadFileWebTarnelAndroid(Mod, app.Root + Mod, Mod, false, false, ok => called = ok);
        Assert.True(app.Host.RunUntil(() => called, 10));
        Assert.InRange(app.Host.GameTime - start, 3.0, 3.5);
        Assert.Equal(2, app.Server.RequestCount(Mod));
    }

    private sealed class ManualTime : TimeProvider
    {
        private DateTimeOffset _now = DateTimeOffset.UtcNow;
        public void Advance(TimeSpan by) => _now += by;
        public override DateTimeOffset GetUtcNow() => _now;
    }

    [Theory]
    // An HTTP date five seconds ahead is 4 to 5 seconds away by the time it is read (it has whole seconds);
    // one in the past, or a value that is neither, waits the first retry delay.
    [InlineData(5, 3.9, 5.3)]
    [InlineData(-30, 0.9, 1.3)]
    [InlineData(null, 0.9, 1.3)]
    public void A_rate_limit_that_names_an_http_date_waits_until_that_date(int? secondsAhead, double min, double max)
    {
        int requests = 0;
        using var cloud = new RawCloud(content: _ =>
        {
            if (Interlocked.Increment(ref requests) > 1) return RawCloud.File("200 OK", "abc");
            var after = secondsAhead is { } s ? DateTimeOffset.UtcNow.AddSeconds(s).ToString("R") : "soon";
            return TooManyRequests(after);
        });
        bool done = false;
        double start = cloud.Host.GameTime;
        cloud.Downloader.DownloadFileWebTarnelAndroid("a.png", cloud.Root + "a.png", "a.png", true, false, ok => done = ok);
        Assert.True(cloud.Host.RunUntil(() => done, 20));
        Assert.InRange(cloud.Host.GameTime - start, min, max);
        Assert.Equal(2, cloud.Content.Requests.Count);
        Assert.Equal("abc", File.ReadAllText(cloud.Root + "a.png"));
    }

    private static byte[] TooManyRequests(string retryAfter) =>
        RawCloud.File("429 Too Many Requests", """{"error":"too_many_requests"}""", "Content-Type: application/json", $"Retry-After: {retryAfter}");

    [Fact]
    public void A_download_listener_that_throws_is_logged_and_the_other_listeners_and_the_callback_still_run()
    {
        using var cloud = new RawCloud();
        var heard = new List<string>();
        cloud.Downloader.DownloadEndHandlerTarnelAndroid += (_, _, _, _) => throw new InvalidOperationException("listener broke");
        cloud.Downloader.DownloadEndHandlerTarnelAndroid += (_, rel, _, _) => heard.Add("event " + rel);
        cloud.Downloader.DownloadEndContentTarnelAndroid += _ => throw new InvalidOperationException("index listener broke");
        cloud.Downloader.DownloadEndContentTarnelAndroid += id => heard.Add("index " + id);
        cloud.Downloader.DownloadFileWebTarnelAndroid("a.png", cloud.Root + "a.png", "a.png", true, false, ok => throw new InvalidOperationException("callback broke"));
        cloud.Downloader.DownloadFileWebTarnelAndroid("a.png", cloud.Root + "a.png", "a.png", false, false, ok => heard.Add("callback " + ok));
        cloud.Downloader.DownloadJsonsTarnelAndroid("content.json", cloud.Root + "content.json", 0);
        Assert.True(cloud.Host.RunUntil(() => heard.Count == 4, 10));
        Assert.Equal(["callback True", "event a.png", "event a.png", "index 0"], heard.Order());
        Assert.Equal(4, cloud.Errors.Count(e => e.StartsWith("Download listener failed") && e.Contains("broke")));
        Assert.Single(cloud.Content.Requests, r => r.Headers["Dropbox-API-Arg"].Contains("a.png"));
    }

    [Fact]
    public void A_file_whose_folder_is_missing_is_retried_not_reported_and_arrives_once_the_folder_is_there()
    {
        using var cloud = new RawCloud();
        bool? result = null;
        cloud.Downloader.DownloadFileWebTarnelAndroid("later/a.png", cloud.Root + "later/a.png", "later/a.png", true, false, ok => result = ok);
        cloud.Host.RunSeconds(4);
        Assert.Null(result);
        Assert.False(File.Exists(cloud.Root + "later/a.png"));
        Assert.True(cloud.Content.Requests.Count >= 2);
        Assert.Contains(cloud.Warnings, w => w.EndsWith(" file Path later/a.png"));
        Directory.CreateDirectory(cloud.Root + "later");
        Assert.True(cloud.Host.RunUntil(() => result != null, 10));
        Assert.True(result);
        Assert.Equal("abc", File.ReadAllText(cloud.Root + "later/a.png"));
    }

    [Fact]
    public void An_index_that_cannot_be_written_is_logged_and_its_event_still_follows_so_start_up_goes_on()
    {
        using var cloud = new RawCloud();
        var arrived = new List<int>();
        cloud.Downloader.DownloadEndContentTarnelAndroid += arrived.Add;
        cloud.Downloader.DownloadJsonsTarnelAndroid("servers.json", cloud.Root + "servers.json", 1);
        // Something takes the name before the answer is written.
        Directory.CreateDirectory(cloud.Root + "servers.json");
        Assert.True(cloud.Host.RunUntil(() => arrived.Count == 1, 10));
        cloud.Host.RunSeconds(3);
        Assert.Equal([1], arrived);
        Assert.Contains(cloud.Errors, e => e.StartsWith($"Could not write {cloud.Root}servers.json"));
        Assert.Single(cloud.Content.Requests);
    }

    [Theory]
    [InlineData("randomizer/skin.png", true)]
    [InlineData("../skin.png", false)]
    [InlineData("randomizer/../../skin.png", false)]
    [InlineData("/skin.png", false)]
    public void The_randomizer_skin_is_saved_only_inside_the_storage_root_and_announced_by_its_short_path(string relative, bool saved)
    {
        using var cloud = new RawCloud();
        Directory.CreateDirectory(cloud.Root + "randomizer");
        var heard = new List<string>();
        cloud.Downloader.DownloadEndRandomizerTarnelAndroid += heard.Add;
        // An absolute path outside the root, still inside the test's own folder.
        var local = relative.StartsWith('/') ? cloud.Sandbox + relative : cloud.Root + relative;
        cloud.Downloader.DownloadFileRandomizerTarnelAndroid("skins/source/one.png", local, "short/one.png");
        cloud.Host.RunSeconds(2);
        if (saved)
        {
            Assert.Equal(["short/one.png"], heard);
            Assert.Equal("abc", File.ReadAllText(local));
            Assert.Contains("skins/source/one.png", cloud.Content.Requests.Single().Headers["Dropbox-API-Arg"]);
        }
        else
        {
            Assert.Empty(heard);
            Assert.Empty(cloud.Content.Requests);
            Assert.Contains(cloud.Errors, e => e.StartsWith("Refused to download to"));
        }
    }

    [Fact]
    public void A_randomizer_skin_that_fails_is_tried_once_and_announces_nothing()
    {
        using var cloud = new RawCloud(content: _ => RawCloud.Json("409 Conflict", """{"error_summary":"path/not_found/"}"""));
        var heard = new List<string>();
        cloud.Downloader.DownloadEndRandomizerTarnelAndroid += heard.Add;
        cloud.Downloader.DownloadFileRandomizerTarnelAndroid("skins/source/one.png", cloud.Root + "one.png", "one.png");
        cloud.Host.RunSeconds(5);
        Assert.Empty(heard);
        Assert.Single(cloud.Content.Requests);
        Assert.False(File.Exists(cloud.Root + "one.png"));
    }
}
