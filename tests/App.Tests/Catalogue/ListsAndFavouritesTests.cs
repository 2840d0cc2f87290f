using BlockShelf.App.Catalogue;

namespace BlockShelf.App.Tests.Catalogue;

public class ListsAndFavouritesTests
{
    [Theory]
    [InlineData(0, "mods")]
    [InlineData(1, "maps")]
    [InlineData(2, "skins")]
    [InlineData(6, "textures")]
    [InlineData(7, "seeds")]
    [InlineData(8, "wallpapers")]
    [InlineData(3, null)]
    [InlineData(4, null)]
    [InlineData(5, null)]
    public void Group_ids_name_their_lists(int id, string? list)
    {
        using var f = new CatalogueFixture();
        var c = f.Controller;
        var expected = list switch
        {
            "mods" => c._modsListTarnelAndroid,
            "maps" => c._mapsListTarnelAndroid,
            "skins" => c._skinsListTarnelAndroid,
            "textures" => c._texturesListTarnelAndroid,
            "seeds" => c._seedsListTarnelAndroid,
            "wallpapers" => c._wallpapersListTarnelAndroid,
            _ => null,
        };
        Assert.Same(expected, c.WitchListNeedByIdTarnelAndroid(id));
    }

    [Fact]
    public void Other_skins_of_a_sub_group_leave_out_the_skin_itself()
    {
        using var f = new CatalogueFixture();
        Assert.Null(f.Controller.GetRandomSkinsTarnelAndroid());
        f.ParseContent(CatalogueFixture.Index(("kxru5", "Girls", 12), ("kxru5", "Solo", 1)));
        var skins = f.Controller._skinsListTarnelAndroid;
        var others = f.Controller.GetOtherSkinBySubgroupTarv(skins[3]);
        Assert.Equal(11, others.Count);
        Assert.DoesNotContain(skins[3], others);
        Assert.Equal(skins.Take(12).Where(s => s != skins[3]), others);
        Assert.Empty(f.Controller.GetOtherSkinBySubgroupTarv(skins[12]));
        Assert.Contains(f.Controller.GetRandomSkinsTarnelAndroid(), skins);
    }

    [Fact]
    public void A_list_toggle_writes_at_once_and_survives_a_restart_for_packs_and_wallpapers()
    {
        var data = Directory.CreateTempSubdirectory("favs").FullName;
        using (var f = new CatalogueFixture(data))
        {
            f.ParseContent(CatalogueFixture.Index(("aauunj_kgp", "Real", 2)));
            f.ParseWallpapers("""{"nx3wh_list":[{"nx3whf2":"w.png"}]}""");
            f.Controller.SetFavoriteFromList(f.Controller._texturesListTarnelAndroid[1], true);
            f.Controller.SetFavoriteFromList(f.Controller._wallpapersListTarnelAndroid[0], true);
            Assert.Equal(1, f.Runtime.Prefs.GetInt("wallpapers/w.png"));
            Assert.Equal(1, f.Runtime.Prefs.GetInt("textures/real_1.mcpack"));
            f.Runtime.Prefs.Flush();
        }
        using var again = new CatalogueFixture(data);
        again.ParseContent(CatalogueFixture.Index(("aauunj_kgp", "Real", 2)));
        again.ParseWallpapers("""{"nx3wh_list":[{"nx3whf2":"w.png"}]}""");
        Assert.Equal([false, true], again.Controller._texturesListTarnelAndroid.Select(t => t.IsFavoritesTarnelAndroid));
        Assert.True(again.Controller._wallpapersListTarnelAndroid[0].IsFavoritesTarnelAndroid);
    }

    [Fact]
    public void Only_favourites_keep_a_key_and_keys_of_zero_from_older_files_go_at_the_next_save()
    {
        var data = Directory.CreateTempSubdirectory("favs").FullName;
        using (var f = new CatalogueFixture(data))
        {
            f.ParseContent(CatalogueFixture.Index(("aauunj_kgp", "Real", 4)));
            var packs = f.Controller._texturesListTarnelAndroid;
            f.Runtime.Prefs.SetInt(packs[0].FavoriteKey!, 0);
            f.Runtime.Prefs.SetInt(packs[3].FavoriteKey!, 0);
            f.Controller.SetFavoriteFromList(packs[1], true);
            f.Controller.SetFavoriteFromList(packs[2], true);
            f.Controller.SetFavoriteFromList(packs[2], false);
            f.Controller.SaveFavorites();
            Assert.Equal([false, true, false, false], packs.Select(p => f.Runtime.Prefs.HasKey(p.FavoriteKey!)));
            f.Runtime.Prefs.Flush();
        }
        using var again = new CatalogueFixture(data);
        again.ParseContent(CatalogueFixture.Index(("aauunj_kgp", "Real", 4)));
        Assert.Equal([false, true, false, false], again.Controller._texturesListTarnelAndroid.Select(t => t.IsFavoritesTarnelAndroid));
        Assert.Equal([0, 1, 0, 0], again.Controller._texturesListTarnelAndroid.Select(t => again.Runtime.Prefs.GetInt(t.FavoriteKey!)));
    }
    [Fact]
    public void The_favourites_written_at_the_end_are_every_change_and_nothing_else_is_lost()
    {
        var data = Directory.CreateTempSubdirectory("favs").FullName;
        bool[] expected = [false, true, false, true, false, false];
        using (var f = new CatalogueFixture(data))
        {
            var prefs = f.Runtime.Prefs;
            // From an older file: a 0 under an entry's key, a favourite, and keys that are no entry's.
            prefs.SetInt("textures/real_0.mcpack", 0);
            prefs.SetInt("textures/real_3.mcpack", 1);
            prefs.SetInt("other", 0);
            prefs.SetInt("counter", 3);
            f.ParseContent(CatalogueFixture.Index(("aauunj_kgp", "Real", 6)));
            var packs = f.Controller._texturesListTarnelAndroid;
            packs[1].IsFavoritesTarnelAndroid = true;          // the description's toggle: the flag only
            f.Controller.SetFavoriteFromList(packs[2], true);  // a list toggle, written at once...
            packs[2].IsFavoritesTarnelAndroid = false;         // ...then taken back in the description
            f.Controller.SetFavoriteFromList(packs[4], true);
            f.Controller.SetFavoriteFromList(packs[4], false);
            packs[5].IsFavoritesTarnelAndroid = true;
            packs[5].IsFavoritesTarnelAndroid = false;
            f.Controller.SaveFavorites();
            Assert.Equal(expected, packs.Select(p => prefs.HasKey(p.FavoriteKey!)));
            Assert.Equal((0, 3), (prefs.GetInt("other", -1), prefs.GetInt("counter")));

            // A later change is written by the next save, and only what changed moves.
            packs[3].IsFavoritesTarnelAndroid = false;
            packs[0].IsFavoritesTarnelAndroid = true;
            f.Controller.SaveFavorites();
            Assert.Equal([true, true, false, false, false, false], packs.Select(p => prefs.HasKey(p.FavoriteKey!)));
            packs[3].IsFavoritesTarnelAndroid = true;
            packs[0].IsFavoritesTarnelAndroid = false;
            f.Controller.SaveFavorites();
            prefs.Flush();
        }
        using var again = new CatalogueFixture(data);
        again.ParseContent(CatalogueFixture.Index(("aauunj_kgp", "Real", 6)));
        var read = again.Controller._texturesListTarnelAndroid;
        Assert.Equal(expected, read.Select(t => t.IsFavoritesTarnelAndroid));
        Assert.Equal(expected.Select(on => on ? 1 : 0), read.Select(t => again.Runtime.Prefs.GetInt(t.FavoriteKey!)));
        Assert.Equal(expected, read.Select(t => again.Runtime.Prefs.HasKey(t.FavoriteKey!)));
        Assert.Equal((0, 3), (again.Runtime.Prefs.GetInt("other", -1), again.Runtime.Prefs.GetInt("counter")));
    }
}
