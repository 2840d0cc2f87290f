using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.App.Tests.Catalogue;

/// <summary>
/// A PNG whose header is small and honest but whose pixel data inflates far past it, on every path that
/// decodes a picture from outside: refused as broken, within a small allocation.
/// </summary>
public class PixelDataBombTests
{
    public static TheoryData<string> Paths => ["icon", "skin check before hand-over", "dropped skin", "saved-skin icon", "saved-skin picture"];

    [Theory]
    [MemberData(nameof(Paths))]
    public void Pixel_data_that_inflates_past_its_header_is_a_broken_picture_within_a_small_allocation(string path)
    {
        var bomb = HostilePictures.SkinSizedBomb;
        using var app = TestApp.Start();
        app.RunUntilCatalogueReady();
        app.S.Hub.SetActivePanelByIdTarnelAndroid(PanelIds.SkinEditor);
        app.Host.RunFrames(2);
        var studio = app.S.Hub._skinMakerPanel!;
        var file = Path.Combine(app.DataPath, "bomb.png");
        File.WriteAllBytes(file, bomb);

        long before = GC.GetAllocatedBytesForCurrentThread();
        bool refused = path switch
        {
            "icon" => IconLoader.Convert(bomb, "bomb.png", PictureBudget.Icon, out _) == null,
            "skin check before hand-over" => DownloadedFileCheck.FindProblem(file) != null,
            "dropped skin" => Dropped(app, studio, file),
            "saved-skin icon" => studio.LoadSpriteTarnelAndroid(file) == null,
            _ => studio.LoadTextureTarnelAndroid(file) == null,
        };
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(refused, path);
        Assert.True(allocated < 8 << 20, $"{path}: {allocated >> 20} MB allocated");
    }

    private static bool Dropped(TestApp app, App.Skins.PanelSkinMakerControllerTarnelAndroid studio, string file)
    {
        studio.OpenDroppedFile(file);
        return app.Host.Toasts.SequenceEqual(["This PNG could not be read."]);
    }

    [Fact]
    public void An_addon_picture_whose_pixel_data_inflates_past_its_header_fails_its_task_within_a_small_allocation()
    {
        using var app = TestApp.Start(editCloud: dir => File.WriteAllBytes(Path.Combine(dir, "AddonMaker/images/pig.png"), HostilePictures.SkinSizedBomb));
        app.RunUntilCatalogueReady();
        app.QuietHome();
        var mob = app.S.Addons.Content!.ListOfMobModel.First(m => m.InternalNameTarnelAndroid == "pig");

        long before = GC.GetTotalAllocatedBytes(precise: true);
        var task = Addons.AddonMakerDownloadTests.OnMain(app, mob.GetImageTa);
        Assert.True(app.Host.RunUntil(() => task.IsCompleted, 10));
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        Assert.IsType<InvalidDataException>(task.Exception!.GetBaseException());
        Assert.True(allocated < 32 << 20, $"{allocated >> 20} MB allocated");
    }
}
