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
/// The catalogue list (panel 0): the top bar with the search button, the bar of sub-group chips, and the list of
/// the current group (cards for mods, maps, texture packs and seeds; tiles for skins; tall tiles for wallpapers).
/// The search field opens over the chips, with the suggestions under it and a scrim behind.
/// </summary>
public static class CatalogueListScreen
{
    public static readonly string[] FixedChips = ["All", "New", "Favourites"];

    public const float SkinTileWidth = (Looks.ContentWidth - 2 * Theme.CardGap) / 3;

    public static GameObject Build(ScreenContext ctx)
    {
        var hub = ctx.Hub;
        var controller = ctx.Controller;
        var (panel, body, title, _) = SectionPanel.Build(ctx, PanelIds.List, "List", "");
        hub.textTitleGroupTarnelAndroid = title;
        panel.Add<CanvasScalerController>()._canvasScalerValue = 0.2f;
        hub.btnOpenSearchTarnelAndroid = panel.IconButton("OpenSearch", IconKind.Search).Tip("Search")
            .Anchor(Preset.TopRight, Theme.IconTarget, Theme.IconTarget)
            .Offset(-(Looks.TopBarButtonInset * 2 + Theme.IconTarget), -(Theme.TopBarHeight - Theme.IconTarget) / 2);

        hub.ScrollRectSubGroupsTarnelAndroid = body.Scroll("SubGroups", vertical: false, spacing: 20, content: chips =>
        {
            chips.Padding((int)Theme.OuterMargin, (int)((Theme.SubGroupBarHeight - Theme.ChipHeight) / 2), (int)Theme.OuterMargin, (int)((Theme.SubGroupBarHeight - Theme.ChipHeight) / 2));
            foreach (var caption in FixedChips)
                hub.btnsEffectSelectDeselectsSubGroupTarnelAndroid.Add(SubGroupChip.Build(chips.Node(caption), caption));
        }).Anchor(Preset.TopStretch, height: Theme.SubGroupBarHeight);
        EdgeFade.Attach(hub.ScrollRectSubGroupsTarnelAndroid);
        hub.subGroupButtonTemplate = SubGroupChip.Template;

        body.Node("ListArea", area =>
        {
            hub.listArea = area.RectTransform;
            hub.ModsMapsScrollRectTarnelAndroid = area.Scroll("ModsMaps", content: column =>
            {
                column.Padding((int)Theme.OuterMargin, 8, (int)Theme.OuterMargin, (int)(Theme.OuterMargin * 3));
                var grid = column.Grid("Cells", 1, controller.cellSizeMods, Theme.CardGap).Reflowing();
                controller.parentCloneModTarnelAndroid = grid;
                controller.gridMods = grid.GetComponent<GridLayoutGroup>();
                controller.modSetActiveWhenCount1TarnelAndroid = Filler.Build(grid, "Filler");
            }).Anchor(Preset.Stretch);
            controller.scrollViewModsMapsTarnelAndroid = hub.ModsMapsScrollRectTarnelAndroid.GameObject;

            hub.SkinsScrollRectTarnelAndroid = area.Scroll("Skins", content: column =>
            {
                column.Padding((int)Theme.OuterMargin, 8, (int)Theme.OuterMargin, (int)(Theme.OuterMargin * 3));
                var grid = column.Grid("Cells", 3, new(SkinTileWidth, SkinTileWidth), Theme.CardGap).Reflowing(keepAspect: true);
                controller.parentCloneSkinsTarnelAndroid = grid;
                controller.skinsSetActiveWhenCount1TarnelAndroid = Filler.Build(grid, "Filler");
            }).Anchor(Preset.Stretch).Hidden();
            controller.scrollViewSkinsTarnelAndroid = hub.SkinsScrollRectTarnelAndroid.GameObject;

            controller.emptyList = area.Node("Empty", empty =>
            {
                controller.emptyListIcon = empty.Icon(IconKind.Search, Theme.Outline, 120).Anchor(Preset.Top, 120, 120).Offset(0, -40);
                controller.emptyListText = empty.Label("Text", "", TextRole.Body, Theme.TextSecondary, TextAnchor.UpperCenter).Wrapped()
                    .Anchor(Preset.Stretch).Margins(80, 200, 80, 0);
            }).Anchor(Preset.TopStretch, height: 420).Offset(0, -120).Hidden();
        }).Anchor(Preset.Stretch).Margins(0, Theme.SubGroupBarHeight, 0, 0);

        controller.PrefabModsMapsTarnelAndroid = ModCell.Template;
        controller.PrefabSkinsTarnelAndroid = SkinCell.Template;
        controller.PrefabWallpapersTarnelAndroid = WallpaperCell.Template;

        // The search: a scrim over the list, the field over the chips, the suggestions under the field.
        hub.BGForInputFieldSearchTarnelAndroid = body.Tappable("SearchScrim", Theme.Scrim, 0).Anchor(Preset.Stretch);
        hub.BGForInputFieldSearchTarnelAndroid.PressScale = 1;
        var field = UiFactory.InputField(body, "SearchField", "", size: new(Looks.ContentWidth, Theme.ControlHeight));
        field.Anchor(Preset.Top, Looks.ContentWidth, Theme.ControlHeight).Offset(0, -(Theme.SubGroupBarHeight - Theme.ControlHeight) / 2);
        field.GameObject.GetComponent<Image>()!.CornerRadius = Theme.ControlHeight / 2;
        field.GameObject.Find("Text Area")!.RectTransform!.Stretch(Theme.InputPadding + 72, 0, Theme.InputPadding + 96, 0);
        field.GameObject.Icon(IconKind.Search, Theme.TextSecondary, 52).Anchor(Preset.Left, 52, 52).Offset(Theme.InputPadding, 0);
        hub.InputFieldSearchTarnelAndroid = field;
        hub.textplaceholderInputFieldSearchTarnelAndroid = field.Placeholder;
        hub.btnCancelSearchTarnelAndroid = field.GameObject.IconButton("Cancel", IconKind.Close, tint: Theme.TextSecondary).Tip("Close the search")
            .Anchor(Preset.Right, Theme.IconTarget, Theme.IconTarget).Offset(-12, 0);

        var suggestions = field.GameObject.Panel("Suggestions", Theme.RaisedSurface, Theme.CardRadius)
            .Anchor(Preset.TopStretch).With(s => s.RectTransform.Pivot = new(0.5f, 1)).Offset(0, -(Theme.ControlHeight + 16)).GameObject;
        suggestions.AddComponent<VerticalLayoutGroup>().With(v => { v.ChildControlHeight = true; v.ChildControlWidth = true; v.ChildForceExpandHeight = false; v.Padding = new RectOffset(0, 0, 12, 12); });
        suggestions.FitContent();
        var promt = suggestions.AddComponent<SearchPromtPanel>();
        promt._searchInputField = field;
        promt._searchPromt = SuggestionRow.Template;
        return panel;
    }
}
