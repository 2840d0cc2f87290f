using BlockShelf.Engine.Host;
using BlockShelf.Engine.Services;

namespace BlockShelf.Engine.Tests.Core;

/// <summary>Closing the window asks the app first: a guard may hold it open until the user has answered.</summary>
public class CloseRequestTests
{
    [Fact]
    public void A_guard_holds_the_window_open_until_the_app_quits_and_a_failing_guard_holds_nothing()
    {
        using (var free = new HeadlessHost())
        {
            Assert.True(free.Runtime.RequestClose());
            Assert.True(free.Runtime.QuitRequested);
        }
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        bool unsaved = true;
        int asked = 0;
        runtime.AddCloseGuard(() => { asked++; return !unsaved; });
        Assert.False(runtime.RequestClose());
        Assert.False(runtime.QuitRequested);
        Assert.Equal(1, asked);
        // Answered: the app quits itself.
        runtime.Quit();
        Assert.True(runtime.QuitRequested);

        using var other = new HeadlessHost();
        other.Runtime.AddCloseGuard(() => throw new InvalidOperationException("broken"));
        Assert.True(other.Runtime.RequestClose());
        Assert.Contains(other.LogEntries, e => e.Level == LogLevel.Error && e.Message.Contains("close guard"));
    }

    [Fact]
    public void A_paced_run_ends_at_the_frame_the_app_quits()
    {
        using var host = new PacedHost(new HostOptions());
        int frames = 0;
        host.Runtime.AddSystem(FramePhase.Input, () => { if (++frames == 3) host.Runtime.Quit(); });
        host.Run(frames: 100, frameSeconds: 0.001);
        Assert.Equal(3, frames);
    }
}
