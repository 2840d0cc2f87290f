using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>A search suggestion: a chip with a magnifier and the name, as wide as the name; a tap puts the name into the field.</summary>
public static class SuggestionRow
{
    public static readonly Template Template = new("Suggestion", root =>
    {
        var face = root.AddComponent<Image>();
        face.Color = Theme.Surface;
        face.CornerRadius = Theme.ChipRadius;
        root.AddComponent<Button>().TargetGraphic = face;
        var row = root.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new RectOffset(28, 40, 0, 0);
        row.Spacing = 16;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandHeight = false;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        root.Icon(IconKind.Search, Theme.TextSecondary, 44).Prefer(width: 44, height: 44);
        root.Label("Text", "", TextRole.Body).Ellipsised().Prefer(height: Theme.ChipHeight);
    });
}
