using BlockShelf.App.Catalogue;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>A card of the craft guide: the recipe picture, its name and the first lines of its description.</summary>
public static class RecipeCell
{
    public const float Height = 220;
    public const float IconSize = 172;

    public static readonly Template Template = new("RecipeCell", root =>
    {
        var cell = CellRoot.Build(root);
        root.Node("Content", content =>
        {
            var face = content.Panel("Face", Theme.Surface, Theme.CardRadius).NoHits().Anchor(Preset.Stretch);
            cell.ThisModBtnTarnelAndroid!.TargetGraphic = face;
            var frame = IconFrame.Build(content).Anchor(Preset.Left, IconSize, IconSize).Offset(24, 0);
            // Recipe pictures are raw icon files, as the catalogue's list icons are not.
            frame.GetComponentInChildren<IconLoader>(includeInactive: true)!._rawImage = false;
            const float textLeft = 24 + IconSize + 32;
            cell.nameModTarnelAndroid = content.Label("Name", "", TextRole.BodyBold).Ellipsised()
                .Anchor(Preset.TopStretch, height: 56).Margins(textLeft, 36, 40, 0);
            cell.descriptionModTarnelAndroid = content.Label("Description", "", TextRole.Caption, align: TextAnchor.UpperLeft).Wrapped().Ellipsised()
                .Anchor(Preset.TopStretch, height: 84).Margins(textLeft, 100, 40, 0);
        }).Anchor(Preset.Stretch);
        root.Prefer(height: Height);
    });
}
