using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using BlockShelf.Engine;

namespace BlockShelf.App.Delivery;

/// <summary>A server's status as last seen: being asked, up with what it said and how fast, or down.</summary>
public sealed record ServerStatus(ServerState State, ServerPong? Pong = null, int LatencyMs = 0, string? Refusal = null)
{
    public static readonly ServerStatus Pinging = new(ServerState.Pinging);
    public static readonly ServerStatus Down = new(ServerState.Down);
}

public enum ServerState { Pinging, Up, Down }

/// <summary>
/// Asks Bedrock servers for their status with one unconnected ping over UDP each, a few at a time, each
/// given about a second. Any failure (a name that does not resolve, no answer, a malformed answer, a
/// refused port) is simply "down". Names under ".invalid" are never looked up; with
/// <see cref="LoopbackOnly"/> only 127.0.0.0/8 and "localhost" are ever asked.
/// </summary>
public sealed class ServerPinger
{
    private static readonly ServerPinger LocalOnly = new() { LoopbackOnly = true };
    private SemaphoreSlim _gate;
    private int _parallel = 4;

    public ServerPinger() => _gate = new SemaphoreSlim(_parallel);

    /// <summary>
    /// The pinger the servers screen uses: the one the app's composition registered for the cloud in use; until
    /// then (and on the embedded default) one that asks only this machine.
    /// </summary>
    public static ServerPinger Current => Runtime.HasCurrent ? Runtime.Current.Registry.Find<ServerPinger>() ?? LocalOnly : LocalOnly;

    /// <summary>How long one server gets to answer, name lookup included.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>When true, no address outside 127.0.0.0/8 is ever resolved or asked.</summary>
    public bool LoopbackOnly { get; init; }

    /// <summary>How many servers are asked at once.</summary>
    public int Parallel
    {
        get => _parallel;
        init { _parallel = Math.Max(1, value); _gate = new SemaphoreSlim(_parallel); }
    }

    /// <summary>Pings one server off the calling thread; never throws but for cancellation.</summary>
    public async Task<ServerStatus> PingAsync(string? host, string? port, CancellationToken cancel = default)
    {
        await _gate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            return await Task.Run(() => AskAsync(host, port, cancel), cancel).ConfigureAwait(false);
        }
        finally
        {
            _gate.Release();
        }
    }

    private async Task<ServerStatus> AskAsync(string? host, string? port, CancellationToken cancel)
    {
        if (!TryPort(port, out int portNumber)) return ServerStatus.Down;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(Timeout);
        var clock = Stopwatch.StartNew();
        try
        {
            if (Refusal(host) is { } refusal) return ServerStatus.Down with { Refusal = refusal };
            var address = await ResolveAsync(host, deadline.Token).ConfigureAwait(false);
            if (address == null) return ServerStatus.Down;
            using var socket = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
            // A connected socket takes datagrams from the server's address only, and learns of a closed port.
            await socket.ConnectAsync(new IPEndPoint(address, portNumber), deadline.Token).ConfigureAwait(false);
            long time = Environment.TickCount64;
            clock.Restart();
            await socket.SendAsync(ServerPongReader.Ping(time, ClientId), SocketFlags.None, deadline.Token).ConfigureAwait(false);
            var buffer = new byte[ServerPongReader.MaxPongLength + 1];
            while (true)
            {
                int n = await socket.ReceiveAsync(buffer, SocketFlags.None, deadline.Token).ConfigureAwait(false);
                // Whatever else arrives is ignored; the real answer may still come before the deadline.
                if (ServerPongReader.Read(buffer.AsSpan(0, n), time) is { } pong)
                    return new ServerStatus(ServerState.Up, pong, (int)Math.Min(clock.ElapsedMilliseconds, Timeout.TotalMilliseconds));
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return ServerStatus.Down;
        }
        catch (SocketException)
        {
            return ServerStatus.Down;
        }
    }

    /// <summary>The address to ask, or none when the name is refused or does not resolve.</summary>
    public async Task<IPAddress?> ResolveAsync(string? host, CancellationToken cancel)
    {
        host = host?.Trim();
        if (string.IsNullOrEmpty(host) || host.Length > 253) return null;
        if (IPAddress.TryParse(host, out var literal))
            return !LoopbackOnly || IsLoopback(literal) ? literal : null;
        string name = host.TrimEnd('.');
        if (name.EndsWith(".invalid", StringComparison.OrdinalIgnoreCase) || name.Equals("invalid", StringComparison.OrdinalIgnoreCase))
            return null;
        if (Uri.CheckHostName(name) != UriHostNameType.Dns) return null;
        if (LoopbackOnly && !name.Equals("localhost", StringComparison.OrdinalIgnoreCase)) return null;
        if (name.Equals("localhost", StringComparison.OrdinalIgnoreCase)) return IPAddress.Loopback;
        try
        {
            var found = await Dns.GetHostAddressesAsync(name, cancel).ConfigureAwait(false);
            return found.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) ?? found.FirstOrDefault();
        }
        catch (SocketException)
        {
            return null;
        }
    }

    /// <summary>Why a host is not asked at all under <see cref="LoopbackOnly"/>, for the log; none when it may be.</summary>
    private string? Refusal(string? host)
    {
        if (!LoopbackOnly || string.IsNullOrWhiteSpace(host)) return null;
        host = host.Trim();
        if (IPAddress.TryParse(host, out var literal) ? IsLoopback(literal) : host.TrimEnd('.').Equals("localhost", StringComparison.OrdinalIgnoreCase)) return null;
        if (host.TrimEnd('.').EndsWith(".invalid", StringComparison.OrdinalIgnoreCase)) return null;
        return $"\"{ServerText.Clean(host, 64)}\" is not on this machine and only local servers are asked";
    }

    public static bool IsLoopback(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        return address.AddressFamily == AddressFamily.InterNetwork ? address.GetAddressBytes()[0] == 127 : address.Equals(IPAddress.IPv6Loopback);
    }

    private static bool TryPort(string? text, out int port) =>
        int.TryParse(text?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is > 0 and <= 65535;

    private static readonly long ClientId = Random.Shared.NextInt64();
}
