using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Catalogue;

/// <summary>
/// Says that the catalogue cannot be shown, and why, over everything, with a button that tries again.
/// It shows itself while the catalogue controller has a problem to report and hides once it has none.
/// </summary>
public sealed class CatalogueProblemView : Component
{
    public SceneControllerTarnelAndroid? controller;

    /// <summary>The message and its button; the view's own object stays active so its bindings live.</summary>
    public GameObject? panel;

    public Label? message;
    public Button? retryButton;
    public Label? retryCaption;

    public const string RetryText = "Try again";
    public const string RetryingText = "Trying again…";

    private Action<string?, string?>? _problemBinding;
    private Action<bool, bool>? _retryBinding;

    protected override void Awake()
    {
        if (controller == null) return;
        retryButton?.OnClick.AddListener(controller.RetryLoadContents);
        _problemBinding = controller.CatalogueProblem.BindValueChanged(Show, runOnceImmediately: true);
        _retryBinding = controller.CatalogueRetrying.BindValueChanged(ShowRetrying, runOnceImmediately: true);
    }

    protected override void OnDestroy()
    {
        if (controller == null) return;
        if (_problemBinding != null) controller.CatalogueProblem.Unbind(_problemBinding);
        if (_retryBinding != null) controller.CatalogueRetrying.Unbind(_retryBinding);
    }

    private void Show(string? problem)
    {
        if (message != null) message.Text = problem ?? "";
        panel?.SetActive(problem != null);
    }

    private void ShowRetrying(bool retrying)
    {
        if (retryButton != null) retryButton.Interactable = !retrying;
        if (retryCaption != null) retryCaption.Text = retrying ? RetryingText : RetryText;
    }
}
