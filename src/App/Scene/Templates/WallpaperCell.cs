using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>A tall tile of the wallpapers grid: the picture and a heart.</summary>
public static class WallpaperCell
{
    public static readonly Template Template = new("WallpaperCell", root =>
    {
        var cell = CellRoot.Build(root);
        root.Node("Content", content =>
        {
            cell.ThisModBtnTarnelAndroid!.TargetGraphic = content.Panel("Face", Theme.Surface, Theme.CardRadius).NoHits().Anchor(Preset.Stretch);
            IconFrame.Build(content, radius: 28, preserveAspect: false, budget: PictureBudget.Wallpaper).Anchor(Preset.Stretch).Margins(14, 14, 14, 14);
            cell.ThisToggleFavoriteTarnelAndroid = FavouriteToggle.Build(content).Anchor(Preset.BottomRight, Theme.IconTarget, Theme.IconTarget).Offset(-24, 24);
        }).Anchor(Preset.Stretch);
    });
}
