using BlockShelf.App.Addons;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.AddonMaker.Panels;

/// <summary>The options of one creature: edit, install, reset. Every button, the background too, hides the popup first.</summary>
public sealed class OptPopup : Component
{
    public Button? editButton;
    public Button? installButton;
    public Button? resetButton;
    public Button? background;
    public Label? titleText;
    public MobModel? currentMobModel;

    public event Action<MobModel>? EditClicked;
    public event Action<MobModel>? InstallClicked;
    public event Action<MobModel>? ResetClicked;

    /// <summary>Raised when the popup hides, before the action that hid it runs.</summary>
    public event Action? Closed;

    protected override void Awake()
    {
        foreach (var b in new[] { editButton, installButton, resetButton, background }) b?.OnClick.AddListener(Hide);
        editButton?.OnClick.AddListener(() => Raise(EditClicked));
        installButton?.OnClick.AddListener(() => Raise(InstallClicked));
        resetButton?.OnClick.AddListener(() => Raise(ResetClicked));
    }

    public void InitTarnelAndroid(MobModel mobModel)
    {
        currentMobModel = mobModel;
        if (titleText != null) titleText.Text = mobModel.DisplayNameTarnelAndroid;
    }

    public void Hide()
    {
        if (!GameObject.ActiveSelf) return;
        GameObject.SetActive(false);
        Closed?.Invoke();
    }

    private void Raise(Action<MobModel>? handlers)
    {
        if (currentMobModel != null) handlers?.Invoke(currentMobModel);
    }
}
