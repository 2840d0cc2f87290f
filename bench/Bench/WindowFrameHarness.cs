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
    private const int Rounds = 3;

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
            // Raw Raylib and the toolkit take turns, several rounds each, and the best round of each is compared:
            // the window's first frames, the JIT and changes of load during the run then favour neither side.
            var raw = new RawList();
            using var toolkit = new ToolkitList();
            var rawRounds = new List<Times>();
            var toolkitRounds = new List<Times>();
            raw.Measure(Warmup);
            toolkit.Measure(Warmup);
            for (int round = 0; round < Rounds; round++)
            {
                rawRounds.Add(raw.Measure(Frames));
                toolkitRounds.Add(toolkit.Measure(Frames));
            }
            raw.Dispose();
            var (uiOnly, replay) = toolkit.MeasureParts();
            var bestRaw = Best(rawRounds);
            var bestToolkit = Best(toolkitRounds);
            Console.WriteLine($"// toolkit frame: {toolkit.Backend.Vertices} vertices, {toolkit.Backend.Batches} batches, {toolkit.Uploads} texture uploads in the timed frames");
            Console.WriteLine($"// rounds, raw: {string.Join(", ", rawRounds)}");
            Console.WriteLine($"// rounds, toolkit: {string.Join(", ", toolkitRounds)}");
            Console.WriteLine($"| {Cells} cells, {Rounds} rounds of {Frames} frames each, best round | wall ms per frame (CPU ms of the drawing thread) |");
            Console.WriteLine("|---|---|");
            Console.WriteLine($"| toolkit: update, layout, draw through the backend | {bestToolkit} |");
            Console.WriteLine($"| raw Raylib: the same visible cards, pictures and texts | {bestRaw} |");
            Console.WriteLine($"| ratio | {bestToolkit.Wall / bestRaw.Wall:0.00} ({bestToolkit.Cpu / bestRaw.Cpu:0.00}) |");
            Console.WriteLine($"| toolkit update, layout and walk, to a backend that draws nothing | {uiOnly} |");
            Console.WriteLine($"| one captured toolkit frame replayed through the backend | {replay} |");
            if (Environment.GetEnvironmentVariable("BENCH_PROFILE") == "1") toolkit.Profile();
            return 0;
        }
        finally
        {
            Rl.CloseWindow();
        }
    }

    private static Times Best(List<Times> rounds) => rounds.MinBy(t => t.Wall);

    /// <summary>The toolkit's list in a runtime of its own, drawn through the Raylib backend.</summary>
    private sealed class ToolkitList : IDisposable
    {
        private readonly Runtime _runtime;
        private readonly UiContext _ui;
        private readonly RectTransform _content;
        private readonly Stopwatch _sw = new();
        private float _offset;

        public ToolkitList()
        {
            _runtime = new Runtime(new RuntimeOptions
            {
                Platform = PlatformServices.Recording(new RecordingPlatform(Rl.GetRenderWidth(), Rl.GetRenderHeight())),
            });
            Backend = new RaylibBackend(_runtime.Log);
            _ui = UiContext.For(_runtime);
            _ui.Backend = Backend;
            _content = BenchListScene.Build(Cells).Content!;
        }

        public RaylibBackend Backend { get; }
        public int Uploads { get; private set; }

        /// <summary>Frames scrolling down the list from the top; the mean per frame.</summary>
        public Times Measure(int frames)
        {
            _ui.Backend = Backend;
            _offset = 0;
            Times sum = default;
            for (int i = 0; i < frames; i++)
            {
                _offset += 6;
                _content.AnchoredPosition = new Vector2(0, _offset);
                sum += Frame(() => _runtime.Step(1 / 60f), _sw);
                Uploads += Backend.Uploads;
            }
            return sum / frames;
        }

        /// <summary>The same frames with nothing drawn, and one captured frame replayed through the backend alone.</summary>
        public (Times UiOnly, Times Replay) MeasureParts()
        {
            _ui.Backend = new RecordingBackend { Record = false };
            Times uiOnly = default;
            for (int i = 0; i < Frames; i++)
            {
                _offset -= 6;
                _content.AnchoredPosition = new Vector2(0, _offset);
                uiOnly += Frame(() => _runtime.Step(1 / 60f), _sw);
            }
            var capture = new CapturingBackend();
            _ui.Backend = capture;
            _runtime.Step(1 / 60f);
            Times replay = default;
            for (int i = 0; i < Frames; i++) replay += Frame(() => capture.Replay(Backend), _sw);
            _ui.Backend = Backend;
            return (uiOnly / Frames, replay / Frames);
        }

        /// <summary>Prints how long each kind of backend call takes, replayed and live.</summary>
        public void Profile()
        {
            var capture = new CapturingBackend();
            _ui.Backend = capture;
            _runtime.Step(1 / 60f);
            var timing = new TimingBackend(Backend);
            for (int i = 0; i < Frames; i++) Frame(() => capture.Replay(timing), _sw);
            foreach (var (name, ms) in timing.Milliseconds.OrderByDescending(p => p.Value))
                Console.WriteLine($"// replayed {name}: {ms / Frames:0.000} ms a frame");
            var live = new TimingBackend(Backend);
            _ui.Backend = live;
            Times liveTotal = default;
            for (int i = 0; i < Frames; i++)
            {
                _offset += 6;
                _content.AnchoredPosition = new Vector2(0, _offset);
                liveTotal += Frame(() => _runtime.Step(1 / 60f), _sw);
            }
            Console.WriteLine($"// live frames through the timing wrapper: {liveTotal / Frames} ms a frame");
            foreach (var (name, ms) in live.Milliseconds.OrderByDescending(p => p.Value))
                Console.WriteLine($"// live {name}: {ms / Frames:0.000} ms a frame");
        }

        public void Dispose()
        {
            _runtime.Dispose();
            Backend.Dispose();
        }
    }

    /// <summary>Raw Raylib calls drawing what the toolkit's list shows: a rounded card, a picture and two texts a cell.</summary>
    private sealed class RawList : IDisposable
    {
        private readonly string? _fontPath = SystemFont.Sans();
        private readonly Raylib_cs.Font _font;
        private readonly Raylib_cs.Texture2D _icon;
        private readonly Stopwatch _sw = new();

        public RawList()
        {
            _font = _fontPath != null ? Rl.LoadFontEx(_fontPath, 40, null, 0) : Rl.GetFontDefault();
            var image = Rl.GenImageColor(128, 128, new Raylib_cs.Color(93, 187, 74, 255));
            _icon = Rl.LoadTextureFromImage(image);
            Rl.UnloadImage(image);
        }

        public Times Measure(int frames)
        {
            float scale = Rl.GetRenderWidth() / 1080f;
            Times total = default;
            float offset = 0;
            for (int i = 0; i < frames; i++)
            {
                offset += 6;
                total += Frame(() =>
                {
                    Rl.ClearBackground(new Raylib_cs.Color(23, 25, 28, 255));
                    int first = (int)(offset / 248);
                    for (int c = first; c < first + 11 && c < Cells; c++)
                    {
                        float y = (c * 248 - offset) * scale;
                        var card = new Rectangle(40 * scale, y, 1000 * scale, 220 * scale);
                        Rl.DrawRectangleRounded(card, 36f / 110f, 8, new Raylib_cs.Color(34, 38, 43, 255));
                        Rl.DrawTexturePro(_icon, new Rectangle(0, 0, 128, 128), new Rectangle(60 * scale, y + 20 * scale, 180 * scale, 180 * scale), Vector2.Zero, 0, Raylib_cs.Color.White);
                        Rl.DrawTextEx(_font, $"Castle with a moat and towers number {c}", new Vector2(270 * scale, y + 40 * scale), 40 * scale, 0, new Raylib_cs.Color(242, 244, 245, 255));
                        Rl.DrawTextEx(_font, "A short description of the entry", new Vector2(270 * scale, y + 130 * scale), 32 * scale, 0, new Raylib_cs.Color(167, 176, 184, 255));
                    }
                }, _sw);
            }
            return total / frames;
        }

        public void Dispose()
        {
            Rl.UnloadTexture(_icon);
            if (_fontPath != null) Rl.UnloadFont(_font);
        }
    }

    /// <summary>Wall and CPU milliseconds of frames, summed.</summary>
    private struct Times
    {
        public double Wall, Cpu;
        public static Times operator +(Times a, Times b) => new() { Wall = a.Wall + b.Wall, Cpu = a.Cpu + b.Cpu };
        public static Times operator /(Times a, double n) => new() { Wall = a.Wall / n, Cpu = a.Cpu / n };
        public override string ToString() => $"{Wall:0.000} ({Cpu:0.000})";
    }

    /// <summary>
    /// One frame: the milliseconds from the start of the work to the end of the batch flush (not the buffer swap),
    /// as wall time and as this thread's CPU time (the wall time also holds waits for the renderer's threads).
    /// </summary>
    private static Times Frame(Action work, Stopwatch? sw = null)
    {
        sw ??= new Stopwatch();
        Rl.BeginDrawing();
        double cpu0 = ThreadClock.Milliseconds();
        sw.Restart();
        work();
        Rlgl.DrawRenderBatchActive();
        sw.Stop();
        double cpu1 = ThreadClock.Milliseconds();
        Rl.EndDrawing();
        return new Times { Wall = sw.Elapsed.TotalMilliseconds, Cpu = cpu1 - cpu0 };
    }
}
