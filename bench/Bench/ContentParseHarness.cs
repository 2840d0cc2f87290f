using System.Diagnostics;
using System.Runtime;
using System.Text.Json;
using BlockShelf.App;
using BlockShelf.App.Catalogue;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Bench;

/// <summary>
/// The content index of 10,000 items: the first parse in a fresh process (cold: the JSON reader and our code
/// not yet compiled, the file read from the page cache), then warm parses of ours interleaved with a typed
/// System.Text.Json parse of the same file into nested dictionaries.
///   dotnet run -c Release --project bench/Bench -- --content-parse [--after-warm-up]
/// --after-warm-up first runs the warm-up the app runs during its loading counter.
/// </summary>
internal static class ContentParseHarness
{
    public static int Run(string[] args)
    {
        // As the app does during its loading counter: the reader compiled on a small index first.
        bool warmedUp = args.Contains("--after-warm-up");
        if (warmedUp) ContentIndexReader.WarmUpAsync(TimeSpan.FromSeconds(1.8)).Wait();
        const int items = 10_000;
        string dir = Directory.CreateTempSubdirectory("bench-content").FullName;
        try
        {
            string file = Path.Combine(dir, "content.json");
            File.WriteAllText(file, ContentIndexBenchmarks.BuildIndex(items));
            using var runtime = new Runtime(new RuntimeOptions { DataPath = dir });
            new AppComposition().Register(runtime);

            // The scene objects the parse needs are made once first, so the cold figure is the parse's own.
            GameObject.DestroyImmediate(new GameObject("bench").AddComponent<SceneControllerTarnelAndroid>().GameObject);
            var jit = JitInfo.GetCompilationTime(currentThread: true);
            long methods = JitInfo.GetCompiledMethodCount(currentThread: true), gcs = GC.CollectionCount(0);
            var paused = GC.GetTotalPauseDuration();
            using var listener = JitListener.Wanted ? new JitListener() : null;
            Thread.Sleep(listener == null ? 0 : 500);
            listener?.Start();
            double cpu = Etc2PeerHarness.ThreadCpuSeconds();
            double cold = Time(() => Parse(file, out _));
            double coldCpu = (Etc2PeerHarness.ThreadCpuSeconds() - cpu) * 1000;
            var coldJit = JitInfo.GetCompilationTime(currentThread: true) - jit;
            long coldMethods = JitInfo.GetCompiledMethodCount(currentThread: true) - methods, coldGcs = GC.CollectionCount(0) - gcs;
            var coldPaused = GC.GetTotalPauseDuration() - paused;
            foreach (var m in listener?.Stop() ?? []) Console.WriteLine("  compiled " + m);
            double coldTyped = Time(() => Typed(file));
            double coldModel = Time(() => IndexModel.Read(file));
            Parse(file, out int listed);

            const int rounds = 30;
            double ours = double.MaxValue, typed = double.MaxValue, model = double.MaxValue, oursSum = 0, typedSum = 0, modelSum = 0;
            for (int i = 0; i < rounds; i++)
            {
                double a = Time(() => Parse(file, out _)), b = Time(() => Typed(file)), c = Time(() => IndexModel.Read(file));
                ours = Math.Min(ours, a);
                typed = Math.Min(typed, b);
                model = Math.Min(model, c);
                oursSum += a;
                typedSum += b;
                modelSum += c;
            }
            Console.WriteLine($"| content index, {items} items ({new FileInfo(file).Length / 1024} KB, {listed} entries) | ms |");
            Console.WriteLine("|---|---|");
            Console.WriteLine($"| ours, cold (first parse in the process{(warmedUp ? ", after the warm-up" : "")}) | {cold:0.0} |");
            Console.WriteLine($"| its CPU time on the main thread | {coldCpu:0.0} |");
            Console.WriteLine($"| of which compiling {coldMethods} methods | {coldJit.TotalMilliseconds:0.0} |");
            Console.WriteLine($"| of which {coldGcs} collections | {coldPaused.TotalMilliseconds:0.0} |");
            Console.WriteLine($"| typed nested dictionaries, first parse in the process (after ours) | {coldTyped:0.0} |");
            Console.WriteLine($"| source-generated typed model, first parse in the process (after both) | {coldModel:0.0} |");
            Console.WriteLine($"| ours, warm (best of {rounds}; mean {oursSum / rounds:0.0}) | {ours:0.0} |");
            Console.WriteLine($"| source-generated typed model, warm (best of {rounds}; mean {modelSum / rounds:0.0}) | {model:0.0} |");
            Console.WriteLine($"| typed nested dictionaries, warm (best of {rounds}; mean {typedSum / rounds:0.0}) | {typed:0.0} |");
            Console.WriteLine($"| ratio to the source-generated model, best of each | {ours / model:0.00} |");
            Console.WriteLine($"| ratio to the nested dictionaries, best of each | {ours / typed:0.00} |");
            return 0;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static void Parse(string file, out int listed)
    {
        var go = new GameObject("bench");
        var controller = go.AddComponent<SceneControllerTarnelAndroid>();
        controller.ParseContentTarnelAndroid(file);
        listed = controller._allObjTarnelAndroidList.Count;
        GameObject.DestroyImmediate(go);
    }

    // The same file from disk into typed nested dictionaries.
    private static int Typed(string file) =>
        JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, Dictionary<string, Dictionary<string, JsonElement>>>>>(File.ReadAllBytes(file))!.Count;

    private static double Time(Action action)
    {
        long start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
