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

    /// <summary>Body bytes the attempt under way has received.</summary>
    public long BytesReceived => Current?.BytesReceived ?? 0;

    /// <summary>The file's length as the attempt under way states it, or null while unknown.</summary>
    public long? TotalBytes => Current?.ExpectedBytes;

    internal List<Waiter> Waiters { get; } = [];

    internal bool RetryNow { get; set; }

    internal void Begin(HttpCall request)
    {
        Attempts++;
        Current = request;
    }

    /// <summary>One caller's arguments, handed back with the event and the callback.</summary>
    internal sealed record Waiter(string FilePathFromJson, bool IsIcon, bool IsExportToGallery, Action<bool>? OnCompleted);
}
