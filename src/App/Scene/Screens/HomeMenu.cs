using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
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
    /// <summary>The sections beside the catalogue lists, in the order the menu shows them; a null group is the randomizer.</summary>
    public static readonly (string Title, string Caption, IconKind Icon, string Colour, int? Group)[] Tools =
    [
        ("Skin editor", "Paint your own", IconKind.Pencil, "#E98A3C", GroupIds.SkinEditor),
        ("Random skin", "Any skin, by chance", IconKind.Dice, "#D96A8A", null),
        ("Player skins", "Search and names", IconKind.Search, "#4A90D9", GroupIds.PlayerSkins),
        ("Addons", "Tune a creature", IconKind.Gear, "#A070E0", GroupIds.AddonMaker),
        ("Servers", "Play together", IconKind.Layers, "#4AC0C0", GroupIds.Servers),
        ("Craft guide", "Every recipe", IconKind.Bucket, "#5DBB4A", GroupIds.CraftGuide),
        ("Questions", "Help and answers", IconKind.Check, "#D9B44A", GroupIds.Faq),
        ("Commands", "Copy and paste", IconKind.Copy, "#8A9AA8", GroupIds.Commands),
    ];

    public static HomeStatusTarnelAndroid Build(ScreenContext ctx)
    {
        var hub = ctx.Hub;
        HomeStatusTarnelAndroid status = null!;
        var panel = ctx.Canvas.Node("Home", home =>
        {
            status = home.Add<HomeStatusTarnelAndroid>();
            status.controller = ctx.Controller;

            home.Scroll("Body", spacing: Theme.CardGap, content: body =>
            {
                body.Padding((int)Theme.OuterMargin);

                Heading(body, "New mods");
                body.Row("New", Theme.CardGap, row =>
                {
                    for (int i = 0; i < 3; i++)
                    {
                        var slot = FeaturedCard.Template.Instantiate<FeaturedSlotTarnelAndroid>(row);
                        slot.index = i;
                        slot.controller = ctx.Controller;
                        slot.opened = entry =>
                        {
                            hub.OnGroupButtonTarnelAndroid(GroupIds.Mods);
                            ctx.Controller.OpenDescriptionTarnelAndroid(entry, isSkin: false);
                        };
                    }
                }).With(r => r.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true).Prefer(height: Looks.FeaturedStripHeight);

                HomeModelCard.Build(body, ctx).Prefer(height: Looks.ModelCardHeight);

                Heading(body, "Catalogue");
                body.Grid("Sections", 2, new(Looks.HalfWidth, Looks.SectionTileHeight), Theme.CardGap, grid =>
                {
                    foreach (var kind in ContentKinds.All)
                    {
                        var tile = HomeTile.Template.Instantiate<HomeTileTarnelAndroid>(grid)
                            .Show(kind.Title, "Loading…", kind.Colour, SectionIcons.For(kind.GroupId));
                        tile.GameObject.Name = kind.Title;
                        status.counts.Add((tile.subtitle!, kind));
                        hub.btnsEffectSelectDeselectsGroupTarnelAndroid[kind.GroupId] = tile.GetComponent<BtnEffectSelectDeselectGroupTarnelAndroid>();
                        hub.textAllGroupTarnelAndroid[kind.GroupId] = kind.Title;
                    }
                });

                Heading(body, "Studio and tools");
                body.Grid("Tools", 2, new(Looks.HalfWidth, Looks.SectionTileHeight), Theme.CardGap, grid =>
                {
                    foreach (var (title, caption, icon, colour, group) in Tools)
                    {
                        var tile = HomeTile.Template.Instantiate<HomeTileTarnelAndroid>(grid)
                            .Show(title, caption, Color.FromHex(colour), Icons.Sprite(icon, 96));
                        tile.GameObject.Name = ObjectName(title);
                        if (group is { } g)
                        {
                            hub.btnsEffectSelectDeselectsGroupTarnelAndroid[g] = tile.GetComponent<BtnEffectSelectDeselectGroupTarnelAndroid>();
                            hub.textAllGroupTarnelAndroid[g] = title;
                        }
                        else hub.btnStartRandomizerTarnelAndroid = tile.button;
                    }
                });

                status.statusLabel = body.Label("Status", "Fetching the catalogue…", TextRole.Caption, align: TextAnchor.MiddleCenter).Prefer(height: 90);
            }).Anchor(Preset.Stretch).Margins(0, Theme.TopBarHeight, 0, 0);

            home.Panel("TopBar", Theme.Surface, 0, bar =>
            {
                BlockMark.Build(bar, 96).Anchor(Preset.Left, 96, 96).Offset(Theme.OuterMargin, 0);
                bar.Label("Title", "BlockShelf", TextRole.Title).Anchor(Preset.Stretch).Margins(Theme.OuterMargin + 130, 0, Theme.OuterMargin, 0);
            }).Anchor(Preset.TopStretch, height: Theme.TopBarHeight);
        }).Anchor(Preset.Stretch);
        ctx.Register(PanelIds.Home, panel);
        return status;
    }

    private static void Heading(GameObject body, string text) =>
        body.Label("Heading" + ObjectName(text), text, TextRole.SectionTitle).Prefer(height: Looks.HeadingHeight);

    /// <summary>"Skin editor" becomes "SkinEditor", the name tests and paths use.</summary>
    private static string ObjectName(string title) => string.Concat(title.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
}
