using System.Text.Json.Nodes;
using BlockShelf.App.Catalogue;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Tests.Catalogue;

public class ContentIndexTests
{
    [Theory]
    [InlineData(6, 0)]
    [InlineData(7, 1)]
    [InlineData(15, 2)]
    [InlineData(0, 0)]
    public void The_first_n_over_seven_items_of_a_sub_group_are_new(int items, int expectedNew)
    {
        using var f = new CatalogueFixture();
        f.ParseContent(CatalogueFixture.Index(("78b6f", "Furniture", items)));
        var mods = f.Controller._modsListTarnelAndroid;
        Assert.Equal(items, mods.Count);
        Assert.Equal(Enumerable.Range(0, items).Select(i => i < expectedNew), mods.Select(m => m.isNewTarnelAndroid));
        Assert.Equal(items == 0 ? [] : ["Furniture"], f.Controller.ModsListSubGroupNameTarnelAndroid);
    }

    [Fact]
    public void Skin_sub_groups_named_exactly_capes_wings_or_elytras_are_skipped()
    {
        using var f = new CatalogueFixture();
        f.ParseContent(CatalogueFixture.Index(("kxru5", "Wings", 3), ("kxru5", "wings", 2), ("kxru5", "Capes", 1), ("kxru5", "Elytras", 1), ("78b6f", "Wings", 1)));
        Assert.Equal(["wings"], f.Controller.SkinsListSubGroupNameTarnelAndroid);
        Assert.Equal(2, f.Controller._skinsListTarnelAndroid.Count);
        Assert.Equal(["Wings"], f.Controller.ModsListSubGroupNameTarnelAndroid); // each kind keeps its own names
    }

    [Fact]
    public void Entries_keep_document_order_and_take_their_fields_by_kind()
    {
        using var f = new CatalogueFixture();
        var index = JsonNode.Parse(CatalogueFixture.Index(("78b6f", "Zeta", 1), ("78b6f", "Alpha", 1), ("aauunj_kgp", "Real", 1), ("n64_1ci", "Caves", 1), ("kxru5", "Boys", 1)))!.AsObject();
        index["78b6f"]!["Zeta"]!["k0"]!["v8m0p"] = new JsonArray("mods/icons/a.png", "mods/icons/b.png", "mods/icons/c.png");
        f.ParseContent(index.ToJsonString());
        var c = f.Controller;
        Assert.Equal(["Zeta", "Alpha"], c.ModsListSubGroupNameTarnelAndroid);
        var mod = c._modsListTarnelAndroid[0];
        Assert.Equal("mods/icons/a.png", mod.UrlPathIconTarnelAndroid);
        Assert.Equal(["mods/icons/a.png", "mods/icons/b.png", "mods/icons/c.png"], mod.UrlPathIconTarnelAndroidMultiple!);
        Assert.Equal("Zeta", mod.SubGroupTarnelAndroid);
        var pack = c._texturesListTarnelAndroid[0];
        Assert.Null(pack.UrlPathIconTarnelAndroidMultiple);
        Assert.Equal("textures/icons/real_0.png", pack.UrlPathIconTarnelAndroid);
        Assert.Equal("-123456", c._seedsListTarnelAndroid[0].UrlPathSourceTarnelAndroid);
        Assert.Null(c._skinsListTarnelAndroid[0].NameTarnelAndroid);
        // all entries: skins, mods, maps, seeds, texture packs
        Assert.Equal([c._skinsListTarnelAndroid[0], c._modsListTarnelAndroid[0], c._modsListTarnelAndroid[1], c._seedsListTarnelAndroid[0], pack], c._allObjTarnelAndroidList);
        Assert.Contains("<color=green>Parse content completed!</color>", f.Host.LogSink.Messages(LogLevel.Info));
        Assert.False(c.NoClickBeforeLoadContent!.ActiveSelf);
    }

    [Fact]
    public void Bad_items_are_skipped_with_a_warning_naming_them_and_the_rest_is_listed()
    {
        using var f = new CatalogueFixture();
        var index = JsonNode.Parse(CatalogueFixture.Index(("78b6f", "Furniture", 7), ("kxru5", "Girls", 2)))!.AsObject();
        var furniture = index["78b6f"]!["Furniture"]!.AsObject();
        furniture["k1"]!.AsObject().Remove("9ccmyn");                      // missing field
        furniture["k2"]!["v8m0p"] = "mods/icons/single.png";             // icon of the wrong form
        furniture["k3"]!["u7o8313"] = "../../outside.mcaddon";           // leaves the storage root
        furniture["k4"] = "not an object";
        index["kxru5"]!["Girls"]!["k1"]!["0zvi73"] = null;               // null field
        index.Remove("affn2q");                                          // missing kind
        index["n64_1ci"] = "not an object";

        f.ParseContent(index.ToJsonString());
        var c = f.Controller;
        Assert.Equal(["mods/k0", "mods/k5", "mods/k6"], c._modsListTarnelAndroid.Select(m => "mods/k" + m.UrlPathSourceTarnelAndroid!.Split('_')[1].Split('.')[0]));
        Assert.True(c._modsListTarnelAndroid[0].isNewTarnelAndroid); // the marks follow document positions
        Assert.Single(c._skinsListTarnelAndroid);
        var warnings = f.Host.LogSink.Messages(LogLevel.Warning).ToList();
        Assert.Contains(warnings, w => w.Contains("mods item \"k1\" in sub-group \"Furniture\"") && w.Contains("9ccmyn"));
        Assert.Contains(warnings, w => w.Contains("\"k2\"") && w.Contains("v8m0p"));
        Assert.Contains(warnings, w => w.Contains("\"k3\"") && w.Contains("outside"));
        Assert.Contains(warnings, w => w.Contains("\"k4\"") && w.Contains("not an object"));
        Assert.Contains(warnings, w => w.Contains("skins item \"k1\" in sub-group \"Girls\""));
        Assert.Contains(warnings, w => w.Contains("maps member"));
        Assert.False(c.NoClickBeforeLoadContent!.ActiveSelf);
    }

    [Fact]
    public void A_member_named_twice_keeps_its_last_value_in_its_first_place()
    {
        using var f = new CatalogueFixture();
        f.ParseContent("""
            {"78b6f": {"A": {"k0": {"9j855hivi": "first", "9j855hivi": "last", "u7o8313": "mods/a.mcaddon", "v8m0p": ["mods/a.png"], "9ccmyn": "d"}},
                       "B": {"k0": {"9j855hivi": "b", "u7o8313": "mods/b.mcaddon", "v8m0p": ["mods/b.png"], "9ccmyn": "d"}},
                       "A": {"k0": {"9j855hivi": "again", "u7o8313": "mods/c.mcaddon", "v8m0p": ["mods/c.png"], "9ccmyn": "d"}}},
             "affn2q": {}, "kxru5": {}, "aauunj_kgp": {}, "n64_1ci": {}}
            """);
        Assert.Equal(["A", "B"], f.Controller.ModsListSubGroupNameTarnelAndroid);
        Assert.Equal(["again", "b"], f.Controller._modsListTarnelAndroid.Select(m => m.NameTarnelAndroid));
    }

    [Fact]
    public void An_unreadable_index_lists_nothing_but_creates_the_folders_and_lifts_the_blocker()
    {
        using var f = new CatalogueFixture();
        f.ParseContent("this is not json");
        Assert.Empty(f.Controller._allObjTarnelAndroidList);
        Assert.Contains(f.Host.LogSink.Messages(LogLevel.Error), e => e.Contains("Parse content failed"));
        Assert.Equal(SceneControllerTarnelAndroid.UnreadableProblem, f.Controller.CatalogueProblem.Value);
        Assert.Contains(f.Host.LogSink.Messages(LogLevel.Error), e => e.Contains("could not be read"));
        Assert.All(f.Controller.stringNamesDirectoryForExistsTarnelAndroid, d => Assert.True(Directory.Exists(f.Root + d), d));
        Assert.False(f.Controller.NoClickBeforeLoadContent!.ActiveSelf);
    }

    [Fact]
    public void The_folder_list_covers_every_folder_the_sample_indexes_name()
    {
        var folders = new SceneControllerTarnelAndroid().stringNamesDirectoryForExistsTarnelAndroid;
        Assert.All(LocalCloud.SampleContentFolders.All, d => Assert.Contains(d.TrimEnd('/'), folders));
        Assert.Contains("yourskins", folders);
    }

    [Fact]
    public void Favourites_are_read_only_for_the_value_one()
    {
        using var f = new CatalogueFixture();
        f.Runtime.Prefs.SetInt("mods/furniture_0.mcaddon", 1);
        f.Runtime.Prefs.SetInt("mods/furniture_1.mcaddon", 2);
        f.Runtime.Prefs.SetString("mods/furniture_2.mcaddon", "1");
        f.ParseContent(CatalogueFixture.Index(("78b6f", "Furniture", 4)));
        Assert.Equal([true, false, false, false], f.Controller._modsListTarnelAndroid.Select(m => m.IsFavoritesTarnelAndroid));
    }

    [Fact]
    public void Wallpapers_that_arrive_after_the_content_join_the_all_entries_list_and_before_it_do_not()
    {
        const string walls = """{"nx3wh_list":[{"nx3whf2":"a.png"},{"nx3whf2":"b.png"}]}""";
        using (var after = new CatalogueFixture())
        {
            after.Runtime.Prefs.SetInt("wallpapers/b.png", 1);
            after.ParseContent(CatalogueFixture.Index(("78b6f", "F", 1)));
            after.ParseWallpapers(walls);
            var c = after.Controller;
            Assert.Equal(3, c._allObjTarnelAndroidList.Count);
            Assert.Equal(["wallpapers/a.png", "wallpapers/b.png"], c._wallpapersListTarnelAndroid.Select(w => w.UrlPathIconTarnelAndroid!));
            Assert.Equal([false, true], c._wallpapersListTarnelAndroid.Select(w => w.IsFavoritesTarnelAndroid));
            Assert.All(c._wallpapersListTarnelAndroid, w => Assert.True(w.IsWallpapersTarnelAndroid && w.UrlPathSourceTarnelAndroid == null && !w.isNewTarnelAndroid));
        }
        using (var before = new CatalogueFixture())
        {
            before.ParseWallpapers(walls);
            before.ParseContent(CatalogueFixture.Index(("78b6f", "F", 1)));
            Assert.Single(before.Controller._allObjTarnelAndroidList);
            Assert.Equal(2, before.Controller._wallpapersListTarnelAndroid.Count);
        }
        using var empty = new CatalogueFixture();
        empty.ParseContent(CatalogueFixture.Index(("78b6f", "F", 1)));
        empty.ParseWallpapers("""{"nx3wh_list":[]}""");
        empty.ParseWallpapers("{}");
        Assert.Single(empty.Controller._allObjTarnelAndroidList);
    }

    [Theory]
    // Mods: name, source path, icon path list, description.
    [InlineData("78b6f", "9j855hivi", "5", false)]
    [InlineData("78b6f", "9j855hivi", "true", false)]
    [InlineData("78b6f", "9j855hivi", "\"\"", true)]
    [InlineData("78b6f", "9ccmyn", "[\"d\"]", false)]
    [InlineData("78b6f", "u7o8313", "\"/mods/a.mcaddon\"", false)]
    [InlineData("78b6f", "u7o8313", "\"mods\\\\a.mcaddon\"", false)]
    [InlineData("78b6f", "u7o8313", "\"mods//a.mcaddon\"", false)]
    [InlineData("78b6f", "u7o8313", "\"mods/./a.mcaddon\"", false)]
    [InlineData("78b6f", "u7o8313", "\"C:a.mcaddon\"", false)]
    [InlineData("78b6f", "u7o8313", "\"mods/a b.mcaddon\"", true)]
    [InlineData("78b6f", "v8m0p", null, false)]
    [InlineData("78b6f", "v8m0p", "[]", false)]
    [InlineData("78b6f", "v8m0p", "{\"a\":\"mods/a.png\"}", false)]
    [InlineData("78b6f", "v8m0p", "[\"mods/icons/a.png\", 3]", false)]
    [InlineData("78b6f", "v8m0p", "[\"mods/icons/a.png\", null]", false)]
    [InlineData("78b6f", "v8m0p", "[\"mods/icons/a.png\", \"../b.png\"]", false)]
    [InlineData("78b6f", "v8m0p", "[\"/mods/icons/a.png\"]", false)]
    [InlineData("78b6f", "v8m0p", "[\"mods/icons/a.png\", \"mods/icons/b.png\"]", true)]
    // Maps take their icons as a list too.
    [InlineData("affn2q", "ipokmkh", "\"maps/icons/a.png\"", false)]
    [InlineData("affn2q", "m02pizonk", "\"../maps/a.mcworld\"", false)]
    // Texture packs and seeds take one icon path; a seed's source is its text.
    [InlineData("aauunj_kgp", "xsov", "[\"textures/icons/a.png\"]", false)]
    [InlineData("aauunj_kgp", "xsov", "7", false)]
    [InlineData("n64_1ci", "m_n", "\"/seeds/a.png\"", false)]
    [InlineData("n64_1ci", "32ezlc8kz", "123456", false)]
    [InlineData("n64_1ci", "32ezlc8kz", "\"../not a path\"", true)]
    // Skins: source and icon paths only.
    [InlineData("kxru5", "i8v", "null", false)]
    [InlineData("kxru5", "0zvi73", "\"skins/icons/\"", false)]
    [InlineData("kxru5", "0zvi73", "\"skins/icons/a.png\"", true)]
    public void An_item_whose_field_is_missing_of_the_wrong_type_or_outside_the_root_is_skipped_and_its_neighbour_listed(
        string kind, string field, string? json, bool listed)
    {
        using var f = new CatalogueFixture();
        var index = JsonNode.Parse(CatalogueFixture.Index((kind, "G", 2)))!.AsObject();
        var item = index[kind]!["G"]!["k0"]!.AsObject();
        if (json == null) item.Remove(field); else item[field] = JsonNode.Parse(json);
        f.ParseContent(index.ToJsonString());
        var list = kind switch
        {
            "78b6f" => f.Controller._modsListTarnelAndroid,
            "affn2q" => f.Controller._mapsListTarnelAndroid,
            "kxru5" => f.Controller._skinsListTarnelAndroid,
            "aauunj_kgp" => f.Controller._texturesListTarnelAndroid,
            _ => f.Controller._seedsListTarnelAndroid,
        };
        Assert.Equal(listed ? 2 : 1, list.Count);
        Assert.Contains(list, e => e.UrlPathIconTarnelAndroid!.Contains("/g_1."));
        var warnings = f.Host.LogSink.Messages(LogLevel.Warning).Where(w => w.Contains("item \"k0\"")).ToList();
        if (listed) Assert.Empty(warnings);
        else Assert.Contains(warnings, w => w.Contains($"\"{field}\"") && w.Contains("sub-group \"G\""));
        Assert.Equal(["G"], kind switch
        {
            "78b6f" => f.Controller.ModsListSubGroupNameTarnelAndroid,
            "affn2q" => f.Controller.MapsListSubGroupNameTarnelAndroid,
            "kxru5" => f.Controller.SkinsListSubGroupNameTarnelAndroid,
            "aauunj_kgp" => f.Controller.TexturesListSubGroupNameTarnelAndroid,
            _ => f.Controller.SeedsListSubGroupNameTarnelAndroid,
        });
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("[{\"78b6f\": {}}]")]
    [InlineData("\"78b6f\"")]
    [InlineData("5")]
    [InlineData("null")]
    public void An_index_whose_root_is_json_but_not_an_object_lists_nothing_and_lifts_the_blocker(string json)
    {
        using var f = new CatalogueFixture();
        f.ParseContent(json);
        Assert.Empty(f.Controller._allObjTarnelAndroidList);
        Assert.False(f.Controller.ContentParsed);
        Assert.Contains(f.Host.LogSink.Messages(LogLevel.Error), e => e.Contains("could not be read"));
        Assert.False(f.Controller.NoClickBeforeLoadContent!.ActiveSelf);
        Assert.False(f.Controller.CatalogueReady.Value); // the user is told instead, and may try again
        Assert.Equal(SceneControllerTarnelAndroid.UnreadableProblem, f.Controller.CatalogueProblem.Value);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("\"Furniture\"")]
    [InlineData("null")]
    [InlineData("7")]
    public void A_sub_group_that_is_not_an_object_is_skipped_and_the_kinds_other_sub_groups_are_listed(string json)
    {
        using var f = new CatalogueFixture();
        var index = JsonNode.Parse(CatalogueFixture.Index(("78b6f", "Good", 2), ("78b6f", "Bad", 1), ("78b6f", "Also", 1)))!.AsObject();
        index["78b6f"]!["Bad"] = JsonNode.Parse(json);
        f.ParseContent(index.ToJsonString());
        Assert.Equal(["Good", "Also"], f.Controller.ModsListSubGroupNameTarnelAndroid);
        Assert.Equal(3, f.Controller._modsListTarnelAndroid.Count);
        Assert.Contains(f.Host.LogSink.Messages(LogLevel.Warning), w => w.Contains("sub-group \"Bad\" is not an object"));
        Assert.True(f.Controller.ContentParsed);
    }

    [Theory]
    // path, why it is refused on Linux and macOS, why on Windows (null: taken)
    [InlineData("mods/a.mcaddon", null, null)]
    [InlineData("mods/Part: medieval_furniture_1.mcaddon", null, "alternate data stream")]
    [InlineData("mods/a.mcaddon:hidden", null, "alternate data stream")]
    [InlineData("mods/what?.mcaddon", null, "Windows does not allow")]
    [InlineData("mods/a<b>.png", null, "Windows does not allow")]
    [InlineData("C:a.mcaddon", "drive", "drive")]
    [InlineData("c:/Windows/evil.dll", "drive", "drive")]
    [InlineData("../x.mcaddon", "climbs out", "climbs out")]
    [InlineData("mods/../../x", "climbs out", "climbs out")]
    [InlineData("/etc/passwd", "absolute", "absolute")]
    [InlineData("mods\\a.mcaddon", "backslash", "backslash")]
    [InlineData("mods//a.mcaddon", "empty", "empty")]
    [InlineData("mods/./a.mcaddon", "\".\"", "\".\"")]
    [InlineData("mods/a\0.png", "NUL", "NUL")]
    [InlineData("", "empty", "empty")]
    public void A_path_is_refused_only_when_it_leaves_the_root_or_the_platform_cannot_store_it(string path, string? posix, string? windows)
    {
        var onPosix = LocalTarnelAndroid.RelativePathProblem(path, windows: false);
        var onWindows = LocalTarnelAndroid.RelativePathProblem(path, windows: true);
        if (posix == null) Assert.Null(onPosix); else Assert.Contains(posix, onPosix);
        if (windows == null) Assert.Null(onWindows); else Assert.Contains(windows, onWindows);
        Assert.Equal((OperatingSystem.IsWindows() ? onWindows : onPosix) == null, LocalTarnelAndroid.IsSafeRelativePath(path));
    }

    [Fact]
    public void An_entry_whose_file_holds_a_colon_is_listed_where_the_platform_can_store_it_and_the_warning_says_why_otherwise()
    {
        using var f = new CatalogueFixture();
        var index = JsonNode.Parse(CatalogueFixture.Index(("78b6f", "Furniture", 2)))!.AsObject();
        index["78b6f"]!["Furniture"]!["k0"]!["u7o8313"] = "mods/Part: medieval_furniture_1.mcaddon";
        index["78b6f"]!["Furniture"]!["k1"]!["u7o8313"] = "C:furniture.mcaddon";
        f.ParseContent(index.ToJsonString());

        var sources = f.Controller._modsListTarnelAndroid.Select(e => e.UrlPathSourceTarnelAndroid).ToList();
        var warnings = f.Host.LogSink.Messages(LogLevel.Warning);
        Assert.Contains(warnings, w => w.Contains("names a drive") && w.Contains("C:furniture.mcaddon"));
        if (OperatingSystem.IsWindows())
        {
            Assert.Empty(sources);
            Assert.Contains(warnings, w => w.Contains("alternate data stream") && w.Contains("Part: medieval"));
        }
        else
        {
            Assert.Equal(["mods/Part: medieval_furniture_1.mcaddon"], sources);
            Assert.DoesNotContain(warnings, w => w.Contains("Part: medieval"));
        }
    }

    [Theory]
    [InlineData("a.png", true)]
    [InlineData("a b.png", true)]
    [InlineData("../x.png", false)]
    [InlineData("a/b.png", false)]
    [InlineData("/x.png", false)]
    [InlineData("..", false)]
    [InlineData(".", false)]
    [InlineData("a\\b.png", false)]
    [InlineData("C:x.png", true, false)]
    public void A_wallpaper_is_listed_only_when_its_name_is_a_file_name_inside_the_wallpapers_folder(string name, bool listed, bool? listedOnWindows = null)
    {
        if (OperatingSystem.IsWindows()) listed = listedOnWindows ?? listed;
        using var f = new CatalogueFixture();
        var walls = new JsonObject
        {
            ["nx3wh_list"] = new JsonArray(new JsonObject { ["nx3whf2"] = name }, new JsonObject { ["nx3whf2"] = "good.png" }),
        };
        f.ParseContent(CatalogueFixture.Index(("78b6f", "F", 1)));
        f.ParseWallpapers(walls.ToJsonString());
        var paths = f.Controller._wallpapersListTarnelAndroid.Select(w => w.UrlPathIconTarnelAndroid).ToList();
        Assert.Equal(listed ? ["wallpapers/" + name, "wallpapers/good.png"] : ["wallpapers/good.png"], paths);
        Assert.Equal(1 + paths.Count, f.Controller._allObjTarnelAndroidList.Count);
        if (!listed) Assert.Contains(f.Host.LogSink.Messages(LogLevel.Warning), w => w.Contains("wallpapers/"));
    }

    [Theory]
    [InlineData("{\"nx3wh_list\":[{\"nx3whf2\":5},{\"nx3whf2\":\"\"},{\"other\":\"a.png\"},\"a.png\",null,{\"nx3whf2\":\"good.png\"}]}", 1)]
    [InlineData("{\"nx3wh_list\":{\"nx3whf2\":\"a.png\"}}", 0)]
    [InlineData("{\"nx3wh_list\":null}", 0)]
    public void Wallpaper_records_without_a_text_name_are_skipped(string json, int listed)
    {
        using var f = new CatalogueFixture();
        f.ParseWallpapers(json);
        Assert.Equal(listed, f.Controller._wallpapersListTarnelAndroid.Count);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("\"x\"")]
    [InlineData("null")]
    public void A_wallpapers_index_whose_root_is_not_an_object_is_refused_as_invalid(string json)
    {
        Assert.Throws<InvalidDataException>(() => SceneControllerTarnelAndroid.ReadWallpapers(json));
    }

    [Fact]
    public void Screens_hear_once_when_the_content_or_the_wallpapers_change_the_lists_and_not_for_an_empty_wallpapers_index()
    {
        using var f = new CatalogueFixture();
        int heard = 0;
        f.Controller.ListsChanged += () => heard++;
        f.ParseContent(CatalogueFixture.Index(("78b6f", "F", 2)));
        Assert.Equal(1, heard);
        f.ParseWallpapers("""{"nx3wh_list":[]}""");
        Assert.Equal(1, heard);
        f.ParseWallpapers("""{"nx3wh_list":[{"nx3whf2":"a.png"}]}""");
        Assert.Equal(2, heard);
        f.ParseContent("[]");
        Assert.Equal(3, heard);
    }

    [Fact]
    public void A_sub_group_named_twice_whose_last_value_is_not_an_object_is_not_listed()
    {
        using var f = new CatalogueFixture();
        f.ParseContent("""
            {"78b6f": {"A": {"k0": {"9j855hivi": "a", "u7o8313": "mods/a.mcaddon", "v8m0p": ["mods/a.png"], "9ccmyn": "d"}},
                       "B": {"k0": {"9j855hivi": "b", "u7o8313": "mods/b.mcaddon", "v8m0p": ["mods/b.png"], "9ccmyn": "d"}},
                       "A": "replaced"},
             "affn2q": {}, "kxru5": {}, "aauunj_kgp": {}, "n64_1ci": {}}
            """);
        Assert.Equal(["B"], f.Controller.ModsListSubGroupNameTarnelAndroid);
        Assert.Equal(["b"], f.Controller._modsListTarnelAndroid.Select(m => m.NameTarnelAndroid));
    }
}
