using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>
/// The frame of a section's screen: the background, the top bar with its back button and title, and the
/// body under the bar where the section's own content goes. Back leads to the home menu unless wired otherwise.
/// </summary>
public static class SectionPanel
{
    public sealed record Result(GameObject Panel, GameObject Body, Label Title, Button Back);

    public static Result Build(ScreenContext ctx, int panelId, string name, string title)
    {
        var panel = ctx.Canvas.Panel(name, Theme.Background).Anchor(Preset.Stretch).GameObject;
        var body = panel.Node("Body").Anchor(Preset.Stretch).Margins(0, Theme.TopBarHeight, 0, 0);
        var bar = TopBar.Build(panel, title);
        ctx.Register(panelId, panel);
        bar.Back!.OnClick.AddListener(ctx.Hub.OnHomeButton);
        ctx.Hub.backButtonsByPanel[panelId] = bar.Back;
        return new Result(panel, body, bar.Title, bar.Back!);
    }
}
