using System.Buffers.Binary;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Tests.Support;
using BlockShelf.LocalCloud;

namespace BlockShelf.App.Tests.Delivery;

public class ServerStatusTests
{
    private const long Time = 0x0102030405060708;

    public static TheoryData<string, ServerPong?> StatusTexts => new()
    {
        { "MCPE;Hello;766;1.21.50;3;20;123;Lobby;Survival;1;19132;19133;", new("MCPE", "Hello", "Lobby", 766, "1.21.50", 3, 20, "Survival") },
        { "MCEE;School;1;1.0;0;0", new("MCEE", "School", "", 1, "1.0", 0, 0, "") },
        // Control, direction and format characters and colour codes go; runs of white space become one space.
        { "MCPE;\u202Eevil\u0007 \u00A7cRed\u200B \r\n end;766;1.21\t50;1;2;x;\u2066sub\u2069;Cre\u0000ative", new("MCPE", "evil Red end", "sub", 766, "1.21 50", 1, 2, "Creative") },
        { "MCPE;" + new string('m', 500) + ";1;" + new string('v', 100) + ";1;2", new("MCPE", new string('m', ServerPongReader.MaxMotdChars), "", 1, new string('v', ServerPongReader.MaxVersionChars), 1, 2, "") },
        { "MCPE;Hello;766;1.21.50;3", null },
        { "Java;Hello;766;1.21.50;3;20", null },
        { "mcpe;Hello;766;1.21.50;3;20", null },
        { "MCPE;Hello;766;1.21.50;-1;20", null },
        { "MCPE;Hello;766;1.21.50;+3;20", null },
        { "MCPE;Hello;766;1.21.50; 3;20", null },
        { "MCPE;Hello;766;1.21.50;3.0;20", null },
        { "MCPE;Hello;766;1.21.50;3;1000001", null },
        { "MCPE;Hello;766;1.21.50;3;99999999999999999999", null },
        { "MCPE;Hello;seven;1.21.50;3;20", null },
        { "MCPE;Hello;766;\u0001\u0002;3;20", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(StatusTexts))]
    public void A_status_text_is_read_field_by_field_with_bounded_numbers_and_cleaned_text(string status, ServerPong? expected)
    {
        Assert.Equal(expected, ServerPongReader.ReadStatus(status));
        Assert.Equal(expected, ServerPongReader.Read(ServerPongReader.Pong(Time, 7, status), Time));
    }

    private const string Good = "MCPE;Stand-in world;766;1.21.50;7;30;1;Lobby;Survival;1;0;0;";

    /// <summary>Answers that are not a pong for the ping sent; each must leave its server down and nothing else changed.</summary>
    public static readonly (string Name, Func<long, byte[]?> Answer)[] Hostile =
    [
        ("short", _ => [0x1C, 1, 2, 3]),
        ("header only", t => ServerPongReader.Pong(t, 1, Good)[..35]),
        ("overlong", PingStandIn.Says("MCPE;" + new string('x', 2000) + ";1;1.0;1;2")),
        ("wrong id", t => Edit(ServerPongReader.Pong(t, 1, Good), p => p[0] = 0x1D)),
        ("wrong magic", t => Edit(ServerPongReader.Pong(t, 1, Good), p => p[20] ^= 0xFF)),
        ("length past the end", t => Edit(ServerPongReader.Pong(t, 1, Good), p => BinaryPrimitives.WriteUInt16BigEndian(p.AsSpan(33), (ushort)(Good.Length + 5)))),
        ("length short of the end", t => [.. ServerPongReader.Pong(t, 1, Good), (byte)';', (byte)'x']),
        ("another ping's time", t => ServerPongReader.Pong(t + 1, 1, Good)),
        ("not UTF-8", t => Edit(ServerPongReader.Pong(t, 1, Good), p => p[40] = 0xC3)),
        ("not a status", PingStandIn.Says("hello there")),
        ("no answer", _ => null),
    ];

    private static byte[] Edit(byte[] packet, Action<byte[]> change)
    {
        change(packet);
        return packet;
    }

    [Fact]
    public void Each_hostile_answer_leaves_its_server_down_with_nothing_else_changed_and_each_refresh_sends_one_ping_per_server()
    {
        var peers = Hostile.Select(h => new PingStandIn(h.Answer)).Prepend(new PingStandIn(PingStandIn.Says(Good))).ToList();
        try
        {
            using var app = TestApp.Start(editCloud: folder => File.WriteAllText(Path.Combine(folder, SampleIndexNames.Servers), new JsonArray(
                peers.Select((p, i) => (JsonNode)new JsonObject
                {
                    ["7dyn9abb"] = i % 2 == 0 ? "127.0.0.1" : "localhost",
                    ["y3n"] = p.Port.ToString(),
                    ["a9plg16"] = i == 0 ? "Good" : Hostile[i - 1].Name,
                    ["s628kbbgf"] = $"About {i}",
                }).ToArray()).ToJsonString()));
            // A pinger of its own, so that the silent peers hold up no other test's pings.
            new AppComposition { Pinger = new ServerPinger { LoopbackOnly = true } }.Register(app.Runtime);
            app.RunUntilCatalogueReady();
            var screen = app.S.Servers;
            app.Host.RunUntil(() => screen._allObjTarnelAndroidListTarnelAndroid.Count > 0, 10);
            app.S.Hub.OnGroupButton(GroupIds.Servers);

            for (int round = 1; round <= 2; round++)
            {
                Assert.True(app.Host.RunUntil(() => Settled(screen), 20));
                var cells = screen.CurrentServerListTarnelAndroid;
                var views = cells.Select(c => c.GameObject.GetComponentInChildren<ServerStatusView>(includeInactive: true)!).ToList();
                Assert.Equal($"Up · 7/30 players · 1.21.50 · {views[0].Status.LatencyMs} ms", views[0].Summary!.Text);
                Assert.Equal(ServerStatusView.UpColour, views[0].Dot!.Color);
                for (int i = 1; i < cells.Count; i++)
                {
                    Assert.True(views[i].Status.State == ServerState.Down, Hostile[i - 1].Name);
                    Assert.Equal((ServerStatusView.DownText, ServerStatusView.DownColour), (views[i].Summary!.Text, views[i].Dot!.Color));
                    Assert.Equal((Hostile[i - 1].Name, $"About {i}", peers[i].Port.ToString()),
                        (cells[i].nameModTarnelAndroid!.Text, cells[i].ThisModContentDataTarnelAndroid!.DescriptionTarnelAndroid, cells[i].ThisModContentDataTarnelAndroid!.PortServerTarnelAndroid));
                }
                Assert.All(peers, p => Assert.Equal(round, p.Received));
                Assert.Empty(app.Errors);
                app.Host.Tap("Canvas/Servers/TopBar/Row/Refresh");
                Assert.Equal(ServerState.Pinging, screen.StatusFor(screen._allObjTarnelAndroidListTarnelAndroid[0]).State);
            }
        }
        finally
        {
            foreach (var p in peers) p.Dispose();
        }
    }

    private static bool Settled(ServersControllerTarnelAndroid screen) =>
        screen._allObjTarnelAndroidListTarnelAndroid.All(e => screen.StatusFor(e).State != ServerState.Pinging);

    [Fact]
    public async Task At_most_the_parallel_limit_of_servers_is_asked_at_once_and_a_silent_one_is_down_after_its_timeout()
    {
        var peers = Enumerable.Range(0, 10).Select(_ => new PingStandIn(PingStandIn.Says(Good))).ToList();
        using var silent = new PingStandIn(_ => null);
        try
        {
            foreach (var p in peers) p.Gate.Reset();
            var pinger = new ServerPinger { Parallel = 4, Timeout = TimeSpan.FromSeconds(10), LoopbackOnly = true };
            var pings = peers.Select(p => pinger.PingAsync("127.0.0.1", p.Port.ToString())).ToList();
            Assert.True(SpinWait.SpinUntil(() => peers.Sum(p => p.Received) == 4, 5000));
            await Task.Delay(300);
            Assert.Equal(4, peers.Sum(p => p.Received));
            foreach (var p in peers) p.Gate.Set();
            var statuses = await Task.WhenAll(pings);
            Assert.All(statuses, s => Assert.Equal(ServerState.Up, s.State));
            Assert.All(peers, p => Assert.Equal(1, p.Received));

            var quick = new ServerPinger { Timeout = TimeSpan.FromMilliseconds(300), LoopbackOnly = true };
            var down = await quick.PingAsync("127.0.0.1", silent.Port.ToString()).WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal((ServerState.Down, 1), (down.State, silent.Received));
        }
        finally
        {
            foreach (var p in peers) p.Dispose();
        }
    }

    public static TheoryData<string?, string?, bool, string?> Addresses => new()
    {
        { "127.0.0.1", "19132", true, "127.0.0.1" },
        { " 127.3.4.5 ", "19132", true, "127.3.4.5" },
        { "localhost", "19132", true, "127.0.0.1" },
        { "::1", "19132", true, "::1" },
        { "8.8.8.8", "19132", true, null },
        { "::ffff:8.8.8.8", "19132", true, null },
        { "10.0.0.1", "19132", false, "10.0.0.1" },
        // Never looked up, whatever the mode.
        { "play.down.invalid", "19132", false, null },
        { "PLAY.DOWN.INVALID.", "19132", false, null },
        { "bad host name!", "19132", false, null },
        { "", "19132", false, null },
        { null, "19132", false, null },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public async Task Only_loopback_is_asked_when_so_limited_and_invalid_names_are_never_looked_up(string? host, string? port, bool loopbackOnly, string? expected)
    {
        var pinger = new ServerPinger { LoopbackOnly = loopbackOnly };
        Assert.Equal(expected, (await pinger.ResolveAsync(host, CancellationToken.None))?.ToString());
        if (expected == null)
        {
            var status = await pinger.PingAsync(host, port);
            Assert.Equal(ServerState.Down, status.State);
            Assert.Equal(loopbackOnly && !string.IsNullOrWhiteSpace(host), status.Refusal != null);
        }
    }

    [Theory]
    [InlineData("0")]
    [InlineData("65536")]
    [InlineData("-1")]
    [InlineData("19132x")]
    [InlineData(null)]
    public async Task A_port_that_is_not_one_leaves_the_server_down_without_a_ping(string? port)
    {
        using var peer = new PingStandIn(PingStandIn.Says(Good));
        var status = await new ServerPinger { LoopbackOnly = true }.PingAsync("127.0.0.1", port);
        Assert.Equal((ServerState.Down, 0), (status.State, peer.Received));
    }

    [Fact]
    public void The_sample_servers_answer_on_loopback_or_stay_down_and_a_page_shows_the_message_of_the_day()
    {
        using var app = TestApp.Start();
        app.RunUntilCatalogueReady();
        var screen = app.S.Servers;
        app.Host.RunUntil(() => screen._allObjTarnelAndroidListTarnelAndroid.Count > 0, 10);
        app.S.Hub.OnGroupButton(GroupIds.Servers);
        Assert.True(app.Host.RunUntil(() => Settled(screen), 30));

        var entries = screen._allObjTarnelAndroidListTarnelAndroid;
        Assert.Contains(entries, e => e.AddressServerTarnelAndroid!.EndsWith(".invalid"));
        foreach (var entry in entries)
        {
            bool live = IPAddress.TryParse(entry.AddressServerTarnelAndroid, out var address);
            if (live) Assert.True(ServerPinger.IsLoopback(address!), entry.AddressServerTarnelAndroid);
            else Assert.EndsWith(".invalid", entry.AddressServerTarnelAndroid);
            var status = screen.StatusFor(entry);
            Assert.Equal(live ? ServerState.Up : ServerState.Down, status.State);
            if (live)
            {
                var expected = ServerPongReader.ReadStatus(ServerPingResponder.StatusFor(new IPEndPoint(address!, int.Parse(entry.PortServerTarnelAndroid!))));
                Assert.Equal(expected, status.Pong);
            }
        }
        Assert.DoesNotContain(app.Warnings, w => w.StartsWith("Servers:"));

        var cell = screen.CurrentServerListTarnelAndroid.First(c => screen.StatusFor(c.ThisModContentDataTarnelAndroid!).State == ServerState.Up);
        app.Host.Tap(cell.GameObject);
        app.Host.RunFrames(3);
        var pong = screen.StatusFor(cell.ThisModContentDataTarnelAndroid!).Pong!;
        var page = screen.statusServerDescription!;
        Assert.Equal((pong.Motd + "\n" + pong.SubMotd, true), (page.Motd!.Text, page.Motd.GameObject.ActiveSelf));
        Assert.StartsWith($"Up · {pong.Online}/{pong.Max} players · {pong.Version} · ", page.Summary!.Text);
    }
}
