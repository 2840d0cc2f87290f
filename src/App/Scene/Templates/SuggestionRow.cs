using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>A search suggestion: a chip with a magnifier and the name, as wide as the name; a tap puts the name into the field.</summary>
public static class SuggestionRow
{
    /// <summary>A pill as wide as its text: the search icon, then the suggested words.</summary>
    private const int PadLeft = 28, PadRight = 40;
    private const float IconGap = 16, IconSize = 44;
    public static readonly Template Template = new("Suggestion", root =>
    {
        var face = root.AddComponent<Image>();
        face.Color = Theme.Surface;
        face.CornerRadius = Theme.ChipRadius;
        root.AddComponent<Button>().TargetGraphic = face;
        var row = root.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new RectOffset(PadLeft, PadRight, 0, 0);
        row.Spacing = IconGap;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandHeight = false;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        root.Icon(IconKind.Search, Theme.TextSecondary, IconSize).Prefer(width: IconSize, height: IconSize);
        root.Label("Text", "", TextRole.Body).Ellipsised().Prefer(height: Theme.ChipHeight);
    });
}
