using BlockShelf.Engine;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Kit;

/// <summary>
/// The layout numbers (reference units) that several screens and parts share, beside the app-wide ones of
/// <see cref="Theme"/>; a screen's or a part's own numbers are named at the top of its file.
/// </summary>
public static class Looks
{
    /// <summary>Width of the canvas between the outer margins.</summary>
    public const float ContentWidth = 1080 - 2 * Theme.OuterMargin;

    /// <summary>A card of a two-column grid.</summary>
    public const float HalfWidth = (ContentWidth - Theme.CardGap) / 2;

    /// <summary>The tiles of the home menu and the saved-skins grid: how far their contents sit from the edges.</summary>
    public const float TileInset = 28;
    public const float TileRadius = 32;

    /// <summary>A section title over a group of cards.</summary>
    public const float HeadingHeight = 80;

    /// <summary>The addon maker's creature cards (and its edit screen's picture): how far the contents sit from the edges.</summary>
    public const float CardInset = 20;

    /// <summary>Dialogs over a dimmed screen: their width and their buttons' width.</summary>
    public const float DialogWidth = 800;
    public const float DialogButton = 330;
    public static readonly Color Dim = new(0, 0, 0, 0.6f);

    /// <summary>Where the home button sits: the right end of the top bar.</summary>
    public const float TopBarButtonInset = 28;

    /// <summary>A round button in the top bar: its top, centring it; a search button sits left of the home button.</summary>
    public const float TopBarButtonTop = (Theme.TopBarHeight - Theme.IconTarget) / 2;
    public const float SearchButtonInset = TopBarButtonInset * 2 + Theme.IconTarget;

    /// <summary>
    /// A search field across a bar: room for the search icon at its left and the close button at its right, which
    /// sits this far in from the field's end.
    /// </summary>
    public const float SearchIconSize = 52, SearchTextLeft = Theme.InputPadding + 72, SearchTextRight = Theme.InputPadding + 96, SearchCloseInset = 12;

    /// <summary>A bar of chips: the gap between two chips, and the room above and below them in the sub-group bar.</summary>
    public const float ChipGap = 20;
    public const float ChipBarInset = (Theme.SubGroupBarHeight - Theme.ChipHeight) / 2;

    /// <summary>A scrolling list's column: a little room above the first cell, and room to scroll the last one clear of the bottom.</summary>
    public const float ListTop = 8, ListBottom = Theme.OuterMargin * 3;

    /// <summary>The canvas scaler's match for the screens laid out by width, and for those laid out by height (a description).</summary>
    public const float ByWidth = 0.2f, ByHeight = 1f;
}
