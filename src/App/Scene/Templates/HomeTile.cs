using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Ui;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>
/// The home menu's section tile: swatch and icon at the left, the title and a caption beside it. It is a group
/// button. The component holds the tile's references; <see cref="Template"/> builds one.
/// </summary>
public sealed class HomeTile : Component
{
    /// <summary>The coloured swatch with the section's icon on it.</summary>
    private const float SwatchSize = 104, IconSize = 68;

    /// <summary>The title just above the tile's middle line, the caption just below it.</summary>
    private const float TitleHeight = 56, TitleRise = 26, CaptionHeight = 48, CaptionDrop = 28;
    public static readonly Template Template = new("Tile", root =>
    {
        var view = root.AddComponent<HomeTile>();
        var face = root.AddComponent<Image>();
        face.Color = Theme.Surface;
        face.CornerRadius = Theme.CardRadius;
        view.button = root.AddComponent<Button>();
        view.button.TargetGraphic = face;
        var group = root.AddComponent<BtnEffectSelectDeselectGroupTarnelAndroid>();

        view.swatch = root.Panel("Swatch", Theme.Accent, Looks.TileRadius, s =>
            view.icon = s.Picture("Icon", null, Theme.TextOnAccent).Anchor(Preset.Center, IconSize, IconSize))
            .NoHits().Anchor(Preset.Left, SwatchSize, SwatchSize).Offset(Looks.TileInset, 0);
        const float textLeft = Looks.TileInset * 2 + SwatchSize;
        view.title = root.Label("Title", "", TextRole.BodyBold).Ellipsised()
            .Anchor(Preset.MiddleStretch, height: TitleHeight).Margins(textLeft, 0, Looks.TileInset, 0).Offset(0, TitleRise);
        view.subtitle = root.Label("Caption", "", TextRole.Caption).Ellipsised()
            .Anchor(Preset.MiddleStretch, height: CaptionHeight).Margins(textLeft, 0, Looks.TileInset, 0).Offset(0, -CaptionDrop);
        group.thisTextTarnelAndroid = view.title;
    });

    public Image? swatch;
    public Image? icon;
    public Label? title;
    public Label? subtitle;
    public Button? button;

    public HomeTile Show(string titleText, string subtitleText, Color colour, Engine.Rendering.Sprite? iconSprite)
    {
        if (title != null) title.Text = titleText;
        if (subtitle != null) subtitle.Text = subtitleText;
        if (swatch != null) swatch.Color = colour;
        if (icon != null) icon.Sprite = iconSprite;
        return this;
    }
}
