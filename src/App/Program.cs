using BlockShelf.App.Plugins.Scripts.Dropbox;
using BlockShelf.App.Scene;
using BlockShelf.App.Settings;
using BlockShelf.Engine;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Raylib;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.Services.Platform;

namespace BlockShelf.App;

public static class Program
{
    private static readonly WindowHostOptions DesignedWindow = new();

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
        // The loopback cloud (a web server: the longest part of a start) comes up while the window opens; the scene
        // waits for it only when it is built.
        var opening = Task.Run(() => CloudConnection.OpenAsync(settings, options.CloudFolder));
        CloudConnection? cloud = null;
        CloudConnection Cloud()
        {
            if (cloud != null) return cloud;
            cloud = opening.GetAwaiter().GetResult();
            bootLog.Info(cloud.Description);
            return cloud;
        }

        try
        {
            if (options.Headless) return RunHeadless(options, dataPath, settings, Cloud(), [console, file], quit.Token, afterBuild);
            int exit = WindowHost.Run(new WindowHostOptions
            {
                Frames = options.Frames,
                Width = options.WindowSize?.Width ?? DesignedWindow.Width,
                Height = options.WindowSize?.Height ?? DesignedWindow.Height,
                RememberPlacement = options.WindowSize == null,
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
                else AppComposition.For(settings, Cloud()).Build(runtime);
                afterBuild?.Invoke(runtime);
            });
            if (exit != WindowHost.NoWindow) return exit;
            bootLog.Warning("No window could be opened (no display?); running without one. Under Xvfb: xvfb-run -a dotnet run --project src/App");
            return RunHeadless(options, dataPath, settings, Cloud(), [console, file], quit.Token, afterBuild);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException && cloud == null && opening.IsFaulted)
        {
            bootLog.Error($"The bundled loopback cloud could not be started: {ex.Message}");
            return 1;
        }
        finally
        {
            // The scene is closed by now (favourites and preferences written); what remains is files and the cloud.
            int swept = Files.FinishWritesAndSweep(dataPath, TimeSpan.FromMilliseconds(300));
            if (swept > 0) bootLog.Info($"Removed {swept} unfinished temporary file(s).");
            // Also a cloud the run never asked for (the widget gallery).
            if (cloud == null)
            {
                try { cloud = opening.GetAwaiter().GetResult(); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException) { }
            }
            cloud?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            if (quit.Received is { } signal) bootLog.Info($"Quit on {signal}.");
        }
    }

    /// <summary>The same app with no window, frames paced to real time.</summary>
    private static int RunHeadless(AppOptions options, string dataPath, AppSettings settings, CloudConnection cloud, ILogSink[] sinks, CancellationToken stop, Action<Runtime>? afterBuild)
    {
        var log = new Logger();
        foreach (var s in sinks) log.AddSink(s);
        using var host = new PacedHost(new HostOptions
        {
            DataPath = dataPath,
            PreferencesPath = Path.Combine(dataPath, "preferences.json"),
            LogSinks = sinks,
            Shell = new DesktopShell(log, settings.InstallCommand),
        });
        AppComposition.For(settings, cloud).Build(host.Runtime);
        afterBuild?.Invoke(host.Runtime);
        host.Run(options.Frames, stop);
        return 0;
    }
}
