using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.App.Scene.Templates;
using BlockShelf.App.Ui;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Screens;

/// <summary>
/// The home menu (panel 10), shown at start: the strip of new mods, a tile with its count for every catalogue
/// list, and a tile for every other section. Each tile is the group button of its section.
/// </summary>
public static class HomeMenu
{
    /// <summary>The strip of the newest mods across the top.</summary>
    private const int FeaturedCount = 3;
    private const float FeaturedStripHeight = 340;

    /// <summary>The section tiles, two to a row in the designed width; the status line under them.</summary>
    private const float SectionTileHeight = 190;
    private const float StatusHeight = 90;

    /// <summary>The top bar: the mark, then the name up to the search field.</summary>
    private const float MarkSize = 96;
    private const float TitleLeft = Theme.OuterMargin + 130;
    private const float TitleRight = Looks.ContentWidth + 2 * Theme.OuterMargin - CatalogueSearchBox.FieldLeft + 16;
    public static HomeStatus Build(ScreenContext ctx)
    {
        var hub = ctx.Hub;
        HomeStatus status = null!;
        var panel = ctx.Canvas.Node("Home", home =>
        {
            status = home.Add<HomeStatus>();
            status.controller = ctx.Controller;

            var menu = home.Scroll("Body", spacing: Theme.CardGap, content: body =>
            {
                body.Padding((int)Theme.OuterMargin);

                Heading(body, "New mods");
                body.Row("New", Theme.CardGap, row =>
                {
                    for (int i = 0; i < FeaturedCount; i++)
                    {
                        var slot = FeaturedCard.Template.Instantiate<FeaturedSlot>(row);
                        slot.index = i;
                        slot.controller = ctx.Controller;
                        slot.opened = entry =>
                        {
                            hub.OnGroupButton(GroupIds.Mods);
                            ctx.Controller.OpenDescription(entry, isSkin: false);
                        };
                    }
                }).With(r => r.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true).Prefer(height: FeaturedStripHeight);

                HomeModelCard.Build(body, ctx).Prefer(height: HomeModelCard.Height);

                Heading(body, "Catalogue");
                body.Grid("Sections", 2, new(Looks.HalfWidth, SectionTileHeight), Theme.CardGap, grid =>
                {
                    foreach (var section in Sections.CatalogueLists)
                    {
                        var tile = Tile(grid, section, hub);
                        status.counts.Add((tile.subtitle!, section.Kind!));
                    }
                }).Reflowing();

                Heading(body, "Studio and tools");
                body.Grid("Tools", 2, new(Looks.HalfWidth, SectionTileHeight), Theme.CardGap, grid =>
                {
                    foreach (var section in Sections.Tools) Tile(grid, section, hub);
                }).Reflowing();

                status.statusLabel = body.Label("Status", "Fetching the catalogue…", TextRole.Caption, align: TextAnchor.MiddleCenter).Prefer(height: StatusHeight);
            }).Anchor(Preset.Stretch).Margins(0, Theme.TopBarHeight, 0, 0);

            var bar = home.Panel("TopBar", Theme.Surface, 0, bar =>
            {
                BlockMark.Build(bar, MarkSize).Anchor(Preset.Left, MarkSize, MarkSize).Offset(Theme.OuterMargin, 0);
                bar.Label("Title", "BlockShelf", TextRole.Title).Ellipsised().Anchor(Preset.Stretch).Margins(TitleLeft, 0, TitleRight, 0);
            }).Anchor(Preset.TopStretch, height: Theme.TopBarHeight);

            // The search over the whole catalogue: a field in the top bar, its results in the menu's place.
            var search = CatalogueSearchBox.Build(home, bar.GameObject, menu.GameObject, ctx.Controller);
            search.opened = hub.OpenFoundEntry;
            hub.homeSearch = search;
        }).Anchor(Preset.Stretch);
        // Laid out by width however it is reached (a description lays out by height).
        panel.Add<CanvasScalerController>()._canvasScalerValue = Looks.ByWidth;
        ctx.Register(PanelIds.Home, panel);
        return status;
    }

    /// <summary>The tile of a section: its group button (or the randomizer's start button), with the group's label.</summary>
    private static HomeTile Tile(GameObject grid, Section section, PanelsAndBtnsTarnelAndroid hub)
    {
        var tile = HomeTile.Template.Instantiate<HomeTile>(grid)
            .Show(section.Title, section.Caption ?? "Loading…", section.Colour, SectionIcons.For(section));
        tile.GameObject.Name = section.ObjectName;
        if (section.StartsRandomizer)
        {
            hub.btnStartRandomizerTarnelAndroid = tile.button;
            return tile;
        }
        hub.btnsEffectSelectDeselectsGroupTarnelAndroid[section.Group] = tile.GetComponent<BtnEffectSelectDeselectGroupTarnelAndroid>();
        hub.textAllGroupTarnelAndroid[section.Group] = section.Title;
        return tile;
    }

    private static void Heading(GameObject body, string text) =>
        body.Label("Heading" + Section.ObjectNameOf(text), text, TextRole.SectionTitle).Prefer(height: Looks.HeadingHeight);
}
