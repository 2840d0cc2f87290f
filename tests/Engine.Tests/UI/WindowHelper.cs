using BlockShelf.Engine.Raylib;
using BlockShelf.Engine.UI.Gallery;

namespace BlockShelf.Engine.Tests.UI;

/// <summary>
/// Entry point of this assembly when it is started as a program: "--gallery-screenshot FILE [FRAMES]" opens the
/// widget gallery in a real window, saves the last frame and prints what was drawn. Screenshot tests start it in
/// a child process (under Xvfb when there is no display), so the test process never opens a window itself.
/// </summary>
public static class WindowHelper
{
    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--gallery-screenshot")
        {
            int frames = args.Length >= 3 && int.TryParse(args[2], out var f) ? f : 30;
            string? looks = null;
            int rc = WindowHost.Run(new WindowHostOptions
            {
                Title = "BlockShelf gallery",
                Frames = frames,
                ScreenshotPath = args.Contains("--wheel-and-hover") ? null : args[1],
                DataPath = Path.Combine(Path.GetTempPath(), "blockshelf-gallery"),
                RememberPlacement = false,
                Gallery = new Services.Platform.RecordingPlatform(1, 1),
                Shell = new Services.Platform.RecordingPlatform(1, 1),
            }, runtime =>
            {
                GalleryScene.Build(runtime);
                // An optional vertical position (0 bottom, 1 top) shows the rest of the page.
                if (args.Length >= 4 && float.TryParse(args[3], System.Globalization.CultureInfo.InvariantCulture, out var pos) &&
                    runtime.Scene.Find("Gallery/Scroll")?.GetComponent<Engine.UI.ScrollRect>() is { } scroll)
                {
                    runtime.AddSystem(Host.FramePhase.Input, () => { if (runtime.Clock.FrameCount == 3) scroll.VerticalNormalizedPosition = pos; });
                }
                // Optional states to look at: an open drop-down, a toast.
                if (args.Contains("--open-dropdown"))
                    runtime.AddSystem(Host.FramePhase.Input, () => { if (runtime.Clock.FrameCount == 8) runtime.Scene.FindComponent<Engine.UI.Dropdown>()?.Show(); });
                if (args.Contains("--toast"))
                    runtime.AddSystem(Host.FramePhase.Input, () => { if (runtime.Clock.FrameCount == 8) runtime.Platform.Toasts.Show("Seed copied to the clipboard"); });
                // The page turned by the wheel (its scroll bar shows) and the pointer resting on the home button (its tooltip shows).
                if (args.Contains("--wheel-and-hover"))
                    runtime.AddSystem(Host.FramePhase.Input, () =>
                    {
                        var page = runtime.Scene.Find("Gallery/Scroll")!.RectTransform!.ScreenRect;
                        var home = runtime.Scene.Find("Gallery/TopBar/Home")!.RectTransform!.ScreenRect;
                        if (runtime.Clock.FrameCount == 4) runtime.Input.Scroll(page.Center, new System.Numerics.Vector2(0, -900));
                        if (runtime.Clock.FrameCount == 6) runtime.Input.PointerMove(home.Center);
                        // The frame in which the tooltip has come in whole is saved (the bar still shows then, however slow the
                        // frames), with where both lie, in framebuffer pixels (y up).
                        var bar = runtime.Scene.FindComponent<Engine.UI.ScrollBar>()!;
                        var tips = Engine.UI.TooltipLayer.For(runtime);
                        if (looks != null || tips.Opacity < 1) return;
                        WindowHost.RequestScreenshot(args[1]);
                        looks = string.Format(System.Globalization.CultureInfo.InvariantCulture, "thumb={0} opacity={1:0.00} tooltip={2} text={3}",
                            Corners(bar.ThumbScreenRect), bar.Opacity, Corners(tips.BoxScreenRect), tips.ShownText);
                    });
                // Tab pressed twice: the focus ring shows round the second control of the page.
                if (args.Contains("--tab"))
                    runtime.AddSystem(Host.FramePhase.Input, () =>
                    {
                        if (runtime.Clock.FrameCount is 6 or 8) runtime.Input.KeyDown(Host.Key.Tab);
                        if (Engine.UI.FocusRing.Shape(Engine.UI.UiContext.For(runtime)) is { } ring)
                            looks = string.Format(System.Globalization.CultureInfo.InvariantCulture, "ring={0} width={1:0.0}", Corners(ring.Outer), ring.Width);
                    });
                // An optional window size, set part way through, shows the page after a resize.
                if (args.Length >= 5 && args[4].Split('x') is [var w, var h] && int.TryParse(w, out var width) && int.TryParse(h, out var height))
                    runtime.AddSystem(Host.FramePhase.Input, () => { if (runtime.Clock.FrameCount == 5) Raylib_cs.Raylib.SetWindowSize(width, height); });
            });
            var s = WindowHost.LastRun;
            Console.WriteLine($"frames={s.Frames} commands={s.LastFrameCommands} glyphs={s.LastFrameGlyphs}");
            if (looks != null) Console.WriteLine(looks);
            return rc;
        }
        if (args.Length >= 2 && args[0] == "--rounded-card") return RoundedCard(args[1]);
        if (args.Length >= 1 && args[0] == "--quick-tap-probe") return QuickTapProbe(args.Length >= 2 && args[1] == "--no-recovery");
        if (args.Length >= 2 && args[0] == "--preferences-probe") return Core.PreferencesProbe.Run(args[1]);
        if (args.Length >= 2 && args[0] == "--placement-probe") return PlacementProbe(args[1], args.Length >= 3 && args[2] == "--move");
        Console.Error.WriteLine("usage: --gallery-screenshot FILE [FRAMES [SCROLL [WxH]]] | --rounded-card FILE | --quick-tap-probe [--no-recovery] | --preferences-probe FILE | --placement-probe DATA [--move]");
        return 64;
    }

    private static string Corners(Rect r) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0},{1:0},{2:0},{3:0}", r.XMin, r.YMin, r.XMax, r.YMax);

    /// <summary>
    /// A window that keeps its place in <paramref name="data"/>; with <paramref name="move"/> it is resized and moved
    /// at frame 5. Prints the window's place as it opened (frame 2) and at its last frame.
    /// </summary>
    private static int PlacementProbe(string data, bool move)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string Place()
        {
            var p = Raylib_cs.Raylib.GetWindowPosition();
            return string.Format(inv, "{0},{1},{2},{3}", (int)p.X, (int)p.Y, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        }
        return WindowHost.Run(new WindowHostOptions
        {
            Title = "placement probe",
            Frames = 20,
            DataPath = data,
            Gallery = new Services.Platform.RecordingPlatform(1, 1),
            Shell = new Services.Platform.RecordingPlatform(1, 1),
        }, runtime =>
        {
            Engine.UI.UiFactory.Canvas();
            runtime.AddSystem(Host.FramePhase.Input, () =>
            {
                if (runtime.Clock.FrameCount == 2) Console.WriteLine("opened=" + Place());
                if (runtime.Clock.FrameCount == 5 && move)
                {
                    Raylib_cs.Raylib.SetWindowSize(420, 760);
                    Raylib_cs.Raylib.SetWindowPosition(130, 70);
                }
                if (runtime.Clock.FrameCount == 20) Console.WriteLine("last=" + Place());
            });
        });
    }

    /// <summary>
    /// A light rounded card on a dark field in a window whose edge smoothing is chosen by its renderer; saves
    /// the last frame and prints the card's rectangle and corner radius in framebuffer pixels (y up), the
    /// smoothing and the renderer.
    /// </summary>
    private static int RoundedCard(string png)
    {
        Engine.UI.Image? card = null;
        int rc = WindowHost.Run(new WindowHostOptions
        {
            Title = "rounded card",
            Frames = 8,
            ScreenshotPath = png,
            DataPath = Path.Combine(Path.GetTempPath(), "blockshelf-probe"),
            RememberPlacement = false,
            Gallery = new Services.Platform.RecordingPlatform(1, 1),
            Shell = new Services.Platform.RecordingPlatform(1, 1),
        }, runtime =>
        {
            var canvas = Engine.UI.UiFactory.Canvas();
            Engine.UI.UiFactory.Panel(canvas, "Field", Engine.UI.Theme.Background).RectTransform.Stretch();
            card = Engine.UI.UiFactory.Panel(canvas, "Card", Engine.UI.Theme.TextPrimary, 150, new System.Numerics.Vector2(700, 500));
        });
        if (card == null) return rc;
        var r = card.RectTransform.ScreenRect;
        float scale = r.Width / 700;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "card={0},{1},{2},{3} radius={4} smoothing={5} renderer={6}",
            r.XMin, r.YMin, r.XMax, r.YMax, 150 * scale, WindowHost.LastRun.Smoothing, WindowHost.LastRun.Renderer));
        return rc;
    }

    /// <summary>
    /// A window-sized button; at frame 20 the X server gets a press and a release of the left button back to back,
    /// both before the window's next input poll. Prints how many clicks the button saw.
    /// </summary>
    private static int QuickTapProbe(bool noRecovery)
    {
        int clicks = 0;
        int rc = WindowHost.Run(new WindowHostOptions
        {
            Title = "quick tap probe",
            Frames = 40,
            DataPath = Path.Combine(Path.GetTempPath(), "blockshelf-probe"),
            RememberPlacement = false,
            Gallery = new Services.Platform.RecordingPlatform(1, 1),
            Shell = new Services.Platform.RecordingPlatform(1, 1),
            QuickTapRecovery = !noRecovery,
        }, runtime =>
        {
            var canvas = Engine.UI.UiFactory.Canvas();
            var button = Engine.UI.UiFactory.Button(canvas, "Button", "Tap");
            button.RectTransform.Stretch();
            button.OnClick.AddListener(() => clicks++);
            runtime.AddSystem(Host.FramePhase.Draw, () =>
            {
                var pos = Raylib_cs.Raylib.GetWindowPosition();
                int cx = (int)pos.X + Raylib_cs.Raylib.GetScreenWidth() / 2, cy = (int)pos.Y + Raylib_cs.Raylib.GetScreenHeight() / 2;
                if (runtime.Clock.FrameCount == 10) FakeX11Input.Move(cx, cy);
                if (runtime.Clock.FrameCount == 20) FakeX11Input.QuickClick(cx, cy);
                // A slow click as a control: the press and the release in different frames.
                if (runtime.Clock.FrameCount == 28) FakeX11Input.Button(true);
                if (runtime.Clock.FrameCount == 32) FakeX11Input.Button(false);
            });
        });
        Console.WriteLine($"clicks={clicks} recovered={WindowHost.LastRun.QuickTaps}");
        return rc;
    }
}
