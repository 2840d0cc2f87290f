using BlockShelf.App.Delivery;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Screens;

/// <summary>The description of a mod, map, texture pack, seed or wallpaper (panel 1).</summary>
public static class DescriptionScreen
{
    public static GameObject Build(ScreenContext ctx)
    {
        var (panel, body, title, back) = SectionPanel.Build(ctx, PanelIds.Description, "Description", "");
        back.OnClick.RemoveAllListeners();
        ctx.Hub.btnsBackTarnelAndroid.Add(back);
        return panel;
    }
}
