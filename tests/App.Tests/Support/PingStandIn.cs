using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using BlockShelf.App.Delivery;

namespace BlockShelf.App.Tests.Support;

/// <summary>
/// A UDP peer on 127.0.0.1 that counts the datagrams it gets and answers each ping with whatever
/// <see cref="Answer"/> makes of the ping's time (nothing when it gives null), once <see cref="Gate"/> opens.
/// </summary>
public sealed class PingStandIn : IDisposable
{
    private readonly UdpClient _udp = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly CancellationTokenSource _stop = new();
    private int _received;

    public PingStandIn(Func<long, byte[]?> answer)
    {
        Answer = answer;
        _ = LoopAsync();
    }

    public Func<long, byte[]?> Answer { get; }

    /// <summary>Answers wait until this is set (it starts open).</summary>
    public ManualResetEventSlim Gate { get; } = new(true);

    public int Port => ((IPEndPoint)_udp.Client.LocalEndPoint!).Port;

    public int Received => Volatile.Read(ref _received);

    /// <summary>A well-formed pong with the given status text.</summary>
    public static Func<long, byte[]?> Says(string status) => time => ServerPongReader.Pong(time, 42, status);

    private async Task LoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            UdpReceiveResult got;
            try { got = await _udp.ReceiveAsync(_stop.Token); }
            catch (Exception) { return; }
            Interlocked.Increment(ref _received);
            long time = got.Buffer.Length >= 9 ? BinaryPrimitives.ReadInt64BigEndian(got.Buffer.AsSpan(1)) : 0;
            var from = got.RemoteEndPoint;
            _ = Task.Run(async () =>
            {
                try
                {
                    await Task.Run(() => Gate.Wait(_stop.Token));
                    if (Answer(time) is { } answer) await _udp.SendAsync(answer, from, _stop.Token);
                }
                catch (Exception) { }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _udp.Dispose();
    }
}
