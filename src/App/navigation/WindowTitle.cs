namespace BlockShelf.App.Navigation;

/// <summary>The window's title: the screen shown, then the app's name ("Mods - BlockShelf"); the name alone on the home menu.</summary>
public static class WindowTitle
{
    public const string AppName = "BlockShelf";

    public static string For(int panel, int group) => ScreenName(panel, group) is { } name ? $"{name} - {AppName}" : AppName;

    /// <summary>The section a panel belongs to: the group's for the list and the entry pages, else the section that owns the panel.</summary>
    private static string? ScreenName(int panel, int group)
    {
        if (panel is PanelIds.List or PanelIds.Description or PanelIds.SkinDescription) return Sections.ByGroup(group)?.Title;
        foreach (var s in Sections.Tools)
            if (s.Panel == panel) return s.Title;
        return null;
    }
}
