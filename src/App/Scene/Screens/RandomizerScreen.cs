using System.Numerics;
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
/// The buttons sit under the model, or beside it in a wide window.
/// </summary>
public static class RandomizerScreen
{
    /// <summary>The room under the model, where the buttons are, when they stand under it.</summary>
    public const float ControlsHeight = 420;

    /// <summary>From this width the buttons stand beside the model, in a column of this share, within these bounds.</summary>
    public const float SideBySideWidth = 2000;

    public const float ColumnShare = 0.35f, ColumnMin = 1080, ColumnMax = 1300;

    /// <summary>The flat picture of the skin and the die shown while its file arrives.</summary>
    private const float PictureSize = 512, WaitingDieSize = 160;

    /// <summary>The heart's width in the row of buttons; the edit and the main button share the rest one to two.</summary>
    private const float HeartWidth = 140;

    public static GameObject Build(ScreenContext ctx)
    {
        var hub = ctx.Hub;
        var (panel, body, _, back) = SectionPanel.Build(ctx, PanelIds.Randomizer, "Randomizer", "Random skin");
        back.OnClick.RemoveAllListeners();
        hub.btnBackRandomizerTarnelAndroid = back;

        var holder = body.Node("Stage", stage =>
        {
            hub.skinModelHolder = stage;
            hub.SkinAnimationMainTarnelAndroid = stage.Node("Model").Anchor(Preset.Stretch).Add<SkinAnimationMainTarnelAndroid>();
            hub.imageRandomizerTarnelAndroid = stage.Picture("Skin", null).Anchor(Preset.Center, PictureSize, PictureSize);
            hub.imageRandomizerTarnelAndroid.PreserveAspect = true;
            hub.imageLoadingTarnelAndroid = stage.Icon(IconKind.Dice, Theme.TextSecondary, WaitingDieSize).Anchor(Preset.Center, WaitingDieSize, WaitingDieSize).GameObject;
        });

        var actions = body.Row("Actions", Theme.CardGap, row =>
        {
            hub.toggleLikeRandomizerTarnelAndroid = FavouriteToggle.Build(row).Prefer(width: HeartWidth);
            hub.btnGoToEditFromRandomizerTarnelAndroid = row.TextButton("Edit", "Edit").Prefer(flexWidth: 1);
            hub.btnReStartRandomizerTarnelAndroid = row.TextButton("Again", "Another skin", accent: true, radius: Theme.MainButtonHeight / 2).Prefer(flexWidth: 2);
            RollingDie(hub.btnReStartRandomizerTarnelAndroid);
        });
        body.Add<ArrangeBySize>().Arrange = size => Arrange(size, holder, actions);
        return panel;
    }

    /// <summary>Places the model and the buttons for a body of that size: the buttons under the model, or beside it, halfway up.</summary>
    private static void Arrange(Vector2 size, GameObject model, GameObject actions)
    {
        const float buttonsTop = Theme.MainButtonBottom + Theme.MainButtonHeight;
        if (size.X >= SideBySideWidth)
        {
            float column = Math.Clamp(size.X * ColumnShare, ColumnMin, ColumnMax);
            float split = (size.X - column) / size.X;
            model.Within(Vector2.Zero, new(split, 1), 0, 0, 0, 0);
            actions.Within(new(split, 0.5f), new(1, 0.5f), Theme.OuterMargin, -Theme.MainButtonHeight / 2, Theme.OuterMargin, -Theme.MainButtonHeight / 2);
            return;
        }
        model.Within(Vector2.Zero, Vector2.One, 0, 0, 0, ControlsHeight);
        actions.Within(Vector2.Zero, new(1, 0), Theme.OuterMargin, -buttonsTop, Theme.OuterMargin, Theme.MainButtonBottom);
    }

    public const float DieFramesPerSecond = 5;
    /// <summary>The die at the main button's left: its size, its inset from the button's edge, and how much the caption breathes.</summary>
    private const float DieSize = 72, DieInset = 40, CaptionBreath = 0.03f;

    /// <summary>A die rolls at the left of the button while its caption breathes a little: this one draws a skin by chance.</summary>
    private static void RollingDie(Button button)
    {
        var caption = button.GetComponentInChildren<Label>(includeInactive: true)!;
        caption.RectTransform.OffsetMin = new(DieSize + DieInset, caption.RectTransform.OffsetMin.Y);
        var die = button.GameObject.Picture("Die", null, Theme.TextOnAccent).Anchor(Preset.Left, DieSize, DieSize).Offset(DieInset, 0);
        var roll = button.GameObject.AddComponent<AnimGifBtnTarnelAndroid>();
        roll.manySpritesArrayTarnelAndroid = DiceFaces.Create();
        roll.framesPerSecondTarnelAndroid = DieFramesPerSecond;
        roll.imageComponentToGifTarnelAndroid = die;
        roll.textSizeAnimTarnelAndroid = caption;
        roll._textScaleCurve = t => 1 + CaptionBreath * MathF.Sin(t * 2 * MathF.PI);
    }
}
