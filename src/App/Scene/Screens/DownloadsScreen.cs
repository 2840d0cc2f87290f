using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.App.Scene.Templates;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Screens;

/// <summary>
/// The downloads screen: every file asked for from a description, what is downloading (with its bar and Cancel),
/// what was stopped (Retry), downloaded and installed (Install, Show in folder, Delete), kept across runs.
/// </summary>
public static class DownloadsScreen
{
    public const string EmptyText = "Nothing downloaded yet. Files you download from the catalogue are listed here.";

    /// <summary>The note shown in place of an empty list, inset twice the margin.</summary>
    private const float EmptyHeight = 200, EmptyInset = Theme.OuterMargin * 2;

    /// <summary>The panel; the scene gives its controller the actions of the hub's downloads and the question to stop one.</summary>
    public static DownloadsScreenController Build(ScreenContext ctx)
    {
        var (panel, body, _, _) = SectionPanel.Build(ctx, PanelIds.Downloads, "Downloads", "Downloads");
        var controller = panel.AddComponent<DownloadsScreenController>();
        controller.rowTemplate = DownloadRow.Template;
        body.Scroll("List", content: column =>
        {
            column.Padding((int)Theme.OuterMargin, (int)Theme.OuterMargin, (int)Theme.OuterMargin, (int)Looks.ListBottom);
            controller.content = column;
        }).Anchor(Preset.Stretch);
        controller.emptyNote = body.Label("Empty", EmptyText, TextRole.Body, Theme.TextSecondary, TextAnchor.UpperCenter).Wrapped()
            .Anchor(Preset.TopStretch, height: EmptyHeight).Margins(EmptyInset, EmptyInset, EmptyInset, 0).GameObject;
        return controller;
    }
}
