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
/// drawing through the Raylib backend), next to raw Raylib calls drawing the same visible primitives (the
/// rounded card, the rounded picture, two texts), in the same run. Both sides are timed over the whole frame to
/// the finished swap: from before BeginDrawing to after EndDrawing and a glFinish. It runs twice, in a window
/// without multisampling (the toolkit smoothing rounded shapes with its rim) and in one with 4x multisampling,
/// in that order since the window library keeps multisampling for later windows. Needs a display:
///   xvfb-run -a -s "-screen 0 1280x1280x24" dotnet bench/Bench/bin/Release/net10.0/BlockShelf.Bench.dll --window-frames
/// With BENCH_PROFILE=1 it also prints how long each kind of backend call takes in a replayed frame.
/// </summary>
public static class WindowFrameHarness
{
    private const int Cells = 1000;
    private const int Frames = 600;
    private const int Warmup = 300;
    private const int Rounds = 3;

    public static int Run(string[] args)
    {
        var modes = new List<EdgeSmoothing>();
        if (!args.Contains("--msaa-only")) modes.Add(EdgeSmoothing.Rim);
        if (!args.Contains("--rim-only")) modes.Add(EdgeSmoothing.Multisample);
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        bool rim = !args.Contains("--no-rim");
        foreach (var mode in modes)
        {
            int rc = RunMode(mode, rim);
            if (rc != 0) return rc;
        }
        return 0;
    }

    private static int RunMode(EdgeSmoothing mode, bool rim)
    {
        if (WindowHost.OpenWindow(540, 1170, "BlockShelf frame harness", mode) is not { } got)
        {
            Console.Error.WriteLine("No window could be opened: run under a display (xvfb-run -a).");
            return 2;
        }
        try
        {
            Console.WriteLine();
            Console.WriteLine($"// {(got == EdgeSmoothing.Rim ? rim ? "no multisampling, the toolkit's rounded shapes with a one-pixel rim" : "no multisampling and (--no-rim) no rim either" : $"{GlInfo.Samples()}x multisampling, no rim")}; renderer {GlInfo.Renderer()}; load {Load()}");
            // Raw Raylib and the toolkit take turns, several rounds each, and the best round of each is compared:
            // the window's first frames, the JIT and changes of load during the run then favour neither side.
            var raw = new RawList();
            using var toolkit = new ToolkitList(got == EdgeSmoothing.Rim && rim);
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
            Console.WriteLine($"// toolkit frame: {toolkit.Backend.Vertices} vertices, {toolkit.Backend.Batches} batches, {toolkit.Uploads} texture uploads in the timed frames; raw frame: {raw.Vertices} vertices of its own rounded pictures and the cards' {raw.CardSegments} segments a corner");
            Console.WriteLine($"// rounds, raw: {string.Join(", ", rawRounds)}");
            Console.WriteLine($"// rounds, toolkit: {string.Join(", ", toolkitRounds)}");
            Console.WriteLine($"// load after the rounds: {Load()}");
            Console.WriteLine($"| {Cells} cells, {(got == EdgeSmoothing.Rim ? "rim, no MSAA" : "4x MSAA")}, {Rounds} rounds of {Frames} frames, best round | wall ms per frame to the finished swap (CPU ms of the drawing thread / of the process) |");
            Console.WriteLine("|---|---|");
            Console.WriteLine($"| toolkit: update, layout, drawing, swap | {bestToolkit} |");
            Console.WriteLine($"| raw Raylib: the same visible primitives, swap | {bestRaw} |");
            Console.WriteLine($"| ratio | {bestToolkit.Wall / bestRaw.Wall:0.00} ({bestToolkit.Cpu / bestRaw.Cpu:0.00} / {bestToolkit.Process / bestRaw.Process:0.00}) |");
            Console.WriteLine($"| toolkit update, layout and walk, to a backend that draws nothing (no swap) | {uiOnly} |");
            Console.WriteLine($"| one captured toolkit frame replayed through the backend, swap | {replay} |");
            if (Environment.GetEnvironmentVariable("BENCH_PROFILE") == "1") toolkit.Profile();
            return 0;
        }
        finally
        {
            Rl.CloseWindow();
        }
    }

    /// <summary>The load averages of the machine (over 1, 5 and 15 minutes).</summary>
    internal static string Load()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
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

        public ToolkitList(bool smoothEdges)
        {
            _runtime = new Runtime(new RuntimeOptions
            {
                Platform = PlatformServices.Recording(new RecordingPlatform(Rl.GetRenderWidth(), Rl.GetRenderHeight())),
            });
            Backend = new RaylibBackend(_runtime.Log) { SmoothEdges = smoothEdges };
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
                uiOnly += Frame(() => _runtime.Step(1 / 60f), _sw, draw: false);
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

    /// <summary>
    /// Raw Raylib calls drawing what the toolkit's list shows, a cell at a time: the card (rounded, as many
    /// segments a corner as the toolkit gives it), the picture (a rounded fan of textured triangles through rlgl,
    /// as the toolkit draws it) and two texts.
    /// </summary>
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
            Rl.SetTextureFilter(_icon, TextureFilter.Bilinear);
        }

        public int Vertices { get; private set; }
        public int CardSegments { get; private set; }

        public Times Measure(int frames)
        {
            float scale = Rl.GetRenderWidth() / 1080f;
            float cardRadius = Theme.CardRadius * scale, pictureRadius = 24 * scale;
            int cardSegments = Segments(cardRadius), pictureSegments = Segments(pictureRadius);
            CardSegments = cardSegments;
            var titles = new string[Cells];
            for (int c = 0; c < Cells; c++) titles[c] = $"Castle with a moat and towers number {c}";
            Times total = default;
            float offset = 0;
            for (int i = 0; i < frames; i++)
            {
                offset += 6;
                total += Frame(() =>
                {
                    Vertices = 0;
                    Rl.ClearBackground(new Raylib_cs.Color(23, 25, 28, 255));
                    Rlgl.DisableBackfaceCulling();
                    int first = (int)(offset / 248);
                    for (int c = first; c < first + 11 && c < Cells; c++)
                    {
                        float y = (c * 248 - offset) * scale;
                        var card = new Rectangle(40 * scale, y, 1000 * scale, 220 * scale);
                        Rl.DrawRectangleRounded(card, 2 * cardRadius / card.Height, cardSegments, new Raylib_cs.Color(34, 38, 43, 255));
                        RoundedPicture(_icon, new Rectangle(60 * scale, y + 20 * scale, 180 * scale, 180 * scale), pictureRadius, pictureSegments);
                        Rl.DrawTextEx(_font, titles[c], new Vector2(270 * scale, y + 40 * scale), 40 * scale, 0, new Raylib_cs.Color(242, 244, 245, 255));
                        Rl.DrawTextEx(_font, "A short description of the entry", new Vector2(270 * scale, y + 130 * scale), 32 * scale, 0, new Raylib_cs.Color(167, 176, 184, 255));
                    }
                }, _sw);
            }
            return total / frames;
        }

        // As many segments a corner as the toolkit's tessellator gives a corner of that radius.
        private static int Segments(float radius) => Math.Clamp((int)MathF.Ceiling(radius / 2.5f), 3, 24);

        /// <summary>A texture in a rounded rectangle: a fan of triangles around the centre, in rlgl's immediate mode.</summary>
        private void RoundedPicture(Raylib_cs.Texture2D texture, Rectangle r, float radius, int segments)
        {
            int points = 4 * (segments + 1);
            Rlgl.CheckRenderBatchLimit(points * 3);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(0x0004);
            Rlgl.Color4ub(255, 255, 255, 255);
            float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2;
            Vector2 Point(int i)
            {
                int corner = i / (segments + 1), step = i % (segments + 1);
                float a = (corner * 90 + 90f * step / segments) * MathF.PI / 180;
                float ox = corner is 0 or 3 ? r.X + r.Width - radius : r.X + radius;
                float oy = corner is 0 or 1 ? r.Y + r.Height - radius : r.Y + radius;
                return new Vector2(ox + MathF.Cos(a) * radius, oy + MathF.Sin(a) * radius);
            }
            void Vertex(Vector2 p)
            {
                Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
                Rlgl.Vertex2f(p.X, p.Y);
                Vertices++;
            }
            var previous = Point(0);
            for (int i = 1; i <= points; i++)
            {
                var next = Point(i % points);
                Vertex(new Vector2(cx, cy));
                Vertex(previous);
                Vertex(next);
                previous = next;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        public void Dispose()
        {
            Rl.UnloadTexture(_icon);
            if (_fontPath != null) Rl.UnloadFont(_font);
        }
    }

    /// <summary>Wall milliseconds of frames and the CPU milliseconds of the drawing thread and of the whole process, summed.</summary>
    private struct Times
    {
        public double Wall, Cpu, Process;
        public static Times operator +(Times a, Times b) => new() { Wall = a.Wall + b.Wall, Cpu = a.Cpu + b.Cpu, Process = a.Process + b.Process };
        public static Times operator /(Times a, double n) => new() { Wall = a.Wall / n, Cpu = a.Cpu / n, Process = a.Process / n };
        public override string ToString() => $"{Wall:0.000} ({Cpu:0.000} / {Process:0.000})";
    }

    /// <summary>
    /// One frame, the same for both sides: from before BeginDrawing to the swap finished by the driver (EndDrawing,
    /// then glFinish), so the software renderer's rasterising at the swap is counted. Without <paramref name="draw"/>
    /// only the work is timed.
    /// </summary>
    private static Times Frame(Action work, Stopwatch? sw = null, bool draw = true)
    {
        sw ??= new Stopwatch();
        double cpu0 = ThreadClock.Milliseconds(), process0 = ThreadClock.ProcessMilliseconds();
        sw.Restart();
        if (draw) Rl.BeginDrawing();
        work();
        if (draw)
        {
            Rl.EndDrawing();
            GlSync.Finish();
        }
        sw.Stop();
        double cpu1 = ThreadClock.Milliseconds(), process1 = ThreadClock.ProcessMilliseconds();
        return new Times { Wall = sw.Elapsed.TotalMilliseconds, Cpu = cpu1 - cpu0, Process = process1 - process0 };
    }
}
