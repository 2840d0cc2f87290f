/*
 * Drives the skin studio through its real panels and checks the pictures its window gives. The
 * main path has two halves: RunShots, in the app's own process, queues steps that press controls,
 * save screenshots and print where controls lie; the fact then starts it by its Mode, reads those
 * lines back and measures pixels inside the rectangles. The halves meet only through strings, so a
 * shot name, control label or printed prefix must change in both. The theory takes a shorter path:
 * Run starts the app in the test's process and returns one picture. Rectangles count rows from the
 * top, texture rows count from the bottom.
 */
using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Skins;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Tests.Shared;
using Xunit.Abstractions;

namespace BlockShelf.App.Tests.Window;

/// <summary>
/// The skin studio in the real window: the model picker and the editor with a tool chosen; then, in a window of
/// its own process, every tool, the colour pad, the layers, the mirror and a list of saved skins, each saved as a
/// screenshot together with where its controls lie.
/// </summary>
public class SkinStudioScreenshotTests(ITestOutputHelper output)
{
    public const string Mode = "studio-shots";
    /// <summary>
    /// The order is that of the studio's tool buttons, because the scenario uses one index for
    /// both: 0 is fill and 3 is pencil. The theory's tool numbers follow the same order.
    /// </summary>
    private static readonly string[] ToolNames = ["fill", "eraser", "picker", "pencil"];

    /// <summary>The scenario, run inside the app's own process: <c>studio-shots SHOT-FOLDER APP-ARGS</c>.</summary>
    public static int RunShots(string[] args) => WindowScenario.RunScript(args, (runtime, script, shots) =>
        {
            // The hub and the studio are looked up inside each step, since the steps run later
            // than the code that queues them and the panels need not exist yet.
            PanelsAndBtnsTarnelAndroid Hub() => PanelsAndBtnsTarnelAndroid.Default!;
            PanelSkinMakerControllerTarnelAndroid S() => Hub()._skinMakerPanel!;
            bool EditorOpen() => S().panelDrawYourSkinTarnelAndroid is { ActiveInHierarchy: true };
            // Queues the picture first and then one print step per control. Each control comes as
            // a function, so its rectangle is read when the step runs, with the panel of that
            // picture still open.
            void Shot(string name, params (string Name, Func<GameObject?> Control)[] controls)
            {
                script.Shot(Path.Combine(shots, name + ".png"));
                foreach (var (label, control) in controls)
                    script.Print($"{name} {label}", () => $"rect {name} {label}: {Rect(control())}");
            }

            script.WaitFor("catalogue", () => WindowScript.CatalogueReady(runtime)).Wait(20)
                .Do("studio", () => Hub().SetActivePanelByIdTarnelAndroid(PanelIds.SkinEditor)).Wait(10);
            // Three saved skins, each with a shirt of its own colour, saved with a click on the save button (the icon
            // camera takes its picture in the frame that follows a click).
            foreach (var (name, colour) in new[] { ("Bob", "#E5484D"), ("Ruby", "#4A90D9"), ("Moss", "#A070E0") })
            {
                // The shirt goes straight into the drawing texture, without a tool. The order
                // matters: Start opens the editor whose texture is painted, and the name must be
                // in its field before Save is clicked. The closing of the editor marks the save as
                // done, so the next round starts from the list again.
                script.Do($"paint {name}", () =>
                    {
                        S().addNewSkinTarnelAndroid!.Press();
                        S().btnStartDrawYourSkinTarnelAndroid!.Press();
                        Shirt(S()._texDrawTarnelAndroid!, Color.FromHex(colour).ToColor32());
                        S().inputFieldNameTarnelAndroid!.Text = name;
                    }).Wait(10)
                    .Click("Canvas/SkinEditor/Body/Draw/NameRow/Save")
                    .WaitFor($"saved {name}", () => !EditorOpen()).Wait(5);
            }
            script.Wait(20);
            Shot("studio-list", ("cells", () => S().parentListSkinsTarnelAndroid), ("add", () => S().addNewSkinTarnelAndroid?.GameObject));
            // Of Bob, Ruby and Moss only Ruby has no "o". The search hides cells rather than
            // dropping them from the list, so the printed names are filtered by ActiveSelf; the
            // test expects exactly "Bob,Moss".
            script.Do("search", () => S().btnOpenSearchTarnelAndroid!.Press()).Wait(2).Do("search o", () => S().inputFieldSearchTarnelAndroid!.Text = "o").Wait(10)
                .Print("found", () => "search o shows: " + string.Join(",", S()._currentListYourSkinTarnelAndroid.Where(c => c.GameObject.ActiveSelf).Select(c => c.DataYourSkinsTarnelAndroid.NameTarnelAndroid)));
            Shot("studio-search", ("field", () => S().inputFieldSearchTarnelAndroid?.GameObject), ("clear", () => S().btnCancelSearchTarnelAndroid?.GameObject));
            script.Do("search closed", () =>
                {
                    // The text is emptied before the field is closed, so that the rename that
                    // follows does not work on a list still filtered by "o".
                    S().inputFieldSearchTarnelAndroid!.Text = "";
                    S().BGForInputFieldSearchTarnelAndroid!.Press();
                })
                .Do("rename", () =>
                {
                    S()._currentListYourSkinTarnelAndroid[0].optButtonTarv!.Press();
                    S().renameSkinTarnelAndroid!.Press();
                }).Wait(10);
            Shot("studio-rename", ("dialog", () => S().panelsQuestionsWith2BtnTarnelAndroid[0].GameObject.GetChild(0)),
                ("answer", () => S().panelsQuestionsWith2BtnTarnelAndroid[0].inputFieldAnswerTarnelAndroid?.GameObject));
            // Cancelled, so the dialog is gone from the later pictures and the skin is not given a
            // new name.
            script.Do("rename cancelled", () => S().panelsQuestionsWith2BtnTarnelAndroid[0].CancelBtnAnswerTarnelAndroid!.Press()).Wait(5);

            // Opens the editor directly on a new model, without going through the model picker as
            // the saved skins did.
            script.Do("new skin", () => S().InitNewCurrent3DModelTarnelAndroid(null, false)).Wait(10)
                .Do("stroke", () =>
                {
                    S().SetActiveBtnColorAndPickColorTarnelAndroid(2);
                    S().btnCountDrawPixelsTarnelAndroid[2].Press();
                    // Twelve points, x from 18 to 29, are handed to the tool directly, so the
                    // stroke needs no pointer and does not depend on how the model is turned.
                    for (int x = 18; x < 30; x++) S().ApplyTool(new System.Numerics.Vector2(x, 40));
                }).Wait(5);
            for (int tool = 0; tool < 4; tool++)
            {
                // A for loop has one variable for all its rounds, and the queued functions run
                // after it has ended. Without this copy each would read 4 instead of its own
                // tool's index.
                int t = tool;
                script.Do($"tool {ToolNames[t]}", () => S().btnSkinMakerTarnelAndroid[t].Press()).Wait(10);
                // "tools" is the parent of the first button, so its rectangle holds the whole row.
                // The test subtracts the chosen button's pixels from the row's to see whether
                // another button is lit. "colours" is likewise the row around the first swatch.
                Shot($"studio-tool-{ToolNames[t]}", ("tool", () => S().btnSkinMakerTarnelAndroid[t].GameObject), ("tools", () => S().btnSkinMakerTarnelAndroid[0].GameObject.Parent),
                    ("colours", () => S().colorPickTarnelAndroid[0].GameObject.Parent), ("pad-button", () => S().openPalitraTarnelAndroid?.GameObject));
            }
            script.Do("pad", () => S().openPalitraTarnelAndroid!.Press()).Wait(10);
            Shot("studio-colour-pad", ("pad", () => S().PalleteImageTarnelAndroid?.GameObject), ("dialog", () => S().goPalleteTarnelAndroid),
                ("use", () => S().confirmColorPalleteTarnelAndroid?.GameObject), ("back", () => S().backPalleteTarnelAndroid?.GameObject), ("hex", () => S().hexField?.GameObject));
            // The pad has to close before the layer button is pressed, or it would still be open
            // in the pictures that follow.
            script.Do("pad closed", () => S().backPalleteTarnelAndroid!.Press()).Wait(5)
                .Do("body layer", () => S().btnLayerTarnelAndroid!.Press()).Wait(10);
            Shot("studio-body-layer", ("stage", () => S().modelStage?.GameObject));
            // The layer button switches back and forth: the first press showed the body layer,
            // this one returns to the overlay. Both layers show only while the view button is
            // held, so the picture is taken between pointer down and pointer up.
            script.Do("overlay layer", () => S().btnLayerTarnelAndroid!.Press())
                .Do("both layers", () => S().RawViewButtonPointerDown(null!)).Wait(10);
            Shot("studio-both-layers", ("stage", () => S().modelStage?.GameObject));
            script.Do("both layers let go", () => S().RawViewButtonPointerUp(null!))
                .Do("mirror", () =>
                {
                    // The mirror must be on before the stroke, as it acts while painting. The tool
                    // loop ended on the pencil, the last tool pressed, and colour 6 is the blue
                    // that the test later looks for in the flat view.
                    S().mirrorToggle!.IsOn = true;
                    S().SetActiveBtnColorAndPickColorTarnelAndroid(6);
                    // Down the front of the right arm; the mirror paints the left arm too.
                    for (int y = 12; y < 24; y++) S().ApplyTool(new System.Numerics.Vector2(45, y));
                }).Wait(10);
            Shot("studio-mirror", ("flat", () => S().flatSkin?.GameObject), ("mirror", () => S().mirrorToggle?.GameObject));
        });

    /// <summary>Recolours the body's and the arms' rows of a 64 x 64 skin (its inner layer), as a shirt.</summary>
    private static void Shirt(Texture2D skin, Color32 colour)
    {
        // This block is 40 pixels wide and 12 rows high. Rows are counted from the top as in the
        // skin's layout, while SetPixel counts from the bottom: row 20 becomes y 43 and row 31
        // becomes y 32.
        for (int row = 20; row < 32; row++)
            for (int x = 16; x < 56; x++)
                skin.SetPixel(x, 63 - row, colour);
        // The other arm has its own block near the bottom of the skin, 16 pixels wide: rows 52 to
        // 63 become y 11 down to 0.
        for (int row = 52; row < 64; row++)
            for (int x = 32; x < 48; x++)
                skin.SetPixel(x, 63 - row, colour);
        skin.Apply();
    }

    /// <summary>A control's rectangle in the screenshot: left, top, width, height, rows counted from the top.</summary>
    private static string Rect(GameObject? control)
    {
        // A control that is missing, has no RectTransform or is hidden prints "none", which RectOf
        // turns into a failure naming the control, instead of an exception inside the app.
        if (control?.RectTransform is not { } t || !control.ActiveInHierarchy) return "none";
        var r = t.ScreenRect;
        int h = Raylib_cs.Raylib.GetRenderHeight();
        // ScreenRect counts upwards, so the top edge is the height less YMax: in a window 800
        // high, a control from y 500 to 560 gets top 240 and height 60.
        return $"{(int)r.X} {(int)(h - r.YMax)} {(int)r.Width} {(int)r.Height}";
    }

    /// <summary>
    /// Runs the app for 200 frames in this process, calls open once the catalogue is ready, and
    /// returns the last screenshot. The temporary folder goes even when an assertion fails, so the
    /// picture is copied out of it first, replacing the copy of an earlier run.
    /// </summary>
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
                // Panels are opened from the change to true, since the callback is set up before
                // the catalogue has loaded; a notice of false is ignored.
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

    /// <summary>
    /// Zero and above is the index of a tool button to press in the editor. The negative numbers
    /// stand for views without a tool: -1 the model picker, -2 the picker turned to page 4, -3 the
    /// list as it opens.
    /// </summary>
    [SkippableTheory]
    [InlineData("studio-picker", -1)]
    [InlineData("studio-picker-slim", -2)]
    [InlineData("studio-empty-list", -3)]
    [InlineData("studio-pencil", 3)]
    [InlineData("studio-fill", 0)]
    public void The_studio_draws_its_models_and_controls(string name, int tool)
    {
        var shot = Run(name, (hub, studio) =>
        {
            hub.SetActivePanelByIdTarnelAndroid(PanelIds.SkinEditor);
            if (tool == -3) return;
            if (tool < 0)
            {
                studio.addNewSkinTarnelAndroid!.Press();
                if (tool == -2) studio.titleAutoSwipePickModels!.scrollbarComponentSwipeTarnelAndroid!.GameObject.GetComponent<ModelPickerPaging>()!.TurnTo(4);
                return;
            }
            studio.InitNewCurrent3DModelTarnelAndroid(null, false);
            studio.btnSkinMakerTarnelAndroid[tool].Press();
        });
        Assert.True(shot.Width > 0);
    }

    [SkippableFact]
    public void Every_tool_the_colour_pad_the_layers_the_mirror_and_the_saved_skins_show_in_the_window()
    {
        using var run = WindowScenario.Run(Mode, "blockshelf-studio-shots");
        output.WriteLine(run.KeepPath);
        Texture2D Shot(string name) => run.Shot(name);
        // Finds the line that Shot printed, such as "rect studio-list add: 40 600 200 48", and
        // returns 40, 600, 200, 48. It takes the text after the first ": ", so a label must not
        // contain one. It also asserts that the control is shown and lies wholly in the picture,
        // which In relies on for its indexes.
        int[] RectOf(string name, string control)
        {
            var line = run.Child.FindLine($"rect {name} {control}: ") ?? throw new Xunit.Sdk.XunitException($"no place for {control} in {name}");
            var r = line[(line.IndexOf(": ", StringComparison.Ordinal) + 2)..].Trim();
            Assert.True(r != "none", $"{control} is not shown in {name}");
            var v = r.Split(' ').Select(int.Parse).ToArray();
            var shot = Shot(name);
            Assert.True(v[0] >= 0 && v[1] >= 0 && v[0] + v[2] <= shot.Width && v[1] + v[3] <= shot.Height, $"{control} reaches out of the window in {name}: {r}");
            return v;
        }

        foreach (var name in new[] { "studio-list", "studio-search", "studio-rename", "studio-colour-pad", "studio-body-layer", "studio-both-layers", "studio-mirror" }
                     .Concat(ToolNames.Select(t => "studio-tool-" + t)))
            Assert.True(Shot(name).GetPixels32().Distinct().Count() > 200, $"the {name} screenshot is nearly blank");

        // Each tool shows itself chosen, and only itself; the pad button keeps a square's width beside the swatches.
        foreach (var tool in ToolNames)
        {
            var name = "studio-tool-" + tool;
            var own = RectOf(name, "tool");
            var row = RectOf(name, "tools");
            // For a 48 x 48 button in a 240 x 48 row, the chosen one needs more than 768 accent
            // pixels and the rest of the row must stay under 288, too few for a second button lit
            // in the same way.
            int inOwn = Count(Shot(name), own, IsAccent), inRow = Count(Shot(name), row, IsAccent);
            Assert.True(inOwn > own[2] * own[3] / 3, $"the {tool} button should show chosen ({inOwn} accent pixels)");
            Assert.True(inRow - inOwn < row[2] * row[3] / 40, $"another tool shows chosen beside {tool}");
            var pad = RectOf(name, "pad-button");
            var colours = RectOf(name, "colours");
            // Index 3 is the row's height, which stands for the side of a square swatch: beside a
            // row 50 high the button must be at least 40 wide.
            Assert.True(pad[2] >= colours[3] * 0.8, $"the pad button is squeezed to {pad[2]} of a {colours[3]} row");
        }

        // The colour pad: a picture of many colours, and its field and buttons inside the dialog, apart.
        var padPicture = RectOf("studio-colour-pad", "pad");
        Assert.True(Distinct(Shot("studio-colour-pad"), padPicture) > 1000, "the colour pad should show its colours");
        var dialog = RectOf("studio-colour-pad", "dialog");
        var parts = new[] { "pad", "hex", "use", "back" }.Select(c => RectOf("studio-colour-pad", c)).ToArray();
        foreach (var part in parts) Assert.True(Inside(part, dialog), "a part of the colour pad lies outside its dialog");
        // Starting b after a compares each pair once, six pairs for the four parts, and never a
        // part with itself.
        for (int a = 0; a < parts.Length; a++)
            for (int b = a + 1; b < parts.Length; b++)
                Assert.False(Overlap(parts[a], parts[b]), "two parts of the colour pad overlap");

        // The layer button and the both-layers view change what the model shows.
        var stage = RectOf("studio-body-layer", "stage");
        // One rectangle serves both pictures, as the stage keeps its place between them.
        Assert.True(Differing(Shot("studio-body-layer"), Shot("studio-both-layers"), stage) > 500, "the both-layers view should look unlike the body layer alone");

        // The mirror paints the other arm as well: the flat view shows the blue on both halves of its arm rows.
        var flat = RectOf("studio-mirror", "flat");
        var blue = Where(Shot("studio-mirror"), flat, p => Near(p, 0x4A, 0x90, 0xD9)).ToList();
        Assert.True(blue.Count > 20, $"{blue.Count} blue pixels in the flat view");
        // The stroke runs down a single column, so a wide gap between the leftmost and rightmost
        // blue pixel has to come from its mirrored twin. In a flat view 320 wide the gap must be
        // over 40.
        Assert.True(blue.Max(p => p.X) - blue.Min(p => p.X) > flat[2] / 8, "the mirrored stroke should show on the other arm");

        // The list: three cells with their pictures, and the add button under them.
        var cells = RectOf("studio-list", "cells");
        var add = RectOf("studio-list", "add");
        Assert.True(add[1] >= cells[1] + cells[3], "the add button overlaps the cells");
        // The search keeps the skins whose names hold the text; its field and clear button sit inside the window.
        Assert.Contains("search o shows: Bob,Moss", run.Output);
        // The results are dropped because RectOf itself fails when a control is hidden or reaches
        // out of the window.
        RectOf("studio-search", "field");
        RectOf("studio-search", "clear");
        Assert.True(Inside(RectOf("studio-rename", "answer"), RectOf("studio-rename", "dialog")), "the rename field lies outside its dialog");

        // The icons are lit, so each shirt shows as its hue rather than its exact colour.
        foreach (var (shirt, hue) in new (string, Func<Color32, bool>)[]
                 {
                     ("red", p => p.R > p.G + 60 && p.R > p.B + 60),
                     ("blue", p => p.B > p.R + 50 && p.B > p.G + 20),
                     ("purple", p => p.R > p.G + 25 && p.B > p.G + 40),
                 })
            Assert.True(Count(Shot("studio-list"), cells, hue) > 200, $"the icon of the skin with the {shirt} shirt should show");
    }

    private static bool IsAccent(Color32 p) => Near(p, 0x5D, 0xBB, 0x4A);

    /// <summary>
    /// Each channel may differ by up to 15. Bytes are widened to int before subtracting, so a
    /// negative difference does not wrap round.
    /// </summary>
    private static bool Near(Color32 p, int r, int g, int b) => Math.Abs(p.R - r) < 16 && Math.Abs(p.G - g) < 16 && Math.Abs(p.B - b) < 16;

    private static bool Inside(int[] a, int[] outer) =>
        a[0] >= outer[0] && a[1] >= outer[1] && a[0] + a[2] <= outer[0] + outer[2] && a[1] + a[3] <= outer[1] + outer[3];

    /// <summary>
    /// The comparisons are strict, so parts that only touch do not overlap: one from x 0 to 10 and
    /// another starting at 10 are apart.
    /// </summary>
    private static bool Overlap(int[] a, int[] b) =>
        a[0] < b[0] + b[2] && b[0] < a[0] + a[2] && a[1] < b[1] + b[3] && b[1] < a[1] + a[3];

    /// <summary>The pixels of a rectangle given from the top left, with their place (x, rows from the top).</summary>
    private static IEnumerable<(int X, int Y, Color32 P)> In(Texture2D shot, int[] rect)
    {
        // The pixels come as one array, bottom row first, hence the flipped row below: in a
        // picture 100 high, row 0 starts at 99 * Width. Nothing is clipped, so the rectangle must
        // lie inside the picture.
        var pixels = shot.GetPixels32();
        for (int row = rect[1]; row < rect[1] + rect[3]; row++)
            for (int x = rect[0]; x < rect[0] + rect[2]; x++)
                yield return (x, row, pixels[(shot.Height - 1 - row) * shot.Width + x]);
    }

    private static IEnumerable<(int X, int Y)> Where(Texture2D shot, int[] rect, Func<Color32, bool> test) =>
        In(shot, rect).Where(p => test(p.P)).Select(p => (p.X, p.Y));

    private static int Count(Texture2D shot, int[] rect, Func<Color32, bool> test) => In(shot, rect).Count(p => test(p.P));

    private static int Distinct(Texture2D shot, int[] rect) => In(shot, rect).Select(p => p.P).Distinct().Count();

    /// <summary>
    /// Pairs pixels by their order in the rectangle, so both pictures must have the same size for a
    /// pair to mean the same place. A difference of one in a channel already counts.
    /// </summary>
    private static int Differing(Texture2D a, Texture2D b, int[] rect) => In(a, rect).Zip(In(b, rect)).Count(p => p.First.P != p.Second.P);
}
