using BenchmarkDotNet.Running;

namespace BlockShelf.Bench;

// Every benchmark class in this assembly is reachable by name:
//   dotnet run -c Release --project bench/Bench -- --filter '*Etc2*'
// the ETC2 peer comparison, pinned to one core:
//   taskset -c 2 dotnet run -c Release --project bench/Bench -- --etc2-peers
// the content index parse, cold and warm:
//   dotnet run -c Release --project bench/Bench -- --content-parse
// and the window frame harness:
//   xvfb-run -a dotnet run -c Release --project bench/Bench -- --window-frames
public static class Program
{
    public static int Main(string[] args)
    {
        // Frame times in a real window, toolkit next to raw Raylib drawing (needs a display).
        if (args.Contains("--window-frames")) return WindowFrameHarness.Run();
        // ETC2 encoders next to etc2comp, best pinned to one core (taskset -c 2 ...).
        if (args.Contains("--etc2-peers")) return Etc2PeerHarness.Run(args);
        // The content index parse, cold and warm, next to a typed System.Text.Json parse.
        if (args.Contains("--content-parse")) return ContentParseHarness.Run();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
