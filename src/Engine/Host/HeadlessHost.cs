using System.Numerics;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.Services.Platform;

namespace BlockShelf.Engine.Host;

/// <summary>
/// Runs an app with no window on a manual clock: each step advances game time by <see cref="FrameStep"/>.
/// While file or network work is under way and nothing has come back yet, a step first waits (in real
/// time) for it, so game time does not run ahead of outside work. This is also the test driver.
/// </summary>
public sealed class HeadlessHost : HostBase
{
    public HeadlessHost(RuntimeOptions? options = null, RecordingPlatform? platform = null)
    {
        // With no screen given: the designed 540 x 1170 window on a display of two pixels per point.
        Platform = platform ?? new RecordingPlatform(1080, 2340) { ScaleFactor = 2 };
        LogSink = new MemoryLogSink();
        options ??= new RuntimeOptions();
        CreateRuntime(new HostOptions
        {
            DataPath = options.DataPath,
            PreferencesPath = options.PreferencesPath,
            PreferencesSaveDelay = options.PreferencesSaveDelay,
            LogSinks = options.LogSinks,
            RandomSeed = options.RandomSeed,
        }, options.Platform ?? PlatformServices.Recording(Platform));
    }

    public RecordingPlatform Platform { get; }
    public MemoryLogSink LogSink { get; }

    protected override IEnumerable<ILogSink> AdditionalLogSinks() => [LogSink];

    protected override int? DefaultRandomSeed => 1234;

    /// <summary>Game seconds per frame (1/60 unless changed).</summary>
    public float FrameStep { get; set; } = 1f / 60f;

    /// <summary>Longest real time a single frame waits for outstanding outside work.</summary>
    public TimeSpan MaxOutsideWait { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>When false, frames never wait for outside work (game time runs freely).</summary>
    public bool WaitForOutsideWork { get; set; } = true;

    public int Frame => Runtime.Clock.FrameCount;
    public double GameTime => Runtime.Clock.Time;

    public void Step()
    {
        if (WaitForOutsideWork && Runtime.InFlight > 0)
            Runtime.MainThread.WaitForWork(MaxOutsideWait);
        Runtime.Step(FrameStep);
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until at least the given game seconds have passed.</summary>
    public void RunSeconds(double seconds)
    {
        double end = GameTime + seconds - 1e-9;
        while (GameTime < end) Step();
    }

    /// <summary>Runs frames until the condition holds (checked after each frame); false after the game-time limit.</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds = 30)
    {
        double end = GameTime + timeoutSeconds;
        while (!condition())
        {
            if (GameTime >= end) return false;
            Step();
        }
        return true;
    }

    // ---- finding things ----

    public GameObject? Find(string path) => Runtime.Scene.Find(path);

    public GameObject Get(string path) => Find(path) ?? throw new InvalidOperationException($"No object at '{path}'.");

    public T? FindComponent<T>() where T : class => Runtime.Scene.FindComponent<T>();

    // ---- pointer and keyboard, at an object's centre on screen ----

    public Vector2 CenterOf(GameObject obj)
    {
        var rt = obj.RectTransform ?? throw new InvalidOperationException($"'{obj.Name}' is not a UI element.");
        return rt.ScreenRect.Center;
    }

    public void Press(Vector2 at) { Runtime.Input.PointerMove(at); Runtime.Input.PointerDown(at); Step(); }
    public void Release(Vector2 at) { Runtime.Input.PointerUp(at); Step(); }

    public void Tap(Vector2 at)
    {
        Runtime.Input.PointerMove(at);
        Runtime.Input.PointerDown(at);
        Runtime.Input.PointerUp(at);
        Step();
    }

    public void Tap(GameObject obj) => Tap(CenterOf(obj));
    public void Tap(string path) => Tap(Get(path));
    public void Press(GameObject obj) => Press(CenterOf(obj));
    public void Release(GameObject obj) => Release(CenterOf(obj));

    /// <summary>Presses at a point, moves by <paramref name="delta"/> over some frames, and releases (no fling unless fast).</summary>
    public void Drag(Vector2 from, Vector2 delta, int frames = 10, bool release = true)
    {
        Runtime.Input.PointerMove(from);
        Runtime.Input.PointerDown(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Runtime.Input.PointerMove(from + delta * (i / (float)frames));
            Step();
        }
        if (release)
        {
            Runtime.Input.PointerUp(from + delta);
            Step();
        }
    }

    public void Drag(GameObject obj, Vector2 delta, int frames = 10, bool release = true) => Drag(CenterOf(obj), delta, frames, release);

    /// <summary>Turns the mouse wheel over a point; positive y scrolls up.</summary>
    public void Scroll(Vector2 at, Vector2 delta)
    {
        Runtime.Input.PointerMove(at);
        Runtime.Input.Scroll(at, delta);
        Step();
    }

    public void Scroll(GameObject obj, float dy) => Scroll(CenterOf(obj), new Vector2(0, dy));

    public void Type(string text)
    {
        Runtime.Input.TypeText(text);
        Step();
    }

    public void PressKey(Key key, KeyModifiers mods = KeyModifiers.None)
    {
        Runtime.Input.KeyDown(key, mods);
        Step();
    }

    /// <summary>Drops files onto the window where the pointer is, as a file manager would.</summary>
    public void DropFiles(params string[] paths)
    {
        Runtime.Input.DropFiles(paths, Runtime.Input.PointerPosition);
        Step();
    }

    // ---- what the app did ----

    public IReadOnlyList<LogEntry> LogEntries => LogSink.Entries;
    public bool Logged(string message, LogLevel? level = null) => LogSink.Contains(message, level);
    public string Clipboard => Platform.Text;
    public IReadOnlyList<string> Toasts => Platform.ToastTexts;
    public IReadOnlyList<string> HandedOver => Platform.OpenedFiles;

}
