using System.Diagnostics;

namespace BlockShelf.Engine.Host;

/// <summary>Runs an app with no window in real time: frames at a steady rate, the platform's services from the host base.</summary>
public sealed class PacedHost : HostBase
{
    public PacedHost(HostOptions options) => CreateRuntime(options);

    /// <summary>Steps <paramref name="frames"/> frames (or until the process ends when null), sleeping between them.</summary>
    public void Run(int? frames, double frameSeconds = 1.0 / 60)
    {
        var clock = Stopwatch.StartNew();
        for (int frame = 1; frames == null || frame <= frames; frame++)
        {
            Runtime.Step((float)frameSeconds);
            var wait = frame * frameSeconds - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }
}
