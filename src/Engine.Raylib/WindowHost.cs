using System.Runtime.InteropServices;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.Services.Platform;
using BlockShelf.Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Texture2D = BlockShelf.Engine.Rendering.Texture2D;

namespace BlockShelf.Engine.Raylib;

/// <summary>
/// Runs an app in a resizable portrait window: creates the runtime with the desktop's platform services, lets the
/// caller build the scene, then steps it at 60 frames a second, mapping input and drawing the UI through Raylib.
/// </summary>
public static class WindowHost
{
    /// <summary>Statistics of the last run (tests read them).</summary>
    public static WindowRunStats LastRun { get; private set; } = new();

    private static string? _requestedShot;

    /// <summary>Saves the next frame drawn as PNG at <paramref name="path"/> (scripted walks through the screens).</summary>
    public static void RequestScreenshot(string path) => Volatile.Write(ref _requestedShot, path);

    /// <summary>What <see cref="Run"/> returns when no window could be opened (no display).</summary>
    public const int NoWindow = 2;

    public static int Run(WindowHostOptions options, Action<Runtime> buildScene)
    {
        var stats = new WindowRunStats();
        LastRun = stats;
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // Without a display the window library fails half-way through its start and takes the process down.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("There is no display to open the window on (DISPLAY is not set).");
            return NoWindow;
        }
        // The icon's pictures are drawn, and the system's fonts looked up and read, on workers while the window opens.
        var icon = Task.Run(() => WindowIcon.Sizes.Select(WindowIcon.Draw).ToArray());
        _ = Task.Run(() => FontLibrary.Default);
        if (OpenWindow(options.Width, options.Height, options.Title, options.Smoothing) is not { } smoothing)
        {
            Console.Error.WriteLine("The window could not be opened (no display?).");
            return NoWindow;
        }
        stats.Smoothing = smoothing;
        stats.Renderer = GlInfo.Renderer();
        if (Rl.IsWindowState(ConfigFlags.MinimizedWindow)) Rl.RestoreWindow();
        SetIcon(icon.GetAwaiter().GetResult());
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(60);

        var toasts = new ToastPresenter();
        using var host = new WindowRuntimeHost(options, toasts);
        var runtime = host.Runtime;
        var placer = new WindowPlacer(options.RememberPlacement ? Path.Combine(options.DataPath, WindowPlacement.FileName) : null, runtime.Log);
        placer.Place(options.Width, options.Height);
        (runtime.Platform.Screen as WindowScreen)?.Refresh();
        runtime.Log.Info($"Window: renderer {stats.Renderer ?? "unknown"}, edges smoothed by {(smoothing == EdgeSmoothing.Rim ? "a rim on rounded shapes" : "4x multisampling")}.");
        var backend = new RaylibBackend(runtime.Log) { SmoothEdges = smoothing == EdgeSmoothing.Rim };
        var counting = new CountingBackend(backend, stats);
        var ui = UiContext.For(runtime);
        ui.Backend = counting;
        var scene3D = new RaylibScene3D(backend.TextureId, runtime.Log);
        backend.Scene3D = scene3D;
        Rendering.Scene3D.For(runtime).Device = scene3D;
        if (options.Draw3D != null)
            ui.BeforeUi = _ => { options.Draw3D(runtime); backend.RestoreState(); };
        toasts.Attach(runtime);
        using var quickClicks = options.QuickTapRecovery ? QuickClickWatcher.TryCreate() : null;
        var input = new InputMapper { QuickClicks = quickClicks };
        bool focused = Rl.IsWindowFocused();
        var cursor = PointerShape.Default;

        try
        {
            buildScene(runtime);
            int frame = 0;
            int targetFps = 60;
            var timed = options.OnFrameTimed;
            var stepWatch = new System.Diagnostics.Stopwatch();
            long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
            while (!options.Stop.IsCancellationRequested && !runtime.QuitRequested)
            {
                // The close button asks the app first: unsaved work may hold the window open until it is answered.
                if (Rl.WindowShouldClose() && runtime.RequestClose()) break;
                frame++;
                bool nowFocused = Rl.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    runtime.SetFocus(focused);
                }
                (runtime.Platform.Screen as WindowScreen)?.Refresh();
                input.Map(runtime.Input);
                if (runtime.Clock.TargetFrameRate != targetFps)
                {
                    targetFps = runtime.Clock.TargetFrameRate;
                    Rl.SetTargetFPS(targetFps);
                }
                Rl.BeginDrawing();
                long stepStarted = System.Diagnostics.Stopwatch.GetTimestamp();
                stepWatch.Restart();
                runtime.Step(Rl.GetFrameTime());
                double stepMs = stepWatch.Elapsed.TotalMilliseconds;
                if (timed != null)
                {
                    Rlgl.DrawRenderBatchActive();
                    GlSync.Finish();
                }
                stepWatch.Stop();
                bool last = options.Frames is { } n && frame >= n;
                if (last && options.ScreenshotPath != null) SaveScreenshot(options.ScreenshotPath, runtime.Log);
                if (Interlocked.Exchange(ref _requestedShot, null) is { } requested) SaveScreenshot(requested, runtime.Log);
                Rl.EndDrawing();
                // A timed frame ends when the swap is on screen: the software renderer rasterises at the swap.
                if (timed != null) GlSync.Finish();
                var shape = ui.EventSystem.HoverShape;
                if (shape != cursor)
                {
                    cursor = shape;
                    Rl.SetMouseCursor(shape switch { PointerShape.Hand => MouseCursor.PointingHand, PointerShape.Text => MouseCursor.IBeam, _ => MouseCursor.Default });
                }
                placer.Track(runtime.Clock.TimeSinceStart);
                stats.Frames = frame;
                stats.QuickTaps = input.QuickTaps;
                if (timed != null)
                {
                    long now = System.Diagnostics.Stopwatch.GetTimestamp();
                    timed(new WindowFrameTime(frame, stepMs, stepWatch.Elapsed.TotalMilliseconds, System.Diagnostics.Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds, stepStarted));
                    frameStart = now;
                }
                if (last) break;
            }
        }
        finally
        {
            placer.SaveIfChanged();
            host.Dispose();
            try { options.OnExit?.Invoke(runtime); }
            catch (Exception ex) { Console.Error.WriteLine($"Exit handler failed: {ex}"); }
            scene3D.Dispose();
            backend.Dispose();
            Rl.CloseWindow();
        }
        return 0;
    }

    private const ConfigFlags WindowFlags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint;

    /// <summary>
    /// Opens the app's kind of window and returns how its edges are smoothed, or null when no window could be
    /// opened. Multisampling costs a software renderer more than the whole rest of a frame, so by default the
    /// window is first opened hidden without it to read the renderer: a software one keeps that window and
    /// smooths rounded shapes with a rim, a GPU gets the window again with 4x multisampling. The window library
    /// keeps multisampling for every later window of the process once one had it; the samples the framebuffer
    /// really has decide.
    /// </summary>
    public static EdgeSmoothing? OpenWindow(int width, int height, string title, EdgeSmoothing wanted = EdgeSmoothing.Auto)
    {
        if (wanted == EdgeSmoothing.Auto && !OperatingSystem.IsLinux()) wanted = EdgeSmoothing.Multisample;
        Rl.SetConfigFlags(WindowFlags | wanted switch
        {
            EdgeSmoothing.Multisample => ConfigFlags.Msaa4xHint,
            EdgeSmoothing.Rim => 0,
            _ => ConfigFlags.HiddenWindow,
        });
        Rl.InitWindow(width, height, title);
        if (!Rl.IsWindowReady()) return null;
        if (wanted == EdgeSmoothing.Auto && GlInfo.Samples() == 0 && GlInfo.Renderer() is { } renderer && !GlInfo.IsSoftware(renderer))
        {
            Rl.CloseWindow();
            Rl.SetConfigFlags(ConfigFlags.Msaa4xHint);
            Rl.InitWindow(width, height, title);
            if (!Rl.IsWindowReady()) return null;
        }
        // The window library keeps the flags of every earlier window of this process (a hidden helper window
        // makes every later window hidden too, out of reach of the pointer): this one is always shown.
        if (Rl.IsWindowState(ConfigFlags.HiddenWindow)) Rl.ClearWindowState(ConfigFlags.HiddenWindow);
        return GlInfo.Samples() > 0 ? EdgeSmoothing.Multisample : EdgeSmoothing.Rim;
    }

    /// <summary>Gives the window its icon, drawn at every size the desktop may show.</summary>
    private static unsafe void SetIcon(byte[][] pictures)
    {
        var handles = pictures.Select(p => GCHandle.Alloc(p, GCHandleType.Pinned)).ToArray();
        try
        {
            var images = new Raylib_cs.Image[pictures.Length];
            for (int i = 0; i < images.Length; i++)
                images[i] = new Raylib_cs.Image { Data = (void*)handles[i].AddrOfPinnedObject(), Width = WindowIcon.Sizes[i], Height = WindowIcon.Sizes[i], Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            fixed (Raylib_cs.Image* first = images) Rl.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var h in handles) h.Free();
        }
    }

    /// <summary>Reads the frame just drawn from the framebuffer and writes it as PNG.</summary>
    private static unsafe void SaveScreenshot(string path, Logger log)
    {
        Rlgl.DrawRenderBatchActive();
        int w = Rl.GetRenderWidth(), h = Rl.GetRenderHeight();
        byte* pixels = Rlgl.ReadScreenPixels(w, h);
        if (pixels == null)
        {
            log.Error("Screenshot failed: the framebuffer could not be read.");
            return;
        }
        try
        {
            // Rows arrive top first; textures keep the bottom row first.
            var top = new byte[w * h * 4];
            Marshal.Copy((IntPtr)pixels, top, 0, top.Length);
            for (int i = 3; i < top.Length; i += 4) top[i] = 255;
            var tex = new Texture2D(w, h);
            tex.LoadRawTextureData(Texture2D.FlipRows(top, w, h));
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, tex.EncodeToPng());
            log.Info($"Screenshot saved to {path} ({w} x {h}).");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Screenshot could not be written to {path}: {ex.Message}");
        }
        finally
        {
            Rl.MemFree(pixels);
        }
    }

    /// <summary>The window's own services: the system clipboard, toasts drawn in the window, the window's size.</summary>
    private sealed class WindowRuntimeHost : Host.HostBase
    {
        private readonly ToastPresenter _toasts;
        private readonly string _title;

        public WindowRuntimeHost(WindowHostOptions options, ToastPresenter toasts)
        {
            _toasts = toasts;
            _title = options.Title;
            CreateRuntime(options);
        }

        protected override IClipboard CreateClipboard() => new RaylibClipboard();
        protected override IToasts CreateToasts() => _toasts;
        protected override IScreen CreateScreen() => new WindowScreen(_title);
    }
}
