using BlockShelf.App.Catalogue;
using BlockShelf.Engine.Bindables;

namespace BlockShelf.App.Navigation;

/// <summary>
/// What the catalogue list shows: the group, the sub-group and the search text, each a value that what shows it
/// binds to; and the choice of entries they make.
/// </summary>
public sealed class CatalogueFilter
{
    public Bindable<int> Group { get; } = new(GroupIds.Mods);

    /// <summary>The sub-group index (<see cref="SubGroups"/>).</summary>
    public Bindable<int> SubGroup { get; } = new(SubGroups.All);

    /// <summary>The text of the search field, as typed.</summary>
    public Bindable<string> Search { get; } = new("");

    public bool IsWallpapers => Group.Value == GroupIds.Wallpapers;

    public bool IsSkins => Group.Value == GroupIds.Skins;

    /// <summary>The favourites of a list that has sub-groups (the wallpapers have none).</summary>
    public bool IsFavourites => SubGroup.Value == SubGroups.Favourites && !IsWallpapers;

    /// <summary>
    /// The entries of <paramref name="list"/> that pass sub-group <paramref name="subGroup"/>, in list order: all, the
    /// new ones, the favourites, or those whose sub-group is, as exact text, the named one of <paramref name="names"/>.
    /// </summary>
    public static List<ModContentDataTarnelAndroid> Keep(List<ModContentDataTarnelAndroid> list, int subGroup, IReadOnlyList<string>? names)
    {
        switch (subGroup)
        {
            case SubGroups.All: return list;
            case SubGroups.New: return list.Where(e => e.isNewTarnelAndroid).ToList();
            case SubGroups.Favourites: return list.Where(e => e.IsFavoritesTarnelAndroid).ToList();
        }
        int at = SubGroups.NameIndex(subGroup);
        if (names == null || at < 0 || at >= names.Count) return [];
        var name = names[at];
        return list.Where(e => string.Equals(e.SubGroupTarnelAndroid, name, StringComparison.Ordinal)).ToList();
    }

    /// <summary>The entries with a non-empty name that holds <paramref name="text"/>, in any case, in list order.</summary>
    public static List<ModContentDataTarnelAndroid> Matching(List<ModContentDataTarnelAndroid> list, string text)
    {
        var needle = text.ToLower();
        return list.Where(e => !string.IsNullOrEmpty(e.NameTarnelAndroid) && e.NameTarnelAndroid.ToLower().Contains(needle)).ToList();
    }

    /// <summary>
    /// What the list says when it shows nothing; <paramref name="listShown"/> is whether the search applies, and
    /// <paramref name="subGroupCaption"/> names the chosen sub-group, where the search looked.
    /// </summary>
    public string DescribeEmpty(bool listShown, string? subGroupCaption = null)
    {
        var text = Search.Value;
        if (text.Length > 0 && listShown)
            return SubGroup.Value == SubGroups.All || IsWallpapers || string.IsNullOrEmpty(subGroupCaption)
                ? $"Nothing here matches “{text}”."
                : $"Nothing in {subGroupCaption} matches “{text}”.";
        if (!IsWallpapers && SubGroup.Value == SubGroups.Favourites) return "No favourites yet. Tap the heart on anything you like and it waits for you here.";
        if (!IsWallpapers && SubGroup.Value == SubGroups.New) return "Nothing new right now.";
        return "Nothing here yet.";
    }
}
