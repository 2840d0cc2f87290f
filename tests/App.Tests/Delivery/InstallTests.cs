using System.IO.Compression;
using System.Text;
using BlockShelf.App.Delivery;
using BlockShelf.App.Tests.Support;

namespace BlockShelf.App.Tests.Delivery;

public class InstallTests
{
    private static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text) in entries)
            {
                using var w = new StreamWriter(zip.CreateEntry(name).Open());
                w.Write(text);
            }
        return ms.ToArray();
    }

    private static byte[] Sample(string glob) =>
        File.ReadAllBytes(Directory.GetFiles(TestApp.SharedSampleFolder, glob, SearchOption.AllDirectories).Order().First());

    public static TheoryData<string, string, bool> Files => new()
    {
        { "sample add-on (two pack folders)", "mods/a.mcaddon", true },
        { "sample world", "maps/a.mcworld", true },
        { "sample texture pack", "textures/a.mcpack", true },
        { "manifest in the single top folder", "textures/top.mcpack", true },
        { "world with only level.dat", "maps/level.mcworld", true },
        { "an HTML error page", "mods/page.mcaddon", false },
        { "a zip cut in half", "textures/half.mcpack", false },
        { "a zip without manifest", "textures/nomanifest.mcpack", false },
        { "manifest two folders deep", "textures/deep.mcpack", false },
        { "an empty file", "textures/empty.mcpack", false },
    };

    private static byte[] Content(string path) => path switch
    {
        "mods/a.mcaddon" => Sample("*.mcaddon"),
        "maps/a.mcworld" => Sample("*.mcworld"),
        "textures/a.mcpack" => Sample("*.mcpack"),
        "textures/top.mcpack" => Zip(("Pack/manifest.json", "{}"), ("Pack/pack_icon.png", "x")),
        "maps/level.mcworld" => Zip(("level.dat", "nbt"), ("db/CURRENT", "x")),
        "mods/page.mcaddon" => Encoding.UTF8.GetBytes("<!DOCTYPE html><html><body>Too many requests</body></html>"),
        "textures/half.mcpack" => Sample("*.mcpack")[..(Sample("*.mcpack").Length / 2)],
        "textures/nomanifest.mcpack" => Zip(("pack_icon.png", "x"), ("texts/en_US.lang", "x")),
        "textures/deep.mcpack" => Zip(("a/b/manifest.json", "{}")),
        _ => [],
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Only_a_whole_pack_is_handed_to_the_game_and_a_damaged_file_is_removed_with_a_toast(string what, string relative, bool handedOver)
    {
        using var app = TestApp.Start();
        app.Host.RunFrames(2);
        var path = app.Root + relative;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Content(relative));

        bool result = PanelsAndBtnsTarnelAndroid.InstallModeTarnelAndroid(path);

        Assert.True(result == handedOver, what);
        if (handedOver)
        {
            Assert.Equal([path], app.Host.HandedOver);
            Assert.True(File.Exists(path));
            Assert.Empty(app.Host.Toasts);
        }
        else
        {
            Assert.Empty(app.Host.HandedOver);
            Assert.False(File.Exists(path), what);
            Assert.Equal([PanelsAndBtnsTarnelAndroid.DamagedDownloadToast], app.Host.Toasts);
            Assert.Contains(app.Errors, e => e.StartsWith($"Not handing {path} to the game: ") && e.EndsWith("the next tap downloads it again."));
        }
    }

    [Fact]
    public void A_path_with_no_file_is_an_error_and_the_bridge_is_not_called()
    {
        using var app = TestApp.Start();
        Assert.False(PanelsAndBtnsTarnelAndroid.InstallModeTarnelAndroid(app.Root + "mods/missing.mcaddon"));
        Assert.Empty(app.Host.HandedOver);
        Assert.False(app.Host.Logged("BRIDGE CALL install mode"));
        Assert.Contains(app.Errors, e => e.Contains("mods/missing.mcaddon"));
    }

    [Theory]
    [InlineData("whole", true)]
    [InlineData("html", false)]
    [InlineData("cut", false)]
    public void A_skin_picture_is_checked_as_a_whole_png(string kind, bool ok)
    {
        using var app = TestApp.Start();
        var png = File.ReadAllBytes(Directory.GetFiles(Path.Combine(TestApp.SharedSampleFolder, "skins/source"), "*.png").Order().First());
        var path = app.Root + "skin.png";
        File.WriteAllBytes(path, kind switch { "whole" => png, "html" => Encoding.UTF8.GetBytes("<html></html>"), _ => png[..(png.Length - 20)] });
        Assert.Equal(ok, DownloadedFileCheck.FindProblem(path) == null);
    }
}
