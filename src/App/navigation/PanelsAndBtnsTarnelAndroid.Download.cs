using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Navigation;

// The download buttons of the descriptions belong to the hub; what they do is the download flow's.
public sealed partial class PanelsAndBtnsTarnelAndroid
{
    public const string CopiedToClipboard = DownloadFlow.CopiedToClipboard;
    public const string SavedToGallery = DownloadFlow.SavedToGallery;
    public const string NotSavedToGallery = DownloadFlow.NotSavedToGallery;
    public const string WallpapersAlbum = DownloadFlow.WallpapersAlbum;
    public const string WriteStoragePermission = DownloadFlow.WriteStoragePermission;
    public const string ReadStoragePermission = DownloadFlow.ReadStoragePermission;

    /// <summary>0 the description's button, 1 the skin's install button, 2 a further one handled like a skin, 3 the skin's export button.</summary>
    public readonly Button?[] btnsDownloadTarnelAndroid = new Button?[4];

    public GameObject? messageAreYouSureDownloadTarnelAndroid;
    public Button? messageAreYouSureDownloadYesTarnelAndroid;
    public Button? messageAreYouSureDownloadNoTarnelAndroid;

    /// <summary>The question asked when a download under way is tapped.</summary>
    public CancelDownloadPrompt? cancelDownloadPrompt;

    /// <summary>Starting, stopping and installing the files of the downloads list; made here when the scene gives none.</summary>
    public DownloadActions? downloadActions;

    private DownloadFlow? _downloads;

    /// <summary>The download flow of the description buttons, with its pending request; made when the hub wakes.</summary>
    public DownloadFlow Downloads => _downloads ?? throw new InvalidOperationException("The hub has not woken yet.");

    // The pending download, as the flow's request holds it.
    public string _urlDownloadTarnelAndroid => _downloads?.Pending?.Source ?? "";
    public string _localPathToModeTarnelAndroid => _downloads?.Pending?.LocalPath ?? "";
    public int _xBtnDownloadIdTarnelAndroid => _downloads?.Pending?.Button ?? 0;
    public bool _isExportToGalleryTarnelAndroid => _downloads?.Pending?.ExportToGallery ?? false;
    public bool _isIconTarnelAndroid => false;

    private void AddDownloadListeners()
    {
        _downloads = new DownloadFlow(Runtime, Filter, _catalogue, _downloader,
            btnsDownloadTarnelAndroid, messageAreYouSureDownloadTarnelAndroid, loadingScreenTarnelAndroidSource,
            downloadActions ??= new DownloadActions(Runtime, () => _downloader, _bridge), cancelDownloadPrompt, _bridge);
        for (int i = 0; i < btnsDownloadTarnelAndroid.Length; i++)
        {
            int index = i;
            btnsDownloadTarnelAndroid[i]?.OnClick.AddListener(() => OnDownloadButtonClicked(index));
        }
        messageAreYouSureDownloadYesTarnelAndroid?.OnClick.AddListener(OnConfirmDownloadYes);
        messageAreYouSureDownloadNoTarnelAndroid?.OnClick.AddListener(OnConfirmDownloadNo);
        messageAreYouSureDownloadTarnelAndroid?.SetActive(false);
    }

    /// <summary>Each frame the shown entry's button says how far its download has come.</summary>
    protected override void Update() => _downloads?.RefreshProgress();

    /// <summary>A tap on download button <paramref name="buttonIndex"/> of the shown entry.</summary>
    public void OnDownloadButtonClicked(int buttonIndex) => Downloads.Tap(buttonIndex);

    /// <summary>"Yes": shows the progress, relabels the button and starts the download (or, for an export on disk, says it is saved).</summary>
    public void OnConfirmDownloadYes() => Downloads.ConfirmYes();

    public void OnConfirmDownloadNo() => Downloads.ConfirmNo();

    /// <summary>Labels download button <paramref name="i"/> (3 writes into button 1): "Copy", "Save", "Install" or "Download".</summary>
    public void SetTextInstallToDownloadBtnTarnelAndroid(int i, bool isInstall) => Downloads.Label(i, isInstall);

    /// <summary>The pack name of a skin's source path (<see cref="DownloadFlow.SkinPackName"/>).</summary>
    public static string SkinPackName(string sourcePath) => DownloadFlow.SkinPackName(sourcePath);
}
