using System.Text.Json.Nodes;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Tests.Support;
using BlockShelf.LocalCloud;

namespace BlockShelf.App.Tests.Delivery;

public class RealBedrockServerTests
{
    [SkippableFact]
    public void A_real_bedrock_server_is_shown_up_in_its_cell_with_the_fields_its_own_ping_client_reads()
    {
        using var server = BedrockServer.Start("Real test world", "Real level", 17, out var why);
        Skip.If(server == null, why);

        using var app = TestApp.Start(editCloud: folder => File.WriteAllText(Path.Combine(folder, SampleIndexNames.Servers), new JsonArray(
            new JsonObject { ["7dyn9abb"] = "127.0.0.1", ["y3n"] = server!.Port.ToString(), ["a9plg16"] = "Real", ["s628kbbgf"] = "A real server" },
            new JsonObject { ["7dyn9abb"] = "gone.invalid", ["y3n"] = "19132", ["a9plg16"] = "Gone" }).ToJsonString()));
        app.RunUntilCatalogueReady();
        var screen = app.S.Servers;
        app.Host.RunUntil(() => screen._allObjTarnelAndroidListTarnelAndroid.Count > 0, 10);
        app.S.Hub.OnGroupButton(GroupIds.Servers);
        Assert.True(app.Host.RunUntil(() => screen._allObjTarnelAndroidListTarnelAndroid.All(e => screen.StatusFor(e).State != ServerState.Pinging), 20));

        var r = server.Reference;
        var views = screen.CurrentServerListTarnelAndroid.Select(c => c.GameObject.GetComponentInChildren<ServerStatusView>(includeInactive: true)!).ToList();
        var status = views[0].Status;
        Assert.Equal(ServerState.Up, status.State);
        Assert.Equal(new ServerPong("MCPE", (string)r["motd"]!, (string)r["levelName"]!, int.Parse((string)r["protocol"]!), (string)r["version"]!,
            (int)r["playersOnline"]!, (int)r["playersMax"]!, (string)r["gamemode"]!), status.Pong);
        Assert.Equal(("Real test world", 17), (status.Pong!.Motd, status.Pong.Max));
        Assert.Equal($"Up · 0/17 players · {r["version"]} · {status.LatencyMs} ms", views[0].Summary!.Text);
        Assert.Equal(ServerState.Down, views[1].Status.State);

        app.Host.Tap(screen.CurrentServerListTarnelAndroid[0].GameObject);
        app.Host.RunFrames(3);
        Assert.Equal("Real test world\nReal level", screen.statusServerDescription!.Motd!.Text);
    }
}
