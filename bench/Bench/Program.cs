using BenchmarkDotNet.Running;

namespace BlockShelf.Bench;

// Every benchmark class in this assembly is reachable by name:
//   dotnet run -c Release --project bench/Bench -- --filter '*Etc2*'
// the ETC2 peer comparison, pinned to one core:
//   taskset -c 2 dotnet run -c Release --project bench/Bench -- --etc2-peers [--fast-only] [--pictures a,b] [--save-pictures DIR]
// the content index parse, cold and warm:
//   dotnet run -c Release --project bench/Bench -- --content-parse [--after-warm-up]
// start-up of the Release app to a usable catalogue of 10,000 items (after dotnet build -c Release src/App):
//   dotnet run -c Release --project bench/Bench -- --startup [--runs N] [--items N] [--keep-data] [--echo TEXT] [--baseline DLL]
// the window frame harness:
//   xvfb-run -a dotnet run -c Release --project bench/Bench -- --window-frames
// bytes the toolkit allocates in a list frame and a layout pass:
//   dotnet run -c Release --project bench/Bench -- --allocation
// the app's list flung through 1,000 entries with pictures loading (frame times, memory):
//   xvfb-run -a -s "-screen 0 1280x1400x24" dotnet run -c Release --project bench/Bench -- --browse
// the app's mods list built to 1,000, 4,000 and 8,000 cells: a frame with a scroll move, and clearing it:
//   dotnet run -c Release --project bench/Bench -- --list-scale [--cells 1000,4000,8000] [--frames N]
// process start to the first presented frame, the app's builds against a plain Raylib window in C:
//   xvfb-run -a -s "-screen 0 1280x1400x24" dotnet run -c Release --project bench/Bench -- --cold-start [--runs N] [--app NAME=PATH ...]
// the app's reader of the content index timed beside the source-generated typed parse:
//   dotnet run -c Release --project bench/Bench -- --parse-typed [--big]
// what grows with the catalogue, at 10,000, 100,000 and 300,000 items, each beside its anchor:
//   dotnet run -c Release --project bench/Bench -- --scale [--items 10000,100000,300000] [--runs N] [--no-list]
// the searches alone, a key at a time, at 10,000 to 300,000 items:
//   dotnet run -c Release --project bench/Bench -- --search [--items 10000,100000,300000]
// and the bounded fuzz run of the readers of outside files (bench/fuzz wraps it):
//   dotnet run -c Release --project bench/Bench -- --fuzz [--cases N] [--seed S]
public static class Program
{
    public static int Main(string[] args)
    {
        // Frame times in a real window, toolkit next to raw Raylib drawing (needs a display).
        if (args.Contains("--window-frames")) return WindowFrameHarness.Run(args);
        // The app's mods list of 1,000 entries flung through while its pictures load; frame times and memory.
        if (args.Contains("--browse-published")) return PublishedBrowseHarness.Run(args);
        if (args.Contains("--browse")) return BrowseHarness.Run(args);
        // Bytes allocated in the toolkit's list frames and layout passes, headless.
        if (args.Contains("--allocation")) return AllocationHarness.Run();
        // ETC2 encoders next to etc2comp, best pinned to one core (taskset -c 2 ...).
        if (args.Contains("--etc2-peers")) return Etc2PeerHarness.Run(args);
        // The content index parse, cold and warm, next to a typed System.Text.Json parse.
        if (args.Contains("--content-parse")) return ContentParseHarness.Run(args);
        // The real app started headless on a sample cloud with a large index; the "Start-up:" moments of its log.
        if (args.Contains("--startup")) return StartupHarness.Run(args);
        // The mods list built deep: frame time with a scroll move, and the time to clear it, by cells built.
        if (args.Contains("--list-scale")) return ListScaleHarness.Run(args);
        // From process start to the first presented frame, next to a plain Raylib window in C.
        if (args.Contains("--cold-start")) return ColdStartHarness.Run(args);
        // The app's reader of the content index next to the source-generated typed parse.
        if (args.Contains("--parse-typed")) return TypedParseHarness.Run(args);
        // Parse, search, preferences, second-start bytes and the deep list at 10,000 to 300,000 items.
        if (args.Contains("--scale")) return ScaleHarness.Run(args);
        // The list's search and the search over the whole catalogue alone, typed a key at a time, by catalogue size.
        if (args.Contains("--search")) return SearchHarness.Run(args);
        // Hostile content indexes, raw icon files and pictures, seeded and bounded.
        if (args.Contains("--fuzz")) return FuzzRun(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    private static int FuzzRun(string[] args)
    {
        int Option(string name, int fallback)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
        }
        int cases = Option("--cases", 20_000), seed = Option("--seed", Environment.TickCount);
        Console.WriteLine($"Fuzzing with {cases} cases per reader, seed {seed}");
        var failures = Fuzz.HostileInputFuzz.Run(cases, seed, Console.WriteLine);
        foreach (var f in failures.Take(20))
            Console.WriteLine($"FAIL {f.Target} case {f.Case}: {f.Problem}\n  input: {f.Input[..Math.Min(f.Input.Length, 300)]}");
        Console.WriteLine(failures.Count == 0 ? "No failures." : $"{failures.Count} failures.");
        return failures.Count == 0 ? 0 : 1;
    }
}
