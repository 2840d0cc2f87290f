using BlockShelf.App.Players;
using System.Numerics;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Plugins.Scripts.Dropbox;
using BlockShelf.App.Scene;
using BlockShelf.App.Settings;
using BlockShelf.App.Skins;
using BlockShelf.Engine;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.UI;
using BlockShelf.LocalCloud;

namespace BlockShelf.App.Tests.Support;

/// <summary>
/// The whole app on the headless host against its own loopback cloud, with a fresh storage root.
/// The sample folder is generated once per test run and copied when a test wants to change it.
/// </summary>
public sealed class TestApp : IDisposable
{
    private static readonly Lazy<string> _sharedSample = new(() =>
    {
        var folder = Path.Combine(Path.GetTempPath(), $"blockshelf-sample-{Environment.ProcessId}");
        SampleContentGenerator.EnsureGenerated(folder, rawIconEncoder: CloudConnection.EncodeRawIcon);
        return folder;
    });

    private readonly List<string> _cleanup = [];

    /// <summary>The sample cloud folder generated once for the test run.</summary>
    public static string SharedSampleFolder => _sharedSample.Value;

    private TestApp(string cloudFolder, LocalCloudOptions? options, Func<LocalCloudServer, CloudSettings>? settings, string? dataPath, bool build)
    {
        CloudFolder = cloudFolder;
        DataPath = dataPath ?? NewTempFolder("data");
        Credentials = LocalCloudCredentials.Generate();
        Server = LocalCloudServer.StartAsync(cloudFolder, Credentials, options).GetAwaiter().GetResult();
        CloudSettings = settings?.Invoke(Server) ?? new CloudSettings
        {
            AppKey = Credentials.AppKey,
            AppSecret = Credentials.AppSecret,
            RefreshToken = Credentials.RefreshToken,
            ApiBaseUrl = Server.ApiBaseUrl,
            ContentBaseUrl = Server.ContentBaseUrl,
        };
        LogFile = Path.Combine(DataPath, "logs", "test.log");
        FileSink = new FileLogSink(LogFile);
        Host = new HeadlessHost(new RuntimeOptions
        {
            DataPath = DataPath,
            PreferencesPath = Path.Combine(DataPath, "preferences.json"),
            LogSinks = [FileSink],
        });
        Composition = new AppComposition
        {
            Cloud = CloudSettings,
            Profiles = new ProfileServices
            {
                NameLookupBase = Server.ProfileApiBase,
                ProfileBase = Server.SessionServerBase,
                TextureBase = Server.TextureBase,
            },
        };
        if (build) Scene = Composition.Build(Host.Runtime);
        else Composition.Register(Host.Runtime);
    }

    /// <summary>Starts the app on the shared sample cloud (or on a private copy that the test may change).</summary>
    public static TestApp Start(bool privateCloud = false, LocalCloudOptions? options = null,
        Func<LocalCloudServer, CloudSettings>? settings = null, string? dataPath = null, bool build = true, Action<string>? editCloud = null)
    {
        var folder = _sharedSample.Value;
        if (privateCloud || editCloud != null)
        {
            var copy = Path.Combine(Path.GetTempPath(), $"blockshelf-cloud-{Guid.NewGuid():N}");
            CopyDirectory(folder, copy);
            editCloud?.Invoke(copy);
            folder = copy;
        }
        var app = new TestApp(folder, options, settings, dataPath, build);
        if (folder != _sharedSample.Value) app._cleanup.Add(folder);
        return app;
    }

    public string CloudFolder { get; }
    public string DataPath { get; }
    public string Root => DataPath.TrimEnd('/') + "/";
    public LocalCloudCredentials Credentials { get; }
    public CloudSettings CloudSettings { get; }
    public LocalCloudServer Server { get; }
    public HeadlessHost Host { get; }
    public AppScene? Scene { get; private set; }
    public AppScene S => Scene ?? throw new InvalidOperationException("The scene was not built.");
    public string LogFile { get; }
    private FileLogSink FileSink { get; }

    public Runtime Runtime => Host.Runtime;
    public IReadOnlyList<LogEntry> Log => Host.LogEntries;
    public IEnumerable<string> Warnings => Host.LogSink.Messages(LogLevel.Warning);
    public IEnumerable<string> Errors => Host.LogSink.Messages(LogLevel.Error);

    /// <summary>The app as Program assembles it, on the loopback cloud of this test.</summary>
    public AppComposition Composition { get; }

    public AppScene Build() => Scene = Composition.Build(Host.Runtime);

    /// <summary>From now on the player search asks <paramref name="services"/> (registered as the app's composition does).</summary>
    public void UseProfiles(ProfileServices services) => new AppComposition { Profiles = services }.Register(Runtime);

    /// <summary>Runs until the loading counter has ended and the content index has been parsed (the catalogue says it is ready).</summary>
    public void RunUntilCatalogueReady(double timeout = 30)
    {
        if (!Host.RunUntil(() => S.Controller.CatalogueReady.Value, timeout))
            throw new TimeoutException("The catalogue did not become ready. Log:\n" + string.Join("\n", Log.Select(e => $"[{e.Level}] {e.Message}")));
    }

    /// <summary>
    /// Hides the home screen, whose strip of new mods loads icons of its own, and lets the downloads it
    /// started finish, so that a test sees only its own requests and loaders.
    /// </summary>
    public void QuietHome()
    {
        Host.Get("Canvas/Home").SetActive(false);
        Host.RunSeconds(2);
    }

    /// <summary>Turns the wheel over the object's scroll view until the object lies wholly inside it.</summary>
    public void ScrollIntoView(GameObject obj, float step = 80)
    {
        var scroll = obj.GetComponentInParent<ScrollRect>() ?? throw new InvalidOperationException($"'{obj.Path}' is not in a scroll view.");
        for (int i = 0; i < 400; i++)
        {
            var view = (scroll.Viewport ?? scroll.GameObject.RectTransform!).ScreenRect;
            var r = obj.RectTransform!.ScreenRect;
            if (r.YMin >= view.YMin - 0.5f && r.YMax <= view.YMax + 0.5f) return;
            // Positive wheel turns scroll up, which shows what lies above.
            Host.Scroll(view.Center, new Vector2(0, r.Center.Y > view.Center.Y ? step : -step));
        }
        throw new InvalidOperationException($"'{obj.Path}' never came into view.");
    }

    /// <summary>Opens the description of the entry as a tap on its cell would.</summary>
    public void OpenDescription(ModContentDataTarnelAndroid entry, bool isSkin = false)
    {
        var cell = new GameObject("Cell", S.Canvas, rectTransform: true).AddComponent<ModAllDataTarnelAndroid>();
        cell.ThisModContentDataTarnelAndroid = entry;
        S.Controller.OnContentInstanceButtonClicked(cell, isSkin);
        GameObject.DestroyImmediate(cell.GameObject);
        Host.RunFrames(2);
    }

    /// <summary>Scrolls the object into view and taps it.</summary>
    public void TapInView(string path)
    {
        var obj = Host.Get(path);
        ScrollIntoView(obj);
        Host.Tap(obj);
    }

    /// <summary>The cloud file's path under the test's cloud folder.</summary>
    public string CloudFile(string relative) => Path.Combine(CloudFolder, relative);

    /// <summary>Download requests the loopback cloud received, by the path they asked for.</summary>
    public List<string> DownloadedPaths() =>
        Server.Requests.Where(r => r.Path == "/2/files/download").Select(r => r.ArgPath ?? "").ToList();

    public string NewTempFolder(string tag)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"blockshelf-{tag}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        _cleanup.Add(dir);
        return dir;
    }

    public static void CopyDirectory(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }

    public void Dispose()
    {
        Host.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        FileSink.Dispose();
        foreach (var dir in _cleanup)
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        if (Directory.Exists(DataPath))
        {
            try { Directory.Delete(DataPath, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
