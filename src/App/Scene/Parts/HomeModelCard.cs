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
    public static Button Build(GameObject parent, ScreenContext ctx)
    {
        SkinAnimationMainTarnelAndroid model = null!;
        var card = parent.Tappable("RandomSkinCard", Theme.Surface, Theme.CardRadius, face =>
        {
            face.Panel("Glow", Looks.ModelCardGlow, Theme.CardRadius).NoHits()
                .Anchor(Preset.LeftStretch, width: Looks.ModelCardStage);
            model = face.Node("Model").Anchor(Preset.LeftStretch, width: Looks.ModelCardStage).Margins(0, 12, 0, 12)
                .Add<SkinAnimationMainTarnelAndroid>();
            const float textLeft = Looks.ModelCardStage + Looks.TileInset;
            face.Label("Title", "Random skin", TextRole.SectionTitle).Ellipsised()
                .Anchor(Preset.MiddleStretch, height: 70).Margins(textLeft, 0, Looks.TileInset, 0).Offset(0, 70);
            face.Label("Caption", "A new look every time: tap to draw a skin from the catalogue", TextRole.Caption).Wrapped()
                .Anchor(Preset.MiddleStretch, height: 110).Margins(textLeft, 0, Looks.TileInset, 0).Offset(0, -20);
            face.Icon(IconKind.Dice, Theme.Accent, 72).Anchor(Preset.BottomRight, 72, 72).Offset(-Looks.TileInset, Looks.TileInset);
        });
        model.SetSkinTexture(DefaultSkins.Create(ctx.Runtime.Random.Next(PlayerModelTemplates.Count)));
        var hub = ctx.Hub;
        card.OnClick.AddListener(hub.StartRandomizer);
        return card;
    }
}
