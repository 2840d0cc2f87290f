using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace BlockShelf.Bench;

/// <summary>
/// The resident memory of the published app while a user browses: the native program is started on the browse
/// harness's cloud (1,000 mods with a picture each) in a window of its designed size, and driven from outside
/// through the X server (XTest) as a user's pointer would: a tap on the home menu's mods tile, then flings down the
/// list to its end, back to the top and down again, resting every sixth fling so pictures load. The working set is read
/// from /proc after every fling, and where it lies (from smaps) at each end. Needs a display and xwininfo:
///   xvfb-run -a -s "-screen 0 1280x1400x24" dotnet bench/Bench/bin/Release/net10.0/BlockShelf.Bench.dll --browse-published [--app PATH] [--flings N] [--rest SECONDS]
/// </summary>
internal static partial class PublishedBrowseHarness
{
    private const int Width = 540, Height = 1170;

    // Where the home menu's mods tile sits in the window at its designed size, and where a fling starts and ends.
    private const int ModsTileX = 140, ModsTileY = 688;
    private const int FlingX = 270, FlingTop = 340, FlingBottom = 900;

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No display: run under xvfb-run -a -s \"-screen 0 1280x1400x24\".");
            return 2;
        }
        string? app = Option(args, "--app") is { } given ? Path.GetFullPath(given) : PublishedApp();
        if (app == null || !File.Exists(app))
        {
            Console.Error.WriteLine("No published app found: publish it (see README) or give --app PATH.");
            return 1;
        }
        int flings = Option(args, "--flings") is { } f && int.TryParse(f, out var n) && n > 0 ? n : 70;
        // As the in-process browse with --rest-every 6 --rest 8: every sixth fling the list rests so its pictures load.
        double rest = Option(args, "--rest") is { } r && double.TryParse(r, CultureInfo.InvariantCulture, out var sec) && sec >= 0 ? sec : 8;
        string cloud = BrowseCloud.Prepare();
        string work = Directory.CreateTempSubdirectory("bench-browse-published").FullName;
        try
        {
            Console.WriteLine($"Published app browsed through the X server: {app}; load average {WindowFrameHarness.Load()}");
            var start = new ProcessStartInfo(app) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in (string[])["--window", $"{Width}x{Height}", "--data", Path.Combine(work, "data"), "--cloud-folder", cloud])
                start.ArgumentList.Add(a);
            start.Environment["XDG_CONFIG_HOME"] = Path.Combine(work, "config");
            foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("BLOCKSHELF_", StringComparison.Ordinal)).ToList())
                start.Environment.Remove(key);
            using var process = Process.Start(start)!;
            var drawn = new ManualResetEventSlim();
            var said = new List<string>();
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (said) said.Add(e.Data);
                if (e.Data.Contains("Start-up: the catalogue was drawn", StringComparison.Ordinal)) drawn.Set();
            };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            try
            {
                if (!drawn.Wait(TimeSpan.FromSeconds(60)))
                {
                    Console.WriteLine("The app did not draw its catalogue within a minute.");
                    return 1;
                }
                if (WindowOrigin(process.Id) is not var (left, top))
                {
                    Console.WriteLine("The app's window was not found (xwininfo).");
                    return 1;
                }
                Thread.Sleep(1500);
                Console.WriteLine($"| moment | working set MB | peak so far MB | {Breakdown.Header} |");
                Console.WriteLine("|---|---|---|---|---|---|---|");
                Note(process.Id, "home menu, catalogue drawn");
                Pointer.Click(left + ModsTileX, top + ModsTileY);
                Thread.Sleep(2000);
                Note(process.Id, "the mods list open");
                long peak = 0;
                for (int pass = 0; pass < 3; pass++)
                {
                    bool down = pass != 1;
                    for (int i = 0; i < flings; i++)
                    {
                        Pointer.Fling(left + FlingX, top + (down ? FlingBottom : FlingTop), top + (down ? FlingTop : FlingBottom));
                        Thread.Sleep(i % 6 == 5 ? TimeSpan.FromSeconds(rest) : TimeSpan.FromMilliseconds(150));
                        peak = Math.Max(peak, Status(process.Id, "VmRSS:"));
                    }
                    Thread.Sleep(3000);
                    Note(process.Id, pass switch { 0 => "after the first pass down", 1 => "back at the top", _ => "after the second pass down" });
                }
                int files = Directory.EnumerateFiles(Path.Combine(work, "data"), "*", SearchOption.AllDirectories).Count();
                Console.WriteLine($"Highest working set read between flings: {Mb(peak)} MB; {files} files in the data folder (pictures fetched); load average {WindowFrameHarness.Load()}");
                lock (said) foreach (var line in said.Where(l => !l.Contains("WAIT", StringComparison.Ordinal)).TakeLast(12)) Console.WriteLine("  app: " + line);
                return 0;
            }
            finally
            {
                // SIGTERM: the app closes as when its window is closed.
                using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
                if (!process.WaitForExit(10_000)) process.Kill();
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static void Note(int pid, string moment) =>
        Console.WriteLine($"| {moment} | {Mb(Status(pid, "VmRSS:"))} | {Mb(Status(pid, "VmHWM:"))} | {Breakdown.Of(pid)} |");

    private static string? PublishedApp()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BlockShelf.slnx")))
                return Path.Combine(dir.FullName, "src", "App", "bin", "Release", "net10.0", "linux-x64", "publish", "BlockShelf");
        return null;
    }

    /// <summary>The root-window position of the top-left corner of the process's window, from xwininfo.</summary>
    private static (int X, int Y)? WindowOrigin(int pid)
    {
        for (int attempt = 0; attempt < 20; attempt++)
        {
            try
            {
                using var p = Process.Start(new ProcessStartInfo("xwininfo", ["-root", "-tree"]) { RedirectStandardOutput = true, UseShellExecute = false })!;
                string text = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                var m = WindowLine().Match(text);
                if (m.Success) return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return null;
            }
            Thread.Sleep(250);
        }
        return null;
    }

    [GeneratedRegex(@"""BlockShelf[^""]*"": \(.*\)\s+540x1170\+-?\d+\+-?\d+\s+\+(-?\d+)\+(-?\d+)")]
    private static partial Regex WindowLine();

    private static long Status(int pid, string key)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith(key, StringComparison.Ordinal))
                return long.Parse(line.AsSpan(key.Length).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
        return 0;
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>The resident pages of another process by whose they are (its smaps): the same groups as <see cref="MemoryBreakdown"/>, the program's own file among the runtime's.</summary>
    private static class Breakdown
    {
        public const string Header = "renderer and window libraries | the program and the runtime's libraries | other libraries | anonymous (managed and native heaps, stacks)";

        public static string Of(int pid)
        {
            long renderer = 0, runtime = 0, other = 0, anonymous = 0;
            string path = "";
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
            {
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-') && !line.EndsWith(" kB", StringComparison.Ordinal))
                {
                    var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    path = parts.Length >= 6 ? parts[5].Trim() : "";
                    continue;
                }
                if (!line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
                long bytes = long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
                if (path.Length == 0 || path.StartsWith('[') || path.StartsWith("/memfd:", StringComparison.Ordinal) || path.StartsWith("/dev/", StringComparison.Ordinal)) anonymous += bytes;
                else if (MemoryBreakdown.IsRenderer(path)) renderer += bytes;
                else if (MemoryBreakdown.IsRuntime(path) || path.EndsWith("/BlockShelf", StringComparison.Ordinal)) runtime += bytes;
                else other += bytes;
            }
            return $"{Mb(renderer)} | {Mb(runtime)} | {Mb(other)} | {Mb(anonymous)}";
        }
    }

    /// <summary>Pointer input synthesised at the X server.</summary>
    private static partial class Pointer
    {
        [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
        [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
        [LibraryImport("libX11.so.6")] private static partial int XSync(IntPtr display, int discard);
        [LibraryImport("libXtst.so.6")] private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
        [LibraryImport("libXtst.so.6")] private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

        public static void Click(int x, int y) => With(d =>
        {
            XTestFakeMotionEvent(d, -1, x, y, 0);
            XSync(d, 0);
            Thread.Sleep(50);
            XTestFakeButtonEvent(d, 1, 1, 0);
            XSync(d, 0);
            Thread.Sleep(80);
            XTestFakeButtonEvent(d, 1, 0, 0);
            XSync(d, 0);
        });

        /// <summary>A quick drag from one height to another, let go while still moving.</summary>
        public static void Fling(int x, int fromY, int toY) => With(d =>
        {
            XTestFakeMotionEvent(d, -1, x, fromY, 0);
            XSync(d, 0);
            XTestFakeButtonEvent(d, 1, 1, 0);
            XSync(d, 0);
            const int steps = 3;
            for (int i = 1; i <= steps; i++)
            {
                Thread.Sleep(17);
                XTestFakeMotionEvent(d, -1, x, fromY + (toY - fromY) * i / steps, 0);
                XSync(d, 0);
            }
            XTestFakeButtonEvent(d, 1, 0, 0);
            XSync(d, 0);
        });

        private static void With(Action<IntPtr> act)
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) throw new InvalidOperationException("The X display could not be opened.");
            try { act(d); }
            finally { XCloseDisplay(d); }
        }
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
