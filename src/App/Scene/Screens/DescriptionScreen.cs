using System.Numerics;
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
/// On a phone-shaped window they stand one above the other; in a short one the pictures keep their room and the
/// rest of the text scrolls in what is left; in a wide one the pictures take the left and the text and buttons a
/// column on the right.
/// </summary>
public static class DescriptionScreen
{
    /// <summary>The band between the top bar and the pager that holds the first words.</summary>
    public const float UpperTextHeight = 220;

    /// <summary>The pager's lower edge above the panel's (the builder sets it; wallpapers reach lower).</summary>
    public const float PagerBottom = 1030;

    public const float WallpaperPagerBottom = 600;

    /// <summary>The room above the rest of the text, and round the seed's number in its pill.</summary>
    private const float DetailsTop = 24, SeedInset = 32;

    /// <summary>Stacked in a short window, the pictures keep this height while the text under them has this much.</summary>
    public const float PagerMinHeight = 600, DetailsMinHeight = 300;

    /// <summary>From this width the pictures stand beside the text, which keeps a column of this share, within these bounds.</summary>
    public const float SideBySideWidth = 1700;

    public const float TextColumnShare = 0.42f, TextColumnMin = 800, TextColumnMax = 1400;

    /// <summary>Beside the text, the pictures grow up to this much to fill their column.</summary>
    public const float SideBySidePictureGrowth = 1.6f;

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

        var upper = controller.textTitleUpperPartDescriptionModTarnelAndroid = body.Label("Upper", "", TextRole.Body, align: TextAnchor.MiddleLeft).Ellipsised().Wrapped();

        var details = body.Scroll("Details", content: column =>
        {
            column.Padding((int)Theme.OuterMargin, (int)DetailsTop, (int)Theme.OuterMargin, (int)Theme.OuterMargin);
            column.Node("Text", text =>
            {
                controller.textContentDescriptionModTarnelAndroid = text.Label("Content", "", TextRole.Body, Theme.TextSecondary, TextAnchor.UpperLeft).Wrapped();
                text.AddComponent<VerticalLayoutGroup>();
                text.FitContent();
            });
        });
        controller.transDescriptionScrollRectTarnelAndroid = details.Content;

        var pager = Pager.Build(body);
        controller.descriptionImageBuilder = pager;
        hub.ModsMapsScrollRectRecomendationTarnelAndroid = pager._iconsScroll;

        var actions = body.Row("Actions", Theme.CardGap, row =>
        {
            row.Node("FavouriteRow", fav => controller.descriptionToggleFavoriteModsTarnelAndroid = FavouriteToggle.Build(fav, size: Theme.MainButtonHeight).Anchor(Preset.Stretch))
                .Prefer(width: Theme.MainButtonHeight);
            var seed = row.Add<SeedValueLine>();
            seed.controller = controller;
            seed.filter = hub.Filter;
            seed.holder = row.Panel("Seed", Theme.Surface, Theme.MainButtonHeight / 2, face =>
                seed.value = face.Label("Value", "", TextRole.BodyBold, align: TextAnchor.MiddleCenter).Ellipsised().Anchor(Preset.Stretch).Margins(SeedInset, 0, SeedInset, 0))
                .NoHits().Prefer(flexWidth: 1).Hidden().GameObject;
            hub.btnsDownloadTarnelAndroid[0] = row.TextButton("Download", "Download", accent: true, radius: Theme.MainButtonHeight / 2).Prefer(flexWidth: 1);
        });
        body.Add<ArrangeBySize>().Arrange = size => Arrange(size, upper, details, pager, actions);
        return panel;
    }

    /// <summary>Places the first words, the rest of the text, the pictures and the buttons for a body of that size.</summary>
    private static void Arrange(Vector2 size, Label upper, ScrollRect details, DescriptionImageBuilder pager, GameObject actions)
    {
        const float buttonsTop = Theme.MainButtonBottom + Theme.MainButtonHeight;
        if (size.X >= SideBySideWidth)
        {
            float text = Math.Clamp(size.X * TextColumnShare, TextColumnMin, TextColumnMax);
            float split = (size.X - text) / size.X;
            pager.Within(Vector2.Zero, new(split, 1), 0, 0, 0, Theme.MainButtonBottom);
            pager.SetBottoms(Theme.MainButtonBottom, Theme.MainButtonBottom);
            pager.largestFit = SideBySidePictureGrowth;
            upper.Within(new(split, 1), Vector2.One, Theme.OuterMargin, 0, Theme.OuterMargin, -UpperTextHeight);
            details.Within(new(split, 0), Vector2.One, 0, UpperTextHeight, 0, ActionsHeight);
            actions.Within(new(split, 0), new(1, 0), Theme.OuterMargin, -buttonsTop, Theme.OuterMargin, Theme.MainButtonBottom);
            return;
        }
        // Stacked: what the pictures and the text under them share, the text keeping its designed height while the
        // pictures have room; in a shorter window the pictures keep theirs and the text scrolls in less.
        float room = size.Y - UpperTextHeight - ActionsHeight;
        float below = PagerBottom - ActionsHeight;
        if (room - below < PagerMinHeight) below = room - Math.Clamp(room - DetailsMinHeight, 0, PagerMinHeight);
        float bottom = ActionsHeight + below;
        upper.Within(new(0, 1), Vector2.One, Theme.OuterMargin, 0, Theme.OuterMargin, -UpperTextHeight);
        details.Within(Vector2.Zero, new(1, 0), 0, -bottom, 0, ActionsHeight);
        pager.Within(Vector2.Zero, Vector2.One, 0, UpperTextHeight, 0, bottom);
        pager.SetBottoms(bottom, MathF.Min(WallpaperPagerBottom, bottom));
        pager.largestFit = 1;
        actions.Within(Vector2.Zero, new(1, 0), Theme.OuterMargin, -buttonsTop, Theme.OuterMargin, Theme.MainButtonBottom);
    }
}
