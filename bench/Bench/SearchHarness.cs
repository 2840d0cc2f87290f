using System.Diagnostics;
using BlockShelf.App;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Navigation;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Bench;

/// <summary>
/// The searches alone, at 10,000, 100,000 and 300,000 items of the generated content index, each beside its anchor
/// in the same run:
/// - the lowered text of every list made once after the parse (time, and the heap it holds);
/// - the list's search, the mods list's "all", a query typed a key at a time and taken back a key at a time
///   (time and bytes a keystroke, the suggestions included), against the search as first written (a lowered copy of
///   every name, a list copied, and the suggestions' own pass) and a bare case-insensitive scan of the names;
/// - the search over the whole catalogue (titles and description words of every list), typed and taken back the
///   same way; its budget is a frame's (16.7 ms) at 10,000 items.
///   dotnet bench/Bench/bin/Release/net10.0/BlockShelf.Bench.dll --search [--items 10000,100000,300000]
/// </summary>
internal static class SearchHarness
{
    private const string ListQuery = "mod 78b6f_3_12";
    private const string WholeQuery = "seed n64_1ci_4_1";

    public static int Run(string[] args)
    {
        int at = Array.IndexOf(args, "--items");
        int[] sizes = at >= 0 && at + 1 < args.Length ? args[at + 1].Split(',').Select(int.Parse).ToArray() : [10_000, 100_000, 300_000];
        var rows = new List<string>();
        foreach (int items in sizes)
        {
            string dir = Directory.CreateTempSubdirectory("bench-search").FullName;
            try
            {
                rows.Add(RunSize(items, dir));
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        Console.WriteLine();
        Console.WriteLine("| items | text made once: time, heap held | list search keystroke, extending / shortening: mean (max), bytes | anchor: as first written; bare scan | whole-catalogue keystroke, extending / shortening: mean (max), bytes |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var row in rows) Console.WriteLine(row);
        return 0;
    }

    private static string RunSize(int items, string dir)
    {
        using var runtime = new Runtime(new RuntimeOptions { DataPath = dir });
        new AppComposition().Register(runtime);
        string file = Path.Combine(dir, "content.json");
        File.WriteAllText(file, ContentIndexBenchmarks.BuildIndex(items));
        var controller = new GameObject("bench").AddComponent<SceneControllerTarnelAndroid>();
        controller.ParseContentTarnelAndroid(file);
        var mods = controller._modsListTarnelAndroid;
        Console.WriteLine($"## {items:N0} items, {mods.Count:N0} mods; load {Load()}");

        // The text, made as the app makes it: every list, once.
        long heapBefore = GC.GetTotalMemory(forceFullCollection: true);
        long start = Stopwatch.GetTimestamp();
        var index = CatalogueSearchIndex.For(controller);
        foreach (var kind in ContentKinds.All) index.Of(kind);
        double madeMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long heldBytes = GC.GetTotalMemory(forceFullCollection: true) - heapBefore;
        Console.WriteLine($"text made in {madeMs:0.0} ms, holding {heldBytes / 1024.0 / 1024.0:0.0} MB");

        var list = new ListSearch();
        var ours = Typed(ListQuery, q => list.Run(index.Of(ContentKinds.Mods), SubGroups.All, null, q));
        var before = Typed(ListQuery, q => AsFirstWritten(mods, q));
        var names = mods.Select(m => m.NameTarnelAndroid ?? "").ToArray();
        var bare = Typed(ListQuery, q =>
        {
            int found = 0;
            foreach (var n in names)
                if (n.Contains(q, StringComparison.OrdinalIgnoreCase)) found++;
            GC.KeepAlive(found);
        });
        var whole = new WholeCatalogueSearch();
        var wide = Typed(WholeQuery, q => whole.Run(index, q));
        Console.WriteLine($"list search: {ours}");
        Console.WriteLine($"as first written: {before}");
        Console.WriteLine($"bare scan: {bare}");
        Console.WriteLine($"whole catalogue: {wide} ({whole.Total} found for \"{WholeQuery[..1]}\" when shortened to it)");
        return $"| {items:N0} | {madeMs:0} ms, {heldBytes / 1024.0 / 1024.0:0.0} MB | {mods.Count:N0} mods: {ours} | {before}; bare {bare} | {wide} |";
    }

    /// <summary>The list's search as it was first written: the lowered copy of every name twice (list, suggestions), and the list copied.</summary>
    private static void AsFirstWritten(List<ModContentDataTarnelAndroid> mods, string q)
    {
        var shown = q.Length == 0 ? mods : CatalogueFilter.Matching(mods, q);
        var copy = shown.ToList();
        var needle = q.ToLower();
        var suggestions = mods.Where(e => !string.IsNullOrEmpty(e.NameTarnelAndroid) && e.NameTarnelAndroid.ToLower().Contains(needle)).Take(5).ToList();
        GC.KeepAlive(copy);
        GC.KeepAlive(suggestions);
    }

    /// <summary>The query typed a key at a time, then taken back a key at a time, twice; the second round counted.</summary>
    private static string Typed(string query, Action<string> search)
    {
        var extend = new List<(double Ms, long Bytes)>();
        var shorten = new List<(double Ms, long Bytes)>();
        for (int round = 0; round < 3; round++)
        {
            extend.Clear();
            shorten.Clear();
            for (int i = 1; i <= query.Length; i++) extend.Add(Timed(search, query[..i]));
            for (int i = query.Length - 1; i >= 1; i--) shorten.Add(Timed(search, query[..i]));
        }
        string Of(List<(double Ms, long Bytes)> k) => $"{k.Average(x => x.Ms):0.000} ms ({k.Max(x => x.Ms):0.000}), {k.Average(x => x.Bytes):0} B ({k.Max(x => x.Bytes):0})";
        return $"{Of(extend)} / {Of(shorten)}";
    }

    private static (double Ms, long Bytes) Timed(Action<string> search, string q)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        search(q);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return (ms, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    private static string Load()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}
