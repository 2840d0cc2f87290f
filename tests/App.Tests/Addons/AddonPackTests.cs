using System.IO.Compression;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using BlockShelf.App.Addons;
using BlockShelf.App.AddonZip;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Tests.Addons;

public class AddonPackTests
{
    private const string Entity = """{ "format_version": "1.16.0", "minecraft:entity": { "description": { "identifier": "minecraft:wolf" }, "components": {} } }""";

    private static string WithPackName(string? name) =>
        name == null ? Entity : Entity[..Entity.LastIndexOf('}')] + ", \"PackName\": " + JsonValue.Create(name)!.ToJsonString() + " }";

    private static Dictionary<string, string> Entries(string packFile)
    {
        using var zip = ZipFile.OpenRead(packFile);
        return zip.Entries.ToDictionary(e => e.FullName, e => { using var r = new StreamReader(e.Open()); return r.ReadToEnd(); });
    }

    [Theory]
    [InlineData(null, "Big Wolf")]
    [InlineData("   ", "Big Wolf")]
    [InlineData("", "Big Wolf")]
    [InlineData("Alpha pack", "Alpha pack")]
    public void Installing_builds_under_the_pack_name_or_the_display_name_and_hands_the_pack_over(string? packName, string expectedName)
    {
        using var f = new AddonFixture();
        var document = WithPackName(packName);
        var mob = f.Creature("wolf", document, display: "Big Wolf");

        Assert.True(AddonMakerUtils.InstallModTarnelAndroid(mob));

        var packFile = f.DataPath + "/MineCraftPacks/" + expectedName + ".mcpack";
        Assert.Equal([packFile], f.Host.HandedOver);
        Assert.Contains("Installing mod. PackPath: " + packFile, f.Host.LogSink.Messages(LogLevel.Info));
        var entries = Entries(packFile);
        Assert.Equal(["entities/entity.json", "manifest.json", "pack_icon.png"], entries.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(document, entries["entities/entity.json"]); // byte for byte, "PackName" included
        Assert.Equal(expectedName, (string?)JsonNode.Parse(entries["manifest.json"])!["header"]!["name"]);
        Assert.False(Directory.Exists(f.DataPath + "/MineCraftPacks/" + expectedName));
    }

    [Fact]
    public void The_manifest_is_compact_with_two_fresh_uuids_on_every_build()
    {
        using var f = new AddonFixture();
        var uuids = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            var dir = Directory.CreateTempSubdirectory("manifest").FullName;
            AddonZipCreator.CreateBManifestJson("Pack", dir);
            var text = File.ReadAllText(Path.Combine(dir, "manifest.json"));
            Directory.Delete(dir, true);

            var uuid = "[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}";
            Assert.Matches($$"""^\{"format_version":2,"header":\{"description":"","name":"Pack","uuid":"({{uuid}})","version":\[1,0,0\],"min_engine_version":\[1,15,0\]\},"modules":\[\{"type":"data","uuid":"({{uuid}})","version":\[1,0,0\]\}\]\}$""", text);
            var m = Regex.Match(text, $"\"uuid\":\"({uuid})\".*\"uuid\":\"({uuid})\"");
            uuids.Add(m.Groups[1].Value);
            uuids.Add(m.Groups[2].Value);
        }
        Assert.Equal(4, uuids.Distinct().Count());
    }

    [Fact]
    public void Building_twice_keeps_the_pack_file_while_its_contents_hold_and_builds_it_anew_when_they_change()
    {
        using var f = new AddonFixture();
        var mob = f.Creature("wolf", WithPackName("Twice"));
        Assert.True(AddonMakerUtils.InstallModTarnelAndroid(mob));
        var packFile = f.Host.HandedOver[0];
        var first = File.ReadAllBytes(packFile);

        Assert.True(AddonMakerUtils.InstallModTarnelAndroid(mob));
        Assert.Equal([packFile, packFile], f.Host.HandedOver);
        Assert.Equal(first, File.ReadAllBytes(packFile)); // the same pack, the same identity
        Assert.Contains("Zip file already exists. Path: " + packFile, f.Host.LogSink.Messages(LogLevel.Warning));

        var edited = WithPackName("Twice").Replace("1.16.0", "1.17.0");
        AddonMakerDownload.SaveMobJson("wolf", edited);
        Assert.True(AddonMakerUtils.InstallModTarnelAndroid(mob));
        Assert.Equal([packFile, packFile, packFile], f.Host.HandedOver);
        var entries = Entries(packFile);
        Assert.Equal(edited, entries["entities/entity.json"]);
        var uuid = (string?)JsonNode.Parse(entries["manifest.json"])!["header"]!["uuid"];
        using (var old = new ZipArchive(new MemoryStream(first)))
        using (var reader = new StreamReader(old.GetEntry("manifest.json")!.Open()))
            Assert.NotEqual((string?)JsonNode.Parse(reader.ReadToEnd())!["header"]!["uuid"], uuid);
        Assert.Equal([packFile], Directory.GetFileSystemEntries(f.DataPath + "/MineCraftPacks").Select(p => p.Replace('\\', '/')));
    }

    [Theory]
    [InlineData("icon")]
    [InlineData("damaged")]
    [InlineData("extra entry")]
    public void A_pack_file_that_differs_from_the_build_in_any_file_is_replaced(string change)
    {
        using var f = new AddonFixture();
        var mob = f.Creature("wolf", WithPackName("Changed"));
        Assert.True(AddonMakerUtils.InstallModTarnelAndroid(mob));
        var packFile = f.Host.HandedOver[0];
        switch (change)
        {
            case "icon":
                File.WriteAllBytes(AddonMakerDownload.LocalImagePath("wolf"), [.. AddonFixture.TinyPng, 0]);
                break;
            case "damaged":
                File.WriteAllBytes(packFile, File.ReadAllBytes(packFile)[..40]);
                break;
            default:
                using (var zip = ZipFile.Open(packFile, ZipArchiveMode.Update)) zip.CreateEntry("leftover.txt");
                break;
        }

        Assert.True(AddonMakerUtils.InstallModTarnelAndroid(mob));
        var entries = Entries(packFile);
        Assert.Equal(["entities/entity.json", "manifest.json", "pack_icon.png"], entries.Keys.Order(StringComparer.Ordinal));
        using (var zip = ZipFile.OpenRead(packFile))
        using (var icon = new MemoryStream())
        {
            zip.GetEntry("pack_icon.png")!.Open().CopyTo(icon);
            Assert.Equal(File.ReadAllBytes(AddonMakerDownload.LocalImagePath("wolf")), icon.ToArray());
        }
        Assert.DoesNotContain("Zip file already exists. Path: " + packFile, f.Host.LogSink.Messages(LogLevel.Warning));
        Assert.Equal([packFile], Directory.GetFileSystemEntries(f.DataPath + "/MineCraftPacks").Select(p => p.Replace('\\', '/')));
    }

    [Theory]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("back\\slash")]
    public void A_pack_name_that_is_not_one_file_name_is_refused_and_nothing_is_written(string packName)
    {
        using var f = new AddonFixture();
        var mob = f.Creature("wolf", WithPackName(packName));
        var icon = AddonMakerDownload.LocalImagePath("wolf");

        var error = Assert.Throws<ArgumentException>(() => AddonZipCreator.CreateAddonFile(Entity, icon, packName));
        Assert.Equal("One or more passed params are incorrect", error.Message);
        Assert.False(AddonMakerUtils.InstallModTarnelAndroid(mob));
        Assert.Empty(f.Host.HandedOver);
        Assert.False(Directory.Exists(f.DataPath + "/MineCraftPacks"));
        Assert.Contains(f.Host.LogSink.Messages(LogLevel.Error), m => m.Contains("One or more passed params are incorrect"));
    }

    [Fact]
    public void Missing_inputs_are_refused_and_a_creature_never_downloaded_installs_nothing()
    {
        using var f = new AddonFixture();
        var mob = f.Creature("wolf", Entity);
        var icon = AddonMakerDownload.LocalImagePath("wolf");
        Assert.Throws<ArgumentException>(() => AddonZipCreator.CreateAddonFile("", icon, "P"));
        Assert.Throws<ArgumentException>(() => AddonZipCreator.CreateAddonFile(Entity, icon + ".missing", "P"));
        Assert.Throws<ArgumentException>(() => AddonZipCreator.CreateAddonFile(Entity, icon, ""));
        Assert.Contains(Entity, f.Host.LogSink.Messages(LogLevel.Warning));

        Assert.False(AddonMakerUtils.InstallModTarnelAndroid(new MobModel { InternalNameTarnelAndroid = "never", DisplayNameTarnelAndroid = "Never" }));
        Assert.Empty(f.Host.HandedOver);
        Assert.False(Directory.Exists(f.DataPath + "/MineCraftPacks"));
        _ = mob;
    }

    [Fact]
    public void Archiving_a_missing_directory_returns_the_path_and_nothing_is_handed_over()
    {
        using var f = new AddonFixture();
        var path = AddonZipCreator.ConvertToZipFile(f.DataPath + "/MineCraftPacks/Gone", "Gone");
        Assert.Equal(f.DataPath + "/MineCraftPacks/Gone.mcpack", path);
        Assert.Contains("Did not found directory to zip", f.Host.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_stale_pack_directory_is_replaced_before_the_build()
    {
        using var f = new AddonFixture();
        var mob = f.Creature("wolf", WithPackName("Stale"));
        Directory.CreateDirectory(f.DataPath + "/MineCraftPacks/Stale/entities");
        File.WriteAllText(f.DataPath + "/MineCraftPacks/Stale/leftover.txt", "old");

        Assert.True(AddonMakerUtils.InstallModTarnelAndroid(mob));
        Assert.Contains("Directory for mcpack already exists. deleting it", f.Host.LogSink.Messages(LogLevel.Warning));
        Assert.DoesNotContain("leftover.txt", Entries(f.Host.HandedOver[0]).Keys);
        Assert.False(Directory.Exists(f.DataPath + "/MineCraftPacks/Stale"));
    }
}
