/*
 * Builds the craft guide's object tree and wires it to one controller component on the panel.
 * Build creates the section panel, adds the controller, then hands it the parts as they are made:
 * the chip bar, the list column, the search field with its scrim, and the description's labels. No
 * chip or recipe is created here: the controller receives Chip and RecipeCell.Template along with
 * the places they belong in. The scrim and the field start hidden, and the back button asks the
 * controller what to close before it leaves.
 */
using BlockShelf.App.Delivery;
using BlockShelf.App.Guides;
using BlockShelf.App.Navigation;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Ui;
using BlockShelf.App.Scene.Parts;
using BlockShelf.App.Scene.Templates;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Screens;

/// <summary>
/// The craft guide (panel 13, group 11): the category chips, the recipes of the chosen category, the search over
/// their names (opened from the top bar, over the chips), and the description of one recipe over the list.
/// </summary>
public static class CraftGuideScreen
{
    private const float PictureSize = 360;

    public static GameObject Build(ScreenContext ctx)
    {
        var (panel, body, _, back) = SectionPanel.Build(ctx, PanelIds.CraftGuide, "CraftGuide", "Craft guide");
        var guide = panel.AddComponent<CraftGuideControllerTarnelAndroid>();
        // Back (and Escape) leaves the description or the search first, then the screen.
        back.OnClick.RemoveAllListeners();
        // CloseOpenPart reports whether it closed something, and only false lets the press go on
        // to OnHomeButton. The listeners already on the button are dropped first, or they would
        // run on the same press as well.
        back.OnClick.AddListener(() => { if (!guide.CloseOpenPart()) ctx.Hub.OnHomeButton(); });

        guide.btnOpenSearchTarnelAndroid = panel.IconButton("OpenSearch", IconKind.Search).Tip("Search the recipes")
            .Anchor(Preset.TopRight, Theme.IconTarget, Theme.IconTarget)
            .Offset(-Looks.SearchButtonInset, -Looks.TopBarButtonTop);

        int chipInset = (int)Looks.ChipBarInset;
        guide.ScrollRectSubGroupsTarnelAndroid = body.Scroll("SubGroups", vertical: false, spacing: Looks.ChipGap,
                content: chips => chips.Padding((int)Theme.OuterMargin, chipInset, (int)Theme.OuterMargin, chipInset))
            .Anchor(Preset.TopStretch, height: Theme.SubGroupBarHeight);
        EdgeFade.Attach(guide.ScrollRectSubGroupsTarnelAndroid);
        guide.buttonTemplate = Chip;
        guide._selectedSubgroupSprite = SubGroupChip.Selected;
        guide._nonSelectedSubgroupSprite = SubGroupChip.Unselected;

        body.Scroll("Recipes", content: column =>
        {
            column.Padding((int)Theme.OuterMargin, (int)Looks.ListTop, (int)Theme.OuterMargin, (int)Looks.ListBottom);
            guide.parentCloneGuideListTarnelAndroid = column;
        }).Anchor(Preset.Stretch).Margins(0, Theme.SubGroupBarHeight, 0, 0);
        guide.cellTemplate = RecipeCell.Template;

        // Escape closes the open search as a tap on its scrim does.
        guide.BGForInputFieldSearchTarnelAndroid = body.Tappable("SearchScrim", Theme.Scrim, 0).Anchor(Preset.Stretch)
            .With(b => { b.Navigable = false; b.GameObject.AddComponent<EscapeAction>(); }).Hidden();
        // A scale of 1 keeps the scrim at full size while pressed; shrinking would bare the edges
        // of the body it covers.
        guide.BGForInputFieldSearchTarnelAndroid.PressScale = 1;
        var field = UiFactory.InputField(body, "SearchField", "Search recipes", size: new(Looks.ContentWidth, Theme.ControlHeight));
        // Centres the field in the chip bar's height: a bar of 160 and a field of 100, say, give
        // an offset of -30, leaving 30 above and below.
        field.Anchor(Preset.Top, Looks.ContentWidth, Theme.ControlHeight).Offset(0, -(Theme.SubGroupBarHeight - Theme.ControlHeight) / 2);
        field.GameObject.GetComponent<Image>()!.CornerRadius = Theme.ControlHeight / 2;
        // Finds the child by its name, so renaming it in UiFactory.InputField would make this fail
        // on null. The insets keep typed text clear of the icon on the left and the cancel button
        // on the right.
        field.GameObject.Find("Text Area")!.RectTransform!.Stretch(Looks.SearchTextLeft, 0, Looks.SearchTextRight, 0);
        field.GameObject.Icon(IconKind.Search, Theme.TextSecondary, Looks.SearchIconSize).Anchor(Preset.Left, Looks.SearchIconSize, Looks.SearchIconSize).Offset(Theme.InputPadding, 0);
        guide.btnCancelSearchGuideTarnelAndroid = field.GameObject.IconButton("Cancel", IconKind.Close, tint: Theme.TextSecondary).Tip("Close the search")
            .Anchor(Preset.Right, Theme.IconTarget, Theme.IconTarget).Offset(-Looks.SearchCloseInset, 0).Hidden();
        guide.inputFieldSearchGuideTarnelAndroid = field;
        field.GameObject.SetActive(false);

        guide.panelCraftGuide2DescriptionTarnelAndroid = body.Panel("Description", Theme.Background, 0, description =>
        {
            description.AddComponent<CraftguideDescriptionPanel>()._controller = guide;
            guide.btnBackGuideDescriptionTarnelAndroid = description.TextButton("Back", "Back to the list")
                .Anchor(Preset.BottomStretch, height: Theme.MainButtonHeight).Margins(Theme.OuterMargin, 0, Theme.OuterMargin, Theme.MainButtonBottom);
            // The bottom margin adds the back button's offset, its height and one card gap, so the
            // text ends above the button instead of running under it.
            description.Scroll("Texts", spacing: Theme.CardGap, content: texts =>
            {
                texts.Padding((int)Theme.OuterMargin, (int)Theme.OuterMargin, (int)Theme.OuterMargin, (int)Theme.OuterMargin);
                // includeInactive lets the loader be found even when its object is switched off;
                // the result is used unchecked, so IconFrame.Build has to supply one.
                texts.Node("PictureRow", row => IconFrame.Build(row, radius: Theme.CardRadius).Anchor(Preset.Center, PictureSize, PictureSize)
                    .With(f => f.GetComponentInChildren<Catalogue.IconLoader>(includeInactive: true)!._rawImage = false)).Prefer(height: PictureSize);
                guide.textNameGuidDescriptionTarnelAndroid = texts.Label("Name", "", TextRole.Title, align: TextAnchor.UpperCenter).Wrapped();
                guide.textCategotyNameGuidDescriptionTarnelAndroid = texts.Label("Category", "", TextRole.Caption, Theme.Accent, TextAnchor.UpperCenter);
                guide.textTitle1GuidDescriptionTarnelAndroid = texts.Label("IngredientsTitle", "Ingredients", TextRole.SectionTitle);
                guide.textMain1GuidDescriptionTarnelAndroid = texts.Label("Ingredients", "", TextRole.Body, align: TextAnchor.UpperLeft).Wrapped();
                guide.textMain2GuidDescriptionTarnelAndroid = texts.Label("Description", "", TextRole.Body, Theme.TextSecondary, TextAnchor.UpperLeft).Wrapped();
            }).Anchor(Preset.Stretch).Margins(0, 0, 0, Theme.MainButtonBottom + Theme.MainButtonHeight + Theme.CardGap);
        }).Anchor(Preset.Stretch).GameObject;
        return panel;
    }

    /// <summary>A category chip: a pill as wide as its name.</summary>
    private static readonly Template Chip = new("Category", root =>
    {
        var face = root.AddComponent<Image>();
        face.Sprite = SubGroupChip.Unselected;
        face.CornerRadius = Theme.ChipRadius;
        var button = root.AddComponent<Button>();
        button.TargetGraphic = face;
        // The label gets its preferred width plus TextInset at either end: text 200 wide with an
        // inset of 40 asks for 280. There is no vertical padding, so the label fills the chip's
        // height and its text stays centred.
        var row = root.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new RectOffset(SubGroupChip.TextInset, SubGroupChip.TextInset, 0, 0);
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandHeight = true;
        root.Label("Text", "", TextRole.Body, align: TextAnchor.MiddleCenter);
    });
}
