using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Plugins.Scripts.Dropbox;
using BlockShelf.App.Settings;
using BlockShelf.Engine;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Tests.Shared;

namespace BlockShelf.App.Tests.Support;

/// <summary>
/// The cloud client and a downloader alone on the headless host, against a token and a content endpoint
/// that answer whatever the test says, over a temporary storage root.
/// </summary>
public sealed class RawCloud : IDisposable
{
    public RawCloud(Func<RawRequest, byte[]>? token = null, Func<RawRequest, byte[]>? content = null)
    {
        // The storage root sits one level inside a private folder, so a path that escapes it still lands in there.
        Sandbox = Directory.CreateTempSubdirectory("rawcloud").FullName;
        DataPath = Directory.CreateDirectory(Path.Combine(Sandbox, "root")).FullName;
        Host = new HeadlessHost(new RuntimeOptions { DataPath = DataPath, PreferencesPath = Path.Combine(DataPath, "preferences.json") });
        DropboxHelper.Reset();
        Token = new RawHttpServer(token ?? (_ => Json("200 OK", """{"access_token":"tok1","token_type":"bearer"}""")));
        Content = new RawHttpServer(content ?? (_ => File("200 OK", "abc")));
        new AppComposition
        {
            Cloud = new CloudSettings
            {
                AppKey = "key", AppSecret = "secret", RefreshToken = "refresh",
                ApiBaseUrl = Token.Origin, ContentBaseUrl = Content.Origin,
            },
        }.Register(Host.Runtime);
        Downloader = new GameObject("Downloader").AddComponent<ContentDownloaderTarnelAndroid>();
    }

    /// <summary>The private folder around the storage root.</summary>
    public string Sandbox { get; }
    public string DataPath { get; }
    public string Root => LocalTarnelAndroid.PathTarnelAndroid;
    public HeadlessHost Host { get; }
    public RawHttpServer Token { get; }
    public RawHttpServer Content { get; }
    public ContentDownloaderTarnelAndroid Downloader { get; }
    public IEnumerable<string> Warnings => Host.LogSink.Messages(LogLevel.Warning);
    public IEnumerable<string> Errors => Host.LogSink.Messages(LogLevel.Error);

    /// <summary>Starts the token refresh and runs frames until it has ended.</summary>
    public void Refresh()
    {
        DropboxHelper.Initialize();
        Host.RunUntil(() => !DropboxHelper.IsRefreshing, 10);
    }

    public static byte[] Json(string status, string body) =>
        RawHttpServer.Answer(status, ["Content-Type: application/json", $"Content-Length: {System.Text.Encoding.UTF8.GetByteCount(body)}"], body);

    public static byte[] File(string status, string body, params string[] headers) =>
        RawHttpServer.Answer(status, [.. headers, $"Content-Length: {System.Text.Encoding.UTF8.GetByteCount(body)}"], body);

    public void Dispose()
    {
        Host.Dispose();
        Token.Dispose();
        Content.Dispose();
        try { Directory.Delete(Sandbox, true); } catch (IOException) { }
    }
}
