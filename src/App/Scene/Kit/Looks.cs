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

    /// <summary>The addon maker's creature cards, two to a row.</summary>
    public const float CardHeight = 600;
    public const float CardInset = 20;
    public const float CardNameHeight = 110;
    public const float CardPictureInset = 24;
    public const float CardMarkSize = 120;
    public const float BadgeWidth = 120;
    public const float BadgeHeight = 56;

    /// <summary>The addon maker's edit screen: the creature's picture beside its identifier, a statistic per row.</summary>
    public const float PreviewSize = 240;
    public const float StatValueWidth = 380;
    public const float DialogWidth = 800;

    /// <summary>Where the home button sits: the right end of the top bar.</summary>
    public const float TopBarButtonInset = 28;

    /// <summary>The home menu's card with the walking player model, and the model's part of it.</summary>
    public const float ModelCardHeight = 440;
    public const float ModelCardStage = 360;
    public static readonly Color ModelCardGlow = Color.FromHex("#2A3A2C");

    /// <summary>The skin editor: the tool area under the model, its rows, the swatches, the colour pad.</summary>
    public const float EditorToolsHeight = 600;
    public const float RecentRowHeight = 56;
    public const float EditorRowHeight = 120;
    public const float SwatchRadius = 24;
    public const float PadSize = 720;

    /// <summary>Dialogs over a dimmed screen; the saved skins grid.</summary>
    public static readonly Color Dim = new(0, 0, 0, 0.6f);
    public const float DialogButton = 330;
    public const float SkinCellHeight = 520;
    public const float EditorNameRow = 130;
    public const int IconSize = 256;
    public const float FlatSkin = 256;

    /// <summary>A darker band under the top bar's bottom edge.</summary>
    public static readonly Color Divider = Color.FromHex("#0F1113");
}
