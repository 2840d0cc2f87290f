/*
 * Checks a candidate parser of the content index against the app's reader before measuring its
 * speed. Run calls Same first, and a single difference there ends the run with exit code 1, so
 * timings are printed only for a candidate that agreed on each input. Both halves create a Runtime
 * on a temporary data folder and reset LocalTarnelAndroid to that folder before either parser
 * reads.
 */
using System.Diagnostics;
using BlockShelf.App.Catalogue;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Bench;

/// <summary>
/// The parse candidate against the app's reader: first what both list and log on the tests' tricky index and on
/// damaged variants of it and of a generated index, then both timed (thread CPU time, best of 30, interleaved) next
/// to the source-generated typed parse of a generated index of 10,000 items (100,000 with --big).
///   dotnet bench/Bench/bin/Release/net10.0/BlockShelf.Bench.dll --parse-candidate [--big]
/// </summary>
internal static class ParseCandidateHarness
{
    /// <summary>
    /// Only Same decides failure: Timed returns 0 even when it prints differences on the large
    /// index.
    /// </summary>
    public static int Run(string[] args) => Same() == 0 ? Timed(args) : 1;
    private static int Timed(string[] args)
    {
        int items = args.Contains("--big") ? 100_000 : 10_000;
        string dir = Directory.CreateTempSubdirectory("bench-proto").FullName;
        string file = Path.Combine(dir, "content.json");
        File.WriteAllText(file, ContentIndexBenchmarks.BuildIndex(items));
        using var runtime = new Runtime(new RuntimeOptions { DataPath = dir });
        LocalTarnelAndroid.Reset(dir);
        var skipped = SceneControllerTarnelAndroid.SkippedSkinSubGroups;
        var a = ContentIndexReader.ReadEntries(File.ReadAllBytes(file), skipped);
        var b = ParseCandidate.ReadEntries(File.ReadAllBytes(file), skipped);
        int diffs = 0;
        if (a.Count != b.Count) Console.WriteLine($"count {a.Count} vs {b.Count}");
        // Covers the positions both lists have; entries beyond the shorter list show only in the
        // count line above, not in diffs.
        for (int i = 0; i < Math.Min(a.Count, b.Count); i++)
        {
            var x = a[i]; var y = b[i];
            // A null picture list is joined as an empty one, so null and empty compare as equal
            // here.
            string S(ContentIndexReader.Read r) => $"{r.Kind.Key}|{r.SubGroup}|{r.Entry.NameTarnelAndroid}|{r.Entry.UrlPathSourceTarnelAndroid}|{r.Entry.UrlPathIconTarnelAndroid}|{string.Join(",", r.Entry.UrlPathIconTarnelAndroidMultiple ?? [])}|{r.Entry.DescriptionTarnelAndroid}|{r.Entry.isNewTarnelAndroid}";
            // The increment sits behind the inequality, so diffs counts each differing pair while
            // only the first five are printed.
            if (S(x) != S(y) && diffs++ < 5) Console.WriteLine($"{S(x)}\n{S(y)}");
        }
        Console.WriteLine($"{items:N0} items: {a.Count} entries, {diffs} differ from the app's reader");
        double Time(Action act) { double s = ThreadClock.Milliseconds(); act(); return ThreadClock.Milliseconds() - s; }
        // Starting values in milliseconds, far above a real run, so the first round replaces them.
        double old = 1e9, neu = 1e9, model = 1e9;
        for (int r = 0; r < 30; r++)
        {
            // Reading the file is part of the measured work, as the typed model is also given the
            // path and not the bytes.
            old = Math.Min(old, Time(() => ContentIndexReader.ReadEntries(File.ReadAllBytes(file), skipped)));
            neu = Math.Min(neu, Time(() => ParseCandidate.ReadEntries(File.ReadAllBytes(file), skipped)));
            model = Math.Min(model, Time(() => IndexModel.Read(file)));
        }
        // The last figure is candidate time over model time: 2.00 means twice as slow, below 1
        // means faster.
        Console.WriteLine($"thread CPU, best of 30: the app's reader {old:0.00} ms, the candidate {neu:0.00} ms, the source-generated typed model {model:0.00} ms; candidate against the model {neu / model:0.00}");
        Directory.Delete(dir, true);
        return 0;
    }

    // The tests' tricky index, read from the test source beside the bench's repository.
    private static string TestsFile()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BlockShelf.slnx")))
                return Path.Combine(dir.FullName, "tests", "App.Tests", "Catalogue", "ContentIndexReaderTests.cs");
        throw new FileNotFoundException("The repository's tests were not found beside the bench.");
    }

    private static int Same()
    {
        string test = File.ReadAllText(TestsFile());
        // Takes the text between the first two triple quotes, so the tricky index must stay the
        // first raw string in that test source.
        int a = test.IndexOf("\"\"\"") + 3, b = test.IndexOf("\"\"\"", a);
        // Removes the literal's indentation of eight columns: a line indented by 12 keeps 4.
        // Shorter lines are trimmed instead, since slicing them at 8 would throw.
        var lines = test[a..b].Split('\n').Select(l => l.Length >= 8 ? l[8..] : l.TrimStart());
        string tricky = string.Join('\n', lines);
        string dir = Directory.CreateTempSubdirectory("bench-proto").FullName;
        using var runtime = new BlockShelf.Engine.Runtime(new BlockShelf.Engine.RuntimeOptions { DataPath = dir });
        BlockShelf.App.Catalogue.LocalTarnelAndroid.Reset(dir);
        var skipped = BlockShelf.App.Catalogue.SceneControllerTarnelAndroid.SkippedSkinSubGroups;
        var sink = new BlockShelf.Engine.Services.MemoryLogSink();
        runtime.Log.AddSink(sink);
        int bad = 0;
        string Run(Func<List<BlockShelf.App.Catalogue.ContentIndexReader.Read>> read)
        {
            // Both parsers log to this one sink, so the first one's messages would otherwise count
            // against the second.
            sink.Clear();
            string result;
            try { result = string.Join("\n", read().Select(r => $"{r.Kind.Key}|{r.SubGroup}|{r.Entry.NameTarnelAndroid}|{r.Entry.UrlPathSourceTarnelAndroid}|{r.Entry.UrlPathIconTarnelAndroid}|{string.Join(",", r.Entry.UrlPathIconTarnelAndroidMultiple ?? [])}|{r.Entry.DescriptionTarnelAndroid}|{r.Entry.isNewTarnelAndroid}")); }
            catch (Exception ex) { result = "threw " + ex.GetType().Name; }
            return result + "\n--\n" + string.Join("\n", sink.Entries.Select(e => e.Level + " " + e.Message));
        }
        void Compare(byte[] bytes, string what)
        {
            string x = Run(() => BlockShelf.App.Catalogue.ContentIndexReader.ReadEntries(bytes, skipped));
            string y = Run(() => ParseCandidate.ReadEntries(bytes, skipped));
            if (x != y && bad++ < 3) Console.WriteLine($"differs on {what}:\nold:\n{x}\nnew:\n{y}\n");
        }
        Compare(System.Text.Encoding.UTF8.GetBytes(tricky), "tricky");
        // The fixed seed repeats the same damage on each run, so a reported round can be
        // reproduced.
        var random = new Random(151223);
        var sample = ContentIndexBenchmarks.BuildIndex(60);
        for (int round = 0; round < 400; round++)
        {
            // Each round starts from undamaged text, even rounds from the generated sample and odd
            // ones from the tricky index.
            var sb = new System.Text.StringBuilder(round % 2 == 0 ? sample : tricky);
            for (int e = random.Next(1, 4); e > 0; e--)
            {
                int at = random.Next(sb.Length);
                // Cuts 1 to 29 characters, capped at the end of the text: at 490 of 500, a draw of
                // 25 removes 10. Otherwise one of ten JSON characters is inserted, and the bound
                // of 10 must match that string's length.
                if (random.Next(2) == 0) sb.Remove(at, Math.Min(random.Next(1, 30), sb.Length - at));
                else sb.Insert(at, "{[\",:null\\"[random.Next(10)]);
            }
            Compare(System.Text.Encoding.UTF8.GetBytes(sb.ToString()), $"round {round}");
        }
        Console.WriteLine($"the tricky index and 400 damaged ones: {bad} differ from the app's reader in entries or warnings");
        return bad == 0 ? 0 : 1;
    }
}
