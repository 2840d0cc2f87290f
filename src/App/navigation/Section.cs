using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.Engine;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Navigation;

/// <summary>One section of the app, as a row of <see cref="Sections"/>: its group button, its panel, its tile and how it opens.</summary>
public sealed record Section
{
    /// <summary>The group id its button carries.</summary>
    public required int Group { get; init; }

    /// <summary>The panel it shows.</summary>
    public required int Panel { get; init; }

    /// <summary>The title on its home tile, also the label of its group ("Mods").</summary>
    public required string Title { get; init; }

    /// <summary>The line under the title on its tile; null for the catalogue lists, whose tiles show their counts.</summary>
    public string? Caption { get; init; }

    public required IconKind Icon { get; init; }

    /// <summary>The section's own colour (home tile, chips).</summary>
    public required Color Colour { get; init; }

    /// <summary>What a tap on its group button does beyond setting the current group.</summary>
    public required Action<PanelsAndBtnsTarnelAndroid, Section> Open { get; init; }

    /// <summary>The kind of content its list shows; null for sections that are not catalogue lists.</summary>
    public ContentKind? Kind { get; init; }

    /// <summary>The tile is the randomizer's start button rather than a group button.</summary>
    public bool StartsRandomizer { get; init; }

    /// <summary>The name of its tile in the scene: the title without spaces, each word capitalised ("Skin editor" is "SkinEditor").</summary>
    public string ObjectName => ObjectNameOf(Title);

    /// <summary>A title as an object name: "Skin editor" becomes "SkinEditor", the name tests and paths use.</summary>
    public static string ObjectNameOf(string title) =>
        string.Concat(title.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
}
