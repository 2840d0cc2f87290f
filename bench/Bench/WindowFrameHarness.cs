using System.Diagnostics;
using System.Numerics;
using BlockShelf.Engine;
using BlockShelf.Engine.Raylib;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.Services.Platform;
using BlockShelf.Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace BlockShelf.Bench;

/// <summary>
/// Frame times in a real window: a scrolling list of 1,000 cells drawn by the toolkit (update, layout and
/// draw submission through the Raylib backend), next to raw Raylib calls drawing the same visible cards,
/// pictures and texts, in the same run. Needs a display (run it under xvfb-run).
///   dotnet run -c Release --project bench/Bench -- --window-frames
/// With BENCH_PROFILE=1 it also prints how long each kind of backend call takes in a replayed frame.
/// </summary>
public static class WindowFrameHarness
{
    private const int Cells = 1000;
    private const int Frames = 600;
    private const int Warmup = 300;

    public static int Run()
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(540, 1170, "BlockShelf frame harness");
        if (!Rl.IsWindowReady())
        {
            Console.Error.WriteLine("No window could be opened: run under a display (xvfb-run -a).");
            return 2;
        }
        try
        {
            // Raw Raylib first, then the toolkit, then raw again: the mean of the two raw runs is the anchor, so
            // neither side gains from the window's first frames or from a change of load during the run.
            var rawBefore = MeasureRaw();
            var (toolkit, uiOnly, replay) = MeasureToolkit();
            var rawAfter = MeasureRaw();
            var raw = (rawBefore + rawAfter) / 2;
            Console.WriteLine($"| {Cells} cells, {Frames} frames | mean ms per frame (CPU, submission) |");
            Console.WriteLine("|---|---|");
            Console.WriteLine($"| toolkit: update, layout, draw through the backend (second pass) | {toolkit:0.000} |");
            Console.WriteLine($"| raw Raylib: the same visible cards, pictures and texts (before, after: {rawBefore:0.000}, {rawAfter:0.000}) | {raw:0.000} |");
            Console.WriteLine($"| ratio to the mean raw frame | {toolkit / raw:0.00} |");
            Console.WriteLine($"| ratio to the faster raw run | {toolkit / Math.Min(rawBefore, rawAfter):0.00} |");
            Console.WriteLine($"| toolkit update, layout and walk, to a backend that draws nothing | {uiOnly:0.000} |");
            Console.WriteLine($"| one captured toolkit frame replayed through the backend | {replay:0.000} |");
            return 0;
        }
        finally
        {
            Rl.CloseWindow();
        }
    }

    private static (double Toolkit, double UiOnly, double Replay) MeasureToolkit()
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            Platform = PlatformServices.Recording(new RecordingPlatform(Rl.GetRenderWidth(), Rl.GetRenderHeight())),
        });
        using var backend = new RaylibBackend(runtime.Log);
        var ui = UiContext.For(runtime);
        ui.Backend = backend;
        var scroll = BenchListScene.Build(Cells);
        var content = scroll.Content!;
        // Warm-up long enough for the JIT to have compiled the frame's code fully (it is not timed).
        for (int i = 0; i < Warmup; i++)
        {
            content.AnchoredPosition += new Vector2(0, 6);
            Frame(() => runtime.Step(1 / 60f));
        }
        content.AnchoredPosition = Vector2.Zero;
        // Two timed passes: the first still pays for methods the JIT is moving to optimised code (on a busy
        // machine that takes seconds); the second is the steady state that is reported.
        var sw = new Stopwatch();
        double first = 0, total = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            content.AnchoredPosition = Vector2.Zero;
            double sum = 0;
            for (int i = 0; i < Frames; i++)
            {
                content.AnchoredPosition += new Vector2(0, 6);
                sum += Frame(() => runtime.Step(1 / 60f), sw);
            }
            if (pass == 0) first = sum;
            else total = sum;
        }

        Console.WriteLine($"// toolkit frame: {backend.Vertices} vertices, {backend.Batches} batches; first timed pass {first / Frames:0.000} ms a frame");
        // The same frames with nothing drawn: what update, layout and the walk over the tree cost.
        ui.Backend = new RecordingBackend { Record = false };
        double uiOnly = 0;
        for (int i = 0; i < Frames; i++)
        {
            content.AnchoredPosition -= new Vector2(0, 6);
            uiOnly += Frame(() => runtime.Step(1 / 60f), sw);
        }

        // One frame's commands submitted again and again: what the backend alone costs.
        var capture = new CapturingBackend();
        ui.Backend = capture;
        runtime.Step(1 / 60f);
        double replay = 0;
        for (int i = 0; i < Frames; i++) replay += Frame(() => capture.Replay(backend), sw);
        if (Environment.GetEnvironmentVariable("BENCH_PROFILE") == "1")
        {
            var timing = new TimingBackend(backend);
            for (int i = 0; i < Frames; i++) Frame(() => capture.Replay(timing), sw);
            foreach (var (name, ms) in timing.Milliseconds.OrderByDescending(p => p.Value))
                Console.WriteLine($"// replayed {name}: {ms / Frames:0.000} ms a frame");
            var live = new TimingBackend(backend);
            ui.Backend = live;
            double liveTotal = 0;
            for (int i = 0; i < Frames; i++)
            {
                content.AnchoredPosition += new Vector2(0, 6);
                liveTotal += Frame(() => runtime.Step(1 / 60f), sw);
            }
            Console.WriteLine($"// live frames through the timing wrapper: {liveTotal / Frames:0.000} ms a frame");
            foreach (var (name, ms) in live.Milliseconds.OrderByDescending(p => p.Value))
                Console.WriteLine($"// live {name}: {ms / Frames:0.000} ms a frame");
        }
        runtime.Dispose();
        return (total / Frames, uiOnly / Frames, replay / Frames);
    }

    private static double MeasureRaw()
    {
        var fontPath = FindFont();
        var font = fontPath != null ? Rl.LoadFontEx(fontPath, 40, null, 0) : Rl.GetFontDefault();
        var image = Rl.GenImageColor(128, 128, new Raylib_cs.Color(93, 187, 74, 255));
        var icon = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        float scale = Rl.GetRenderWidth() / 1080f;
        double total = 0;
        var sw = new Stopwatch();
        float offset = 0;
        for (int i = 0; i < Frames + Warmup; i++)
        {
            if (i == Warmup) offset = 0;
            offset += 6;
            double t = Frame(() =>
            {
                Rl.ClearBackground(new Raylib_cs.Color(23, 25, 28, 255));
                int first = (int)(offset / 248);
                for (int c = first; c < first + 11 && c < Cells; c++)
                {
                    float y = (c * 248 - offset) * scale;
                    var card = new Rectangle(40 * scale, y, 1000 * scale, 220 * scale);
                    Rl.DrawRectangleRounded(card, 36f / 110f, 8, new Raylib_cs.Color(34, 38, 43, 255));
                    Rl.DrawTexturePro(icon, new Rectangle(0, 0, 128, 128), new Rectangle(60 * scale, y + 20 * scale, 180 * scale, 180 * scale), Vector2.Zero, 0, Raylib_cs.Color.White);
                    Rl.DrawTextEx(font, $"Castle with a moat and towers number {c}", new Vector2(270 * scale, y + 40 * scale), 40 * scale, 0, new Raylib_cs.Color(242, 244, 245, 255));
                    Rl.DrawTextEx(font, "A short description of the entry", new Vector2(270 * scale, y + 130 * scale), 32 * scale, 0, new Raylib_cs.Color(167, 176, 184, 255));
                }
            }, sw);
            if (i >= Warmup) total += t;
        }
        Rl.UnloadTexture(icon);
        if (fontPath != null) Rl.UnloadFont(font);
        return total / Frames;
    }

    /// <summary>One frame; returns the milliseconds spent in the work and the batch flush (not the buffer swap).</summary>
    private static double Frame(Action work, Stopwatch? sw = null)
    {
        sw ??= new Stopwatch();
        Rl.BeginDrawing();
        sw.Restart();
        work();
        Rlgl.DrawRenderBatchActive();
        sw.Stop();
        Rl.EndDrawing();
        return sw.Elapsed.TotalMilliseconds;
    }

    private static string? FindFont()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans"]) { RedirectStandardOutput = true, UseShellExecute = false });
            var path = p?.StandardOutput.ReadToEnd().Trim();
            p?.WaitForExit();
            return !string.IsNullOrEmpty(path) && File.Exists(path) ? path : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }
}
