using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Screens;

/// <summary>
/// The description of a mod, map, texture pack, seed or wallpaper (panel 1): the name in the top bar, the first
/// words of the description, the pager of pictures, the rest of the description, and the heart beside the main button.
/// </summary>
public static class DescriptionScreen
{
    /// <summary>The band between the top bar and the pager that holds the first words.</summary>
    public const float UpperTextHeight = 220;

    /// <summary>The pager's lower edge above the panel's (the builder sets it; wallpapers reach lower).</summary>
    public const float PagerBottom = 1030;

    /// <summary>The bottom row: the heart and the main button.</summary>
    public const float ActionsHeight = Theme.MainButtonBottom + Theme.MainButtonHeight + Theme.CardGap;

    public static GameObject Build(ScreenContext ctx)
    {
        var hub = ctx.Hub;
        var controller = ctx.Controller;
        var (panel, body, title, back) = SectionPanel.Build(ctx, PanelIds.Description, "Description", "");
        back.OnClick.RemoveAllListeners();
        hub.btnsBackTarnelAndroid.Add(back);
        controller.textTitleDescriptionModTarnelAndroid = title;

        controller.textTitleUpperPartDescriptionModTarnelAndroid = body.Label("Upper", "", TextRole.Body, align: TextAnchor.MiddleLeft).Ellipsised().Wrapped()
            .Anchor(Preset.TopStretch, height: UpperTextHeight).Margins(Theme.OuterMargin, 0, Theme.OuterMargin, 0);

        var details = body.Scroll("Details", content: column =>
        {
            column.Padding((int)Theme.OuterMargin, 24, (int)Theme.OuterMargin, (int)Theme.OuterMargin);
            column.Node("Text", text =>
            {
                controller.textContentDescriptionModTarnelAndroid = text.Label("Content", "", TextRole.Body, Theme.TextSecondary, TextAnchor.UpperLeft).Wrapped();
                text.AddComponent<VerticalLayoutGroup>();
                text.FitContent();
            });
        });
        details.Anchor(Preset.BottomStretch, height: PagerBottom - ActionsHeight).Margins(0, 0, 0, ActionsHeight);
        controller.transDescriptionScrollRectTarnelAndroid = details.Content;

        var pager = Pager.Build(body);
        pager.RectTransform.SetAnchors(new(0, 0), new(1, 1));
        pager.RectTransform.OffsetMax = new(0, -UpperTextHeight);
        pager.RectTransform.OffsetMin = new(0, PagerBottom);
        controller.descriptionImageBuilder = pager;
        hub.ModsMapsScrollRectRecomendationTarnelAndroid = pager._iconsScroll;

        body.Row("Actions", Theme.CardGap, row =>
        {
            row.Node("FavouriteRow", fav => controller.descriptionToggleFavoriteModsTarnelAndroid = FavouriteToggle.Build(fav, size: Theme.MainButtonHeight).Anchor(Preset.Stretch))
                .Prefer(width: Theme.MainButtonHeight);
            var seed = row.Add<SeedValueLine>();
            seed.controller = controller;
            seed.filter = hub.Filter;
            seed.holder = row.Panel("Seed", Theme.Surface, Theme.MainButtonHeight / 2, face =>
                seed.value = face.Label("Value", "", TextRole.BodyBold, align: TextAnchor.MiddleCenter).Ellipsised().Anchor(Preset.Stretch).Margins(32, 0, 32, 0))
                .NoHits().Prefer(flexWidth: 1).Hidden().GameObject;
            hub.btnsDownloadTarnelAndroid[0] = row.TextButton("Download", "Download", accent: true, radius: Theme.MainButtonHeight / 2).Prefer(flexWidth: 1);
        }).Anchor(Preset.BottomStretch, height: Theme.MainButtonHeight).Margins(Theme.OuterMargin, 0, Theme.OuterMargin, Theme.MainButtonBottom);
        return panel;
    }
}
