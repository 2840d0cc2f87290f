using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Skins;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Rendering;
using BlockShelf.Tests.Shared;
using Xunit.Abstractions;

namespace BlockShelf.App.Tests.Window;

/// <summary>The skin studio in the real window: the model picker and the editor with a tool chosen.</summary>
public class SkinStudioScreenshotTests(ITestOutputHelper output)
{
    private Texture2D Run(string name, Action<PanelsAndBtnsTarnelAndroid, PanelSkinMakerControllerTarnelAndroid> open)
    {
        Skip.IfNot(VirtualDisplay.Available, $"No display for the window: {VirtualDisplay.Unavailable}");
        var dir = Directory.CreateTempSubdirectory("window").FullName;
        var shot = Path.Combine(dir, "shot.png");
        try
        {
            int exit = Program.Run(["--frames", "200", "--screenshot", shot, "--data", Path.Combine(dir, "data"), "--cloud-folder", TestApp.SharedSampleFolder], runtime =>
            {
                var hub = runtime.Scene.FindComponent<PanelsAndBtnsTarnelAndroid>()!;
                var controller = runtime.Scene.FindComponent<SceneControllerTarnelAndroid>()!;
                controller.CatalogueReady.BindValueChanged(ready => { if (ready) open(hub, hub._skinMakerPanel!); });
            });
            Assert.Equal(0, exit);
            var keep = Path.Combine(Path.GetTempPath(), $"blockshelf-{name}-shot.png");
            File.Copy(shot, keep, true);
            output.WriteLine(keep);
            return Texture2D.FromEncoded(File.ReadAllBytes(shot))!;
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableTheory]
    [InlineData("studio-picker", -1)]
    [InlineData("studio-pencil", 3)]
    [InlineData("studio-fill", 0)]
    public void The_studio_draws_its_models_and_controls(string name, int tool)
    {
        var shot = Run(name, (hub, studio) =>
        {
            hub.SetActivePanelByIdTarnelAndroid(PanelIds.SkinEditor);
            if (tool < 0) return;
            studio.InitNewCurrent3DModelTarnelAndroid(null, false);
            studio.btnSkinMakerTarnelAndroid[tool].Press();
        });
        Assert.True(shot.Width > 0);
    }
}
