/*
 * Opens skin pages on files whose content the tests choose, and checks whether the page shows the
 * model or the flat picture. StartWithCases overwrites the first skins' files in a cloud private
 * to the app, in the order of Cases, so sources[i] belongs to Cases[i]. Open then shows one page
 * and waits for its file to be read. Whether 3D can be drawn is decided at the start by the
 * backend, and the turntable test drives the same page by drag and wheel.
 */
using System.Numerics;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Skins;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Tests.Screens;

/// <summary>A catalogue skin's page: the skin's own file on the turning player model, the flat picture where that cannot be.</summary>
public class SkinPageTests
{
    /// <summary>What each of the first skins of the sample folder is replaced with, and how its page should show it.</summary>
    private static readonly (string Case, Func<byte[]> File, PlayerModelShape? Shape, bool Cape)[] Cases =
    [
        ("classic skin", () => Picture(64, 64, (x, y) => true), PlayerModelShape.Classic, false),
        ("slim skin", () => Picture(64, 64, (x, y) => !((x is 54 or 55 && y is >= 20 and < 32) || (x is 50 or 51 && y is >= 16 and < 20))), PlayerModelShape.Slim, false),
        ("skin of the old 64 x 32 layout", () => Picture(64, 32, (x, y) => true), PlayerModelShape.Classic, false),
        ("cape", () => Picture(64, 32, (x, y) => x < 22 && y < 17), PlayerModelShape.Classic, true),
        ("wallpaper-sized picture", () => Picture(256, 144, (x, y) => true), null, false),
        ("file that is no picture", () => "<html>not found</html>"u8.ToArray(), null, false),
    ];

    /// <summary>A picture drawn opaque where <paramref name="opaque"/> says (x right, y down from the top row), see-through elsewhere.</summary>
    private static byte[] Picture(int width, int height, Func<int, int, bool> opaque)
    {
        // SkinImage writes into the texture, and Apply comes before the encoding. In a 64 x 64
        // picture each opaque pixel has its own colour, up to (252, 252, 90) at (63, 63).
        var t = new Texture2D(width, height);
        var image = new SkinImage(t);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                image[x, y] = opaque(x, y) ? new Color32((byte)(x * 4), (byte)(y * 4), 90, 255) : new Color32(0, 0, 0, 0);
        t.Apply();
        return t.EncodeToPng();
    }

    /// <summary>The app on a cloud of its own whose first skins' files are replaced by the cases.</summary>
    private static TestApp StartWithCases(out string[] sources, bool draws3D)
    {
        var app = TestApp.Start(privateCloud: true);
        // Set before the first frames run. Without this backend the page keeps to the flat
        // picture, which the second test relies on.
        if (draws3D) UiContext.For(app.Runtime).Backend = new RecordingBackend();
        app.RunUntilCatalogueReady();
        app.QuietHome();
        sources = app.S.Controller._skinsListTarnelAndroid.Take(Cases.Length).Select(s => s.UrlPathSourceTarnelAndroid!).ToArray();
        // Written once the catalogue is ready but before a page opens, so the entries stay as they
        // were and only the bytes behind them change.
        for (int i = 0; i < sources.Length; i++) File.WriteAllBytes(app.CloudFile(sources[i]), Cases[i].File());
        return app;
    }

    /// <summary>
    /// Finds the entry by its source path, opens its page and returns it with loading finished. A
    /// file that is no skin must end the loading too, or the wait fails here.
    /// </summary>
    private static SkinPageModel Open(TestApp app, string source)
    {
        var entry = app.S.Controller._skinsListTarnelAndroid.First(s => s.UrlPathSourceTarnelAndroid == source);
        app.OpenDescription(entry, isSkin: true);
        var page = app.S.Controller.Description.SkinPanel!.GetComponent<SkinPageModel>()!;
        Assert.True(app.Host.RunUntil(() => !page.IsLoading, 10), "the skin's file never arrived");
        app.Host.RunFrames(2);
        return page;
    }

    [Fact]
    public void A_skin_page_puts_the_skins_file_on_the_model_in_the_body_its_arms_ask_for_and_keeps_the_flat_picture_for_what_is_no_skin()
    {
        using var app = StartWithCases(out var sources, draws3D: true);
        for (int i = 0; i < Cases.Length; i++)
        {
            var (name, _, shape, cape) = Cases[i];
            var page = Open(app, sources[i]);
            // Reads as (shape != null) == ShowsModel: a case with a shape must show the model, one
            // without must not. The next line asks the opposite of the flat picture, so exactly
            // one of them shows.
            Assert.True(shape != null == page.ShowsModel, $"{name}: model shown {page.ShowsModel}");
            Assert.True(page.flatPicture!.ActiveSelf == (shape == null), $"{name}: flat picture shown {page.flatPicture.ActiveSelf}");
            if (shape == null) continue;
            // The shape follows from the pixels. The slim case is see-through at columns 54 and 55
            // of rows 20 to 31, and at 50 and 51 of rows 16 to 19, which arms three pixels wide
            // leave unused.
            Assert.True(page.Model!.Shape == shape, $"{name}: {page.Model.Shape}");
            // Holds for the 64 x 32 files as well, so the model is given a skin of the modern size
            // whatever the file's height.
            Assert.Equal((64, 64), (page.Model.Skin!.Width, page.Model.Skin.Height));
            // The old-layout skin and the cape are both 64 x 32. They differ only in what is
            // opaque: the cape has nothing outside its first 22 columns and 17 rows.
            Assert.True(page.IsCape == cape, $"{name}: cape {page.IsCape}");
            var worn = page.Model.GetComponentInChildren<PlayerCape>();
            Assert.True(worn != null == cape, $"{name}: cape worn {worn != null}");
            // The model draws in the stage's view.
            Assert.True(page.stage!.View.LastTriangleCount >= 24, $"{name}: {page.stage.View.LastTriangleCount} triangles");
        }
        // The two files that gave no model must each leave a warning that names the file and the
        // reason.
        Assert.Contains(app.Warnings, w => w.Contains(sources[4]) && w.Contains("256 x 144"));
        Assert.Contains(app.Warnings, w => w.Contains(sources[5]) && w.Contains("not a PNG or JPEG"));
        // Reading a skin for its page does not download it: each still offers its download.
        Assert.All(sources, s => Assert.False(File.Exists(app.Root + s), s));
    }

    [Fact]
    public void Where_3D_is_not_drawn_the_flat_picture_stays_though_the_skin_is_read_for_the_model()
    {
        using var app = StartWithCases(out var sources, draws3D: false);

        var page = Open(app, sources[1]);

        Assert.False(page.ShowsModel);
        Assert.True(page.flatPicture!.ActiveInHierarchy);
        // The slim shape can only have come from the file, so it shows that the skin was read
        // although no model is shown.
        Assert.Equal(PlayerModelShape.Slim, page.Model!.Shape);
    }

    [Fact]
    public void The_skin_page_model_turns_by_itself_until_dragged_and_the_wheel_brings_it_nearer()
    {
        using var app = StartWithCases(out var sources, draws3D: true);
        var page = Open(app, sources[0]);
        var table = page.turntable!;
        var view = page.stage!.View.GameObject;
        float before = table.Yaw;
        app.Host.RunSeconds(1);
        Assert.True(table.Spinning);
        // One second of spinning should turn the table by its speed in degrees, with a tenth
        // either way for the length of the frames.
        Assert.InRange(table.Yaw - before, table.spinDegreesPerSecond * 0.9f, table.spinDegreesPerSecond * 1.1f);

        app.Host.Drag(view, new Vector2(-200, 0));
        Assert.False(table.Spinning);
        float dragged = table.Yaw;
        app.Host.RunSeconds(1);
        // Exact equality is right here: once the drag has stopped the spin, nothing may change the
        // yaw.
        Assert.Equal(dragged, table.Yaw);
        // The model stands at the dragged yaw; compared within float rounding, as the two sides may round differently.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, dragged * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value; a dot
        // product near 1 means that the two agree.
        Assert.True(MathF.Abs(Quaternion.Dot(page.Model!.Transform.LocalRotation, expected)) > 1 - 1e-6f,
            $"model at {page.Model.Transform.LocalRotation}, expected {expected}");

        // The camera looks from negative z, so its distance is minus z and must become smaller.
        float far = -page.stage.Camera.Transform.LocalPosition.Z;
        app.Host.Scroll(view, 2);
        Assert.True(-page.stage.Camera.Transform.LocalPosition.Z < far, "the wheel should bring the model nearer");
    }
}
