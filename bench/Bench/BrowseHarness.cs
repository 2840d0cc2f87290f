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

        var rawBefore = MeasureRaw(cloudFolder);
        var (app, driver, peak, log) = MeasureApp(cloudFolder, args);
        var rawAfter = MeasureRaw(cloudFolder);
        if (driver.Failure != null) Console.WriteLine($"// the driver stopped: {driver.Failure}");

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
        Console.WriteLine();
        Console.WriteLine("| moment | working set MB | managed heap MB | heap after a full collection MB | pictures kept | their bytes MB |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var m in driver.Memory)
            Console.WriteLine($"| {m.Moment} | {Mb(m.WorkingSet)} | {Mb(m.ManagedHeap)} | {Mb(m.HeapAfterCollect)} | {m.Pictures} | {Mb(m.PictureBytes)} |");
        Console.WriteLine($"| peak working set during the browse (sampled) / of the process | {Mb(peak)} / {Mb(Process.GetCurrentProcess().PeakWorkingSet64)} | | | | |");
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

    private readonly record struct Timings(FrameStats Step, FrameStats Drawn, FrameStats Whole);

    private static (Timings Times, BrowseDriver Driver, long Peak, string Log) MeasureApp(string cloudFolder, string[] args)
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
        var step = new List<double>();
        var drawn = new List<double>();
        var whole = new List<double>();
        long peak = 0;
        bool skipNext = false;
        long inputMark = 0, layoutMark = 0, drawMark = 0, allocated = GC.GetAllocatedBytesForCurrentThread();
        int gcs = GC.CollectionCount(0);
        var parts = new List<FrameParts>();
        try
        {
            WindowHost.Run(new WindowHostOptions
            {
                DataPath = data,
                PreferencesPath = Path.Combine(data, "preferences.json"),
                LogSinks = [file],
                Stop = stop.Token,
                OnFrameTimed = t =>
                {
                    if (driver == null) return;
                    if (t.Frame % 10 == 0) peak = Math.Max(peak, Environment.WorkingSet);
                    // The frame after a left-out one starts its whole-frame time inside it.
                    bool counted = driver.Phase == "fling";
                    long nowAllocated = GC.GetAllocatedBytesForCurrentThread();
                    int nowGcs = GC.CollectionCount(0);
                    if (counted && !skipNext)
                    {
                        step.Add(t.StepMilliseconds);
                        drawn.Add(t.DrawnMilliseconds);
                        whole.Add(t.FrameMilliseconds);
                        double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
                        parts.Add(new FrameParts(t.StepMilliseconds, Ms(t.StepStarted, inputMark), Ms(inputMark, layoutMark), Ms(layoutMark, drawMark),
                            t.StepMilliseconds - Ms(t.StepStarted, drawMark), t.DrawnMilliseconds - t.StepMilliseconds, nowAllocated - allocated, nowGcs - gcs));
                    }
                    allocated = nowAllocated;
                    gcs = nowGcs;
                    skipNext = !counted;
                    if (driver.Finished) stop.Cancel();
                },
            }, runtime =>
            {
                runtime.Registry.Set(cloud.Profiles);
                SceneBuilder.Build(runtime, settings, cloud.Settings);
                runtime.AddSystem(BlockShelf.Engine.Host.FramePhase.Input, () => inputMark = Stopwatch.GetTimestamp());
                runtime.AddSystem(BlockShelf.Engine.Host.FramePhase.Layout, () => layoutMark = Stopwatch.GetTimestamp());
                runtime.AddSystem(BlockShelf.Engine.Host.FramePhase.Draw, () => drawMark = Stopwatch.GetTimestamp());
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
        return (new Timings(FrameStats.Of(step), FrameStats.Of(drawn), FrameStats.Of(whole)), driver!, peak, logPath);
    }

    /// <summary>Where a counted frame's step went: input (and fixed updates), update to layout, drawing, the rest and the flush.</summary>
    private readonly record struct FrameParts(double Step, double Input, double UpdateToLayout, double Draw, double EndOfFrame, double Renderer, long Allocated, int Collections);

    private static void PrintParts(List<FrameParts> parts)
    {
        if (parts.Count == 0) return;
        void Line(string what, IReadOnlyCollection<FrameParts> p)
        {
            if (p.Count == 0) { Console.WriteLine($"// {what}: none"); return; }
            Console.WriteLine($"// {what}: {p.Count} frames; ms input {p.Average(x => x.Input):0.00}, update to layout {p.Average(x => x.UpdateToLayout):0.00}, " +
                $"draw {p.Average(x => x.Draw):0.00}, end of frame {p.Average(x => x.EndOfFrame):0.00}; flush and Mesa {p.Average(x => x.Renderer):0.00}; {p.Average(x => x.Allocated) / 1024:0.0} KB allocated; " +
                $"{p.Count(x => x.Collections > 0)} with a collection");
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
    /// Raw Raylib in a window opened as the app's is (same flags, size and frame pacing), drawing what the list
    /// shows: the bars at the top, and per visible entry its card, the picture frame and picture, the name, two
    /// lines of description and the heart, scrolled steadily.
    /// </summary>
    private static Timings MeasureRaw(string cloudFolder)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Rl.InitWindow(540, 1170, "BlockShelf raw anchor");
        Rl.SetTargetFPS(60);
        var fontPath = SystemFont.Sans();
        var font = fontPath != null ? Rl.LoadFontEx(fontPath, 40, null, 0) : Rl.GetFontDefault();
        var icons = BrowseCloud.PicturePaths(cloudFolder, 64).Select(p => Rl.LoadTexture(p)).ToArray();
        foreach (var t in icons) Rl.SetTextureFilter(t, TextureFilter.Bilinear);
        float s = Rl.GetRenderWidth() / 1080f;
        var step = new List<double>();
        var drawn = new List<double>();
        var whole = new List<double>();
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
            long now = Stopwatch.GetTimestamp();
            if (i >= RawWarmup)
            {
                step.Add(submitted);
                drawn.Add(sw.Elapsed.TotalMilliseconds);
                whole.Add(Stopwatch.GetElapsedTime(start, now).TotalMilliseconds);
            }
            start = now;
        }
        foreach (var t in icons) Rl.UnloadTexture(t);
        if (fontPath != null) Rl.UnloadFont(font);
        Rl.CloseWindow();
        return new Timings(FrameStats.Of(step), FrameStats.Of(drawn), FrameStats.Of(whole));
    }
}
