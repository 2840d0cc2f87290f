using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using BlockShelf.App;
using BlockShelf.App.Scene;
using BlockShelf.App.Settings;
using BlockShelf.Engine.Raylib;
using BlockShelf.Engine.Services;
using BlockShelf.LocalCloud;

namespace BlockShelf.Bench;

/// <summary>
/// Start-up of the real app with a large catalogue: a sample cloud folder whose content index holds
/// 10,000 items (the content-parse harness's index, its icons pointing at pictures the folder holds), served
/// by the app's own loopback cloud, and the Release app started headless on it several times, each with an
/// empty data folder. The "Start-up:" lines of each run's log give the moments, measured from the end of
/// the loading counter.
///   dotnet build -c Release src/App
///   dotnet bench/Bench/bin/Release/net10.0/BlockShelf.Bench.dll --startup [--runs N] [--items N] [--keep-data] [--echo TEXT] [--baseline DLL] [--window]
/// --keep-data starts every run after the first on the data folder the run before left (a later start:
/// the earlier copies of the indexes and the folders are there). --echo TEXT prints each line of the app's
/// log that holds TEXT. --baseline DLL runs another build of the app (an older commit's Release build) in turn
/// with this one, on the same cloud folder, as the anchor of the same run. --window runs the app in its window
/// instead (needs a display: xvfb-run -a -s "-screen 0 1280x1400x24" dotnet ...). --presented (a window too)
/// runs, in a fresh process each time, the app's scene in the window host of the bench, which finishes each frame's
/// swap (glFinish after it) and so gives the moment the frame holding the catalogue was presented, measured from the
/// moment the app logs the end of the counter.
/// </summary>
internal static partial class StartupHarness
{
    public static int Run(string[] args)
    {
        int Option(string name, int fallback)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
        }
        int runs = Option("--runs", 5), items = Option("--items", 10_000);
        if (args.Contains("--startup-child")) return PresentedChild(args);
        Trace = args.Contains("--trace");
        CloudAlongside = args.Contains("--cloud-alongside");
        bool keepData = args.Contains("--keep-data"), presented = args.Contains("--presented"), window = presented || args.Contains("--window");
        string? Text(string name)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }
        string? echo = Text("--echo");
        string? baseline = Text("--baseline") is { } b ? Path.GetFullPath(b) : null;
        if (baseline != null && !File.Exists(baseline))
        {
            Console.Error.WriteLine($"No app at {baseline}.");
            return 1;
        }

        var app = FindApp();
        if (app == null)
        {
            Console.Error.WriteLine("The Release build of the app was not found: run `dotnet build -c Release src/App` from the repository root first.");
            return 1;
        }

        string work = Directory.CreateTempSubdirectory("bench-startup").FullName;
        try
        {
            string cloud = Path.Combine(work, "cloud");
            SampleContentGenerator.EnsureGenerated(cloud, rawIconEncoder: CloudConnection.EncodeRawIcon);
            string index = Path.Combine(cloud, SampleIndexNames.Content);
            File.WriteAllText(index, BuildIndex(items, File.ReadAllText(index)));

            Console.WriteLine($"App: {app}");
            if (baseline != null) Console.WriteLine($"Baseline, run in turn with it: {baseline}");
            Console.WriteLine($"Content index: {items} items, {new FileInfo(index).Length / 1024} KB; load average {LoadAverage()}");
            Console.WriteLine(presented ? "In a window, the app's scene in the bench's window host, each frame's swap finished." : window ? "In a window." : "Headless.");
            Console.WriteLine(keepData ? "Every run after the first starts on the data folder of the run before." : "Every run starts on an empty data folder.");
            Console.WriteLine();
            Console.WriteLine("| run | app | index arrived (ms after the counter) | index read (ms) | catalogue drawn (ms after the counter) | catalogue presented (ms after the counter) | process (s) | load |");
            Console.WriteLine("|---|---|---|---|---|---|---|---|");
            var apps = baseline == null ? new[] { ("ours", app) } : new[] { ("ours", app), ("baseline", baseline) };
            if (presented) apps = [("ours", typeof(StartupHarness).Assembly.Location)];
            var figures = apps.ToDictionary(a => a.Item1, _ => (Arrived: new List<long>(), Read: new List<long>(), Drawn: new List<long>(), Presented: new List<long>()));
            bool complete = true;
            for (int run = 1; run <= runs; run++)
            {
                foreach (var (name, dll) in apps)
                {
                    string data = Path.Combine(work, "data-" + name);
                    if (!keepData && Directory.Exists(data)) Directory.Delete(data, true);
                    string load = LoadAverage();
                    var result = RunApp(dll, data, cloud, echo, window, presented);
                    if (result.Drawn is not { } d || result.Arrived is not { } a || result.Read is not { } r || presented && result.Presented == null)
                    {
                        complete = false;
                        Console.WriteLine($"| {run} | {name} | (no start-up lines; exit {result.Exit}) | | | | {result.Seconds:0.0} | {load} |");
                        foreach (var line in result.Tail) Console.WriteLine("    " + line);
                        continue;
                    }
                    var f = figures[name];
                    f.Arrived.Add(a);
                    f.Read.Add(r);
                    f.Drawn.Add(d);
                    if (result.Presented is { } p) f.Presented.Add(p);
                    Console.WriteLine($"| {run} | {name} | {a} | {r} | {d} | {result.Presented?.ToString(CultureInfo.InvariantCulture) ?? ""} | {result.Seconds:0.0} | {load} |");
                }
            }
            foreach (var (name, f) in figures)
                if (f.Drawn.Count > 0)
                    Console.WriteLine($"| median | {name} | {Median(f.Arrived)} | {Median(f.Read)} | {Median(f.Drawn)} | {(f.Presented.Count > 0 ? Median(f.Presented) : "")} | | |");
            Console.WriteLine($"Load average after: {LoadAverage()}");
            return complete ? 0 : 1;
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }

    private sealed record Result(long? Arrived, long? Read, long? Drawn, long? Presented, int Exit, double Seconds, List<string> Tail);

    private static Result RunApp(string app, string data, string cloud, string? echo, bool window, bool presentedChild)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { app, "--frames", "300", "--data", data, "--cloud-folder", cloud })
            start.ArgumentList.Add(a);
        if (presentedChild)
        {
            start.ArgumentList.Insert(1, "--startup-child");
            start.ArgumentList.Insert(1, "--startup");
            if (Trace) start.ArgumentList.Add("--trace");
            if (CloudAlongside) start.ArgumentList.Add("--cloud-alongside");
        }
        else if (!window) start.ArgumentList.Insert(1, "--headless");
        // The app's own settings file and environment must not point it at another cloud.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(Path.GetDirectoryName(data)!, "config");
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("BLOCKSHELF_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(key);

        long? arrived = null, read = null, drawn = null, presented = null;
        var tail = new Queue<string>();
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (tail) Keep(tail, "err: " + e.Data); };
        process.BeginErrorReadLine();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            lock (tail) Keep(tail, line);
            if (echo != null && line.Contains(echo, StringComparison.Ordinal)) Console.WriteLine("    " + line);
            if (ArrivedLine().Match(line) is { Success: true } m)
            {
                arrived = long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                read = long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            }
            else if (DrawnLine().Match(line) is { Success: true } dm)
            {
                drawn = long.Parse(dm.Groups[1].Value, CultureInfo.InvariantCulture);
            }
            else if (line.StartsWith(PresentedMark, StringComparison.Ordinal))
            {
                presented = long.Parse(line[PresentedMark.Length..].Split(' ')[0], CultureInfo.InvariantCulture);
            }
        }
        process.WaitForExit();
        lock (tail) return new Result(arrived, read, drawn, presented, process.ExitCode, clock.Elapsed.TotalSeconds, [.. tail]);
    }

    private const string PresentedMark = "bench: the catalogue was presented ";

    // With --presented: each run prints the app's log lines between the counter's end and the catalogue drawn, timed.
    private static bool Trace, CloudAlongside;

    /// <summary>
    /// In a fresh process: the app's scene, built as the app builds it over the loopback cloud, in the window host
    /// with each frame's swap finished; prints the app's log and the moment the frame in which the app logged the
    /// catalogue drawn was presented, in ms after the moment it logged the end of the counter.
    /// </summary>
    private static int PresentedChild(string[] args)
    {
        string? Value(string name)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }
        string data = Path.GetFullPath(Value("--data")!), cloudFolder = Value("--cloud-folder")!;
        int frames = int.TryParse(Value("--frames"), out var n) ? n : 300;
        Directory.CreateDirectory(data);
        var settings = new AppSettings();
        var marks = new StartMarks { Trace = args.Contains("--trace") };
        // With --cloud-alongside the loopback cloud starts while the window opens, and the scene waits for it.
        var opening = Task.Run(() => CloudConnection.OpenAsync(settings, cloudFolder));
        CloudConnection? cloud = null;
        if (!args.Contains("--cloud-alongside"))
        {
            cloud = opening.GetAwaiter().GetResult();
            marks.Note("loopback cloud serving");
        }
        try
        {
            return WindowHost.Run(new WindowHostOptions
            {
                Frames = frames,
                DataPath = data,
                PreferencesPath = Path.Combine(data, "preferences.json"),
                LogSinks = [new ConsoleLogSink(), marks],
                OnFrameTimed = marks.FramePresented,
            }, runtime =>
            {
                marks.Note("window open, the scene to build");
                cloud ??= opening.GetAwaiter().GetResult();
                marks.Note("loopback cloud serving");
                runtime.Registry.Set(cloud.Profiles);
                runtime.Registry.Set(cloud.Pinger);
                SceneBuilder.Build(runtime, settings, cloud.Settings);
                marks.Note("scene built");
            });
        }
        finally
        {
            (cloud ?? opening.GetAwaiter().GetResult()).DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>The moment the counter's end is logged, and the frame in which the catalogue drawn is logged.</summary>
    private sealed class StartMarks : ILogSink
    {
        private long _counterEnded;
        private int _lastFrame, _drawnFrame = -1;

        public void Write(LogEntry entry)
        {
            if (entry.Message.StartsWith("Start-up: the loading counter ended", StringComparison.Ordinal)) _counterEnded = Stopwatch.GetTimestamp();
            else if (entry.Message.StartsWith("Start-up: the catalogue was drawn", StringComparison.Ordinal)) _drawnFrame = _lastFrame + 1;
            // What happened when, between the two: the app's log with the frame and the moment of each line.
            if (Trace && _counterEnded != 0 && _drawnFrame < 0)
                Console.WriteLine($"bench: +{Stopwatch.GetElapsedTime(_counterEnded).TotalMilliseconds:0.0} ms, frame {_lastFrame + 1}: {entry.Message[..Math.Min(entry.Message.Length, 140)]}");
        }

        public bool Trace { get; init; }

        /// <summary>With --trace, a moment of the start, in ms after the process started.</summary>
        public void Note(string what)
        {
            if (Trace) Console.WriteLine($"bench: {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started: {what}");
        }

        // Called once the frame's swap has finished.
        public void FramePresented(WindowFrameTime frame)
        {
            if (frame.Frame <= 2) Note($"frame {frame.Frame} presented (step {frame.StepMilliseconds:0.0} ms, whole {frame.FrameMilliseconds:0.0})");
            _lastFrame = frame.Frame;
            if (frame.Frame != _drawnFrame || _counterEnded == 0) return;
            Console.WriteLine($"{PresentedMark}{Stopwatch.GetElapsedTime(_counterEnded).TotalMilliseconds:0} ms after the counter ended (that frame: step {frame.StepMilliseconds:0.0} ms, drawn {frame.DrawnMilliseconds:0.0}, whole {frame.FrameMilliseconds:0.0})");
        }
    }

    private static void Keep(Queue<string> tail, string line)
    {
        tail.Enqueue(line);
        if (tail.Count > 15) tail.Dequeue();
    }

    [GeneratedRegex(@"Start-up: the content index arrived (-?\d+) ms after the counter ended; its \d+ entries were read in (\d+) ms")]
    private static partial Regex ArrivedLine();

    [GeneratedRegex(@"Start-up: the catalogue was drawn (\d+) ms after the counter ended")]
    private static partial Regex DrawnLine();

    /// <summary>
    /// The content-parse harness's index of <paramref name="items"/> items, with every icon path replaced by
    /// one of the icons the sample index gives for the same kind, so the cells shown find their pictures.
    /// </summary>
    internal static string BuildIndex(int items, string sampleIndex)
    {
        var sample = JsonNode.Parse(sampleIndex)!.AsObject();
        var root = JsonNode.Parse(ContentIndexBenchmarks.BuildIndex(items))!.AsObject();
        foreach (var (kind, subGroups) in root)
        {
            string iconKey = IconKeys[kind];
            var icons = sample[kind]!.AsObject().SelectMany(g => g.Value!.AsObject()).Select(i => i.Value![iconKey]!).ToList();
            if (icons.Count == 0) continue;
            int n = 0;
            foreach (var (_, group) in subGroups!.AsObject())
                foreach (var (_, item) in group!.AsObject())
                    item![iconKey] = icons[n++ % icons.Count].DeepClone();
        }
        return root.ToJsonString();
    }

    // The icon field of each kind: an array of paths for mods and maps, one path for the others.
    private static readonly Dictionary<string, string> IconKeys = new()
    {
        ["78b6f"] = "v8m0p", ["affn2q"] = "ipokmkh", ["kxru5"] = "0zvi73", ["aauunj_kgp"] = "xsov", ["n64_1ci"] = "m_n",
    };

    private static string? FindApp()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "BlockShelf.slnx"))) continue;
            var dll = Path.Combine(dir.FullName, "src", "App", "bin", "Release", "net10.0", "BlockShelf.dll");
            return File.Exists(dll) ? dll : null;
        }
        return null;
    }

    private static long Median(List<long> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}
