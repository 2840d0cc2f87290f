namespace BlockShelf.App.Catalogue;

/// <summary>One of the controller's members that hold an index file's cloud or local path.</summary>
public delegate ref string IndexPathField(SceneControllerTarnelAndroid controller);

/// <summary>
/// One index file, as a row of <see cref="IndexFiles"/>: its id, its name in the scene's names record, the
/// controller's pair of members for its paths, and what handles its arrival.
/// </summary>
public sealed record IndexFile
{
    public required int Id { get; init; }

    /// <summary>Its file name, relative to the cloud folder and to the storage root.</summary>
    public required Func<NamesJsonTarnelAndroid, string> Name { get; init; }

    /// <summary>The members of its cloud path and its local path; null for a file start-up does not request.</summary>
    public IndexPathField? UrlPath { get; init; }
    public IndexPathField? LocalPath { get; init; }

    /// <summary>The start of the log line of its arrival (followed by its name); null where the handler logs its own.</summary>
    public string? ArrivalLog { get; init; } = "DownloadEndContentTarnelAndroid ";

    /// <summary>Hands the arrived file (its local path) to its owner; true once it has been taken in (an arrival after that is not handled again).</summary>
    public required Func<IndexLoader, string, bool> Handle { get; init; }

    /// <summary>Start-up requests it with the others.</summary>
    public bool IsRequested => UrlPath != null;
}
