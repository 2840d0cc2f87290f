using BlockShelf.Engine.Host;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.Services.Platform;
using BlockShelf.Engine.Tasks;
using BlockShelf.Engine.Tweening;

namespace BlockShelf.Engine;

/// <summary>
/// One running app: its clock, scene, tasks, tweens, services and platform. The host calls
/// <see cref="Step"/> once a frame; the frame order lives there and nowhere else.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static readonly AsyncLocal<Runtime?> _current = new();
    private static Runtime? _last;
    private readonly Dictionary<FramePhase, List<Action>> _systems = new();
    private int _inFlight;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Options = options;
        Clock = new FrameClock();
        Log = new Logger(() => Clock.FrameCount);
        foreach (var sink in options.LogSinks) Log.AddSink(sink);
        MainThread = new MainThreadContext(Log);
        Tasks = new TaskRunner(Clock, Log);
        Tweens = new TweenManager(Clock, Log);
        Scene = new SceneGraph();
        Behaviours = new BehaviourRegistry();
        Input = new InputState();
        Platform = options.Platform ?? PlatformServices.Recording();
        DataPath = options.DataPath;
        Random = options.RandomSeed is { } seed ? new Random(seed) : new Random();
        Registry = new ServiceRegistry();
        MakeCurrent();
        Prefs = new Preferences(options.PreferencesPath, Log, options.PreferencesSaveDelay);
    }

    /// <summary>The app whose code is running now (set when it is created and during its frames).</summary>
    public static Runtime Current =>
        _current.Value ?? _last ?? throw new InvalidOperationException("No app is running: create a Runtime (or a host) first.");

    public static bool HasCurrent => _current.Value != null || _last != null;

    public RuntimeOptions Options { get; }
    public FrameClock Clock { get; }
    public Logger Log { get; }
    public MainThreadContext MainThread { get; }
    public TaskRunner Tasks { get; }
    public TweenManager Tweens { get; }
    public SceneGraph Scene { get; }
    internal BehaviourRegistry Behaviours { get; }
    public InputState Input { get; }
    public PlatformServices Platform { get; }
    public Preferences Prefs { get; }
    public Random Random { get; }

    /// <summary>This app's collaborators and per-run state, one object per type (the scene's single instances live here).</summary>
    public ServiceRegistry Registry { get; }

    /// <summary>The app's persistent data folder (no trailing separator).</summary>
    public string DataPath { get; }

    public bool HasFocus { get; private set; } = true;
    public bool IsDisposed { get; private set; }

    /// <summary>Raised on the main thread each time an HTTP request is sent, in sending order.</summary>
    public event Action<Services.HttpCall>? RequestSent;

    internal void OnRequestSent(Services.HttpCall call) => RequestSent?.Invoke(call);

    /// <summary>Asynchronous operations started and not yet reported back to the main thread.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    public void MakeCurrent()
    {
        _current.Value = this;
        _last = this;
    }

    /// <summary>Registers engine work for a point in the frame (event routing, layout, drawing).</summary>
    public void AddSystem(FramePhase phase, Action system)
    {
        if (!_systems.TryGetValue(phase, out var list)) _systems[phase] = list = [];
        list.Add(system);
    }

    /// <summary>Counts an operation as under way until it completes, so a headless host can wait for it.</summary>
    public void BeginAsync() => Interlocked.Increment(ref _inFlight);

    public void EndAsync() => Interlocked.Decrement(ref _inFlight);

    /// <summary>Tracks a task; the count drops on the main thread once it has finished.</summary>
    public Task<T> Track<T>(Task<T> task)
    {
        BeginAsync();
        task.ContinueWith(_ => MainThread.Post(_ => EndAsync(), null), TaskScheduler.Default);
        return task;
    }

    public Task Track(Task task)
    {
        BeginAsync();
        task.ContinueWith(_ => MainThread.Post(_ => EndAsync(), null), TaskScheduler.Default);
        return task;
    }

    /// <summary>
    /// One frame: fixed updates, input, updates, next-frame tasks (and awaited work), timed and
    /// conditional tasks, tweens, late updates, layout, cameras' render textures, draw, end-of-frame tasks, deferred destroys, a share
    /// of the teardown of hidden parts of destroyed subtrees, then the preferences' own write, when one is due (it runs on a worker thread).
    /// </summary>
    public void Step(float deltaTime)
    {
        if (IsDisposed) return;
        MakeCurrent();
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            float dt = Math.Clamp(deltaTime, 0f, Clock.MaximumDeltaTime);
            Clock.FrameCount++;
            Clock.DeltaTime = dt;
            Clock.Time += dt;
            Clock.TimeSinceStart += deltaTime;

            Behaviours.RunPendingStarts();
            while (Clock.FixedTime + FrameClock.FixedStep <= Clock.Time + 1e-9)
            {
                Clock.FixedTime += FrameClock.FixedStep;
                Behaviours.Walk(BehaviourPhase.FixedUpdate, static c => c.FixedUpdate(), Log);
            }

            Input.BeginFrame();
            RunSystems(FramePhase.Input);

            Behaviours.RunPendingStarts();
            Behaviours.Walk(BehaviourPhase.Update, static c => c.Update(), Log);

            MainThread.Pump();
            Tasks.RunNextFrame();
            Tasks.RunTimed();
            Tweens.Update();

            Behaviours.Walk(BehaviourPhase.LateUpdate, static c => c.LateUpdate(), Log);
            RunSystems(FramePhase.Layout);
            RunSystems(FramePhase.Render);
            RunSystems(FramePhase.Draw);

            Tasks.RunEndOfFrame();
            Scene.FlushDestroyQueue();
            Scene.RunTeardown();
            Prefs.Tick(Clock.TimeSinceStart);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    private void RunSystems(FramePhase phase)
    {
        if (!_systems.TryGetValue(phase, out var list)) return;
        foreach (var system in list)
        {
            try { system(); }
            catch (Exception ex) { Log.Error($"{phase} system failed: {ex}"); }
        }
    }

    private readonly List<Func<bool>> _closeGuards = [];

    /// <summary>
    /// Adds a check asked when the user closes the window: returning false keeps the app running (the guard asks the
    /// user, then calls <see cref="Quit"/> once the answer allows it).
    /// </summary>
    public void AddCloseGuard(Func<bool> guard) => _closeGuards.Add(guard);

    public void RemoveCloseGuard(Func<bool> guard) => _closeGuards.Remove(guard);

    /// <summary>The app asked to end (closing is allowed, or it was answered); the host ends the run after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// The user asks to close the window: true (and <see cref="QuitRequested"/>) when every guard lets it close now;
    /// false when one holds it open. A guard that fails is logged and does not hold the window.
    /// </summary>
    public bool RequestClose()
    {
        MakeCurrent();
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            foreach (var guard in _closeGuards.ToArray())
            {
                try
                {
                    if (!guard()) return false;
                }
                catch (Exception ex) { Log.Error($"A close guard failed: {ex}"); }
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
        QuitRequested = true;
        return true;
    }

    /// <summary>Tells every enabled component that the window gained or lost focus.</summary>
    public void SetFocus(bool hasFocus)
    {
        MakeCurrent();
        HasFocus = hasFocus;
        foreach (var c in Behaviours.Live.ToArray())
        {
            try { c.OnApplicationFocus(hasFocus); }
            catch (Exception ex) { Log.Error($"{c.GetType().Name}.OnApplicationFocus: {ex}"); }
        }
    }

    /// <summary>Closes the scene: every object is destroyed (their OnDestroy runs), tweens are killed.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        MakeCurrent();
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            Scene.DestroyAll();
            Tweens.KillAll();
            Prefs.WaitForBackgroundWrite();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            IsDisposed = true;
            if (_last == this) _last = null;
            if (_current.Value == this) _current.Value = null;
        }
    }
}
