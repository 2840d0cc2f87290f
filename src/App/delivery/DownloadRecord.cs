namespace BlockShelf.App.Delivery;

/// <summary>
/// One file of the downloads list: the entry's source path (its key), the name and section it was asked for from,
/// where it stands, its size once known, and when that last changed.
/// </summary>
public sealed record DownloadRecord(string Source, string Title, int Group, DownloadState State, long Bytes, DateTime Changed)
{
    /// <summary>The storage root followed by the source path.</summary>
    public string LocalPath => Catalogue.LocalTarnelAndroid.PathTarnelAndroid + Source;
}
