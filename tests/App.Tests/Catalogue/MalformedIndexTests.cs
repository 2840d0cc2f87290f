using System.Text;
using BlockShelf.App.Addons;
using BlockShelf.App.Delivery;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Tests.Catalogue;

/// <summary>Index files damaged at random never throw out of their readers and never keep the catalogue blocked.</summary>
public class MalformedIndexTests
{
    private static readonly string Sample = CatalogueFixture.Index(
        ("78b6f", "Furniture", 9), ("affn2q", "Adventure", 8), ("kxru5", "Girls", 7), ("aauunj_kgp", "Real", 7), ("n64_1ci", "Caves", 7));

    private static string Damage(string text, Random random)
    {
        var sb = new StringBuilder(text);
        int edits = random.Next(1, 6);
        for (int e = 0; e < edits; e++)
        {
            int at = random.Next(sb.Length);
            switch (random.Next(4))
            {
                case 0: sb.Remove(at, Math.Min(random.Next(1, 40), sb.Length - at)); break;
                case 1: sb.Insert(at, "{[\"\\,:null"[random.Next(10)]); break;
                case 2: sb[at] = (char)random.Next(32, 127); break;
                default: sb.Insert(at, "\"../x\""); break;
            }
        }
        return sb.ToString();
    }

    [Fact]
    public void A_randomly_damaged_content_index_is_read_without_throwing_and_lifts_the_blocker()
    {
        var random = new Random(20261223);
        for (int round = 0; round < 60; round++)
        {
            using var f = new CatalogueFixture();
            var damaged = Damage(Sample, random);
            f.ParseContent(damaged);
            Assert.False(f.Controller.NoClickBeforeLoadContent!.ActiveSelf, damaged);
            Assert.All(f.Controller._allObjTarnelAndroidList, e => Assert.False(e.UrlPathIconTarnelAndroid?.Contains("..") ?? false));
        }
    }

    [Fact]
    public void Damaged_wallpapers_servers_and_addon_indexes_fail_cleanly()
    {
        var random = new Random(7);
        const string walls = """{"nx3wh_list":[{"nx3whf2":"a.png"},{"nx3whf2":"b.png"}]}""";
        const string servers = """[{"7dyn9abb":"play.one.invalid","y3n":"19132","a9plg16":"One","h9-vir6t-":"one.raw","s628kbbgf":"d"}]""";
        const string addons = """{"w1vekr_list":[{"w1vekrf2":"zombie","w1vekrd4":"Zombie","IsNew":true}]}""";
        for (int round = 0; round < 60; round++)
        {
            using var f = new CatalogueFixture();
            AssertCleanFailure(() => f.ParseWallpapers(Damage(walls, random)));
            AssertCleanFailure(() => ServersContentTarnelAndroid.ParseArray(Damage(servers, random)));
            AssertCleanFailure(() => AddonMakerContent.FromJsonTarnel(Damage(addons, random)));
            Assert.DoesNotContain(f.Controller._wallpapersListTarnelAndroid, w => w.UrlPathIconTarnelAndroid!.Contains(".."));
        }

        // The start-up step catches these and logs them; anything else would be a fault in the reader.
        static void AssertCleanFailure(Action read)
        {
            try { read(); }
            catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidDataException) { }
        }
    }
}
