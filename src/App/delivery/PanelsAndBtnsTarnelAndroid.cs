using BlockShelf.App.Addons;
using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Delivery;

/// <summary>The navigation hub: switches the screens and owns the download buttons.</summary>
public sealed partial class PanelsAndBtnsTarnelAndroid : Component
{
    public static PanelsAndBtnsTarnelAndroid? Default { get; private set; }

    public AddonsScreenController? addonsScreenControllerTarnelAndroid;

    protected override void Awake() => Default = this;

    protected override void OnDestroy()
    {
        if (Default == this) Default = null;
    }
}
