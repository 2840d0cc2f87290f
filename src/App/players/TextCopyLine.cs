using BlockShelf.App.AndroidBridge;
using BlockShelf.App.Guides;
using BlockShelf.App.Skins;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Players;

/// <summary>A line of text that copies itself to the clipboard when tapped.</summary>
public sealed class TextCopyLine : Component
{
    public Label? _historyTmp;
    public string stringShowAlertMainTarnelAndroid = "Copied";

    /// <summary>Raised with the text after it was copied.</summary>
    public event Action<string>? Copied;

    public Label? HistoryTMP => _historyTmp;

    // The bridge to the host, resolved when the component wakes (the services wake before the screens).
    private AndroidHostBridge? _bridge;

    protected override void Awake()
    {
        _bridge = Runtime.Registry.Find<AndroidHostBridge>();
        GetComponent<Button>()?.OnClick.AddListener(OnButtonClickTarnelAndroid);
    }

    public void OnButtonClickTarnelAndroid()
    {
        string text = _historyTmp?.Text ?? "";
        Runtime.Platform.Clipboard.Text = text;
        if (!HostNotice.ShowShort(_bridge, stringShowAlertMainTarnelAndroid)) Log.Info("Text Copy Line: " + stringShowAlertMainTarnelAndroid);
        PressAnimation.Play(Transform);
        Copied?.Invoke(text);
    }
}
