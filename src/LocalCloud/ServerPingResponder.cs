using System.Buffers.Binary;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;

namespace BlockShelf.LocalCloud;

/// <summary>
/// Answers Bedrock unconnected pings (UDP) for the servers of a sample folder whose addresses are on
/// 127.0.0.0/8, so that a servers list shows live status without anything leaving the machine. Each
/// address answers with a status of its own, the same whichever cloud in the process answers it.
/// </summary>
public sealed class ServerPingResponder : IDisposable
{
    /// <summary>Most addresses one responder serves.</summary>
    public const int MaxEndpoints = 32;

    private static readonly byte[] Magic = [0x00, 0xFF, 0xFF, 0x00, 0xFE, 0xFE, 0xFE, 0xFE, 0xFD, 0xFD, 0xFD, 0xFD, 0x12, 0x34, 0x56, 0x78];
    private static readonly string[] Motds =
    [
        "Survival with friends", "Skyblock and minigames", "Creative plots for everyone", "Parkour every day", "Factions and trading",
    ];

    private readonly List<Socket> _sockets = [];
    private readonly CancellationTokenSource _stop = new();
    private int _answered;

    private ServerPingResponder() { }

    /// <summary>The loopback endpoints that answer.</summary>
    public IReadOnlyList<IPEndPoint> Endpoints => _sockets.Select(s => (IPEndPoint)s.LocalEndPoint!).ToList();

    /// <summary>How many pings have been answered.</summary>
    public int Answered => Volatile.Read(ref _answered);

    /// <summary>Starts answering on the loopback servers that the folder's servers index names.</summary>
    public static ServerPingResponder StartFor(string folder) => Start(LoopbackServersIn(folder));

    public static ServerPingResponder Start(IEnumerable<IPEndPoint> endpoints)
    {
        var responder = new ServerPingResponder();
        foreach (var endpoint in endpoints.Distinct().Take(MaxEndpoints))
        {
            if (endpoint.Address.AddressFamily != AddressFamily.InterNetwork || endpoint.Address.GetAddressBytes()[0] != 127) continue;
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            try
            {
                // Several clouds in one process (tests) serve the same sample addresses; any of them may answer.
                socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
                socket.Bind(endpoint);
            }
            catch (SocketException e)
            {
                Console.Error.WriteLine($"Loopback cloud: no ping answers on {endpoint}: {e.Message}");
                socket.Dispose();
                continue;
            }
            responder._sockets.Add(socket);
            _ = responder.AnswerAsync(socket);
        }
        return responder;
    }

    /// <summary>The servers of the folder's servers index that are on 127.0.0.0/8 with a valid port.</summary>
    public static List<IPEndPoint> LoopbackServersIn(string folder)
    {
        var found = new List<IPEndPoint>();
        try
        {
            var path = Path.Combine(folder, SampleIndexNames.Servers);
            if (!File.Exists(path)) return found;
            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonArray servers) return found;
            foreach (var server in servers.OfType<JsonObject>())
            {
                string? host = Text(server["7dyn9abb"]), port = Text(server["y3n"]);
                if (IPAddress.TryParse(host, out var address) && address.AddressFamily == AddressFamily.InterNetwork && address.GetAddressBytes()[0] == 127
                    && int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is > 0 and <= 65535)
                    found.Add(new IPEndPoint(address, p));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine($"Loopback cloud: the servers index could not be read for ping answers: {e.Message}");
        }
        return found;
    }

    private static string? Text(JsonNode? node) => node is JsonValue v ? v.ToString() : null;

    /// <summary>The status text an address answers with.</summary>
    public static string StatusFor(IPEndPoint endpoint)
    {
        int n = endpoint.Address.GetAddressBytes()[3];
        int max = n % 2 == 0 ? 40 : 100;
        int online = n * 7 % (max + 1);
        return string.Create(CultureInfo.InvariantCulture,
            $"MCPE;{Motds[n % Motds.Length]};766;1.21.50;{online};{max};{1000 + n};Sample world {n};Survival;1;{endpoint.Port};{endpoint.Port};");
    }

    private async Task AnswerAsync(Socket socket)
    {
        var buffer = new byte[2048];
        var status = Encoding.UTF8.GetBytes(StatusFor((IPEndPoint)socket.LocalEndPoint!));
        EndPoint any = new IPEndPoint(IPAddress.Any, 0);
        while (!_stop.IsCancellationRequested)
        {
            SocketReceiveFromResult got;
            try { got = await socket.ReceiveFromAsync(buffer, SocketFlags.None, any, _stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
            catch (SocketException) { continue; }
            if (got.ReceivedBytes != 33 || buffer[0] != 0x01 || !buffer.AsSpan(9, 16).SequenceEqual(Magic)) continue;
            var pong = new byte[35 + status.Length];
            pong[0] = 0x1C;
            buffer.AsSpan(1, 8).CopyTo(pong.AsSpan(1));
            BinaryPrimitives.WriteInt64BigEndian(pong.AsSpan(9), 0x426C6F636B5368L);
            Magic.CopyTo(pong.AsSpan(17));
            BinaryPrimitives.WriteUInt16BigEndian(pong.AsSpan(33), (ushort)status.Length);
            status.CopyTo(pong.AsSpan(35));
            try { await socket.SendToAsync(pong, SocketFlags.None, got.RemoteEndPoint, _stop.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException) { return; }
            catch (SocketException) { continue; }
            Interlocked.Increment(ref _answered);
        }
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        foreach (var socket in _sockets) socket.Dispose();
    }
}
