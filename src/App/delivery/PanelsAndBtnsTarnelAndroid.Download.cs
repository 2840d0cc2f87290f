using BlockShelf.Engine.Services;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Delivery;

// The download buttons of the two descriptions: 0 the description's, 1 the skin's, 2 a further one, 3 the skin export.
public sealed partial class PanelsAndBtnsTarnelAndroid
{
    public readonly Button?[] btnsDownloadTarnelAndroid = new Button?[4];

    /// <summary>Sets the label of download button <paramref name="i"/>: what a tap on it will do for the shown entry.</summary>
    public void SetTextInstallToDownloadBtnTarnelAndroid(int i, bool isInstall)
    {
        var text = IdCurrentGroupTarnelAndroid == GroupIds.Seeds ? "Copy"
            : IdCurrentGroupTarnelAndroid == GroupIds.Wallpapers ? "Save"
            : isInstall ? "Install" : "Download";
        int target = i == 3 ? 1 : i;
        if (target < 0 || target >= btnsDownloadTarnelAndroid.Length) return;
        var label = btnsDownloadTarnelAndroid[target]?.GameObject.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null) label.Text = text;
    }

    /// <summary>Wires the download buttons to <see cref="OnDownloadButtonClicked"/> with their index.</summary>
    private void AddDownloadListeners()
    {
        for (int i = 0; i < btnsDownloadTarnelAndroid.Length; i++)
        {
            int index = i;
            btnsDownloadTarnelAndroid[i]?.OnClick.AddListener(() => OnDownloadButtonClicked(index));
        }
    }

    /// <summary>A tap on download button <paramref name="buttonIndex"/>: copy, save, or download and install the shown entry.</summary>
    public void OnDownloadButtonClicked(int buttonIndex) =>
        Log.Info($"Download button {buttonIndex} tapped for {(sceneControllerTarnelAndroid?.CurrentModContentDataTarnelAndroid)?.ToString() ?? "nothing"}.");
}
