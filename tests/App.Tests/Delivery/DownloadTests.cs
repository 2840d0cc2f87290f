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
        app.S.Downloader.DownloadFileWebTarnelAndroid(Mod, local, relative, false, false, null);
        app.S.Downloader.DownloadJsonsTarnelAndroid("content.json", local, 0);
        app.Host.RunSeconds(2);
        Assert.Equal(2, app.Errors.Count(e => e.StartsWith("Refused to download to")));
        Assert.Equal((modsBefore, indexBefore), (app.Server.RequestCount(Mod), app.Server.RequestCount("content.json")));
        Assert.False(File.Exists(Path.GetFullPath(Path.Combine(app.Root, "..", "outside.mcaddon"))));
    }

    [Fact]
    public void A_quote_and_non_ascii_in_a_file_name_travel_escaped_and_arrive()
    {
        const string odd = "mods/say \"hi\" café.mcaddon";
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
}
