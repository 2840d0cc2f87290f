using BlockShelf.App.Delivery;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.App.Guides;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Screens;

/// <summary>The game commands page (panel 12, group 10).</summary>
public static class CommandsScreen
{
    public static GameObject Build(ScreenContext ctx)
    {
        var (panel, body, title, back) = SectionPanel.Build(ctx, PanelIds.Commands, "Commands", "Commands");
        ctx.Hub.commadsPanelControllerTarnelAndroid = HelpPage.Build(panel, body, HelpTexts.Commands, copy: true);
        return panel;
    }
}
