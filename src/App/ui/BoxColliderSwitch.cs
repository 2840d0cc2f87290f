using BlockShelf.Engine;
using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Ui;

/// <summary>Marks a popup: while any registered popup is shown, the description's pictures take no taps.</summary>
public sealed class BoxColliderSwitch : Component
{
    private sealed class Registered
    {
        public readonly List<BoxColliderSwitch> List = [];
    }

    /// <summary>Every registered popup of the running app, from its creation until it is destroyed.</summary>
    public static List<BoxColliderSwitch> Instances => Runtime.Current.Registry.Get<Registered>().List;

    /// <summary>True exactly when some registered popup is active in the scene hierarchy.</summary>
    public static bool HasOpenedInstances => Runtime.HasCurrent && Instances.Any(i => !i.IsDestroyed && i.GameObject.ActiveInHierarchy);

    protected override void Awake() => Instances.Add(this);

    protected override void OnDestroy() => Instances.Remove(this);
}
