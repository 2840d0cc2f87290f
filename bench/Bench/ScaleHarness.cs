using System.Diagnostics;
using System.Globalization;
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
/// What grows with the catalogue, at 10,000, 100,000 and 300,000 items (the start-up benchmark's index,
/// its icons pointing at pictures the sample folder has), each figure beside its anchor in the same run:
/// - the content index parsed cold (a fresh process each time, taking turns), ours with and without the
///   warm-up the app runs during its loading counter, against System.Text.Json's source-generated parse of
///   the same file into a typed model; the live heap after each;
/// - the app itself, headless, over the loopback cloud: a first start on an empty data folder, then a
///   second start on the folder it left with nothing changed in the cloud (bytes of bodies the cloud sent
///   for each, and its 304 answers);
/// - in the first start: search keystrokes typed into the mods list (each extending the query, then each
///   shortening it), time and bytes allocated on the main thread, against a bare case-insensitive scan of
///   the same names; favourites set by the user, then what quitting writes: the preferences file's size and
///   the time to write it, against writing the same bytes alone;
/// - then the list harness at 1,000 and 8,000 built cells (the frame with a scroll move and the clearing).
///   dotnet bench/Bench/bin/Release/net10.0/BlockShelf.Bench.dll --scale [--items 10000,100000,300000] [--runs N] [--no-list]
/// </summary>
internal static class ScaleHarness
{
    private const string Query = "mod 78b6f_3_12";
    private const int Favourites = 25;

    public static int Run(string[] args)
    {
        if (args.Contains("--scale-parse")) return ParseChild(args);
        int[] sizes = Text(args, "--items") is { } s ? s.Split(',').Select(int.Parse).ToArray() : [10_000, 100_000, 300_000];
        int runs = int.TryParse(Text(args, "--runs"), out var r) && r > 0 ? r : 3;

        string work = Directory.CreateTempSubdirectory("bench-scale").FullName;
        var rows = new List<string>();
        try
        {
            string cloudFolder = Path.Combine(work, "cloud");
            SampleContentGenerator.EnsureGenerated(cloudFolder, rawIconEncoder: CloudConnection.EncodeRawIcon);
            string index = Path.Combine(cloudFolder, SampleIndexNames.Content);
            string sample = File.ReadAllText(index);
            // Only the index of the first size, written where asked (to time a parse by hand).
            if (Text(args, "--write-index") is { } target)
            {
                File.WriteAllText(target, StartupHarness.BuildIndex(sizes[0], sample));
                return 0;
            }
            Console.WriteLine($"Scale run: {string.Join(", ", sizes.Select(n => n.ToString("N0")))} items, {runs} cold parses a side; load average {Load()}");
            foreach (int items in sizes)
            {
                File.WriteAllText(index, StartupHarness.BuildIndex(items, sample));
                long size = new FileInfo(index).Length;
                Console.WriteLine();
                Console.WriteLine($"## {items:N0} items (content index {size / 1024.0 / 1024.0:0.0} MB); load {Load()}");

                // Cold parses, each in a fresh process, taking turns so that load changes fall on both sides.
                var cold = new Dictionary<string, List<(double Ms, double HeapMb, double LeftMb)>> { ["ours"] = [], ["warm"] = [], ["typed"] = [] };
                for (int run = 0; run < runs; run++)
                    foreach (var side in cold.Keys)
                        if (ParseInChild(side, index) is { } figure) cold[side].Add(figure);
                string Range(string side, Func<(double Ms, double HeapMb, double LeftMb), double> of, string format) =>
                    cold[side].Count == 0 ? "failed" : $"{cold[side].Min(of).ToString(format, CultureInfo.InvariantCulture)}-{cold[side].Max(of).ToString(format, CultureInfo.InvariantCulture)}";
                Console.WriteLine($"cold parse, ours: {Range("ours", f => f.Ms, "0")} ms, heap after {Range("ours", f => f.HeapMb, "0")} MB (the parse's own {Range("ours", f => f.LeftMb, "0")} MB)");
                Console.WriteLine($"cold parse, ours after the warm-up: {Range("warm", f => f.Ms, "0")} ms, heap after {Range("warm", f => f.HeapMb, "0")} MB");
                Console.WriteLine($"cold parse, source-generated typed model: {Range("typed", f => f.Ms, "0")} ms, heap after {Range("typed", f => f.HeapMb, "0")} MB (the parse's own {Range("typed", f => f.LeftMb, "0")} MB)");
                Console.WriteLine($"collections right after the parse (the first young one / the next), ms: {string.Join("; ", CollectionsAfter)}");
                CollectionsAfter.Clear();
                double ratio = cold["ours"].Count > 0 && cold["typed"].Count > 0 ? cold["ours"].Min(f => f.Ms) / cold["typed"].Min(f => f.Ms) : double.NaN;
                Console.WriteLine($"load {Load()}");

                string data = Path.Combine(work, $"data-{items}");
                var first = Start(cloudFolder, data, interact: true);
                var second = Start(cloudFolder, data, interact: false);
                Console.WriteLine($"first start: {first.Describe()}");
                Console.WriteLine($"second start, nothing changed: {second.Describe()}");
                Console.WriteLine($"load {Load()}");

                rows.Add($"| {items:N0} | {Range("ours", f => f.Ms, "0")} ms, heap {Range("ours", f => f.HeapMb, "0")} MB (after the warm-up: {Range("warm", f => f.Ms, "0")} ms) | {Range("typed", f => f.Ms, "0")} ms, heap {Range("typed", f => f.HeapMb, "0")} MB; ratio of the best {ratio:0.00} " +
                         $"| {first.Search} | {first.Prefs} | {second.Bytes / 1024.0:0.0} KB ({second.NotModified} answers 304, {second.Downloads} bodies) against {first.Bytes / 1024.0 / 1024.0:0.00} MB at the first start |");
            }

            Console.WriteLine();
            Console.WriteLine("| items | cold parse: ours | anchor: source-generated typed parse | search keystroke, extending / shortening (mean; max): ours against a bare scan of the names | preferences at quit with the user's favourites: size, write | second start with nothing changed: bytes of bodies |");
            Console.WriteLine("|---|---|---|---|---|---|");
            foreach (var row in rows) Console.WriteLine(row);
            Console.WriteLine($"Load average after: {Load()}");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }

        if (args.Contains("--no-list")) return 0;
        Console.WriteLine();
        Console.WriteLine("The list at depth (its own sample of 8,300 mods):");
        return ListScaleHarness.Run(["--list-scale", "--cells", "1000,8000"]);
    }

    private sealed record StartFigures(long Bytes, int NotModified, int Downloads, string Search, string Prefs, double ReadyMs)
    {
        public string Describe() =>
            $"{Bytes / 1024.0:0.0} KB of bodies, {Downloads} downloads answered 200 and {NotModified} answered 304; catalogue ready after {ReadyMs:0} ms" +
            (Search.Length > 0 ? $"; search {Search}; preferences {Prefs}" : "");
    }

    /// <summary>
    /// The app started headless on the data folder, run until its catalogue is ready and the other indexes
    /// are in; with <paramref name="interact"/>, then search keystrokes in the mods list and favourites set,
    /// and the quit's writes timed.
    /// </summary>
    private static StartFigures Start(string cloudFolder, string data, bool interact)
    {
        var settings = new AppSettings();
        var cloud = CloudConnection.OpenAsync(settings, cloudFolder).GetAwaiter().GetResult();
        var local = cloud.Local!;
        var host = new HeadlessHost(new RuntimeOptions { DataPath = data, PreferencesPath = Path.Combine(data, "preferences.json") });
        string search = "", prefs = "";
        try
        {
            host.Runtime.MakeCurrent();
            host.Runtime.Registry.Set(cloud.Profiles);
            var clock = Stopwatch.StartNew();
            var scene = SceneBuilder.Build(host.Runtime, settings, cloud.Settings);
            UiContext.For(host.Runtime).Backend = new RecordingBackend { Record = false };
            var controller = scene.Controller;
            if (!host.RunUntil(() => controller.CatalogueReady.Value, 600))
                throw new InvalidOperationException("The catalogue never became ready.");
            double ready = clock.Elapsed.TotalMilliseconds;
            // The other indexes and the home screen's pictures.
            host.RunSeconds(4);
            var requests = local.Requests;
            int notModified = requests.Count(q => q.Status == 304), downloads = requests.Count(q => q.Status == 200 && q.ArgPath != null);
            long bytes = local.BodyBytesSent;

            if (interact)
            {
                search = SearchKeystrokes(host, scene) + "; home menu's search over everything: " + HomeSearchKeystrokes(host, scene);
                prefs = QuitWrites(host, controller);
            }
            return new StartFigures(bytes, notModified, downloads, search, prefs, ready);
        }
        finally
        {
            host.Dispose();
            cloud.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// The mods list shown whole, the query typed into its search a key at a time and taken back a key at a
    /// time; each keystroke's frame timed with the bytes the main thread allocated in it.
    /// </summary>
    private static string SearchKeystrokes(HeadlessHost host, AppScene scene)
    {
        var hub = scene.Hub;
        hub.OnGroupButton(GroupIds.Mods);
        host.RunFrames(30);
        var names = hub.GetCurrentSubCategoryContentListTarv().Select(e => e.NameTarnelAndroid ?? "").ToArray();
        host.WaitForOutsideWork = false;
        var input = host.Runtime.Input;
        // The first key opens the field; its frame is not a keystroke of the search itself.
        input.TypeText(Query[..1]);
        host.Step();
        host.RunFrames(10);
        var extend = new List<(double Ms, long Bytes)>();
        var shorten = new List<(double Ms, long Bytes)>();
        for (int pass = 0; pass < 2; pass++)
        {
            extend.Clear();
            shorten.Clear();
            for (int i = 1; i < Query.Length; i++)
            {
                input.TypeText(Query[i].ToString());
                extend.Add(TimedStep(host));
                host.RunFrames(2);
            }
            for (int i = Query.Length - 1; i >= 1; i--)
            {
                input.KeyDown(Key.Backspace, KeyModifiers.None);
                shorten.Add(TimedStep(host));
                host.RunFrames(2);
            }
        }
        // The anchor: the same queries as a bare scan of the names, case ignored, nothing allocated.
        var bare = new List<double>();
        for (int i = 1; i <= Query.Length * 3; i++)
        {
            // The first two rounds compile and warm the scan.
            if (i == Query.Length * 2 + 1) bare.Clear();
            string q = Query[..((i - 1) % Query.Length + 1)];
            long start = Stopwatch.GetTimestamp();
            int found = 0;
            foreach (var n in names)
                if (n.Contains(q, StringComparison.OrdinalIgnoreCase)) found++;
            bare.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            GC.KeepAlive(found);
        }
        host.WaitForOutsideWork = true;
        string Of(List<(double Ms, long Bytes)> k) => $"{k.Average(x => x.Ms):0.00} ms, {k.Average(x => x.Bytes) / 1024:0} KB (max {k.Max(x => x.Ms):0.00} ms, {k.Max(x => x.Bytes) / 1024:0} KB)";
        return $"{names.Length:N0} mods: {Of(extend)} / {Of(shorten)}; bare scan {bare.Average():0.00} ms (max {bare.Max():0.00})";
    }

    /// <summary>
    /// The home menu's search over the whole catalogue: a query typed a key at a time into its field and taken back,
    /// twice, the second round counted; each keystroke's frame (the search and the results it lays out) timed.
    /// </summary>
    private static string HomeSearchKeystrokes(HeadlessHost host, AppScene scene)
    {
        const string query = "seed n64_1ci_4_1";
        var hub = scene.Hub;
        hub.OnHomeButton();
        host.RunFrames(10);
        var field = hub.homeSearch!.field!;
        field.ActivateInputField();
        host.WaitForOutsideWork = false;
        var input = host.Runtime.Input;
        var extend = new List<(double Ms, long Bytes)>();
        var shorten = new List<(double Ms, long Bytes)>();
        for (int pass = 0; pass < 2; pass++)
        {
            extend.Clear();
            shorten.Clear();
            for (int i = 0; i < query.Length; i++)
            {
                input.TypeText(query[i].ToString());
                extend.Add(TimedStep(host));
                host.RunFrames(2);
            }
            for (int i = query.Length - 1; i >= 0; i--)
            {
                input.KeyDown(Key.Backspace, KeyModifiers.None);
                shorten.Add(TimedStep(host));
                host.RunFrames(2);
            }
        }
        host.WaitForOutsideWork = true;
        string Of(List<(double Ms, long Bytes)> k) => $"{k.Average(x => x.Ms):0.00} ms, {k.Average(x => x.Bytes) / 1024:0} KB (max {k.Max(x => x.Ms):0.00} ms, {k.Max(x => x.Bytes) / 1024:0} KB)";
        return $"{Of(extend)} / {Of(shorten)}";
    }

    private static (double Ms, long Bytes) TimedStep(HeadlessHost host)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        host.Step();
        return (Stopwatch.GetElapsedTime(start).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    /// <summary>Favourites set as a user sets them, then what the scene's end writes (the favourites of every entry and the flush), timed.</summary>
    private static string QuitWrites(HeadlessHost host, SceneControllerTarnelAndroid controller)
    {
        var all = controller._allObjTarnelAndroidList;
        int step = Math.Max(1, all.Count / Favourites);
        for (int i = 0; i < all.Count && i / step < Favourites; i += step)
            controller.SetFavoriteFromList(all[i], true);
        host.RunFrames(2);
        long start = Stopwatch.GetTimestamp();
        controller.SaveFavorites();
        host.Runtime.Prefs.Flush();
        double quit = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        string file = host.Runtime.Prefs.FilePath!;
        long size = File.Exists(file) ? new FileInfo(file).Length : 0;
        // The anchor: the same bytes written alone.
        var bytes = File.Exists(file) ? File.ReadAllBytes(file) : [];
        string copy = file + ".bench-copy";
        start = Stopwatch.GetTimestamp();
        File.WriteAllBytes(copy, bytes);
        double bare = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        File.Delete(copy);
        return $"{Favourites} favourites: {size / 1024.0:0.0} KB, quit writes in {quit:0.00} ms (the same bytes written alone: {bare:0.00} ms)";
    }

    /// <summary>One cold parse in a fresh process; null when the child failed.</summary>
    // The first young collection and the next after each parse, in ms, by side: what of the parse's work they take.
    private static readonly List<string> CollectionsAfter = [];

    private static (double Ms, double HeapMb, double LeftMb)? ParseInChild(string side, string index)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(ScaleHarness).Assembly.Location, "--scale", "--scale-parse", side, index }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("parse ", StringComparison.Ordinal));
        if (process.ExitCode != 0 || line == null)
        {
            Console.WriteLine($"  the {side} parse failed (exit {process.ExitCode}): {errors.Trim()} {output.Trim()}");
            return null;
        }
        var parts = line.Split(' ');
        if (parts.Length > 5) CollectionsAfter.Add($"{side} {parts[4]} / {parts[5]}");
        return (double.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture), double.Parse(parts[3], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// In the fresh process: the one parse, timed, and the live heap after it (a full collection, the result
    /// still held), in MB, with what the parse itself left. Prints "parse ms heap left".
    /// </summary>
    private static int ParseChild(string[] args)
    {
        int at = Array.IndexOf(args, "--scale-parse");
        string side = args[at + 1], file = args[at + 2];
        string dir = Directory.CreateTempSubdirectory("bench-scale-parse").FullName;
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { DataPath = dir });
            new AppComposition().Register(runtime);
            if (side == "warm") ContentIndexReader.WarmUpAsync(TimeSpan.FromSeconds(1.8)).Wait();
            // The scene objects the parse needs are made once first, so the figure is the parse's own.
            GameObject.DestroyImmediate(new GameObject("bench").AddComponent<SceneControllerTarnelAndroid>().GameObject);
            long before = GC.GetTotalMemory(forceFullCollection: true);
            object result;
            long start = Stopwatch.GetTimestamp();
            if (side == "typed")
            {
                result = IndexModel.Read(file);
            }
            else
            {
                var controller = new GameObject("bench").AddComponent<SceneControllerTarnelAndroid>();
                controller.ParseContentTarnelAndroid(file);
                result = controller;
            }
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // The first young collection after the parse: it takes whatever of the parse is still young.
            start = Stopwatch.GetTimestamp();
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            double firstCollection = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            start = Stopwatch.GetTimestamp();
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
            double secondCollection = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

            long after = GC.GetTotalMemory(forceFullCollection: true);
            GC.KeepAlive(result);
            const double Mb = 1024.0 * 1024.0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"parse {ms:0.0} {after / Mb:0.0} {(after - before) / Mb:0.0} {firstCollection:0.0} {secondCollection:0.0}"));
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string? Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static string Load()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}
