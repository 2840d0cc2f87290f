using BlockShelf.App.AndroidBridge;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Navigation;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Delivery;

/// <summary>
/// The download buttons of the descriptions: a seed is copied, a wallpaper saved to the gallery, and anything else
/// asked about, downloaded and handed to the game (a skin built into a skin pack first). The tap keeps one pending
/// <see cref="DownloadRequest"/>, which the confirmation then carries out. While the file downloads its button shows
/// how far it has come, and a tap on it asks whether to stop it.
/// </summary>
public sealed class DownloadFlow(
    Runtime runtime,
    CatalogueFilter filter,
    SceneControllerTarnelAndroid catalogue,
    ContentDownloaderTarnelAndroid downloader,
    Button?[] buttons,
    GameObject? confirmation,
    LoadingScreenTarnelAndroidSource? slider,
    DownloadActions actions,
    CancelDownloadPrompt? cancelPrompt,
    AndroidHostBridge? bridge)
{
    public const string CopiedToClipboard = "Copied to clipboard";
    public const string SavedToGallery = "Saved to gallery";
    public const string NotSavedToGallery = "Could not save to the gallery";
    public const string WallpapersAlbum = "Minecraft Wallpapers";
    public const string WriteStoragePermission = "android.permission.WRITE_EXTERNAL_STORAGE";
    public const string ReadStoragePermission = "android.permission.READ_EXTERNAL_STORAGE";
    private const string SkinSourceFolder = "skins/source/";

    /// <summary>The download the last tap of an install kind asked for; every such tap replaces it.</summary>
    public DownloadRequest? Pending { get; private set; }

    /// <summary>Starting, stopping and installing the files of the downloads list.</summary>
    public DownloadActions Actions => actions;

    // The local path whose download the button shows now, until it ends.
    private string? _progressShown;

    /// <summary>The confirmation is open.</summary>
    public bool IsAsking => confirmation is { ActiveInHierarchy: true };

    /// <summary>A tap on download button <paramref name="button"/> of the shown entry.</summary>
    public void Tap(int button)
    {
        var entry = catalogue.CurrentModContentDataTarnelAndroid;
        if (entry == null)
        {
            Log.Warning($"Download button {button} was tapped with no entry shown.");
            return;
        }
        if (filter.Group.Value == GroupIds.Seeds)
        {
            CopySeed(entry.UrlPathSourceTarnelAndroid ?? "");
            return;
        }
        if (filter.IsWallpapers)
        {
            SaveWallpaper(entry);
            return;
        }

        var permissions = runtime.Platform.Permissions;
        if (!permissions.IsGranted(WriteStoragePermission) || !permissions.IsGranted(ReadStoragePermission))
            permissions.Request(WriteStoragePermission, _ => { });

        var source = entry.UrlPathSourceTarnelAndroid;
        if (string.IsNullOrEmpty(source) || !LocalTarnelAndroid.IsSafeRelativePath(source))
        {
            Log.Error($"The entry \"{entry}\" names no file to download.");
            return;
        }
        var request = new DownloadRequest(source, button) { Title = DownloadActions.TitleFor(entry.NameTarnelAndroid, source), Group = filter.Group.Value };
        Pending = request;
        bool onDisk = request.IsOnDisk;
        // A file is whole on disk a moment before its download has wound up: only a file still to come can be stopped.
        if (!onDisk && actions.Running(source) != null)
        {
            AskCancel(request);
            return;
        }

        if (filter.IsSkins)
        {
            if (!onDisk)
            {
                // Only the export asks for the gallery, and only when the file is still to come.
                Pending = request with { ExportToGallery = request.IsExport };
                Ask();
                return;
            }
            if (request.IsExport)
            {
                Ask();
                return;
            }
            // A skin that failed its check was removed: its button offers the download again.
            if (!actions.Install(request.Source, request.Title, GroupIds.Skins) && !request.IsOnDisk) Label(DownloadRequest.SkinInstallButton, false);
            HideSlider();
            return;
        }

        if (!onDisk)
        {
            Ask();
            return;
        }
        if (!actions.Install(request.Source, request.Title, request.Group) && !request.IsOnDisk) Label(button, false);
        HideSlider();
    }

    /// <summary>"Yes": shows the progress, relabels the button and starts the download (or, for an export on disk, says it is saved).</summary>
    public void ConfirmYes()
    {
        ShowSlider();
        confirmation?.SetActive(false);
        if (Pending is not { } request)
        {
            Log.Warning("The download was confirmed with none asked for.");
            HideSlider();
            return;
        }
        Label(request.Button, true);
        bool onDisk = request.IsOnDisk;
        var manager = downloader;
        string title = request.Title.Length > 0 ? request.Title : request.Source;

        if (filter.IsSkins || request.Button == DownloadRequest.SkinLikeButton)
        {
            if (!onDisk)
            {
                if (request.IsExport) Pending = request = request with { ExportToGallery = true };
                // The end of a skin's download is the download-end event's: it hides the slider and shows an export's message.
                actions.Start(request.Source, title, request.Group, request.ExportToGallery);
                Track(manager, request);
                RefreshProgress();
            }
            else if (request.IsExport)
            {
                Log.Info("File.Exists Push Btn Export to Galery");
                catalogue.ShowSkinSavedInGallery(request.LocalPath);
                HideSlider();
            }
            else
            {
                // The file arrived between the tap and "Yes": nothing is left to download.
                HideSlider();
            }
            return;
        }

        if (!onDisk)
        {
            actions.Start(request.Source, title, request.Group, onEnded: done => Ended(done));
            Track(manager, request);
            RefreshProgress();
        }
        else
        {
            HideSlider();
        }
    }

    public void ConfirmNo() => confirmation?.SetActive(false);

    /// <summary>A tap on the button of a file being downloaded: stop it, or let it go on.</summary>
    private void AskCancel(DownloadRequest request)
    {
        if (cancelPrompt == null)
        {
            Log.Warning($"The download of {request.Source} is under way; there is no question to stop it in the scene.");
            return;
        }
        cancelPrompt.Ask(request.Title, () => StopDownload(request));
    }

    /// <summary>Stops the download of the request's file: nothing of it stays, and its button offers the download again.</summary>
    public void StopDownload(DownloadRequest request)
    {
        actions.Cancel(request.Source);
        _progressShown = null;
        HideSlider();
        Label(request.Button, false);
    }

    /// <summary>
    /// Once a frame: while the shown entry's file downloads, its button says how far ("Downloading 41 %"); when that
    /// download ends or stops, the button goes back to what a tap does.
    /// </summary>
    public void RefreshProgress()
    {
        var source = catalogue.CurrentModContentDataTarnelAndroid?.UrlPathSourceTarnelAndroid;
        bool installKind = filter.Group.Value != GroupIds.Seeds && !filter.IsWallpapers;
        int target = filter.IsSkins ? DownloadRequest.SkinInstallButton : DownloadRequest.DescriptionButton;
        var running = installKind && !string.IsNullOrEmpty(source) ? actions.Running(source) : null;
        if (running != null && !File.Exists(running.LocalPath))
        {
            var progress = TransferProgress.Of(running);
            progress.Sample(runtime.Clock.Time);
            SetLabel(target, progress.Total != null ? $"{DownloadingText} {progress.Percent} %" : DownloadingText + "…");
            _progressShown = running.LocalPath;
            return;
        }
        if (_progressShown == null) return;
        if (source != null && _progressShown == LocalTarnelAndroid.PathTarnelAndroid + source) Label(target, File.Exists(_progressShown));
        _progressShown = null;
    }

    public const string DownloadingText = "Downloading";

    /// <summary>A description's download ended: its button says "Install" when the file arrived, and the slider goes.</summary>
    private void Ended(bool arrived)
    {
        Label(DownloadRequest.DescriptionButton, arrived);
        HideSlider();
    }

    /// <summary>Labels download button <paramref name="i"/> (the export's label goes on the skin's install button): "Copy", "Save", "Install" or "Download".</summary>
    public void Label(int i, bool isInstall)
    {
        string text = filter.Group.Value == GroupIds.Seeds ? "Copy"
            : filter.IsWallpapers ? "Save"
            : isInstall ? "Install" : "Download";
        SetLabel(i == DownloadRequest.SkinExportButton ? DownloadRequest.SkinInstallButton : i, text);
    }

    private void SetLabel(int target, string text)
    {
        if (target < 0 || target >= buttons.Length) return;
        var label = buttons[target]?.GameObject.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null && label.Text != text) label.Text = text;
    }

    /// <summary>Puts the seed on the clipboard and says so; without a toast the log says it instead.</summary>
    private void CopySeed(string seed)
    {
        runtime.Platform.Clipboard.Text = seed;
        try
        {
            (bridge ?? throw new InvalidOperationException("no bridge in the scene")).ShowToastShort(CopiedToClipboard);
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
    private void SaveWallpaper(ModContentDataTarnelAndroid entry) =>
        bridge?.ShowToastShort(TrySaveWallpaper(entry) ? SavedToGallery : NotSavedToGallery);

    private bool TrySaveWallpaper(ModContentDataTarnelAndroid entry)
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
        if (runtime.Platform.Gallery.Save(bytes, WallpapersAlbum, Path.GetFileName(iconPath)) == null) return false;
        Log.Info(iconPath);
        return true;
    }

    /// <summary>
    /// The pack name of a skin: what follows "skins/source/" up to the first ".png". A path elsewhere
    /// gives its file name without the ending, so such a skin still installs under its own name.
    /// </summary>
    public static string SkinPackName(string sourcePath)
    {
        int png = sourcePath.IndexOf(".png", StringComparison.Ordinal);
        var head = png >= 0 ? sourcePath[..png] : sourcePath;
        int at = head.IndexOf(SkinSourceFolder, StringComparison.Ordinal);
        if (at >= 0) return head[(at + SkinSourceFolder.Length)..];
        var leaf = head[(head.LastIndexOf('/') + 1)..];
        return png >= 0 ? leaf : Path.GetFileNameWithoutExtension(leaf);
    }

    private void Ask() => confirmation?.SetActive(true);

    private void ShowSlider()
    {
        if (slider == null) return;
        slider.GameObject.SetActive(true);
        slider.LoadingScreenAnimTarnelAndroid();
    }

    /// <summary>The slider follows the download it was shown for: bytes and total once known, and retries.</summary>
    private void Track(ContentDownloaderTarnelAndroid manager, DownloadRequest request)
    {
        if (slider != null && manager.FindDownload(request.LocalPath) is { } download) slider.TrackDownload(download);
    }

    private void HideSlider() => slider?.GameObject.SetActive(false);

    private static bool LooksLikePicture(byte[] bytes) =>
        bytes.Length > 8 && ((bytes[0] == 0x89 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G') || (bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF));
}
