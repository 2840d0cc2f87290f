using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using BlockShelf.App.Delivery;
using BlockShelf.App.Tests.Support;

namespace BlockShelf.App.Tests.Delivery;

public class SkinPackBuilderTests : IDisposable
{
    private readonly TestApp _app = TestApp.Start();
    private readonly string _p;
    private readonly string _image;
    private static readonly Regex Uuid4 = new("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$");

    public SkinPackBuilderTests()
    {
        _p = _app.DataPath.TrimEnd('/');
        _image = Path.Combine(_p, "steve-source.png");
        File.Copy(Directory.GetFiles(Path.Combine(TestApp.SharedSampleFolder, "skins", "source"), "*.png")[0], _image);
    }

    public void Dispose() => _app.Dispose();

    private static Dictionary<string, byte[]> Read(string archive)
    {
        using var zip = ZipFile.OpenRead(archive);
        return zip.Entries.ToDictionary(e => e.FullName, e =>
        {
            using var s = e.Open();
            using var ms = new MemoryStream();
            s.CopyTo(ms);
            return ms.ToArray();
        });
    }

    [Fact]
    public void A_pack_named_steve_is_packed_as_stevesteve_mcpack_with_the_exact_files()
    {
        var archive = new FileZipCreatorTarnelAndroid(_p).CreateSkinFileTarnelAndroid(_image, "steve", "steve");

        Assert.Equal(_p + "/Packs/stevesteve.mcpack", archive);
        Assert.False(Directory.Exists(_p + "/Packs/steve"));
        var files = Read(archive!);
        Assert.Equal(["en_US.lang", "manifest.json", "skins.json", "steve.png"], files.Keys.Select(k => k.Split('/')[^1]).Order());
        Assert.Equal(["manifest.json", "skins.json", "steve.png", "texts/en_US.lang"], files.Keys.Order());

        Assert.Equal("skinpack.steve=steve\nskin.steve.current=current", Encoding.UTF8.GetString(files["texts/en_US.lang"]));
        Assert.Equal("{\"skins\":[{\"localization_name\":\"current\",\"geometry\":\"geometry.steve.current\",\"texture\":\"steve.png\",\"type\":\"free\"}],\"serialize_name\":\"steve\",\"localization_name\":\"steve\"}",
            Encoding.UTF8.GetString(files["skins.json"]));

        var manifest = Encoding.UTF8.GetString(files["manifest.json"]);
        var m = JsonNode.Parse(manifest)!;
        string h = m["header"]!["uuid"]!.GetValue<string>(), mod = m["modules"]![0]!["uuid"]!.GetValue<string>();
        Assert.Equal($"{{\"format_version\":1,\"header\":{{\"name\":\"steve\",\"uuid\":\"{h}\",\"version\":[1,0,0]}},\"modules\":[{{\"type\":\"skin_pack\",\"uuid\":\"{mod}\",\"version\":[1,0,0]}}]}}", manifest);
        Assert.Matches(Uuid4, h);
        Assert.Matches(Uuid4, mod);
        Assert.NotEqual(h, mod);
        Assert.Equal(File.ReadAllBytes(_image), files["steve.png"]);
        Assert.False(files["manifest.json"].AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }));
    }

    [Fact]
    public void A_second_build_returns_the_first_archive_unchanged_and_another_name_gets_other_uuids()
    {
        var first = new FileZipCreatorTarnelAndroid(_p).CreateSkinFileTarnelAndroid(_image, "steve", "steve")!;
        var bytes = File.ReadAllBytes(first);
        var again = new FileZipCreatorTarnelAndroid(_p).CreateSkinFileTarnelAndroid(_image, "steve", "steve");
        var other = new FileZipCreatorTarnelAndroid(_p).CreateSkinFileTarnelAndroid(_image, "alex", "alex")!;

        Assert.Equal(first, again);
        Assert.Equal(bytes, File.ReadAllBytes(first));
        Assert.False(Directory.Exists(_p + "/Packs/steve"));
        Assert.False(Directory.Exists(_p + "/Packs/alex"));
        Assert.NotEqual(Encoding.UTF8.GetString(Read(first)["manifest.json"]), Encoding.UTF8.GetString(Read(other)["manifest.json"]));
        Assert.Equal([_p + "/Packs/alexalex.mcpack", _p + "/Packs/stevesteve.mcpack"], Directory.GetFileSystemEntries(_p + "/Packs").Order());
    }

    [Fact]
    public void A_leftover_work_folder_keeps_its_texts_gets_a_fresh_image_and_is_removed()
    {
        var work = _p + "/Packs/steve";
        Directory.CreateDirectory(work + "/texts");
        File.WriteAllText(work + "/texts/en_US.lang", "kept");
        File.WriteAllText(work + "/manifest.json", "{\"kept\":true}");
        File.WriteAllText(work + "/steve.png", "stale image");

        var archive = new FileZipCreatorTarnelAndroid(_p).CreateSkinFileTarnelAndroid(_image, "steve", "steve")!;

        var files = Read(archive);
        Assert.Equal("kept", Encoding.UTF8.GetString(files["texts/en_US.lang"]));
        Assert.Equal("{\"kept\":true}", Encoding.UTF8.GetString(files["manifest.json"]));
        Assert.Contains("geometry.steve.current", Encoding.UTF8.GetString(files["skins.json"]));
        Assert.Equal(File.ReadAllBytes(_image), files["steve.png"]);
        Assert.False(Directory.Exists(work));
    }

    [Fact]
    public void A_missing_image_gives_a_pack_without_image()
    {
        var archive = new FileZipCreatorTarnelAndroid(_p).CreateSkinFileTarnelAndroid(_p + "/nothing.png", "ghost", "ghost")!;
        Assert.Equal(["manifest.json", "skins.json", "texts/en_US.lang"], Read(archive).Keys.Order());
    }

    [Theory]
    [InlineData("", "steve")]
    [InlineData(".", "steve")]
    [InlineData("..", "steve")]
    [InlineData("a/b", "steve")]
    [InlineData("a\\b", "steve")]
    [InlineData("../../escape", "steve")]
    [InlineData("nul\0char", "steve")]
    [InlineData("steve", "")]
    [InlineData("steve", "../outside")]
    public void A_name_that_is_not_one_folder_name_builds_nothing_and_is_logged(string packName, string imageName)
    {
        Directory.CreateDirectory(_p + "/Packs");
        File.WriteAllText(_p + "/Packs/earliersteve.mcpack", "an earlier archive");

        var result = new FileZipCreatorTarnelAndroid(_p).CreateSkinFileTarnelAndroid(_image, packName, imageName);

        Assert.Null(result);
        Assert.Contains(_app.Errors, e => e.StartsWith("Refused to build a skin pack"));
        Assert.Equal([_p + "/Packs/earliersteve.mcpack"], Directory.GetFileSystemEntries(_p + "/Packs"));
        Assert.Equal([_p + "/Packs/earliersteve.mcpack"], Directory.GetFiles(_p, "*.mcpack", SearchOption.AllDirectories));
    }

    public static TheoryData<string, bool> PackNames => new()
    {
        { "My Skin", true },
        { "steve", true },
        { "Стив", true },
        { "سلام\u200Cدوست", true },       // a joiner that belongs to how the script is written
        { "\U0001F600 skin", true },
        { "a\tb", false },
        { "a\u001Fb", false },
        { "a\u007Fb", false },
        { "a\u0085b", false },
        { "Part: one", false },
        { "C:", false },
        { "evil\u202Egnp.exe", false },
        { "a\u202Ab", false },
        { "a\u2066b", false },
        { "\u200Fname", false },
        { "a\u200Bb", false },
        { "a\uFEFFb", false },
        { "a\u2028b", false },
    };

    [Theory]
    [MemberData(nameof(PackNames))]
    public void Both_pack_builders_take_a_name_only_when_it_reads_as_what_it_is(string name, bool taken)
    {
        var skin = new FileZipCreatorTarnelAndroid(_p).CreateSkinFileTarnelAndroid(_image, name, name);
        Assert.Equal(taken, skin != null);
        if (taken) Assert.Equal(_p + "/Packs/" + name + name + ".mcpack", skin);
        else Assert.Contains(_app.Errors, e => e.StartsWith("Refused to build a skin pack"));

        var entity = """{"minecraft:entity":{"components":{}}}""";
        if (taken) Assert.Equal(_p + "/MineCraftPacks/" + name + ".mcpack", AddonZip.AddonZipCreator.CreateAddonFile(entity, _image, name));
        else Assert.Throws<ArgumentException>(() => AddonZip.AddonZipCreator.CreateAddonFile(entity, _image, name));
        Assert.Equal(taken ? 1 : 0, Directory.Exists(_p + "/MineCraftPacks") ? Directory.GetFiles(_p + "/MineCraftPacks").Length : 0);
    }

    [Fact]
    public void A_refused_name_is_logged_with_its_hidden_characters_spelled_out()
    {
        // Half a surrogate pair cannot travel through a table of cases whole, so it is tried here.
        foreach (var (name, hidden, spelled) in new[] { ("evil\u202Egnp.exe", '\u202E', "evil\\u202Egnp.exe"), ("a\uD800b", '\uD800', "a\\uD800b") })
        {
            Assert.Null(new FileZipCreatorTarnelAndroid(_p).CreateSkinFileTarnelAndroid(_image, name, "x"));
            var error = _app.Errors.Last(e => e.StartsWith("Refused to build a skin pack"));
            Assert.Contains($"\"{spelled}\"", error);
            Assert.DoesNotContain(hidden, error);
        }
    }

    [Fact]
    public void A_name_in_another_script_is_written_as_plain_utf8()
    {
        var archive = new FileZipCreatorTarnelAndroid(_p).CreateSkinFileTarnelAndroid(_image, "Стив", "Стив")!;
        var files = Read(archive);
        Assert.Contains("\"serialize_name\":\"Стив\"", Encoding.UTF8.GetString(files["skins.json"]));
        Assert.Equal("skinpack.Стив=Стив\nskin.Стив.current=current", Encoding.UTF8.GetString(files["texts/en_US.lang"]));
    }
}
