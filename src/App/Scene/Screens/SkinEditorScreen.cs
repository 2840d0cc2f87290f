using BlockShelf.App.Delivery;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.App.Skins;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Screens;

/// <summary>The skin studio (panel 4, group 3): the editor and the user's own skins.</summary>
public static class SkinEditorScreen
{
    public static GameObject Build(ScreenContext ctx)
    {
        var (panel, body, title, back) = SectionPanel.Build(ctx, PanelIds.SkinEditor, "SkinEditor", "Skin editor");
        ctx.Hub._skinMakerPanel = panel.AddComponent<PanelSkinMakerControllerTarnelAndroid>();
        return panel;
    }
}
