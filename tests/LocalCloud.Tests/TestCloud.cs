using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace BlockShelf.LocalCloud.Tests;

/// <summary>A loopback cloud over a throw-away folder, with a client and helpers for the service's calls.</summary>
internal sealed class TestCloud : IAsyncDisposable
{
    private TestCloud(string folder, LocalCloudServer server)
    {
        Folder = folder;
        Server = server;
        Client = new HttpClient { BaseAddress = server.BaseAddress };
    }

    public string Folder { get; }
    public LocalCloudServer Server { get; }
    public HttpClient Client { get; }
    public LocalCloudOptions Options => Server.Options;

    public static async Task<TestCloud> StartAsync(IReadOnlyDictionary<string, byte[]>? files = null, LocalCloudOptions? options = null)
    {
        string parent = Path.Combine(Path.GetTempPath(), "localcloud-tests", Guid.NewGuid().ToString("N"));
        string folder = Path.Combine(parent, "content");
        Directory.CreateDirectory(folder);
        foreach (var (path, bytes) in files ?? new Dictionary<string, byte[]>())
        {
            string full = Path.Combine(folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }
        var server = await LocalCloudServer.StartAsync(folder, LocalCloudCredentials.Generate(), options);
        return new TestCloud(folder, server);
    }

    public HttpRequestMessage TokenRequest(string? appKey = null, string? appSecret = null, string? refreshToken = null, string grantType = "refresh_token")
    {
        var credentials = Server.Credentials;
        var request = new HttpRequestMessage(HttpMethod.Post, "oauth2/token")
        {
            Content = new FormUrlEncodedContent([
                new("grant_type", grantType),
                new("refresh_token", refreshToken ?? credentials.RefreshToken)]),
        };
        string basic = Convert.ToBase64String(Encoding.ASCII.GetBytes((appKey ?? credentials.AppKey) + ":" + (appSecret ?? credentials.AppSecret)));
        request.Headers.Authorization = new AuthenticationHeaderValue("Basic", basic);
        return request;
    }

    public async Task<string> AccessTokenAsync()
    {
        using var response = await Client.SendAsync(TokenRequest());
        response.EnsureSuccessStatusCode();
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!["access_token"]!.GetValue<string>();
    }

    /// <summary>A download request whose Dropbox-API-Arg value is given exactly.</summary>
    public static HttpRequestMessage DownloadRequest(string? token, string? arg, HttpMethod? method = null)
    {
        var request = new HttpRequestMessage(method ?? HttpMethod.Get, "2/files/download");
        if (token is not null) request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        if (arg is not null) request.Headers.TryAddWithoutValidation("Dropbox-API-Arg", arg);
        return request;
    }

    public static string Arg(string relativePath) => "{\"path\": \"/" + relativePath + "\"}";

    public async Task<HttpResponseMessage> DownloadAsync(string relativePath, string? token = null) =>
        await Client.SendAsync(DownloadRequest(token ?? await AccessTokenAsync(), Arg(relativePath)));

    /// <summary>Calls one of the service's RPC endpoints ("files/list_folder") with a JSON argument.</summary>
    public async Task<(HttpStatusCode Status, JsonNode? Body, string Text)> RpcAsync(string function, string json, string? token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "2/" + function) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + (token ?? await AccessTokenAsync()));
        using var response = await Client.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        JsonNode? body = null;
        if (response.Content.Headers.ContentType?.MediaType == "application/json") body = JsonNode.Parse(text);
        return (response.StatusCode, body, text);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(Path.GetDirectoryName(Folder)!, recursive: true); }
        catch (IOException) { }
    }
}
