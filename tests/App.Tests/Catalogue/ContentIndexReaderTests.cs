using System.Text;
using BlockShelf.App.Catalogue;
using BlockShelf.Bench.Fuzz;

namespace BlockShelf.App.Tests.Catalogue;

/// <summary>
/// The catalogue reads its index from the file's bytes straight into entries; what it lists must be what the
/// node-tree reader (still used for single sub-groups) lists from the same text, item for item.
/// </summary>
public class ContentIndexReaderTests
{
    // Members named twice, a sub-group that is not an object after one of the same name, an item that is not
    // an object, keys and strings that are not valid text, escaped names, wrong field types, unsafe paths,
    // skipped skin sub-groups, and enough items for the "new" marks.
    private const string Tricky = """
        {
          "78b6f": {"Furniture": {"early": {"9j855hivi": "Replaced by the later kind member", "u7o8313": "mods/e.mcaddon", "v8m0p": ["mods/icons/e.png"], "9ccmyn": "d"}}},
          "78b6f": {
            "Furniture": {
              "a": {"9j855hivi": "Chair", "u7o8313": "mods/a.mcaddon", "v8m0p": ["mods/icons/a.png", "mods/icons/a2.png"], "9ccmyn": "d"},
              "b": {"9j855hivi": "Table", "u7o8313": "mods/b.mcaddon", "v8m0p": "mods/icons/b.png", "9ccmyn": "d"},
              "\ud800": {"9j855hivi": "Bad key", "u7o8313": "mods/c.mcaddon", "v8m0p": ["mods/icons/c.png"], "9ccmyn": "d"},
              "d": {"9j855hivi": "Bad text", "u7o8313": "mods/d.mcaddon", "v8m0p": ["mods/icons/d.png"], "9ccmyn": "d", "other": ["x\udc00"]},
              "e": [1, 2],
              "a": {"9j855hivi": "Chair again", "u7o8313": "mods/a.mcaddon", "v8m0p": ["mods/icons/a.png"], "9ccmyn": "d"},
              "f": {"\u0039j855hivi": "Escaped name", "u7o8313": "mods/f.mcaddon", "v8m0p": ["mods/icons/f.png"], "9ccmyn": "d\u00e9", "9ccmyn": "last"},
              "g": {"9j855hivi": 12, "u7o8313": "mods/g.mcaddon", "v8m0p": ["mods/icons/g.png"], "9ccmyn": "d"},
              "h": {"9j855hivi": "Escape", "u7o8313": "../h.mcaddon", "v8m0p": ["mods/icons/h.png"], "9ccmyn": "d"},
              "i": {"9j855hivi": "No icons", "u7o8313": "mods/i.mcaddon", "v8m0p": [], "9ccmyn": "d"},
              "j": {"9j855hivi": null, "u7o8313": "mods/j.mcaddon", "v8m0p": ["mods/icons/j.png"], "9ccmyn": "d"},
              "k": {"9j855hivi": "Huge", "u7o8313": "mods/k.mcaddon", "v8m0p": ["mods/icons/k.png"], "9ccmyn": "d", "n": 123456789012345678901234567890},
              "l": {"9j855hivi": "Icon list with a number", "u7o8313": "mods/l.mcaddon", "v8m0p": ["mods/icons/l.png", 3], "9ccmyn": "d"},
              "m": {"u7o8313": "mods/m.mcaddon", "v8m0p": ["mods/icons/m.png"], "9ccmyn": "d"},
              "n": {"9j855hivi": "Last", "u7o8313": "mods/n.mcaddon", "v8m0p": ["mods/icons/n.png"], "9ccmyn": "d"}
            },
            "Dropped": {"x": {"9j855hivi": "Gone", "u7o8313": "mods/x.mcaddon", "v8m0p": ["mods/icons/x.png"], "9ccmyn": "d"}},
            "Vehicles": {"v": {"9j855hivi": "Car", "u7o8313": "mods/v.mcaddon", "v8m0p": ["mods/icons/v.png"], "9ccmyn": "d"}},
            "Dropped": 5,
            "\udbff": {}
          },
          "affn2q": {"Adventure": {"a": {"vga": "Map", "m02pizonk": "maps/a.mcworld", "ipokmkh": ["maps/icons/a.png"], "kf2va0ls5": "d"}}},
          "kxru5": {
            "Capes": {"c": {"i8v": "skins/source/c.png", "0zvi73": "skins/icons/c.png"}},
            "Girls": {"g": {"i8v": "skins/source/g.png", "0zvi73": "skins/icons/g.png"}, "h": {"i8v": "skins/source/h.png"}}
          },
          "aauunj_kgp": "not an object",
          "n64_1ci": {"Caves": {"s": {"oy8isx": "Seed", "32ezlc8kz": "-4242", "m_n": "seeds/s.png", "r0ke": "d"}, "t": {"oy8isx": "Seed", "32ezlc8kz": 77, "m_n": "seeds/t.png", "r0ke": "d"}}}
        }
        """;

    [Fact]
    public void The_catalogue_lists_what_the_tree_reader_lists()
    {
        var mods = Compare(Encoding.UTF8.GetBytes(Tricky));
        Assert.Equal(["Chair again", "Escaped name", "Huge", "Last", "Car"], mods.Select(e => e.NameTarnelAndroid));
        Assert.Equal("last", mods[1].DescriptionTarnelAndroid);

        // A byte order mark, and a byte that is not UTF-8 (read as U+FFFD, as text reading does).
        var bytes = Encoding.UTF8.GetBytes("\uFEFF" + Tricky.Replace("Chair", "Ch#ir")).ToList();
        bytes[bytes.IndexOf((byte)'#')] = 0xFF;
        Compare([.. bytes]);
    }

    [Fact]
    public void A_large_index_read_in_parts_lists_what_the_tree_reader_lists()
    {
        // Thousands of items, so that their fields are read on several threads: sound ones, broken ones, and keys
        // named again far from their first place (across the parts).
        string[] variants =
        [
            """{"9j855hivi": "Mod {0}", "u7o8313": "mods/{0}.mcaddon", "v8m0p": ["mods/icons/{0}.png"], "9ccmyn": "d {0}"}""",
            """{"9j855hivi": "Two icons {0}", "u7o8313": "mods/{0}.mcaddon", "v8m0p": ["mods/icons/{0}.png", "mods/icons/b.png"], "9ccmyn": "d"}""",
            """[1, 2]""",
            """{"9j855hivi": "Bad text {0}", "u7o8313": "mods/{0}.mcaddon", "v8m0p": ["mods/icons/{0}.png"], "9ccmyn": "x\udc00"}""",
            """{"9j855hivi": "Escape {0}", "u7o8313": "../{0}.mcaddon", "v8m0p": ["mods/icons/{0}.png"], "9ccmyn": "d"}""",
            """{"9j855hivi": "\u00e9scaped {0}", "u7o8313": "mods/{0}.mcaddon", "v8m0p": ["mods/icons/{0}.png"], "9ccmyn": "d", "9ccmyn": "last"}""",
        ];
        var json = new StringBuilder("""{"78b6f": {""");
        for (int group = 0; group < 2; group++)
        {
            json.Append(group == 0 ? "" : ",").Append($"\"Group {group}\": {{");
            for (int i = 0; i < 6000; i++)
            {
                // Every 97th item takes the key of one far before it.
                string key = i % 97 == 96 ? $"k{i - 4000 * (i / 4001)}" : $"k{i}";
                json.Append(i == 0 ? "" : ",").Append($"\"{key}\": ").Append(variants[(i * 7 + group) % variants.Length].Replace("{0}", $"{group}_{i}"));
            }
            json.Append('}');
        }
        json.Append("""}, "affn2q": {}, "kxru5": {}, "aauunj_kgp": {}, "n64_1ci": {}}""");
        var mods = Compare(Encoding.UTF8.GetBytes(json.ToString()));
        Assert.InRange(mods.Count, 5000, 9000);
    }

    [Fact]
    public void Damaged_indexes_list_the_same_through_both_readers()
    {
        var random = new Random(151223);
        var sample = CatalogueFixture.Index(("78b6f", "Furniture", 15), ("affn2q", "Adventure", 8), ("kxru5", "Girls", 7), ("aauunj_kgp", "Real", 7), ("n64_1ci", "Caves", 7));
        for (int round = 0; round < 40; round++)
        {
            var sb = new StringBuilder(sample);
            for (int e = random.Next(1, 4); e > 0; e--)
            {
                int at = random.Next(sb.Length);
                if (random.Next(2) == 0) sb.Remove(at, Math.Min(random.Next(1, 30), sb.Length - at));
                else sb.Insert(at, "{[\",:null\\"[random.Next(10)]);
            }
            Compare(Encoding.UTF8.GetBytes(sb.ToString()));
        }
    }

    // Both routes over the same file; returns the mods the catalogue listed.
    private static List<ModContentDataTarnelAndroid> Compare(byte[] file)
    {
        using var direct = new CatalogueFixture();
        File.WriteAllBytes(direct.Root + "content.json", file);
        direct.Controller.ParseContentTarnelAndroid(direct.Root + "content.json");
        using var tree = new CatalogueFixture();
        TreeParse(tree.Controller, new StreamReader(new MemoryStream(file), Encoding.UTF8).ReadToEnd());

        foreach (var kind in ContentKinds.ByParseId)
        {
            Assert.Equal(Describe(kind.List(tree.Controller)), Describe(kind.List(direct.Controller)));
            Assert.Equal(kind.SubGroupNames!(tree.Controller), kind.SubGroupNames!(direct.Controller));
        }
        return [.. direct.Controller._modsListTarnelAndroid];
    }

    // The node-tree route: the whole text into ordered maps, then each sub-group into entries.
    private static void TreeParse(SceneControllerTarnelAndroid controller, string json)
    {
        ContentTarnelAndroid content;
        try { content = ContentIndexTree.Read(json.TrimStart('\uFEFF')); }
        catch (Exception) { return; }
        foreach (var (kind, groups) in new[]
                 {
                     (ContentKinds.Mods, content.ModsDicTarnelAndroid), (ContentKinds.Maps, content.MapsDicTarnelAndroid),
                     (ContentKinds.Skins, content.SkinsDicTarnelAndroid), (ContentKinds.Textures, content.TexturesDicTarnelAndroid),
                     (ContentKinds.Seeds, content.SeedsDicTarnelAndroid),
                 })
        {
            foreach (var (name, items) in groups)
            {
                if (kind == ContentKinds.Skins && SceneControllerTarnelAndroid.SkippedSkinSubGroups.Contains(name)) continue;
                controller.ParseListModTarnelAndroid(items, kind.ParseId, name);
            }
        }
    }

    private static List<string> Describe(List<ModContentDataTarnelAndroid> list) =>
        list.Select(e => string.Join(" | ", e.SubGroupTarnelAndroid, e.NameTarnelAndroid, e.UrlPathSourceTarnelAndroid, e.UrlPathIconTarnelAndroid,
            e.UrlPathIconTarnelAndroidMultiple == null ? "-" : string.Join(",", e.UrlPathIconTarnelAndroidMultiple), e.DescriptionTarnelAndroid, e.isNewTarnelAndroid)).ToList();
}
