using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>A found entry of the home menu's search: its picture, its title and a line of its sub-group and description.</summary>
public static class SearchResultRow
{
    public const float Height = 150;
    private const float PictureWidth = 192, PictureHeight = 108, Inset = 20;

    public static readonly Template Template = new("SearchResult", root =>
    {
        var cell = CellRoot.Build(root, alwaysOnScreen: true);
        root.Prefer(height: Height);
        root.Node("Content", content =>
        {
            var face = content.Panel("Face", Theme.Surface, Theme.ButtonRadius).NoHits().Anchor(Preset.Stretch);
            cell.ThisModBtnTarnelAndroid!.TargetGraphic = face;
            IconFrame.Build(content, radius: 16).Anchor(Preset.Left, PictureWidth, PictureHeight).Offset(Inset, 0);
            const float textLeft = Inset + PictureWidth + 28;
            content.Label("Title", "", TextRole.BodyBold).Ellipsised().Anchor(Preset.TopStretch, height: 56).Margins(textLeft, 24, 28, 0);
            content.Label("Line", "", TextRole.Caption, Theme.TextSecondary).Ellipsised().Anchor(Preset.TopStretch, height: 48).Margins(textLeft, 82, 28, 0);
        }).Anchor(Preset.Stretch);
    });
}
