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
}
