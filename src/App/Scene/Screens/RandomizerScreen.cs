using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.App.Skins;
using BlockShelf.App.Ui;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Screens;

/// <summary>
/// The skin randomizer (panel 5): the animated player model in the skin just drawn (the model itself lives
/// in its holder, "Stage"), a spinner while its file arrives, and buttons for another skin, liking it and editing it.
/// </summary>
public static class RandomizerScreen
{
    public static GameObject Build(ScreenContext ctx)
    {
        var hub = ctx.Hub;
        var (panel, body, _, back) = SectionPanel.Build(ctx, PanelIds.Randomizer, "Randomizer", "Random skin");
        back.OnClick.RemoveAllListeners();
        hub.btnBackRandomizerTarnelAndroid = back;

        body.Node("Stage", stage =>
        {
            hub.skinModelHolder = stage;
            hub.SkinAnimationMainTarnelAndroid = stage.Node("Model").Anchor(Preset.Stretch).Add<SkinAnimationMainTarnelAndroid>();
            hub.imageRandomizerTarnelAndroid = stage.Picture("Skin", null).Anchor(Preset.Center, 512, 512);
            hub.imageRandomizerTarnelAndroid.PreserveAspect = true;
            hub.imageLoadingTarnelAndroid = stage.Icon(IconKind.Dice, Theme.TextSecondary, 160).Anchor(Preset.Center, 160, 160).GameObject;
        }).Anchor(Preset.Stretch).Margins(0, 0, 0, 420);

        body.Row("Actions", Theme.CardGap, row =>
        {
            hub.toggleLikeRandomizerTarnelAndroid = FavouriteToggle.Build(row).Prefer(width: 140);
            hub.btnGoToEditFromRandomizerTarnelAndroid = row.TextButton("Edit", "Edit").Prefer(flexWidth: 1);
            hub.btnReStartRandomizerTarnelAndroid = row.TextButton("Again", "Another skin", accent: true, radius: Theme.MainButtonHeight / 2).Prefer(flexWidth: 2);
            RollingDie(hub.btnReStartRandomizerTarnelAndroid);
        }).Anchor(Preset.BottomStretch, height: Theme.MainButtonHeight).Margins(Theme.OuterMargin, 0, Theme.OuterMargin, Theme.MainButtonBottom);
        return panel;
    }

    public const float DieFramesPerSecond = 5;
    private const float DieSize = 72;

    /// <summary>A die rolls at the left of the button while its caption breathes a little: this one draws a skin by chance.</summary>
    private static void RollingDie(Button button)
    {
        var caption = button.GetComponentInChildren<Label>(includeInactive: true)!;
        caption.RectTransform.OffsetMin = new(DieSize + 40, caption.RectTransform.OffsetMin.Y);
        var die = button.GameObject.Picture("Die", null, Theme.TextOnAccent).Anchor(Preset.Left, DieSize, DieSize).Offset(40, 0);
        var roll = button.GameObject.AddComponent<AnimGifBtnTarnelAndroid>();
        roll.manySpritesArrayTarnelAndroid = DiceFaces.Create();
        roll.framesPerSecondTarnelAndroid = DieFramesPerSecond;
        roll.imageComponentToGifTarnelAndroid = die;
        roll.textSizeAnimTarnelAndroid = caption;
        roll._textScaleCurve = t => 1 + 0.03f * MathF.Sin(t * 2 * MathF.PI);
    }
}
