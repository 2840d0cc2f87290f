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
    private const float IconInset = 24;

    /// <summary>The name and two lines of description beside the picture.</summary>
    private const float TextLeft = IconInset + IconSize + 32, TextRight = 40;
    private const float NameTop = 36, NameHeight = 56, DescriptionTop = 100, DescriptionHeight = 84;

    public static readonly Template Template = new("RecipeCell", root =>
    {
        var cell = CellRoot.Build(root);
        root.Node("Content", content =>
        {
            var face = content.Panel("Face", Theme.Surface, Theme.CardRadius).NoHits().Anchor(Preset.Stretch);
            cell.ThisModBtnTarnelAndroid!.TargetGraphic = face;
            var frame = IconFrame.Build(content).Anchor(Preset.Left, IconSize, IconSize).Offset(IconInset, 0);
            // Recipe pictures are raw icon files, as the catalogue's list icons are not.
            frame.GetComponentInChildren<IconLoader>(includeInactive: true)!._rawImage = false;
            cell.nameModTarnelAndroid = content.Label("Name", "", TextRole.BodyBold).Ellipsised()
                .Anchor(Preset.TopStretch, height: NameHeight).Margins(TextLeft, NameTop, TextRight, 0);
            cell.descriptionModTarnelAndroid = content.Label("Description", "", TextRole.Caption, align: TextAnchor.UpperLeft).Wrapped().Ellipsised()
                .Anchor(Preset.TopStretch, height: DescriptionHeight).Margins(TextLeft, DescriptionTop, TextRight, 0);
        }).Anchor(Preset.Stretch);
        root.Prefer(height: Height);
    });
}
