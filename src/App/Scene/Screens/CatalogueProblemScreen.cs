/*
 * Builds the full-screen notice shown in place of the catalogue and returns the view that drives
 * it. Build creates an active root holding the view and, under it, a message panel that starts
 * inactive, then stores in the view the labels, button and panel it will change. SceneBuilder
 * calls it after the screens, so it draws over them, and sets the view's blocker afterwards.
 */
using System.Numerics;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Screens;

/// <summary>
/// What stands in for the catalogue when it cannot be shown: the app's mark, a short message that says
/// why, a button that tries again with a line on how the retrying goes, and the sections that work without
/// the cloud. Over every screen, hidden until there is something to say.
/// </summary>
public static class CatalogueProblemScreen
{
    public const string OfflineHeading = "Available without a connection";
    /// <summary>
    /// Fixed, so it has to hold the sum of the rows: 220 + 90 + 160 + 56 + 56 + 2 * 120 = 822,
    /// which leaves 338 for the main button and six and a half card gaps. Raise it when a row is
    /// added or grows.
    /// </summary>
    private const float ColumnHeight = 1160;
    private const float MarkRow = 220, MarkSize = 200;
    private const float TitleHeight = 90, MessageHeight = 160, RetryWidth = 560;
    private const float LineHeight = 56;
    private const float ToolHeight = 120;

    public static CatalogueProblemView Build(ScreenContext ctx)
    {
        var root = ctx.Canvas.Node("CatalogueProblem").Anchor(Preset.Stretch);
        // The view sits on the root, not on the panel, so switching the panel off does not switch
        // off the view itself.
        var view = root.Add<CatalogueProblemView>();
        view.controller = ctx.Controller;
        view.hub = ctx.Hub;
        view.downloader = ctx.Downloader;
        view.panel = root.Panel("Message", Theme.Background, 0, screen =>
        {
            screen.Column("Centre", Theme.CardGap, column =>
            {
                column.Node("MarkRow", row => BlockMark.Build(row, MarkSize).Anchor(Preset.Center, MarkSize, MarkSize)).Prefer(height: MarkRow);
                column.Label("Title", "The catalogue cannot be shown", TextRole.SectionTitle, align: TextAnchor.MiddleCenter).Prefer(height: TitleHeight);
                view.message = column.Label("Text", "", TextRole.Body, Theme.TextSecondary, TextAnchor.UpperCenter).Wrapped().Prefer(height: MessageHeight);
                // The row takes the column's width, so the button inside can keep its own 560 and
                // stay centred.
                column.Node("ButtonRow", row =>
                {
                    view.retryButton = row.TextButton("Retry", CatalogueProblemView.RetryText, accent: true, radius: Theme.MainButtonHeight / 2)
                        .Anchor(Preset.Center, RetryWidth, Theme.MainButtonHeight);
                    // The scene is still inactive while it is built, so the search has to include
                    // inactive objects to find the label.
                    view.retryCaption = view.retryButton.GameObject.GetComponentInChildren<Label>(includeInactive: true);
                }).Prefer(height: Theme.MainButtonHeight);
                view.retryStatus = column.Label("Status", "", TextRole.Caption, Theme.TextSecondary, TextAnchor.MiddleCenter).Ellipsised().Prefer(height: LineHeight);
                column.Column("Tools", Theme.CardGap / 2, tools =>
                {
                    tools.Label("Heading", OfflineHeading, TextRole.Caption, Theme.TextSecondary, TextAnchor.MiddleCenter).Prefer(height: LineHeight);
                    // Two columns, with a height reserved below for two rows: up to four tools
                    // fit, and a fifth would need a third row, here and in the Tools height.
                    tools.Grid("Buttons", 2, new Vector2(Looks.HalfWidth - Theme.OuterMargin, ToolHeight), Theme.CardGap, grid =>
                    {
                        grid.GetComponent<GridLayoutGroup>()!.ChildAlignment = TextAnchor.UpperCenter;
                        foreach (var section in CatalogueProblemView.OfflineTools)
                        {
                            var button = grid.TextButton(section.ObjectName, section.Title, radius: ToolHeight / 2)
                                .With(b => ((Image)b.TargetGraphic!).Color = Theme.Surface);
                            // Each button's listener holds the section of its own pass through the
                            // loop.
                            button.OnClick.AddListener(() => view.OpenTool(section));
                        }
                    }).Prefer(height: 2 * ToolHeight + Theme.CardGap);
                }).Prefer(height: LineHeight + Theme.CardGap / 2 + 2 * ToolHeight + Theme.CardGap);
            }).Anchor(Preset.MiddleStretch, height: ColumnHeight).Margins(Theme.OuterMargin, 0, Theme.OuterMargin, 0);
        }).Anchor(Preset.Stretch).GameObject;
        // Only the panel is hidden; the root stays active.
        view.panel.SetActive(false);
        return view;
    }
}
