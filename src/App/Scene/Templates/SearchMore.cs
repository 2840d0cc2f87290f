using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>The button under a section of the home menu's search results that shows more of what it found.</summary>
public static class SearchMore
{
    private const float TextInset = 24;
    public static readonly Template Template = new("SearchMore", root =>
    {
        var face = root.AddComponent<Image>();
        face.Color = Theme.RaisedSurface;
        face.CornerRadius = Theme.ButtonRadius;
        root.AddComponent<Button>().TargetGraphic = face;
        root.Prefer(height: Theme.ControlHeight);
        root.Label("Text", "", TextRole.Body, align: TextAnchor.MiddleCenter).Ellipsised().Anchor(Preset.Stretch).Margins(TextInset, 0, TextInset, 0);
    });
}
