using System.Runtime.InteropServices;
using BlockShelf.Tests.Shared;

namespace BlockShelf.LocalCloud.Tests;

/// <summary>The program on its own, as a service manager or a script runs it: no terminal, stopped by a signal.</summary>
public class StopSignalTests : IClassFixture<SampleFolderFixture>
{
    private readonly SampleFolderFixture _sample;

    public StopSignalTests(SampleFolderFixture sample) => _sample = sample;

    [SkippableTheory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGINT)]
    public void The_program_stops_serving_and_exits_zero_on_a_stop_signal(PosixSignal signal)
    {
        Skip.If(signal == PosixSignal.SIGINT && ChildProcess.SigintIgnoredHere(),
            "this test run ignores SIGINT (a shell's background job), and a child inherits that");
        using var child = ChildProcess.StartDotnet("BlockShelf.LocalCloud.dll", "--folder", _sample.Folder);
        Assert.True(child.WaitForLine("Press Ctrl+C to stop.", TimeSpan.FromSeconds(60)), child.Output);
        var address = child.FindLine("Base address:")!["Base address:".Length..].Trim();

        child.Signal(signal);

        // Measured it ends in well under a second; the bound only tells a prompt exit from a hang.
        Assert.Equal(0, child.WaitForExit(TimeSpan.FromSeconds(10)));
        Assert.Contains($"{signal}: stopping.", child.Output);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        Assert.ThrowsAny<Exception>(() => http.GetAsync(address).GetAwaiter().GetResult());
    }
}
