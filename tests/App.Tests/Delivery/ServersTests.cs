using System.Text.Json.Nodes;
using BlockShelf.App.Delivery;
using BlockShelf.App.Tests.Support;

namespace BlockShelf.App.Tests.Delivery;

public class ServersTests
{
    private static string Index(int count) => new JsonArray(Enumerable.Range(0, count).Select(i => (JsonNode)new JsonObject
    {
        ["7dyn9abb"] = $"play{i}.invalid",
        ["y3n"] = $"{19132 + i}",
        ["a9plg16"] = $"Server {i}",
        ["h9-vir6t-"] = $"s{i}.png",
        ["s628kbbgf"] = $"About server {i}",
    }).ToArray()).ToJsonString();

    [Theory]
    [InlineData(12, 2)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(0, 0)]
    public void The_first_count_over_five_servers_are_new(int count, int marked)
    {
        using var app = TestApp.Start();
        var screen = app.S.Servers;
        screen.ServersTarnelAndroid = ServersContentTarnelAndroid.ParseArray(Index(count));
        screen.InitListModContentDataTarnelAndroid();

        var entries = screen._allObjTarnelAndroidListTarnelAndroid;
        Assert.Equal(count, entries.Count);
        Assert.Equal(Enumerable.Range(0, count).Select(i => i < marked), entries.Select(e => e.isNewTarnelAndroid));
        if (count > 0)
        {
            var e = entries[^1];
            Assert.Equal(($"Server {count - 1}", $"About server {count - 1}", $"play{count - 1}.invalid", $"{19132 + count - 1}", $"servers/s{count - 1}.png"),
                (e.NameTarnelAndroid, e.DescriptionTarnelAndroid, e.AddressServerTarnelAndroid, e.PortServerTarnelAndroid, e.UrlPathIconTarnelAndroid));
        }
    }

    [Fact]
    public void A_port_written_as_a_number_reads_as_its_text_and_missing_or_unknown_members_stay_absent()
    {
        using var host = new Engine.Host.HeadlessHost();
        var servers = ServersContentTarnelAndroid.ParseArray("""
            [ {"7dyn9abb":"mc.example.org","y3n":19132,"a9plg16":"Numbers","extra":1},
              "not a server",
              {"y3n":"25565"} ]
            """);
        Assert.Equal(2, servers.Length);
        Assert.Equal(("mc.example.org", "19132", "Numbers", null, null), (servers[0].fak_IP, servers[0].yf7_Port, servers[0].b7axyr_Name, servers[0].lebui_Icon, servers[0].vcup48_Des));
        Assert.Equal((null, "25565"), (servers[1].fak_IP, servers[1].yf7_Port));
        Assert.True(host.Logged("Servers index: skipped a record that is not a JSON object: \"not a server\""));
    }

    [Fact]
    public void The_sample_servers_index_arrives_at_start_and_becomes_entries()
    {
        using var app = TestApp.Start();
        app.RunUntilCatalogueReady();
        Assert.True(app.Host.RunUntil(() => app.S.Servers._allObjTarnelAndroidListTarnelAndroid.Count > 0, 10));
        var count = JsonNode.Parse(File.ReadAllText(app.CloudFile("servers.json")))!.AsArray().Count;
        var entries = app.S.Servers._allObjTarnelAndroidListTarnelAndroid;
        Assert.Equal(count, entries.Count);
        Assert.Equal(count / 5, entries.Count(e => e.isNewTarnelAndroid));
        Assert.All(entries, e => Assert.StartsWith("servers/", e.UrlPathIconTarnelAndroid));
    }
}
