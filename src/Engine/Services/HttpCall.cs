using System.Buffers;
using System.Net.Http.Headers;
using System.Text;
using BlockShelf.Engine.Tasks;

namespace BlockShelf.Engine.Services;

/// <summary>
/// An HTTP request built first and sent later. The exchange runs off the main thread; its outcome is
/// published on the main thread between frames, so <see cref="IsDone"/> only changes there. A request
/// that could not connect, timed out, was cut short or answered an error status has not succeeded.
/// </summary>
public sealed class HttpCall : IAwaitableOperation, IDisposable
{
    private readonly List<KeyValuePair<string, string>> _headers = [];
    private readonly List<KeyValuePair<string, string>>? _form;
    private readonly TaskCompletionSource<HttpCall> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private CancellationTokenSource? _cts;
    private bool _sent;
    private long _received;
    private long _expected = -1;
    private long _bodyOffset;
    private long _total = -1;

    private HttpCall(HttpMethod method, string url, List<KeyValuePair<string, string>>? form)
    {
        Method = method;
        Url = url;
        _form = form;
    }

    public static HttpCall Get(string url) => new(HttpMethod.Get, url, null);

    /// <summary>A POST whose body is the fields, URL-encoded, in the order given.</summary>
    public static HttpCall PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields) =>
        new(HttpMethod.Post, url, fields.ToList());

    public HttpMethod Method { get; }
    public string Url { get; }
    public IReadOnlyList<KeyValuePair<string, string>> RequestHeaders => _headers;
    public IReadOnlyList<KeyValuePair<string, string>>? FormFields => _form;

    /// <summary>Which redirects are followed; others end the request as failed with their status.</summary>
    public RedirectPolicy Redirects { get; set; } = RedirectPolicy.SameOrigin;

    /// <summary>Largest body a successful answer may have; a larger one fails the request.</summary>
    public long MaxBodyBytes { get; set; } = int.MaxValue;

    /// <summary>How much of an error answer's body is kept; the rest is not read.</summary>
    public const int MaxErrorBodyBytes = 64 * 1024;

    /// <summary>Body bytes taken in so far; may be read from the main thread while the exchange runs.</summary>
    public long BytesReceived => Interlocked.Read(ref _received);

    /// <summary>The body length the answer stated (Content-Length), or null while unknown or not stated.</summary>
    public long? ExpectedBytes => Interlocked.Read(ref _expected) is var e and >= 0 ? e : null;

    /// <summary>Seconds before the exchange is abandoned; 0 waits for ever.</summary>
    public int TimeoutSeconds { get; set; } = 60;

    /// <summary>
    /// Seconds without a single byte (waiting for the answer, or within its body) after which the exchange
    /// is abandoned as stalled; 0 never. Unlike <see cref="TimeoutSeconds"/> this lets a slow but steady
    /// transfer take as long as it needs.
    /// </summary>
    public float StallSeconds { get; set; }

    /// <summary>The file a successful answer's body is written to, instead of <see cref="Bytes"/>; null keeps it in memory.</summary>
    public string? BodyFile { get; private set; }

    /// <summary>Where in <see cref="BodyFile"/> the body was asked to go on from (a Range request); 0 for the whole file.</summary>
    public long ResumeFrom { get; private set; }

    /// <summary>Where this answer's body starts in the file: <see cref="ResumeFrom"/> for a partial answer, 0 for a whole one.</summary>
    public long BodyOffset => Interlocked.Read(ref _bodyOffset);

    /// <summary>Why the body could not be written to <see cref="BodyFile"/>, when that is what failed.</summary>
    public Exception? BodyFileError { get; private set; }

    /// <summary>The whole file's length as the answer states it (the total of Content-Range, or Content-Length), or null.</summary>
    public long? TotalLength => Interlocked.Read(ref _total) is var t and >= 0 ? t : null;

    /// <summary>
    /// Writes a successful answer's body to <paramref name="path"/> as it arrives (flushed to disk at the end).
    /// With <paramref name="resumeFrom"/> above 0 the request asks for the rest of the file from that byte: a
    /// partial answer (206) that continues there is appended after the bytes already in the file; a whole
    /// answer (200) replaces them. A failed attempt leaves what it received in the file.
    /// </summary>
    public void SaveBodyTo(string path, long resumeFrom = 0)
    {
        if (_sent) throw new InvalidOperationException("The request was already sent.");
        ArgumentOutOfRangeException.ThrowIfNegative(resumeFrom);
        BodyFile = path;
        ResumeFrom = resumeFrom;
        _bodyOffset = resumeFrom;
        if (resumeFrom > 0) SetRequestHeader("Range", $"bytes={resumeFrom}-");
        else _headers.RemoveAll(h => string.Equals(h.Key, "Range", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Runs on the exchange's own thread once a successful answer's body is whole in <see cref="BodyFile"/>,
    /// with the answer's headers: null when the file is good, or why not, which fails the request with that
    /// text. Checks that read the whole file (and what follows them) then cost no trip through the main
    /// thread. An exception it throws fails the request with its message.
    /// </summary>
    public Func<IReadOnlyDictionary<string, string>, string?>? CheckSavedBody { get; set; }

    /// <summary>Sees a successful answer's body on its way into <see cref="BodyFile"/>, before <see cref="CheckSavedBody"/> runs.</summary>
    public IBodyObserver? BodyObserver { get; set; }

    public bool IsDone { get; private set; }
    public bool Succeeded { get; private set; }

    /// <summary>HTTP status of the answer; 0 when none arrived.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>Why the request failed; null when it succeeded.</summary>
    public string? Error { get; private set; }

    public byte[]? Bytes { get; private set; }

    public string Text => Bytes == null ? "" : Encoding.UTF8.GetString(Bytes);

    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();

    public string? GetResponseHeader(string name) =>
        ResponseHeaders.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    public void SetRequestHeader(string name, string value)
    {
        if (_sent) throw new InvalidOperationException("The request was already sent.");
        if (value.AsSpan().IndexOfAny('\r', '\n') >= 0 || name.AsSpan().IndexOfAny("\r\n:") >= 0)
            throw new ArgumentException($"Header '{name}' holds a line break or an invalid name.");
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new(name, value));
    }

    /// <summary>Starts the exchange; yield the returned request from a task, or await <see cref="Completion"/>.</summary>
    public HttpCall Send()
    {
        if (_sent) return this;
        _sent = true;
        var runtime = Runtime.Current;
        var context = runtime.MainThread;
        runtime.BeginAsync();
        runtime.OnRequestSent(this);
        _cts = TimeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds)) : new CancellationTokenSource();
        var token = _cts.Token;
        Task.Run(async () =>
        {
            var outcome = await ExchangeAsync(token).ConfigureAwait(false);
            context.Post(_ =>
            {
                runtime.EndAsync();
                Publish(outcome);
            }, null);
        });
        return this;
    }

    /// <summary>Completes on the main thread once the outcome is published.</summary>
    public Task<HttpCall> Completion => _completion.Task;

    public Task<HttpCall> SendAsync() => Send().Completion;

    /// <summary>Stops an exchange under way; it then counts as failed.</summary>
    public void Abort()
    {
        try { _cts?.Cancel(); } catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        Abort();
        Bytes = null;
        _cts?.Dispose();
        _cts = null;
    }

    private sealed record Outcome(int Status, byte[]? Body, string? Error, Dictionary<string, string> Headers);

    private const int MaxRedirects = 5;

    private async Task<Outcome> ExchangeAsync(CancellationToken outer)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(outer);
        var token = stall.Token;
        try
        {
            var method = Method;
            var url = new Uri(Url);
            for (int hop = 0; ; hop++)
            {
                KeepAlive(stall);
                using var message = new HttpRequestMessage(method, url);
                if (_form != null && method == HttpMethod.Post) message.Content = new FormUrlEncodedContent(_form);
                foreach (var (name, value) in _headers)
                {
                    if (!message.Headers.TryAddWithoutValidation(name, value))
                        message.Content?.Headers.TryAddWithoutValidation(name, value);
                }
                using var response = await Http.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                headers.Clear();
                foreach (var h in response.Headers) headers[h.Key] = string.Join(",", h.Value);
                foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(",", h.Value);
                int status = (int)response.StatusCode;
                string statusText = $"HTTP/{response.Version} {status} {response.ReasonPhrase}".TrimEnd();

                if (IsRedirect(status))
                {
                    var target = response.Headers.Location is { } location ? new Uri(url, location) : null;
                    bool follow = Redirects == RedirectPolicy.SameOrigin && target != null && hop < MaxRedirects && SameOrigin(url, target);
                    if (!follow)
                        return new Outcome(status, null, $"{statusText}: the redirect{(target == null ? "" : " to " + target.GetLeftPart(UriPartial.Authority))} is not followed", headers);
                    // 303, and 301/302 after a POST, continue as a GET without the body, as browsers do.
                    if (status == 303 || (status is 301 or 302 && method == HttpMethod.Post)) method = HttpMethod.Get;
                    url = target!;
                    continue;
                }

                // No encoding is ever asked for, so an encoded body is not what was requested; it is not inflated.
                var encodings = response.Content.Headers.ContentEncoding.Where(e => !e.Equals("identity", StringComparison.OrdinalIgnoreCase)).ToList();
                if (encodings.Count > 0)
                    return new Outcome(status, null, $"{statusText}: the answer is encoded ({string.Join(", ", encodings)}), which was not asked for", headers);

                long? length = response.Content.Headers.ContentLength;
                Volatile.Write(ref _expected, length ?? -1);
                bool success = response.IsSuccessStatusCode;
                if (success && BodyFile != null) return await SaveBodyAsync(response, status, statusText, headers, stall).ConfigureAwait(false);
                var (body, complete) = await ReadBodyAsync(response, success ? MaxBodyBytes : MaxErrorBodyBytes, stall).ConfigureAwait(false);
                if (success && !complete)
                    return new Outcome(status, null, $"{statusText}: the answer is larger than {MaxBodyBytes} bytes", headers);
                if (success && length is { } stated && body.LongLength != stated)
                    return new Outcome(status, null, $"{statusText}: the answer ended after {body.LongLength} of {stated} bytes", headers);
                return new Outcome(status, body, success ? null : statusText, headers);
            }
        }
        catch (OperationCanceledException) when (!outer.IsCancellationRequested && stall.IsCancellationRequested)
        {
            return new Outcome(0, null, $"No data for {StallSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} seconds: the transfer stalled", headers);
        }
        catch (OperationCanceledException)
        {
            return new Outcome(0, null, "Request timeout or aborted", headers);
        }
        catch (HttpRequestException ex) when (ex.StatusCode == null && ex.HttpRequestError == HttpRequestError.ConnectionError)
        {
            return new Outcome(0, null, $"Cannot connect to destination host ({ex.Message})", headers);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or UriFormatException or FormatException or ArgumentException)
        {
            return new Outcome(0, null, ex.Message, headers);
        }
    }

    private static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    private static bool SameOrigin(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase)
        && a.Port == b.Port;

    /// <summary>Restarts the stall timer: a byte (or the answer's head) has just arrived.</summary>
    private void KeepAlive(CancellationTokenSource stall)
    {
        if (StallSeconds > 0) stall.CancelAfter(TimeSpan.FromSeconds(StallSeconds));
    }

    /// <summary>Streams a successful body into <see cref="BodyFile"/>, going on after the bytes already there for a partial answer.</summary>
    private async Task<Outcome> SaveBodyAsync(HttpResponseMessage response, int status, string statusText, Dictionary<string, string> headers, CancellationTokenSource stall)
    {
        var token = stall.Token;
        long? length = response.Content.Headers.ContentLength;
        long offset = 0;
        long? total = length;
        if (status == 206)
        {
            var range = response.Content.Headers.ContentRange;
            if (range?.From != ResumeFrom || range.Length is not { } whole || ResumeFrom == 0)
                return new Outcome(status, null, $"{statusText}: the partial answer ({range?.ToString() ?? "no Content-Range"}) does not go on from byte {ResumeFrom}", headers);
            offset = ResumeFrom;
            total = whole;
            var have = new FileInfo(BodyFile!);
            if (!have.Exists || have.Length < offset)
                return new Outcome(status, null, $"{statusText}: the file to go on with holds fewer than {offset} bytes", headers);
        }
        Volatile.Write(ref _bodyOffset, offset);
        Volatile.Write(ref _total, total ?? -1);
        if (total is { } t && t > MaxBodyBytes)
            return new Outcome(status, null, $"{statusText}: the answer is larger than {MaxBodyBytes} bytes", headers);

        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        FileStream file;
        try
        {
            file = new FileStream(BodyFile!, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, 1 << 16, useAsync: true);
            file.SetLength(offset);
            file.Position = offset;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return FileFailed(ex, status, headers);
        }
        var observer = BodyObserver;
        observer?.Start(offset);
        var chunk = ArrayPool<byte>.Shared.Rent(ChunkBytes);
        long received = 0;
        try
        {
            await using (file)
            {
                while (true)
                {
                    KeepAlive(stall);
                    int n = await stream.ReadAsync(chunk.AsMemory(0, ChunkBytes), token).ConfigureAwait(false);
                    if (n == 0) break;
                    if (offset + received + n > MaxBodyBytes)
                        return new Outcome(status, null, $"{statusText}: the answer is larger than {MaxBodyBytes} bytes", headers);
                    try { await file.WriteAsync(chunk.AsMemory(0, n), token).ConfigureAwait(false); }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException) { return FileFailed(ex, status, headers); }
                    observer?.Append(chunk.AsSpan(0, n));
                    received += n;
                    Interlocked.Add(ref _received, n);
                }
                try
                {
                    await file.FlushAsync(CancellationToken.None).ConfigureAwait(false);
                    file.Flush(flushToDisk: true);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return FileFailed(ex, status, headers); }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
        if (length is { } stated && received != stated)
            return new Outcome(status, null, $"{statusText}: the answer ended after {received} of {stated} bytes", headers);
        if (CheckSavedBody is { } check)
        {
            string? problem;
            try { problem = check(headers); }
            catch (Exception ex) { problem = ex.Message; }
            if (problem != null) return new Outcome(status, null, problem, headers);
        }
        return new Outcome(status, null, null, headers);
    }

    private Outcome FileFailed(Exception ex, int status, Dictionary<string, string> headers)
    {
        BodyFileError = ex;
        return new Outcome(status, null, $"The body could not be written to {BodyFile}: {ex.Message}", headers);
    }

    /// <summary>Reads at most <paramref name="limit"/> bytes; complete is false when more were on the way.</summary>
    private async Task<(byte[] Body, bool Complete)> ReadBodyAsync(HttpResponseMessage response, long limit, CancellationTokenSource stall)
    {
        var token = stall.Token;
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        long? length = response.Content.Headers.ContentLength;
        // A stated length that fits is read straight into the body's own array.
        if (length is { } stated && stated <= limit && stated <= Array.MaxLength)
        {
            var body = new byte[stated];
            int filled = 0;
            while (filled < body.Length)
            {
                KeepAlive(stall);
                int n = await stream.ReadAsync(body.AsMemory(filled), token).ConfigureAwait(false);
                if (n == 0) return (body[..filled], true);
                filled += n;
                Interlocked.Add(ref _received, n);
            }
            return (body, true);
        }
        var buffer = new MemoryStream();
        var chunk = ArrayPool<byte>.Shared.Rent(ChunkBytes);
        try
        {
            while (true)
            {
                KeepAlive(stall);
                int room = (int)Math.Min(ChunkBytes, limit - buffer.Length + 1);
                int n = await stream.ReadAsync(chunk.AsMemory(0, room), token).ConfigureAwait(false);
                if (n == 0) return (buffer.ToArray(), true);
                long keep = Math.Min(n, limit - buffer.Length);
                buffer.Write(chunk, 0, (int)keep);
                Interlocked.Add(ref _received, keep);
                if (keep < n) return (buffer.ToArray(), false);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    // Bytes read from the answer at a time (from the shared pool, so a download allocates no buffer of its own).
    private const int ChunkBytes = 81920;

    private void Publish(Outcome outcome)
    {
        ResponseCode = outcome.Status;
        Bytes = outcome.Body;
        Error = outcome.Error;
        ResponseHeaders = outcome.Headers;
        Succeeded = outcome.Error == null;
        IsDone = true;
        _cts?.Dispose();
        _cts = null;
        _completion.TrySetResult(this);
    }
}
