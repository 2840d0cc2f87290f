using BlockShelf.App.Navigation;
using BlockShelf.App.Players;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Skins;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>
/// The player skin search: the name field and search button, the player's name and id, the skin on the player model
/// with the cape on its back, and installing, saving or editing the skin.
/// </summary>
public static class PlayerSearchPage
{
    /// <summary>The player model's stage, and the cape's flat front view (10 : 16) for when no model wears it.</summary>
    private const float StageWidth = 560, StageHeight = 860, CapeHeight = 400;
    private const float ModelDistance = 66;

    /// <summary>The player found: the name over the id and its caption, close together; the hint on the empty stage.</summary>
    private const float PlayerGap = 4, NameHeight = 64, IdTitleHeight = 44, IdHeight = 48, HintInset = 80;

    public static NameSearchScreen Build(GameObject parent, Navigation.PanelsAndBtnsTarnelAndroid? hub = null)
    {
        var screen = parent.Column("PlayerSearch", Theme.CardGap).Anchor(Preset.Stretch)
            .Padding((int)Theme.OuterMargin, (int)Theme.OuterMargin, (int)Theme.OuterMargin, (int)Theme.MainButtonBottom);
        // The references are set before the screen wakes (it wakes when first shown).
        var search = screen.Add<NameSearchScreen>();
        search._hub = hub;
        search._generateButton = NameTabs.Build(screen, generatorSelected: false);

        screen.Row("Query", Theme.CardGap, row =>
        {
            search._inputField = UiFactory.InputField(row, "Name", "Player name").Prefer(flexWidth: 1).With(f => f.CharacterLimit = 32);
            search._searchButton = row.Tappable("Search", Theme.Accent, Theme.ButtonRadius, face =>
                face.Icon(IconKind.Search, Theme.TextOnAccent).Anchor(Preset.Center)).Tip("Search").Prefer(width: Theme.ControlHeight);
        }).Prefer(height: Theme.ControlHeight, flexHeight: 0);

        screen.Column("Player", PlayerGap, column =>
        {
            search._nameTmp = column.Label("PlayerName", "", TextRole.SectionTitle).Ellipsised().With(l => l.RichText = false).Prefer(height: NameHeight);
            column.Label("Title", "Player id", TextRole.Caption).Prefer(height: IdTitleHeight);
            search._uuidTmp = column.Label("Id", "", TextRole.Caption, Theme.TextPrimary).Ellipsised().Prefer(height: IdHeight);
        }).Prefer(flexHeight: 0);

        screen.Panel("Stage", Theme.Surface, Theme.CardRadius, stage =>
        {
            search._emptyHintText = stage.Label("Hint", NameSearchScreen.SearchHint, TextRole.Body, Theme.TextSecondary, TextAnchor.MiddleCenter)
                .Wrapped().Anchor(Preset.Stretch).Margins(HintInset, 0, HintInset, 0);
            search._emptyHint = search._emptyHintText.GameObject;
            PlayerModelPreview player = null!;
            search._skinModel = stage.Node("SkinModel").Anchor(Preset.Center, StageWidth, StageHeight)
                .With(m =>
                {
                    var modelStage = m.Add<ModelStage>();
                    modelStage.distance = ModelDistance;
                    player = m.Add<PlayerModelPreview>();
                    m.Add<StageWheelZoom>().stage = modelStage;
                    // The stage's view takes the drags that turn the model (to show the cape) and the wheel.
                    modelStage.Build();
                    modelStage.View.RaycastTarget = true;
                });
            search._capeModel = stage.Node("CapeModel", cape =>
            {
                var preview = cape.Add<PlayerCapePreview>();
                preview.player = player;
                preview.flat = cape.Node("Flat").Anchor(Preset.Stretch).Hidden().Add<FlatSkinPreview>();
                preview.flat.isCape = true;
            }).Anchor(Preset.Center, CapeHeight * 10 / 16, CapeHeight);
        }).NoHits().Prefer(flexHeight: 1);

        screen.Row("Actions", Theme.CardGap, row =>
        {
            search._installButton = row.TextButton("Install", "Install", accent: true).Prefer(flexWidth: 1);
            search._saveSkinButton = row.TextButton("SaveSkin", "Save skin").Prefer(flexWidth: 1);
            search._editButton = row.TextButton("Edit", "Edit").Prefer(flexWidth: 1);
        }).Prefer(height: Theme.MainButtonHeight, flexHeight: 0).With(r => r.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true);
        return search;
    }
}
