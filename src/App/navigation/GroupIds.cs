namespace BlockShelf.App.Navigation;

/// <summary>The hub's group ids: one per section of the app.</summary>
public static class GroupIds
{
    public const int Mods = 0, Maps = 1, Skins = 2, SkinEditor = 3, Servers = 4, Randomizer = 5, Textures = 6, Seeds = 7, Wallpapers = 8;

    /// <summary>Group 9 opens panel 3: the addon maker.</summary>
    public const int AddonMaker = 9;

    /// <summary>Group 10 opens panel 12: the commands page.</summary>
    public const int Commands = 10;

    /// <summary>Group 11 opens panel 13: the craft guide.</summary>
    public const int CraftGuide = 11;

    /// <summary>Group 12 opens panel 11: the questions and answers page.</summary>
    public const int Faq = 12;

    /// <summary>Group 13 opens panel 7: the player skin search with the name generator.</summary>
    public const int PlayerSkins = 13;

    /// <summary>Group 14 opens panel 8: the downloads list.</summary>
    public const int Downloads = 14;

    /// <summary>One past the highest group id.</summary>
    public const int Count = 15;
}
