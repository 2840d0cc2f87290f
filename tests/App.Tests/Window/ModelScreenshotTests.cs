/*
 * Runs the whole app in a window for a fixed number of frames, takes its screenshot and checks
 * that player models were really drawn. Each test calls Run, which hooks into the app when its
 * runtime is ready, optionally opens a screen once the catalogue has loaded, and returns the
 * picture with the hub. The checks happen after the app has exited, on the screenshot and on
 * objects captured during the run. They combine the triangle count of the model's last drawing
 * with the number of distinct colours where it should appear.
 */
using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Skins;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;
using BlockShelf.Tests.Shared;
using Xunit.Abstractions;

namespace BlockShelf.App.Tests.Window;

/// <summary>The player models in the real window: the home menu's walking model and the randomizer's.</summary>
public class ModelScreenshotTests(ITestOutputHelper output)
{
    /// <summary>
    /// Replaced by Run with the models present in the scene at startup, and empty before that.
    /// </summary>
    private List<SkinAnimationMainTarnelAndroid> _models = [];

    /// <summary>
    /// Blocks until the app has ended. The frame count has to leave time for the catalogue to load,
    /// the requested screen to open and its model to be drawn, since the later checks see only the
    /// final state.
    /// </summary>
    private (Texture2D Shot, PanelsAndBtnsTarnelAndroid Hub) Run(string name, int frames, bool openRandomizer, Action<Runtime>? onReady = null)
    {
        Skip.IfNot(VirtualDisplay.Available, $"No display for the window: {VirtualDisplay.Unavailable}");
        // A new folder for each run keeps the app's data apart from earlier runs, and the finally
        // block removes it even when an assertion fails.
        var dir = Directory.CreateTempSubdirectory("window").FullName;
        var shot = Path.Combine(dir, "shot.png");
        PanelsAndBtnsTarnelAndroid? hub = null;
        try
        {
            int exit = Program.Run(["--frames", frames.ToString(), "--screenshot", shot, "--data", Path.Combine(dir, "data"), "--cloud-folder", TestApp.SharedSampleFolder], runtime =>
            {
                hub = runtime.Scene.FindComponent<PanelsAndBtnsTarnelAndroid>();
                _models = runtime.Scene.All().Select(o => o.GetComponent<SkinAnimationMainTarnelAndroid>()).OfType<SkinAnimationMainTarnelAndroid>().ToList();
                var controller = runtime.Scene.FindComponent<SceneControllerTarnelAndroid>()!;
                // The catalogue is not ready yet when this callback runs, so opening a page is
                // tied to the flag. The handler ignores a false value.
                if (onReady != null)
                    controller.CatalogueReady.BindValueChanged(ready =>
                    {
                        if (ready) onReady(runtime);
                    });
                if (openRandomizer)
                    controller.CatalogueReady.BindValueChanged(ready =>
                    {
                        if (!ready) return;
                        output.WriteLine($"randomizer opened at frame {runtime.Clock.FrameCount}");
                        hub!.StartRandomizer();
                    });
            });
            Assert.Equal(0, exit);
            output.WriteLine($"last frame: {Engine.Raylib.WindowHost.LastRun.LastFrameCommands} commands, {Engine.Raylib.WindowHost.LastRun.LastFrameGlyphs} glyphs");
            // Decoded into memory here because the file goes away with the folder. The copy kept
            // for viewing has a fixed name per test and overwrites the previous one.
            var texture = Texture2D.FromEncoded(File.ReadAllBytes(shot))!;
            var keep = Path.Combine(Path.GetTempPath(), $"blockshelf-{name}-shot.png");
            File.Copy(shot, keep, true);
            output.WriteLine(keep);
            return (texture, hub!);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Counts distinct colours in a rectangle given as fractions of the picture, with the far edges
    /// excluded. For a 400 by 800 picture, 0.25, 0.35, 0.75, 0.75 covers x 100 to 299 and y 280 to
    /// 599. A flat background gives a count of 1, while a textured, shaded model gives many.
    /// </summary>
    private static int Colours(Texture2D t, float x0, float y0, float x1, float y1)
    {
        var set = new HashSet<Color32>();
        for (int y = (int)(t.Height * y0); y < (int)(t.Height * y1); y++)
            for (int x = (int)(t.Width * x0); x < (int)(t.Width * x1); x++)
                set.Add(t.GetPixel(x, y));
        return set.Count;
    }

    [SkippableFact]
    public void The_home_menu_shows_the_walking_player_model()
    {
        var (shot, hub) = Run("home-model", 240, openRandomizer: false);
        // Single throws unless exactly one captured model sits directly under that card, so
        // renaming the card or adding a second model there breaks the test.
        var model = _models.Single(m => m.GameObject.Parent!.Name == "RandomSkinCard");
        // The model turns as it walks, so how many faces look at the camera depends on the moment: seen from
        // straight ahead each of its twelve boxes still shows one face (two triangles).
        Assert.True(model.Stage!.View.LastTriangleCount >= 24, $"{model.Stage.View.LastTriangleCount} triangles drawn");
        // The model's rectangle is in screen pixels. Dividing by the picture's size gives the
        // fractions Colours expects, which relies on the screenshot matching the screen in size
        // and origin.
        var area = model.Stage.View.GameObject.RectTransform!.ScreenRect;
        int colours = Colours(shot, area.XMin / shot.Width, area.YMin / shot.Height, area.XMax / shot.Width, area.YMax / shot.Height);
        Assert.True(colours > 20, $"{colours} colours where the model stands");
    }

    [SkippableFact]
    public void The_randomizer_shows_the_downloaded_skin_on_the_model()
    {
        // Gets more frames than the home menu test, as the randomizer opens only after the
        // catalogue is ready and must then load a skin.
        var (shot, hub) = Run("randomizer", 420, openRandomizer: true);
        Assert.Equal(PanelIds.Randomizer, hub.ShownPanel.Value);
        var model = hub.SkinAnimationMainTarnelAndroid!;
        Assert.NotNull(model.SkinTexture);
        // The model turns as it walks, so how many faces look at the camera depends on the moment: seen from
        // straight ahead each of its twelve boxes still shows one face (two triangles).
        Assert.True(model.Stage!.View.LastTriangleCount >= 24, $"{model.Stage.View.LastTriangleCount} triangles drawn");
        int colours = Colours(shot, 0.25f, 0.35f, 0.75f, 0.75f);
        Assert.True(colours > 20, $"{colours} colours in the middle of the screen");
        // The texts drawn after the model (the title, the buttons' captions) still show.
        int light = 0;
        // Looks only at the outer bands, below 7% and above 90% of the height. In a picture 800
        // high those are y under 56 and y over 720, which keeps light pixels of the model in the
        // middle out of the count.
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
                if ((y < shot.Height * 0.07f || y > shot.Height * 0.9f) && shot.GetPixel(x, y) is { R: > 200, G: > 200, B: > 200 }) light++;
        Assert.True(light > 500, $"{light} light pixels in the top bar and the buttons: their texts should show");
    }

    [SkippableFact]
    public void A_skin_page_shows_the_skins_file_on_the_turning_model()
    {
        // Assigned inside the callback, so it stays null if the catalogue never becomes ready. The
        // NotNull check below turns that into a clear failure.
        SkinPageModel? page = null;
        var (shot, hub) = Run("skin-page", 300, openRandomizer: false, onReady: runtime =>
        {
            var controller = runtime.Scene.FindComponent<SceneControllerTarnelAndroid>()!;
            // A skin of the new layout, not a cape: its page shows it on the model.
            var entry = controller._skinsListTarnelAndroid.First(s =>
                EncodedPictureHeader.TryRead(File.ReadAllBytes(Path.Combine(TestApp.SharedSampleFolder, s.UrlPathSourceTarnelAndroid!)), out _, out int h, out _) && h == 64);
            // Stands in for a tapped list cell, so the page opens for the chosen entry without
            // finding and scrolling to it in the list. It is needed only for the call and is
            // destroyed right after, so that it does not linger on the canvas in the screenshot.
            var cell = new Engine.Scene.GameObject("Cell", runtime.Scene.Find("Canvas"), rectTransform: true).AddComponent<ModAllDataTarnelAndroid>();
            cell.ThisModContentDataTarnelAndroid = entry;
            controller.OnContentInstanceButtonClicked(cell, true);
            Engine.Scene.GameObject.DestroyImmediate(cell.GameObject);
            page = controller.Description.SkinPanel!.GetComponent<SkinPageModel>();
        });
        Assert.Equal(PanelIds.SkinDescription, hub.ShownPanel.Value);
        Assert.NotNull(page);
        // The model and the flat picture exclude each other, so both sides are checked: the one
        // shown and the other switched off.
        Assert.True(page!.ShowsModel, "the model should stand in for the flat picture");
        Assert.False(page.flatPicture!.ActiveSelf);
        Assert.True(page.stage!.View.LastTriangleCount >= 24, $"{page.stage.View.LastTriangleCount} triangles drawn");
        var area = page.stage.View.GameObject.RectTransform!.ScreenRect;
        int colours = Colours(shot, area.XMin / shot.Width, area.YMin / shot.Height, area.XMax / shot.Width, area.YMax / shot.Height);
        Assert.True(colours > 20, $"{colours} colours where the model stands");
    }
}
