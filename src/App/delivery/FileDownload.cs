using BlockShelf.Engine.Services;

namespace BlockShelf.App.Delivery;

/// <summary>
/// One file being fetched by the download manager, over as many attempts as it takes, with everyone
/// who asked for it. The attempt under way tells how far its body has come.
/// </summary>
public sealed class FileDownload
{
    internal FileDownload(string cloudPath, string localPath, string filePathFromJson)
    {
        CloudPath = cloudPath;
        LocalPath = localPath;
        FilePathFromJson = filePathFromJson;
    }

    public string CloudPath { get; }
    public string LocalPath { get; }
    public string FilePathFromJson { get; }

    /// <summary>The index id for an index file; -1 for a catalogue file.</summary>
    public int IndexId { get; init; } = -1;

    /// <summary>Attempts started so far.</summary>
    public int Attempts { get; private set; }

    /// <summary>Attempts that failed in a row, up to now.</summary>
    public int Failures { get; internal set; }

    /// <summary>The request of the attempt under way (or of the last one).</summary>
    public HttpCall? Current { get; private set; }

    /// <summary>
    /// Bytes of the file received so far: for a catalogue file, those kept from earlier attempts that the
    /// attempt under way goes on from, plus its own; for an index file, the attempt's own.
    /// </summary>
    public long BytesReceived => Current == null ? 0 : (Current.BodyFile != null ? Current.BodyOffset : 0) + Current.BytesReceived;

    /// <summary>The file's whole length as the latest answer stated it, or null while unknown.</summary>
    public long? TotalBytes => Current?.TotalLength ?? Current?.ExpectedBytes ?? _lastTotal;

    /// <summary>True from a failed attempt until the next one starts.</summary>
    public bool IsRetrying { get; private set; }

    /// <summary>Why the latest attempt failed; null before any failed.</summary>
    public string? LastError { get; private set; }

    /// <summary>When (on the frame clock) the next attempt may go, while one is awaited after a failure.</summary>
    public double? NextAttemptAt { get; internal set; }

    /// <summary>The user stopped it: the attempt under way is aborted and nothing of the file is kept.</summary>
    public bool IsCancelled { get; private set; }

    internal void Cancel()
    {
        IsCancelled = true;
        RetryNow = true;
        Current?.Abort();
    }

    private long? _lastTotal;

    internal List<Waiter> Waiters { get; } = [];

    internal bool RetryNow { get; set; }

    internal void Begin(HttpCall request)
    {
        _lastTotal = TotalBytes;
        Attempts++;
        Current = request;
        IsRetrying = false;
        NextAttemptAt = null;
    }

    internal void Failed(string why)
    {
        _lastTotal = TotalBytes;
        LastError = why;
        IsRetrying = true;
    }

    /// <summary>One caller's arguments, handed back with the event and the callback.</summary>
    internal sealed record Waiter(string FilePathFromJson, bool IsIcon, bool IsExportToGallery, Action<bool>? OnCompleted);
}
