using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace BlockShelf.LocalCloud;

/// <summary>
/// A cloud storage service and the game vendor's profile services on 127.0.0.1, serving one folder.
/// Every service answers on <see cref="BaseAddress"/>; the separate base properties exist because the
/// app keeps one setting per service.
/// </summary>
public sealed partial class LocalCloudServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _root;
    private readonly ConcurrentDictionary<string, DateTimeOffset> _tokens = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<LocalCloudRequest> _log = new();
    private readonly ConcurrentDictionary<string, int> _counts = new(StringComparer.Ordinal);
    private int _disposed;

    private LocalCloudServer(WebApplication app, string root, LocalCloudCredentials credentials, LocalCloudOptions options)
    {
        _app = app;
        _root = root;
        Credentials = credentials;
        Options = options;
    }

    /// <summary>Scheme, host and port, with a trailing "/".</summary>
    public Uri BaseAddress { get; private set; } = null!;

    /// <summary>Base of the token endpoint, without a trailing "/".</summary>
    public string ApiBaseUrl => Origin;

    /// <summary>Base of the download endpoint, without a trailing "/".</summary>
    public string ContentBaseUrl => Origin;

    /// <summary>Base of the name lookup ("/users/profiles/minecraft/" + name), without a trailing "/".</summary>
    public string ProfileApiBase => Origin;

    /// <summary>Base of the profile service ("/session/minecraft/profile/" + id), without a trailing "/".</summary>
    public string SessionServerBase => Origin;

    /// <summary>Prefix of every texture address handed out in profiles.</summary>
    public string TextureBase => Origin + TexturePrefix;

    public LocalCloudCredentials Credentials { get; }

    public LocalCloudOptions Options { get; }

    /// <summary>Answers status pings for the folder's servers on loopback addresses.</summary>
    public ServerPingResponder Pings { get; private set; } = null!;

    /// <summary>Absolute path of the folder being served.</summary>
    public string ContentFolder => _root.TrimEnd(Path.DirectorySeparatorChar);

    /// <summary>Every request answered so far, oldest first.</summary>
    public IReadOnlyList<LocalCloudRequest> Requests => _log.ToArray();

    private string Origin => BaseAddress.GetLeftPart(UriPartial.Authority);

    /// <summary>
    /// Starts serving <paramref name="folder"/> on a loopback port (0 picks a free one).
    /// </summary>
    public static async Task<LocalCloudServer> StartAsync(string folder, LocalCloudCredentials credentials, LocalCloudOptions? options = null, int port = 0)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(credentials);
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        Directory.CreateDirectory(root);

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = root });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // A file's body goes out in one write; with the default 64 KB buffer it would trickle out in
            // steps that each wait for the socket, several times slower over loopback.
            kestrel.Limits.MaxResponseBufferSize = 4 * 1024 * 1024;
            kestrel.Listen(IPAddress.Loopback, port);
        });
        // The program that embeds the server owns the process's signals; the host's console lifetime would take them.
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        var app = builder.Build();
        var server = new LocalCloudServer(app, root, credentials, options ?? new LocalCloudOptions());
        app.Run(server.HandleAsync);
        await app.StartAsync().ConfigureAwait(false);

        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseAddress = new Uri(address.TrimEnd('/') + "/");
        server.Pings = ServerPingResponder.StartFor(root);
        _ = Task.Run(server.KnowTopFiles);
        return server;
    }

    /// <summary>
    /// Looks up, hashes and describes the files at the top of the folder once (the index files, which a client asks
    /// for first and all at once), so the code of a first download is ready before one comes and its 304 answers
    /// know the files' tags. Nothing is answered or recorded; a file that cannot be read now is hashed when asked for.
    /// </summary>
    private void KnowTopFiles()
    {
        try
        {
            foreach (var file in new DirectoryInfo(_root).EnumerateFiles())
            {
                if (file.Name.StartsWith('.')) continue;
                try
                {
                    var (entry, _) = Resolve("/" + file.Name);
                    if (entry == null) continue;
                    var facts = Facts(entry);
                    _ = ResultMetadata(entry, facts);
                    _ = ETagOf(facts);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>How many requests named this path: a download's argument path or another request's URL path.</summary>
    public int RequestCount(string path) => _counts.TryGetValue(path.TrimStart('/'), out int n) ? n : 0;

    /// <summary>Bytes of answer bodies sent so far (headers not counted).</summary>
    public long BodyBytesSent => Interlocked.Read(ref _bodyBytes);

    private long _bodyBytes;

    public void ClearRequestLog()
    {
        _log.Clear();
        _counts.Clear();
        Interlocked.Exchange(ref _bodyBytes, 0);
    }

    /// <summary>Passes an answer's body on and counts its bytes.</summary>
    private sealed class CountingStream(Stream inner, LocalCloudServer server) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        // Counted as they go out, so a client that has received them never sees a count without them.
        public override void Write(byte[] buffer, int offset, int count)
        {
            Interlocked.Add(ref server._bodyBytes, count);
            inner.Write(buffer, offset, count);
        }

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            Interlocked.Add(ref server._bodyBytes, buffer.Length);
            return inner.WriteAsync(buffer, cancellationToken);
        }

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        Pings?.Dispose();
        // Answers still streaming get a moment to finish; then their connections are dropped.
        using (var grace = new CancellationTokenSource(StopGrace))
            await _app.StopAsync(grace.Token).ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>How long stopping waits for requests under way.</summary>
    public static readonly TimeSpan StopGrace = TimeSpan.FromMilliseconds(400);

    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    private async Task HandleAsync(HttpContext context)
    {
        try
        {
            var latency = Options.Latency;
            if (latency > TimeSpan.Zero) await Task.Delay(latency, context.RequestAborted).ConfigureAwait(false);

            // Every body byte sent is counted, whatever answers it.
            context.Response.Body = new CountingStream(context.Response.Body, this);
            string path = context.Request.Path.Value ?? "/";
            if (path == TokenPath) await HandleTokenAsync(context).ConfigureAwait(false);
            else if (path == DownloadPath) await HandleDownloadAsync(context).ConfigureAwait(false);
            else if (path is GetMetadataPath or ListFolderPath or ListFolderContinuePath) await HandleRpcAsync(context, path).ConfigureAwait(false);
            else if (path.StartsWith(NameLookupPrefix, StringComparison.Ordinal)) await HandleNameLookupAsync(context).ConfigureAwait(false);
            else if (path.StartsWith(ProfilePrefix, StringComparison.Ordinal)) await HandleProfileAsync(context).ConfigureAwait(false);
            else if (path.StartsWith(TexturePrefix, StringComparison.Ordinal)) await HandleTextureAsync(context).ConfigureAwait(false);
            else await AnswerTextAsync(context, StatusCodes.Status404NotFound, "Not Found").ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing is left to answer.
        }
    }

    private void Record(HttpContext context, string? argPath, int status)
    {
        string path = context.Request.Path.Value ?? "/";
        string? range = context.Request.Headers.Range;
        _log.Enqueue(new LocalCloudRequest(context.Request.Method, path, argPath, AuthorizationKind(context), status, range));
        _counts.AddOrUpdate((argPath ?? path).TrimStart('/'), 1, (_, n) => n + 1);
    }

    private static RequestAuthorization AuthorizationKind(HttpContext context)
    {
        string? value = context.Request.Headers.Authorization;
        if (value is null) return RequestAuthorization.None;
        if (value.StartsWith("Bearer", StringComparison.OrdinalIgnoreCase)) return RequestAuthorization.Bearer;
        if (value.StartsWith("Basic", StringComparison.OrdinalIgnoreCase)) return RequestAuthorization.Basic;
        return RequestAuthorization.Other;
    }

    private static Task AnswerJsonAsync(HttpContext context, int status, JsonNode body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        return context.Response.WriteAsync(body.ToJsonString(), Encoding.UTF8, context.RequestAborted);
    }

    private static Task AnswerTextAsync(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(text, Encoding.UTF8, context.RequestAborted);
    }
}
