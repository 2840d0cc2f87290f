using BlockShelf.App.Settings;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Tests.Catalogue;

/// <summary>
/// Strings that are valid JSON but not valid text (a lone surrogate escape) cost one item or one value,
/// never the whole index or the start of the app.
/// </summary>
public class UndecodableTextTests
{
    private const string Good = """{"9j855hivi": "Good", "u7o8313": "mods/good.mcaddon", "v8m0p": ["mods/good.png"], "9ccmyn": "d"}""";

    [Theory]
    [InlineData("""{"9j855hivi": "Bad \ud800", "u7o8313": "mods/bad.mcaddon", "v8m0p": ["mods/bad.png"], "9ccmyn": "d"}""", "k1")]
    [InlineData("""{"9j855hivi": "Bad", "u7o8313": "mods/bad.mcaddon", "v8m0p": ["mods/\udc00.png"], "9ccmyn": "d"}""", "k1")]
    [InlineData("""{"9j855hivi": "Bad", "u7o8313": "mods/bad.mcaddon", "v8m0p": ["mods/bad.png"], "9ccmyn": "d", "extra\ud800": 1}""", "k1")]
    public void A_lone_surrogate_in_an_item_skips_that_item_with_its_warning(string badItem, string key)
    {
        using var f = new CatalogueFixture();
        f.ParseContent($$$"""{"78b6f": {"Furniture": {"k0": {{{Good}}}, "{{{key}}}": {{{badItem}}}, "k2": {{{Good.Replace("good", "other")}}}}}, "affn2q": {}, "kxru5": {}, "aauunj_kgp": {}, "n64_1ci": {}}""");
        Assert.Equal(["mods/good.mcaddon", "mods/other.mcaddon"], f.Controller._modsListTarnelAndroid.Select(m => m.UrlPathSourceTarnelAndroid));
        Assert.Contains(f.Host.LogSink.Messages(LogLevel.Warning), w => w.Contains($"mods item \"{key}\"") && w.Contains("not valid text"));
        Assert.Contains("<color=green>Parse content completed!</color>", f.Host.LogSink.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_lone_surrogate_in_a_key_or_a_sub_group_name_costs_only_that_part()
    {
        using var f = new CatalogueFixture();
        f.ParseContent($$$"""
            {"78b6f": {"Furniture": {"k0": {{{Good}}}, "bad\ud800key": {{{Good.Replace("good", "k1")}}}, "k2": {{{Good.Replace("good", "other")}}}},
                       "Bad\udbff": {"k0": {{{Good.Replace("good", "lost")}}}}},
             "wrong\ud800kind": {}, "affn2q": {}, "kxru5": {}, "aauunj_kgp": {}, "n64_1ci": {}}
            """);
        Assert.Equal(["mods/good.mcaddon", "mods/other.mcaddon"], f.Controller._modsListTarnelAndroid.Select(m => m.UrlPathSourceTarnelAndroid));
        Assert.Equal(["Furniture"], f.Controller.ModsListSubGroupNameTarnelAndroid);
        var warnings = f.Host.LogSink.Messages(LogLevel.Warning).ToList();
        Assert.Contains(warnings, w => w.Contains("sub-group") && w.Contains("not valid text"));
        Assert.Contains(warnings, w => w.Contains("item") && w.Contains("not valid text"));
    }

    [Fact]
    public void A_lone_surrogate_in_a_wallpaper_record_skips_that_record()
    {
        using var f = new CatalogueFixture();
        f.ParseWallpapers("""{"nx3wh_list": [{"nx3whf2": "a.png"}, {"nx3whf2": "b\ud800.png"}, {"nx3whf2": "c.png"}]}""");
        Assert.Equal(["wallpapers/a.png", "wallpapers/c.png"], f.Controller._wallpapersListTarnelAndroid.Select(w => w.UrlPathIconTarnelAndroid));
        Assert.Contains(f.Host.LogSink.Messages(LogLevel.Warning), w => w.Contains("Wallpapers index") && w.Contains("not valid text"));
    }

    [Fact]
    public void A_lone_surrogate_in_the_settings_ignores_that_value_with_a_warning_and_keeps_the_others()
    {
        var dir = Directory.CreateTempSubdirectory("settings").FullName;
        var file = Path.Combine(dir, "settings.json");
        File.WriteAllText(file, """{"cloudAppKey": "key\ud800", "cloudAppSecret": "secret", "bad\udc00name": "x", "toastSeconds": 3}""");
        var warnings = new List<string>();
        var s = AppSettings.Load(file, _ => null, warnings.Add);
        Assert.Equal("", s.Cloud.AppKey);
        Assert.Equal("secret", s.Cloud.AppSecret);
        Assert.Equal(3f, s.ToastSeconds);
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.Contains("not valid text", w));
        Assert.Contains(warnings, w => w.Contains("cloudAppKey"));
        Directory.Delete(dir, true);
    }
}
