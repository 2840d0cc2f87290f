using System.Numerics;
using BlockShelf.App.Skins;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>The player skin search: the name field and search button, the player id, the skin and cape, and saving the skin.</summary>
public static class PlayerSearchPage
{
    public static NameSearchScreen Build(GameObject parent)
    {
        var screen = UiFactory.Element(parent, "PlayerSearch");
        screen.RectTransform!.Stretch();
        // The references are set before the screen wakes (it wakes when first shown).
        var search = screen.AddComponent<NameSearchScreen>();
        search._generateButton = NameTabs.Build(screen, generatorSelected: false);

        const float m = Theme.OuterMargin;
        const float top = m + NameTabs.Height + Theme.CardGap;
        var field = UiFactory.InputField(screen, "Name", "Player name");
        field.CharacterLimit = 32;
        Band(field.RectTransform, top, Theme.ControlHeight, m, m + Theme.ControlHeight + Theme.CardGap);
        search._inputField = field;

        var button = UiFactory.Panel(screen, "Search", Theme.Accent, Theme.ButtonRadius);
        button.RectTransform.SetAnchors(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1));
        button.RectTransform.SizeDelta = new Vector2(Theme.ControlHeight, Theme.ControlHeight);
        button.RectTransform.AnchoredPosition = new Vector2(-m, -top);
        var searchButton = button.GameObject.AddComponent<Button>();
        searchButton.TargetGraphic = button;
        var icon = UiFactory.Element(button.GameObject, "Icon", new Vector2(Theme.IconSize, Theme.IconSize));
        var iconImage = icon.AddComponent<Image>();
        iconImage.Sprite = Icons.Sprite(IconKind.Search, 96);
        iconImage.Color = Theme.TextOnAccent;
        iconImage.RaycastTarget = false;
        search._searchButton = searchButton;

        float idTop = top + Theme.ControlHeight + Theme.CardGap;
        var idTitle = UiFactory.Text(screen, "IdTitle", "Player id", Theme.CaptionSize, Theme.TextSecondary);
        Band(idTitle.RectTransform, idTop, 50, m, m);
        var id = UiFactory.Text(screen, "Id", "", Theme.CaptionSize);
        id.Ellipsis = true;
        Band(id.RectTransform, idTop + 50, 56, m, m);
        search._uuidTmp = id;

        float stageTop = idTop + 50 + 56 + Theme.CardGap;
        var stage = UiFactory.Panel(screen, "Stage", Theme.Surface, Theme.CardRadius);
        stage.RectTransform.Stretch(m, m + Theme.MainButtonHeight + Theme.CardGap, m, stageTop);
        stage.RaycastTarget = false;
        var hint = UiFactory.Text(stage.GameObject, "Hint", "Search a player by name to see their skin and cape", Theme.BodySize, Theme.TextSecondary, TextAnchor.MiddleCenter);
        hint.Wrap = true;
        hint.RectTransform.Stretch(80, 0, 80, 0);

        // Flat front views stand in for the 3D models: the player 1 : 2, the cape 10 : 16, side by side.
        var skin = UiFactory.Element(stage.GameObject, "SkinModel");
        skin.RectTransform!.SetAnchors(new Vector2(0.38f, 0.5f), new Vector2(0.38f, 0.5f), new Vector2(0.5f, 0.5f));
        skin.RectTransform.SizeDelta = new Vector2(400, 800);
        var skinBackdrop = skin.AddComponent<Image>();
        skinBackdrop.Color = Theme.Surface;
        skinBackdrop.RaycastTarget = false;
        skin.AddComponent<FlatSkinPreview>();
        search._skinModel = skin;

        var cape = UiFactory.Element(stage.GameObject, "CapeModel");
        cape.RectTransform!.SetAnchors(new Vector2(0.8f, 0.5f), new Vector2(0.8f, 0.5f), new Vector2(0.5f, 0.5f));
        cape.RectTransform.SizeDelta = new Vector2(250, 400);
        cape.AddComponent<FlatSkinPreview>().isCape = true;
        search._capeModel = cape;

        var save = UiFactory.Button(screen, "SaveSkin", "Save skin", accent: true);
        save.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        save.RectTransform.SizeDelta = new Vector2(-2 * m, Theme.MainButtonHeight);
        save.RectTransform.AnchoredPosition = new Vector2(0, m);
        search._saveSkinButton = save;
        return search;
    }

    private static void Band(RectTransform rect, float top, float height, float left, float right)
    {
        rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1));
        rect.SizeDelta = new Vector2(-left - right, height);
        rect.AnchoredPosition = new Vector2(left, -top);
    }
}
