using BlockShelf.App.AndroidBridge;
using BlockShelf.App.Delivery;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Navigation;

// Handing a file on disk to the game.
public sealed partial class PanelsAndBtnsTarnelAndroid
{
    /// <summary>The toast of a file that failed its check before the hand-over.</summary>
    public const string DamagedDownloadToast = "The download is damaged. Tap again to download it once more.";

    /// <summary>
    /// Hands the file at <paramref name="localPathToMode"/> to the game through the bridge. A missing file is
    /// an error in the log; a file that is not a whole pack (an error page, a download cut short) is removed so
    /// that the next tap downloads it again, and the user is told. True when the file was handed over.
    /// </summary>
    public static bool InstallModeTarnelAndroid(string localPathToMode)
    {
        if (!File.Exists(localPathToMode))
        {
            Log.Error($"Cannot install {localPathToMode}: there is no file at that path.");
            return false;
        }
        var problem = DownloadedFileCheck.FindProblem(localPathToMode);
        if (problem != null)
        {
            RemoveDamagedTarnelAndroid(localPathToMode, problem);
            return false;
        }
        var bridge = AndroidHostBridge.InsBridge;
        if (bridge == null)
        {
            Log.Error($"Cannot install {localPathToMode}: there is no bridge to the game in the scene.");
            return false;
        }
        bridge.InstallMode(localPathToMode);
        return true;
    }

    /// <summary>Deletes a file that failed its check, says why in the log and tells the user.</summary>
    internal static void RemoveDamagedTarnelAndroid(string path, string problem)
    {
        string removed;
        try
        {
            File.Delete(path);
            removed = "it was removed, so the next tap downloads it again";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            removed = $"it could not be removed ({ex.Message})";
        }
        Log.Error($"Not handing {path} to the game: {problem}; {removed}.");
        AndroidHostBridge.InsBridge?.ShowToastShort(DamagedDownloadToast);
    }
}
