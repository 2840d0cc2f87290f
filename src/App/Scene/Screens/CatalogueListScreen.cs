using BlockShelf.App.Delivery;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Screens;

/// <summary>The catalogue list (panel 0): the sub-group bar, the search and the list of the current group.</summary>
public static class CatalogueListScreen
{
    public static GameObject Build(ScreenContext ctx)
    {
        var (panel, body, title, back) = SectionPanel.Build(ctx, PanelIds.List, "List", "");
        ctx.Hub.textTitleGroupTarnelAndroid = title;
        return panel;
    }
}
