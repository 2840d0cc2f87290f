using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>A tile of the strip of other skins under a skin's description.</summary>
public static class SkinStripCell
{
    public const float Width = 260, Height = 340;
    private const float PictureRadius = 24, PictureInset = 16;

    public static readonly Template Template = new("SkinStripCell", root =>
    {
        var cell = CellRoot.Build(root, alwaysOnScreen: true);
        root.Prefer(width: Width, height: Height);
        root.Node("Content", content =>
        {
            cell.ThisModBtnTarnelAndroid!.TargetGraphic = content.Panel("Face", Theme.Surface, Theme.CardRadius).NoHits().Anchor(Preset.Stretch);
            IconFrame.Build(content, radius: PictureRadius).Anchor(Preset.Stretch).Margins(PictureInset, PictureInset, PictureInset, PictureInset);
        }).Anchor(Preset.Stretch);
    });
}
