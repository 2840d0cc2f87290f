using BlockShelf.App.Addons;
using BlockShelf.App.Delivery;
using BlockShelf.App.Guides;
using BlockShelf.App.Navigation;
using BlockShelf.Engine;
using BlockShelf.Engine.Bindables;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Catalogue;

/// <summary>
/// The catalogue controller, the spine of the scene: fixes the storage root, runs the loading screen,
/// requests the index files when its counter ends and hands each arrival to its owner by index id.
/// </summary>
public sealed partial class SceneControllerTarnelAndroid : Component
{
    /// <summary>The running app's one SceneController (the last one created).</summary>
    public static SceneControllerTarnelAndroid? Instance => Engine.Runtime.HasCurrent ? Engine.Runtime.Current.Registry.Find<SceneControllerTarnelAndroid>() : null;

    /// <summary>Prefix put in front of cloud paths; the catalogue's files lie at the root of the cloud folder.</summary>
    public static string ServerLocalFolder => "";

    public NamesJsonTarnelAndroid allNamesJsonTarnelAndroid = new();

    public string urlPathToContentTarnelAndroid = "", localPathToContentTarnelAndroid = "";
    public string urlPathToServersTarnelAndroid = "", localPathToServersTarnelAndroid = "";
    public string urlPathToCraftguideTarnelAndroid = "", localPathToCraftguideTarnelAndroid = "";
    public string urlPathToWallpapersTarnelAndroid = "", localPathToWallpapersTarnelAndroid = "";
    public string urlPathToAddonMakerpapersTarnelAndroid = "", localPathToAddonMakerpapersTarnelAndroid = "";
    public string urlPathToNamesJsonTarnelAndroid = "", localPathToNamesJsonTarnelAndroid = "";

    public ContentDownloaderTarnelAndroid? contentDownloaderTarnelAndroid;
    public LoadingScreenTarnelAndroid? loadingScreenTarnelAndroid;
    public LoadingScreenTarnelAndroidSource? loadingScreenTarnelAndroidSource;
    public GameObject? NoClickBeforeLoadContent;
    public ServersControllerTarnelAndroid? _serversControllerTarnelAndroid;
    public PanelsAndBtnsTarnelAndroid? panelsAndBtnsTarnelAndroid;

    /// <summary>True once the index downloads were requested; start-up never requests them twice.</summary>
    internal bool StartContentsLoaded { get; private set; }

    /// <summary>Failed attempts in a row after which an index is read from the copy an earlier run left.</summary>
    public const int FallbackAfterFailures = 2;

    /// <summary>
    /// Seconds after the loading counter's end after which an index that has not arrived (a token service that
    /// never answers, an answer that trickles in) is read from the copy an earlier run left; its download goes on.
    /// </summary>
    public const float FallbackAfterSeconds = 5f;

    /// <summary>Shown once when the catalogue starts from the copies of an earlier run.</summary>
    public const string OutOfDateToast = "No connection: the catalogue may be out of date";

    // Indexes 0 to 4 handled in this run: each is handled once, from the first copy that reads.
    private readonly HashSet<int> _handledIndexes = [];
    private readonly HashSet<int> _fallbackTried = [];
    private bool _outOfDateShown;

    /// <summary>Why the catalogue cannot be shown now, in words for the user; null while it can be, or may still be.</summary>
    public Bindable<string?> CatalogueProblem { get; } = new(null);

    /// <summary>True from a tap on "Try again" until that attempt has ended.</summary>
    public Bindable<bool> CatalogueRetrying { get; } = new(false);

    public const string NoConnectionProblem = "There is no connection to the cloud, and no copy from an earlier visit to show.";
    public const string UnreadableProblem = "The catalogue's index could not be read.";

    protected override void Awake()
    {
        Runtime.Registry.Set(this);
        // The download manager wakes first; a controller without one (a parse alone) reads files it is handed.
        contentDownloaderTarnelAndroid ??= Runtime.Registry.Find<ContentDownloaderTarnelAndroid>();
        if (panelsAndBtnsTarnelAndroid != null) BindEmptyIcon(panelsAndBtnsTarnelAndroid.Filter);
        Time.TargetFrameRate = 60;
        var root = LocalTarnelAndroid.PathTarnelAndroid;
        if (!Directory.Exists(root)) Directory.CreateDirectory(root);
        RemoveStaleTemporaries(root);
        RemoveStalePackWorkFolders(root);
        if (loadingScreenTarnelAndroid != null)
        {
            // The 2 seconds of the counter leave the cores idle: the content reader is made ready meanwhile.
            _ = ContentIndexReader.WarmUpAsync(TimeSpan.FromSeconds(LoadingScreenTarnelAndroid.CountSeconds * 0.9), _warmUp.Token);
            loadingScreenTarnelAndroid.StartAnimLoadingTarnelAndroid();
        }
    }

    /// <summary>A write killed before its rename leaves its temporary file; those of earlier runs go, off the main thread.</summary>
    private void RemoveStaleTemporaries(string root)
    {
        var log = Runtime.Log;
        var work = Task.Run(() => Files.RemoveStaleTemporaries(root));
        Runtime.Track(work).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully && t.Result > 0) log.Info($"Removed {t.Result} temporary files that interrupted writes had left.");
            else if (t.IsFaulted) log.Warning($"Temporary files could not be cleared: {t.Exception?.GetBaseException().Message}");
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// A pack build killed half-way leaves its work folder. Those go before anything of this run can build a pack
    /// (two folder listings; a leftover is a handful of files).
    /// </summary>
    private void RemoveStalePackWorkFolders(string root)
    {
        try
        {
            int removed = Addons.PackWorkFolders.RemoveStale(root);
            if (removed > 0) Log.Info($"Removed {removed} pack work folders that interrupted builds had left.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Pack work folders could not be cleared: {ex.Message}");
        }
    }

    /// <summary>Builds the index paths and requests the index downloads of <see cref="IndexFiles.Requested"/>, in their order.</summary>
    public void StartLoadContentsTarnelAndroid()
    {
        if (StartContentsLoaded) return;
        StartContentsLoaded = true;
        // The start-up moments are measured from here: the end of the loading counter.
        _sinceCounterEnd = System.Diagnostics.Stopwatch.StartNew();
        Log.Info("Start-up: the loading counter ended; the index files are requested");
        var root = LocalTarnelAndroid.PathTarnelAndroid;
        foreach (var file in IndexFiles.Requested)
        {
            var name = file.Name(allNamesJsonTarnelAndroid);
            file.UrlPath!(this) = ServerLocalFolder + name;
            file.LocalPath!(this) = root + name;
        }

        var downloader = contentDownloaderTarnelAndroid;
        if (downloader == null)
        {
            Log.Error("No download manager in the scene: the index files cannot be requested.");
            return;
        }
        downloader.DownloadEndContentTarnelAndroid += EndLoadJsonsTarnelAndroid;
        downloader.IndexDownloadFailed += OnIndexDownloadFailed;
        foreach (var file in IndexFiles.Requested) downloader.DownloadJsonsTarnelAndroid(file.UrlPath!(this), file.LocalPath!(this), file.Id);
        StartCoroutine(FallBackWhenLate(downloader));
    }

    /// <summary>Indexes still under way once the wait is over are read from their copies on disk; without one, the user is told.</summary>
    private System.Collections.IEnumerator FallBackWhenLate(ContentDownloaderTarnelAndroid downloader)
    {
        yield return new Engine.Tasks.WaitForSeconds(FallbackAfterSeconds);
        foreach (var file in IndexFiles.Requested)
        {
            if (_handledIndexes.Contains(file.Id) || !downloader.IsIndexDownloading(file.Id)) continue;
            FallBackToCopy(file.Id, $"has not arrived {FallbackAfterSeconds} s after the loading counter ended");
        }
    }

    private System.Diagnostics.Stopwatch? _sinceCounterEnd;

    // Ends the reader's warm-up once the real index is being read.
    private readonly CancellationTokenSource _warmUp = new();

    // The lists change before the layout and drawing of the frame that handles the index, so the end of
    // that frame is the moment the catalogue's cells are on screen.
    private System.Collections.IEnumerator LogCatalogueShown()
    {
        yield return new Engine.Tasks.WaitForEndOfFrame();
        Log.Info($"Start-up: the catalogue was drawn {_sinceCounterEnd?.ElapsedMilliseconds} ms after the counter ended");
        _sinceCounterEnd = null;
    }

    /// <summary>Handles one arrived index file by its id; a failure ends only that id's handling.</summary>
    public void EndLoadJsonsTarnelAndroid(int idJson)
    {
        if (_handledIndexes.Contains(idJson))
        {
            // The copy of an earlier run was read while the cloud was out of reach; the fresh one is for the next start.
            Log.Info($"Index {idJson} was read already in this run; the new copy is used at the next start.");
            return;
        }
        if (IndexFiles.ById(idJson) is not { } file) return;
        try
        {
            if (file.ArrivalLog != null) Log.Info(file.ArrivalLog + file.Name(allNamesJsonTarnelAndroid));
            if (file.Handle(this, file)) _handledIndexes.Add(idJson);
        }
        catch (Exception ex)
        {
            Log.Error($"Index {idJson} could not be handled: {ex.GetType().Name}: {ex.Message}");
            // A copy that does not read is not kept as current: the next download fetches it whole.
            IndexETag.Forget(LocalPathOfIndex(idJson));
        }
    }

    /// <summary>
    /// An index keeps failing to download: its copy from an earlier run, if there is one, is read now
    /// (once; the download goes on and its copy serves the next start), with a toast that says so.
    /// </summary>
    private void OnIndexDownloadFailed(int idJson, int failures)
    {
        if (failures < FallbackAfterFailures || _handledIndexes.Contains(idJson)) return;
        FallBackToCopy(idJson, "could not be downloaded");
    }

    private void FallBackToCopy(int idJson, string why)
    {
        if (idJson == 0) CatalogueRetrying.Value = false;
        var path = LocalPathOfIndex(idJson);
        if (_fallbackTried.Add(idJson) && path != null && File.Exists(path))
        {
            Log.Warning($"Index {idJson} {why}; reading the copy an earlier run left at {path}.");
            if (!_outOfDateShown)
            {
                _outOfDateShown = true;
                Runtime.Platform.Toasts.Show(OutOfDateToast);
            }
            EndLoadJsonsTarnelAndroid(idJson);
        }
        if (idJson == 0 && !_handledIndexes.Contains(0) && CatalogueProblem.Value == null)
        {
            Log.Error("Loading the catalogue failed: the content index cannot be downloaded and no earlier copy could be read.");
            CatalogueProblem.Value = NoConnectionProblem;
        }
    }

    /// <summary>
    /// The user asked to try again: every index still missing is asked for at once, the token too if it is
    /// missing, and the content index is downloaded anew when its last copy did not read.
    /// </summary>
    public void RetryLoadContents()
    {
        if (!StartContentsLoaded || _handledIndexes.Contains(0)) return;
        var downloader = contentDownloaderTarnelAndroid;
        if (downloader == null) return;
        Log.Info("Trying again to load the catalogue.");
        CatalogueRetrying.Value = true;
        downloader.RetryIndexesNow();
        if (!downloader.IsIndexDownloading(0))
            downloader.DownloadJsonsTarnelAndroid(urlPathToContentTarnelAndroid, localPathToContentTarnelAndroid, 0);
        StartCoroutine(EndRetryWhenLate());
    }

    // An attempt that neither arrives nor fails (a stalled service) gives the button back after the same wait.
    private System.Collections.IEnumerator EndRetryWhenLate()
    {
        yield return new Engine.Tasks.WaitForSeconds(FallbackAfterSeconds);
        if (!_handledIndexes.Contains(0)) CatalogueRetrying.Value = false;
    }

    private string? LocalPathOfIndex(int idJson) => IndexFiles.ById(idJson)?.LocalPath?.Invoke(this);

    // ---- the owners of the index files ----

    /// <summary>The content index: parsed into the lists; a copy that did not read is not kept as current.</summary>
    internal bool TakeContentIndex(string localPath)
    {
        long arrived = _sinceCounterEnd?.ElapsedMilliseconds ?? -1;
        _warmUp.Cancel();
        var parse = System.Diagnostics.Stopwatch.StartNew();
        ParseContentTarnelAndroid(localPath);
        if (!ContentParsed)
        {
            IndexETag.Forget(localPath);
            return false;
        }
        if (_sinceCounterEnd != null)
        {
            Log.Info($"Start-up: the content index arrived {arrived} ms after the counter ended; its {_allObjTarnelAndroidList.Count} entries were read in {parse.ElapsedMilliseconds} ms");
            StartCoroutine(LogCatalogueShown());
        }
        return true;
    }

    internal bool TakeServersIndex(string localPath)
    {
        var servers = ServersContentTarnelAndroid.ParseArray(File.ReadAllText(localPath));
        var screen = _serversControllerTarnelAndroid ?? throw new InvalidOperationException("No servers screen in the scene.");
        screen.ServersTarnelAndroid = servers;
        screen.InitListModContentDataTarnelAndroid();
        return true;
    }

    internal bool TakeCraftGuideIndex()
    {
        (CraftGuideControllerTarnelAndroid.Instance ?? throw new InvalidOperationException("No craft guide in the scene.")).Initialize();
        return true;
    }

    internal bool TakeAddonMakerIndex(string localPath)
    {
        var parsed = AddonMakerContent.FromJsonTarnel(File.ReadAllText(localPath));
        Log.Info("parsedContentJson ListOfMobModel.Count " + parsed.ListOfMobModel.Count);
        var hub = panelsAndBtnsTarnelAndroid ?? throw new InvalidOperationException("No navigation hub in the scene.");
        (hub.addonsScreenControllerTarnelAndroid ?? throw new InvalidOperationException("No addon maker screen in the scene.")).StartInitTarnelAndroid(parsed);
        return true;
    }

    /// <summary>Flushes the preferences store whenever focus is gained or lost.</summary>
    protected override void OnApplicationFocus(bool hasFocus) => Runtime.Prefs.Flush();

    /// <summary>Writes every entry's favourite state, then flushes the store.</summary>
    protected override void OnDestroy()
    {
        _warmUp.Cancel();
        SaveFavorites();
        Runtime.Prefs.Flush();
        Runtime.Registry.Remove(this);
    }
}
