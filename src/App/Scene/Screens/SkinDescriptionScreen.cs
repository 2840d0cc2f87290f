using BlockShelf.App.Delivery;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Screens;

/// <summary>The skin panel (panel 2): the skin, its download button and the strip of other skins.</summary>
public static class SkinDescriptionScreen
{
    public static GameObject Build(ScreenContext ctx)
    {
        var (panel, body, title, back) = SectionPanel.Build(ctx, PanelIds.SkinDescription, "SkinDescription", "Skin");
        back.OnClick.RemoveAllListeners();
        ctx.Hub.btnBackSkinsListTarnelAndroid = back;
        return panel;
    }
}
