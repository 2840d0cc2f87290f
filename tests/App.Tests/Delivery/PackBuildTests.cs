using System.IO.Compression;
using BlockShelf.App.AddonZip;
using BlockShelf.App.Delivery;
using BlockShelf.App.Tests.Support;

namespace BlockShelf.App.Tests.Delivery;

/// <summary>What the two pack builders write, and what a build that fails leaves behind: nothing.</summary>
public class PackBuildTests
{
    public static TheoryData<string> Builders => ["skin pack", "addon pack"];

    private const string Entity = """{ "format_version": "1.16.0", "minecraft:entity": { "description": { "identifier": "minecraft:wolf" } } }""";

    /// <summary>Builds the pack named "Wolf" and returns its archive, or lets the failure through.</summary>
    private static string Build(TestApp app, string builder)
    {
        var picture = Path.Combine(app.DataPath, "picture.png");
        if (!File.Exists(picture)) File.WriteAllBytes(picture, Catalogue.HostilePictures.HugePng(64, 64));
        return builder == "skin pack"
            ? new FileZipCreatorTarnelAndroid(app.DataPath).CreateSkinFileTarnelAndroid(picture, "Wolf", "Wolf")!
            : AddonZipCreator.CreateAddonFile(Entity, picture, "Wolf");
    }

    private static string PacksFolder(TestApp app, string builder) =>
        builder == "skin pack" ? Path.Combine(app.DataPath, FileZipCreatorTarnelAndroid.DIRECTORY_NAME_ROOT_TarnelAndroid) : AddonZipCreator.PacksRoot;

    [Theory]
    [MemberData(nameof(Builders))]
    public void No_text_in_a_built_pack_starts_with_a_byte_order_mark(string builder)
    {
        using var app = TestApp.Start();
        using var zip = ZipFile.OpenRead(Build(app, builder));
        var texts = zip.Entries.Where(e => e.Name.EndsWith(".json") || e.Name.EndsWith(".lang")).ToList();
        Assert.Equal(builder == "skin pack" ? 3 : 2, texts.Count);
        foreach (var e in texts)
        {
            using var s = e.Open();
            var head = new byte[3];
            s.ReadAtLeast(head, 3, throwOnEndOfStream: false);
            Assert.False(head is [0xEF, 0xBB, 0xBF], $"{builder}: {e.FullName} starts with a byte-order mark");
        }
    }

    [Theory]
    [MemberData(nameof(Builders))]
    public void A_build_that_fails_leaves_no_work_folder_and_no_temporary(string builder)
    {
        using var app = TestApp.Start();
        var folder = PacksFolder(app, builder);
        // A folder where the archive goes: the last step of the build, moving the archive into place, fails.
        var inTheWay = builder == "skin pack" ? Path.Combine(folder, "WolfWolf.mcpack") : Path.Combine(folder, "Wolf.mcpack");
        Directory.CreateDirectory(inTheWay);

        Assert.ThrowsAny<IOException>(() => Build(app, builder));

        Assert.Equal([inTheWay], Directory.GetFileSystemEntries(folder));
        Assert.Empty(Directory.GetFileSystemEntries(inTheWay));
    }
}
