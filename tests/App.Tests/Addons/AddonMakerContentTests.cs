using System.Text.Json.Nodes;
using BlockShelf.App.Addons;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Tests.Addons;

public class AddonMakerContentTests
{
    private static string Index(int count, Func<int, JsonObject>? extra = null)
    {
        var list = new JsonArray();
        for (int i = 0; i < count; i++)
        {
            var item = new JsonObject { ["w1vekrf2"] = $"mob{i}", ["w1vekrd4"] = $"Mob {i}", ["IsNew"] = false, ["other"] = "2020-01-01" };
            list.Add(extra?.Invoke(i) ?? item);
        }
        return new JsonObject { ["w1vekr_list"] = list }.ToJsonString();
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(10, 6)]
    [InlineData(0, 0)]
    public void The_first_six_creatures_are_new_whatever_the_file_says(int count, int expectedNew)
    {
        using var f = new AddonFixture();
        var content = AddonMakerContent.FromJsonTarnel(Index(count));
        Assert.Equal(count, content.ListOfMobModel.Count);
        Assert.Equal(expectedNew, content.ListOfNewMobModel.Count);
        Assert.Equal(expectedNew, content.ListOfMobModel.Count(m => m.IsNew));
        Assert.Equal(content.ListOfMobModel.Take(expectedNew), content.ListOfNewMobModel);
    }

    [Fact]
    public void A_creature_is_a_favourite_only_when_its_key_holds_1()
    {
        using var f = new AddonFixture();
        var content = AddonMakerContent.FromJsonTarnel(Index(3));
        f.Runtime.Prefs.SetInt("MobModelIsInFavorites" + "mob0", 2);
        f.Runtime.Prefs.SetInt("MobModelIsInFavorites" + "mob1", 1);
        Assert.Equal(["mob1"], content.ListOfFavoriteMobModel.Select(m => m.InternalNameTarnelAndroid));

        content.ListOfMobModel[2].IsFavorite = true;
        content.ListOfMobModel[1].IsFavorite = false;
        Assert.Equal(1, f.Runtime.Prefs.GetInt("MobModelIsInFavoritesmob2"));
        Assert.Equal(0, f.Runtime.Prefs.GetInt("MobModelIsInFavoritesmob1", -1));
        Assert.Equal(["mob2"], content.ListOfFavoriteMobModel.Select(m => m.InternalNameTarnelAndroid));
    }

    [Fact]
    public void A_creature_whose_name_would_leave_the_addon_folder_is_left_out()
    {
        using var f = new AddonFixture();
        string[] names = ["../../evil", "a/b", "..", "", "c:\\x", "fine_one"];
        var content = AddonMakerContent.FromJsonTarnel(Index(names.Length, i => new JsonObject { ["w1vekrf2"] = names[i], ["w1vekrd4"] = "X" }));
        Assert.Equal(["fine_one"], content.ListOfMobModel.Select(m => m.InternalNameTarnelAndroid));
        Assert.Equal(5, f.Host.LogSink.Messages(LogLevel.Warning).Count(m => m.StartsWith("Skipped the addon maker creature")));
        Assert.Throws<ArgumentException>(() => AddonMakerDownload.LocalEntityPath("../x"));
    }
}
