using System.Globalization;
using BlockShelf.App.Delivery;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Catalogue;

/// <summary>
/// The progress slider shown while a catalogue file downloads. It loops (0 to 1 in 2.5 s, again while
/// shown) until the download it follows knows its length; from then on it is a progress bar with the
/// bytes received and the total, and it says when a failed attempt is being retried.
/// </summary>
public sealed class LoadingScreenTarnelAndroidSource : Component
{
    public const float SweepSeconds = 2.5f;
    public const string RetryingText = "Connection lost, retrying…";
    public const string StartingText = "Downloading…";

    public Slider? _loadingSlider;

    /// <summary>The caption under the bar (bytes and total, or the retrying notice); optional.</summary>
    public Label? _caption;

    private FileDownload? _download;

    /// <summary>Sweeps completed since the loop was last started.</summary>
    public int Sweeps { get; private set; }

    public bool IsLooping { get; private set; }

    /// <summary>True while the bar shows a download's real progress.</summary>
    public bool ShowsProgress { get; private set; }

    /// <summary>The download whose progress is shown, if any.</summary>
    public FileDownload? TrackedDownload => _download;

    public void LoadingScreenAnimTarnelAndroid()
    {
        if (_loadingSlider == null) return;
        Runtime.Tweens.Kill(this);
        Sweeps = 0;
        ShowsProgress = false;
        _download = null;
        SetCaption("");
        Sweep();
    }

    /// <summary>Follows <paramref name="download"/>: the loop goes on until its length is known, then the bar shows its progress.</summary>
    public void TrackDownload(FileDownload? download)
    {
        _download = download;
        if (download != null) SetCaption(StartingText);
    }

    protected override void Update()
    {
        var d = _download;
        var slider = _loadingSlider;
        if (d == null || slider == null) return;
        long received = d.BytesReceived;
        if (d.TotalBytes is { } total && total > 0)
        {
            if (!ShowsProgress)
            {
                Runtime.Tweens.Kill(this);
                IsLooping = false;
                ShowsProgress = true;
                slider.MaxValue = 1;
            }
            slider.Value = Math.Clamp(received / (float)total, 0f, 1f);
            var amount = $"{FormatBytes(received)} of {FormatBytes(total)}";
            SetCaption(d.IsRetrying ? amount + " · retrying" : amount);
        }
        else
        {
            SetCaption(d.IsRetrying ? RetryingText : StartingText);
        }
    }

    // Hidden, the slider stops following: the next download starts it afresh.
    protected override void OnDisable()
    {
        _download = null;
        ShowsProgress = false;
        SetCaption("");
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

    private void SetCaption(string text)
    {
        if (_caption != null && _caption.Text != text) _caption.Text = text;
    }

    private void Sweep()
    {
        var slider = _loadingSlider!;
        IsLooping = true;
        slider.MaxValue = 1;
        slider.Value = 0;
        Runtime.Tweens.To(() => 0f, v => slider.Value = v, 1f, SweepSeconds).SetTarget(this).OnComplete(() =>
        {
            Sweeps++;
            if (!GameObject.IsDestroyed && slider.GameObject.ActiveInHierarchy && !ShowsProgress) Sweep();
            else IsLooping = false;
        });
    }
}
