using BlockShelf.App.Delivery;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Screens;

/// <summary>The servers screen (panel 6, group 4): the list of servers and a description over it.</summary>
public static class ServersScreen
{
    public static GameObject Build(ScreenContext ctx)
    {
        var (panel, body, title, back) = SectionPanel.Build(ctx, PanelIds.Servers, "Servers", "Servers");
        ctx.Hub.serversControllerTarnelAndroid = panel.AddComponent<ServersControllerTarnelAndroid>();
        ctx.Hub.ScrollRectServersTarnelAndroid = body.Scroll("List").Anchor(Preset.Stretch);
        ctx.Hub.serverDescriptionTarnelAndroid = panel.Panel("ServerDescription", Theme.Background).Anchor(Preset.Stretch).Margins(0, Theme.TopBarHeight, 0, 0).Hidden().GameObject;
        return panel;
    }
}
