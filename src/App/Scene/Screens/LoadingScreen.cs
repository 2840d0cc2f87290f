using BlockShelf.App.Catalogue;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Screens;

/// <summary>The start-up screen over everything: the app's mark and name, a progress bar and its percentage.</summary>
public static class LoadingScreen
{
    public static LoadingScreenTarnelAndroid Build(ScreenContext ctx)
    {
        LoadingScreenTarnelAndroid loading = null!;
        ctx.Canvas.Panel("LoadingScreen", Theme.Background, 0, screen =>
        {
            loading = screen.Add<LoadingScreenTarnelAndroid>();
            loading.sceneControllerTarnelAndroid = ctx.Controller;
            screen.Column("Centre", 0, column =>
            {
                column.Node("MarkRow", row => BlockMark.Build(row, 280).Anchor(Preset.Center, 280, 280)).Prefer(height: 400);
                column.Label("Title", "BlockShelf", TextRole.Title, align: TextAnchor.MiddleCenter).With(t => t.FontSize = 96).Prefer(height: 130);
                column.Label("Subtitle", "Mods, maps, skins and more", TextRole.Body, Theme.TextSecondary, TextAnchor.MiddleCenter).Prefer(height: 70);
                column.Node("Gap").Prefer(height: 160);
                column.Node("BarRow", row =>
                    row.Panel("Track", Theme.Surface, 14, track =>
                    {
                        var fill = track.Panel("Fill", Theme.Accent, 14).Anchor(Preset.Stretch);
                        fill.FillMethod = FillMethod.Horizontal;
                        fill.FillAmount = 0;
                        loading.imageFilledProgressTarnelAndroid = fill;
                    }).Anchor(Preset.Center, 720, 28)).Prefer(height: 28);
                loading.textProgressIntLoadingScreenTarnelAndroid = column.Label("Percent", "0%", TextRole.Body, Theme.TextSecondary, TextAnchor.MiddleCenter).Prefer(height: 110);
            }).Anchor(Preset.MiddleStretch, height: 918).Offset(0, 80);
        }).Anchor(Preset.Stretch);
        return loading;
    }
}
