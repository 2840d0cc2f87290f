/*
 * Builds the addon maker's object tree and fills in the references its three components work with:
 * the list controller, the edit screen and the options popup. Build asks SectionPanel for the
 * panel, puts the chips and the card grid in its body, then has BuildEditScreen and BuildPopup lay
 * their own roots over the same panel. Nothing is loaded here: cards and stat rows come later,
 * from the templates and empty parents handed over. The edit screen and the popup are left
 * inactive, so opening the panel shows the list alone.
 */
using BlockShelf.App.AddonMaker.Panels;
using BlockShelf.App.Addons;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.App.Scene.Templates;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Screens;

/// <summary>
/// The addon maker (panel 3, group 9): the list of creature cards under its sub-group chips, the options popup of a
/// card, and the edit screen laid over the whole panel. Its controller receives the addon-maker index at start.
/// </summary>
public static class AddonMakerScreen
{
    /// <summary>
    /// The key is what a chip passes to BuildCardSpawnList and what its highlight is stored under;
    /// the caption is only what the user reads. The chips appear in this order.
    /// </summary>
    public static readonly (string Key, string Caption)[] Subgroups =
        [(AddonsScreenController.All, "All"), (AddonsScreenController.New, "New"), (AddonsScreenController.Favorites, "Favourites")];

    /// <summary>The sub-group chips over the cards, and the creature cards, two to a row.</summary>
    private const float ChipWidth = 300, ChipTextInset = 32;
    private const float CardHeight = 600;
    private const float EmptyTextHeight = 300;

    /// <summary>The edit screen: the creature's picture beside its identifier and summon command, the status, the pack name.</summary>
    private const float PreviewSize = 240;
    /// <summary>
    /// Both sums are the picture with one inset on each side: as a height they centre it in the
    /// card, as a left margin they start the texts one inset past its right edge.
    /// </summary>
    private const float CreatureCardHeight = PreviewSize + 2 * Looks.CardInset, TextsLeft = PreviewSize + 2 * Looks.CardInset;
    /// <summary>
    /// The two lines and their gap take 64 + 8 + 48 = 120, half of the 240 picture they are centred
    /// beside.
    /// </summary>
    private const float TextsGap = 8, IdentifierHeight = 64, SummonHeight = 48;
    private const float StatusHeight = 160, PackLabelHeight = 60;

    /// <summary>The options popup: a title over three buttons.</summary>
    private const float PopupTitleHeight = 90;
    /// <summary>
    /// Four stacked items (the title and three buttons) have three half-size gaps between them,
    /// plus the dialog's padding above and below. Another button needs one more ControlHeight and
    /// one more half gap here.
    /// </summary>
    private const float PopupHeight = PopupTitleHeight + 3 * Theme.ControlHeight + 3 * Theme.CardGap / 2 + 2 * Theme.OuterMargin;

    /// <summary>
    /// Runs while the scene is still inactive, so the controller has all its references before it
    /// wakes. It returns the panel with the list, the edit screen and the popup as its children.
    /// </summary>
    public static GameObject Build(ScreenContext ctx)
    {
        var (panel, body, _, back) = SectionPanel.Build(ctx, PanelIds.AddonMaker, "AddonMaker", "Addon maker");
        var controller = panel.AddComponent<AddonsScreenController>();
        controller.cardTemplate = MobCard.Template;
        controller.listBackButton = back;
        // SceneBuilder reads this hub field once the screens are built and takes it to be set, so
        // the assignment cannot be dropped or delayed.
        ctx.Hub.addonsScreenControllerTarnelAndroid = controller;

        controller.listScreen = body.Node("List", list =>
        {
            list.Row("Chips", Looks.ChipGap, chips =>
            {
                // Each pass has its own key, so the click listener added below keeps the key of
                // its own chip.
                foreach (var (key, caption) in Subgroups)
                {
                    var chip = chips.Tappable(key, Theme.RaisedSurface, Theme.ChipRadius, face =>
                    {
                        face.Label("Text", caption, TextRole.Body, align: TextAnchor.MiddleCenter).Anchor(Preset.Stretch).Margins(ChipTextInset, 0, ChipTextInset, 0);
                        // The selected look is a second face with the same caption, covering the
                        // plain one. It starts hidden and is stored by key, so a chip is marked by
                        // showing its overlay, not by recolouring it. It takes no hits, which
                        // leaves the tap to the chip beneath.
                        controller.subgroupSelected[key] = face.Panel("Selected", Theme.Accent, Theme.ChipRadius, on =>
                            on.Label("Text", caption, TextRole.BodyBold, Theme.TextOnAccent, TextAnchor.MiddleCenter).Anchor(Preset.Stretch))
                            .NoHits().Anchor(Preset.Stretch).Hidden().GameObject;
                    }).Prefer(width: ChipWidth);
                    chip.OnClick.AddListener(() => controller.BuildCardSpawnList(key));
                }
            }).Align(TextAnchor.MiddleLeft).Padding((int)Theme.OuterMargin, 0, (int)Theme.OuterMargin, 0)
              .With(r => r.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandHeight = true)
              .Anchor(Preset.TopStretch, height: Theme.ChipHeight).Margins(0, Theme.OuterMargin / 2, 0, 0);

            // The chip row starts half an outer margin down, so a top margin of ChipHeight plus a
            // whole OuterMargin leaves the other half as a gap between chips and cards.
            list.Scroll("Cards", content: content =>
            {
                content.Padding((int)Theme.OuterMargin);
                // The grid starts empty and is the parent for the spawned cards.
                controller.cardSpawnParent = content.Grid("Grid", 2, new(Looks.HalfWidth, CardHeight)).Reflowing();
            }).Anchor(Preset.Stretch).Margins(0, Theme.ChipHeight + Theme.OuterMargin, 0, 0);

            // Placed beside the scroll area, not among the cards, so it stays centred and is not
            // laid out as a grid cell. It starts hidden and without text.
            controller.emptyText = list.Label("Empty", "", TextRole.Body, Theme.TextSecondary, TextAnchor.MiddleCenter).Wrapped()
                .Anchor(Preset.Center, Looks.ContentWidth, EmptyTextHeight).Hidden();
        }).Anchor(Preset.Stretch);

        // Both go on the panel, not the body, so they cover the section's own top bar too. The
        // popup is built second and therefore draws above the edit screen.
        controller.addonEditScreen = BuildEditScreen(panel);
        controller.optPopup = BuildPopup(panel);
        return panel;
    }

    /// <summary>The edit screen: its own top bar and back button, the creature's picture and identifier, the rows and the pack name.</summary>
    private static AddonEditScreen BuildEditScreen(GameObject panel)
    {
        var root = panel.Panel("Edit", Theme.Background).Anchor(Preset.Stretch).GameObject;
        var edit = root.AddComponent<AddonEditScreen>();
        edit.rowTemplate = StatRow.Template;
        // TopBar adds a back button unless told otherwise, so Back is set here. It is separate
        // from the list's back button.
        edit.backButton = TopBar.Build(root, "Edit creature").Back;

        root.Scroll("Body", spacing: Theme.CardGap, content: column =>
        {
            column.Padding((int)Theme.OuterMargin);
            column.Panel("Creature", Theme.Surface, Theme.CardRadius, card =>
            {
                edit.previewImage = card.Panel("Picture", Color.Clear, Looks.TileRadius).NoHits()
                    .Anchor(Preset.Left, PreviewSize, PreviewSize).Margins(Looks.CardInset, 0, 0, 0);
                edit.previewImage.PreserveAspect = true;
                // Height expansion is switched off for this column so the two lines keep their
                // preferred heights and sit together at the middle of the picture.
                card.Column("Texts", TextsGap, texts =>
                {
                    edit.IDText = texts.Label("Identifier", "", TextRole.BodyBold).Ellipsised().Prefer(height: IdentifierHeight);
                    edit.summonText = texts.Label("Summon", "", TextRole.Caption).Ellipsised().Prefer(height: SummonHeight);
                }).Align(TextAnchor.MiddleLeft).With(c => c.GetComponent<VerticalLayoutGroup>()!.ChildForceExpandHeight = false)
                  .Anchor(Preset.Stretch).Margins(TextsLeft, 0, Theme.OuterMargin, 0);
            }).Prefer(height: CreatureCardHeight);

            // Hidden at first; it sits between the creature card and the stat rows.
            edit.statusText = column.Label("Status", "", TextRole.Body, Theme.TextSecondary, TextAnchor.MiddleCenter).Wrapped()
                .Prefer(height: StatusHeight).Hidden();
            // Left empty, as the parent for rows made from rowTemplate; it has no fixed height,
            // unlike its neighbours.
            edit.statRowParent = column.Column("Stats", Theme.CardGap / 2);

            column.Label("PackNameLabel", "Pack name", TextRole.Caption).Prefer(height: PackLabelHeight);
            edit.addonNameInputField = UiFactory.InputField(column, "PackName", "Pack name").Prefer(height: Theme.ControlHeight);
            // Blank room as tall as the save button and its bottom margin, so the pack name field
            // can be scrolled clear of the button floating over the end of the list.
            column.Node("Space").Prefer(height: Theme.MainButtonHeight + Theme.MainButtonBottom);
        }).Anchor(Preset.Stretch).Margins(0, Theme.TopBarHeight, 0, 0);

        // A child of the root, not of the scrolled column, so it stays in place while the rows
        // move; being added after the scroll area, it draws over it.
        edit.saveButton = root.TextButton("SaveAndInstall", "Save and install", accent: true, radius: Theme.MainButtonHeight / 2)
            .Anchor(Preset.BottomStretch, height: Theme.MainButtonHeight).Margins(Theme.OuterMargin, 0, Theme.OuterMargin, Theme.MainButtonBottom);
        root.SetActive(false);
        return edit;
    }

    /// <summary>The options of a card over a dimmed screen; a tap beside the dialog closes it.</summary>
    private static OptPopup BuildPopup(GameObject panel)
    {
        var root = panel.Node("Options").Anchor(Preset.Stretch);
        var popup = root.AddComponent<OptPopup>();
        // Spans the panel behind the dialog, so a tap that misses the dialog lands here. It is
        // added before the dialog, which must draw on top of it.
        popup.background = root.Tappable("Background", Theme.Scrim, 0).Anchor(Preset.Stretch).With(b => b.Navigable = false);
        // Escape closes it as a tap beside the dialog does.
        root.AddComponent<ModalLayer>().CancelButton = popup.background;
        root.Panel("Dialog", Theme.RaisedSurface, Theme.CardRadius, dialog =>
        {
            dialog.Column("Actions", Theme.CardGap / 2, actions =>
            {
                popup.titleText = actions.Label("Title", "", TextRole.SectionTitle, align: TextAnchor.MiddleCenter).Ellipsised().Prefer(height: PopupTitleHeight);
                // On the raised dialog the plain actions sit on the darker surface, so they read as buttons.
                popup.editButton = actions.TextButton("Edit", "Edit").With(OnDialog).Prefer(height: Theme.ControlHeight);
                popup.installButton = actions.TextButton("Install", "Install", accent: true).Prefer(height: Theme.ControlHeight);
                popup.resetButton = actions.TextButton("Reset", "Reset to the original").With(OnDialog).Prefer(height: Theme.ControlHeight);
            }).Padding((int)Theme.OuterMargin).With(c => c.GetComponent<VerticalLayoutGroup>()!.ChildForceExpandHeight = false).Anchor(Preset.Stretch);
        }).Anchor(Preset.Center, Looks.DialogWidth, PopupHeight);
        root.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Passed to With for the Edit and Reset buttons; Install keeps its accent colour. It needs the
    /// Image to be on the button's own object.
    /// </summary>
    private static void OnDialog(Button button) => button.GetComponent<Image>()!.Color = Theme.Surface;
}
