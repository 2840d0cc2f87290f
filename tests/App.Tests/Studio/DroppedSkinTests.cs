using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Skins;
using BlockShelf.App.Tests.Catalogue;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.App.Tests.Studio;

/// <summary>
/// Files dropped on the studio and skins checked before the hand-over are read only as regular files of a
/// skin's size, and a picture not of a skin's size is refused from its header, before anything is decoded.
/// </summary>
public class DroppedSkinTests
{
    private const string NotPng = "Only PNG skins can be opened here.";

    // (what, toast of the studio, whether the skin check passes it)
    public static TheoryData<string, string, bool> Files => new()
    {
        { "a device", NotPng, false },
        { "a folder", NotPng, false },
        { "a file over the size limit", NotPng, false },
        { "a PNG of 8192 x 8192", "Only 64 x 64 and 64 x 32 skins can be opened; this one is 8192 x 8192.", false },
        { "a PNG of 128 x 128", "Only 64 x 64 and 64 x 32 skins can be opened; this one is 128 x 128.", false },
        { "a PNG of 64 x 32", "", true },
    };

    private static string Make(TestApp app, string what)
    {
        var path = Path.Combine(app.DataPath, "dropped.png");
        switch (what)
        {
            case "a device": return "/dev/zero";
            case "a folder": Directory.CreateDirectory(path); break;
            case "a file over the size limit":
                File.WriteAllBytes(path, [.. HostilePictures.HugePng(64, 64), .. new byte[PanelSkinMakerControllerTarnelAndroid.MaxDroppedFileBytes]]);
                break;
            case "a PNG of 8192 x 8192": File.WriteAllBytes(path, HostilePictures.HugePng(8192, 8192)); break;
            case "a PNG of 128 x 128": File.WriteAllBytes(path, HostilePictures.HugePng(128, 128)); break;
            default: File.WriteAllBytes(path, HostilePictures.HugePng(64, 32)); break;
        }
        return path;
    }

    [SkippableTheory]
    [MemberData(nameof(Files))]
    public void A_dropped_file_is_read_only_as_a_regular_file_and_decoded_only_at_a_skin_size(string what, string toast, bool opens)
    {
        Skip.If(what == "a device" && !File.Exists("/dev/zero"), "this system has no /dev/zero");
        using var app = TestApp.Start();
        app.RunUntilCatalogueReady();
        app.S.Hub.SetActivePanelByIdTarnelAndroid(PanelIds.SkinEditor);
        var studio = app.S.Hub._skinMakerPanel!;
        studio.InitNewCurrent3DModelTarnelAndroid(null, false);
        app.Host.RunFrames(2);
        var texture = studio._texDrawTarnelAndroid;
        var path = Make(app, what);

        long before = GC.GetAllocatedBytesForCurrentThread();
        studio.OpenDroppedFile(path);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 4 << 20, $"{what}: {allocated >> 20} MB allocated");
        Assert.Equal(opens ? [] : [toast], app.Host.Toasts);
        Assert.Equal(opens, !ReferenceEquals(texture, studio._texDrawTarnelAndroid));
    }

    [SkippableTheory]
    [MemberData(nameof(Files))]
    public void The_skin_check_before_the_hand_over_reads_a_regular_file_and_decodes_only_a_skin_size(string what, string toast, bool passes)
    {
        _ = toast;
        Skip.If(what == "a device" && !File.Exists("/dev/zero"), "this system has no /dev/zero");
        using var app = TestApp.Start();
        var path = Make(app, what);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var problem = DownloadedFileCheck.FindProblem(path);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 4 << 20, $"{what}: {allocated >> 20} MB allocated");
        Assert.True(passes == (problem == null), $"{what}: {problem}");
    }
}
