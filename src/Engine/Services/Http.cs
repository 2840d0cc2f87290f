using System.Net;

namespace BlockShelf.Engine.Services;

/// <summary>The one HTTP client of the process; every request goes through it.</summary>
public static class Http
{
    private static readonly Lazy<HttpClient> _client = new(() =>
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(15),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            // Nothing is inflated that was not asked for, and each request decides which redirects to follow.
            AutomaticDecompression = DecompressionMethods.None,
            AllowAutoRedirect = false,
            MaxConnectionsPerServer = 16,
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("BlockShelf/1.0");
        return client;
    });

    public static HttpClient Client => _client.Value;
}
