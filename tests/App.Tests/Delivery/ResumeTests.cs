using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Tests.Delivery;

/// <summary>Large and slow files: a stall limit instead of a limit on the whole transfer, and resuming with a Range request.</summary>
public class ResumeTests
{
    private const string Big = "mods/big_pack.mcaddon";
    private static readonly byte[] BigBytes = MakeBytes(240_000, 7);

    private static byte[] MakeBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static TestApp ReadyApp()
    {
        var app = TestApp.Start(editCloud: dir => File.WriteAllBytes(Path.Combine(dir, Big), BigBytes));
        app.RunUntilCatalogueReady();
        app.QuietHome();
        return app;
    }

    private static bool Download(TestApp app, double timeout = 60)
    {
        bool done = false;
        app.S.Downloader.DownloadFileWebTarnelAndroid(Big, app.Root + Big, Big, false, false, ok => done = ok);
        return app.Host.RunUntil(() => done, timeout);
    }

    private static List<string?> Ranges(TestApp app) =>
        app.Server.Requests.Where(r => r.ArgPath == "/" + Big).Select(r => r.Range).ToList();

    private static string Part(TestApp app) => Files.ResumePathFor(app.Root + Big);

    [Fact]
    public void A_download_cut_off_halfway_goes_on_from_the_bytes_received_and_ends_byte_identical()
    {
        using var app = ReadyApp();
        app.Server.Options.TruncateFraction = 0.5;
        app.Server.Options.TruncateCount = 1;

        Assert.True(Download(app));

        Assert.Equal(BigBytes, File.ReadAllBytes(app.Root + Big));
        Assert.Equal([null, $"bytes={BigBytes.Length / 2}-"], Ranges(app));
        Assert.False(File.Exists(Part(app)));
        Assert.Contains(app.Warnings, w => w.EndsWith(" file Path " + Big));
    }

    [Fact]
    public void A_slow_steady_transfer_longer_than_the_stall_limit_completes_in_one_request()
    {
        using var app = ReadyApp();
        app.S.Downloader.StallSeconds = 0.4f;
        app.Server.Options.BytesPerSecond = 150_000; // about 1.6 s, four times the stall limit

        Assert.True(Download(app));

        Assert.Equal(BigBytes, File.ReadAllBytes(app.Root + Big));
        Assert.Equal([null], Ranges(app));
        Assert.DoesNotContain(app.Warnings, w => w.EndsWith(" file Path " + Big));
    }

    [Fact]
    public void A_transfer_that_stops_sending_is_ended_by_the_stall_limit_and_resumed()
    {
        using var app = ReadyApp();
        app.S.Downloader.StallSeconds = 0.4f;
        app.Server.Options.StallFraction = 0.4;
        app.Server.Options.StallCount = 1;

        Assert.True(Download(app));

        Assert.Equal(BigBytes, File.ReadAllBytes(app.Root + Big));
        Assert.Equal([null, $"bytes={(int)(BigBytes.Length * 0.4)}-"], Ranges(app));
        Assert.Contains(app.Warnings, w => w.Contains("stalled") && w.EndsWith(" file Path " + Big));
    }

    public static TheoryData<string, byte[]> LeftoverParts => new()
    {
        { "bytes of another version of the file", MakeBytes(100_000, 99) },
        { "more bytes than the file has", MakeBytes(BigBytes.Length + 10, 3) },
    };

    [Theory]
    [MemberData(nameof(LeftoverParts))]
    public void Kept_bytes_that_do_not_belong_to_the_file_are_dropped_and_the_file_fetched_whole(string what, byte[] leftover)
    {
        using var app = ReadyApp();
        Directory.CreateDirectory(Path.GetDirectoryName(Part(app))!);
        File.WriteAllBytes(Part(app), leftover);

        Assert.True(Download(app), what);

        Assert.Equal(BigBytes, File.ReadAllBytes(app.Root + Big));
        Assert.Equal([$"bytes={leftover.Length}-", null], Ranges(app));
        Assert.False(File.Exists(Part(app)));
    }

    [Fact]
    public void While_the_file_arrives_the_target_stays_absent_and_the_slider_shows_bytes_and_total_then_retrying()
    {
        using var app = ReadyApp();
        app.Server.Options.BytesPerSecond = 120_000;
        app.Server.Options.TruncateFraction = 0.5;
        app.Server.Options.TruncateCount = 1;
        app.Host.WaitForOutsideWork = false;
        bool done = false;
        app.S.Downloader.DownloadFileWebTarnelAndroid(Big, app.Root + Big, Big, false, false, ok => done = ok);
        var slider = app.S.LoadingSlider;
        slider.GameObject.SetActive(true);
        slider.LoadingScreenAnimTarnelAndroid();
        slider.TrackDownload(app.S.Downloader.FindDownload(app.Root + Big));
        var caption = slider._caption!;

        var seen = new List<(long Bytes, long? Total, bool Target, float Value, string Caption, bool Bar)>();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!done && DateTime.UtcNow < deadline)
        {
            app.Host.Step();
            var d = app.S.Downloader.FindDownload(app.Root + Big);
            if (d != null) seen.Add((d.BytesReceived, d.TotalBytes, File.Exists(app.Root + Big), slider._loadingSlider!.Value, caption.Text, slider.ShowsProgress && !slider.IsLooping));
            Thread.Sleep(5);
        }

        Assert.True(done);
        var midway = seen.Where(s => s.Bytes > 0 && s.Bytes < BigBytes.Length).ToList();
        Assert.NotEmpty(midway);
        Assert.All(midway, s => Assert.Equal((BigBytes.Length, false), (s.Total, s.Target)));
        Assert.Equal(seen.Select(s => s.Bytes).Order(), seen.Select(s => s.Bytes));
        Assert.Contains(midway, s => s.Value > 0.05f && s.Value < 0.95f && System.Text.RegularExpressions.Regex.IsMatch(s.Caption, @"^\d+ KB of 240 KB$"));
        Assert.Contains(seen, s => s.Caption.EndsWith("· retrying"));
        Assert.Contains(midway, s => s.Bar);
        Assert.False(slider.GameObject.ActiveSelf); // the end of the download hides it
    }

    [Theory]
    [InlineData(0, "0 B")]
    [InlineData(999, "999 B")]
    [InlineData(1_500, "1.5 KB")]
    [InlineData(812_000, "812 KB")]
    [InlineData(3_400_000, "3.4 MB")]
    [InlineData(40_000_000, "40 MB")]
    [InlineData(2_500_000_000, "2.5 GB")]
    public void Byte_counts_read_as_people_write_them(long bytes, string text) =>
        Assert.Equal(text, App.Catalogue.LoadingScreenTarnelAndroidSource.FormatBytes(bytes));
}
