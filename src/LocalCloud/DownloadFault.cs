namespace BlockShelf.LocalCloud;

internal enum DownloadFaultKind
{
    None,
    TooManyRequests,
    ServerError,
    Drop,
    Truncate,
    Stall,
    Damage,
}

internal readonly record struct DownloadFault(DownloadFaultKind Kind, int RetryAfterSeconds = 0, double TruncateFraction = 1)
{
    public static DownloadFault None => new(DownloadFaultKind.None);
    public static DownloadFault ServerError => new(DownloadFaultKind.ServerError);
    public static DownloadFault Drop => new(DownloadFaultKind.Drop);
    public static DownloadFault TooManyRequests(int retryAfterSeconds) => new(DownloadFaultKind.TooManyRequests, retryAfterSeconds);
    /// <summary>The whole body is sent with one byte changed; the metadata describes the true file.</summary>
    public static DownloadFault Damage => new(DownloadFaultKind.Damage);
    public static DownloadFault Truncate(double fraction) => new(DownloadFaultKind.Truncate, 0, fraction);

    /// <summary>The body stops after the share and the connection stays open, sending nothing more.</summary>
    public static DownloadFault Stall(double fraction) => new(DownloadFaultKind.Stall, 0, fraction);
}
