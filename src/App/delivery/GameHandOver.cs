using BlockShelf.App.AndroidBridge;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Delivery;

/// <summary>Hands a file on disk to the game, after a check that it is a whole pack.</summary>
public static class GameHandOver
{
    /// <summary>The toast of a file that failed its check before the hand-over.</summary>
    public const string DamagedDownloadToast = "The download is damaged. Tap again to download it once more.";

    /// <summary>
    /// Hands the file at <paramref name="path"/> to the game through the bridge. A missing file is an error in the
    /// log; a file that is not a whole pack (an error page, a download cut short) is removed so that the next tap
    /// downloads it again, and the user is told. True when the file was handed over.
    /// </summary>
    public static bool Install(string path, AndroidHostBridge? bridge)
    {
        if (!File.Exists(path))
        {
            Log.Error($"Cannot install {path}: there is no file at that path.");
            return false;
        }
        var problem = DownloadedFileCheck.FindProblem(path);
        if (problem != null)
        {
            RemoveDamaged(path, problem, bridge);
            return false;
        }
        if (bridge == null)
        {
            Log.Error($"Cannot install {path}: there is no bridge to the game in the scene.");
            return false;
        }
        bridge.InstallMode(path);
        return true;
    }

    /// <summary>Deletes a file that failed its check, says why in the log and tells the user.</summary>
    public static void RemoveDamaged(string path, string problem, AndroidHostBridge? bridge)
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
        bridge?.ShowToastShort(DamagedDownloadToast);
    }
}
