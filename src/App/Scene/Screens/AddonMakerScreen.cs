using BlockShelf.App.Delivery;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.App.Addons;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Screens;

/// <summary>The addon maker (panel 3, group 9): the creature cards; its controller receives the addon-maker index at start.</summary>
public static class AddonMakerScreen
{
    public static GameObject Build(ScreenContext ctx)
    {
        var (panel, body, title, back) = SectionPanel.Build(ctx, PanelIds.AddonMaker, "AddonMaker", "Addon maker");
        ctx.Hub.addonsScreenControllerTarnelAndroid = panel.AddComponent<AddonsScreenController>();
        return panel;
    }
}
