namespace BlockShelf.App.Navigation;

/// <summary>The hub's panel ids: the screens of the one canvas, exactly one shown at a time.</summary>
public static class PanelIds
{
    public const int List = 0, Description = 1, SkinDescription = 2, AddonMaker = 3, SkinEditor = 4, Randomizer = 5, Servers = 6,
        PlayerSkins = 7, Downloads = 8, Home = 10, Faq = 11, Commands = 12, CraftGuide = 13;

    /// <summary>One past the highest panel id (9 is unused).</summary>
    public const int Count = 14;
}
