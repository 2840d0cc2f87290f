using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>The heading of a section in the home menu's search results: the section's title and how many it found.</summary>
public static class SearchHeading
{
    public static readonly Template Template = new("SearchHeading", root =>
    {
        root.Prefer(height: Looks.HeadingHeight);
        root.Label("Title", "", TextRole.SectionTitle).Ellipsised().Anchor(Preset.Stretch).Margins(0, 0, 200, 0);
        root.Label("Count", "", TextRole.Body, Theme.TextSecondary, TextAnchor.MiddleRight).Anchor(Preset.Right, 200, Looks.HeadingHeight);
    });
}
