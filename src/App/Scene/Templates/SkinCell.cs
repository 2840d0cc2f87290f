using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>A tile of the skins grid: the skin's picture and a small heart.</summary>
public static class SkinCell
{
    /// <summary>The picture inset in the tile; a small heart and the "new" badge in its top corners.</summary>
    private const float PictureRadius = 24, PictureInset = 18;
    private const float HeartSize = 80, CornerInset = 12;
    public static readonly Template Template = new("SkinCell", root =>
    {
        var cell = CellRoot.Build(root);
        root.Node("Content", content =>
        {
            cell.ThisModBtnTarnelAndroid!.TargetGraphic = content.Panel("Face", Theme.Surface, Theme.CardRadius).NoHits().Anchor(Preset.Stretch);
            IconFrame.Build(content, radius: PictureRadius).Anchor(Preset.Stretch).Margins(PictureInset, PictureInset, PictureInset, PictureInset);
            cell.ThisToggleFavoriteTarnelAndroid = FavouriteToggle.Build(content, size: HeartSize).Anchor(Preset.TopRight, HeartSize, HeartSize)
                .Offset(-CornerInset, -CornerInset);
            cell.isNewTarnelAndroid = NewBadge.Build(content).Anchor(Preset.TopLeft, NewBadge.Width, NewBadge.Height).Offset(CornerInset, -CornerInset);
        }).Anchor(Preset.Stretch);
    });
}
