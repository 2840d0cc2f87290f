using BlockShelf.App.Addons;
using BlockShelf.App.Delivery;
using BlockShelf.App.Guides;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Catalogue;

/// <summary>
/// Start-up's index files: requests every row of <see cref="IndexFiles.Requested"/> when the loading counter ends,
/// hands each arrival to its owner once, falls back to an earlier run's copy when one keeps failing or is late,
/// and tries again when the user asks. The catalogue controller's start-up members forward here.
/// </summary>
public sealed class IndexLoader(SceneControllerTarnelAndroid controller)
{
    /// <summary>Failed attempts in a row after which an index is read from the copy an earlier run left.</summary>
    public const int FallbackAfterFailures = 2;

    /// <summary>
    /// Seconds after the loading counter's end after which an index that has not arrived (a token service that
    /// never answers, an answer that trickles in) is read from the copy an earlier run left; its download goes on.
    /// </summary>
    public const float FallbackAfterSeconds = 5f;

    /// <summary>Shown once when the catalogue starts from the copies of an earlier run.</summary>
    public const string OutOfDateToast = "No connection: the catalogue may be out of date";

    /// <summary>True once the index downloads were requested; start-up never requests them twice.</summary>
    public bool StartContentsLoaded { get; private set; }

    // Indexes 0 to 4 handled in this run: each is handled once, from the first copy that reads.
    private readonly HashSet<int> _handledIndexes = [];
    private readonly HashSet<int> _fallbackTried = [];
    private bool _outOfDateShown;

    /// <summary>The content reader is made ready while the loading counter runs (the cores are idle meanwhile).</summary>
    public void WarmUp(TimeSpan budget) => _ = ContentIndexReader.WarmUpAsync(budget, _warmUp.Token);

    /// <summary>Ends the warm-up (the scene is going).</summary>
    public void Stop() => _warmUp.Cancel();

    /// <summary>Builds the index paths and requests the index downloads of <see cref="IndexFiles.Requested"/>, in their order.</summary>
    public void Start()
    {
        if (StartContentsLoaded) return;
        StartContentsLoaded = true;
        // The start-up moments are measured from here: the end of the loading counter.
        _sinceCounterEnd = System.Diagnostics.Stopwatch.StartNew();
        Log.Info("Start-up: the loading counter ended; the index files are requested");
        var root = LocalTarnelAndroid.PathTarnelAndroid;
        foreach (var file in IndexFiles.Requested)
        {
            var name = file.Name(controller.allNamesJsonTarnelAndroid);
            file.UrlPath!(controller) = SceneControllerTarnelAndroid.ServerLocalFolder + name;
            file.LocalPath!(controller) = root + name;
        }

        var downloader = controller.contentDownloaderTarnelAndroid;
        if (downloader == null)
        {
            Log.Error("No download manager in the scene: the index files cannot be requested.");
            return;
        }
        downloader.DownloadEndContentTarnelAndroid += controller.EndLoadJsonsTarnelAndroid;
        downloader.IndexDownloadFailed += OnIndexDownloadFailed;
        foreach (var file in IndexFiles.Requested) downloader.DownloadJsonsTarnelAndroid(file.UrlPath!(controller), file.LocalPath!(controller), file.Id);
        controller.StartCoroutine(FallBackWhenLate(downloader));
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

    // The frame in which the content index was read, and the indexes that ended after it in that frame or while
    // others wait: they are handled in the frames after it, one a frame, in the order they ended. So the frame
    // that shows the catalogue carries the content index alone, and none of the others costs a frame of its own.
    private long _contentFrame = -1;
    private readonly Queue<int> _later = new();

    /// <summary>Handles one arrived index file by its id; a failure ends only that id's handling.</summary>
    public void Arrived(int idJson)
    {
        if (idJson != 0 && (_later.Count > 0 || _contentFrame == controller.Runtime.Clock.FrameCount))
        {
            _later.Enqueue(idJson);
            if (_later.Count == 1) controller.StartCoroutine(HandleLater());
            return;
        }
        Handle(idJson);
        if (idJson == 0 && _handledIndexes.Contains(0) && _contentFrame < 0) _contentFrame = controller.Runtime.Clock.FrameCount;
    }

    private System.Collections.IEnumerator HandleLater()
    {
        while (_later.Count > 0)
        {
            yield return null;
            Handle(_later.Dequeue());
        }
    }

    private void Handle(int idJson)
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
            if (file.ArrivalLog != null) Log.Info(file.ArrivalLog + file.Name(controller.allNamesJsonTarnelAndroid));
            if (file.Handle(this, file.LocalPath?.Invoke(controller) ?? "")) _handledIndexes.Add(idJson);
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
        if (idJson == 0) controller.CatalogueRetrying.Value = false;
        var path = LocalPathOfIndex(idJson);
        if (_fallbackTried.Add(idJson) && path != null && File.Exists(path))
        {
            Log.Warning($"Index {idJson} {why}; reading the copy an earlier run left at {path}.");
            if (!_outOfDateShown)
            {
                _outOfDateShown = true;
                controller.Runtime.Platform.Toasts.Show(OutOfDateToast);
            }
            Arrived(idJson);
        }
        if (idJson == 0 && !_handledIndexes.Contains(0) && controller.CatalogueProblem.Value == null)
        {
            Log.Error("Loading the catalogue failed: the content index cannot be downloaded and no earlier copy could be read.");
            controller.CatalogueProblem.Value = SceneControllerTarnelAndroid.NoConnectionProblem;
        }
    }

    /// <summary>
    /// The user asked to try again: every index still missing is asked for at once, the token too if it is
    /// missing, and the content index is downloaded anew when its last copy did not read.
    /// </summary>
    public void Retry()
    {
        if (!StartContentsLoaded || _handledIndexes.Contains(0)) return;
        var downloader = controller.contentDownloaderTarnelAndroid;
        if (downloader == null) return;
        Log.Info("Trying again to load the catalogue.");
        controller.CatalogueRetrying.Value = true;
        downloader.RetryIndexesNow();
        if (!downloader.IsIndexDownloading(0))
            downloader.DownloadJsonsTarnelAndroid(controller.urlPathToContentTarnelAndroid, controller.localPathToContentTarnelAndroid, 0);
        controller.StartCoroutine(EndRetryWhenLate());
    }

    // An attempt that neither arrives nor fails (a stalled service) gives the button back after the same wait.
    private System.Collections.IEnumerator EndRetryWhenLate()
    {
        yield return new Engine.Tasks.WaitForSeconds(FallbackAfterSeconds);
        if (!_handledIndexes.Contains(0)) controller.CatalogueRetrying.Value = false;
    }

    private string? LocalPathOfIndex(int idJson) => IndexFiles.ById(idJson)?.LocalPath?.Invoke(controller);

    // ---- the owners of the index files ----

    /// <summary>The content index: parsed into the lists; a copy that did not read is not kept as current.</summary>
    public bool TakeContentIndex(string localPath)
    {
        long arrived = _sinceCounterEnd?.ElapsedMilliseconds ?? -1;
        _warmUp.Cancel();
        var parse = System.Diagnostics.Stopwatch.StartNew();
        controller.ParseContentTarnelAndroid(localPath);
        if (!controller.ContentParsed)
        {
            IndexETag.Forget(localPath);
            return false;
        }
        if (_sinceCounterEnd != null)
        {
            Log.Info($"Start-up: the content index arrived {arrived} ms after the counter ended; its {controller._allObjTarnelAndroidList.Count} entries were read in {parse.ElapsedMilliseconds} ms");
            controller.StartCoroutine(LogCatalogueShown());
        }
        return true;
    }

    public bool TakeWallpapersIndex(string localPath)
    {
        controller.ParseWallpapers(localPath);
        return true;
    }

    public bool TakeServersIndex(string localPath)
    {
        var servers = ServersContentTarnelAndroid.ParseArray(File.ReadAllText(localPath));
        var screen = controller._serversControllerTarnelAndroid ?? throw new InvalidOperationException("No servers screen in the scene.");
        screen.ServersTarnelAndroid = servers;
        screen.InitListModContentDataTarnelAndroid();
        return true;
    }

    public bool TakeCraftGuideIndex()
    {
        // The craft guide wakes after the controller; by the time its index arrives it has registered itself.
        controller.Runtime.Registry.Require<CraftGuideControllerTarnelAndroid>().Initialize();
        return true;
    }

    public bool TakeAddonMakerIndex(string localPath)
    {
        var parsed = AddonMakerContent.FromJsonTarnel(File.ReadAllText(localPath));
        Log.Info("parsedContentJson ListOfMobModel.Count " + parsed.ListOfMobModel.Count);
        var hub = controller.panelsAndBtnsTarnelAndroid ?? throw new InvalidOperationException("No navigation hub in the scene.");
        (hub.addonsScreenControllerTarnelAndroid ?? throw new InvalidOperationException("No addon maker screen in the scene.")).StartInitTarnelAndroid(parsed);
        return true;
    }

}
