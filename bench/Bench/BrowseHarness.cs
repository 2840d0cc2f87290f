using System.Diagnostics;
using System.Numerics;
using BlockShelf.App;
using BlockShelf.App.Scene;
using BlockShelf.App.Settings;
using BlockShelf.Engine;
using BlockShelf.Engine.Raylib;
using BlockShelf.Engine.Services;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace BlockShelf.Bench;

/// <summary>
/// The app itself in its window, against the loopback cloud serving a mods category of 1,000 entries with a
/// picture each: the harness opens the list and flings it from the top to the last entry, back and down again
/// while the pictures download and load, and reports the frame times and the memory at each end. Raw Raylib
/// drawing comparable cards in a window of the same kind, before and after, is the anchor (Mesa's software
/// renderer does the drawing here, so part of every frame is the renderer's). Needs a display:
///   xvfb-run -a -s "-screen 0 1280x1400x24" dotnet bench/Bench/bin/Release/net10.0/BlockShelf.Bench.dll --browse
/// </summary>
public static class BrowseHarness
{
    private const int RawFrames = 900;
    private const int RawWarmup = 200;

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No display: run under xvfb-run -a -s \"-screen 0 1280x1400x24\".");
            return 2;
        }
        var sw = Stopwatch.StartNew();
        var cloudFolder = BrowseCloud.Prepare();
        Console.WriteLine($"// cloud folder {cloudFolder} ready after {sw.Elapsed.TotalSeconds:0.0} s");

        // Both sides open the window the same way: by renderer (no multisampling on a software one, where the app
        // smooths rounded shapes with its rim), or with --msaa both with 4x multisampling.
        var smoothing = args.Contains("--msaa") ? EdgeSmoothing.Multisample : EdgeSmoothing.Auto;
        Console.WriteLine($"// load before: {WindowFrameHarness.Load()}");
        var rawBefore = MeasureRaw(cloudFolder, smoothing);
        GC.Collect();
        var rawMemory = MemoryBreakdown.Take();
        Console.WriteLine($"// raw Raylib before: {rawBefore.Smoothing}; load {WindowFrameHarness.Load()}");
        var (app, driver, peak, log) = MeasureApp(cloudFolder, args, smoothing);
        Console.WriteLine($"// app: {app.Smoothing} ({WindowHost.LastRun.Renderer}); load {WindowFrameHarness.Load()}");
        var rawAfter = MeasureRaw(cloudFolder, smoothing);
        Console.WriteLine($"// raw Raylib after: {rawAfter.Smoothing}; load {WindowFrameHarness.Load()}");
        if (driver.Failure != null) Console.WriteLine($"// the driver stopped: {driver.Failure}");
        if (driver.FrameDrawing != null) Console.WriteLine($"// a frame of the flung list draws {driver.FrameDrawing}");

        Console.WriteLine($"| browsing {BrowseCloud.Entries} mods with pictures loading ({driver.Flings} flings) | frames | mean | p50 | p99 | max | over 33 ms |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        Row("app: step (update, layout, drawing submitted)", app.Step);
        Row("raw Raylib before: drawing submitted", rawBefore.Step);
        Row("raw Raylib after: drawing submitted", rawAfter.Step);
        Row("app: step with the drawing flushed and finished by Mesa", app.Drawn);
        Row("raw Raylib before: drawing flushed and finished", rawBefore.Drawn);
        Row("raw Raylib after: drawing flushed and finished", rawAfter.Drawn);
        Row("app: whole frame, start to start (swap, 60 fps pacing)", app.Whole);
        Row("raw Raylib before: whole frame", rawBefore.Whole);
        Row("raw Raylib after: whole frame", rawAfter.Whole);
        Row("app: CPU of the main thread per frame (whole frame)", app.Cpu);
        Row("raw Raylib before: CPU of the main thread per frame", rawBefore.Cpu);
        Row("raw Raylib after: CPU of the main thread per frame", rawAfter.Cpu);
        Row("app: CPU of the process per frame (renderer threads, downloads and decoding too)", app.ProcessCpu);
        Row("raw Raylib before: CPU of the process per frame", rawBefore.ProcessCpu);
        Row("raw Raylib after: CPU of the process per frame", rawAfter.ProcessCpu);
        Console.WriteLine();
        Console.WriteLine("| against raw Raylib (before / after) | presented frame p99 | main-thread CPU mean | main-thread CPU p99 | process CPU mean |");
        Console.WriteLine("|---|---|---|---|---|");
        string Ratio(Func<Timings, double> of) => $"{of(app) / of(rawBefore):0.00} / {of(app) / of(rawAfter):0.00}";
        Console.WriteLine($"| app | {Ratio(t => t.Whole.P99)} | {Ratio(t => t.Cpu.Mean)} | {Ratio(t => t.Cpu.P99)} | {Ratio(t => t.ProcessCpu.Mean)} |");
        if (app.Allocated.Count > 0)
            Console.WriteLine($"// app, allocated on the main thread per counted frame: mean {app.Allocated.Mean / 1024:0.0} KB, p50 {app.Allocated.P50 / 1024:0.0}, p99 {app.Allocated.P99 / 1024:0.0}, max {app.Allocated.Max / 1024:0.0}; gen-0 collections {app.Collections}");
        Console.WriteLine();
        Console.WriteLine("| moment | working set MB | managed heap MB | heap after a full collection MB | pictures kept | their bytes MB |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var m in driver.Memory)
            Console.WriteLine($"| {m.Moment} | {Mb(m.WorkingSet)} | {Mb(m.ManagedHeap)} | {Mb(m.HeapAfterCollect)} | {m.Pictures} | {Mb(m.PictureBytes)} |");
        Console.WriteLine($"| peak working set during the browse (sampled) / of the process | {Mb(peak)} / {Mb(Process.GetCurrentProcess().PeakWorkingSet64)} | | | | |");
        if (rawMemory != null || driver.Breakdowns.Any(b => b.Breakdown != null))
        {
            Console.WriteLine();
            Console.WriteLine(MemoryBreakdown.Header);
            Console.WriteLine("|---|---|---|---|---|---|---|");
            if (rawMemory != null) Console.WriteLine(rawMemory.Row("raw Raylib before the app, its window closed (same process)"));
            foreach (var (moment, b) in driver.Breakdowns)
                if (b != null) Console.WriteLine(b.Row(moment));
        }
        if (driver.Memory.Count == 3)
        {
            double first = driver.Memory[0].WorkingSet;
            Console.WriteLine($"// working set against the first pass: back at the top {100 * (driver.Memory[1].WorkingSet / first - 1):+0.0;-0.0} %, second pass {100 * (driver.Memory[2].WorkingSet / first - 1):+0.0;-0.0} %");
        }
        Console.WriteLine($"// app log: {log}");
        return driver.Failure == null ? 0 : 1;
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0");

    private static void Row(string what, FrameStats s) =>
        Console.WriteLine($"| {what} | {s.Count} | {s.Mean:0.00} | {s.P50:0.00} | {s.P99:0.00} | {s.Max:0.00} | {s.Over33} |");

    private readonly record struct Timings(FrameStats Step, FrameStats Drawn, FrameStats Whole, FrameStats Cpu, FrameStats ProcessCpu,
        EdgeSmoothing Smoothing, FrameStats Allocated = default, int Collections = 0);

    private static (Timings Times, BrowseDriver Driver, long Peak, string Log) MeasureApp(string cloudFolder, string[] args, EdgeSmoothing smoothing)
    {
        var data = Path.Combine(Path.GetTempPath(), $"blockshelf-browse-{Environment.ProcessId}");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        Directory.CreateDirectory(data);
        var logPath = Path.Combine(data, "logs", "blockshelf.log");
        using var file = new FileLogSink(logPath);
        var settings = new AppSettings();
        var cloud = CloudConnection.OpenAsync(settings, cloudFolder).GetAwaiter().GetResult();
        using var stop = new CancellationTokenSource();
        BrowseDriver? driver = null;
        // Room for every frame up front: growing these lists would count as the frames' allocation.
        const int Room = 60_000;
        var step = new List<double>(Room);
        var drawn = new List<double>(Room);
        var whole = new List<double>(Room);
        var cpu = new List<double>(Room);
        var processCpu = new List<double>(Room);
        var allocations = new List<double>(Room);
        int collections = 0;
        double cpuMark = ThreadClock.Milliseconds(), processMark = ThreadClock.ProcessMilliseconds();
        long peak = 0;
        bool skipNext = false;
        long inputMark = 0, layoutMark = 0, drawMark = 0, allocated = GC.GetAllocatedBytesForCurrentThread();
        long inputBytes = 0, layoutBytes = 0, drawBytes = 0;
        int gcs = GC.CollectionCount(0);
        var parts = new List<FrameParts>(Room);
        // On Linux the process's first thread, which runs the window, has the process's id.
        using var types = AllocTypes.Wanted ? new AllocTypes { OsThread = Environment.ProcessId } : null;
        try
        {
            WindowHost.Run(new WindowHostOptions
            {
                DataPath = data,
                PreferencesPath = Path.Combine(data, "preferences.json"),
                LogSinks = [file],
                Stop = stop.Token,
                Smoothing = smoothing,
                OnFrameTimed = t =>
                {
                    if (driver == null) return;
                    if (t.Frame % 10 == 0) peak = Math.Max(peak, Environment.WorkingSet);
                    // The frame after a left-out one starts its whole-frame time inside it.
                    bool counted = driver.Phase == "fling";
                    if (counted) types?.Start(); else types?.Stop();
                    long nowAllocated = GC.GetAllocatedBytesForCurrentThread();
                    int nowGcs = GC.CollectionCount(0);
                    double nowCpu = ThreadClock.Milliseconds(), nowProcess = ThreadClock.ProcessMilliseconds();
                    if (counted && !skipNext)
                    {
                        cpu.Add(nowCpu - cpuMark);
                        processCpu.Add(nowProcess - processMark);
                        allocations.Add(nowAllocated - allocated);
                        collections += nowGcs - gcs;
                        step.Add(t.StepMilliseconds);
                        drawn.Add(t.DrawnMilliseconds);
                        whole.Add(t.FrameMilliseconds);
                        double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
                        parts.Add(new FrameParts(t.StepMilliseconds, Ms(t.StepStarted, inputMark), Ms(inputMark, layoutMark), Ms(layoutMark, drawMark),
                            t.StepMilliseconds - Ms(t.StepStarted, drawMark), t.DrawnMilliseconds - t.StepMilliseconds, nowAllocated - allocated, nowGcs - gcs,
                            inputBytes - allocated, layoutBytes - inputBytes, drawBytes - layoutBytes, nowAllocated - drawBytes));
                    }
                    allocated = nowAllocated;
                    gcs = nowGcs;
                    cpuMark = nowCpu;
                    processMark = nowProcess;
                    skipNext = !counted;
                    if (driver.Finished) stop.Cancel();
                },
            }, runtime =>
            {
                runtime.Registry.Set(cloud.Profiles);
                SceneBuilder.Build(runtime, settings, cloud.Settings);
                runtime.AddSystem(BlockShelf.Engine.Host.FramePhase.Input, () => { inputMark = Stopwatch.GetTimestamp(); inputBytes = GC.GetAllocatedBytesForCurrentThread(); });
                runtime.AddSystem(BlockShelf.Engine.Host.FramePhase.Layout, () => { layoutMark = Stopwatch.GetTimestamp(); layoutBytes = GC.GetAllocatedBytesForCurrentThread(); });
                runtime.AddSystem(BlockShelf.Engine.Host.FramePhase.Draw, () => { drawMark = Stopwatch.GetTimestamp(); drawBytes = GC.GetAllocatedBytesForCurrentThread(); });
                var go = new BlockShelf.Engine.Scene.GameObject("BrowseDriver");
                driver = go.AddComponent<BrowseDriver>();
                Option(args, "--fling", v => driver.FlingDistance = v);
                Option(args, "--dwell", v => driver.DwellFrames = (int)v);
                Option(args, "--settle", v => driver.SettleSeconds = v);
                driver.OnePass = args.Contains("--one-pass");
                Option(args, "--rest-every", v => driver.RestEvery = (int)v);
                Option(args, "--rest", v => driver.RestSeconds = v);
                int shots = Array.IndexOf(args, "--shots");
                if (shots >= 0 && shots + 1 < args.Length) driver.ShotFolder = args[shots + 1];
            });
        }
        finally
        {
            Files.FinishWritesAndSweep(data, TimeSpan.FromMilliseconds(300));
            cloud.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        PrintParts(parts);
        if (types != null)
        {
            Thread.Sleep(500);
            Console.WriteLine("// what the main thread allocated in counted frames, sampled:");
            types.Print(30);
        }
        var times = new Timings(FrameStats.Of(step), FrameStats.Of(drawn), FrameStats.Of(whole), FrameStats.Of(cpu), FrameStats.Of(processCpu),
            WindowHost.LastRun.Smoothing, FrameStats.Of(allocations), collections);
        return (times, driver!, peak, logPath);
    }

    /// <summary>Where a counted frame's step went: input (and fixed updates), update to layout, drawing, the rest and the flush.</summary>
    private readonly record struct FrameParts(double Step, double Input, double UpdateToLayout, double Draw, double EndOfFrame, double Renderer, long Allocated, int Collections,
        long AllocatedBeforeInput, long AllocatedToLayout, long AllocatedToDraw, long AllocatedFromDraw);

    private static void PrintParts(List<FrameParts> parts)
    {
        if (parts.Count == 0) return;
        void Line(string what, IReadOnlyCollection<FrameParts> p)
        {
            if (p.Count == 0) { Console.WriteLine($"// {what}: none"); return; }
            Console.WriteLine($"// {what}: {p.Count} frames; ms input {p.Average(x => x.Input):0.00}, update to layout {p.Average(x => x.UpdateToLayout):0.00}, " +
                $"draw {p.Average(x => x.Draw):0.00}, end of frame {p.Average(x => x.EndOfFrame):0.00}; flush and Mesa {p.Average(x => x.Renderer):0.00}; {p.Average(x => x.Allocated) / 1024:0.0} KB allocated; " +
                $"{p.Count(x => x.Collections > 0)} with a collection; KB allocated before input {p.Average(x => x.AllocatedBeforeInput) / 1024:0.0}, " +
                $"input to layout {p.Average(x => x.AllocatedToLayout) / 1024:0.0}, layout to draw {p.Average(x => x.AllocatedToDraw) / 1024:0.0}, draw to the end {p.Average(x => x.AllocatedFromDraw) / 1024:0.0}");
        }
        Line("all counted frames", parts);
        Line("frames whose step took over 8 ms", parts.Where(x => x.Step > 8).ToList());
        foreach (var p in parts.OrderByDescending(x => x.Step).Take(8))
            Console.WriteLine($"// slow frame {p.Step:0.00} ms: input {p.Input:0.00}, update to layout {p.UpdateToLayout:0.00}, draw {p.Draw:0.00}, end of frame {p.EndOfFrame:0.00} (flush and Mesa {p.Renderer:0.00}), {p.Allocated / 1024} KB, {p.Collections} gen-0 collections");
    }

    private static void Option(string[] args, string name, Action<float> set)
    {
        int i = Array.IndexOf(args, name);
        if (i >= 0 && i + 1 < args.Length && float.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var v)) set(v);
    }

    /// <summary>
    /// Raw Raylib in a window opened as the app's is (same flags, size, edge smoothing and frame pacing), drawing
    /// what the list shows: the bars at the top, and per visible entry its card, the picture frame and picture,
    /// the name, two lines of description and the heart, scrolled steadily. Timed as the app's frames are.
    /// </summary>
    private static Timings MeasureRaw(string cloudFolder, EdgeSmoothing smoothing)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        var got = WindowHost.OpenWindow(540, 1170, "BlockShelf raw anchor", smoothing) ?? throw new InvalidOperationException("no window for the raw anchor");
        Rl.SetTargetFPS(60);
        var fontPath = SystemFont.Sans();
        var font = fontPath != null ? Rl.LoadFontEx(fontPath, 40, null, 0) : Rl.GetFontDefault();
        var icons = BrowseCloud.PicturePaths(cloudFolder, 64).Select(p => Rl.LoadTexture(p)).ToArray();
        foreach (var t in icons) Rl.SetTextureFilter(t, TextureFilter.Bilinear);
        float s = Rl.GetRenderWidth() / 1080f;
        var step = new List<double>();
        var drawn = new List<double>();
        var whole = new List<double>();
        var cpu = new List<double>();
        var processCpu = new List<double>();
        double cpuMark = ThreadClock.Milliseconds(), processMark = ThreadClock.ProcessMilliseconds();
        var sw = new Stopwatch();
        double submitted = 0;
        long start = Stopwatch.GetTimestamp();
        float offset = 0;
        var surface = new Color(34, 38, 43, 255);
        var raised = new Color(44, 49, 55, 255);
        var text = new Color(242, 244, 245, 255);
        var secondary = new Color(167, 176, 184, 255);
        for (int i = 0; i < RawFrames + RawWarmup && !Rl.WindowShouldClose(); i++)
        {
            offset += 40;
            Rl.BeginDrawing();
            sw.Restart();
            Rl.ClearBackground(new Color(23, 25, 28, 255));
            const float top = 390, pitch = 260;
            int first = (int)(offset / pitch);
            for (int c = first; c < first + 10; c++)
            {
                float y = (top + 8 + c * pitch - offset) * s;
                var card = new Rectangle(40 * s, y, 1000 * s, 232 * s);
                Rl.DrawRectangleRounded(card, 2 * 36f / 232f, 8, surface);
                var frame = new Rectangle(64 * s, y + 35 * s, 288 * s, 162 * s);
                Rl.DrawRectangleRounded(frame, 2 * 22f / 162f, 6, raised);
                var icon = icons[c % icons.Length];
                Rl.DrawTexturePro(icon, new Rectangle(0, 0, icon.Width, icon.Height), frame, Vector2.Zero, 0, Color.White);
                Rl.DrawTextEx(font, $"Castle with a moat and towers {c}", new Vector2(380 * s, y + 26 * s), 40 * s, 0, text);
                Rl.DrawTextEx(font, "Walls, gates and a drawbridge that opens", new Vector2(380 * s, y + 86 * s), 32 * s, 0, secondary);
                Rl.DrawTextEx(font, "when you step on the plate in front.", new Vector2(380 * s, y + 130 * s), 32 * s, 0, secondary);
                Rl.DrawCircleV(new Vector2(1000 * s, y + 190 * s), 22 * s, secondary);
            }
            // The bars over the list.
            Rl.DrawRectangleRec(new Rectangle(0, 0, 1080 * s, top * s), new Color(23, 25, 28, 255));
            Rl.DrawTextEx(font, "Mods", new Vector2(140 * s, 60 * s), 56 * s, 0, text);
            for (int chip = 0; chip < 3; chip++)
            {
                var r = new Rectangle((40 + chip * 300) * s, 250 * s, 270 * s, 88 * s);
                Rl.DrawRectangleRounded(r, 1f, 12, raised);
                Rl.DrawTextEx(font, chip == 0 ? "All" : chip == 1 ? "New" : "Favourites", new Vector2(r.X + 30 * s, r.Y + 24 * s), 40 * s, 0, text);
            }
            submitted = sw.Elapsed.TotalMilliseconds;
            Rlgl.DrawRenderBatchActive();
            GlSync.Finish();
            sw.Stop();
            Rl.EndDrawing();
            GlSync.Finish();
            long now = Stopwatch.GetTimestamp();
            double nowCpu = ThreadClock.Milliseconds(), nowProcess = ThreadClock.ProcessMilliseconds();
            if (i >= RawWarmup)
            {
                step.Add(submitted);
                drawn.Add(sw.Elapsed.TotalMilliseconds);
                whole.Add(Stopwatch.GetElapsedTime(start, now).TotalMilliseconds);
                cpu.Add(nowCpu - cpuMark);
                processCpu.Add(nowProcess - processMark);
            }
            start = now;
            cpuMark = nowCpu;
            processMark = nowProcess;
        }
        foreach (var t in icons) Rl.UnloadTexture(t);
        if (fontPath != null) Rl.UnloadFont(font);
        Rl.CloseWindow();
        return new Timings(FrameStats.Of(step), FrameStats.Of(drawn), FrameStats.Of(whole), FrameStats.Of(cpu), FrameStats.Of(processCpu), got);
    }
}
