using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.App.Scene.Templates;
using BlockShelf.App.Skins;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Screens;

/// <summary>
/// The skin panel (panel 2): the skin large, the heart, edit and export beside the main button, and the strip of
/// other skins of its sub-group.
/// </summary>
public static class SkinDescriptionScreen
{
    public const float StripHeight = SkinStripCell.Height + 2 * Theme.OuterMargin;

    /// <summary>How far the model's camera stands from it: the whole player fills the preview's height.</summary>
    private const float ModelDistance = 86;

    public static GameObject Build(ScreenContext ctx)
    {
        var hub = ctx.Hub;
        var controller = ctx.Controller;
        var (panel, body, title, back) = SectionPanel.Build(ctx, PanelIds.SkinDescription, "SkinDescription", "Skin");
        back.OnClick.RemoveAllListeners();
        hub.btnBackSkinsListTarnelAndroid = back;
        // The page is titled with the skin's own name (not its sub-group's).
        var pageTitle = panel.Add<SkinPageTitle>();
        pageTitle.controller = controller;
        pageTitle.title = title;

        const float bottomBlock = Theme.MainButtonBottom + Theme.MainButtonHeight + Theme.CardGap + Looks.HeadingHeight + StripHeight;
        body.Panel("Preview", Theme.Surface, Theme.CardRadius, preview =>
        {
            var holder = controller.skinDescriptionPanel = preview.AddComponent<SkinDescriptionPanel>();
            var page = holder.pageModel = preview.AddComponent<SkinPageModel>();
            page.flatPicture = IconFrame.Build(preview, radius: 28).Anchor(Preset.Stretch).Margins(28).GameObject;
            preview.Node("Model", model =>
            {
                page.stage = model.Add<ModelStage>().With(s => s.distance = ModelDistance);
                page.turntable = model.Add<ModelTurntable>();
                model.Add<StageWheelZoom>().stage = page.stage;
                // The stage's view takes the drags and the wheel.
                page.stage.Build();
                page.stage.View.RaycastTarget = true;
            }).Anchor(Preset.Stretch).Margins(28).Hidden();
        }).Anchor(Preset.Stretch).Margins(Theme.OuterMargin, Theme.OuterMargin, Theme.OuterMargin, bottomBlock + Theme.CardGap);

        body.Label("MoreHeading", "More like this", TextRole.SectionTitle)
            .Anchor(Preset.BottomStretch, height: Looks.HeadingHeight).Margins(Theme.OuterMargin, 0, Theme.OuterMargin, bottomBlock - Looks.HeadingHeight);
        hub.SkinsScrollRectRecomendationTarnelAndroid = body.Scroll("Others", vertical: false, spacing: Theme.CardGap, content: strip =>
        {
            strip.Padding((int)Theme.OuterMargin, (int)Theme.OuterMargin, (int)Theme.OuterMargin, (int)Theme.OuterMargin);
            controller.parentRecommendationSkinsTarnelAndroid = strip;
        }).Anchor(Preset.BottomStretch, height: StripHeight).Margins(0, 0, 0, Theme.MainButtonBottom + Theme.MainButtonHeight + Theme.CardGap);
        EdgeFade.Attach(hub.SkinsScrollRectRecomendationTarnelAndroid);
        var stripGroup = controller.parentRecommendationSkinsTarnelAndroid!.GetComponent<HorizontalLayoutGroup>()!;
        stripGroup.ChildForceExpandHeight = false;
        controller.PrefabSkinsRecomendationTarnelAndroid = SkinStripCell.Template;

        body.Row("Actions", Theme.CardGap, row =>
        {
            controller.descriptionToggleFavoriteSkinsTarnelAndroid = FavouriteToggle.Build(row, size: Theme.MainButtonHeight).Prefer(width: Theme.MainButtonHeight);
            hub.btnStartSkinMakerTarnelAndroid = row.IconButton("Edit", IconKind.Pencil, Theme.RaisedSurface).Tip("Edit in the skin editor").Prefer(width: Theme.MainButtonHeight);
            hub.btnsDownloadTarnelAndroid[3] = row.IconButton("Export", IconKind.Download, Theme.RaisedSurface).Tip("Save the skin as a picture").Prefer(width: Theme.MainButtonHeight);
            hub.btnsDownloadTarnelAndroid[1] = row.TextButton("Download", "Download", accent: true, radius: Theme.MainButtonHeight / 2).Prefer(flexWidth: 1);
        }).Anchor(Preset.BottomStretch, height: Theme.MainButtonHeight).Margins(Theme.OuterMargin, 0, Theme.OuterMargin, Theme.MainButtonBottom);
        return panel;
    }
}
