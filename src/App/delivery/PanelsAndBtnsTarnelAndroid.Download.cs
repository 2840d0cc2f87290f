using BlockShelf.App.AndroidBridge;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Navigation;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Delivery;

// The download buttons of the descriptions: copy a seed, save a wallpaper, or download, confirm and install.
public sealed partial class PanelsAndBtnsTarnelAndroid
{
    public const string CopiedToClipboardTarnelAndroid = "Copied to clipboard";
    public const string SavedToGalleryTarnelAndroid = "Saved to gallery";
    public const string NotSavedToGalleryTarnelAndroid = "Could not save to the gallery";
    public const string WallpapersAlbumTarnelAndroid = "Minecraft Wallpapers";
    public const string WriteStoragePermission = "android.permission.WRITE_EXTERNAL_STORAGE";
    public const string ReadStoragePermission = "android.permission.READ_EXTERNAL_STORAGE";
    private const string SkinSourceFolder = "skins/source/";

    /// <summary>0 the description's button, 1 the skin's install button, 2 a further one handled like a skin, 3 the skin's export button.</summary>
    public readonly Button?[] btnsDownloadTarnelAndroid = new Button?[4];

    public GameObject? messageAreYouSureDownloadTarnelAndroid;
    public Button? messageAreYouSureDownloadYesTarnelAndroid;
    public Button? messageAreYouSureDownloadNoTarnelAndroid;

    // The pending download: a single slot that every tap of an install kind overwrites.
    public string _urlDownloadTarnelAndroid = "";
    public string _localPathToModeTarnelAndroid = "";
    public int _xBtnDownloadIdTarnelAndroid;
    public bool _isExportToGalleryTarnelAndroid;
    public bool _isIconTarnelAndroid;

    private void AddDownloadListeners()
    {
        for (int i = 0; i < btnsDownloadTarnelAndroid.Length; i++)
        {
            int index = i;
            btnsDownloadTarnelAndroid[i]?.OnClick.AddListener(() => OnDownloadButtonClicked(index));
        }
        messageAreYouSureDownloadYesTarnelAndroid?.OnClick.AddListener(OnConfirmDownloadYesTarnelAndroid);
        messageAreYouSureDownloadNoTarnelAndroid?.OnClick.AddListener(OnConfirmDownloadNoTarnelAndroid);
        messageAreYouSureDownloadTarnelAndroid?.SetActive(false);
    }

    private SceneControllerTarnelAndroid? Catalogue => sceneControllerTarnelAndroid ?? SceneControllerTarnelAndroid.Instance;

    /// <summary>A tap on download button <paramref name="buttonIndex"/> of the shown entry.</summary>
    public void OnDownloadButtonClicked(int buttonIndex)
    {
        var entry = Catalogue?.CurrentModContentDataTarnelAndroid;
        if (entry == null)
        {
            Log.Warning($"Download button {buttonIndex} was tapped with no entry shown.");
            return;
        }
        int group = IdCurrentGroupTarnelAndroid;
        if (group == GroupIds.Seeds)
        {
            CopySeedTarnelAndroid(entry.UrlPathSourceTarnelAndroid ?? "");
            return;
        }
        if (group == GroupIds.Wallpapers)
        {
            SaveWallpaperTarnelAndroid(entry);
            return;
        }

        var permissions = Runtime.Platform.Permissions;
        if (!permissions.IsGranted(WriteStoragePermission) || !permissions.IsGranted(ReadStoragePermission))
            permissions.Request(WriteStoragePermission, _ => { });

        var source = entry.UrlPathSourceTarnelAndroid;
        if (string.IsNullOrEmpty(source) || !LocalTarnelAndroid.IsSafeRelativePath(source))
        {
            Log.Error($"The entry \"{entry}\" names no file to download.");
            return;
        }
        _urlDownloadTarnelAndroid = source;
        _localPathToModeTarnelAndroid = LocalTarnelAndroid.PathTarnelAndroid + source;
        _xBtnDownloadIdTarnelAndroid = buttonIndex;
        _isExportToGalleryTarnelAndroid = false;
        bool onDisk = File.Exists(_localPathToModeTarnelAndroid);

        if (group == GroupIds.Skins)
        {
            if (!onDisk)
            {
                if (buttonIndex == 3) _isExportToGalleryTarnelAndroid = true;
                ShowDownloadConfirmationTarnelAndroid();
                return;
            }
            if (buttonIndex == 3)
            {
                ShowDownloadConfirmationTarnelAndroid();
                return;
            }
            InstallSkinTarnelAndroid(_localPathToModeTarnelAndroid, source);
            HideDownloadSliderTarnelAndroid();
            return;
        }

        if (!onDisk)
        {
            ShowDownloadConfirmationTarnelAndroid();
            return;
        }
        if (!InstallModeTarnelAndroid(_localPathToModeTarnelAndroid)) SetTextInstallToDownloadBtnTarnelAndroid(buttonIndex, false);
        HideDownloadSliderTarnelAndroid();
    }

    /// <summary>"Yes": shows the progress, relabels the button and starts the download (or, for an export on disk, says it is saved).</summary>
    public void OnConfirmDownloadYesTarnelAndroid()
    {
        ShowDownloadSliderTarnelAndroid();
        messageAreYouSureDownloadTarnelAndroid?.SetActive(false);
        int x = _xBtnDownloadIdTarnelAndroid;
        SetTextInstallToDownloadBtnTarnelAndroid(x, true);

        var cloudPath = SceneControllerTarnelAndroid.ServerLocalFolder + _urlDownloadTarnelAndroid;
        var local = _localPathToModeTarnelAndroid;
        bool onDisk = File.Exists(local);
        var downloader = ContentDownloaderTarnelAndroid.Instance;

        if (IdCurrentGroupTarnelAndroid == GroupIds.Skins || x == 2)
        {
            if (!onDisk)
            {
                if (x == 3) _isExportToGalleryTarnelAndroid = true;
                if (downloader == null) { Log.Error("No download manager in the scene."); HideDownloadSliderTarnelAndroid(); return; }
                downloader.DownloadFileWebTarnelAndroid(cloudPath, local, _urlDownloadTarnelAndroid, false, _isExportToGalleryTarnelAndroid);
                TrackOnSliderTarnelAndroid(downloader, local);
            }
            else if (x == 3)
            {
                Log.Info("File.Exists Push Btn Export to Galery");
                Catalogue?.ShowSkinSavedInGalleryTarnelAndroid(local);
                HideDownloadSliderTarnelAndroid();
            }
            else
            {
                // The file arrived between the tap and "Yes": nothing is left to download.
                HideDownloadSliderTarnelAndroid();
            }
            return;
        }

        if (!onDisk)
        {
            if (downloader == null) { Log.Error("No download manager in the scene."); HideDownloadSliderTarnelAndroid(); return; }
            downloader.DownloadFileWebTarnelAndroid(cloudPath, local, _urlDownloadTarnelAndroid, false, false, isDone =>
            {
                SetTextInstallToDownloadBtnTarnelAndroid(0, isDone);
                HideDownloadSliderTarnelAndroid();
            });
            TrackOnSliderTarnelAndroid(downloader, local);
        }
        else
        {
            HideDownloadSliderTarnelAndroid();
        }
    }

    public void OnConfirmDownloadNoTarnelAndroid() => messageAreYouSureDownloadTarnelAndroid?.SetActive(false);

    /// <summary>Labels download button <paramref name="i"/> (3 writes into button 1): "Copy", "Save", "Install" or "Download".</summary>
    public void SetTextInstallToDownloadBtnTarnelAndroid(int i, bool isInstall)
    {
        string text = IdCurrentGroupTarnelAndroid == GroupIds.Seeds ? "Copy"
            : IdCurrentGroupTarnelAndroid == GroupIds.Wallpapers ? "Save"
            : isInstall ? "Install" : "Download";
        int target = i == 3 ? 1 : i;
        if (target < 0 || target >= btnsDownloadTarnelAndroid.Length) return;
        var label = btnsDownloadTarnelAndroid[target]?.GameObject.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null) label.Text = text;
    }

    /// <summary>Puts the seed on the clipboard and says so; without a toast the log says it instead.</summary>
    private void CopySeedTarnelAndroid(string seed)
    {
        Runtime.Platform.Clipboard.Text = seed;
        try
        {
            var bridge = AndroidHostBridge.InsBridge ?? throw new InvalidOperationException("no bridge in the scene");
            bridge.ShowToastShort(CopiedToClipboardTarnelAndroid);
        }
        catch (Exception)
        {
            Log.Info("Copied to clipboard: " + seed);
        }
    }

    /// <summary>
    /// Saves the wallpaper picture (already fetched by its loader) to the album "Minecraft Wallpapers". A save
    /// that fails, for whatever reason, says so in a toast: the tap must never look as if it had done nothing.
    /// </summary>
    private void SaveWallpaperTarnelAndroid(ModContentDataTarnelAndroid entry)
    {
        if (TrySaveWallpaperTarnelAndroid(entry)) AndroidHostBridge.InsBridge?.ShowToastShort(SavedToGalleryTarnelAndroid);
        else AndroidHostBridge.InsBridge?.ShowToastShort(NotSavedToGalleryTarnelAndroid);
    }

    private bool TrySaveWallpaperTarnelAndroid(ModContentDataTarnelAndroid entry)
    {
        var iconPath = entry.UrlPathIconTarnelAndroid;
        if (string.IsNullOrEmpty(iconPath))
        {
            Log.Error($"The wallpaper \"{entry}\" names no picture.");
            return false;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(LocalTarnelAndroid.PathTarnelAndroid + iconPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The wallpaper {iconPath} could not be read: {ex.Message}");
            return false;
        }
        if (!LooksLikePicture(bytes))
        {
            Log.Error($"The wallpaper {iconPath} is not a picture; it is not saved.");
            return false;
        }
        if (Runtime.Platform.Gallery.Save(bytes, WallpapersAlbumTarnelAndroid, Path.GetFileName(iconPath)) == null) return false;
        Log.Info(iconPath);
        return true;
    }

    /// <summary>Builds the skin into a skin pack and hands the pack to the game.</summary>
    private void InstallSkinTarnelAndroid(string localPath, string sourcePath)
    {
        var problem = DownloadedFileCheck.FindProblem(localPath);
        if (problem != null)
        {
            RemoveDamagedTarnelAndroid(localPath, problem);
            SetTextInstallToDownloadBtnTarnelAndroid(1, false);
            return;
        }
        var name = SkinPackNameTarnelAndroid(sourcePath);
        var archive = new FileZipCreatorTarnelAndroid().CreateSkinFileTarnelAndroid(localPath, name, name);
        Log.Info("localPathToModeZipTarnelAndroid " + archive);
        if (archive != null) InstallModeTarnelAndroid(archive);
    }

    /// <summary>
    /// The pack name of a skin: what follows "skins/source/" up to the first ".png". A path elsewhere
    /// gives its file name without the ending, so such a skin still installs under its own name.
    /// </summary>
    public static string SkinPackNameTarnelAndroid(string sourcePath)
    {
        int png = sourcePath.IndexOf(".png", StringComparison.Ordinal);
        var head = png >= 0 ? sourcePath[..png] : sourcePath;
        int at = head.IndexOf(SkinSourceFolder, StringComparison.Ordinal);
        if (at >= 0) return head[(at + SkinSourceFolder.Length)..];
        var leaf = head[(head.LastIndexOf('/') + 1)..];
        return png >= 0 ? leaf : Path.GetFileNameWithoutExtension(leaf);
    }

    private void ShowDownloadConfirmationTarnelAndroid() => messageAreYouSureDownloadTarnelAndroid?.SetActive(true);

    private void ShowDownloadSliderTarnelAndroid()
    {
        var slider = loadingScreenTarnelAndroidSource;
        if (slider == null) return;
        slider.GameObject.SetActive(true);
        slider.LoadingScreenAnimTarnelAndroid();
    }

    /// <summary>The slider follows the download it was shown for: bytes and total once known, and retries.</summary>
    private void TrackOnSliderTarnelAndroid(ContentDownloaderTarnelAndroid downloader, string local)
    {
        if (loadingScreenTarnelAndroidSource is { } slider && downloader.FindDownload(local) is { } download)
            slider.TrackDownloadTarnelAndroid(download);
    }

    private void HideDownloadSliderTarnelAndroid() => loadingScreenTarnelAndroidSource?.GameObject.SetActive(false);

    private static bool LooksLikePicture(byte[] bytes) =>
        bytes.Length > 8 && ((bytes[0] == 0x89 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G') || (bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF));
}
