using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>The heading of a section in the home menu's search results: the section's title and how many it found.</summary>
public static class SearchHeading
{
    /// <summary>The count of results at the right end, the section's title up to it.</summary>
    private const float CountWidth = 200;
    public static readonly Template Template = new("SearchHeading", root =>
    {
        root.Prefer(height: Looks.HeadingHeight);
        root.Label("Title", "", TextRole.SectionTitle).Ellipsised().Anchor(Preset.Stretch).Margins(0, 0, CountWidth, 0);
        root.Label("Count", "", TextRole.Body, Theme.TextSecondary, TextAnchor.MiddleRight).Anchor(Preset.Right, CountWidth, Looks.HeadingHeight);
    });
}
