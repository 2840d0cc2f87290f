using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Delivery;

/// <summary>Asks whether to stop a download under way; "Stop download" runs what the asker gave, anything else leaves it going.</summary>
public sealed class CancelDownloadPrompt : Component
{
    /// <summary>The dimmed question; this component's own object stays active.</summary>
    public GameObject? message;
    public Label? detail;
    public Button? stop;
    public Button? keep;

    private Action? _onStop;

    public bool IsAsking => message is { ActiveInHierarchy: true };

    protected override void Awake()
    {
        stop?.OnClick.AddListener(Stop);
        keep?.OnClick.AddListener(Close);
    }

    /// <summary>Asks about the download of <paramref name="title"/>; <paramref name="onStop"/> runs if the user stops it.</summary>
    public void Ask(string title, Action onStop)
    {
        _onStop = onStop;
        if (detail != null) detail.Text = $"{title}: what has arrived so far is deleted.";
        message?.SetActive(true);
    }

    public void Stop()
    {
        var action = _onStop;
        Close();
        action?.Invoke();
    }

    public void Close()
    {
        _onStop = null;
        message?.SetActive(false);
    }
}
