using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.App.Scene.Templates;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Screens;

/// <summary>
/// The servers screen (panel 6, group 4): the list of servers, and over it a server's description with its
/// picture, text, and the address and port, each with a copy button. Back closes the description first.
/// </summary>
public static class ServersScreen
{
    public const float InfoRowHeight = 150;
    public const float StatusCardHeight = 240;

    /// <summary>The refresh button in the top bar.</summary>
    private const float RefreshWidth = 240;

    /// <summary>The description: a 16:9 picture across the column, then cards whose text sits this far in.</summary>
    private const float PictureHeight = Looks.ContentWidth * 9 / 16;
    private const float CardInset = 36;

    /// <summary>The status card: a large dot and the summary on its first line, the message of the day under it; without a message it shrinks.</summary>
    private const float StatusDot = 28, StatusTop = 28, StatusLineHeight = 60, MotdTop = 100, MotdHeight = 110, StatusCardHeightBare = 116;

    /// <summary>An address or port card: the caption over the value, the copy button at the right end.</summary>
    private const float CaptionHeight = 44, ValueHeight = 60, InfoPadding = 22, ValueGap = 16, CopyInset = 28;

    public static GameObject Build(ScreenContext ctx)
    {
        var hub = ctx.Hub;
        var (panel, body, title, back) = SectionPanel.Build(ctx, PanelIds.Servers, "Servers", "Servers");
        var servers = panel.AddComponent<ServersControllerTarnelAndroid>();
        hub.serversControllerTarnelAndroid = servers;
        servers.prefabFirstServer = ServerCell.First;
        servers.prefabServer = ServerCell.Other;
        // Pings every server again; it sits at the bar's right end, left of the hub's home button.
        var row = title.GameObject.Parent!;
        servers.btnRefreshServers = row.TextButton("Refresh", "Refresh").Prefer(width: RefreshWidth, height: Theme.IconTarget);

        hub.ScrollRectServersTarnelAndroid = body.Scroll("List", content: column =>
        {
            column.Padding((int)Theme.OuterMargin, (int)Looks.ListTop, (int)Theme.OuterMargin, (int)Looks.ListBottom);
            servers.parentCloneServers = column;
        }).Anchor(Preset.Stretch);

        var description = panel.Panel("ServerDescription", Theme.Background, 0, page =>
        {
            var bar = TopBar.Build(page, "");
            hub.btnBackServersTarnelAndroid = bar.Back;
            servers.textNameServerDescription2Tarv = bar.Title;
            page.Node("Body").Anchor(Preset.Stretch).Margins(0, Theme.TopBarHeight, 0, 0).Scroll("Details", content: column =>
            {
                column.Padding((int)Theme.OuterMargin, (int)Theme.OuterMargin, (int)Theme.OuterMargin, (int)Looks.ListBottom);
                ServerCell.RawIconFrame(column, Theme.CardRadius).Prefer(height: PictureHeight);
                servers.textNameServerDescriptionTarnelAndroid = column.Label("Name", "", TextRole.SectionTitle).Wrapped();
                column.Node("Text", text =>
                {
                    servers.textDescriptionServer = text.Label("Description", "", TextRole.Body, Theme.TextSecondary, TextAnchor.UpperLeft).Wrapped();
                    text.AddComponent<VerticalLayoutGroup>();
                    text.FitContent();
                });
                column.Panel("Status", Theme.Surface, Theme.CardRadius, card =>
                {
                    var line = ServerCell.StatusLine(card, StatusDot).Anchor(Preset.TopStretch, height: StatusLineHeight).Margins(CardInset, StatusTop, CardInset, 0);
                    var view = line.GetComponent<ServerStatusView>()!;
                    view.Summary!.FontSize = Theme.BodySize;
                    view.Motd = card.Label("Motd", "", TextRole.Body, align: TextAnchor.UpperLeft).Wrapped()
                        .Anchor(Preset.TopStretch, height: MotdHeight).Margins(CardInset, MotdTop, CardInset, 0);
                    servers.statusServerDescription = view;
                }).Prefer(height: StatusCardHeight).With(card =>
                {
                    var view = servers.statusServerDescription!;
                    (view.Card, view.CardHeight, view.CardHeightBare) = (card.GameObject.GetComponent<LayoutElement>(), StatusCardHeight, StatusCardHeightBare);
                });
                (servers.textIpServer, servers.btnCopyToClipBoardIpTarnelAndroid) = InfoRow(column, "Address");
                (servers.textPortServer, servers.btnCopyToClipBoardPortTarnelAndroid) = InfoRow(column, "Port");
            }).Anchor(Preset.Stretch);
        }).Anchor(Preset.Stretch).Hidden().GameObject;
        hub.serverDescriptionTarnelAndroid = description;
        servers.panelDescriptionServerTarnelAndroid = description;

        // Back (and Escape) close an open description before they leave the section.
        back.OnClick.RemoveAllListeners();
        back.OnClick.AddListener(() =>
        {
            if (description.ActiveSelf) description.SetActive(false);
            else hub.OnHomeButton();
        });
        return panel;
    }

    /// <summary>A card with a caption, the value and a copy button at its right end.</summary>
    private static (Label Value, Button Copy) InfoRow(GameObject parent, string caption)
    {
        Label value = null!;
        Button copy = null!;
        parent.Panel(caption, Theme.Surface, Theme.CardRadius, card =>
        {
            card.Label("Caption", caption, TextRole.Caption).Anchor(Preset.TopStretch, height: CaptionHeight).Margins(CardInset, InfoPadding, CardInset + Theme.IconTarget, 0);
            value = card.Label("Value", "", TextRole.BodyBold).Ellipsised().Anchor(Preset.BottomStretch, height: ValueHeight)
                .Margins(CardInset, 0, CardInset + Theme.IconTarget + ValueGap, InfoPadding);
            copy = card.IconButton("Copy", IconKind.Copy, Theme.RaisedSurface).Tip($"Copy the {caption.ToLowerInvariant()}")
                .Anchor(Preset.Right, Theme.IconTarget, Theme.IconTarget).Offset(-CopyInset, 0);
        }).Prefer(height: InfoRowHeight);
        return (value, copy);
    }
}
