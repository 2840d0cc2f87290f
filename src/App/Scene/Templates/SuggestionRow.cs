using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>A row of the search suggestions: a magnifier and the name; a tap puts the name into the field.</summary>
public static class SuggestionRow
{
    public static readonly Template Template = new("Suggestion", root =>
    {
        var hit = root.AddComponent<Image>();
        hit.Color = Color.Clear;
        root.AddComponent<Button>().TargetGraphic = hit;
        root.Prefer(height: 104);
        root.Icon(IconKind.Search, Theme.TextSecondary, 48).Anchor(Preset.Left, 48, 48).Offset(32, 0);
        root.Label("Text", "", TextRole.Body).Ellipsised().Anchor(Preset.Stretch).Margins(112, 0, 32, 0);
    });
}
