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
/// The search field opens in the top bar, the suggestions in a row between the chips and the list.
/// </summary>
public static class CatalogueListScreen
{
    public static readonly string[] FixedChips = ["All", "New", "Favourites"];

    public const float SkinTileWidth = (Looks.ContentWidth - 2 * Theme.CardGap) / 3;

    /// <summary>The open search field's place in the top bar: after the back button, before the search and home buttons.</summary>
    public const float SearchFieldLeft = 20 + Theme.IconTarget + 16, SearchFieldRight = Looks.TopBarButtonInset * 2 + Theme.IconTarget * 2 + 16;
    private const float SearchFieldTop = (Theme.TopBarHeight - Theme.ControlHeight) / 2;

    /// <summary>The empty list's offer to search the whole section.</summary>
    public const float SearchWholeWidth = 640;

    /// <summary>The empty list's note: an icon, the text under it, and the offer under a line or two of the text.</summary>
    private const float EmptyIconSize = 120, EmptyIconTop = 40, EmptyTextInset = 80, EmptyTextTop = 200;
    private const float SearchWholeTop = 330, EmptyTop = 120;
    private const float EmptyHeight = SearchWholeTop + Theme.ControlHeight + 20;

    /// <summary>The row of suggestions under the chips.</summary>
    public const float SuggestionsBarHeight = 140;
    private const float SuggestionGap = 16;

    public static GameObject Build(ScreenContext ctx)
    {
        var hub = ctx.Hub;
        var controller = ctx.Controller;
        var (panel, body, title, _) = SectionPanel.Build(ctx, PanelIds.List, "List", "");
        hub.textTitleGroupTarnelAndroid = title;
        panel.Add<CanvasScalerController>()._canvasScalerValue = Looks.ByWidth;
        hub.btnOpenSearchTarnelAndroid = panel.IconButton("OpenSearch", IconKind.Search).Tip("Search")
            .Anchor(Preset.TopRight, Theme.IconTarget, Theme.IconTarget)
            .Offset(-Looks.SearchButtonInset, -Looks.TopBarButtonTop);

        hub.ScrollRectSubGroupsTarnelAndroid = body.Scroll("SubGroups", vertical: false, spacing: Looks.ChipGap, content: chips =>
        {
            chips.Padding((int)Theme.OuterMargin, (int)Looks.ChipBarInset, (int)Theme.OuterMargin, (int)Looks.ChipBarInset);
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
                column.Padding((int)Theme.OuterMargin, (int)Looks.ListTop, (int)Theme.OuterMargin, (int)Looks.ListBottom);
                var grid = column.Grid("Cells", 1, controller.MainList.ModsCellSize, Theme.CardGap).Reflowing();
                controller.parentCloneModTarnelAndroid = grid;
                controller.MainList.Grid = grid.GetComponent<GridLayoutGroup>();
                controller.modSetActiveWhenCount1TarnelAndroid = Filler.Build(grid, "Filler");
            }).Anchor(Preset.Stretch);
            controller.scrollViewModsMapsTarnelAndroid = hub.ModsMapsScrollRectTarnelAndroid.GameObject;

            hub.SkinsScrollRectTarnelAndroid = area.Scroll("Skins", content: column =>
            {
                column.Padding((int)Theme.OuterMargin, (int)Looks.ListTop, (int)Theme.OuterMargin, (int)Looks.ListBottom);
                var grid = column.Grid("Cells", 3, new(SkinTileWidth, SkinTileWidth), Theme.CardGap).Reflowing(keepAspect: true);
                controller.parentCloneSkinsTarnelAndroid = grid;
                controller.skinsSetActiveWhenCount1TarnelAndroid = Filler.Build(grid, "Filler");
            }).Anchor(Preset.Stretch).Hidden();
            controller.scrollViewSkinsTarnelAndroid = hub.SkinsScrollRectTarnelAndroid.GameObject;

            controller.MainList.EmptyLine = area.Node("Empty", empty =>
            {
                controller.MainList.EmptyLineIcon = empty.Icon(IconKind.Search, Theme.Outline, EmptyIconSize).Anchor(Preset.Top, EmptyIconSize, EmptyIconSize).Offset(0, -EmptyIconTop);
                controller.MainList.EmptyLineText = empty.Label("Text", "", TextRole.Body, Theme.TextSecondary, TextAnchor.UpperCenter).Wrapped()
                    .Anchor(Preset.Stretch).Margins(EmptyTextInset, EmptyTextTop, EmptyTextInset, 0);
                // Under a line or two of the text.
                hub.searchWholeSectionButton = empty.TextButton("SearchWhole", "Search the whole section")
                    .Anchor(Preset.Top, SearchWholeWidth, Theme.ControlHeight).Offset(0, -SearchWholeTop).Hidden();
                hub.searchWholeSectionLabel = hub.searchWholeSectionButton.GameObject.Find("Text")!.GetComponent<Label>();
                hub.searchWholeSectionButton.OnClick.AddListener(hub.SearchWholeSection);
            }).Anchor(Preset.TopStretch, height: EmptyHeight).Offset(0, -EmptyTop).Hidden();
        }).Anchor(Preset.Stretch).Margins(0, Theme.SubGroupBarHeight, 0, 0);

        controller.PrefabModsMapsTarnelAndroid = ModCell.Template;
        controller.PrefabSkinsTarnelAndroid = SkinCell.Template;
        controller.PrefabWallpapersTarnelAndroid = WallpaperCell.Template;

        // The search: the field opens in the top bar over the title, so the chips stay in view; the suggestions
        // get a row of their own between the chips and the list, which moves down while it shows.
        var bar = panel.Find("TopBar")!;
        hub.BGForInputFieldSearchTarnelAndroid = bar.Tappable("SearchScrim", Color.Clear, 0).Anchor(Preset.Stretch);
        hub.BGForInputFieldSearchTarnelAndroid.PressScale = 1;
        var field = UiFactory.InputField(bar, "SearchField", "", size: new(Looks.ContentWidth, Theme.ControlHeight));
        field.Anchor(Preset.Stretch).Margins(SearchFieldLeft, SearchFieldTop, SearchFieldRight, SearchFieldTop);
        field.GameObject.GetComponent<Image>()!.CornerRadius = Theme.ControlHeight / 2;
        field.GameObject.Find("Text Area")!.RectTransform!.Stretch(Looks.SearchTextLeft, 0, Looks.SearchTextRight, 0);
        field.GameObject.Icon(IconKind.Search, Theme.TextSecondary, Looks.SearchIconSize).Anchor(Preset.Left, Looks.SearchIconSize, Looks.SearchIconSize).Offset(Theme.InputPadding, 0);
        hub.InputFieldSearchTarnelAndroid = field;
        hub.textplaceholderInputFieldSearchTarnelAndroid = field.Placeholder;
        hub.btnCancelSearchTarnelAndroid = field.GameObject.IconButton("Cancel", IconKind.Close, tint: Theme.TextSecondary).Tip("Close the search")
            .Anchor(Preset.Right, Theme.IconTarget, Theme.IconTarget).Offset(-Looks.SearchCloseInset, 0);

        var suggestionsBar = body.Scroll("Suggestions", vertical: false, spacing: SuggestionGap, content: row =>
        {
            int pad = (int)((SuggestionsBarHeight - Theme.ChipHeight) / 2);
            row.Padding((int)Theme.OuterMargin, pad, (int)Theme.OuterMargin, pad);
            row.AddComponent<Image>().Color = Color.Clear;
            var promt = row.AddComponent<SearchPromtPanel>();
            promt._searchInputField = field;
            promt._searchPromt = SuggestionRow.Template;
            hub.searchSuggestions = promt;
        }).Anchor(Preset.TopStretch, height: SuggestionsBarHeight).Offset(0, -Theme.SubGroupBarHeight).Hidden();
        hub.searchSuggestions!.shownWith = suggestionsBar.GameObject;
        hub.suggestionsBarHeight = SuggestionsBarHeight;
        return panel;
    }
}
