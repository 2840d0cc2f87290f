using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Skins;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>
/// The home menu's card with the animated player model walking in one of the default skins; a tap on it
/// starts the skin randomizer.
/// </summary>
public static class HomeModelCard
{
    /// <summary>The card's height in the home menu's column.</summary>
    public const float Height = 440;

    /// <summary>The model's part of the card, at its left, on a faint glow; the model keeps clear of the card's edges.</summary>
    private const float Stage = 360, ModelInset = 12;
    private static readonly Color Glow = Color.FromHex("#2A3A2C");

    /// <summary>The title above the card's middle line, the caption across it, the die in the bottom right corner.</summary>
    private const float TitleHeight = 70, TitleRise = 70, CaptionHeight = 110, CaptionDrop = 20, DiceSize = 72;
    public static Button Build(GameObject parent, ScreenContext ctx)
    {
        SkinAnimationMainTarnelAndroid model = null!;
        var card = parent.Tappable("RandomSkinCard", Theme.Surface, Theme.CardRadius, face =>
        {
            face.Panel("Glow", Glow, Theme.CardRadius).NoHits()
                .Anchor(Preset.LeftStretch, width: Stage);
            model = face.Node("Model").Anchor(Preset.LeftStretch, width: Stage).Margins(0, ModelInset, 0, ModelInset)
                .Add<SkinAnimationMainTarnelAndroid>();
            const float textLeft = Stage + Looks.TileInset;
            face.Label("Title", "Random skin", TextRole.SectionTitle).Ellipsised()
                .Anchor(Preset.MiddleStretch, height: TitleHeight).Margins(textLeft, 0, Looks.TileInset, 0).Offset(0, TitleRise);
            face.Label("Caption", "A new look every time: tap to draw a skin from the catalogue", TextRole.Caption).Wrapped()
                .Anchor(Preset.MiddleStretch, height: CaptionHeight).Margins(textLeft, 0, Looks.TileInset, 0).Offset(0, -CaptionDrop);
            face.Icon(IconKind.Dice, Theme.Accent, DiceSize).Anchor(Preset.BottomRight, DiceSize, DiceSize).Offset(-Looks.TileInset, Looks.TileInset);
        });
        model.SetSkinTexture(DefaultSkins.Create(ctx.Runtime.Random.Next(PlayerModelTemplates.Count)));
        var hub = ctx.Hub;
        card.OnClick.AddListener(hub.StartRandomizer);
        return card;
    }
}
