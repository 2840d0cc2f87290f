using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Ui;

/// <summary>Shows or hides the hub's home button when its object is shown or hidden.</summary>
public sealed class ButtonMenuStateSwitch : Component
{
    public enum ActionType
    {
        NoneTarnelAndroid = 0,
        DisableTarnelAndroid = 1,
        EnableTarnelAndroid = 2,
    }

    public ActionType onEnableAction = ActionType.NoneTarnelAndroid;
    public ActionType onDisableAction = ActionType.NoneTarnelAndroid;

    // Resolved when the switch wakes; a switch in a scene without a hub does nothing.
    private PanelsAndBtnsTarnelAndroid? _hub;

    protected override void Awake() => _hub = Runtime.Registry.Find<PanelsAndBtnsTarnelAndroid>();

    protected override void OnEnable() => Apply(onEnableAction);

    protected override void OnDisable() => Apply(onDisableAction);

    private void Apply(ActionType action)
    {
        var hub = _hub;
        if (hub == null || hub.IsDestroyed || action == ActionType.NoneTarnelAndroid) return;
        hub.btnMenuTarnelAndroid?.GameObject.SetActive(action == ActionType.EnableTarnelAndroid);
    }
}
