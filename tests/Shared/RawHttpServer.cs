using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BlockShelf.Tests.Shared;

/// <summary>
/// A loopback server that answers each connection with whatever bytes a test gives, so a test can
/// send what no well-behaved server would: short bodies, unasked-for encodings, redirects elsewhere.
/// One request per connection; the connection is closed after the answer.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<RawRequest, byte[]> _answer;
    private readonly List<RawRequest> _requests = [];

    public RawHttpServer(Func<RawRequest, byte[]> answer)
    {
        _answer = answer;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(LoopAsync);
    }

    public int Port { get; }

    /// <summary>Scheme, host and port, without a trailing "/".</summary>
    public string Origin => $"http://127.0.0.1:{Port}";

    public IReadOnlyList<RawRequest> Requests
    {
        get { lock (_requests) return _requests.ToArray(); }
    }

    /// <summary>A status line, headers and body as raw bytes; no Content-Length unless given.</summary>
    public static byte[] Answer(string statusLine, IEnumerable<string> headers, byte[]? body = null)
    {
        var head = new StringBuilder("HTTP/1.1 ").Append(statusLine).Append("\r\n");
        foreach (var h in headers) head.Append(h).Append("\r\n");
        head.Append("Connection: close\r\n\r\n");
        return [.. Encoding.ASCII.GetBytes(head.ToString()), .. body ?? []];
    }

    public static byte[] Answer(string statusLine, IEnumerable<string> headers, string body) =>
        Answer(statusLine, headers, Encoding.UTF8.GetBytes(body));

    private async Task LoopAsync()
    {
        while (true)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequestAsync(stream);
                lock (_requests) _requests.Add(request);
                var bytes = _answer(request);
                await stream.WriteAsync(bytes);
                await stream.FlushAsync();
                client.Client.Shutdown(SocketShutdown.Send);
                // Give the client time to read before the socket goes away.
                await Task.Delay(50);
            }
            catch (IOException) { }
            catch (SocketException) { }
            catch (ObjectDisposedException) { }
        }
    }

    private static async Task<RawRequest> ReadRequestAsync(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[4096];
        int headerEnd = -1;
        while (headerEnd < 0)
        {
            int n = await stream.ReadAsync(one);
            if (n == 0) break;
            buffer.AddRange(one.AsSpan(0, n).ToArray());
            headerEnd = IndexOf(buffer, "\r\n\r\n"u8.ToArray());
        }
        if (headerEnd < 0) return new RawRequest("", "", new Dictionary<string, string>(), "");
        var head = Encoding.ASCII.GetString(buffer.GetRange(0, headerEnd).ToArray()).Split("\r\n");
        var parts = head[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in head.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        int length = headers.TryGetValue("Content-Length", out var cl) && int.TryParse(cl, out var l) ? l : 0;
        int bodyStart = headerEnd + 4;
        while (buffer.Count - bodyStart < length)
        {
            int n = await stream.ReadAsync(one);
            if (n == 0) break;
            buffer.AddRange(one.AsSpan(0, n).ToArray());
        }
        var body = Encoding.UTF8.GetString(buffer.Skip(bodyStart).Take(length).ToArray());
        return new RawRequest(parts[0], parts.Length > 1 ? parts[1] : "", headers, body);
    }

    private static int IndexOf(List<byte> data, byte[] pattern)
    {
        for (int i = 0; i + pattern.Length <= data.Count; i++)
        {
            int j = 0;
            while (j < pattern.Length && data[i + j] == pattern[j]) j++;
            if (j == pattern.Length) return i;
        }
        return -1;
    }

    public void Dispose() => _listener.Stop();
}

/// <summary>One request as the raw server read it.</summary>
public sealed record RawRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, string Body);
