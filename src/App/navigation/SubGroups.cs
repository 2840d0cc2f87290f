namespace BlockShelf.App.Navigation;

/// <summary>The sub-group index of a catalogue list: three fixed filters, then the named sub-groups in the index's order.</summary>
public static class SubGroups
{
    public const int All = 0, New = 1, Favourites = 2;

    /// <summary>The index of the first named sub-group; name i is sub-group <c>FirstNamed + i</c>.</summary>
    public const int FirstNamed = 3;

    /// <summary>The position in the group's name list of a named sub-group, or -1 for the fixed ones.</summary>
    public static int NameIndex(int subGroup) => subGroup >= FirstNamed ? subGroup - FirstNamed : -1;
}
