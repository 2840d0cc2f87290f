using BlockShelf.App.Navigation;

namespace BlockShelf.App.Catalogue;

/// <summary>
/// Everything that differs between the catalogue's kinds of content, as one row of <see cref="ContentKinds"/>:
/// its three numbers (group id of the hub, parse group of the content parse, index id of the file it comes in),
/// its member in that index, the keys of its items and how sentences name it. Its section (title, colour, tile) is a row of
/// <see cref="Sections"/>.
/// </summary>
public sealed record ContentKind
{
    /// <summary>The hub's group id, also the id of the catalogue list (0 mods, 1 maps, 2 skins, 6 texture packs, 7 seeds, 8 wallpapers).</summary>
    public required int GroupId { get; init; }

    /// <summary>The content parse's group (0 mods, 1 maps, 2 skins, 3 texture packs, 4 seeds); -1 for wallpapers, which have an index of their own.</summary>
    public required int ParseId { get; init; }

    /// <summary>The id of the index file the kind's entries arrive in (0 the content index, 3 the wallpapers index).</summary>
    public required int IndexId { get; init; }

    /// <summary>The kind's member in its index.</summary>
    public required string Key { get; init; }

    // Keys of an item's fields; null where the kind's items have no such field.
    public string? NameKey { get; init; }
    public string? SourceKey { get; init; }
    public string? IconKey { get; init; }
    public string? DescriptionKey { get; init; }

    /// <summary>The icon field holds a list of pictures (the first is the icon) rather than one path.</summary>
    public bool IconIsList { get; init; }

    /// <summary>The source field is a path of the cloud folder; a seed's is the seed itself.</summary>
    public bool SourceIsPath { get; init; } = true;

    /// <summary>The kind in a sentence, plural ("texture packs").</summary>
    public required string Noun { get; init; }

    /// <summary>The search field's placeholder; empty where the list has no search.</summary>
    public required string SearchPlaceholder { get; init; }

    /// <summary>The catalogue controller's list of the kind's entries.</summary>
    public required Func<SceneControllerTarnelAndroid, List<ModContentDataTarnelAndroid>> List { get; init; }

    /// <summary>The controller's list of the kind's sub-group names; null for kinds without sub-groups.</summary>
    public Func<SceneControllerTarnelAndroid, List<string>>? SubGroupNames { get; init; }

    /// <summary>Cells of the kind are skin cells (the skins container, template and scroll view).</summary>
    public bool IsSkin => GroupId == GroupIds.Skins;

    public bool IsWallpapers => GroupId == GroupIds.Wallpapers;
}
