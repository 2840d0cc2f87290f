using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>A tall tile of the wallpapers grid: the picture and a heart.</summary>
public static class WallpaperCell
{
    /// <summary>The picture nearly fills the tile; the heart sits in its bottom right corner.</summary>
    private const float PictureRadius = 28, PictureInset = 14, HeartInset = 24;
    public static readonly Template Template = new("WallpaperCell", root =>
    {
        var cell = CellRoot.Build(root);
        root.Node("Content", content =>
        {
            cell.ThisModBtnTarnelAndroid!.TargetGraphic = content.Panel("Face", Theme.Surface, Theme.CardRadius).NoHits().Anchor(Preset.Stretch);
            IconFrame.Build(content, radius: PictureRadius, preserveAspect: false, budget: PictureBudget.Wallpaper).Anchor(Preset.Stretch)
                .Margins(PictureInset, PictureInset, PictureInset, PictureInset);
            cell.ThisToggleFavoriteTarnelAndroid = FavouriteToggle.Build(content).Anchor(Preset.BottomRight, Theme.IconTarget, Theme.IconTarget)
                .Offset(-HeartInset, HeartInset);
        }).Anchor(Preset.Stretch);
    });
}
