using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Delivery;

/// <summary>
/// The downloads screen: one row per file of the <see cref="DownloadLibrary"/>, downloads under way first with
/// their live progress, then the rest, latest first; each row with the actions its state allows. The rows are
/// made again when the list changes, and only while the screen is shown.
/// </summary>
public sealed class DownloadsScreenController : Component
{
    public const string StoppedText = "Stopped";
    public const string WaitingText = "Waiting to start…";
    public const string CancelText = "Cancel";
    public const string RetryText = "Retry";
    public const string InstallText = "Install";
    public const string InstallAgainText = "Install again";
    public const string DeleteText = "Delete";
    public const string RemoveText = "Remove";

    /// <summary>The column the rows go in.</summary>
    public GameObject? content;

    /// <summary>Shown instead of the rows when the list is empty.</summary>
    public GameObject? emptyNote;

    public Template? rowTemplate;
    public CancelDownloadPrompt? cancelPrompt;

    private DownloadActions? _actions;
    private readonly List<DownloadRowView> _rows = [];
    private int _shownVersion = -1;

    /// <summary>What the buttons do; set when the scene is built.</summary>
    public DownloadActions Actions
    {
        get => _actions ?? throw new InvalidOperationException("The downloads screen has no actions.");
        set => _actions = value;
    }

    /// <summary>The rows shown now, in order.</summary>
    public IReadOnlyList<DownloadRowView> Rows => _rows;

    protected override void OnEnable() => Rebuild();

    protected override void Update()
    {
        var library = Actions.Library;
        if (library.Version != _shownVersion) Rebuild();
        foreach (var row in _rows)
            if (row.Record is { State: DownloadState.Downloading } record) ShowProgress(row, record);
    }

    private void ShowProgress(DownloadRowView row, DownloadRecord record)
    {
        var running = Actions.Running(record.Source);
        if (running == null)
        {
            // Its download ended without arriving (the manager gave it up, or it never started).
            if (!File.Exists(record.LocalPath)) Actions.Library.Stopped(record.Source);
            else Actions.Library.Arrived(record.Source);
            return;
        }
        var progress = TransferProgress.Of(running);
        progress.Sample(Runtime.Clock.Time);
        row.SetStatus(progress.Total != null ? $"Downloading {progress.Percent} % · {progress.Caption}"
            : running.IsRetrying ? $"Retrying (attempt {running.Attempts + 1}) · {running.LastError}" : WaitingText);
        row.SetBar(progress.Fraction);
    }

    /// <summary>Makes the rows again from the list.</summary>
    public void Rebuild()
    {
        if (_actions == null || content == null || rowTemplate == null) return;
        var library = Actions.Library;
        _shownVersion = library.Version;
        foreach (var row in _rows)
            if (!row.IsDestroyed) GameObject.DestroyImmediate(row.GameObject);
        _rows.Clear();
        foreach (var record in library.Records)
        {
            var row = rowTemplate.Instantiate<DownloadRowView>(content);
            Show(row, record);
            _rows.Add(row);
        }
        emptyNote?.SetActive(_rows.Count == 0);
    }

    private void Show(DownloadRowView row, DownloadRecord record)
    {
        row.Record = record;
        if (row.title != null) row.title.Text = record.Title;
        row.SetBar(null);
        var size = record.Bytes > 0 ? " · " + TransferProgress.FormatBytes(record.Bytes) : "";
        switch (record.State)
        {
            case DownloadState.Downloading:
                row.SetStatus(WaitingText);
                Wire(row, CancelText, () => AskCancel(record), folder: false, DeleteText);
                row.delete?.GameObject.SetActive(false);
                ShowProgress(row, record);
                break;
            case DownloadState.Stopped:
                row.SetStatus(StoppedText);
                Wire(row, RetryText, () => Actions.Retry(record), folder: false, RemoveText);
                break;
            case DownloadState.Downloaded:
                row.SetStatus("Downloaded" + size);
                Wire(row, InstallText, () => Actions.Install(record), folder: true, DeleteText);
                break;
            case DownloadState.Installed:
                row.SetStatus("Installed" + size);
                Wire(row, InstallAgainText, () => Actions.Install(record), folder: true, DeleteText);
                break;
        }
    }

    private void Wire(DownloadRowView row, string primary, Action onPrimary, bool folder, string delete)
    {
        var record = row.Record!;
        if (row.primaryCaption != null) row.primaryCaption.Text = primary;
        row.primary?.OnClick.AddListener(() => onPrimary());
        row.folder?.GameObject.SetActive(folder);
        row.folder?.OnClick.AddListener(() => Actions.ShowInFolder(record));
        if (row.deleteCaption != null) row.deleteCaption.Text = delete;
        row.delete?.OnClick.AddListener(() => Actions.Delete(record));
    }

    private void AskCancel(DownloadRecord record)
    {
        if (cancelPrompt == null) Actions.Cancel(record.Source);
        else cancelPrompt.Ask(record.Title, () => Actions.Cancel(record.Source));
    }
}
