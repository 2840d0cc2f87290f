using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace BlockShelf.LocalCloud.Tests;

public class SampleContentGeneratorTests(SampleFolderFixture sample) : IClassFixture<SampleFolderFixture>
{
    private static readonly Dictionary<string, string[]> ItemKeys = new()
    {
        ["78b6f"] = ["9j855hivi", "u7o8313", "v8m0p", "9ccmyn"],
        ["affn2q"] = ["vga", "m02pizonk", "ipokmkh", "kf2va0ls5"],
        ["kxru5"] = ["i8v", "0zvi73"],
        ["aauunj_kgp"] = ["xdog0mbwkl", "2wu2l_3", "xsov", "mdt_7tr75"],
        ["n64_1ci"] = ["oy8isx", "32ezlc8kz", "m_n", "r0ke"],
    };

    private JsonNode Read(string relative) => JsonNode.Parse(File.ReadAllBytes(Path.Combine(sample.Folder, relative)))!;

    private bool Exists(string relative) => File.Exists(Path.Combine(sample.Folder, relative));

    private static string FolderHash(string folder)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetRelativePath(folder, file)));
            hash.AppendData(File.ReadAllBytes(file));
        }
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    private static (int Width, int Height) PngSize(byte[] png)
    {
        Assert.Equal([137, 80, 78, 71, 13, 10, 26, 10], png[..8]);
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    [Fact]
    public void The_same_seed_writes_byte_identical_folders_and_another_seed_does_not()
    {
        string a = SampleFolderFixture.NewFolder(), b = SampleFolderFixture.NewFolder(), c = SampleFolderFixture.NewFolder();
        try
        {
            SampleContentGenerator.EnsureGenerated(a, seed: 5, size: 12);
            SampleContentGenerator.EnsureGenerated(b, seed: 5, size: 12);
            SampleContentGenerator.EnsureGenerated(c, seed: 6, size: 12);

            Assert.Equal(FolderHash(a), FolderHash(b));
            Assert.NotEqual(FolderHash(a), FolderHash(c));
        }
        finally
        {
            foreach (string folder in new[] { a, b, c }) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_content_index_has_the_five_kinds_in_order_with_the_exact_item_keys()
    {
        var root = Read(SampleIndexNames.Content).AsObject();

        Assert.Equal(ItemKeys.Keys, root.Select(kind => kind.Key));
        foreach (var (kind, groups) in root)
            foreach (var (_, items) in groups!.AsObject())
                foreach (var (_, item) in items!.AsObject())
                    Assert.Equal(ItemKeys[kind], item!.AsObject().Select(field => field.Key));
        Assert.Equal(["Furniture", "Vehicles", "Weapons", "Animals", "Showcase"], root["78b6f"]!.AsObject().Select(g => g.Key));
        Assert.Equal(["Girls", "Boys", "Anime", "Mobs", "Capes", "Wings"], root["kxru5"]!.AsObject().Select(g => g.Key));
    }

    [Fact]
    public void Every_generated_sub_group_is_large_enough_for_new_marks_and_icons_are_one_to_three()
    {
        var root = Read(SampleIndexNames.Content).AsObject();
        string[] showcase = ["Capes", "Wings", SampleContentGenerator.ShowcaseGroup, SampleContentGenerator.SingleMapGroup];

        foreach (var (kind, groups) in root)
            foreach (var (name, items) in groups!.AsObject())
                if (!showcase.Contains(name)) Assert.InRange(items!.AsObject().Count, 7, 17);
        foreach (string kind in new[] { "78b6f", "affn2q" })
            foreach (var (name, items) in root[kind]!.AsObject())
                if (!showcase.Contains(name))
                    foreach (var (_, item) in items!.AsObject())
                        Assert.InRange(item![ItemKeys[kind][2]]!.AsArray().Count, 1, 3);
    }

    [Fact]
    public void The_showcase_has_a_mod_of_3_pictures_one_of_20_a_long_description_and_a_list_of_one_map()
    {
        var root = Read(SampleIndexNames.Content).AsObject();
        var showcase = root["78b6f"]![SampleContentGenerator.ShowcaseGroup]!.AsObject().Select(i => i.Value!).ToList();
        Assert.Equal([3, 20], showcase.Select(m => m["v8m0p"]!.AsArray().Count));
        Assert.Equal(SampleContentGenerator.ThreePicturesMod, (string)showcase[0]["9j855hivi"]!);
        Assert.True(((string)showcase[0]["9ccmyn"]!).Split(' ').Length > 60);
        Assert.Single(root["affn2q"]![SampleContentGenerator.SingleMapGroup]!.AsObject());
    }

    [Fact]
    public void Every_path_that_an_index_names_is_in_the_folder()
    {
        var named = new List<string>();
        var content = Read(SampleIndexNames.Content).AsObject();
        foreach (var (kind, groups) in content)
            foreach (var (_, items) in groups!.AsObject())
                foreach (var (_, item) in items!.AsObject())
                {
                    string[] keys = ItemKeys[kind];
                    if (kind != "n64_1ci") named.Add((string)item![keys[kind == "kxru5" ? 0 : 1]]!);
                    var icon = item![kind == "kxru5" ? keys[1] : keys[2]]!;
                    named.AddRange(icon is JsonArray array ? array.Select(i => (string)i!) : [(string)icon!]);
                }
        named.AddRange(Read(SampleIndexNames.Wallpapers)["nx3wh_list"]!.AsArray().Select(w => "wallpapers/" + (string)w!["nx3whf2"]!));
        named.AddRange(Read(SampleIndexNames.Servers).AsArray().Select(s => "servers/" + (string)s!["h9-vir6t-"]!));
        foreach (var (key, recipes) in Read(SampleIndexNames.CraftGuide)["7y9_list"]!.AsObject())
            named.AddRange(recipes!.AsArray().Select(r => $"craftguide/{key}/{(string)r!["7y9f2"]!}"));
        foreach (var mob in Read(SampleIndexNames.AddonMaker)["w1vekr_list"]!.AsArray())
        {
            named.Add($"AddonMaker/entities/{(string)mob!["w1vekrf2"]!}.json");
            named.Add($"AddonMaker/images/{(string)mob["w1vekrf2"]!}.png");
        }

        Assert.True(named.Count > 300);
        Assert.All(named, path => Assert.True(Exists(path), path));
        Assert.All(named, path => Assert.Contains(SampleContentFolders.All, folder => path.StartsWith(folder + "/", StringComparison.Ordinal) || path.StartsWith("AddonMaker/", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_other_indexes_have_their_exact_keys()
    {
        var server = Read(SampleIndexNames.Servers).AsArray();
        Assert.InRange(server.Count, 10, 15);
        Assert.All(server, s => Assert.Equal(["7dyn9abb", "y3n", "a9plg16", "h9-vir6t-", "s628kbbgf"], s!.AsObject().Select(p => p.Key)));

        var guide = Read(SampleIndexNames.CraftGuide)["7y9_list"]!.AsObject();
        Assert.Contains("Building_Blocks", guide.Select(g => g.Key));
        Assert.All(guide, g => Assert.All(g.Value!.AsArray(), r => Assert.Equal(["7y9d4", "7y9i1", "7y9f2", "Ingridients"], r!.AsObject().Select(p => p.Key))));
        Assert.Contains(guide.SelectMany(g => g.Value!.AsArray()), r => (string)r!["Ingridients"]! == "");

        var names = Read(SampleIndexNames.Names)["qgrsz9_list1"]!.AsObject();
        Assert.True(names.Count >= 5);
        Assert.All(names, language => Assert.True(language.Value!.AsArray().Count >= 24));
        Assert.Contains(names.SelectMany(l => l.Value!.AsArray()), n => ((string)n!["name"]!).Length < 3);
        Assert.Contains(names.SelectMany(l => l.Value!.AsArray()), n => ((string)n!["name"]!).Length > 16);
    }

    [Fact]
    public void Entity_documents_carry_the_components_the_addon_maker_edits()
    {
        var mobs = Read(SampleIndexNames.AddonMaker)["w1vekr_list"]!.AsArray();
        Assert.True(mobs.Count > 6);

        foreach (var mob in mobs)
        {
            var document = Read($"AddonMaker/entities/{(string)mob!["w1vekrf2"]!}.json");
            Assert.StartsWith("minecraft:", (string)document["minecraft:entity"]!["description"]!["identifier"]!);
            Assert.Equal("1.16.0", (string?)document["format_version"]);
            var components = document["minecraft:entity"]!["components"]!.AsObject();
            Assert.Contains("minecraft:type_family", components.Select(p => p.Key));
            foreach (var key in new[] { "minecraft:scale", "minecraft:health", "minecraft:movement" })
                if (components[key] is { } present) Assert.True(present["value"] is JsonValue, key);
        }
        var all = mobs.Select(m => Read($"AddonMaker/entities/{(string)m!["w1vekrf2"]!}.json")["minecraft:entity"]!["components"]!.AsObject()).ToList();
        Assert.Contains(all, c => c["minecraft:attack"]?["damage"] is JsonObject);
        Assert.Contains(all, c => c["minecraft:attack"]?["damage"] is JsonValue);
        foreach (var key in new[] { "minecraft:scale", "minecraft:health", "minecraft:movement", "minecraft:attack" })
        {
            Assert.Contains(all, c => c.ContainsKey(key));
            Assert.Contains(all, c => !c.ContainsKey(key));
        }
    }

    [Fact]
    public void Skins_are_64_by_64_pngs_but_one_in_the_old_64_by_32_layout_and_capes_64_by_32()
    {
        var skins = Read(SampleIndexNames.Content)["kxru5"]!.AsObject();

        int legacy = 0;
        foreach (var (group, items) in skins)
            foreach (var (_, item) in items!.AsObject())
            {
                var size = PngSize(File.ReadAllBytes(Path.Combine(sample.Folder, (string)item!["i8v"]!)));
                if (group != "Capes" && size == (64, 32)) { legacy++; continue; }
                Assert.Equal(group == "Capes" ? (64, 32) : (64, 64), size);
            }
        Assert.True(legacy >= 1, "one skin should be in the old layout");
    }

    [Fact]
    public void The_players_of_the_profile_services_are_served_from_the_sample()
    {
        var players = Read(SampleIndexNames.Players).AsArray();

        Assert.Contains(players, p => p!["cape"] is not null);
        Assert.Contains(players, p => p!["cape"] is null);
        Assert.Contains(players, p => (string?)p!["model"] == "slim");
        // One player keeps the legacy 64 x 32 layout; every other skin is 64 x 64.
        var sizes = players.Select(p => PngSize(File.ReadAllBytes(Path.Combine(sample.Folder, (string)p!["skin"]!)))).ToList();
        Assert.Single(sizes, s => s == (64, 32));
        Assert.All(sizes.Where(s => s != (64, 32)), s => Assert.Equal((64, 64), s));
    }

    [Fact]
    public void Generation_happens_once_and_an_interrupted_one_is_redone()
    {
        string folder = SampleFolderFixture.NewFolder();
        try
        {
            Assert.True(SampleContentGenerator.EnsureGenerated(folder, size: 8));
            Assert.False(SampleContentGenerator.EnsureGenerated(folder, size: 8));

            File.Delete(Path.Combine(folder, SampleContentGenerator.CompleteMarker));
            File.WriteAllText(Path.Combine(folder, SampleContentGenerator.IncompleteMarker), "");
            File.Delete(Path.Combine(folder, SampleIndexNames.Content));

            Assert.True(SampleContentGenerator.NeedsGeneration(folder));
            Assert.True(SampleContentGenerator.EnsureGenerated(folder, size: 8));
            Assert.True(File.Exists(Path.Combine(folder, SampleIndexNames.Content)));
            Assert.False(File.Exists(Path.Combine(folder, SampleContentGenerator.IncompleteMarker)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Sample_servers_name_only_loopback_addresses_or_invalid_names_even_in_a_folder_made_before_that()
    {
        string folder = SampleFolderFixture.NewFolder();
        try
        {
            SampleContentGenerator.EnsureGenerated(folder, seed: 3, size: 40);
            string path = Path.Combine(folder, SampleIndexNames.Servers);
            string fresh = File.ReadAllText(path);
            var hosts = JsonNode.Parse(fresh)!.AsArray().Select(s => (string)s!["7dyn9abb"]!).ToList();
            Assert.All(hosts, h => Assert.True(h.EndsWith(".invalid") || (System.Net.IPAddress.TryParse(h, out var a) && a.GetAddressBytes()[0] == 127), h));
            Assert.Contains(hosts, h => h.EndsWith(".invalid"));
            Assert.Equal(ServerPingResponder.LoopbackServersIn(folder).Count, hosts.Count(h => !h.EndsWith(".invalid")));

            // A folder generated when sample servers had outside names gets its servers index rewritten, and only that.
            File.WriteAllText(path, """[{"7dyn9abb":"play.old.example.net","y3n":"19132","a9plg16":"Old"}]""");
            string content = Path.Combine(folder, SampleIndexNames.Content);
            var written = File.GetLastWriteTimeUtc(content);
            Assert.False(SampleContentGenerator.EnsureGenerated(folder, seed: 3, size: 40));
            Assert.Equal(fresh, File.ReadAllText(path));
            Assert.Equal(written, File.GetLastWriteTimeUtc(content));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_raw_icon_encoder_writes_the_raw_folders_through_it_and_the_indexes_name_those_files()
    {
        string folder = SampleFolderFixture.NewFolder();
        try
        {
            new SampleContentGenerator { Size = 8, RawIconEncoder = canvas => [.. BitConverter.GetBytes(canvas.Width), .. BitConverter.GetBytes(canvas.Height)] }.Generate(folder);

            string server = "servers/" + (string)JsonNode.Parse(File.ReadAllText(Path.Combine(folder, SampleIndexNames.Servers)))![0]!["h9-vir6t-"]!;
            Assert.EndsWith(".raw", server);
            Assert.Equal([.. BitConverter.GetBytes(256), .. BitConverter.GetBytes(144)], File.ReadAllBytes(Path.Combine(folder, server)));
            Assert.All(Directory.EnumerateFiles(Path.Combine(folder, "craftguide"), "*", SearchOption.AllDirectories), f => Assert.EndsWith(".raw", f));
            Assert.All(Directory.EnumerateFiles(Path.Combine(folder, "mods", "icons")), f => Assert.EndsWith(".png", f));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_large_size_lists_every_entry_but_shares_files_beyond_the_distinct_limit()
    {
        string folder = SampleFolderFixture.NewFolder();
        try
        {
            new SampleContentGenerator { Size = 400 }.Generate(folder);

            var mods = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, SampleIndexNames.Content)))!["78b6f"]!.AsObject();
            // The two showcase mods come on top of the generated ones.
            Assert.Equal(400 + 2, mods.Sum(g => g.Value!.AsObject().Count));
            Assert.Equal(SampleContentGenerator.DistinctFilesPerKind + 2, Directory.EnumerateFiles(Path.Combine(folder, "mods"), "*.mcaddon").Count());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
