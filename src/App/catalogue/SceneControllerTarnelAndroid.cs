using BlockShelf.App.Addons;
using BlockShelf.App.Delivery;
using BlockShelf.App.Guides;
using BlockShelf.Engine;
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

    protected override void Awake()
    {
        Runtime.Registry.Set(this);
        Time.TargetFrameRate = 60;
        var root = LocalTarnelAndroid.PathTarnelAndroid;
        if (!Directory.Exists(root)) Directory.CreateDirectory(root);
        loadingScreenTarnelAndroid?.StartAnimLoadingTarnelAndroid();
    }

    /// <summary>Builds the index paths and requests the six index downloads, in the order 0, 1, 2, 3, 4, 6.</summary>
    public void StartLoadContentsTarnelAndroid()
    {
        if (StartContentsLoaded) return;
        StartContentsLoaded = true;
        var names = allNamesJsonTarnelAndroid;
        var root = LocalTarnelAndroid.PathTarnelAndroid;
        (urlPathToContentTarnelAndroid, localPathToContentTarnelAndroid) = (ServerLocalFolder + names.ModsMapsSkinsTextureSeedsTarnelAndroid, root + names.ModsMapsSkinsTextureSeedsTarnelAndroid);
        (urlPathToServersTarnelAndroid, localPathToServersTarnelAndroid) = (ServerLocalFolder + names.ServersTarnelAndroid, root + names.ServersTarnelAndroid);
        (urlPathToCraftguideTarnelAndroid, localPathToCraftguideTarnelAndroid) = (ServerLocalFolder + names.CraftGuideTarnelAndroid, root + names.CraftGuideTarnelAndroid);
        (urlPathToWallpapersTarnelAndroid, localPathToWallpapersTarnelAndroid) = (ServerLocalFolder + names.WallpapersTarnelAndroid, root + names.WallpapersTarnelAndroid);
        (urlPathToAddonMakerpapersTarnelAndroid, localPathToAddonMakerpapersTarnelAndroid) = (ServerLocalFolder + names.AddonMakerContent, root + names.AddonMakerContent);
        (urlPathToNamesJsonTarnelAndroid, localPathToNamesJsonTarnelAndroid) = (ServerLocalFolder + names.NamesTarnelAndroid, root + names.NamesTarnelAndroid);

        var downloader = contentDownloaderTarnelAndroid ?? ContentDownloaderTarnelAndroid.Instance;
        if (downloader == null)
        {
            Log.Error("No download manager in the scene: the index files cannot be requested.");
            return;
        }
        downloader.DownloadEndContentTarnelAndroid += EndLoadJsonsTarnelAndroid;
        downloader.DownloadJsonsTarnelAndroid(urlPathToContentTarnelAndroid, localPathToContentTarnelAndroid, 0);
        downloader.DownloadJsonsTarnelAndroid(urlPathToServersTarnelAndroid, localPathToServersTarnelAndroid, 1);
        downloader.DownloadJsonsTarnelAndroid(urlPathToCraftguideTarnelAndroid, localPathToCraftguideTarnelAndroid, 2);
        downloader.DownloadJsonsTarnelAndroid(urlPathToWallpapersTarnelAndroid, localPathToWallpapersTarnelAndroid, 3);
        downloader.DownloadJsonsTarnelAndroid(urlPathToAddonMakerpapersTarnelAndroid, localPathToAddonMakerpapersTarnelAndroid, 4);
        downloader.DownloadJsonsTarnelAndroid(urlPathToNamesJsonTarnelAndroid, localPathToNamesJsonTarnelAndroid, 6);
    }

    /// <summary>Handles one arrived index file by its id; a failure ends only that id's handling.</summary>
    public void EndLoadJsonsTarnelAndroid(int idJson)
    {
        var names = allNamesJsonTarnelAndroid;
        try
        {
            switch (idJson)
            {
                case 0:
                    Log.Info("DownloadEndContentTarnelAndroid " + names.ModsMapsSkinsTextureSeedsTarnelAndroid);
                    ParseContentTarnelAndroid(localPathToContentTarnelAndroid);
                    break;
                case 1:
                    Log.Info("DownloadEndContentTarnelAndroid " + names.ServersTarnelAndroid);
                    var servers = ServersContentTarnelAndroid.ParseArray(File.ReadAllText(localPathToServersTarnelAndroid));
                    var screen = _serversControllerTarnelAndroid ?? throw new InvalidOperationException("No servers screen in the scene.");
                    screen.ServersTarnelAndroid = servers;
                    screen.InitListModContentDataTarnelAndroid();
                    break;
                case 2:
                    Log.Info("DownloadEndContentTarnelAndroid " + names.CraftGuideTarnelAndroid);
                    (CraftGuideControllerTarnelAndroid.Instance ?? throw new InvalidOperationException("No craft guide in the scene.")).Initialize();
                    break;
                case 3:
                    Log.Info("DownloadEndContentTarnelAndroid " + names.WallpapersTarnelAndroid);
                    ParseWallpapersTarnelAndroid(localPathToWallpapersTarnelAndroid);
                    break;
                case 4:
                    var parsed = AddonMakerContent.FromJsonTarnel(File.ReadAllText(localPathToAddonMakerpapersTarnelAndroid));
                    Log.Info("parsedContentJson ListOfMobModel.Count " + parsed.ListOfMobModel.Count);
                    var hub = panelsAndBtnsTarnelAndroid ?? PanelsAndBtnsTarnelAndroid.Default ?? throw new InvalidOperationException("No navigation hub in the scene.");
                    (hub.addonsScreenControllerTarnelAndroid ?? throw new InvalidOperationException("No addon maker screen in the scene.")).StartInitTarnelAndroid(parsed);
                    break;
                case 5:
                    Log.Info("DownloadEndContentTarnelAndroid " + names.SeedsTarnelAndroid);
                    break;
                case 6:
                    Log.Info("DownloadEndNames " + names.NamesTarnelAndroid);
                    break;
            }
        }
        catch (Exception ex)
        {
            Log.Error($"Index {idJson} could not be handled: {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>Flushes the preferences store whenever focus is gained or lost.</summary>
    protected override void OnApplicationFocus(bool hasFocus) => Runtime.Prefs.Flush();

    /// <summary>Writes every entry's favourite state, then flushes the store.</summary>
    protected override void OnDestroy()
    {
        SaveFavoritesTarnelAndroid();
        Runtime.Prefs.Flush();
        Runtime.Registry.Remove(this);
    }
}
