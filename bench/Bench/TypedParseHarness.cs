using BlockShelf.App;
using BlockShelf.App.Catalogue;
using BlockShelf.Engine;

namespace BlockShelf.Bench;

/// <summary>
/// The app's reader of the content index timed next to the source-generated typed parse of the same generated
/// index of 10,000 items (100,000 with --big): thread CPU time, best of 30, the two taking turns.
///   dotnet bench/Bench/bin/Release/net10.0/BlockShelf.Bench.dll --parse-typed [--big]
/// </summary>
internal static class TypedParseHarness
{
    public static int Run(string[] args)
    {
        int items = args.Contains("--big") ? 100_000 : 10_000;
        string dir = Directory.CreateTempSubdirectory("bench-parse").FullName;
        string file = Path.Combine(dir, "content.json");
        File.WriteAllText(file, ContentIndexBenchmarks.BuildIndex(items));
        using var runtime = new Runtime(new RuntimeOptions { DataPath = dir });
        new AppComposition().Register(runtime);
        var skipped = SceneControllerTarnelAndroid.SkippedSkinSubGroups;
        int entries = ContentIndexReader.ReadEntries(File.ReadAllBytes(file), skipped).Count;
        double Time(Action act) { double s = ThreadClock.Milliseconds(); act(); return ThreadClock.Milliseconds() - s; }
        double ours = 1e9, model = 1e9;
        for (int r = 0; r < 30; r++)
        {
            ours = Math.Min(ours, Time(() => ContentIndexReader.ReadEntries(File.ReadAllBytes(file), skipped)));
            model = Math.Min(model, Time(() => IndexModel.Read(file)));
        }
        Console.WriteLine($"{items:N0} items, {entries} entries; thread CPU, best of 30: the app's reader {ours:0.00} ms, the source-generated typed model {model:0.00} ms; ratio {ours / model:0.00}");
        Directory.Delete(dir, true);
        return 0;
    }
}
