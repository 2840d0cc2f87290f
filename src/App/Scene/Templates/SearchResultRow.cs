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
    private const float PictureWidth = 192, PictureHeight = 108, PictureRadius = 16, Inset = 20;

    /// <summary>The entry's name over a line on where it was found, beside the picture.</summary>
    private const float TextLeft = Inset + PictureWidth + 28, TextRight = 28;
    private const float TitleTop = 24, TitleHeight = 56, LineTop = 82, LineHeight = 48;

    public static readonly Template Template = new("SearchResult", root =>
    {
        var cell = CellRoot.Build(root, alwaysOnScreen: true);
        root.Prefer(height: Height);
        root.Node("Content", content =>
        {
            var face = content.Panel("Face", Theme.Surface, Theme.ButtonRadius).NoHits().Anchor(Preset.Stretch);
            cell.ThisModBtnTarnelAndroid!.TargetGraphic = face;
            IconFrame.Build(content, radius: PictureRadius).Anchor(Preset.Left, PictureWidth, PictureHeight).Offset(Inset, 0);
            content.Label("Title", "", TextRole.BodyBold).Ellipsised().Anchor(Preset.TopStretch, height: TitleHeight).Margins(TextLeft, TitleTop, TextRight, 0);
            content.Label("Line", "", TextRole.Caption, Theme.TextSecondary).Ellipsised().Anchor(Preset.TopStretch, height: LineHeight)
                .Margins(TextLeft, LineTop, TextRight, 0);
        }).Anchor(Preset.Stretch);
    });
}
