using BlockShelf.App.Delivery;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.App.Guides;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Screens;

/// <summary>The craft guide (panel 13, group 11): recipes by category with search.</summary>
public static class CraftGuideScreen
{
    public static GameObject Build(ScreenContext ctx)
    {
        var (panel, body, title, back) = SectionPanel.Build(ctx, PanelIds.CraftGuide, "CraftGuide", "Craft guide");
        panel.AddComponent<CraftGuideControllerTarnelAndroid>();
        return panel;
    }
}
