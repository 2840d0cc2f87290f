using System.Globalization;
using System.Runtime.CompilerServices;

namespace BlockShelf.App.Delivery;

/// <summary>
/// How far one file's download has come, as the user is shown it: a fraction that only moves forward (an attempt
/// that starts over does not pull the bar back), the bytes, and the time left from the recent rate. Every view of
/// the same download (the bar, the button, the downloads list) reads the same one, so they always agree.
/// </summary>
public sealed class TransferProgress
{
    /// <summary>Seconds of transfer over which the rate is averaged.</summary>
    public const double RateWindow = 4;

    /// <summary>Seconds of measured transfer before a time left is shown.</summary>
    public const double MinMeasured = 1;

    private static readonly ConditionalWeakTable<FileDownload, TransferProgress> Shown = new();

    private readonly FileDownload _download;
    private double _lastTime = double.NaN;
    private long _lastBytes;
    private double _rate;
    private double _measured;

    private TransferProgress(FileDownload download) => _download = download;

    /// <summary>The one progress of a download.</summary>
    public static TransferProgress Of(FileDownload download) => Shown.GetValue(download, d => new TransferProgress(d));

    /// <summary>0 to 1, never less than it was; 0 while the length is unknown.</summary>
    public float Fraction { get; private set; }

    public long Received => _download.BytesReceived;
    public long? Total => _download.TotalBytes is > 0 and var t ? t : null;
    public bool IsRetrying => _download.IsRetrying;

    /// <summary>Seconds left at the recent rate, or null while it cannot be told.</summary>
    public double? SecondsLeft { get; private set; }

    /// <summary>Takes in the bytes received by <paramref name="now"/> (seconds of the frame clock); several calls in one frame count once.</summary>
    public void Sample(double now)
    {
        long bytes = Received;
        if (Total is { } total) Fraction = Math.Max(Fraction, Math.Clamp(bytes / (float)total, 0f, 1f));
        if (double.IsNaN(_lastTime) || bytes < _lastBytes)
        {
            _lastTime = now;
            _lastBytes = bytes;
            return;
        }
        double dt = now - _lastTime;
        if (dt <= 0) return;
        double rate = (bytes - _lastBytes) / dt;
        // An average over the last few seconds: steady enough to read, quick to follow a change of speed.
        double k = Math.Min(1, dt / RateWindow);
        _rate = _measured == 0 ? rate : _rate + (rate - _rate) * k;
        _measured += dt;
        _lastTime = now;
        _lastBytes = bytes;
        SecondsLeft = Total is { } t && _measured >= MinMeasured && _rate > 0 && !IsRetrying ? Math.Max(0, (t - bytes) / _rate) : null;
    }

    /// <summary>The whole percent shown, 0 to 100 ("41").</summary>
    public int Percent => (int)MathF.Floor(Fraction * 100);

    /// <summary>"41 MB of 315 MB · 2 min left", "41 MB of 315 MB · retrying", or "41 MB" while the total is unknown.</summary>
    public string Caption
    {
        get
        {
            var amount = Total is { } total ? $"{FormatBytes(Received)} of {FormatBytes(total)}" : FormatBytes(Received);
            if (IsRetrying) return amount + " · retrying";
            return SecondsLeft is { } left ? $"{amount} · {FormatLeft(left)}" : amount;
        }
    }

    /// <summary>A time left as people say it: "8 s left", "3 min left", "1 h 5 min left".</summary>
    public static string FormatLeft(double seconds)
    {
        var s = (long)Math.Ceiling(seconds);
        if (s < 60) return $"{Math.Max(1, s)} s left";
        long minutes = (s + 30) / 60;
        if (minutes < 60) return $"{minutes} min left";
        return $"{minutes / 60} h {minutes % 60} min left";
    }

    /// <summary>A byte count as people read it: "812 KB", "3.4 MB".</summary>
    public static string FormatBytes(long bytes)
    {
        var c = CultureInfo.InvariantCulture;
        if (bytes < 1000) return bytes.ToString(c) + " B";
        if (bytes < 1_000_000) return (bytes / 1000.0).ToString(bytes < 10_000 ? "0.0" : "0", c) + " KB";
        if (bytes < 1_000_000_000) return (bytes / 1_000_000.0).ToString(bytes < 10_000_000 ? "0.0" : "0", c) + " MB";
        return (bytes / 1_000_000_000.0).ToString("0.0", c) + " GB";
    }
}
