using System.Globalization;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Catalogue;

/// <summary>
/// Says that the catalogue cannot be shown, and why, over everything, with a button that tries again and a line
/// that says how the retrying goes. It shows itself while the catalogue controller has a problem to report and
/// hides once it has none. The sections that need no cloud stay reachable from it; while one of them is open
/// the message stands aside, and it is back when the user returns to the home menu.
/// </summary>
public sealed class CatalogueProblemView : Component
{
    public SceneControllerTarnelAndroid? controller;
    public PanelsAndBtnsTarnelAndroid? hub;
    public ContentDownloaderTarnelAndroid? downloader;

    /// <summary>The layer that keeps taps from the screens until the catalogue is read; lifted while there is a problem, so the tools take taps.</summary>
    public GameObject? blocker;

    /// <summary>The message and its button; the view's own object stays active so its bindings live.</summary>
    public GameObject? panel;

    public Label? message;
    public Button? retryButton;
    public Label? retryCaption;

    /// <summary>How the retrying goes: the attempts that failed and when the next one goes, or that one is under way.</summary>
    public Label? retryStatus;

    public const string RetryText = "Try again";
    public const string RetryingText = "Trying again…";
    public const string ConnectingText = "Trying to connect…";

    /// <summary>The sections the message offers: they work without the cloud.</summary>
    public static readonly IReadOnlyList<Section> OfflineTools = [Sections.SkinEditor, Sections.Faq, Sections.Commands, Sections.Downloads];

    private Action<string?, string?>? _problemBinding;
    private Action<bool, bool>? _retryBinding;
    private Action<int, int>? _panelBinding;

    protected override void Awake()
    {
        if (controller == null) return;
        retryButton?.OnClick.AddListener(controller.RetryLoadContents);
        _problemBinding = controller.CatalogueProblem.BindValueChanged(_ => Refresh(), runOnceImmediately: true);
        _retryBinding = controller.CatalogueRetrying.BindValueChanged(ShowRetrying, runOnceImmediately: true);
        if (hub != null) _panelBinding = hub.ShownPanel.BindValueChanged(_ => Refresh());
    }

    protected override void OnDestroy()
    {
        if (controller == null) return;
        if (_problemBinding != null) controller.CatalogueProblem.Unbind(_problemBinding);
        if (_retryBinding != null) controller.CatalogueRetrying.Unbind(_retryBinding);
        if (_panelBinding != null) hub?.ShownPanel.Unbind(_panelBinding);
    }

    /// <summary>Opens a section that needs no cloud; the message stands aside while it is shown.</summary>
    public void OpenTool(Section section) => hub?.OnGroupButton(section.Group);

    protected override void Update()
    {
        if (retryStatus == null || panel is not { ActiveSelf: true }) return;
        var text = StatusText();
        if (retryStatus.Text != text) retryStatus.Text = text;
    }

    private string StatusText()
    {
        if (downloader?.FindIndexDownload(0) is not { } index) return "";
        double now = Runtime.Clock.Time;
        if (index.NextAttemptAt is { } next && next > now && index.Failures > 0)
        {
            var seconds = ((int)Math.Ceiling(next - now)).ToString(CultureInfo.InvariantCulture);
            return $"Attempt {index.Failures} failed · next try in {seconds} s";
        }
        return ConnectingText;
    }

    private void Refresh()
    {
        var problem = controller?.CatalogueProblem.Value;
        if (message != null) message.Text = problem ?? "";
        // Taps must reach the tools it opens; the message itself covers the rest meanwhile.
        if (problem != null) blocker?.SetActive(false);
        int shown = hub?.ShownPanel.Value ?? PanelIds.Home;
        bool toolOpen = OfflineTools.Any(t => t.Panel == shown);
        panel?.SetActive(problem != null && !toolOpen);
    }

    private void ShowRetrying(bool retrying)
    {
        if (retryButton != null) retryButton.Interactable = !retrying;
        if (retryCaption != null) retryCaption.Text = retrying ? RetryingText : RetryText;
    }
}
