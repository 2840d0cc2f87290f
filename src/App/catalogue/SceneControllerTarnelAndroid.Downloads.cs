using BlockShelf.App.AndroidBridge;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Catalogue;

// The end of every catalogue download: the saved message of a skin export and hiding the progress slider.
public sealed partial class SceneControllerTarnelAndroid
{
    public const float SavedMessageSeconds = 2f;
    public const string SkinsAlbum = "Minecraft Skins";

    /// <summary>The message that a skin was saved, shown for two seconds.</summary>
    public GameObject? messageSkinSavedInGallery;

    private readonly object _savedMessageTimer = new();

    // The bridge to the host, resolved when the controller wakes (the services wake before it).
    private AndroidHostBridge? _bridge;

    /// <summary>Listener of the download manager's end event, for every catalogue download, icons included.</summary>
    public void OnContentDownloaderTarnelAndroidOnDownloadEndHandlerTarnelAndroid(string localPathToMode, string filePathFromJson, bool isIcon, bool isExportToGallery)
    {
        if (isExportToGallery) ShowSkinSavedInGallery(localPathToMode);
        loadingScreenTarnelAndroidSource?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Saves the skin picture to the gallery and shows the saved message for two seconds; shown again, the
    /// message starts its two seconds afresh.
    /// </summary>
    public void ShowSkinSavedInGallery(string localPathToSkin)
    {
        if (!SaveSkinToGallery(localPathToSkin))
        {
            _bridge?.ShowToastShort(PanelsAndBtnsTarnelAndroid.NotSavedToGallery);
            return;
        }
        // Only the message's own timer is stopped: other animations (spinners, the slider) keep running.
        Runtime.Tweens.Kill(_savedMessageTimer);
        messageSkinSavedInGallery?.SetActive(true);
        int tick = 0;
        Runtime.Tweens.To(() => tick, v => tick = v, 1, SavedMessageSeconds).SetTarget(_savedMessageTimer)
            .OnComplete(() => messageSkinSavedInGallery?.SetActive(false));
    }

    /// <summary>Puts the skin picture in the gallery album "Minecraft Skins"; false (and why, in the log) when it could not.</summary>
    private bool SaveSkinToGallery(string path)
    {
        var problem = DownloadedFileCheck.FindProblem(path);
        if (problem != null)
        {
            Log.Error($"The skin {path} is not saved to the gallery: {problem}.");
            return false;
        }
        var saved = Runtime.Platform.Gallery.Save(File.ReadAllBytes(path), SkinsAlbum, System.IO.Path.GetFileName(path));
        if (saved == null) return false;
        Log.Info($"Skin saved to {saved}");
        return true;
    }
}
