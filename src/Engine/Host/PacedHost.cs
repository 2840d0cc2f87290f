using System.Diagnostics;

namespace BlockShelf.Engine.Host;

/// <summary>Runs an app with no window in real time: frames at a steady rate, the platform's services from the host base.</summary>
public sealed class PacedHost : HostBase
{
    public PacedHost(HostOptions options) => CreateRuntime(options);

    /// <summary>Steps <paramref name="frames"/> frames (all until <paramref name="stop"/> when null), waiting between them.</summary>
    public void Run(int? frames, CancellationToken stop = default, double frameSeconds = 1.0 / 60)
    {
        var clock = Stopwatch.StartNew();
        for (int frame = 1; (frames == null || frame <= frames) && !stop.IsCancellationRequested && !Runtime.QuitRequested; frame++)
        {
            Runtime.Step((float)frameSeconds);
            var wait = frame * frameSeconds - clock.Elapsed.TotalSeconds;
            if (wait > 0) stop.WaitHandle.WaitOne(TimeSpan.FromSeconds(wait));
        }
    }
}
