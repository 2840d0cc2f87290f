using System.Collections;
using System.Globalization;
using System.Text.Json;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Plugins.Scripts.Dropbox;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.Tasks;

namespace BlockShelf.App.Delivery;

/// <summary>
/// Downloads files of the cloud folder to the storage root: catalogue files (retried until they arrive),
/// index files (retried too, and reported by id) and the randomizer's skin. A file that keeps failing is
/// asked for less and less often (1 second, then doubling up to a minute); one that can never be written
/// here is reported once and left alone for the rest of the run. Every write goes to a temporary file
/// that is renamed into place, and only paths inside the storage root are written.
/// </summary>
public sealed class ContentDownloaderTarnelAndroid : Component
{
    /// <summary>The running app's one ContentDownloader (the last one created).</summary>
    public static ContentDownloaderTarnelAndroid? Instance => Engine.Runtime.HasCurrent ? Engine.Runtime.Current.Registry.Find<ContentDownloaderTarnelAndroid>() : null;

    /// <summary>Seconds before the first retry of a file.</summary>
    public const float RetryDelay = 1f;

    /// <summary>Longest wait between two attempts of a file that keeps failing.</summary>
    public const float MaxRetryDelay = 60f;

    /// <summary>Longest wait a Retry-After answer may impose.</summary>
    public const float MaxRetryAfter = 600f;

    /// <summary>Seconds without a byte after which a download attempt is given up (and a catalogue file resumed).</summary>
    public float StallSeconds = DropboxHelper.DefaultStallSeconds;

    public event Action<string, string, bool, bool>? DownloadEndHandlerTarnelAndroid;
    public event Action<int>? DownloadEndContentTarnelAndroid;
    public event Action<string>? DownloadEndRandomizerTarnelAndroid;
#pragma warning disable CS0067 // kept for listeners; these indexes arrive through DownloadEndContentTarnelAndroid
    public event Action? DownloadEndCraftGuideTarnelAndroid;
    public event Action? DownloadEndServersTarnelAndroid;
#pragma warning restore CS0067

    /// <summary>An attempt of an index file failed: its id and how many attempts in a row have failed.</summary>
    public event Action<int, int>? IndexDownloadFailed;

    // Catalogue files being fetched now, by local path; a second request for one joins it.
    private readonly Dictionary<string, FileDownload> _files = new(StringComparer.Ordinal);
    // Files that failed lately, by local path: how often in a row and when the next attempt may go.
    private readonly Dictionary<string, (int Failures, double NextAttempt)> _failing = new(StringComparer.Ordinal);
    // Catalogue files the user cancelled whose transfer is still winding down; a new request for one waits for it.
    private readonly HashSet<string> _cancelling = new(StringComparer.Ordinal);
    // Files that cannot be written here in this run; each was reported once.
    private readonly HashSet<string> _neverWritable = new(StringComparer.Ordinal);
    private readonly List<FileDownload> _indexes = [];

    protected override void Awake() => Runtime.Registry.Set(this);

    protected override void OnDestroy()
    {
        Runtime.Registry.Remove(this);
    }

    /// <summary>The catalogue file download under way for a local path, if any (progress, attempts).</summary>
    public FileDownload? FindDownload(string localPath) => _files.GetValueOrDefault(localPath);

    /// <summary>The index download of this id under way (or waiting for its next attempt), if any.</summary>
    public FileDownload? FindIndexDownload(int idJson) => _indexes.Find(d => d.IndexId == idJson);

    /// <summary>
    /// Stops the catalogue file download of <paramref name="localPath"/>: the transfer is aborted, what it kept is
    /// deleted and nobody is called back. False when none is under way.
    /// </summary>
    public bool Cancel(string localPath)
    {
        if (!_files.Remove(localPath, out var download)) return false;
        _cancelling.Add(localPath);
        download.Cancel();
        return true;
    }

    public void DownloadFileWebTarnelAndroid(string urlDownload, string localPathToMode, string filePathFromJson,
        bool isIcon, bool isExportToGallery, Action<bool>? onDownloadCompleted = null)
    {
        if (!CheckLocalPath(localPathToMode, filePathFromJson)) return;
        var waiter = new FileDownload.Waiter(filePathFromJson, isIcon, isExportToGallery, onDownloadCompleted);
        if (_files.TryGetValue(localPathToMode, out var running))
        {
            running.Waiters.Add(waiter);
            return;
        }
        var download = new FileDownload(urlDownload, localPathToMode, filePathFromJson);
        download.Waiters.Add(waiter);
        _files[localPathToMode] = download;
        StartCoroutine(_cancelling.Contains(localPathToMode) ? AfterCancelled(download) : DownloadFileWeb(download));
    }

    public void DownloadJsonsTarnelAndroid(string urlDownload, string localPath, int idJson)
    {
        if (!CheckLocalPath(localPath, urlDownload)) return;
        var download = new FileDownload(urlDownload, localPath, urlDownload) { IndexId = idJson };
        _indexes.Add(download);
        StartCoroutine(DownloadIndex(download));
    }

    public void DownloadFileRandomizerTarnelAndroid(string urlDownload, string localPath, string shortPath)
    {
        if (!CheckLocalPath(localPath, shortPath)) return;
        StartCoroutine(DownloadRandomizer(urlDownload, localPath, shortPath));
    }

    /// <summary>True while the index of this id is being downloaded (or waits for its next attempt).</summary>
    public bool IsIndexDownloading(int idJson) => _indexes.Any(d => d.IndexId == idJson);

    /// <summary>
    /// Why an attempt was not sent: the token refresh failed or was refused. A request without a token would
    /// only be turned down by the service, so the attempt fails here and is tried again after its back-off.
    /// </summary>
    public const string NoTokenMessage = "No access token: the token refresh failed, so the download was not sent";

    /// <summary>Index downloads waiting for their next attempt make it now (the user asked to try again).</summary>
    public void RetryIndexesNow()
    {
        DropboxHelper.AllowRefreshNow();
        foreach (var d in _indexes) d.RetryNow = true;
    }

    // A cancelled transfer of the same file first ends and removes what it kept: only then may this one write.
    private IEnumerator AfterCancelled(FileDownload download)
    {
        while (_cancelling.Contains(download.LocalPath)) yield return null;
        yield return DownloadFileWeb(download);
    }

    /// <summary>Ends a cancelled download: its request is let go and everything it kept on disk is deleted.</summary>
    private void EndCancelled(FileDownload download, HttpCall? request, string part, bool placed = false)
    {
        request?.Dispose();
        DeletePart(part);
        // The file was put in place just as it was cancelled: the user asked for nothing to stay.
        if (placed) DeletePart(download.LocalPath);
        _failing.Remove(download.LocalPath);
        _cancelling.Remove(download.LocalPath);
    }

    private IEnumerator DownloadFileWeb(FileDownload download)
    {
        // The bytes received so far wait beside the target under a fixed name, so a later attempt (or a
        // later run) asks only for the rest; the target itself appears only once the file is whole.
        var part = Files.ResumePathFor(download.LocalPath);
        while (true)
        {
            yield return WaitForTurn(download);
            if (download.IsCancelled) { EndCancelled(download, null, part); yield break; }
            yield return DropboxHelper.WaitForToken();
            if (download.IsCancelled) { EndCancelled(download, null, part); yield break; }
            if (!DropboxHelper.HasToken)
            {
                Log.Warning(NoTokenMessage + " file Path " + download.FilePathFromJson);
                download.Failed(NoTokenMessage);
                NoteFailure(download, null);
                continue;
            }
            long have = PartLength(part);
            var request = DropboxHelper.GetRequestForFileDownload(download.CloudPath);
            request.TimeoutSeconds = 0;
            request.StallSeconds = StallSeconds;
            request.SaveBodyTo(part, have);
            // The content hash is taken as the bytes arrive; only a body that goes on after kept bytes is hashed from the file.
            using var hasher = new DropboxContentHasher();
            request.BodyObserver = hasher;
            download.Begin(request);
            yield return request.Send();
            if (download.IsCancelled) { EndCancelled(download, request, part); yield break; }

            var failure = CheckSavedAnswer(request, part);
            if (failure == null)
            {
                var finish = FinishPartAsync(part, download.LocalPath, request.GetResponseHeader(ApiResultHeader), hasher.Finish());
                yield return finish;
                if (download.IsCancelled) { EndCancelled(download, request, part, placed: finish.IsCompletedSuccessfully && finish.Result == null); yield break; }
                failure = finish.IsCompletedSuccessfully ? finish.Result : null;
                if (!finish.IsCompletedSuccessfully)
                {
                    request.Dispose();
                    var error = finish.Exception?.GetBaseException() ?? new IOException("the file could not be put in place");
                    if (IsNeverWritable(error, download.LocalPath))
                    {
                        ReportNeverWritable(download.LocalPath, download.FilePathFromJson, error.Message);
                        DeletePart(part);
                        _files.Remove(download.LocalPath);
                        yield break;
                    }
                    // Reporting this as a success would make the file count as on the phone; try again instead.
                    Log.Error($"The file {download.FilePathFromJson} could not be written to {download.LocalPath}: {error.Message}");
                    download.Failed(error.Message);
                    NoteFailure(download, null);
                    continue;
                }
            }
            if (failure != null)
            {
                if (request.BodyFileError is { } fileError && IsNeverWritable(fileError, part))
                {
                    request.Dispose();
                    ReportNeverWritable(download.LocalPath, download.FilePathFromJson, fileError.Message);
                    DeletePart(part);
                    _files.Remove(download.LocalPath);
                    yield break;
                }
                Log.Warning(failure + " file Path " + download.FilePathFromJson);
                // A transfer that moved on is not failing the way a refused one is: it goes on after the first delay.
                if (PartLength(part) > have) _failing.Remove(download.LocalPath);
                download.Failed(failure);
                NoteFailure(download, request);
                request.Dispose();
                continue;
            }
            request.Dispose();
            break;
        }

        _failing.Remove(download.LocalPath);
        _files.Remove(download.LocalPath);
        foreach (var w in download.Waiters)
        {
            Raise(DownloadEndHandlerTarnelAndroid, download.LocalPath, w.FilePathFromJson, w.IsIcon, w.IsExportToGallery);
            if (w.OnCompleted is { } callback) Safe(() => callback(true));
        }
    }

    private const string ApiResultHeader = "Dropbox-API-Result";

    /// <summary>
    /// Why a body saved to the resume file is not yet the whole file, or null: a failed request (the bytes it
    /// brought stay for the next attempt), an answer that cannot be gone on from (the kept bytes are dropped),
    /// or a file whose length is not the length the answer and the service state.
    /// </summary>
    private static string? CheckSavedAnswer(HttpCall request, string part)
    {
        if (!request.Succeeded)
        {
            // 416: the kept bytes do not fit the file as it is now; 206 without a fitting range likewise.
            if (request.ResponseCode is 416 or 206) DeletePart(part);
            return request.Error ?? "Download failed";
        }
        long length = PartLength(part);
        long? size = StatedSize(request.GetResponseHeader(ApiResultHeader));
        if (request.TotalLength is { } total && total != length || size is { } stated && stated != length)
        {
            DeletePart(part);
            return $"The answer ended after {length} of {size ?? request.TotalLength} bytes";
        }
        return null;
    }

    /// <summary>
    /// Off the main thread: checks the whole file against the service's content hash (when it states one)
    /// and renames it into place. A mismatch drops the kept bytes and is reported as the reason (null: done).
    /// </summary>
    private static Task<string?> FinishPartAsync(string part, string localPath, string? result, string? received)
    {
        var expected = StatedContentHash(result);
        var task = Task.Run(() =>
        {
            if (expected != null)
            {
                var actual = received ?? DropboxContentHash.OfFile(part);
                if (!string.Equals(actual, expected, StringComparison.OrdinalIgnoreCase))
                {
                    DeletePart(part);
                    return $"The received file does not match its content hash (expected {expected}, got {actual})";
                }
            }
            if (File.Exists(localPath)) { DeletePart(part); return null; }
            File.Move(part, localPath, overwrite: false);
            DownloadedFileCheck.CheckAhead(localPath);
            return (string?)null;
        });
        return Engine.Runtime.HasCurrent ? Engine.Runtime.Current.Track(task) : task;
    }

    /// <summary>
    /// On the exchange's thread, as soon as a received index is whole: checked against the size and the
    /// content hash the service states (when it does), then moved over the older copy. A file that does not
    /// match is dropped and the reason returned, which fails the attempt; a move that fails is handed back in
    /// <paramref name="moveFailed"/> (the event still follows, with whatever copy is in place).
    /// </summary>
    private static string? ReplaceWithPart(string part, string localPath, IReadOnlyDictionary<string, string> headers, DropboxContentHasher hasher, out Exception? moveFailed)
    {
        moveFailed = null;
        var result = headers.TryGetValue(ApiResultHeader, out var r) ? r : null;
        long length = PartLength(part);
        if (StatedSize(result) is { } stated && stated != length)
        {
            DeletePart(part);
            return $"The answer ended after {length} of {stated} bytes";
        }
        if (StatedContentHash(result) is { } expected)
        {
            var actual = hasher.Finish() ?? DropboxContentHash.OfFile(part);
            if (!string.Equals(actual, expected, StringComparison.OrdinalIgnoreCase))
            {
                DeletePart(part);
                return $"The received file does not match its content hash (expected {expected}, got {actual})";
            }
        }
        // The tag of the older copy goes first: a copy replaced without a tag of its own is fetched whole next time.
        IndexETag.Forget(localPath);
        try { File.Move(part, localPath, overwrite: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { moveFailed = ex; }
        if (moveFailed == null) IndexETag.Write(localPath, headers.TryGetValue("ETag", out var tag) ? tag : null);
        return null;
    }

    private static long PartLength(string part)
    {
        try { return File.Exists(part) ? new FileInfo(part).Length : 0; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return 0; }
    }

    private static void DeletePart(string part)
    {
        try { Files.Delete(part); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"Could not remove {part}: {ex.Message}"); }
    }

    private static long? StatedSize(string? result) =>
        ResultMember(result, "size") is { ValueKind: JsonValueKind.Number } s && s.TryGetInt64(out var n) ? n : null;

    private static string? StatedContentHash(string? result) =>
        ResultMember(result, "content_hash") is { ValueKind: JsonValueKind.String } h ? h.GetString() : null;

    private static JsonElement? ResultMember(string? result, string name)
    {
        if (result == null) return null;
        try
        {
            using var doc = JsonDocument.Parse(result);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(name, out var v) ? v.Clone() : null;
        }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// An index file: retried like catalogue files; it replaces an older copy; its event follows a received file.
    /// A copy kept with the cloud's entity tag is asked for only if it changed: a 304 answer means the copy on
    /// disk is current, and the event follows as for a received file.
    /// </summary>
    private IEnumerator DownloadIndex(FileDownload download)
    {
        // Cleared when an answer about the kept tag did not fit the copy: from then on the index is asked for whole.
        bool useTag = true;
        try
        {
            while (true)
            {
                yield return WaitForTurn(download);
                yield return DropboxHelper.WaitForToken();
                if (!DropboxHelper.HasToken)
                {
                    Log.Warning(NoTokenMessage + " " + download.CloudPath);
                    NoteFailure(download, null);
                    Raise(IndexDownloadFailed, download.IndexId, download.Failures);
                    continue;
                }
                // The body goes to a temporary beside the index as it arrives (an index that is sent is sent
                // whole), and replaces the older copy once it is complete.
                var part = Files.ResumePathFor(download.LocalPath);
                DeletePart(part);
                string? unusable = null;
                var tag = useTag ? IndexETag.Read(download.LocalPath, out unusable) : null;
                if (unusable != null)
                {
                    Log.Warning($"The kept entity tag of {download.LocalPath} is not used ({unusable}); the index is fetched whole.");
                    IndexETag.Forget(download.LocalPath);
                }
                var request = DropboxHelper.GetRequestForFileDownload(download.CloudPath);
                if (tag != null) request.SetRequestHeader("If-None-Match", tag);
                request.SaveBodyTo(part);
                using var hasher = new DropboxContentHasher();
                request.BodyObserver = hasher;
                Exception? moveFailed = null;
                request.CheckSavedBody = headers => ReplaceWithPart(part, download.LocalPath, headers, hasher, out moveFailed);
                download.Begin(request);
                yield return request.Send();

                if (tag != null && request.ResponseCode == 304)
                {
                    var answered = request.GetResponseHeader("ETag");
                    request.Dispose();
                    if ((answered == null || IndexETag.WeakEquals(answered, tag)) && IndexETag.Read(download.LocalPath) == tag)
                    {
                        Log.Info($"{download.CloudPath} has not changed: the copy on disk is current.");
                        _failing.Remove(download.LocalPath);
                        Raise(DownloadEndContentTarnelAndroid, download.IndexId);
                        yield break;
                    }
                    // Not an answer about the copy on disk (another tag, or the copy went meanwhile): asked for whole.
                    Log.Warning($"The answer for {download.CloudPath} does not fit the copy on disk; the index is fetched whole.");
                    IndexETag.Forget(download.LocalPath);
                    useTag = false;
                    continue;
                }

                // A failed attempt, or a file that did not match what the service states (dropped by now).
                var failure = request.Succeeded ? null : CheckSavedAnswer(request, part);
                if (failure != null)
                {
                    Log.Warning(failure + " " + download.CloudPath);
                    NoteFailure(download, request);
                    request.Dispose();
                    DeletePart(part);
                    int failures = download.Failures;
                    Raise(IndexDownloadFailed, download.IndexId, failures);
                    continue;
                }
                if (moveFailed != null)
                {
                    Log.Error($"Could not write {download.LocalPath}: {moveFailed.Message}");
                    DeletePart(part);
                }

                _failing.Remove(download.LocalPath);
                Raise(DownloadEndContentTarnelAndroid, download.IndexId);
                request.Dispose();
                yield break;
            }
        }
        finally
        {
            _indexes.Remove(download);
        }
    }

    /// <summary>The randomizer's skin: one attempt; the file replaces an older copy; the event follows a received file.</summary>
    private IEnumerator DownloadRandomizer(string urlDownload, string localPath, string shortPath)
    {
        yield return DropboxHelper.WaitForToken();
        if (!DropboxHelper.HasToken)
        {
            Log.Warning(NoTokenMessage + " " + urlDownload);
            yield break;
        }
        var request = DropboxHelper.GetRequestForFileDownload(urlDownload);
        yield return request.Send();

        var failure = CheckAnswer(request);
        if (failure != null)
        {
            Log.Warning(failure);
            if (request.ResponseCode == 401) DropboxHelper.OnTokenRejected();
            request.Dispose();
            yield break;
        }

        var write = Files.WriteAllBytesAtomicAsync(localPath, request.Bytes ?? []);
        yield return write;
        if (!write.IsCompletedSuccessfully)
            Log.Error($"Could not write {localPath}: {write.Exception?.GetBaseException().Message}");

        Raise(DownloadEndRandomizerTarnelAndroid, shortPath);
        request.Dispose();
    }

    /// <summary>Waits until the file's back-off has passed (or the user asked to try again).</summary>
    private IEnumerator WaitForTurn(FileDownload download)
    {
        if (!_failing.TryGetValue(download.LocalPath, out var state)) yield break;
        var clock = Runtime.Clock;
        download.RetryNow = false;
        while (clock.Time + 1e-6 < state.NextAttempt && !download.RetryNow && !download.IsCancelled) yield return null;
        download.RetryNow = false;
        download.NextAttemptAt = null;
    }

    /// <summary>
    /// Why the answer cannot be taken as the file, or null: a failed request, or a body whose length
    /// differs from the size the service states for the file.
    /// </summary>
    private static string? CheckAnswer(HttpCall request)
    {
        if (!request.Succeeded) return request.Error ?? "Download failed";
        var result = request.GetResponseHeader("Dropbox-API-Result");
        if (result == null) return null;
        long? size = null;
        try
        {
            using var doc = JsonDocument.Parse(result);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("size", out var s) && s.TryGetInt64(out var n))
                size = n;
        }
        catch (JsonException) { }
        long received = request.Bytes?.LongLength ?? 0;
        return size is { } stated && stated != received ? $"The answer ended after {received} of {stated} bytes" : null;
    }

    /// <summary>Counts a failed attempt and sets when the next may go: 1 s, then doubling up to a minute, or what a 429 asks.</summary>
    private void NoteFailure(FileDownload download, HttpCall? request)
    {
        if (request?.ResponseCode == 401) DropboxHelper.OnTokenRejected();
        int failures = _failing.TryGetValue(download.LocalPath, out var state) ? state.Failures + 1 : 1;
        float wait = RetryWait(failures, request);
        _failing[download.LocalPath] = (failures, Runtime.Clock.Time + wait);
        download.Failures = failures;
        download.NextAttemptAt = Runtime.Clock.Time + wait;
    }

    /// <summary>The wait after the given number of failures in a row: 1 s, doubling up to a minute, or longer when a 429 asks.</summary>
    public static float RetryWait(int failures, HttpCall? request)
    {
        float wait = (float)Math.Min(MaxRetryDelay, RetryDelay * Math.Pow(2, Math.Min(failures, 30) - 1));
        return request != null ? Math.Max(wait, RetryAfter(request)) : wait;
    }

    /// <summary>Seconds a 429 answer asks to wait; 0 for any other answer.</summary>
    private static float RetryAfter(HttpCall request)
    {
        if (request.ResponseCode != 429) return 0;
        var header = request.GetResponseHeader("Retry-After");
        if (header != null && float.TryParse(header.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && float.IsFinite(seconds))
            return Math.Clamp(seconds, RetryDelay, MaxRetryAfter);
        if (header != null && DateTimeOffset.TryParse(header, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var when))
            return (float)Math.Clamp((when - DateTimeOffset.UtcNow).TotalSeconds, RetryDelay, MaxRetryAfter);
        return RetryDelay;
    }

    /// <summary>
    /// Refuses any local path that would be written outside the storage root, and one that can never be
    /// written here (a name over the file system's limit, a folder in its place); the latter is reported
    /// once a run.
    /// </summary>
    private bool CheckLocalPath(string localPath, string filePathFromJson)
    {
        if (!LocalTarnelAndroid.IsInsideRoot(localPath, out var relative))
        {
            Log.Error($"Refused to download to '{localPath}': the path is not inside the storage root {LocalTarnelAndroid.PathTarnelAndroid}");
            return false;
        }
        if (_neverWritable.Contains(localPath)) return false;
        foreach (var segment in relative.Split('/'))
        {
            if (!Files.IsNameWithinLimit(segment))
            {
                ReportNeverWritable(localPath, filePathFromJson, $"the name \"{segment[..Math.Min(40, segment.Length)]}…\" is longer than {Files.MaxNameBytes} bytes");
                return false;
            }
        }
        if (Directory.Exists(localPath))
        {
            ReportNeverWritable(localPath, filePathFromJson, "a folder of that name is in the way");
            return false;
        }
        return true;
    }

    private void ReportNeverWritable(string localPath, string filePathFromJson, string why)
    {
        if (!_neverWritable.Add(localPath)) return;
        Log.Error($"The file {filePathFromJson} cannot be saved here ({why}); it is not downloaded again in this run.");
    }

    /// <summary>Write failures that another attempt in this run cannot mend.</summary>
    private static bool IsNeverWritable(Exception error, string localPath) =>
        error is PathTooLongException or UnauthorizedAccessException or ArgumentException or NotSupportedException
        || Directory.Exists(localPath);

    private void Raise<T>(Action<T>? handlers, T arg)
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList()) Safe(() => ((Action<T>)h)(arg));
    }

    private void Raise<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b)
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList()) Safe(() => ((Action<T1, T2>)h)(a, b));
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
