using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Services;
using BlockShelf.Tests.Shared;

namespace BlockShelf.App.Tests.Process;

/// <summary>The app as its own process, asked to stop by a signal: it quits as closing the window does.</summary>
public sealed class QuitSignalTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), $"blockshelf-signal-{Guid.NewGuid():N}");

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    // Logged once the cloud is up, after the signal handlers are in place.
    private const string Started = "No cloud settings given";

    [SkippableTheory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGINT)]
    public void The_app_exits_zero_on_a_stop_signal_and_leaves_no_temporary_file(PosixSignal signal)
    {
        Skip.If(signal == PosixSignal.SIGINT && ChildProcess.SigintIgnoredHere(),
            "this test run ignores SIGINT (a shell's background job), and a child inherits that");
        using var child = ChildProcess.StartDotnet("BlockShelf.dll", "--headless", "--data", _data, "--cloud-folder", TestApp.SharedSampleFolder);
        Assert.True(child.WaitForLine(Started, TimeSpan.FromSeconds(60)), child.Output);
        // Let the catalogue downloads get under way, so the quit meets writes in progress.
        child.WaitForLine("DownloadEndContentTarnelAndroid", TimeSpan.FromSeconds(30));

        child.Signal(signal);

        // Measured it ends in well under a second; the bound only tells a prompt exit from a hang.
        Assert.Equal(0, child.WaitForExit(TimeSpan.FromSeconds(10)));
        Assert.Contains($"Quit on {signal}.", child.Output);
        Assert.DoesNotContain(Directory.EnumerateFiles(_data, "*", SearchOption.AllDirectories), Files.IsTempFile);
    }

    [Fact]
    public void A_favourite_changed_before_SIGTERM_is_in_the_preferences_file()
    {
        using var child = ChildProcess.StartDotnet("BlockShelf.App.Tests.dll", ChildApp.Favourite, "--headless", "--data", _data, "--cloud-folder", TestApp.SharedSampleFolder);
        Assert.True(child.WaitForLine(ChildApp.ChangedLine, TimeSpan.FromSeconds(60)), child.Output);
        var change = child.FindLine(ChildApp.ChangedLine)![ChildApp.ChangedLine.Length..].Trim();
        string key = change[..change.LastIndexOf(' ')];
        int value = int.Parse(change[(change.LastIndexOf(' ') + 1)..]);

        child.Signal(PosixSignal.SIGTERM);

        Assert.Equal(0, child.WaitForExit(TimeSpan.FromSeconds(10)));
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(_data, "preferences.json")))!.AsObject();
        Assert.Equal(value, (int?)prefs[key]);
    }
}
