using System.Diagnostics;
using System.Numerics;
using BlockShelf.App;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Scene;
using BlockShelf.App.Settings;
using BlockShelf.Engine;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;
using BlockShelf.LocalCloud;

namespace BlockShelf.Bench;

/// <summary>
/// The app's mods list, headless, built deep: a sample cloud whose mods category holds a little more than the
/// deepest count asked for, the list opened and held at its end until that many cells are built, then, a few
/// screens above the end, frames that move the list a few pixels each (by code, then by a pointer drag, whose
/// frames add input routing and its hit test), timed as update, layout and drawing submitted to a backend that
/// only counts; then the clearing of the list is timed, and the frames after it that tear down what it left. The frames at the first count are the anchor of the
/// deeper ones.
///   dotnet bench/Bench/bin/Release/net10.0/BlockShelf.Bench.dll --list-scale [--cells 1000,4000,8000] [--frames N]
/// </summary>
public static class ListScaleHarness
{
    private const float MovePerFrame = 6, Sweep = 300;

    public static int Run(string[] args)
    {
        var counts = Text(args, "--cells") is { } c
            ? c.Split(',').Select(int.Parse).Order().ToArray()
            : [1000, 4000, 8000];
        int frames = int.TryParse(Text(args, "--frames"), out var f) && f > 0 ? f : 600;
        int mods = (counts[^1] / 100 + 3) * 100;

        string work = Directory.CreateTempSubdirectory("bench-list-scale").FullName;
        try
        {
            string cloudFolder = Path.Combine(work, "cloud");
            SampleContentGenerator.EnsureGenerated(cloudFolder, rawIconEncoder: CloudConnection.EncodeRawIcon);
            string index = Path.Combine(cloudFolder, SampleIndexNames.Content);
            File.WriteAllText(index, StartupHarness.BuildIndex(mods * 5, File.ReadAllText(index)));
            Console.WriteLine($"Mods list of {mods} entries, headless, {frames} timed frames a count; load average {LoadAverage()}");

            var settings = new AppSettings();
            var cloud = CloudConnection.OpenAsync(settings, cloudFolder).GetAwaiter().GetResult();
            string data = Path.Combine(work, "data");
            var host = new HeadlessHost(new RuntimeOptions { DataPath = data, PreferencesPath = Path.Combine(data, "preferences.json") });
            try
            {
                host.Runtime.MakeCurrent();
                host.Runtime.Registry.Set(cloud.Profiles);
                var scene = SceneBuilder.Build(host.Runtime, settings, cloud.Settings);
                UiContext.For(host.Runtime).Backend = new RecordingBackend { Record = false };
                host.Runtime.AddSystem(FramePhase.Input, () => Marks.Input = Stopwatch.GetTimestamp());
                host.Runtime.AddSystem(FramePhase.Layout, () => Marks.Layout = Stopwatch.GetTimestamp());
                host.Runtime.AddSystem(FramePhase.Draw, () => Marks.Draw = Stopwatch.GetTimestamp());
                new GameObject("FrameMarks").AddComponent<Marks>();
                var controller = scene.Controller;
                if (!host.RunUntil(() => controller.CatalogueReady.Value, 120))
                {
                    Console.Error.WriteLine("The catalogue never became ready.");
                    return 1;
                }
                host.WaitForOutsideWork = false;
                var hub = scene.Hub;
                if (Text(args, "--clear-repeat") is { } repeat) return ClearRepeat(host, scene, counts[^1], int.Parse(repeat), args.Contains("--shown"));
                // Untimed rounds first, with pauses for the compiler's later tiers, so the first count is not the one
                // that compiles everything.
                for (int round = 0; round < 2; round++)
                {
                    hub.OnGroupButton(GroupIds.Mods);
                    BuildTo(host, hub.ModsMapsScrollRectTarnelAndroid!, hub.CurrentListModDataTarnelAndroids, Math.Min(counts[0], 300));
                    ScrollFrames(host, hub.ModsMapsScrollRectTarnelAndroid!, 300);
                    DragFrames(host, hub.ModsMapsScrollRectTarnelAndroid!, 300);
                    hub.ClearMainListTarnelAndroid();
                    host.Step();
                    Thread.Sleep(500);
                }
                Console.WriteLine();
                Console.WriteLine("| cells built | frame, list moved by code: mean ms | p50 | p99 | frame, list dragged by the pointer: mean ms | p99 | ratio to the first count (moved / dragged, means) | KB allocated a frame (moved) | building to here: s of frames | clearing the list: ms | the frame after: ms | frames until the cells are torn down, the slowest: ms |");
                Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
                double? anchor = null, dragAnchor = null;
                foreach (int count in counts)
                {
                    hub.OnGroupButton(GroupIds.Mods);
                    var scroll = hub.ModsMapsScrollRectTarnelAndroid!;
                    var cells = hub.CurrentListModDataTarnelAndroids;
                    double building = BuildTo(host, scroll, cells, count);
                    if (cells.Count < count)
                    {
                        Console.Error.WriteLine($"The list stopped at {cells.Count} cells.");
                        return 1;
                    }
                    var (stats, allocated) = ScrollFrames(host, scroll, frames);
                    var dragged = DragFrames(host, scroll, frames);
                    anchor ??= stats.Mean;
                    dragAnchor ??= dragged.Mean;
                    int built = cells.Count;
                    int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
                    long bytes = GC.GetAllocatedBytesForCurrentThread();
                    long start = Stopwatch.GetTimestamp();
                    hub.ClearMainListTarnelAndroid();
                    double clear = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    Parts.Add($"// {built:N0} cells cleared: {(GC.GetAllocatedBytesForCurrentThread() - bytes) / 1024} KB allocated, collections {GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2} (gen 0/1/2)");
                    start = Stopwatch.GetTimestamp();
                    host.Step();
                    double after = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    // The hidden parts of the cells are torn down over the frames that follow, a share each frame.
                    int teardownFrames = 1;
                    double slowest = after;
                    while (host.Runtime.Scene.TeardownWaiting > 0 && teardownFrames < 10_000)
                    {
                        start = Stopwatch.GetTimestamp();
                        host.Step();
                        slowest = Math.Max(slowest, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                        teardownFrames++;
                    }
                    Parts.Add($"// {built:N0} cells, where a timed frame went (mean ms): {Marks.Describe(frames)}");
                    Console.WriteLine($"| {built:N0} | {stats.Mean:0.000} | {stats.P50:0.000} | {stats.P99:0.000} | {dragged.Mean:0.000} | {dragged.P99:0.000} | {stats.Mean / anchor.Value:0.00} / {dragged.Mean / dragAnchor.Value:0.00} | {allocated / 1024.0:0.0} | {building:0.0} | {clear:0.00} | {after:0.00} | {teardownFrames}, {slowest:0.00} |");
                }
                foreach (var line in Parts) Console.WriteLine(line);
                Console.WriteLine($"Load average after: {LoadAverage()}");
                return 0;
            }
            finally
            {
                host.Dispose();
                cloud.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// The clearing alone, repeated: the cells made straight from the list's template (as the list's build makes
    /// them, without its frames between), then cleared and their hidden parts torn down; the time of each clear.
    /// </summary>
    private static int ClearRepeat(HeadlessHost host, AppScene scene, int count, int rounds, bool shown)
    {
        var hub = scene.Hub;
        var controller = scene.Controller;
        var entries = controller.WitchListNeedByIdTarnelAndroid(GroupIds.Mods)!;
        var times = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            hub.OnGroupButton(GroupIds.Mods);
            host.RunFrames(20);
            var container = controller.parentCloneModTarnelAndroid!;
            for (int i = hub.CurrentListModDataTarnelAndroids.Count; i < count; i++)
            {
                var cell = controller.PrefabModsMapsTarnelAndroid!.Instantiate<ModAllDataTarnelAndroid>(container);
                cell.ThisModContentDataTarnelAndroid = entries[i % entries.Count];
                hub.CurrentListModDataTarnelAndroids.Add(cell);
                cell.InitModTarnelAndroid();
                if (cell.ThisToggleFavoriteTarnelAndroid is { } toggle) toggle.OnValueChanged.AddListener(_ => { });
                cell.ThisModBtnTarnelAndroid?.OnClick.AddListener(() => { });
            }
            host.RunFrames(3);
            if (shown)
            {
                // Every cell shown once, as a user scrolling to the end shows them: a screen a frame.
                var scroll = hub.ModsMapsScrollRectTarnelAndroid!;
                var content = scroll.Content!;
                float view = (scroll.Viewport ?? scroll.RectTransform).Height;
                for (int frame = 0; frame < 10_000 && scroll.VerticalNormalizedPosition > 0.0001f; frame++)
                {
                    content.AnchoredPosition += new Vector2(0, view * 0.8f);
                    scroll.StopMovement();
                    host.Step();
                }
                host.RunFrames(3);
            }
            int built = hub.CurrentListModDataTarnelAndroids.Count;
            int gen0 = GC.CollectionCount(0);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            double cpu = ThreadClock.Milliseconds();
            long start = Stopwatch.GetTimestamp();
            hub.ClearMainListTarnelAndroid();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            double cpuMs = ThreadClock.Milliseconds() - cpu;
            times.Add(ms);
            Console.WriteLine($"round {round}: {built:N0} cells cleared in {ms:0.00} ms ({cpuMs:0.00} ms of the thread), {(GC.GetAllocatedBytesForCurrentThread() - bytes) / 1024} KB, {GC.CollectionCount(0) - gen0} collections");
            while (host.Runtime.Scene.TeardownWaiting > 0) host.Step();
        }
        var kept = times.Skip(Math.Min(2, times.Count - 1)).Order().ToList();
        Console.WriteLine($"clearing {count:N0} cells: best {kept[0]:0.00} ms, median {kept[kept.Count / 2]:0.00} ms; load average {LoadAverage()}");
        return 0;
    }

    /// <summary>Holds the list at its end, so that each batch's last cell is seen, until it has the cells; the seconds the frames took.</summary>
    private static double BuildTo(HeadlessHost host, ScrollRect scroll, List<ModAllDataTarnelAndroid> cells, int count)
    {
        long start = Stopwatch.GetTimestamp();
        for (int frame = 0; cells.Count < count && frame < count * 4 + 600; frame++)
        {
            scroll.VerticalNormalizedPosition = 0;
            host.Step();
        }
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>
    /// Moves the view three screens above the end (so the build waits), lets it settle, then times frames that
    /// each move the list a few pixels, back and forth over about a cell, so that now and then a cell comes into
    /// view or leaves it.
    /// </summary>
    private static (FrameStats Stats, double AllocatedPerFrame) ScrollFrames(HeadlessHost host, ScrollRect scroll, int frames)
    {
        var content = scroll.Content!;
        float view = (scroll.Viewport ?? scroll.RectTransform).Height;
        content.AnchoredPosition -= new Vector2(0, 3 * view);
        scroll.StopMovement();
        host.RunFrames(120);
        float origin = content.AnchoredPosition.Y, direction = 1;
        var times = new List<double>(frames);
        long allocated = 0;
        for (int i = 0; i < frames + 60; i++)
        {
            var p = content.AnchoredPosition;
            if (p.Y > origin + Sweep) direction = -1;
            if (p.Y < origin) direction = 1;
            content.AnchoredPosition = p + new Vector2(0, MovePerFrame * direction);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // The first second warms up what the move touches for the first time.
            if (i < 60) { Marks.Reset(); continue; }
            Marks.Add(start);
            times.Add(ms);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return (FrameStats.Of(times), allocated / (double)frames);
    }

    private static readonly List<string> Parts = [];

    /// <summary>Moments of the frame, for where the time of a timed frame went.</summary>
    private sealed class Marks : Component
    {
        public static long Input, Late, Layout, Draw;
        private static double _input, _update, _layout, _draw, _rest;

        // Made after the scene, so it runs after every scroll view's late update.
        protected override void LateUpdate() => Late = Stopwatch.GetTimestamp();

        public static void Reset() => _input = _update = _layout = _draw = _rest = 0;

        public static void Add(long start)
        {
            long end = Stopwatch.GetTimestamp();
            double Ms(long a, long b) => Stopwatch.GetElapsedTime(a, b).TotalMilliseconds;
            _input += Ms(start, Input);
            _update += Ms(Input, Late);
            _layout += Ms(Late, Layout);
            _draw += Ms(Layout, Draw);
            _rest += Ms(Draw, end);
        }

        public static string Describe(int frames) =>
            $"input {_input / frames:0.000}, update to late update {_update / frames:0.000}, layout {_layout / frames:0.000}, drawing {_draw / frames:0.000}, end of frame {_rest / frames:0.000}";
    }

    /// <summary>The same moves made by the pointer: pressed on the list, dragged up and down, held.</summary>
    private static FrameStats DragFrames(HeadlessHost host, ScrollRect scroll, int frames)
    {
        var input = host.Runtime.Input;
        var at = (scroll.Viewport ?? scroll.RectTransform).ScreenRect.Center;
        input.PointerMove(at);
        input.PointerDown(at);
        host.Step();
        var times = new List<double>(frames);
        float offset = 0, direction = 1;
        for (int i = 0; i < frames + 60; i++)
        {
            if (offset > Sweep) direction = -1;
            if (offset < 0) direction = 1;
            offset += MovePerFrame * direction;
            input.PointerMove(at + new Vector2(0, offset));
            long start = Stopwatch.GetTimestamp();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (i >= 60) times.Add(ms);
        }
        input.PointerUp(at + new Vector2(0, offset));
        scroll.StopMovement();
        host.RunFrames(30);
        return FrameStats.Of(times);
    }

    private static string? Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}
