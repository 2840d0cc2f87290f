using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>A tile of the skins grid: the skin's picture and a small heart.</summary>
public static class SkinCell
{
    public static readonly Template Template = new("SkinCell", root =>
    {
        var cell = CellRoot.Build(root);
        root.Node("Content", content =>
        {
            cell.ThisModBtnTarnelAndroid!.TargetGraphic = content.Panel("Face", Theme.Surface, Theme.CardRadius).NoHits().Anchor(Preset.Stretch);
            IconFrame.Build(content, radius: 24).Anchor(Preset.Stretch).Margins(18, 18, 18, 18);
            cell.ThisToggleFavoriteTarnelAndroid = FavouriteToggle.Build(content, size: 80).Anchor(Preset.TopRight, 80, 80).Offset(-12, -12);
            cell.isNewTarnelAndroid = NewBadge.Build(content).Anchor(Preset.TopLeft, 104, 44).Offset(12, -12);
        }).Anchor(Preset.Stretch);
    });
}
