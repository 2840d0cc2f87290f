using BlockShelf.App.Catalogue;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Screens;

/// <summary>
/// What stands in for the catalogue when it cannot be shown: the app's mark, a short message that says
/// why, and a button that tries again. Over every screen, hidden until there is something to say.
/// </summary>
public static class CatalogueProblemScreen
{
    public static CatalogueProblemView Build(ScreenContext ctx)
    {
        var root = ctx.Canvas.Node("CatalogueProblem").Anchor(Preset.Stretch);
        var view = root.Add<CatalogueProblemView>();
        view.controller = ctx.Controller;
        view.panel = root.Panel("Message", Theme.Background, 0, screen =>
        {
            screen.Column("Centre", Theme.CardGap, column =>
            {
                column.Node("MarkRow", row => BlockMark.Build(row, 200).Anchor(Preset.Center, 200, 200)).Prefer(height: 280);
                column.Label("Title", "The catalogue cannot be shown", TextRole.SectionTitle, align: TextAnchor.MiddleCenter).Prefer(height: 90);
                view.message = column.Label("Text", "", TextRole.Body, Theme.TextSecondary, TextAnchor.UpperCenter).Wrapped().Prefer(height: 160);
                column.Node("ButtonRow", row =>
                {
                    view.retryButton = row.TextButton("Retry", CatalogueProblemView.RetryText, accent: true, radius: Theme.MainButtonHeight / 2)
                        .Anchor(Preset.Center, 560, Theme.MainButtonHeight);
                    view.retryCaption = view.retryButton.GameObject.GetComponentInChildren<Label>(includeInactive: true);
                }).Prefer(height: Theme.MainButtonHeight);
            }).Anchor(Preset.MiddleStretch, height: 760).Margins(Theme.OuterMargin, 0, Theme.OuterMargin, 0);
        }).Anchor(Preset.Stretch).GameObject;
        view.panel.SetActive(false);
        return view;
    }
}
