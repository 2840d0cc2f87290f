using BlockShelf.App.Addons;
using BlockShelf.App.AndroidBridge;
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
    internal bool StartContentsLoaded => Indexes.StartContentsLoaded;

    /// <summary>Failed attempts in a row after which an index is read from the copy an earlier run left.</summary>
    public const int FallbackAfterFailures = IndexLoader.FallbackAfterFailures;

    /// <summary>Seconds after the loading counter's end after which an index that has not arrived is read from its copy.</summary>
    public const float FallbackAfterSeconds = IndexLoader.FallbackAfterSeconds;

    /// <summary>Shown once when the catalogue starts from the copies of an earlier run.</summary>
    public const string OutOfDateToast = IndexLoader.OutOfDateToast;

    public SceneControllerTarnelAndroid()
    {
        Indexes = new IndexLoader(this);
        MainList = new MainListBuilder(this);
        Description = new DescriptionView(this);
    }

    /// <summary>The index files of start-up: requests, arrivals, fall-backs and retries.</summary>
    public IndexLoader Indexes { get; }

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
        _bridge = Runtime.Registry.Find<AndroidHostBridge>();
        if (panelsAndBtnsTarnelAndroid != null) MainList.BindEmptyIcon(panelsAndBtnsTarnelAndroid.Filter);
        Time.TargetFrameRate = 60;
        var root = LocalTarnelAndroid.PathTarnelAndroid;
        if (!Directory.Exists(root)) Directory.CreateDirectory(root);
        RemoveStaleTemporaries(root);
        RemoveStalePackWorkFolders(root);
        if (loadingScreenTarnelAndroid != null)
        {
            // The 2 seconds of the counter leave the cores idle: the content reader is made ready meanwhile.
            Indexes.WarmUp(TimeSpan.FromSeconds(LoadingScreenTarnelAndroid.CountSeconds * 0.9));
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
    public void StartLoadContentsTarnelAndroid() => Indexes.Start();

    /// <summary>Handles one arrived index file by its id; a failure ends only that id's handling.</summary>
    public void EndLoadJsonsTarnelAndroid(int idJson) => Indexes.Arrived(idJson);

    /// <summary>
    /// The user asked to try again: every index still missing is asked for at once, the token too if it is
    /// missing, and the content index is downloaded anew when its last copy did not read.
    /// </summary>
    public void RetryLoadContents() => Indexes.Retry();

    /// <summary>Flushes the preferences store whenever focus is gained or lost.</summary>
    protected override void OnApplicationFocus(bool hasFocus) => Runtime.Prefs.Flush();

    /// <summary>Writes every entry's favourite state, then flushes the store.</summary>
    protected override void OnDestroy()
    {
        Indexes.Stop();
        SaveFavorites();
        Runtime.Prefs.Flush();
        Runtime.Registry.Remove(this);
    }
}
