using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>A page of the description's pager: one large picture on a rounded card (wallpapers have a tall one).</summary>
public static class PicturePage
{
    public const float Width = 860;
    public const float WallpaperWidth = 640;

    /// <summary>Wallpapers are tall (a phone's shape): their card, and the picture inset in it.</summary>
    private const float WallpaperAspect = 1.8f, WallpaperRadius = 28, WallpaperInset = 12;

    public static readonly Template Template = new("Page", root =>
    {
        root.Size(Width, 0);
        // Catalogue pictures are 16:9: the card has their shape and sits in the middle of the page.
        IconFrame.Build(root, "Card", Theme.CardRadius).Anchor(Preset.Center, Width, Width * 9 / 16);
    });

    public static readonly Template Wallpaper = new("WallpaperPage", root =>
    {
        root.Size(WallpaperWidth, WallpaperWidth * WallpaperAspect);
        root.Panel("Card", Theme.Surface, Theme.CardRadius, card => IconFrame.Build(card, radius: WallpaperRadius, preserveAspect: false, budget: PictureBudget.Wallpaper)
            .Anchor(Preset.Stretch).Margins(WallpaperInset)).NoHits().Anchor(Preset.Stretch);
    });
}
