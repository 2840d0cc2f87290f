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
    /// <summary>The picture's frame fills the card above the name row; the picture sits inside it.</summary>
    private const float NameHeight = 110, PictureInset = 24;
    private const float TitleLeft = Looks.CardInset + 8;

    /// <summary>The mark and its caption while the picture loads.</summary>
    private const float MarkSize = 120, LoadingTextHeight = 60, LoadingTextBottom = 24;

    /// <summary>The "new" badge at the top left; the heart, then the options button, down the top right.</summary>
    private const float BadgeWidth = 120, BadgeHeight = 56, BadgeInset = Looks.CardInset + 16;
    private const float ButtonInset = Looks.CardInset + 12, OptionsTop = Looks.CardInset + 24 + Theme.IconTarget;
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
            card.image = frame.Panel("Image", Color.Clear, Looks.TileRadius).NoHits().Anchor(Preset.Stretch).Margins(PictureInset);
            card.image.PreserveAspect = true;
            var loading = frame.Panel("Loading", Theme.RaisedSurface, Looks.TileRadius, overlay =>
            {
                BlockMark.Build(overlay, MarkSize).Anchor(Preset.Center).Size(MarkSize, MarkSize);
                overlay.Label("Text", "Loading…", TextRole.Caption, align: TextAnchor.MiddleCenter)
                    .Anchor(Preset.BottomStretch, height: LoadingTextHeight).Margins(0, 0, 0, LoadingTextBottom);
            }).NoHits().Anchor(Preset.Stretch);
            card.loadingAnimation = loading.GameObject.AddComponent<CanvasGroup>();
            card.loadingAnimation.BlocksRaycasts = false;
        }).NoHits().Anchor(Preset.Stretch).Margins(Looks.CardInset, Looks.CardInset, Looks.CardInset, NameHeight);

        card.newPanel = root.Panel("New", Theme.NewBadge, BadgeHeight / 2, badge =>
            badge.Label("Text", "NEW", TextRole.Caption, Theme.TextOnBadge, TextAnchor.MiddleCenter).Anchor(Preset.Stretch))
            .NoHits().Anchor(Preset.TopLeft, BadgeWidth, BadgeHeight).Margins(BadgeInset, BadgeInset, 0, 0).GameObject;

        card.likeButton = FavouriteToggle.Build(root, "Like").Anchor(Preset.TopRight, Theme.IconTarget, Theme.IconTarget)
            .Margins(0, ButtonInset, ButtonInset, 0);
        card.optButton = root.IconButton("Options", IconKind.Gear, Theme.RaisedSurface).Tip("Options").Anchor(Preset.TopRight, Theme.IconTarget, Theme.IconTarget)
            .Margins(0, OptionsTop, ButtonInset, 0);

        card.titleText = root.Label("Title", "", TextRole.BodyBold).Ellipsised()
            .Anchor(Preset.BottomStretch, height: NameHeight).Margins(TitleLeft, 0, Looks.CardInset, 0);
    });
}
