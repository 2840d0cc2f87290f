using BlockShelf.Engine;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Kit;

/// <summary>The screens' own layout numbers (reference units), beside the shared ones of <see cref="Theme"/>.</summary>
public static class Looks
{
    /// <summary>Width of the canvas between the outer margins.</summary>
    public const float ContentWidth = 1080 - 2 * Theme.OuterMargin;

    /// <summary>A card of a two-column grid.</summary>
    public const float HalfWidth = (ContentWidth - Theme.CardGap) / 2;

    public const float SectionTileHeight = 190;
    public const float TileInset = 28;
    public const float FeaturedStripHeight = 340;
    public const float HeadingHeight = 80;
    public const float TileSwatch = 104;
    public const float TileRadius = 32;

    /// <summary>Where the home button sits: the right end of the top bar.</summary>
    public const float TopBarButtonInset = 28;

    /// <summary>A darker band under the top bar's bottom edge.</summary>
    public static readonly Color Divider = Color.FromHex("#0F1113");
}
