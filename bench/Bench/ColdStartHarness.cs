using System.Diagnostics;
using System.Globalization;
using BlockShelf.App;
using BlockShelf.LocalCloud;

namespace BlockShelf.Bench;

/// <summary>
/// From process start to the first presented frame: builds of the app (the published one, the plain Release
/// build run by dotnet, or any given) and a plain Raylib window written in C, started in turn, each timed from
/// just before the process is started to the moment its first whole frame reached the X server (see
/// <see cref="NativeWindow"/>), with the peak resident memory and CPU time of the whole process (/usr/bin/time).
/// The app runs on a sample cloud and a data folder that one untimed start of it has filled (a later start,
/// as a user makes it), with --frames 1; every side gets one untimed start first, so files come from the
/// page cache on both. Needs a display:
///   xvfb-run -a -s "-screen 0 1280x1400x24" dotnet bench/Bench/bin/Release/net10.0/BlockShelf.Bench.dll --cold-start [--runs N] [--app NAME=PATH ...]
/// PATH is an executable, or a .dll run by dotnet.
/// </summary>
internal static class ColdStartHarness
{
    private sealed record Side(string Name, string[] Command);

    private sealed record Figure(double PresentedMs, double ExitMs, double PeakMb, double CpuMs);

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No display: run under xvfb-run -a -s \"-screen 0 1280x1400x24\".");
            return 2;
        }
        int runs = Option(args, "--runs") is { } r && int.TryParse(r, out var n) && n > 0 ? n : 5;
        var (window, shim, problem) = NativeWindow.Build();
        string? raylib = NativeWindow.RaylibLibrary();
        if (problem != null || raylib == null || !File.Exists("/usr/bin/time"))
        {
            Console.Error.WriteLine(problem ?? (raylib == null ? "The Raylib native library is not beside the bench." : "No /usr/bin/time."));
            return 1;
        }

        string work = Directory.CreateTempSubdirectory("bench-cold-start").FullName;
        try
        {
            string cloud = Path.Combine(work, "cloud");
            SampleContentGenerator.EnsureGenerated(cloud, rawIconEncoder: CloudConnection.EncodeRawIcon);
            var sides = new List<Side> { new("raylib window (C)", [window!, raylib, "1"]) };
            foreach (var (name, path) in Apps(args))
            {
                string data = Path.Combine(work, "data-" + sides.Count);
                string[] app = path.EndsWith(".dll", StringComparison.Ordinal) ? ["dotnet", path] : [path];
                sides.Add(new(name, [.. app, "--frames", "1", "--data", data, "--cloud-folder", cloud]));
            }
            if (sides.Count == 1)
            {
                Console.Error.WriteLine("No build of the app found: publish it (see README) or build it with `dotnet build -c Release src/App`, or give --app NAME=PATH.");
                return 1;
            }
            Console.WriteLine($"Cold start to the first presented frame, {runs} runs a side taking turns; load average {WindowFrameHarness.Load()}");
            foreach (var side in sides) Console.WriteLine($"  {side.Name}: {string.Join(' ', side.Command)}");
            var config = Path.Combine(work, "config");
            foreach (var side in sides) Start(side, shim!, config);

            var figures = sides.ToDictionary(s => s.Name, _ => new List<Figure>());
            var loads = new List<string>();
            for (int run = 0; run < runs; run++)
            {
                loads.Add(WindowFrameHarness.Load());
                foreach (var side in sides)
                    if (Start(side, shim!, config) is { } f) figures[side.Name].Add(f);
            }
            loads.Add(WindowFrameHarness.Load());

            Console.WriteLine();
            Console.WriteLine("| side | first frame presented: median ms (range) | against the raylib window (medians) | peak resident MB: median (range) | against the window | CPU of the process, to exit: median ms | process exit: median ms |");
            Console.WriteLine("|---|---|---|---|---|---|---|");
            var anchor = figures[sides[0].Name];
            foreach (var side in sides)
            {
                var f = figures[side.Name];
                if (f.Count == 0)
                {
                    Console.WriteLine($"| {side.Name} | failed | | | | | |");
                    continue;
                }
                string Ratio(Func<Figure, double> of) => anchor.Count == 0 ? "" : (Median(f, of) / Median(anchor, of)).ToString("0.00", CultureInfo.InvariantCulture);
                Console.WriteLine($"| {side.Name} | {Median(f, x => x.PresentedMs):0} ({f.Min(x => x.PresentedMs):0}-{f.Max(x => x.PresentedMs):0}) | {Ratio(x => x.PresentedMs)} " +
                                  $"| {Median(f, x => x.PeakMb):0.0} ({f.Min(x => x.PeakMb):0.0}-{f.Max(x => x.PeakMb):0.0}) | {Ratio(x => x.PeakMb)} | {Median(f, x => x.CpuMs):0} | {Median(f, x => x.ExitMs):0} |");
            }
            Console.WriteLine($"Load average before each round and after the last: {string.Join("; ", loads)}");
            return figures.Values.All(f => f.Count == runs) ? 0 : 1;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>The builds to time: those given, else the published app and the Release build beside the bench's repository.</summary>
    private static List<(string Name, string Path)> Apps(string[] args)
    {
        var given = new List<(string, string)>();
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--app" && args[i + 1].Split('=', 2) is [var name, var path])
                given.Add((name, Path.GetFullPath(path)));
        if (given.Count > 0) return given;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "BlockShelf.slnx"))) continue;
            string bin = Path.Combine(dir.FullName, "src", "App", "bin", "Release", "net10.0");
            string published = Path.Combine(bin, "linux-x64", "publish", "BlockShelf"), built = Path.Combine(bin, "BlockShelf.dll");
            if (File.Exists(published)) given.Add(("app, published", published));
            if (File.Exists(built)) given.Add(("app, Release build run by dotnet", built));
            break;
        }
        return given;
    }

    /// <summary>One start of a side, timed; null when it failed.</summary>
    private static Figure? Start(Side side, string shim, string config)
    {
        var start = new ProcessStartInfo("/usr/bin/time") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-f", "bench-time %M %U %S", .. side.Command]) start.ArgumentList.Add(a);
        start.Environment["LD_PRELOAD"] = shim;
        // The app's own settings file and environment must not point it at another cloud.
        start.Environment["XDG_CONFIG_HOME"] = config;
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("BLOCKSHELF_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(key);
        long presented = 0;
        string? time = null;
        var tail = new Queue<string>();
        long began = Stopwatch.GetTimestamp();
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (tail) Keep(tail, e.Data); };
        process.BeginOutputReadLine();
        while (process.StandardError.ReadLine() is { } line)
        {
            if (line.StartsWith(NativeWindow.PresentedMark, StringComparison.Ordinal))
                presented = long.Parse(line[NativeWindow.PresentedMark.Length..], CultureInfo.InvariantCulture);
            else if (line.StartsWith("bench-time ", StringComparison.Ordinal)) time = line;
            else lock (tail) Keep(tail, "err: " + line);
        }
        process.WaitForExit();
        long ended = Stopwatch.GetTimestamp();
        if (presented == 0 || time == null || process.ExitCode != 0)
        {
            Console.WriteLine($"  {side.Name}: no presented frame (exit {process.ExitCode})");
            lock (tail) foreach (var l in tail) Console.WriteLine("    " + l);
            return null;
        }
        var parts = time.Split(' ');
        double peakMb = double.Parse(parts[1], CultureInfo.InvariantCulture) / 1024;
        double cpuMs = (double.Parse(parts[2], CultureInfo.InvariantCulture) + double.Parse(parts[3], CultureInfo.InvariantCulture)) * 1000;
        double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
        // The preloaded library reads the monotonic clock in nanoseconds, as the stopwatch does here.
        long presentedTicks = (long)(presented / 1e9 * Stopwatch.Frequency);
        return new Figure(Ms(began, presentedTicks), Ms(began, ended), peakMb, cpuMs);
    }

    private static void Keep(Queue<string> tail, string line)
    {
        tail.Enqueue(line);
        if (tail.Count > 12) tail.Dequeue();
    }

    private static double Median(List<Figure> figures, Func<Figure, double> of)
    {
        var sorted = figures.Select(of).Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
