using BlockShelf.App.Catalogue;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>A card of the mods, maps, texture packs and seeds lists: the icon, the name, two lines of description, the heart.</summary>
public static class ModCell
{
    /// <summary>Catalogue pictures are 16:9.</summary>
    public const float IconWidth = 288, IconHeight = 162;

    public static readonly Template Template = new("ModCell", root =>
    {
        var cell = CellRoot.Build(root);
        root.Node("Content", content =>
        {
            var face = content.Panel("Face", Theme.Surface, Theme.CardRadius).NoHits().Anchor(Preset.Stretch);
            cell.ThisModBtnTarnelAndroid!.TargetGraphic = face;
            IconFrame.Build(content, radius: 22).Anchor(Preset.Left, IconWidth, IconHeight).Offset(24, 0);
            const float textLeft = 24 + IconWidth + 28;
            cell.nameModTarnelAndroid = content.Label("Name", "", TextRole.BodyBold).Ellipsised()
                .Anchor(Preset.TopStretch, height: 56).Margins(textLeft, 26, 32, 0);
            cell.descriptionModTarnelAndroid = content.Label("Description", "", TextRole.Caption, align: TextAnchor.UpperLeft).Ellipsised().Wrapped()
                .Anchor(Preset.TopStretch, height: 96).Margins(textLeft, 86, 32 + Theme.IconTarget, 0);
            cell.ThisToggleFavoriteTarnelAndroid = FavouriteToggle.Build(content).Anchor(Preset.BottomRight, Theme.IconTarget, Theme.IconTarget).Offset(-20, 20);
            cell.isNewTarnelAndroid = NewBadge.Build(content).Anchor(Preset.TopLeft, 104, 44).Offset(12, -12);
        }).Anchor(Preset.Stretch);
    });
}
