using BlockShelf.Engine.Raylib;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.Tests.UI;

namespace BlockShelf.Engine.Tests.UI;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("window-placement").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private static readonly Rect[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, -200, 1280, 1024)];

    public static TheoryData<string, int, int, int, int, int> Places => new()
    {
        { "inside the first monitor", 100, 50, 540, 1000, 0 },
        { "on the second monitor, above the first one's top", 2000, -150, 540, 1000, 1 },
        { "across both, its top on the first", 1700, 10, 540, 1000, 0 },
        { "on a monitor that is gone", 3400, 100, 540, 1000, -1 },
        { "its top above every monitor", 100, -40, 540, 1000, -1 },
        { "its top below the first monitor's bottom edge", 100, 1060, 540, 1000, -1 },
        { "only a sliver of its top edge on screen", -520, 100, 540, 1000, -1 },
        { "a window narrower than the grip, whole on screen", 0, 100, 40, 400, 0 },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_saved_place_is_used_only_where_the_top_of_the_window_can_be_grabbed(string place, int x, int y, int w, int h, int monitor)
    {
        Assert.True(new WindowPlacement(x, y, w, h).MonitorShowingTop(TwoMonitors) == monitor, place);
    }

    [Fact]
    public void A_saved_place_comes_back_as_it_was_and_a_broken_one_is_ignored_with_a_warning()
    {
        var file = Path.Combine(_dir, WindowPlacement.FileName);
        var log = new Logger();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        Assert.Null(WindowPlacement.Load(file, log));

        new WindowPlacement(10, 20, 600, 900, Maximized: true).Save(file, log);
        Assert.Equal(new WindowPlacement(10, 20, 600, 900, true), WindowPlacement.Load(file, log));
        // Larger than the monitor it opens on: shrunk to it, never below the window's smallest size.
        Assert.Equal((600, 700), new WindowPlacement(0, 0, 600, 900).SizeWithin(new Rect(0, 0, 1280, 700), 200, 300));
        Assert.Equal((200, 300), new WindowPlacement(0, 0, 50, 60).SizeWithin(new Rect(0, 0, 1280, 700), 200, 300));

        foreach (var broken in new[] { "{ not json", """{"x":1,"y":2,"width":0,"height":5}""", "[]" })
        {
            File.WriteAllText(file, broken);
            Assert.Null(WindowPlacement.Load(file, log));
        }
        Assert.Equal(3, sink.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(128)]
    public void The_window_icon_is_a_tile_with_transparent_corners_showing_the_grass_and_yellow_blocks(int size)
    {
        var rgba = WindowIcon.Draw(size);
        Assert.Equal(size * size * 4, rgba.Length);
        byte Alpha(int x, int y) => rgba[(y * size + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        var colours = Enumerable.Range(0, size * size).Select(i => (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2])).ToHashSet();
        Assert.Contains(((byte)0x5D, (byte)0xBB, (byte)0x4A), colours);
        Assert.Contains(((byte)0xF2, (byte)0xC9, (byte)0x4C), colours);
    }
}

public sealed class WindowPlacementWindowTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("window-placement-run").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    private string Run(params string[] extra)
    {
        var r = WindowProcess.Run(["--placement-probe", _data, .. extra]);
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        return r.Output;
    }

    private static string Line(string output, string key) =>
        output.Split('\n').Select(l => l.Trim()).First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..];

    [SkippableFact]
    public void The_window_opens_where_it_was_left_unless_that_place_is_off_every_monitor()
    {
        Skip.If(WindowProcess.Unavailable != null, WindowProcess.Unavailable);
        var first = Run("--move");
        Assert.Equal("130,70,420,760", Line(first, "last"));

        Assert.Equal("130,70,420,760", Line(Run(), "opened"));

        // A monitor that is gone: the size stays, the window comes back to the middle of the one it opens on.
        var file = Path.Combine(_data, BlockShelf.Engine.Raylib.WindowPlacement.FileName);
        File.WriteAllText(file, """{"x":5000,"y":70,"width":420,"height":760,"maximized":false}""");
        var opened = Line(Run(), "opened").Split(',').Select(int.Parse).ToArray();
        Assert.Equal([420, 760], opened[2..]);
        Assert.InRange(opened[0], 0, 1280 - 420);
    }
}
