/*
 * Builds the full-canvas start-up panel and returns its LoadingScreenTarnelAndroid component. That
 * component is given the scene controller, the bar's fill image and the percentage label, which
 * are the two parts that show progress. Nothing here advances them: both start at zero and change
 * only through those references.
 */
using BlockShelf.App.Catalogue;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Screens;

/// <summary>The start-up screen over everything: the app's mark and name, a progress bar and its percentage.</summary>
public static class LoadingScreen
{
    /// <summary>The centred column, a little below the middle: the mark, the name, the subtitle, a gap, the bar and its percentage.</summary>
    private const float ColumnHeight = 918, ColumnDrop = 80;
    /// <summary>
    /// The row is taller than the mark, which leaves (400 - 280) / 2 = 60 free above and below it.
    /// </summary>
    private const float MarkSize = 280, MarkRow = 400;
    private const float TitleSize = 96, TitleHeight = 130, SubtitleHeight = 70, GapHeight = 160;
    private const float BarWidth = 720, BarHeight = 28, BarRadius = BarHeight / 2, PercentHeight = 110;
    public static LoadingScreenTarnelAndroid Build(ScreenContext ctx)
    {
        // Assigned inside the panel's callback, so the return below relies on Panel running that
        // callback before it returns.
        LoadingScreenTarnelAndroid loading = null!;
        ctx.Canvas.Panel("LoadingScreen", Theme.Background, 0, screen =>
        {
            loading = screen.Add<LoadingScreenTarnelAndroid>();
            loading.sceneControllerTarnelAndroid = ctx.Controller;
            // With no spacing the rows take 400 + 130 + 70 + 160 + 28 + 110 = 898 of
            // ColumnHeight's 918; a taller row needs that constant checked too.
            screen.Column("Centre", 0, column =>
            {
                column.Node("MarkRow", row => BlockMark.Build(row, MarkSize).Anchor(Preset.Center, MarkSize, MarkSize)).Prefer(height: MarkRow);
                column.Label("Title", "BlockShelf", TextRole.Title, align: TextAnchor.MiddleCenter).With(t => t.FontSize = TitleSize).Prefer(height: TitleHeight);
                column.Label("Subtitle", "Mods, maps, skins and more", TextRole.Body, Theme.TextSecondary, TextAnchor.MiddleCenter).Prefer(height: SubtitleHeight);
                column.Node("Gap").Prefer(height: GapHeight);
                column.Node("BarRow", row =>
                    row.Panel("Track", Theme.Surface, BarRadius, track =>
                    {
                        var fill = track.Panel("Fill", Theme.Accent, BarRadius).Anchor(Preset.Stretch);
                        // The fill spans the whole track and is revealed by FillAmount, not by
                        // resizing: 0.5 shows 360 of the 720 width.
                        fill.FillMethod = FillMethod.Horizontal;
                        fill.FillAmount = 0;
                        loading.imageFilledProgressTarnelAndroid = fill;
                    }).Anchor(Preset.Center, BarWidth, BarHeight)).Prefer(height: BarHeight);
                loading.textProgressIntLoadingScreenTarnelAndroid = column.Label("Percent", "0%", TextRole.Body, Theme.TextSecondary, TextAnchor.MiddleCenter).Prefer(height: PercentHeight);
            }).Anchor(Preset.MiddleStretch, height: ColumnHeight).Offset(0, ColumnDrop);
        }).Anchor(Preset.Stretch);
        return loading;
    }
}
