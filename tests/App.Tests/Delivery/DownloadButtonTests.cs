using System.IO.Compression;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Tests.Delivery;

/// <summary>The download buttons of the descriptions: confirmation, download, install, skin packs, seeds and wallpapers.</summary>
public class DownloadButtonTests
{
    private const string Confirmation = "Canvas/MessageAreYouSureDownload";
    private const string Yes = Confirmation + "/Card/Content/Buttons/Yes";
    private const string No = Confirmation + "/Card/Content/Buttons/No";

    private static TestApp ReadyApp(Action<string>? editCloud = null)
    {
        var app = TestApp.Start(editCloud: editCloud);
        app.RunUntilCatalogueReady();
        app.QuietHome();
        return app;
    }

    /// <summary>Opens the section as its group button does (the home menu is hidden in these tests), then the entry's description as a tap on its cell would.</summary>
    private static ModContentDataTarnelAndroid Show(TestApp app, int group, Func<SceneControllerTarnelAndroid, List<ModContentDataTarnelAndroid>> list, int index = 0)
    {
        app.S.Hub.OnGroupButton(group);
        // The list's icons arrive first: the end of any download hides the progress slider.
        app.Host.RunSeconds(2);
        var entry = list(app.S.Controller)[index];
        app.OpenDescription(entry, group == GroupIds.Skins);
        Assert.Same(entry, app.S.Controller.CurrentModContentDataTarnelAndroid);
        return entry;
    }

    /// <summary>A tap on download button <paramref name="i"/> where it is drawn.</summary>
    private static void TapDownload(TestApp app, int i)
    {
        app.Host.Tap(app.S.Hub.btnsDownloadTarnelAndroid[i]!.GameObject);
        app.Host.RunFrames(2);
    }

    private static bool ConfirmationShown(TestApp app) => app.Host.Get(Confirmation).ActiveSelf;
    private static bool SliderShown(TestApp app) => app.S.LoadingSlider.GameObject.ActiveSelf;

    private static string? Label(TestApp app, int button) =>
        app.S.Hub.btnsDownloadTarnelAndroid[button]?.GameObject.GetComponentInChildren<Label>(includeInactive: true)?.Text;

    [Fact]
    public void A_mod_asks_first_downloads_on_yes_then_the_next_tap_hands_it_to_the_game()
    {
        using var app = ReadyApp();
        var mod = Show(app, GroupIds.Mods, c => c._modsListTarnelAndroid);
        var local = app.Root + mod.UrlPathSourceTarnelAndroid;
        Assert.Equal("Download", Label(app, 0));
        app.Host.Platform.Denied.Add(PanelsAndBtnsTarnelAndroid.WriteStoragePermission); // a refusal changes nothing

        TapDownload(app, 0);
        Assert.True(ConfirmationShown(app));
        Assert.False(File.Exists(local));
        Assert.Equal([PanelsAndBtnsTarnelAndroid.WriteStoragePermission], app.Host.Platform.RequestedPermissions);

        app.Host.Tap(Yes);
        Assert.False(ConfirmationShown(app));
        Assert.True(SliderShown(app));
        Assert.Equal(local, app.S.LoadingSlider.TrackedDownload?.LocalPath);
        Assert.Equal("Install", Label(app, 0));
        Assert.True(app.Host.RunUntil(() => File.Exists(local) && !SliderShown(app), 10));
        Assert.Equal(File.ReadAllBytes(app.CloudFile(mod.UrlPathSourceTarnelAndroid!)), File.ReadAllBytes(local));
        Assert.Empty(app.Host.HandedOver);

        TapDownload(app, 0);
        Assert.False(ConfirmationShown(app));
        Assert.Equal([local], app.Host.HandedOver);
        Assert.True(app.Host.Logged("BRIDGE CALL install mode"));
    }

    [Fact]
    public void A_mod_already_on_disk_reads_install_when_opened_installs_at_the_first_tap_and_no_declines_a_download()
    {
        using var app = ReadyApp();
        var onDisk = app.S.Controller._modsListTarnelAndroid[0];
        var local = app.Root + onDisk.UrlPathSourceTarnelAndroid;
        File.Copy(app.CloudFile(onDisk.UrlPathSourceTarnelAndroid!), local);
        Show(app, GroupIds.Mods, c => c._modsListTarnelAndroid);
        Assert.Equal("Install", Label(app, 0));

        TapDownload(app, 0);
        Assert.False(ConfirmationShown(app));
        Assert.Equal([local], app.Host.HandedOver);

        var map = Show(app, GroupIds.Maps, c => c._mapsListTarnelAndroid);
        Assert.Equal("Download", Label(app, 0));
        TapDownload(app, 0);
        app.Host.Tap(No);
        app.Host.RunSeconds(1);
        Assert.False(ConfirmationShown(app));
        Assert.Equal(0, app.Server.RequestCount(map.UrlPathSourceTarnelAndroid!));
        Assert.False(File.Exists(app.Root + map.UrlPathSourceTarnelAndroid));
    }

    [Fact]
    public void A_damaged_download_is_refused_removed_and_fetched_again_at_the_next_tap()
    {
        const string page = "<!DOCTYPE html><html><body>Service unavailable</body></html>";
        using var app = ReadyApp();
        var mod = Show(app, GroupIds.Mods, c => c._modsListTarnelAndroid);
        var source = mod.UrlPathSourceTarnelAndroid!;
        var good = File.ReadAllBytes(app.CloudFile(source));
        var local = app.Root + source;
        File.WriteAllText(local, page); // as if a proxy had answered with an error page

        TapDownload(app, 0);

        Assert.Empty(app.Host.HandedOver);
        Assert.False(File.Exists(local));
        Assert.Equal([PanelsAndBtnsTarnelAndroid.DamagedDownloadToast], app.Host.Toasts);
        Assert.Contains(app.Errors, e => e.Contains("is not a whole zip archive") && e.Contains("<!DOCTYPE"));
        Assert.Equal("Download", Label(app, 0));

        TapDownload(app, 0);
        Assert.True(ConfirmationShown(app));
        app.Host.Tap(Yes);
        Assert.True(app.Host.RunUntil(() => File.Exists(local), 10));
        Assert.Equal(good, File.ReadAllBytes(local));
        TapDownload(app, 0);
        Assert.Equal([local], app.Host.HandedOver);
    }

    [Fact]
    public void A_skin_on_disk_is_packed_under_its_file_name_and_a_second_install_reuses_the_pack()
    {
        using var app = ReadyApp();
        var skin = Show(app, GroupIds.Skins, c => c._skinsListTarnelAndroid);
        var source = skin.UrlPathSourceTarnelAndroid!;
        Assert.StartsWith("skins/source/", source);
        var name = Path.GetFileNameWithoutExtension(source);
        File.Copy(app.CloudFile(source), app.Root + source);
        var archive = app.Root + "Packs/" + name + name + ".mcpack";

        TapDownload(app, 1);
        Assert.False(ConfirmationShown(app));
        Assert.Equal([archive], app.Host.HandedOver);
        Assert.True(app.Host.Logged("localPathToModeZipTarnelAndroid " + archive));
        var first = File.ReadAllBytes(archive);
        using (var zip = ZipFile.OpenRead(archive))
            Assert.Equal(File.ReadAllBytes(app.Root + source), ReadEntry(zip, name + ".png"));

        TapDownload(app, 1);
        Assert.Equal([archive, archive], app.Host.HandedOver);
        Assert.Equal(first, File.ReadAllBytes(archive));
        Assert.False(Directory.Exists(app.Root + "Packs/" + name));
    }

    private static byte[] ReadEntry(ZipArchive zip, string name)
    {
        using var s = zip.GetEntry(name)!.Open();
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    [Fact]
    public void The_skin_export_asks_again_saves_the_picture_and_shows_the_saved_message_for_two_seconds()
    {
        using var app = ReadyApp();
        var skin = Show(app, GroupIds.Skins, c => c._skinsListTarnelAndroid);
        var source = skin.UrlPathSourceTarnelAndroid!;
        var message = app.S.Controller.messageSkinSavedInGallery!;

        // Not on disk yet: "Yes" downloads the picture, and its arrival shows the message.
        TapDownload(app, 3);
        Assert.True(ConfirmationShown(app));
        app.Host.Tap(Yes);
        Assert.True(app.Host.RunUntil(() => message.ActiveSelf, 10));
        Assert.True(File.Exists(app.Root + source));
        Assert.False(SliderShown(app));
        Assert.Equal(("Minecraft Skins", Path.GetFileName(source)), (app.Host.Platform.SavedPictures[0].Album, app.Host.Platform.SavedPictures[0].FileName));
        app.Host.RunSeconds(2.1);
        Assert.False(message.ActiveSelf);

        // On disk: still asks; "Yes" shows the message without downloading; shown again it starts its two seconds afresh.
        int requests = app.Server.RequestCount(source);
        TapDownload(app, 3);
        Assert.True(ConfirmationShown(app));
        app.Host.Tap(Yes);
        Assert.True(message.ActiveSelf);
        Assert.True(app.Host.Logged("File.Exists Push Btn Export to Galery"));
        app.Host.RunSeconds(1.5);
        TapDownload(app, 3);
        app.Host.Tap(Yes);
        app.Host.RunSeconds(1.5);
        Assert.True(message.ActiveSelf);
        app.Host.RunSeconds(0.7);
        Assert.False(message.ActiveSelf);
        Assert.Equal(requests, app.Server.RequestCount(source));
        Assert.Empty(app.Host.HandedOver);
    }

    [Fact]
    public void A_seed_is_copied_and_a_wallpaper_is_saved_to_its_album_with_a_toast_each()
    {
        using var app = ReadyApp();
        app.S.Bridge._toastDelay = 0.5f;
        var seed = Show(app, GroupIds.Seeds, c => c._seedsListTarnelAndroid);
        Assert.Equal("Copy", Label(app, 0));
        TapDownload(app, 0);
        Assert.Equal(seed.UrlPathSourceTarnelAndroid, app.Host.Clipboard);
        Assert.Equal(["Copied to clipboard"], app.Host.Toasts);
        app.Host.RunSeconds(0.6);

        var wallpaper = Show(app, GroupIds.Wallpapers, c => c._wallpapersListTarnelAndroid);
        var picture = wallpaper.UrlPathIconTarnelAndroid!;
        Assert.Equal("Save", Label(app, 0));
        Files.Delete(app.Root + picture); // as if its loader had not fetched it yet
        TapDownload(app, 0);
        Assert.Contains(app.Errors, e => e.Contains(picture));
        Assert.Empty(app.Host.Platform.SavedPictures);
        app.Host.RunSeconds(0.6);

        File.Copy(app.CloudFile(picture), app.Root + picture, overwrite: true);
        TapDownload(app, 0);
        var saved = Assert.Single(app.Host.Platform.SavedPictures);
        Assert.Equal(("Minecraft Wallpapers", Path.GetFileName(picture)), (saved.Album, saved.FileName));
        Assert.Equal(File.ReadAllBytes(app.Root + picture), saved.Bytes);
        Assert.Equal(["Copied to clipboard", PanelsAndBtnsTarnelAndroid.NotSavedToGallery, "Saved to gallery"], app.Host.Toasts);
        Assert.False(ConfirmationShown(app));
    }

    public static TheoryData<string> FailedGallerySaves => ["wallpaper not a picture", "wallpaper refused", "skin export refused"];

    [Theory]
    [MemberData(nameof(FailedGallerySaves))]
    public void A_gallery_save_that_fails_says_so_in_a_toast_and_never_that_it_saved(string failure)
    {
        using var app = ReadyApp();
        bool skin = failure.StartsWith("skin");
        var entry = skin ? Show(app, GroupIds.Skins, c => c._skinsListTarnelAndroid) : Show(app, GroupIds.Wallpapers, c => c._wallpapersListTarnelAndroid);
        if (failure == "wallpaper not a picture") File.WriteAllText(app.Root + entry.UrlPathIconTarnelAndroid, "not a picture");
        else app.Host.Platform.CanSavePictures = false;
        if (skin)
        {
            TapDownload(app, 3);
            app.Host.Tap(Yes);
            Assert.True(app.Host.RunUntil(() => File.Exists(app.Root + entry.UrlPathSourceTarnelAndroid) && !SliderShown(app), 10));
            app.Host.RunFrames(2);
            Assert.False(app.S.Controller.messageSkinSavedInGallery!.ActiveSelf);
        }
        else TapDownload(app, 0);
        Assert.Equal([PanelsAndBtnsTarnelAndroid.NotSavedToGallery], app.Host.Toasts);
        Assert.Empty(app.Host.Platform.SavedPictures);
    }

    [Fact]
    public void Every_finished_catalogue_download_hides_the_slider_even_an_icon()
    {
        using var app = ReadyApp();
        var slider = app.S.LoadingSlider;
        slider.GameObject.SetActive(true);
        var icon = app.S.Controller._modsListTarnelAndroid[1].UrlPathIconTarnelAndroid!;
        bool done = false;
        app.S.Downloader.DownloadFileWebTarnelAndroid(icon, app.Root + icon, icon, false, false, _ => done = true);
        Assert.True(app.Host.RunUntil(() => done, 10));
        Assert.False(slider.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("skins/source/steve.png", "steve")]
    [InlineData("skins/source/Alex Pro.png", "Alex Pro")]
    [InlineData("skins/source/a.png.png", "a")]
    [InlineData("skins/girls/lina.png", "lina")]
    [InlineData("lina.png", "lina")]
    [InlineData("skins/other/knight", "knight")]
    public void A_skin_pack_is_named_after_the_part_under_skins_source_or_else_the_file_name(string source, string name) =>
        Assert.Equal(name, PanelsAndBtnsTarnelAndroid.SkinPackName(source));
}
