using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Scene.Parts;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Tests.Delivery;

/// <summary>Downloads the user can see and stop: the button while a file downloads, cancelling, and the downloads screen.</summary>
public class DownloadsListTests
{
    private const string Yes = "Canvas/MessageAreYouSureDownload/Card/Content/Buttons/Yes";
    private const string Stop = "Canvas/CancelDownload/Question/Card/Content/Buttons/Stop";
    private const string Keep = "Canvas/CancelDownload/Question/Card/Content/Buttons/Keep";

    /// <summary>The app with the first mod's file made large (and the cloud sending slowly once asked to).</summary>
    private static (TestApp App, ModContentDataTarnelAndroid Mod) AppWithLargeMod(int bytes = 400_000, string? dataPath = null)
    {
        var app = TestApp.Start(privateCloud: true, dataPath: dataPath);
        app.RunUntilCatalogueReady();
        app.QuietHome();
        var mod = app.S.Controller._modsListTarnelAndroid[0];
        var large = new byte[bytes];
        new Random(5).NextBytes(large);
        File.WriteAllBytes(app.CloudFile(mod.UrlPathSourceTarnelAndroid!), large);
        return (app, mod);
    }

    private static void Open(TestApp app, ModContentDataTarnelAndroid entry, int group)
    {
        app.S.Hub.OnGroupButton(group);
        app.Host.RunSeconds(2);
        app.OpenDescription(entry, group == GroupIds.Skins);
    }

    private static string? Label(TestApp app, int button = 0) =>
        app.S.Hub.btnsDownloadTarnelAndroid[button]?.GameObject.GetComponentInChildren<Label>(includeInactive: true)?.Text;

    private static void TapDownload(TestApp app, int button = 0)
    {
        app.Host.Tap(app.S.Hub.btnsDownloadTarnelAndroid[button]!.GameObject);
        app.Host.RunFrames(2);
    }

    private static IEnumerable<string> LeftOvers(TestApp app, string local) =>
        Directory.GetFiles(Path.GetDirectoryName(local)!).Where(f => f == local || f == Files.ResumePathFor(local) || Files.IsTempFile(f));

    [Fact]
    public void A_download_under_way_shows_on_its_button_and_cancelling_it_leaves_no_file_and_no_temporary()
    {
        var (app, mod) = AppWithLargeMod();
        using var _ = app;
        var source = mod.UrlPathSourceTarnelAndroid!;
        var local = app.Root + source;
        app.Server.Options.BytesPerSecond = 40_000;
        Open(app, mod, GroupIds.Mods);

        TapDownload(app);
        app.Host.Tap(Yes);
        Assert.StartsWith("Downloading", Label(app));
        // Frames go on while the slow transfer runs, instead of each waiting for its next bytes.
        app.Host.WaitForOutsideWork = false;
        Assert.True(RunRealTime(app, () => app.S.Downloader.FindDownload(local) is { BytesReceived: > 50_000, TotalBytes: not null }, 20));
        app.Host.RunFrames(2);
        Assert.Matches(@"^Downloading \d+ %$", Label(app));

        // A tap asks first; keeping it going changes nothing.
        TapDownload(app);
        Assert.True(app.Host.Get(Stop).ActiveInHierarchy);
        app.Host.Tap(Keep);
        app.Host.RunFrames(2);
        Assert.NotNull(app.S.Downloader.FindDownload(local));
        Assert.Empty(app.Host.HandedOver);

        TapDownload(app);
        app.Host.Tap(Stop);
        Assert.True(app.Host.RunUntil(() => app.S.Downloader.FindDownload(local) == null && !LeftOvers(app, local).Any(), 60));
        Assert.Equal("Download", Label(app));
        Assert.False(app.S.LoadingSlider.GameObject.ActiveSelf);
        Assert.Equal(DownloadState.Stopped, DownloadLibrary.Shared.Find(source)?.State);

        // Nothing arrives later either, and the next tap asks to download afresh.
        app.Server.Options.BytesPerSecond = 0;
        app.Host.WaitForOutsideWork = true;
        app.Host.RunSeconds(3);
        Assert.Empty(LeftOvers(app, local));
        TapDownload(app);
        Assert.True(app.Host.Get("Canvas/MessageAreYouSureDownload").ActiveSelf);
    }

    [Fact]
    public void The_bar_only_moves_forward_when_an_attempt_starts_over()
    {
        var (app, mod) = AppWithLargeMod(200_000);
        using var _ = app;
        var local = app.Root + mod.UrlPathSourceTarnelAndroid;
        Open(app, mod, GroupIds.Mods);
        // The first body arrives whole but damaged: it fails its hash and the file is fetched again from the start.
        app.Server.Options.DamageCount = 1;
        app.Server.Options.BytesPerSecond = 100_000;
        TapDownload(app);
        app.Host.Tap(Yes);
        app.Host.WaitForOutsideWork = false;

        var bar = app.S.LoadingSlider._loadingSlider!;
        float lastBar = 0, lastRaw = 0;
        int lastPercent = -1;
        bool rawWentBack = false;
        Assert.True(RunRealTime(app, () =>
        {
            if (app.S.Downloader.FindDownload(local) is { TotalBytes: > 0 and var total } d)
            {
                float raw = d.BytesReceived / (float)total;
                rawWentBack |= raw < lastRaw - 0.01f;
                lastRaw = raw;
            }
            if (System.Text.RegularExpressions.Regex.Match(Label(app) ?? "", @"^Downloading (\d+) %$") is { Success: true } m)
            {
                int percent = int.Parse(m.Groups[1].Value);
                Assert.True(percent >= lastPercent, $"the button went back from {lastPercent} % to {percent} %");
                lastPercent = percent;
            }
            if (app.S.LoadingSlider.ShowsProgress)
            {
                Assert.True(bar.Value >= lastBar, $"the bar went back from {lastBar} to {bar.Value}");
                lastBar = bar.Value;
            }
            return File.Exists(local);
        }, 20));
        app.Host.WaitForOutsideWork = true;
        app.Host.RunFrames(2);
        Assert.True(rawWentBack, "the damaged body was fetched again from its start");
        Assert.True(lastPercent >= 0, "the button showed the progress");
        Assert.StartsWith("Install", Label(app));
    }

    [Fact]
    public void The_downloads_screen_lists_each_state_with_its_actions_and_keeps_them_across_runs()
    {
        var data = Path.Combine(Path.GetTempPath(), $"blockshelf-downloads-{Guid.NewGuid():N}");
        var (app, slow) = AppWithLargeMod(dataPath: data);
        var mods = app.S.Controller._modsListTarnelAndroid;
        var actions = app.S.Hub.Downloads.Actions;
        try
        {
            var (installed, downloaded, stopped) = (mods[1], mods[2], mods[3]);
            foreach (var m in new[] { installed, downloaded })
                Assert.True(actions.Start(m.UrlPathSourceTarnelAndroid!, m.NameTarnelAndroid!, GroupIds.Mods));
            Assert.True(app.Host.RunUntil(() => new[] { installed, downloaded }.All(m => DownloadLibrary.Shared.Find(m.UrlPathSourceTarnelAndroid!)?.State == DownloadState.Downloaded), 10));
            Assert.True(actions.Install(installed.UrlPathSourceTarnelAndroid!, installed.NameTarnelAndroid!, GroupIds.Mods));
            Assert.Contains(DownloadActions.InstalledToastStart + installed.NameTarnelAndroid, app.Host.Toasts);
            // Slow enough that the large file is still on its way when this run ends, however busy the machine.
            app.Server.Options.BytesPerSecond = 4_000;
            actions.Start(stopped.UrlPathSourceTarnelAndroid!, stopped.NameTarnelAndroid!, GroupIds.Mods);
            actions.Cancel(stopped.UrlPathSourceTarnelAndroid!);
            actions.Start(slow.UrlPathSourceTarnelAndroid!, slow.NameTarnelAndroid!, GroupIds.Mods);

            app.Host.WaitForOutsideWork = false;
            var screen = ShowDownloads(app);
            Assert.True(RunRealTime(app, () => Row(screen, slow).status!.Text.StartsWith("Downloading "), 20));
            Assert.Equal(
                [
                    (slow.NameTarnelAndroid, DownloadsScreenController.CancelText, false),
                    (stopped.NameTarnelAndroid, DownloadsScreenController.RetryText, false),
                    (installed.NameTarnelAndroid, DownloadsScreenController.InstallAgainText, true),
                    (downloaded.NameTarnelAndroid, DownloadsScreenController.InstallText, true),
                ],
                screen.Rows.Select(r => (r.title!.Text, r.primaryCaption!.Text, r.folder!.GameObject.ActiveSelf)).ToList());
            Assert.True(Row(screen, slow).bar!.ActiveSelf);
            Assert.StartsWith("Installed", Row(screen, installed).status!.Text);

            app.Host.Tap(Row(screen, downloaded).folder!.GameObject);
            Assert.Equal([app.Root + downloaded.UrlPathSourceTarnelAndroid], app.Host.Platform.ShownInFolder);
        }
        finally
        {
            // The list's last write runs on a worker, which a busy machine may not have reached in a few frames.
            Assert.True(SpinWait.SpinUntil(() => DownloadLibrary.Shared.Flush().IsCompleted, TimeSpan.FromSeconds(30)), "the downloads list was not written");
            TestApp.CopyDirectory(data, data + "-next");
            app.Dispose();
        }

        // The next run finds the list again; the download it did not finish is stopped, ready to retry.
        using var again = TestApp.Start(dataPath: data + "-next");
        again.RunUntilCatalogueReady();
        again.QuietHome();
        var next = ShowDownloads(again);
        Assert.Equal(
            [DownloadsScreenController.RetryText, DownloadsScreenController.RetryText, DownloadsScreenController.InstallAgainText, DownloadsScreenController.InstallText],
            next.Rows.Select(r => r.primaryCaption!.Text).ToList());
    }

    [Fact]
    public void Retry_fetches_a_stopped_file_install_again_hands_it_over_and_delete_removes_file_and_row()
    {
        var (app, mod) = AppWithLargeMod(20_000);
        using var _ = app;
        var source = mod.UrlPathSourceTarnelAndroid!;
        File.Copy(Path.Combine(TestApp.SharedSampleFolder, source), app.CloudFile(source), overwrite: true);
        var actions = app.S.Hub.Downloads.Actions;
        app.Server.Options.BytesPerSecond = 100;
        actions.Start(source, mod.NameTarnelAndroid!, GroupIds.Mods);
        app.Host.WaitForOutsideWork = false;
        app.Host.RunFrames(5);
        app.Host.WaitForOutsideWork = true;
        Assert.True(actions.Cancel(source));
        app.Server.Options.BytesPerSecond = 0;
        var screen = ShowDownloads(app);

        app.Host.Tap(Row(screen, mod).primary!.GameObject);
        Assert.True(app.Host.RunUntil(() => Row(screen, mod).primaryCaption!.Text == DownloadsScreenController.InstallText, 10));
        Assert.Equal(File.ReadAllBytes(app.CloudFile(source)), File.ReadAllBytes(app.Root + source));

        app.Host.Tap(Row(screen, mod).primary!.GameObject);
        app.Host.RunFrames(2);
        Assert.Equal([app.Root + source], app.Host.HandedOver);
        Assert.Equal(DownloadsScreenController.InstallAgainText, Row(screen, mod).primaryCaption!.Text);
        app.Host.Tap(Row(screen, mod).primary!.GameObject);
        Assert.Equal(2, app.Host.HandedOver.Count);

        app.Host.Tap(Row(screen, mod).delete!.GameObject);
        app.Host.RunFrames(2);
        Assert.False(File.Exists(app.Root + source));
        Assert.Empty(screen.Rows);
        Assert.True(screen.emptyNote!.ActiveSelf);
        Assert.Null(DownloadLibrary.Shared.Find(source));
    }

    [Fact]
    public void A_downloads_list_that_does_not_read_is_kept_aside_and_a_new_one_begins()
    {
        var data = Path.Combine(Path.GetTempPath(), $"blockshelf-downloads-{Guid.NewGuid():N}");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, DownloadLibrary.FileName), "{\"downloads\": [ {\"source\": \"../../etc/passwd\", \"state\": \"installed\"}, 7");
        using var app = TestApp.Start(dataPath: data);
        app.RunUntilCatalogueReady();

        Assert.Empty(DownloadLibrary.Shared.Records);
        Assert.True(File.Exists(Path.Combine(data, DownloadLibrary.FileName + ".unreadable")));
        Assert.Contains(app.Warnings, w => w.Contains("downloads list"));
    }

    /// <summary>Runs frames until the condition holds or the real seconds have passed, for transfers paced in real time.</summary>
    private static bool RunRealTime(TestApp app, Func<bool> condition, double seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            app.Host.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    private static DownloadsScreenController ShowDownloads(TestApp app)
    {
        app.S.Hub.SetActivePanelByIdTarnelAndroid(PanelIds.Downloads);
        app.Host.RunFrames(3);
        return app.Host.FindComponent<DownloadsScreenController>()!;
    }

    private static DownloadRowView Row(DownloadsScreenController screen, ModContentDataTarnelAndroid entry) =>
        screen.Rows.Single(r => r.Record?.Source == entry.UrlPathSourceTarnelAndroid);
}
