using System.Numerics;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Services.Platform;
using BlockShelf.Engine.UI;

namespace BlockShelf.Bench;

/// <summary>
/// Bytes the main thread allocates in the toolkit's frame, headless: the 1,000-cell list scrolled a little each
/// frame, the same frames with the whole list laid out again each time, and a layout pass alone. BENCH_ALLOC=1
/// first samples which types the scrolled frames allocate.
///   dotnet bench/Bench/bin/Release/net10.0/BlockShelf.Bench.dll --allocation
/// </summary>
public static class AllocationHarness
{
    private const int Frames = 600;

    public static int Run()
    {
        using var host = new HeadlessHost(platform: new RecordingPlatform(1080, 2340));
        host.Runtime.MakeCurrent();
        UiContext.For(host.Runtime).Backend = new RecordingBackend { Record = false };
        var scroll = BenchListScene.Build(1000);
        var content = scroll.Content!;
        host.RunFrames(30);
        double Measure(Action frame)
        {
            for (int i = 0; i < 60; i++) frame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Frames; i++) frame();
            return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        }
        float offset = 0;
        void Scroll()
        {
            offset += 6;
            content.AnchoredPosition = new Vector2(0, offset % 200_000);
        }
        if (AllocTypes.Wanted)
        {
            // What the scrolled frames allocate, sampled over many of them (ticks arrive after the fact).
            using var types = new AllocTypes();
            types.Start();
            for (int i = 0; i < 20_000; i++) { Scroll(); host.Step(); }
            types.Stop();
            Thread.Sleep(500);
            types.Print();
        }
        double scrolled = Measure(() => { Scroll(); host.Step(); });
        double relaidOut = Measure(() => { Scroll(); LayoutRebuilder.MarkLayoutForRebuild(content); host.Step(); });
        double layout = Measure(() => LayoutRebuilder.ForceRebuildLayoutImmediate(content));
        Console.WriteLine("| the toolkit's 1,000-cell list, headless, main thread | bytes allocated a frame |");
        Console.WriteLine("|---|---|");
        Console.WriteLine($"| frame, scrolled | {scrolled:0} |");
        Console.WriteLine($"| frame, scrolled, the whole list laid out again | {relaidOut:0} |");
        Console.WriteLine($"| layout pass of the list alone | {layout:0} |");
        return 0;
    }
}
