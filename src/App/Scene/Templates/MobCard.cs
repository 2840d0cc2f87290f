using BlockShelf.App.AddonMaker.Panels;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>
/// A creature card of the addon maker: the picture on a soft placeholder that fades out when it arrives, the "new"
/// badge, the heart and the options button over the picture, the name under it.
/// </summary>
public static class MobCard
{
    public static readonly Template Template = new("MobCard", root =>
    {
        var card = root.AddComponent<MobPanel>();
        var face = root.AddComponent<Image>();
        face.Color = Theme.Surface;
        face.CornerRadius = Theme.CardRadius;
        card.panelButton = root.AddComponent<Button>();
        card.panelButton.TargetGraphic = face;
        card.panelButton.Interactable = false; // until the picture and the document are in

        root.Panel("Picture", Theme.RaisedSurface, Looks.TileRadius, frame =>
        {
            card.image = frame.Panel("Image", Color.Clear, Looks.TileRadius).NoHits().Anchor(Preset.Stretch).Margins(Looks.CardPictureInset);
            card.image.PreserveAspect = true;
            var loading = frame.Panel("Loading", Theme.RaisedSurface, Looks.TileRadius, overlay =>
            {
                BlockMark.Build(overlay, Looks.CardMarkSize).Anchor(Preset.Center).Size(Looks.CardMarkSize, Looks.CardMarkSize);
                overlay.Label("Text", "Loading…", TextRole.Caption, align: TextAnchor.MiddleCenter)
                    .Anchor(Preset.BottomStretch, height: 60).Margins(0, 0, 0, 24);
            }).NoHits().Anchor(Preset.Stretch);
            card.loadingAnimation = loading.GameObject.AddComponent<CanvasGroup>();
            card.loadingAnimation.BlocksRaycasts = false;
        }).NoHits().Anchor(Preset.Stretch).Margins(Looks.CardInset, Looks.CardInset, Looks.CardInset, Looks.CardNameHeight);

        card.newPanel = root.Panel("New", Theme.NewBadge, Looks.BadgeHeight / 2, badge =>
            badge.Label("Text", "NEW", TextRole.Caption, Theme.TextOnBadge, TextAnchor.MiddleCenter).Anchor(Preset.Stretch))
            .NoHits().Anchor(Preset.TopLeft, Looks.BadgeWidth, Looks.BadgeHeight).Margins(Looks.CardInset + 16, Looks.CardInset + 16, 0, 0).GameObject;

        card.likeButton = FavouriteToggle.Build(root, "Like").Anchor(Preset.TopRight, Theme.IconTarget, Theme.IconTarget)
            .Margins(0, Looks.CardInset + 12, Looks.CardInset + 12, 0);
        card.optButton = root.IconButton("Options", IconKind.Gear, Theme.RaisedSurface).Tip("Options").Anchor(Preset.TopRight, Theme.IconTarget, Theme.IconTarget)
            .Margins(0, Looks.CardInset + 24 + Theme.IconTarget, Looks.CardInset + 12, 0);

        card.titleText = root.Label("Title", "", TextRole.BodyBold).Ellipsised()
            .Anchor(Preset.BottomStretch, height: Looks.CardNameHeight).Margins(Looks.CardInset + 8, 0, Looks.CardInset, 0);
    });
}
