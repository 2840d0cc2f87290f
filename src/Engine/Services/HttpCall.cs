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

    /// <summary>Seconds before the exchange is abandoned; 0 waits for ever.</summary>
    public int TimeoutSeconds { get; set; } = 60;

    /// <summary>Largest body accepted, in bytes; a longer answer fails without being read further. 0 accepts any size.</summary>
    public long MaxResponseBytes { get; set; }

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

    private async Task<Outcome> ExchangeAsync(CancellationToken token)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        try
        {
            using var message = new HttpRequestMessage(Method, Url);
            if (_form != null) message.Content = new FormUrlEncodedContent(_form);
            foreach (var (name, value) in _headers)
            {
                if (!message.Headers.TryAddWithoutValidation(name, value))
                    message.Content?.Headers.TryAddWithoutValidation(name, value);
            }
            using var response = await Http.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            foreach (var h in response.Headers) headers[h.Key] = string.Join(",", h.Value);
            foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(",", h.Value);
            var body = MaxResponseBytes > 0
                ? await ReadLimitedAsync(response.Content, MaxResponseBytes, token).ConfigureAwait(false)
                : await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
            if (body == null) return new Outcome((int)response.StatusCode, null, $"The answer is larger than {MaxResponseBytes} bytes", headers);
            int status = (int)response.StatusCode;
            string? error = response.IsSuccessStatusCode ? null : $"HTTP/{response.Version} {status} {response.ReasonPhrase}".TrimEnd();
            return new Outcome(status, body, error, headers);
        }
        catch (OperationCanceledException)
        {
            return new Outcome(0, null, "Request timeout or aborted", headers);
        }
        catch (HttpRequestException ex) when (ex.StatusCode == null && ex.HttpRequestError == HttpRequestError.ConnectionError)
        {
            return new Outcome(0, null, $"Cannot connect to destination host ({ex.Message})", headers);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or UriFormatException or FormatException)
        {
            return new Outcome(0, null, ex.Message, headers);
        }
    }

    /// <summary>The body, or null as soon as it proves longer than the limit (by its declared length or by reading).</summary>
    private static async Task<byte[]?> ReadLimitedAsync(HttpContent content, long limit, CancellationToken token)
    {
        if (content.Headers.ContentLength is long declared && declared > limit) return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > limit) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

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
