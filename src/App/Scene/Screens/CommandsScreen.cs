using System.Numerics;
using BlockShelf.App.Delivery;
using BlockShelf.App.Guides;
using BlockShelf.App.Navigation;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Screens;

/// <summary>
/// The game commands page (panel 12, group 10): a short how-to under its headline, which folds up to give the
/// commands all the room, and the foldable commands below it.
/// </summary>
public static class CommandsScreen
{
    public const string IntroHeadline = "How to use a command";
    public const string IntroText = "Copy a command with its button, open the chat in the game, paste it and send it. Commands work in worlds with cheats allowed.";
    private const float HeadlineHeight = 130, IntroHeight = 330;

    /// <summary>The fold arrow, in line with the arrows of the commands under it.</summary>
    private const float ChevronSize = 64, ChevronInset = 92;

    /// <summary>The body's height at the reference size: the page's parts are placed by anchors, as shares of it.</summary>
    private static float BodyHeight => Theme.ReferenceResolution.Y - Theme.TopBarHeight;

    public static GameObject Build(ScreenContext ctx)
    {
        var (panel, body, title, back) = SectionPanel.Build(ctx, PanelIds.Commands, "Commands", "Commands");
        ctx.Hub.commadsPanelControllerTarnelAndroid = HelpPage.Build(panel, body, HelpTexts.Commands, copy: true);

        float introBottom = 1 - IntroHeight / BodyHeight, headlineBottom = 1 - HeadlineHeight / BodyHeight;
        var page = body.AddComponent<CollapsablePage>();
        var intro = body.Panel("Intro", Theme.Surface, 0, p =>
        {
            p.AddComponent<Mask>();
            p.Label("Text", IntroText, TextRole.Body, Theme.TextSecondary, TextAnchor.UpperLeft).Wrapped()
                .Anchor(Preset.TopStretch, height: IntroHeight - HeadlineHeight - Theme.OuterMargin).Margins(Theme.OuterMargin, HeadlineHeight, Theme.OuterMargin, 0);
        }).NoHits();
        intro.RectTransform.SetAnchors(new Vector2(0, introBottom), Vector2.One);
        intro.RectTransform.SizeDelta = Vector2.Zero;
        Image chevron = null!;
        var headline = body.Tappable("Headline", Theme.Surface, 0, h =>
        {
            h.Label("Title", IntroHeadline, TextRole.BodyBold).Anchor(Preset.Stretch).Margins(Theme.OuterMargin, 0, Theme.OuterMargin + Theme.IconTarget, 0);
            // Turned about its middle: the arrow points up while the how-to is open, down once it is folded.
            var fold = h.Node("Fold").Anchor(Preset.Right, ChevronSize, ChevronSize).Offset(-ChevronInset, 0);
            chevron = fold.Icon(IconKind.ChevronDown, Theme.TextSecondary, ChevronSize).Anchor(Preset.Center, ChevronSize, ChevronSize);
            chevron.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        });
        headline.PressScale = 1;
        headline.RectTransform.SetAnchors(new Vector2(0, headlineBottom), Vector2.One);
        headline.RectTransform.SizeDelta = Vector2.Zero;
        var list = body.Find("Scroll")!.RectTransform!;
        list.SetAnchors(Vector2.Zero, new Vector2(1, introBottom));
        list.SizeDelta = Vector2.Zero;
        list.AnchoredPosition = Vector2.Zero;
        // The list is drawn first, under the intro, so the folding panel slides over nothing it hides.
        list.GameObject.SetAsFirstSibling();

        page._collapsablePanel = intro.RectTransform;
        page._otherContent = list;
        page._headlineRect = headline.RectTransform;
        bool open = true;
        headline.OnClick.AddListener(() =>
        {
            open = !open;
            page.SetOpenState(open);
            chevron.Transform.LocalRotation = open ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) : Quaternion.Identity;
        });
        return panel;
    }
}
