using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Tests.Delivery;

public class ServersScreenTests
{
    private const string Description = "Canvas/Servers/ServerDescription";

    private static TestApp OpenServers()
    {
        var app = TestApp.Start();
        app.RunUntilCatalogueReady();
        app.Host.RunUntil(() => app.S.Servers._allObjTarnelAndroidListTarnelAndroid.Count > 0, 10);
        app.S.Hub.OnGroupButton(GroupIds.Servers);
        app.Host.RunFrames(5);
        return app;
    }

    [Fact]
    public void The_list_shows_every_server_with_the_first_from_its_own_template_and_is_rebuilt_on_reopening()
    {
        using var app = OpenServers();
        var screen = app.S.Servers;
        var entries = screen._allObjTarnelAndroidListTarnelAndroid;
        for (int round = 0; round < 2; round++)
        {
            var cells = screen.CurrentServerListTarnelAndroid;
            Assert.Equal(entries, cells.Select(c => c.ThisModContentDataTarnelAndroid));
            Assert.Equal(["ServerCellFirst", .. Enumerable.Repeat("ServerCell", entries.Count - 1)], cells.Select(c => c.GameObject.Name));
            Assert.Equal(entries.Select(e => e.isNewTarnelAndroid), cells.Select(c => c.isNewTarnelAndroid!.ActiveSelf));
            Assert.Equal(entries[1].NameTarnelAndroid, cells[1].nameModTarnelAndroid!.Text);
            Assert.Equal(cells.Count, screen.parentCloneServers!.Children.Count);

            app.Host.Tap("Canvas/HomeButton");
            app.Host.RunFrames(2);
            Assert.Empty(screen.CurrentServerListTarnelAndroid);
            Assert.Empty(screen.parentCloneServers.Children);
            app.S.Hub.OnGroupButton(GroupIds.Servers);
            app.Host.RunFrames(5);
        }
    }

    [Fact]
    public void A_tapped_server_shows_its_description_and_its_address_and_port_copy_with_one_toast_in_the_blocked_time()
    {
        using var app = OpenServers();
        var screen = app.S.Servers;
        var cell = screen.CurrentServerListTarnelAndroid[1];
        var server = cell.ThisModContentDataTarnelAndroid!;

        app.Host.Tap(cell.GameObject);
        app.Host.RunFrames(3);
        Assert.True(app.Host.Get(Description).ActiveSelf);
        Assert.Same(server, screen._currentContentData);
        Assert.Equal(server.UrlPathIconTarnelAndroid, screen.GetContentIconPath());
        Assert.Equal((server.NameTarnelAndroid, server.NameTarnelAndroid, server.DescriptionTarnelAndroid, server.AddressServerTarnelAndroid, server.PortServerTarnelAndroid),
            (screen.textNameServerDescriptionTarnelAndroid!.Text, screen.textNameServerDescription2Tarv!.Text, screen.textDescriptionServer!.Text,
             screen.textIpServer!.Text, screen.textPortServer!.Text));

        // The text's container takes the height of the new text.
        var text = screen.textDescriptionServer;
        Assert.InRange(text.GameObject.Parent!.RectTransform!.Height, text.PreferredHeight - 1, text.PreferredHeight + 1);

        app.Host.Tap(screen.btnCopyToClipBoardIpTarnelAndroid!.GameObject);
        Assert.Equal(server.AddressServerTarnelAndroid, app.Host.Clipboard);
        app.Host.Tap(screen.btnCopyToClipBoardPortTarnelAndroid!.GameObject);
        Assert.Equal(server.PortServerTarnelAndroid, app.Host.Clipboard);
        Assert.Equal([screen.stringShowAlertMainTarnelAndroid], app.Host.Toasts);

        app.Host.Tap("Canvas/Servers/TopBar/Row/Back");
        app.Host.RunFrames(2);
        Assert.False(app.Host.Get(Description).ActiveSelf);
        Assert.Equal(PanelIds.Servers, app.S.Hub.ShownPanel.Value);
        app.Host.Tap("Canvas/Servers/TopBar/Row/Back");
        app.Host.RunFrames(2);
        Assert.Equal(PanelIds.Home, app.S.Hub.ShownPanel.Value);
    }

    [Fact]
    public void The_description_shows_the_server_picture_from_the_screen_as_its_holder()
    {
        using var app = OpenServers();
        var screen = app.S.Servers;
        var cell = screen.CurrentServerListTarnelAndroid[0];
        app.Host.Tap(cell.GameObject);
        var picture = app.Host.Get(Description + "/Body/Details/Viewport/Content/Picture/Icon").GetComponent<Image>()!;
        Assert.True(app.Host.RunUntil(() => picture.Texture != null && picture.Color.A > 0.5f, 10));
        Assert.True(File.Exists(app.Root + cell.ThisModContentDataTarnelAndroid!.UrlPathIconTarnelAndroid));
    }
}
