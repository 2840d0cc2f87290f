using System.Collections;
using System.Text;
using BlockShelf.App.Plugins.Scripts.Dropbox;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Services;
using BlockShelf.Tests.Shared;

namespace BlockShelf.App.Tests.Delivery;

/// <summary>The cloud client and the downloader against endpoints that answer what the test says, on the manual clock.</summary>
public class DownloadEdgeTests
{
    private const string RunToken = "TOKEN-of-this-run-0123456789";

    private static byte[] Body(string status, byte[] body, params string[] headers) =>
        RawHttpServer.Answer(status, [.. headers, $"Content-Length: {body.Length}"], body);

    /// <summary>Game times at which the token endpoint was asked.</summary>
    private static List<double> TokenRequestTimes(RawCloud cloud)
    {
        var times = new List<double>();
        cloud.Host.Runtime.RequestSent += call => { if (call.Url.Contains("/oauth2/token")) times.Add(cloud.Host.GameTime); };
        return times;
    }

    /// <summary>What a download does: wait for the token, frame after frame, until one is held.</summary>
    private static IEnumerator WantToken()
    {
        while (!DropboxHelper.HasToken)
        {
            yield return DropboxHelper.WaitForToken();
            yield return null;
        }
    }

    [Fact]
    public void A_failing_refresh_is_asked_again_after_1_2_4_seconds_doubling_up_to_a_minute_and_not_after_it_succeeds()
    {
        int attempts = 0;
        using var cloud = new RawCloud(token: _ => Interlocked.Increment(ref attempts) <= 8
            ? RawCloud.Json("500 Internal Server Error", """{"error":"busy"}""")
            : RawCloud.Json("200 OK", $$"""{"access_token":"{{RunToken}}"}"""));
        var times = TokenRequestTimes(cloud);

        cloud.Host.Runtime.Tasks.Start(WantToken(), owner: null);
        Assert.True(cloud.Host.RunUntil(() => DropboxHelper.HasToken, 400));
        cloud.Host.RunSeconds(200);

        Assert.Equal(9, times.Count);
        double[] waits = [1, 2, 4, 8, 16, 32, 60, 60];
        for (int i = 0; i < waits.Length; i++)
            Assert.InRange(times[i + 1] - times[i], waits[i], waits[i] + 0.25);
    }

    [Fact]
    public void The_access_token_of_the_run_is_masked_in_a_logged_error_body_also_where_it_straddles_the_cut()
    {
        int attempts = 0;
        string echo = new string('a', DropboxHelper.LoggedBodyChars - 6) + RunToken + " and again " + RunToken;
        using var cloud = new RawCloud(token: _ => Interlocked.Increment(ref attempts) == 1
            ? RawCloud.Json("200 OK", $$"""{"access_token":"{{RunToken}}"}""")
            : RawCloud.Json("500 Internal Server Error", echo));
        cloud.Refresh();
        Assert.True(DropboxHelper.HasToken);

        cloud.Host.RunSeconds(DropboxHelper.RefreshAfterRejectInterval + 1);
        DropboxHelper.OnTokenRejected();
        cloud.Host.RunUntil(() => !DropboxHelper.IsRefreshing, 10);

        Assert.Equal(2, cloud.Token.Requests.Count);
        var logged = string.Join("\n", cloud.Errors);
        Assert.Contains(new string('a', 100), logged);
        Assert.DoesNotContain(RunToken[..6], logged);
        Assert.All(cloud.Errors, e => Assert.True(e.Length <= DropboxHelper.LoggedBodyChars + 2, $"{e.Length} characters logged"));
    }

    [Fact]
    public void The_randomizer_skin_is_whole_on_disk_when_its_event_fires_and_a_throwing_listener_stops_no_other()
    {
        var skin = new byte[300_000];
        new Random(7).NextBytes(skin);
        using var cloud = new RawCloud(content: _ => Body("200 OK", skin, "Content-Type: application/octet-stream"));
        cloud.Refresh();
        var seen = new List<byte[]>();
        cloud.Downloader.DownloadEndRandomizerTarnelAndroid += _ => throw new InvalidOperationException("listener broke");
        cloud.Downloader.DownloadEndRandomizerTarnelAndroid += _ => seen.Add(File.ReadAllBytes(cloud.Root + "random.png"));

        cloud.Downloader.DownloadFileRandomizerTarnelAndroid("skins/source/one.png", cloud.Root + "random.png", "one.png");
        Assert.True(cloud.Host.RunUntil(() => seen.Count == 1, 10));

        Assert.Equal(skin, seen[0]);
        Assert.Single(cloud.Errors, e => e.StartsWith("Download listener failed") && e.Contains("listener broke"));
    }

    [Fact]
    public void A_randomizer_skin_shorter_than_the_size_the_service_states_is_refused()
    {
        using var cloud = new RawCloud(content: _ => RawCloud.File("200 OK", "abc", """Dropbox-API-Result: {"size": 1000}"""));
        cloud.Refresh();
        var heard = new List<string>();
        cloud.Downloader.DownloadEndRandomizerTarnelAndroid += heard.Add;

        cloud.Downloader.DownloadFileRandomizerTarnelAndroid("skins/source/one.png", cloud.Root + "random.png", "one.png");
        cloud.Host.RunSeconds(3);

        Assert.Empty(heard);
        Assert.False(File.Exists(cloud.Root + "random.png"));
        Assert.Contains(cloud.Warnings, w => w.Contains("The answer ended after 3 of 1000 bytes"));
    }

    [Fact]
    public void A_randomizer_skin_asked_for_before_the_token_waits_for_it()
    {
        using var cloud = new RawCloud();
        var heard = new List<string>();
        cloud.Downloader.DownloadEndRandomizerTarnelAndroid += heard.Add;

        cloud.Downloader.DownloadFileRandomizerTarnelAndroid("skins/source/one.png", cloud.Root + "random.png", "one.png");
        Assert.True(cloud.Host.RunUntil(() => heard.Count == 1, 10));

        Assert.Single(cloud.Token.Requests);
        Assert.Equal("Bearer tok1", cloud.Content.Requests.Single().Headers["Authorization"]);
    }

    [Fact]
    public void A_randomizer_skin_refused_for_its_token_refreshes_the_token_once()
    {
        using var cloud = new RawCloud(content: _ => RawCloud.Json("401 Unauthorized", """{"error":"expired_access_token"}"""));
        cloud.Refresh();
        cloud.Host.RunSeconds(DropboxHelper.RefreshAfterRejectInterval + 1);

        cloud.Downloader.DownloadFileRandomizerTarnelAndroid("skins/source/one.png", cloud.Root + "random.png", "one.png");
        cloud.Host.RunSeconds(5);

        Assert.Equal(2, cloud.Token.Requests.Count);
        Assert.Single(cloud.Content.Requests);
    }

    [Fact]
    public void Asking_again_for_a_file_that_arrived_sends_a_new_request()
    {
        using var cloud = new RawCloud();
        int done = 0;
        cloud.Downloader.DownloadFileWebTarnelAndroid("a.png", cloud.Root + "a.png", "a.png", true, false, _ => done++);
        Assert.True(cloud.Host.RunUntil(() => done == 1, 10));

        cloud.Downloader.DownloadFileWebTarnelAndroid("a.png", cloud.Root + "a.png", "a.png", true, false, _ => done++);
        Assert.True(cloud.Host.RunUntil(() => done == 2, 10));

        Assert.Equal(2, cloud.Content.Requests.Count);
    }

    /// <summary>Ways a file's place can be taken so that it can never be saved in this run.</summary>
    public static TheoryData<string> NeverWritable() => ["a folder in the way", "a folder taking the name while the answer comes", "a folder at the resume file"];

    [Theory]
    [MemberData(nameof(NeverWritable))]
    public void A_file_that_can_never_be_saved_is_reported_once_never_counts_as_arrived_and_is_not_asked_for_again(string how)
    {
        RawCloud? cloud = null;
        cloud = new RawCloud(content: _ =>
        {
            if (how == "a folder taking the name while the answer comes") Directory.CreateDirectory(cloud!.Root + "a.png");
            return RawCloud.File("200 OK", "abc");
        });
        using var _ = cloud;
        if (how == "a folder in the way") Directory.CreateDirectory(cloud.Root + "a.png");
        if (how == "a folder at the resume file") Directory.CreateDirectory(Files.ResumePathFor(cloud.Root + "a.png"));
        cloud.Refresh();
        var arrived = new List<string>();
        cloud.Downloader.DownloadEndHandlerTarnelAndroid += (_, rel, _, _) => arrived.Add(rel);

        cloud.Downloader.DownloadFileWebTarnelAndroid("a.png", cloud.Root + "a.png", "a.png", true, false, ok => arrived.Add("callback " + ok));
        cloud.Host.RunSeconds(5);
        int asked = cloud.Content.Requests.Count;
        cloud.Downloader.DownloadFileWebTarnelAndroid("a.png", cloud.Root + "a.png", "a.png", true, false, ok => arrived.Add("callback " + ok));
        cloud.Host.RunSeconds(5);

        Assert.Empty(arrived);
        Assert.InRange(asked, 0, 1);
        Assert.Equal(asked, cloud.Content.Requests.Count);
        Assert.Single(cloud.Errors, e => e.Contains("cannot be saved here") && e.Contains("a.png"));
        Assert.Null(cloud.Downloader.FindDownload(cloud.Root + "a.png"));
    }

    [Fact]
    public void Bytes_left_beside_an_index_by_an_earlier_run_are_not_taken_as_its_start()
    {
        var index = Encoding.UTF8.GetBytes("""{"fresh":"index"}""");
        using var cloud = new RawCloud(content: _ => Body("200 OK", index, "Content-Type: application/octet-stream"));
        File.WriteAllBytes(Files.ResumePathFor(cloud.Root + "content.json"), Encoding.UTF8.GetBytes("""{"stale":"""));
        cloud.Refresh();
        var arrived = new List<int>();
        cloud.Downloader.DownloadEndContentTarnelAndroid += arrived.Add;

        cloud.Downloader.DownloadJsonsTarnelAndroid("content.json", cloud.Root + "content.json", 0);
        Assert.True(cloud.Host.RunUntil(() => arrived.Count == 1, 10));

        Assert.Equal(index, File.ReadAllBytes(cloud.Root + "content.json"));
        Assert.False(cloud.Content.Requests.Single().Headers.ContainsKey("Range"));
        Assert.False(File.Exists(Files.ResumePathFor(cloud.Root + "content.json")));
    }
}
