using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.App.Skins;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Screens;

/// <summary>The player names section (panel 7, group 13): the player skin search and the name generator.</summary>
public static class PlayerSkinsScreen
{
    public static GameObject Build(ScreenContext ctx)
    {
        var (panel, body, title, back) = SectionPanel.Build(ctx, PanelIds.PlayerSkins, "PlayerSkins", "Players");
        ctx.Hub.nameRootScreen = NamePages.Build(panel, body, ctx.Controller.allNamesJsonTarnelAndroid.NamesTarnelAndroid, ctx.Hub);
        return panel;
    }
}
