using System.IO.Compression;
using System.Numerics;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Skins;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.App.Tests.Window;

/// <summary>
/// The skin studio in the real window (a private Xvfb when no display is set), driven by the mouse and keyboard
/// at the X server: a new skin, a stroke dragged across the model, Ctrl+Z, a second stroke, a name typed, save,
/// and the saved skin installed as a skin pack handed to the game.
/// </summary>
public class SkinStudioWindowTests
{
    public const string Mode = "studio-window";
    private const string Tile = "Canvas/Home/Body/Viewport/Content/Tools/SkinEditor";
    private const string Studio = "Canvas/SkinEditor/Body/";
    public const string SkinName = "redstroke";

    /// <summary>The scenario, run inside the app's own process: <c>studio-window SHOT-FOLDER APP-ARGS</c>.</summary>
    public static int Run(string[] args) => WindowScenario.RunScript(args, (runtime, script, shots) =>
        {
            PanelSkinMakerControllerTarnelAndroid S() => PanelsAndBtnsTarnelAndroid.Default!._skinMakerPanel!;
            Color32[] opened = [];
            int Changed() => S()._texDrawTarnelAndroid!.GetPixels32().Zip(opened).Count(p => p.First != p.Second);
            bool EditorOpen() => S().panelDrawYourSkinTarnelAndroid is { ActiveInHierarchy: true } && S()._texDrawTarnelAndroid != null;

            script.WaitFor("catalogue", () => WindowScript.CatalogueReady(runtime)).Wait(30)
                .Reveal(Tile).Click(Tile).Wait(10)
                .Click(Studio + "List/Skins/Viewport/Content/Add").Wait(10)
                .Click(Studio + "PickModel/Actions/Start")
                .WaitFor("editor", EditorOpen).Wait(20)
                .Do("opened", () => opened = S()._texDrawTarnelAndroid!.GetPixels32())
                .Click(Studio + "Draw/Tools/Colours/Swatch2").Wait(5)
                .Print("colour", () => "colour: " + S().CurrentColor.ToColor32())
                .Drag("across the chest", () => Stroke(S(), 0.55f))
                .WaitFor("first stroke", () => S().CanUndo).Wait(5)
                .Print("first", () => "first stroke changed: " + Changed())
                .Shot(Path.Combine(shots, "stroke.png"))
                .Print("stage", () => "stage: " + StageRect(S()))
                .Chord("ctrl+z", X11User.ControlLeft, 'z')
                .WaitFor("undone", () => !S().CanUndo).Wait(5)
                .Print("undo", () => "after ctrl+z changed: " + Changed())
                .Shot(Path.Combine(shots, "undone.png"))
                .Drag("across the legs", () => Stroke(S(), 0.3f))
                .WaitFor("second stroke", () => S().CanUndo).Wait(5)
                .Print("second", () => "second stroke changed: " + Changed())
                .Click(Studio + "Draw/NameRow/Name").Wait(3)
                .TypeKeys(SkinName).Wait(5)
                .Print("name", () => "name typed: " + S().inputFieldNameTarnelAndroid!.Text)
                .Click(Studio + "Draw/NameRow/Save")
                .WaitFor("saved", () => !EditorOpen() && File.Exists(LocalTarnelAndroid.PathTarnelAndroid + PanelSkinMakerControllerTarnelAndroid.SkinsFolder + SkinName + ".png")).Wait(20)
                .Print("saved", () => "saved: " + LocalTarnelAndroid.PathTarnelAndroid + PanelSkinMakerControllerTarnelAndroid.SkinsFolder + SkinName + ".png")
                .Shot(Path.Combine(shots, "list.png"))
                .Click(Studio + "List/Skins/Viewport/Content/Cells/SkinCell/Options").Wait(10)
                .Shot(Path.Combine(shots, "options.png"))
                .Click(Studio + "Options/Actions/Install")
                .WaitFor("handed over", () => AndroidBridge.AndroidHostBridge.InsBridge?.HostClass?.HandOvers.Count > 0)
                .Print("install", () => "handed over: " + AndroidBridge.AndroidHostBridge.InsBridge!.HostClass!.HandOvers[0].Path);
        });

    /// <summary>
    /// Points across the model at a height of the stage (0 bottom, 1 top) where the model is under the pointer,
    /// the longest run of them, or null while the model is not there yet.
    /// </summary>
    private static IReadOnlyList<Vector2>? Stroke(PanelSkinMakerControllerTarnelAndroid studio, float height)
    {
        var stage = studio.modelStage!;
        var r = stage.GameObject.RectTransform!.ScreenRect;
        float y = r.Y + r.Height * height;
        List<Vector2> best = [], run = [];
        for (float x = r.X + r.Width * 0.3f; x <= r.X + r.Width * 0.7f; x += 4)
        {
            var p = new Vector2(x, y);
            if (stage.Raycast(p, out _) && studio.FlatPixel(p) == null) run.Add(p);
            else { if (run.Count > best.Count) best = run; run = []; }
        }
        if (run.Count > best.Count) best = run;
        if (best.Count < 3) return null;
        // A point every 8 pixels: the stroke still covers each pixel it crosses, through the brush's own square.
        return best.Where((_, i) => i % 2 == 0).ToList();
    }

    /// <summary>The stage as a rectangle of the screenshot (left, top, width, height; rows counted from the top).</summary>
    private static string StageRect(PanelSkinMakerControllerTarnelAndroid studio)
    {
        var r = studio.modelStage!.GameObject.RectTransform!.ScreenRect;
        int h = Raylib_cs.Raylib.GetRenderHeight();
        return $"{(int)r.X} {(int)(h - r.YMax)} {(int)r.Width} {(int)r.Height}";
    }

    [SkippableFact]
    public void A_stroke_painted_with_the_mouse_is_undone_with_ctrl_z_and_the_saved_skin_installs()
    {
        using var game = FakeGame.Create();
        using var run = WindowScenario.Run(Mode, "blockshelf-studio-window-shots", game.SettingsFile);

        Assert.True(run.Number("first stroke changed: ") > 0, run.Output);
        Assert.Equal(0, run.Number("after ctrl+z changed: "));
        Assert.True(run.Number("second stroke changed: ") > 0, run.Output);
        Assert.Contains("name typed: " + SkinName, run.Output);

        // The stroke shows on the model and the flat view in the window, and is gone after Ctrl+Z.
        var stage = run.After("stage: ").Split(' ').Select(int.Parse).ToArray();
        int Red(string file) => CountIn(run.Shot(file), stage, 0xE5, 0x48, 0x4D);
        Assert.True(Red("stroke.png") > 40, $"{Red("stroke.png")} red pixels on the stage after the stroke");
        Assert.True(Red("undone.png") < 5, $"{Red("undone.png")} red pixels on the stage after Ctrl+Z");

        // The skin pack handed to the game holds the skin as saved: the second stroke, not the undone first.
        var pack = run.After("handed over: ");
        Assert.EndsWith(SkinName + "_0.mcpack", pack);
        Assert.Equal([(1, pack)], game.WaitFor(1));
        var saved = Texture2D.FromEncoded(File.ReadAllBytes(run.After("saved: ")))!;
        using var zip = ZipFile.OpenRead(pack);
        var entry = zip.Entries.Single(e => e.FullName.EndsWith(".png", StringComparison.Ordinal) && !e.FullName.Contains("icon", StringComparison.OrdinalIgnoreCase));
        using var stream = new MemoryStream();
        using (var s = entry.Open()) s.CopyTo(stream);
        var installed = Texture2D.FromEncoded(stream.ToArray())!;
        Assert.Equal(saved.GetPixels32(), installed.GetPixels32());
        Assert.Contains(installed.GetPixels32(), p => p.R == 0xE5 && p.G == 0x48 && p.B == 0x4D && p.A == 255);
    }

    /// <summary>Pixels near a colour inside a rectangle given from the top left of the picture.</summary>
    private static int CountIn(Texture2D shot, int[] rect, int r, int g, int b)
    {
        var pixels = shot.GetPixels32();
        int n = 0;
        for (int row = rect[1]; row < rect[1] + rect[3] && row < shot.Height; row++)
            for (int x = rect[0]; x < rect[0] + rect[2] && x < shot.Width; x++)
            {
                var p = pixels[(shot.Height - 1 - row) * shot.Width + x];
                if (Math.Abs(p.R - r) < 16 && Math.Abs(p.G - g) < 16 && Math.Abs(p.B - b) < 16) n++;
            }
        return n;
    }
}
