using BlockShelf.App.Catalogue;
using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>A card of the home menu's strip of new mods: the picture on a soft placeholder and the name under it.</summary>
public static class FeaturedCard
{
    public static readonly Template Template = new("Card", root =>
    {
        var face = root.AddComponent<Image>();
        face.Color = Theme.Surface;
        face.CornerRadius = Theme.CardRadius;
        var slot = root.AddComponent<FeaturedSlot>();
        slot.button = root.AddComponent<Button>();
        slot.button.TargetGraphic = face;
        root.Panel("Picture", Theme.RaisedSurface, 24, frame =>
        {
            var picture = frame.Panel("Icon", Color.White.WithAlpha(0), 24).NoHits().Anchor(Preset.Stretch);
            picture.PreserveAspect = true;
            var loader = picture.GameObject.AddComponent<IconLoader>();
            loader._rawImage = true;
            loader._iconImage = picture;
        }).NoHits().Anchor(Preset.Stretch).Margins(20, 20, 20, 90);
        slot.nameLabel = root.Label("Name", "", TextRole.Caption, Theme.TextPrimary).Ellipsised()
            .Anchor(Preset.BottomStretch, height: 60).Margins(20, 0, 20, 18);
    });
}
