using System.IO.Compression;
using System.Text;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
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

    private static byte[] ZipOf(params (string Name, byte[] Bytes)[] entries)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, bytes) in entries)
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(bytes);
            }
        return ms.ToArray();
    }

    /// <summary>A pack with its manifest at the root and one more entry.</summary>
    private static byte[] PackWith(string name) => Zip(("manifest.json", "{}"), (name, "x"));

    /// <summary>Changes the directory record and the local header of one entry: (record, local header) offsets in.</summary>
    private static byte[] Patched(byte[] zip, string name, Action<byte[], int, int> change)
    {
        for (int at = 0; at + 46 <= zip.Length; at++)
        {
            if (BitConverter.ToUInt32(zip, at) != 0x02014b50) continue;
            int length = BitConverter.ToUInt16(zip, at + 28);
            if (Encoding.UTF8.GetString(zip, at + 46, length) == name) change(zip, at, BitConverter.ToInt32(zip, at + 42));
        }
        return zip;
    }

    /// <summary>An entry's directory record says it inflates to almost 4 GB.</summary>
    private static void Claim(byte[] zip, int record, int local) => BitConverter.GetBytes(0xFFFFFFF0u).CopyTo(zip, record + 24);

    /// <summary>
    /// <paramref name="records"/> stored empty entries ("manifest.json", then "e1", "e2"...) and an end record
    /// declaring <paramref name="declared"/> of them.
    /// </summary>
    private static byte[] ManyEntries(int records, int declared)
    {
        var file = new MemoryStream();
        var w = new BinaryWriter(file);
        var offsets = new int[records];
        for (int i = 0; i < records; i++)
        {
            offsets[i] = (int)file.Position;
            var name = Encoding.ASCII.GetBytes(i == 0 ? "manifest.json" : "e" + i);
            w.Write(0x04034b50u); w.Write((ushort)20); w.Write((ushort)0); w.Write((ushort)0); w.Write(0u); w.Write(0u); w.Write(0u); w.Write(0u);
            w.Write((ushort)name.Length); w.Write((ushort)0); w.Write(name);
        }
        long directory = file.Position;
        for (int i = 0; i < records; i++)
        {
            var name = Encoding.ASCII.GetBytes(i == 0 ? "manifest.json" : "e" + i);
            w.Write(0x02014b50u); w.Write((ushort)20); w.Write((ushort)20); w.Write((ushort)0); w.Write((ushort)0); w.Write(0u); w.Write(0u); w.Write(0u); w.Write(0u);
            w.Write((ushort)name.Length); w.Write((ushort)0); w.Write((ushort)0); w.Write((ushort)0); w.Write((ushort)0); w.Write(0u); w.Write(offsets[i]); w.Write(name);
        }
        long size = file.Position - directory;
        w.Write(0x06054b50u); w.Write((ushort)0); w.Write((ushort)0); w.Write((ushort)declared); w.Write((ushort)declared); w.Write((uint)size); w.Write((uint)directory); w.Write((ushort)0);
        return file.ToArray();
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
        { "an entry that climbs out", "textures/climb.mcpack", false },
        { "an entry that climbs out through its folder", "textures/climb-through.mcpack", false },
        { "an absolute entry", "textures/absolute.mcpack", false },
        { "an entry with a drive letter", "textures/drive.mcpack", false },
        { "an entry naming a stream", "textures/stream.mcpack", false },
        { "an entry with a NUL in its name", "textures/nul.mcpack", false },
        { "a symbolic link entry", "textures/link.mcpack", false },
        { "a marker above the archive", "textures/above.mcpack", false },
        { "an entry with a bad CRC", "textures/crc.mcpack", false },
        { "an encrypted entry", "textures/encrypted.mcpack", false },
        { "damaged compressed data behind an intact directory", "textures/damaged.mcpack", false },
        { "an entry that inflates past its stated size", "textures/past.mcpack", false },
        { "an entry that inflates to less than its stated size", "textures/short.mcpack", false },
        { "entries that claim more than a pack may inflate to", "textures/claims.mcpack", false },
        { "more entries than a pack holds", "textures/many.mcpack", false },
        { "a directory holding more entries than its end record says", "textures/lying.mcpack", false },
        { "a folder entry beside the single top folder", "textures/beside.mcpack", true },
        { "the top folder's own entry", "textures/own.mcpack", true },
        { "a pack holding only a world's level.dat", "textures/level.mcpack", false },
        { "an add-on of two pack folders with manifests", "mods/two.mcaddon", true },
        { "an add-on of folders without manifests", "mods/folders.mcaddon", false },
        { "an add-on with no pack folder", "mods/loose.mcaddon", false },
        { "an add-on of folder entries only", "mods/bare.mcaddon", false },
        { "an add-on of bundled packs and a world", "mods/bundled.mcaddon", true },
        { "a world whose level.dat climbs out", "maps/climb.mcworld", false },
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
        "textures/climb.mcpack" => PackWith("../../x"),
        "textures/climb-through.mcpack" => PackWith("Pack/../../x"),
        "textures/absolute.mcpack" => PackWith("/tmp/x"),
        "textures/drive.mcpack" => PackWith("C:/x"),
        "textures/stream.mcpack" => PackWith("a.png:hidden"),
        "textures/nul.mcpack" => PackWith("a\0.png"),
        "textures/link.mcpack" => Patched(PackWith("link"), "link", (z, record, _) => BitConverter.GetBytes(0xA1FF0000u).CopyTo(z, record + 38)),
        "textures/above.mcpack" => Zip(("../manifest.json", "{}"), ("../pack_icon.png", "x")),
        "textures/crc.mcpack" => Patched(PackWith("texts/en_US.lang"), "texts/en_US.lang", (z, record, local) => { z[record + 16] ^= 1; z[local + 14] ^= 1; }),
        "textures/encrypted.mcpack" => Patched(PackWith("pack_icon.png"), "pack_icon.png", (z, record, local) => { z[record + 8] |= 1; z[local + 6] |= 1; }),
        "textures/damaged.mcpack" => Patched(ZipOf(("Pack/manifest.json", "{}"u8.ToArray()), ("Pack/big.txt", Encoding.ASCII.GetBytes(string.Concat(Enumerable.Range(0, 20000).Select(i => (char)('a' + i * 7919 % 13)))))),
            "Pack/big.txt", (z, _, local) => { int data = local + 30 + BitConverter.ToUInt16(z, local + 26) + BitConverter.ToUInt16(z, local + 28); for (int i = 0; i < 64; i++) z[data + 20 + i] ^= 0x5A; }),
        "textures/past.mcpack" => Patched(PackWith("texts/en_US.lang"), "texts/en_US.lang", (z, record, local) => { z[record + 24] = 0; z[local + 22] = 0; }),
        "textures/short.mcpack" => Patched(PackWith("texts/en_US.lang"), "texts/en_US.lang", (z, record, local) => { z[record + 24] = 9; z[local + 22] = 9; }),
        "textures/claims.mcpack" => Patched(Patched(Zip(("manifest.json", "{}"), ("a", "x"), ("b", "x")), "a", Claim), "b", Claim),
        "textures/many.mcpack" => ManyEntries(DownloadedFileCheck.MaxArchiveEntries + 1, DownloadedFileCheck.MaxArchiveEntries + 1),
        "textures/lying.mcpack" => ManyEntries(DownloadedFileCheck.MaxArchiveEntries + 1, 10),
        "textures/beside.mcpack" => Zip(("Pack/manifest.json", "{}"), ("Extra/", "")),
        "textures/own.mcpack" => Zip(("Pack/", ""), ("Pack/manifest.json", "{}")),
        "textures/level.mcpack" => Zip(("level.dat", "nbt"), ("db/CURRENT", "x")),
        "mods/two.mcaddon" => Zip(("Behaviour/manifest.json", "{}"), ("Resources/manifest.json", "{}"), ("Resources/pack_icon.png", "x")),
        "mods/folders.mcaddon" => Zip(("Behaviour/entities/a.json", "{}"), ("Resources/pack_icon.png", "x")),
        "mods/loose.mcaddon" => Zip(("readme.txt", "x"), ("pack_icon.png", "x")),
        "mods/bare.mcaddon" => Zip(("Behaviour/", ""), ("Resources/", "")),
        "mods/bundled.mcaddon" => ZipOf(("b.mcpack", Zip(("manifest.json", "{}"))), ("r.mcpack", Zip(("manifest.json", "{}"))), ("w.mcworld", Zip(("level.dat", "nbt")))),
        "maps/climb.mcworld" => Zip(("level.dat", "nbt"), ("../../level.dat", "nbt")),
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

        Assert.True(result == handedOver, $"{what}: {string.Join("; ", app.Errors)}");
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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_directory_of_more_entries_than_a_pack_holds_is_refused_within_a_small_allocation(bool endRecordLies)
    {
        using var app = TestApp.Start();
        var path = app.Root + "many.mcpack";
        int records = DownloadedFileCheck.MaxArchiveEntries * 2;
        File.WriteAllBytes(path, ManyEntries(records, endRecordLies ? 10 : records));

        long before = GC.GetAllocatedBytesForCurrentThread();
        var problem = DownloadedFileCheck.FindProblem(path);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotNull(problem);
        Assert.True(allocated < 1 << 20, $"{allocated >> 10} KB allocated");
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

    [Fact]
    public void An_archive_checked_as_its_download_finished_is_not_read_again_until_it_changes()
    {
        using var app = TestApp.Start();
        var path = app.Root + "big.mcworld";
        var noise = new byte[4 << 20];
        new Random(7).NextBytes(noise);
        File.WriteAllBytes(path, ZipOf(("level.dat", noise), ("db/000001.ldb", noise)));
        DownloadedFileCheck.CheckAhead(path);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(DownloadedFileCheck.FindProblem(path));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Reading the entries through takes a 64 KB buffer and the archive's directory at the least.
        Assert.True(allocated < 16 << 10, $"{allocated >> 10} KB allocated: the entries were read again");

        // Another file in its place (another size) is checked afresh, and so is one with a damaged verdict.
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes("<html>not found</html>"));
        Assert.NotNull(DownloadedFileCheck.FindProblem(path));
        DownloadedFileCheck.CheckAhead(path);
        Assert.StartsWith("it is not a whole zip archive", DownloadedFileCheck.FindProblem(path));
    }
}
