using System.Collections;
using System.Globalization;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Plugins.Scripts.Dropbox;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.Tasks;

namespace BlockShelf.App.Delivery;

/// <summary>
/// Downloads files of the cloud folder to the storage root: catalogue files (retried every second until
/// they arrive), index files (reported by id) and the randomizer's skin. Every write goes to a temporary
/// file that is renamed into place, and only paths inside the storage root are written.
/// </summary>
public sealed class ContentDownloaderTarnelAndroid : Component
{
    /// <summary>The running app's one ContentDownloader (the last one created).</summary>
    public static ContentDownloaderTarnelAndroid? Instance => Engine.Runtime.HasCurrent ? Engine.Runtime.Current.Registry.Find<ContentDownloaderTarnelAndroid>() : null;

    /// <summary>Seconds between two attempts of a catalogue file.</summary>
    public const float RetryDelay = 1f;

    /// <summary>Longest wait a Retry-After answer may impose.</summary>
    public const float MaxRetryAfter = 600f;

    public event Action<string, string, bool, bool>? DownloadEndHandlerTarnelAndroid;
    public event Action<int>? DownloadEndContentTarnelAndroid;
    public event Action<string>? DownloadEndRandomizerTarnelAndroid;
#pragma warning disable CS0067 // kept for listeners; these indexes arrive through DownloadEndContentTarnelAndroid
    public event Action? DownloadEndCraftGuideTarnelAndroid;
    public event Action? DownloadEndServersTarnelAndroid;
#pragma warning restore CS0067

    protected override void Awake() => Runtime.Registry.Set(this);

    protected override void OnDestroy()
    {
        Runtime.Registry.Remove(this);
    }

    public void DownloadFileWebTarnelAndroid(string urlDownload, string localPathToMode, string filePathFromJson,
        bool isIcon, bool isExportToGallery, Action<bool>? onDownloadCompleted = null)
    {
        if (!CheckLocalPath(localPathToMode)) return;
        StartCoroutine(DownloadFileWeb(urlDownload, localPathToMode, filePathFromJson, isIcon, isExportToGallery, onDownloadCompleted));
    }

    public void DownloadJsonsTarnelAndroid(string urlDownload, string localPath, int idJson)
    {
        if (!CheckLocalPath(localPath)) return;
        StartCoroutine(DownloadReplacing(urlDownload, localPath,
            error => Log.Warning(error + " " + urlDownload),
            () => Raise(DownloadEndContentTarnelAndroid, idJson)));
    }

    public void DownloadFileRandomizerTarnelAndroid(string urlDownload, string localPath, string shortPath)
    {
        if (!CheckLocalPath(localPath)) return;
        StartCoroutine(DownloadReplacing(urlDownload, localPath,
            error => Log.Warning(error),
            () => Raise(DownloadEndRandomizerTarnelAndroid, shortPath)));
    }

    private IEnumerator DownloadFileWeb(string urlDownload, string localPathToMode, string filePathFromJson,
        bool isIcon, bool isExportToGallery, Action<bool>? onDownloadCompleted)
    {
        var request = DropboxHelper.GetRequestForFileDownload(urlDownload);
        yield return request.Send();

        if (!request.Succeeded)
        {
            Log.Warning(request.Error + " file Path " + filePathFromJson);
            float wait = RetryWait(request);
            yield return new WaitForSeconds(wait);
            request.Dispose();
            DownloadFileWebTarnelAndroid(urlDownload, localPathToMode, filePathFromJson, isIcon, isExportToGallery, onDownloadCompleted);
            yield break;
        }

        if (!Files.Exists(localPathToMode))
        {
            var write = Files.WriteAllBytesAtomicAsync(localPathToMode, request.Bytes ?? []);
            yield return write;
            if (!write.IsCompletedSuccessfully)
            {
                // Reporting this as a success would make the file count as on the phone; try again instead.
                Log.Error($"The file {filePathFromJson} could not be written to {localPathToMode}: {write.Exception?.GetBaseException().Message}");
                yield return new WaitForSeconds(RetryDelay);
                request.Dispose();
                DownloadFileWebTarnelAndroid(urlDownload, localPathToMode, filePathFromJson, isIcon, isExportToGallery, onDownloadCompleted);
                yield break;
            }
        }

        Raise(DownloadEndHandlerTarnelAndroid, localPathToMode, filePathFromJson, isIcon, isExportToGallery);
        if (onDownloadCompleted != null) Safe(() => onDownloadCompleted(true));
        request.Dispose();
    }

    /// <summary>Index and randomizer downloads: one attempt; the file replaces an older copy; the event follows a received file.</summary>
    private IEnumerator DownloadReplacing(string urlDownload, string localPath, Action<string> warnFailure, Action raise)
    {
        var request = DropboxHelper.GetRequestForFileDownload(urlDownload);
        yield return request.Send();

        if (!request.Succeeded)
        {
            warnFailure(request.Error ?? "Download failed");
            NoteRejection(request);
            request.Dispose();
            yield break;
        }

        var write = Files.WriteAllBytesAtomicAsync(localPath, request.Bytes ?? []);
        yield return write;
        if (!write.IsCompletedSuccessfully)
            Log.Error($"Could not write {localPath}: {write.Exception?.GetBaseException().Message}");

        raise();
        request.Dispose();
    }

    /// <summary>Seconds to wait before the next attempt: the retry delay, or what a 429 answer asks for.</summary>
    private static float RetryWait(HttpCall request)
    {
        NoteRejection(request);
        if (request.ResponseCode != 429) return RetryDelay;
        var header = request.GetResponseHeader("Retry-After");
        if (header != null && float.TryParse(header.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && float.IsFinite(seconds))
            return Math.Clamp(seconds, RetryDelay, MaxRetryAfter);
        if (header != null && DateTimeOffset.TryParse(header, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var when))
            return (float)Math.Clamp((when - DateTimeOffset.UtcNow).TotalSeconds, RetryDelay, MaxRetryAfter);
        return RetryDelay;
    }

    private static void NoteRejection(HttpCall request)
    {
        if (request.ResponseCode == 401) DropboxHelper.OnTokenRejected();
    }

    /// <summary>Refuses any local path that would be written outside the storage root.</summary>
    private static bool CheckLocalPath(string localPath)
    {
        if (LocalTarnelAndroid.IsInsideRoot(localPath, out _)) return true;
        Log.Error($"Refused to download to '{localPath}': the path is not inside the storage root {LocalTarnelAndroid.PathTarnelAndroid}");
        return false;
    }

    private void Raise<T>(Action<T>? handlers, T arg)
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList()) Safe(() => ((Action<T>)h)(arg));
    }

    private void Raise(Action<string, string, bool, bool>? handlers, string a, string b, bool c, bool d)
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList()) Safe(() => ((Action<string, string, bool, bool>)h)(a, b, c, d));
    }

    private void Safe(Action action)
    {
        try { action(); }
        catch (Exception ex) { Log.Error($"Download listener failed: {ex}"); }
    }
}
