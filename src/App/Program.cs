using BlockShelf.App.Plugins.Scripts.Dropbox;
using BlockShelf.App.Scene;
using BlockShelf.App.Settings;
using BlockShelf.App.Skins;
using BlockShelf.Engine;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Raylib;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.Services.Platform;

namespace BlockShelf.App;

public static class Program
{
    public static int Main(string[] args) => Run(args);

    /// <summary>
    /// The app from its command line. <paramref name="afterBuild"/> sees the runtime once the scene is built
    /// (harnesses that drive a real process). SIGTERM and SIGINT end the run as closing the window does.
    /// </summary>
    public static int Run(string[] args, Action<Runtime>? afterBuild = null)
    {
        var errors = new List<string>();
        var options = AppOptions.Parse(args, errors.Add);
        if (errors.Count > 0)
        {
            foreach (var e in errors) Console.Error.WriteLine(e);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }

        var dataPath = Path.GetFullPath(options.DataPath ?? AppPaths.DataFolder());
        Directory.CreateDirectory(dataPath);
        var console = new ConsoleLogSink();
        using var file = new FileLogSink(Path.Combine(dataPath, "logs", "blockshelf.log"));
        var bootLog = new Logger();
        bootLog.AddSink(console);
        bootLog.AddSink(file);

        using var quit = new QuitSignals();
        var settings = AppSettings.Load(options.SettingsFile, Environment.GetEnvironmentVariable, bootLog.Warning);
        CloudConnection cloud;
        try
        {
            cloud = CloudConnection.OpenAsync(settings, options.CloudFolder).GetAwaiter().GetResult();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            bootLog.Error($"The bundled loopback cloud could not be started: {ex.Message}");
            return 1;
        }
        bootLog.Info(cloud.Description);
        DropboxHelper.Settings = cloud.Settings;
        ProfileServices.Current = cloud.Profiles;

        try
        {
            if (options.Headless) return RunHeadless(options, dataPath, settings, [console, file], quit.Token, afterBuild);
            int exit = WindowHost.Run(new WindowHostOptions
            {
                Frames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                DataPath = dataPath,
                PreferencesPath = Path.Combine(dataPath, "preferences.json"),
                LogSinks = [console, file],
                Shell = new DesktopShell(bootLog, settings.InstallCommand),
                Gallery = new DesktopGallerySaver(bootLog),
                Stop = quit.Token,
            }, runtime =>
            {
                if (options.Gallery) Engine.UI.Gallery.GalleryScene.Build(runtime);
                else SceneBuilder.Build(runtime, settings);
                afterBuild?.Invoke(runtime);
            });
            if (exit != WindowHost.NoWindow) return exit;
            bootLog.Warning("No window could be opened (no display?); running without one. Under Xvfb: xvfb-run -a dotnet run --project src/App");
            return RunHeadless(options, dataPath, settings, [console, file], quit.Token, afterBuild);
        }
        finally
        {
            // The scene is closed by now (favourites and preferences written); what remains is files and the cloud.
            int swept = Files.FinishWritesAndSweep(dataPath, TimeSpan.FromMilliseconds(300));
            if (swept > 0) bootLog.Info($"Removed {swept} unfinished temporary file(s).");
            cloud.DisposeAsync().AsTask().GetAwaiter().GetResult();
            if (quit.Received is { } signal) bootLog.Info($"Quit on {signal}.");
        }
    }

    /// <summary>The same app with no window, frames paced to real time.</summary>
    private static int RunHeadless(AppOptions options, string dataPath, AppSettings settings, ILogSink[] sinks, CancellationToken stop, Action<Runtime>? afterBuild)
    {
        var log = new Logger();
        var platform = new PlatformServices
        {
            Clipboard = new MemoryClipboard(),
            Toasts = new LoggingToasts(),
            Gallery = new DesktopGallerySaver(log),
            Permissions = new GrantedPermissions(),
            Screen = new RecordingPlatform(1080, 2340),
            Shell = new DesktopShell(log, settings.InstallCommand),
        };
        using var runtime = new Runtime(new RuntimeOptions
        {
            DataPath = dataPath,
            PreferencesPath = Path.Combine(dataPath, "preferences.json"),
            Platform = platform,
            LogSinks = sinks,
        });
        foreach (var s in sinks) log.AddSink(s);
        SceneBuilder.Build(runtime, settings);
        afterBuild?.Invoke(runtime);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        double frameSeconds = 1.0 / 60;
        for (int frame = 1; (options.Frames == null || frame <= options.Frames) && !stop.IsCancellationRequested; frame++)
        {
            runtime.Step((float)frameSeconds);
            var wait = frame * frameSeconds - clock.Elapsed.TotalSeconds;
            if (wait > 0) stop.WaitHandle.WaitOne(TimeSpan.FromSeconds(wait));
        }
        return 0;
    }

    /// <summary>Headless runs have no window to show toasts in: they go to the log.</summary>
    private sealed class LoggingToasts : IToasts
    {
        public void Show(string text) => Log.Info("Toast: " + text);
    }
}
