using System.Numerics;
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
/// other skins of its sub-group. In a wide window the skin takes the left and the strip and the buttons a column on
/// the right.
/// </summary>
public static class SkinDescriptionScreen
{
    public const float StripHeight = SkinStripCell.Height + 2 * Theme.OuterMargin;

    /// <summary>How far the model's camera stands from it: the whole player fills the preview's height.</summary>
    private const float ModelDistance = 86;

    /// <summary>The preview's inset into the panel, and the model's and the flat picture's into the preview.</summary>
    private const float PreviewInset = 28;

    /// <summary>From this width the skin stands beside the strip and the buttons, which keep a column of this share, within these bounds.</summary>
    public const float SideBySideWidth = 1700;

    public const float ColumnShare = 0.4f, ColumnMin = 900, ColumnMax = 1300;

    /// <summary>The heading, the strip and the buttons under the preview, bottom to top.</summary>
    private const float ButtonsTop = Theme.MainButtonBottom + Theme.MainButtonHeight;

    private const float StripBottom = ButtonsTop + Theme.CardGap;
    private const float HeadingBottom = StripBottom + StripHeight;
    private const float BottomBlock = HeadingBottom + Looks.HeadingHeight;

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

        var previewPanel = body.Panel("Preview", Theme.Surface, Theme.CardRadius, preview =>
        {
            var holder = controller.Description.SkinPanel = preview.AddComponent<SkinDescriptionPanel>();
            var page = holder.pageModel = preview.AddComponent<SkinPageModel>();
            page.flatPicture = IconFrame.Build(preview, radius: PreviewInset).Anchor(Preset.Stretch).Margins(PreviewInset).GameObject;
            preview.Node("Model", model =>
            {
                page.stage = model.Add<ModelStage>().With(s => s.distance = ModelDistance);
                page.turntable = model.Add<ModelTurntable>();
                model.Add<StageWheelZoom>().stage = page.stage;
                // The stage's view takes the drags and the wheel.
                page.stage.Build();
                page.stage.View.RaycastTarget = true;
            }).Anchor(Preset.Stretch).Margins(PreviewInset).Hidden();
        });

        var heading = body.Label("MoreHeading", "More like this", TextRole.SectionTitle);
        var others = hub.SkinsScrollRectRecomendationTarnelAndroid = body.Scroll("Others", vertical: false, spacing: Theme.CardGap, content: strip =>
        {
            strip.Padding((int)Theme.OuterMargin, (int)Theme.OuterMargin, (int)Theme.OuterMargin, (int)Theme.OuterMargin);
            controller.parentRecommendationSkinsTarnelAndroid = strip;
        });
        EdgeFade.Attach(hub.SkinsScrollRectRecomendationTarnelAndroid);
        var stripGroup = controller.parentRecommendationSkinsTarnelAndroid!.GetComponent<HorizontalLayoutGroup>()!;
        stripGroup.ChildForceExpandHeight = false;
        controller.PrefabSkinsRecomendationTarnelAndroid = SkinStripCell.Template;

        var actions = body.Row("Actions", Theme.CardGap, row =>
        {
            controller.descriptionToggleFavoriteSkinsTarnelAndroid = FavouriteToggle.Build(row, size: Theme.MainButtonHeight).Prefer(width: Theme.MainButtonHeight);
            hub.btnStartSkinMakerTarnelAndroid = row.IconButton("Edit", IconKind.Pencil, Theme.RaisedSurface).Tip("Edit in the skin editor").Prefer(width: Theme.MainButtonHeight);
            hub.btnsDownloadTarnelAndroid[3] = row.IconButton("Export", IconKind.Download, Theme.RaisedSurface).Tip("Save the skin as a picture").Prefer(width: Theme.MainButtonHeight);
            hub.btnsDownloadTarnelAndroid[1] = row.TextButton("Download", "Download", accent: true, radius: Theme.MainButtonHeight / 2).Prefer(flexWidth: 1);
        });
        body.Add<ArrangeBySize>().Arrange = size => Arrange(size, previewPanel, heading, others, actions);
        return panel;
    }

    /// <summary>Places the preview, the heading and strip of other skins and the buttons for a body of that size.</summary>
    private static void Arrange(Vector2 size, Image preview, Label heading, ScrollRect others, GameObject actions)
    {
        if (Looks.SideBySide(size, SideBySideWidth))
        {
            float column = Math.Clamp(size.X * ColumnShare, ColumnMin, ColumnMax);
            float split = (size.X - column) / size.X;
            preview.Within(Vector2.Zero, new(split, 1), Theme.OuterMargin, Theme.OuterMargin, 0, Theme.OuterMargin);
            heading.Within(new(split, 1), Vector2.One, Theme.OuterMargin, Theme.OuterMargin, Theme.OuterMargin, -(Theme.OuterMargin + Looks.HeadingHeight));
            others.Within(new(split, 1), Vector2.One, 0, Theme.OuterMargin + Looks.HeadingHeight, 0, -(Theme.OuterMargin + Looks.HeadingHeight + StripHeight));
            actions.Within(new(split, 0), new(1, 0), Theme.OuterMargin, -ButtonsTop, Theme.OuterMargin, Theme.MainButtonBottom);
            return;
        }
        preview.Within(Vector2.Zero, Vector2.One, Theme.OuterMargin, Theme.OuterMargin, Theme.OuterMargin, BottomBlock + Theme.CardGap);
        heading.Within(Vector2.Zero, new(1, 0), Theme.OuterMargin, -BottomBlock, Theme.OuterMargin, HeadingBottom);
        others.Within(Vector2.Zero, new(1, 0), 0, -HeadingBottom, 0, StripBottom);
        actions.Within(Vector2.Zero, new(1, 0), Theme.OuterMargin, -ButtonsTop, Theme.OuterMargin, Theme.MainButtonBottom);
    }
}
