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
    private const float IconRadius = 22, IconInset = 24;

    /// <summary>The name and two lines of description beside the picture, clear of the heart at the bottom right.</summary>
    private const float TextLeft = IconInset + IconWidth + 28, TextRight = 32;
    private const float NameTop = 26, NameHeight = 56, DescriptionTop = 86, DescriptionHeight = 96;
    private const float HeartInset = 20, BadgeInset = 12;

    public static readonly Template Template = new("ModCell", root =>
    {
        var cell = CellRoot.Build(root);
        root.Node("Content", content =>
        {
            var face = content.Panel("Face", Theme.Surface, Theme.CardRadius).NoHits().Anchor(Preset.Stretch);
            cell.ThisModBtnTarnelAndroid!.TargetGraphic = face;
            IconFrame.Build(content, radius: IconRadius).Anchor(Preset.Left, IconWidth, IconHeight).Offset(IconInset, 0);
            cell.nameModTarnelAndroid = content.Label("Name", "", TextRole.BodyBold).Ellipsised()
                .Anchor(Preset.TopStretch, height: NameHeight).Margins(TextLeft, NameTop, TextRight, 0);
            cell.descriptionModTarnelAndroid = content.Label("Description", "", TextRole.Caption, align: TextAnchor.UpperLeft).Ellipsised().Wrapped()
                .Anchor(Preset.TopStretch, height: DescriptionHeight).Margins(TextLeft, DescriptionTop, TextRight + Theme.IconTarget, 0);
            cell.ThisToggleFavoriteTarnelAndroid = FavouriteToggle.Build(content).Anchor(Preset.BottomRight, Theme.IconTarget, Theme.IconTarget)
                .Offset(-HeartInset, HeartInset);
            cell.isNewTarnelAndroid = NewBadge.Build(content).Anchor(Preset.TopLeft, NewBadge.Width, NewBadge.Height).Offset(BadgeInset, -BadgeInset);
        }).Anchor(Preset.Stretch);
    });
}
