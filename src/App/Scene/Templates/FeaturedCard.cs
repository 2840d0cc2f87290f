using BlockShelf.App.Catalogue;
using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>A card of the home menu's strip of new mods: the picture on a soft placeholder and the name under it.</summary>
public static class FeaturedCard
{
    /// <summary>The picture above the name, both inset from the card's edges.</summary>
    private const float Inset = 20, PictureRadius = 24, PictureBottom = 90;
    private const float NameHeight = 60, NameBottom = 18;
    public static readonly Template Template = new("Card", root =>
    {
        var face = root.AddComponent<Image>();
        face.Color = Theme.Surface;
        face.CornerRadius = Theme.CardRadius;
        var slot = root.AddComponent<FeaturedSlot>();
        slot.button = root.AddComponent<Button>();
        slot.button.TargetGraphic = face;
        root.Panel("Picture", Theme.RaisedSurface, PictureRadius, frame =>
        {
            var picture = frame.Panel("Icon", Color.White.WithAlpha(0), PictureRadius).NoHits().Anchor(Preset.Stretch);
            picture.PreserveAspect = true;
            var loader = picture.GameObject.AddComponent<IconLoader>();
            loader._rawImage = true;
            loader._iconImage = picture;
        }).NoHits().Anchor(Preset.Stretch).Margins(Inset, Inset, Inset, PictureBottom);
        slot.nameLabel = root.Label("Name", "", TextRole.Caption, Theme.TextPrimary).Ellipsised()
            .Anchor(Preset.BottomStretch, height: NameHeight).Margins(Inset, 0, Inset, NameBottom);
    });
}
