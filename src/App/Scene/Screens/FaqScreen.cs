/*
 * Fills a section panel with the help page built from HelpTexts.Faq, leaves that page's controller
 * on the hub for later use, and returns the panel itself to the caller.
 */
using BlockShelf.App.Delivery;
using BlockShelf.App.Guides;
using BlockShelf.App.Navigation;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Screens;

/// <summary>The questions and answers page (panel 11, group 12).</summary>
public static class FaqScreen
{
    public static GameObject Build(ScreenContext ctx)
    {
        var (panel, body, title, back) = SectionPanel.Build(ctx, PanelIds.Faq, "Faq", "Questions");
        ctx.Hub.fAQPanelControllerTarnelAndroid = HelpPage.Build(panel, body, HelpTexts.Faq, copy: false);
        return panel;
    }
}
