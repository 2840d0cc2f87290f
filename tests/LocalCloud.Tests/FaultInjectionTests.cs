using System.Net;
using System.Text.Json.Nodes;

namespace BlockShelf.LocalCloud.Tests;

public class FaultInjectionTests
{
    private static Dictionary<string, byte[]> Files() => new() { ["icons/a.png"] = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray() };

    private static async Task<List<int>> StatusesAsync(int seed, int count)
    {
        await using var cloud = await TestCloud.StartAsync(Files(), new LocalCloudOptions { Seed = seed, ErrorRate = 0.4 });
        string token = await cloud.AccessTokenAsync();
        var statuses = new List<int>();
        for (int i = 0; i < count; i++)
        {
            using var response = await cloud.DownloadAsync("icons/a.png", token);
            statuses.Add((int)response.StatusCode);
        }
        return statuses;
    }

    [Fact]
    public async Task An_error_rate_answers_500_to_a_seeded_share_of_downloads()
    {
        var first = await StatusesAsync(seed: 7, count: 40);
        var again = await StatusesAsync(seed: 7, count: 40);

        Assert.Equal(first, again);
        Assert.All(first, status => Assert.Contains(status, new[] { 200, 500 }));
        Assert.InRange(first.Count(s => s == 500), 6, 28);
    }

    [Fact]
    public async Task A_dropped_connection_is_an_error_for_the_client()
    {
        await using var cloud = await TestCloud.StartAsync(Files(), new LocalCloudOptions { ErrorRate = 1, ErrorMode = LocalCloudErrorMode.DropConnection });
        string token = await cloud.AccessTokenAsync();

        await Assert.ThrowsAsync<HttpRequestException>(() => cloud.DownloadAsync("icons/a.png", token));
        Assert.Equal(0, cloud.Server.Requests.Last().Status);
    }

    [Fact]
    public async Task A_truncated_body_promises_the_full_length_and_fails_the_read()
    {
        await using var cloud = await TestCloud.StartAsync(Files(), new LocalCloudOptions { TruncateRate = 1, TruncateFraction = 0.3 });
        string token = await cloud.AccessTokenAsync();
        using var response = await SendUntilHeadersArriveAsync(cloud, token);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(5000, response.Content.Headers.ContentLength);
        await Assert.ThrowsAsync<HttpRequestException>(() => response.Content.ReadAsByteArrayAsync());

        cloud.Options.TruncateRate = 0;
        using var whole = await cloud.DownloadAsync("icons/a.png", token);
        Assert.Equal(5000, (await whole.Content.ReadAsByteArrayAsync()).Length);
    }

    // The cloud resets the connection a moment after the partial body; on a busy machine the reset can come
    // before this side has read the headers, and the kernel then drops them. That says nothing about the body,
    // so such an attempt is made again.
    private static async Task<HttpResponseMessage> SendUntilHeadersArriveAsync(TestCloud cloud, string token)
    {
        for (int attempt = 1; ; attempt++)
        {
            using var request = TestCloud.DownloadRequest(token, TestCloud.Arg("icons/a.png"));
            try
            {
                return await cloud.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
            }
            catch (HttpRequestException) when (attempt < 5)
            {
            }
        }
    }

    [Fact]
    public async Task A_count_of_429s_names_retry_after_then_downloads_go_through()
    {
        await using var cloud = await TestCloud.StartAsync(Files(), new LocalCloudOptions { TooManyRequestsCount = 2, RetryAfterSeconds = 3 });
        string token = await cloud.AccessTokenAsync();

        using var first = await cloud.DownloadAsync("icons/a.png", token);
        using var second = await cloud.DownloadAsync("icons/a.png", token);
        using var third = await cloud.DownloadAsync("icons/a.png", token);

        Assert.Equal([429, 429, 200], new[] { first, second, third }.Select(r => (int)r.StatusCode));
        Assert.Equal(TimeSpan.FromSeconds(3), first.Headers.RetryAfter?.Delta);
        var body = JsonNode.Parse(await first.Content.ReadAsStringAsync())!;
        Assert.Equal("too_many_requests", (string?)body["error"]!["reason"]![".tag"]);
        Assert.Equal(3, (int)body["error"]!["retry_after"]!);
    }

    [Fact]
    public async Task Faults_change_while_the_server_runs_and_leave_the_token_endpoint_alone()
    {
        await using var cloud = await TestCloud.StartAsync(Files());
        string token = await cloud.AccessTokenAsync();
        using var healthy = await cloud.DownloadAsync("icons/a.png", token);

        cloud.Options.ErrorRate = 1;
        using var failing = await cloud.DownloadAsync("icons/a.png", token);
        string another = await cloud.AccessTokenAsync();
        cloud.Options.ClearFaults();
        using var healed = await cloud.DownloadAsync("icons/a.png", another);

        Assert.Equal([200, 500, 200], new[] { healthy, failing, healed }.Select(r => (int)r.StatusCode));
    }
}
