using BlockShelf.Engine.Services;
using BlockShelf.Engine.Services.Platform;

namespace BlockShelf.Engine.Host;

/// <summary>
/// The one place where a runtime and its platform services are put together. Hosts (the window, the headless
/// test driver, a paced run without a window) override only the services they provide differently, so a new
/// service is added here once.
/// </summary>
public abstract class HostBase : IDisposable
{
    private Runtime? _runtime;

    public Runtime Runtime => _runtime ?? throw new InvalidOperationException("The host has not created its runtime yet.");

    /// <summary>A log for the host's own services, writing to the same sinks as the app's.</summary>
    protected Logger HostLog { get; } = new();

    /// <summary>Builds the runtime; a derived host calls this once from its constructor, after its own fields are set.</summary>
    protected Runtime CreateRuntime(HostOptions options, PlatformServices? platform = null)
    {
        foreach (var sink in options.LogSinks) HostLog.AddSink(sink);
        platform ??= new PlatformServices
        {
            Clipboard = options.Clipboard ?? CreateClipboard(),
            Toasts = options.Toasts ?? CreateToasts(),
            Gallery = options.Gallery ?? CreateGallery(),
            Permissions = options.Permissions ?? CreatePermissions(),
            Screen = options.Screen ?? CreateScreen(),
            Shell = options.Shell ?? CreateShell(),
        };
        _runtime = new Runtime(new RuntimeOptions
        {
            DataPath = options.DataPath,
            PreferencesPath = options.PreferencesPath,
            PreferencesSaveDelay = options.PreferencesSaveDelay,
            Platform = platform,
            LogSinks = [.. AdditionalLogSinks(), .. options.LogSinks],
            RandomSeed = options.RandomSeed ?? DefaultRandomSeed,
        });
        return _runtime;
    }

    /// <summary>Seed used when the options give none; null picks one.</summary>
    protected virtual int? DefaultRandomSeed => null;

    protected virtual IEnumerable<ILogSink> AdditionalLogSinks() => [];
    protected virtual IClipboard CreateClipboard() => new MemoryClipboard();
    protected virtual IToasts CreateToasts() => new LoggedToasts(HostLog);
    protected virtual IGallerySaver CreateGallery() => new DesktopGallerySaver(HostLog);
    protected virtual IPermissions CreatePermissions() => new GrantedPermissions();
    protected virtual IScreen CreateScreen() => new RecordingPlatform(1080, 2340);
    protected virtual IShell CreateShell() => new DesktopShell(HostLog);

    public virtual void Dispose() => _runtime?.Dispose();

    /// <summary>Where there is no window to show toasts in, they go to the log.</summary>
    private sealed class LoggedToasts(Logger log) : IToasts
    {
        public void Show(string text) => log.Info("Toast: " + text);
    }
}
