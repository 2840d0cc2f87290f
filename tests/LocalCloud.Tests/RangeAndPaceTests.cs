using System.Net;

namespace BlockShelf.LocalCloud.Tests;

public class RangeAndPaceTests
{
    private static readonly byte[] Big = Enumerable.Range(0, 1000).Select(i => (byte)(i * 7)).ToArray();

    private static async Task<HttpResponseMessage> Get(TestCloud cloud, string? range, HttpCompletionOption completion = HttpCompletionOption.ResponseContentRead)
    {
        var request = TestCloud.DownloadRequest(await cloud.AccessTokenAsync(), TestCloud.Arg("maps/big.mcworld"));
        if (range != null) request.Headers.TryAddWithoutValidation("Range", range);
        return await cloud.Client.SendAsync(request, completion);
    }

    [Theory]
    [InlineData("bytes=400-", 206, 400, 999)]
    [InlineData("bytes=10-19", 206, 10, 19)]
    [InlineData("bytes=990-5000", 206, 990, 999)]
    [InlineData("bytes=-100", 206, 900, 999)]
    [InlineData("bytes=0-", 206, 0, 999)]
    [InlineData(null, 200, 0, 999)]
    [InlineData("bytes=5-1", 200, 0, 999)]
    [InlineData("bytes=1-2,5-6", 200, 0, 999)]
    [InlineData("items=1-2", 200, 0, 999)]
    public async Task A_single_range_is_answered_206_with_its_bytes_and_anything_else_gets_the_whole_file(string? range, int status, int first, int last)
    {
        await using var cloud = await TestCloud.StartAsync(new Dictionary<string, byte[]> { ["maps/big.mcworld"] = Big });
        using var response = await Get(cloud, range);

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(Big[first..(last + 1)], await response.Content.ReadAsByteArrayAsync());
        Assert.Equal(last - first + 1, response.Content.Headers.ContentLength);
        if (status == 206) Assert.Equal($"bytes {first}-{last}/1000", response.Content.Headers.ContentRange?.ToString());
        Assert.Equal(range, cloud.Server.Requests.Last().Range);
    }

    [Fact]
    public async Task A_range_past_the_end_is_answered_416_with_the_file_length()
    {
        await using var cloud = await TestCloud.StartAsync(new Dictionary<string, byte[]> { ["maps/big.mcworld"] = Big });
        using var response = await Get(cloud, "bytes=1000-");
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
        Assert.Equal("bytes */1000", response.Content.Headers.ContentRange?.ToString());
    }

    [Fact]
    public async Task A_paced_body_arrives_whole_and_a_stalled_body_stops_partway_with_the_connection_open()
    {
        await using var cloud = await TestCloud.StartAsync(new Dictionary<string, byte[]> { ["maps/big.mcworld"] = Big });
        cloud.Options.BytesPerSecond = 10_000;
        using (var paced = await Get(cloud, "bytes=100-"))
            Assert.Equal(Big[100..], await paced.Content.ReadAsByteArrayAsync());

        cloud.Options.BytesPerSecond = 0;
        cloud.Options.StallCount = 1;
        cloud.Options.StallFraction = 0.25;
        using var stalled = await Get(cloud, null, HttpCompletionOption.ResponseHeadersRead);
        var body = await stalled.Content.ReadAsStreamAsync();
        var received = new MemoryStream();
        var buffer = new byte[4096];
        using var quiet = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        try
        {
            while (true)
            {
                int n = await body.ReadAsync(buffer, quiet.Token);
                if (n == 0) break;
                received.Write(buffer, 0, n);
            }
        }
        catch (OperationCanceledException) { }
        Assert.True(quiet.IsCancellationRequested, "the stalled body must not end by itself");
        Assert.Equal(Big[..250], received.ToArray());

        using var next = await Get(cloud, null);
        Assert.Equal(Big, await next.Content.ReadAsByteArrayAsync());
    }
}
