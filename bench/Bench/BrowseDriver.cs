using System.Collections;
using System.Numerics;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.Bench;

/// <summary>
/// Plays the user of the browse harness inside the running app: opens the mods list from the home menu, then
/// flings it with pointer drags from the top to its last entry, back to the top and down again, pausing at each
/// end for the icons on screen to load and noting the memory there.
/// </summary>
public sealed class BrowseDriver : Component
{
    /// <summary>What the frames belong to now: "", "fling" (counted) or "measure" (left out).</summary>
    public string Phase = "";
    public bool Finished;
    public string? Failure;
    public readonly List<(string Moment, long WorkingSet, long ManagedHeap, long HeapAfterCollect, int Pictures, long PictureBytes)> Memory = [];

    /// <summary>Where the resident memory was at each moment of <see cref="Memory"/>, after the full collection.</summary>
    public readonly List<(string Moment, MemoryBreakdown? Breakdown)> Breakdowns = [];
    public int Flings;

    /// <summary>Where to save a few screenshots along the way (none when null).</summary>
    public string? ShotFolder;

    private void Shot(string name)
    {
        if (ShotFolder != null) BlockShelf.Engine.Raylib.WindowHost.RequestScreenshot(Path.Combine(ShotFolder, name + ".png"));
    }

    /// <summary>Screen pixels the pointer moves in a fling, and over how many frames.</summary>
    public float FlingDistance = 560;
    public int FlingFrames = 3;

    /// <summary>Frames to rest between flings, and seconds to rest at each end before the memory is noted.</summary>
    public int DwellFrames = 20;
    public float SettleSeconds = 12;

    /// <summary>Every this many flings, rest this long (0: never).</summary>
    public int RestEvery;
    public float RestSeconds = 8;

    /// <summary>Only the first pass down (profiling runs).</summary>
    public bool OnePass;

    protected override void Start() => StartCoroutine(Run());

    private static IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    private IEnumerator Run()
    {
        var hub = PanelsAndBtnsTarnelAndroid.Default!;
        var controller = SceneControllerTarnelAndroid.Instance!;
        for (int i = 0; !controller.CatalogueReady.Value; i++)
        {
            if (i > 60 * 120) { Failure = "the catalogue never became ready"; Finished = true; yield break; }
            yield return null;
        }
        yield return Frames(120);
        for (int attempt = 0; attempt < 5 && hub.ShownPanel.Value != PanelIds.List; attempt++)
        {
            var tile = Runtime.Scene.Find("Canvas/Home/Body/Viewport/Content/Sections/Mods");
            if (tile == null) { Failure = "no mods tile on the home menu"; Finished = true; yield break; }
            var at = tile.RectTransform!.ScreenRect.Center;
            Runtime.Input.PointerMove(at);
            Runtime.Input.PointerDown(at);
            yield return Frames(2);
            Runtime.Input.PointerUp(at);
            yield return Frames(30);
        }
        if (hub.ShownPanel.Value != PanelIds.List) { Failure = "the mods list did not open"; Finished = true; yield break; }
        var scroll = hub.ModsMapsScrollRectTarnelAndroid!;
        yield return Frames(60);
        Shot("list");

        Phase = "fling";
        yield return Pass(scroll, hub, down: true);
        yield return Settle("after the first pass down");
        if (OnePass) { Phase = ""; Finished = true; yield break; }
        yield return Pass(scroll, hub, down: false);
        yield return Settle("after scrolling back to the top");
        yield return Pass(scroll, hub, down: true);
        yield return Settle("after the second pass down");
        Phase = "";
        Finished = true;
    }

    private IEnumerator Settle(string moment)
    {
        for (int i = 0; i < (int)(SettleSeconds * 60); i++) yield return null;
        Phase = "measure";
        Shot(moment.Replace(' ', '-'));
        yield return null;
        long ws = Environment.WorkingSet, heap = GC.GetTotalMemory(false);
        long collected = GC.GetTotalMemory(true);
        var cache = DecodedPictureCache.Shared;
        Memory.Add((moment, ws, heap, collected, cache.Count, cache.Bytes));
        Breakdowns.Add((moment, MemoryBreakdown.Take()));
        yield return null;
        yield return null;
        Phase = "fling";
    }

    /// <summary>What one frame of the flung list draws, from a second walk of it into a backend that records.</summary>
    public string? FrameDrawing;

    private void DescribeFrame()
    {
        var recording = new BlockShelf.Engine.Rendering.RecordingBackend();
        UiContext.For(Runtime).Renderer.Render(recording);
        var commands = recording.Commands;
        string Of(BlockShelf.Engine.Rendering.DrawCommandKind kind)
        {
            var these = commands.Where(c => c.Kind == kind).ToList();
            double area = these.Sum(c => (double)c.Bounds.Width * c.Bounds.Height) / ((double)recording.Width * recording.Height);
            int rounded = these.Count(c => c.Radii != default);
            return $"{kind} {these.Count} ({rounded} rounded, {area:0.00} screens of area)";
        }
        var big = commands.Where(c => c.Bounds.Width * c.Bounds.Height > 0.25 * recording.Width * recording.Height)
            .Select(c => $"{c.Kind} {c.Bounds.Width:0}x{c.Bounds.Height:0} a={c.Color.A:0.00}");
        FrameDrawing = $"{recording.Width}x{recording.Height}: {string.Join(", ", Enum.GetValues<BlockShelf.Engine.Rendering.DrawCommandKind>().Select(Of))}; " +
            $"{recording.GlyphCount} glyphs; over a quarter of the screen: {string.Join("; ", big)}";
    }

    /// <summary>Flings until the list rests at its end: the last cell built and on screen, or the top.</summary>
    private IEnumerator Pass(ScrollRect scroll, PanelsAndBtnsTarnelAndroid hub, bool down)
    {
        var view = (scroll.Viewport ?? scroll.RectTransform!).ScreenRect;
        int atEnd = 0;
        for (int fling = 0; fling < 2000; fling++)
        {
            // Dragging the pointer up shows later entries (screen y grows upwards).
            float dir = down ? 1 : -1;
            var from = new Vector2(view.Center.X, view.Center.Y - dir * FlingDistance / 2);
            Runtime.Input.PointerMove(from);
            Runtime.Input.PointerDown(from);
            yield return null;
            for (int i = 1; i <= FlingFrames; i++)
            {
                Runtime.Input.PointerMove(from + new Vector2(0, dir * FlingDistance * i / FlingFrames));
                yield return null;
            }
            Runtime.Input.PointerUp(from + new Vector2(0, dir * FlingDistance));
            Flings++;
            if (Flings == 3) Shot("flung");
            if (Flings == 30) DescribeFrame();
            if (Flings % 25 == 0)
                Console.WriteLine($"// {Flings} flings, {hub.CurrentListModDataTarnelAndroids.Count} cells built, at {scroll.VerticalNormalizedPosition:0.000}, frame {Runtime.Clock.FrameCount}");
            // Coast until the list nearly stops (or the spring back at an end is over).
            for (int i = 0; i < 300 && (scroll.Velocity.Length() > 1000 || i < 10); i++) yield return null;
            yield return Frames(DwellFrames);
            // A reader who stops now and then to look: the pictures on screen load meanwhile (one a second).
            if (RestEvery > 0 && Flings % RestEvery == 0) yield return Frames((int)(RestSeconds * 60));
            var cells = hub.CurrentListModDataTarnelAndroids;
            bool end = down
                ? cells.Count > 0 && cells[^1].IsRectOnScreen()
                : scroll.VerticalNormalizedPosition >= 0.999f;
            if (!end) { atEnd = 0; continue; }
            if (!down) yield break;
            // At the bottom the list may still be building its next batch: rest and look again.
            int count = cells.Count;
            yield return Frames(20);
            if (cells.Count == count && cells[^1].IsRectOnScreen() && ++atEnd >= 2) yield break;
        }
        Failure = $"the list never reached its {(down ? "end" : "top")}";
    }
}
