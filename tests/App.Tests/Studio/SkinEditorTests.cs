/*
 * Checks the skin editor's drawing rules: brush sizes, tools, layers, mirroring, colours, undo and
 * redo, and opening skins from dropped files. Each test that needs the editor makes a Studio,
 * which starts the app, opens a new skin and offers pointer helpers that run a frame per event.
 * Some tests draw through these helpers; others call the editor directly, and must then take a
 * snapshot before painting and add the save step after it to get one undoable stroke. Pixels are
 * compared as copies taken before and after. Texture rows count from the bottom here, while skin
 * layouts count from the top.
 */
using System.Numerics;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Skins;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.App.Tests.Studio;

public class SkinEditorTests
{
    /// <summary>
    /// Internal because SkinEditorInputTests uses it too, so a change here reaches both test
    /// classes.
    /// </summary>
    internal sealed class Studio : IDisposable
    {
        public Studio()
        {
            App = TestApp.Start();
            App.RunUntilCatalogueReady();
            App.S.Hub.SetActivePanelByIdTarnelAndroid(PanelIds.SkinEditor);
            Editor = App.S.Hub._skinMakerPanel!;
            // Opens a blank skin at once, so that the texture and the model which the helpers
            // below use exist.
            Editor.InitNewCurrent3DModelTarnelAndroid(null, false);
            App.Host.RunFrames(2);
        }

        public TestApp App { get; }
        public PanelSkinMakerControllerTarnelAndroid Editor { get; }
        /// <summary>
        /// Read from the editor at every use, so it follows a texture that is replaced. A test that
        /// has to notice such a swap keeps its own reference first.
        /// </summary>
        public Texture2D Texture => Editor._texDrawTarnelAndroid!;
        public ModelStage Stage => Editor.modelStage!;

        /// <summary>The screen point of a spot on the model (model units, the player facing the camera).</summary>
        public Vector2 OnModel(Vector3 local)
        {
            // Uses the model's present transform, so a point worked out before the model was
            // turned no longer lies on the same spot afterwards.
            var world = Editor._current3dModelTarnelAndroid!.Transform.TransformPoint(local);
            var p = Stage.Camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        /// <summary>
        /// The move comes first, so the pointer is already in place when the button goes down; the
        /// frame that follows lets the editor see the press.
        /// </summary>
        public void Press(Vector2 at) { App.Runtime.Input.PointerMove(at); App.Runtime.Input.PointerDown(at); App.Host.Step(); }
        public void Move(Vector2 at) { App.Runtime.Input.PointerMove(at); App.Host.Step(); }
        public void Release(Vector2 at) { App.Runtime.Input.PointerUp(at); App.Host.Step(); }
        /// <summary>
        /// Needs at least one point. A single point gives a press and a release on the same spot;
        /// with more, each later one gets its own move and frame, and the release comes at the
        /// last.
        /// </summary>
        public void Stroke(params Vector2[] points)
        {
            Press(points[0]);
            foreach (var p in points.Skip(1)) Move(p);
            Release(points[^1]);
        }

        public void Dispose() => App.Dispose();
    }

    private static readonly Color Red = new(1, 0, 0, 1);

    /// <summary>
    /// Size index n paints a square of n + 1 pixels. Odd widths are centred on the pixel hit; even
    /// ones reach one pixel further up and right, so index 3 covers 9 to 12 around 10. The point
    /// (10.7, 10.2) is cut down to pixel (10, 10), not rounded.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 10, 10, 10)]
    [InlineData(1, 10, 11, 10, 11)]
    [InlineData(2, 9, 11, 9, 11)]
    [InlineData(3, 9, 12, 9, 12)]
    [InlineData(4, 8, 12, 8, 12)]
    public void Brush_squares_cover_the_sizes_table(int size, int x0, int x1, int y0, int y1)
    {
        using var s = new Studio();
        // Starts fully transparent, so an alpha of 255 marks exactly the pixels the brush touched.
        s.Texture.Fill(new Color32(0, 0, 0, 0));
        s.Editor._currentCountDrawPixelsTarnelAndroid = size;
        s.Editor.DrawPixelsBrushAndEraserTarnelAndroid(new Vector2(10.7f, 10.2f), Red);
        // Goes over the whole texture, so a stray pixel outside the square fails as well as a gap
        // inside it.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                Assert.Equal(x >= x0 && x <= x1 && y >= y0 && y <= y1, s.Texture.GetPixel(x, y).A == 255);
    }

    [Fact]
    public void A_big_brush_wraps_round_the_edges_and_the_eraser_leaves_transparent_white()
    {
        using var s = new Studio();
        s.Texture.Fill(new Color32(0, 0, 0, 0));
        // Index 4 is five pixels wide, so round (0, 0) it covers -2 to 2 on both axes. Negative
        // positions wrap: -2 becomes 62 and -1 becomes 63.
        s.Editor._currentCountDrawPixelsTarnelAndroid = 4;
        s.Editor.DrawPixelsBrushAndEraserTarnelAndroid(Vector2.Zero, Red);
        foreach (var (x, y) in new[] { (62, 62), (63, 0), (0, 63), (2, 2), (62, 2) })
            Assert.Equal(255, s.Texture.GetPixel(x, y).A);
        // Pixel 3 is the first one past the brush's reach of 2.
        Assert.Equal(0, s.Texture.GetPixel(3, 0).A);
        // u = 1.0 gives x = 64, which is pixel 0.
        s.Texture.Fill(new Color32(0, 0, 0, 0));
        s.Editor._currentCountDrawPixelsTarnelAndroid = 0;
        s.Editor.DrawPixelsBrushAndEraserTarnelAndroid(new Vector2(64, 5), Red);
        Assert.Equal(255, s.Texture.GetPixel(0, 5).A);

        s.Texture.Fill(new Color32(10, 20, 30, 255));
        // Tool 1 is the eraser. It writes transparent white whatever the current colour, which is
        // set to red here to show that.
        s.Editor._currentMakerBtnActiveTarnelAndroid = 1;
        s.Editor.CurrentColor = Red;
        s.Editor.ApplyTool(new Vector2(7, 7));
        Assert.Equal(new Color32(255, 255, 255, 0), s.Texture.GetPixel(7, 7));
        // This flag is true when a skin is opened, and using a tool turns it off.
        Assert.False(s.Editor._isSaveTarnelAndroid);
    }

    [Fact]
    public void The_undo_history_follows_the_worked_example()
    {
        using var s = new Studio();
        var e = s.Editor;
        var states = new Dictionary<string, Color32[]> { ["S0"] = s.Texture.GetPixels32() };
        // Makes one stroke by hand and keeps the resulting pixels under its name. The colour
        // depends on x, so no two states can be mistaken for each other.
        void Stroke(string name, int x)
        {
            e.TakeSnapshot();
            e.CurrentColor = Red;
            e._currentCountDrawPixelsTarnelAndroid = 0;
            e.DrawPixelsBrushAndEraserTarnelAndroid(new Vector2(x, 30), new Color(x / 64f, 0.5f, 0.2f, 1));
            e.AddSaveStepTarnelAndroid();
            states[name] = s.Texture.GetPixels32();
        }
        // Checks the length of the history, the position in it, the pixels shown and which of the
        // two buttons can be pressed.
        void Check(int count, int position, string shows, bool undo, bool redo)
        {
            Assert.Equal(count, e._listSaveStepsTarnelAndroid.Count);
            Assert.Equal(position, e._currentIdSaveStepTarnelAndroid);
            Assert.Equal(states[shows], s.Texture.GetPixels32());
            Assert.Equal((undo, redo), (e.btnBackDrawTarnelAndroid!.Interactable, e.btnNextDrawTarnelAndroid!.Interactable));
        }
        Check(0, 0, "S0", false, false);
        Stroke("A", 1); Check(1, 1, "A", true, false);
        // Two strokes leave two entries, the states before each of them (S0 and A), and the
        // position stands just past the last.
        Stroke("B", 2); Check(2, 2, "B", true, false);
        // The first undo also stores the present state B, or redo could not return to it; that
        // takes the count from 2 to 3. The second undo only moves the position.
        e.Undo(); Check(3, 1, "A", true, true);
        e.Undo(); Check(3, 0, "S0", false, true);
        e.Redo(); Check(3, 1, "A", true, true);
        e.Redo(); Check(3, 2, "B", true, false);
        // A stroke at the newest state adds no extra entry: B, stored by the undo, gives way to
        // the new snapshot of B, so the count stays 3 while the position moves to 3.
        Stroke("C", 3); Check(3, 3, "C", true, false);
        e.Undo(); Check(4, 2, "B", true, true);
        // D is drawn after an undo, so what lay ahead is dropped. Of the 4 entries S0, A and the
        // snapshot of B remain, and C can no longer be reached by redo.
        Stroke("D", 4); Check(3, 3, "D", true, false);
    }

    /// <summary>
    /// The history reaches ten strokes back. After 12 strokes, ten undos lead to the state before
    /// stroke 12 - 10 + 1 = 3, held at index 2 of the list.
    /// </summary>
    [Fact]
    public void Twelve_strokes_allow_ten_undos_and_the_last_shows_the_state_before_stroke_three()
    {
        using var s = new Studio();
        var e = s.Editor;
        var before = new List<Color32[]>();
        for (int i = 0; i < 12; i++)
        {
            before.Add(s.Texture.GetPixels32());
            e.TakeSnapshot();
            // Each stroke uses a column of its own, so that all twelve states differ.
            e.DrawPixelsBrushAndEraserTarnelAndroid(new Vector2(i, 40), Red);
            e.AddSaveStepTarnelAndroid();
        }
        for (int i = 0; i < 10; i++)
        {
            // The button must be usable before each of the ten undos; the message tells which one
            // ran out.
            Assert.True(e.btnBackDrawTarnelAndroid!.Interactable, $"undo {i + 1}");
            e.Undo();
        }
        Assert.Equal(before[2], s.Texture.GetPixels32());
        Assert.False(e.btnBackDrawTarnelAndroid!.Interactable);
    }

    [Fact]
    public void Painting_on_the_model_is_one_step_even_off_and_back_and_a_press_on_a_control_paints_nothing()
    {
        using var s = new Studio();
        var e = s.Editor;
        var start = s.Texture.GetPixels32();
        e.CurrentColor = Red;
        var chest = s.OnModel(new Vector3(0.5f, 2.5f, -2.3f));
        var offModel = new Vector2(chest.X + 400, chest.Y);
        // Presses on the chest, leaves the model and comes back 30 pixels away. The stroke lasts
        // until the release, so one undo has to remove it all.
        s.Stroke(chest, offModel, chest + new Vector2(0, 30));
        Assert.NotEqual(start, s.Texture.GetPixels32());
        Assert.Single(e._listSaveStepsTarnelAndroid);
        e.Undo();
        Assert.Equal(start, s.Texture.GetPixels32());

        // A press that begins off the model never paints, even over it.
        var painted = s.Texture.GetPixels32();
        s.Stroke(offModel, chest);
        Assert.Equal(painted, s.Texture.GetPixels32());

        // The layer button lies over the stage: pressing it toggles the layer and paints nothing.
        var layerButton = e.btnLayerTarnelAndroid!;
        // Remembered before the press, because the button flips the layer and either value could
        // be the current one.
        bool outer = e._outerLayer;
        var at = s.App.Host.CenterOf(layerButton.GameObject);
        s.Press(at);
        s.Release(at);
        Assert.Equal(painted, s.Texture.GetPixels32());
        Assert.NotEqual(outer, e._outerLayer);
    }

    [Fact]
    public void A_colour_picker_touch_opens_a_stroke_and_undo_brings_the_colour_back()
    {
        using var s = new Studio();
        var e = s.Editor;
        // Tool 2 is the colour picker.
        e.btnSkinMakerTarnelAndroid[2].Press();
        e.CurrentColor = Red;
        var pixels = s.Texture.GetPixels32();
        var chest = s.OnModel(new Vector3(0.5f, 2.5f, -2.3f));
        s.Stroke(chest);
        Assert.NotEqual(Red, e.CurrentColor);
        // The picked colour is always opaque here, so painting with it will show.
        Assert.Equal(1f, e.CurrentColor.A);
        // A save step keeps the current colour besides the pixels, which is why undo can bring red
        // back although nothing was painted.
        e.Undo();
        Assert.Equal(Red, e.CurrentColor);
        Assert.Equal(pixels, s.Texture.GetPixels32());
    }

    [Fact]
    public void Every_opening_starts_with_the_overlay_layer_the_small_pencil_an_empty_history_and_a_white_name()
    {
        using var s = new Studio();
        var e = s.Editor;
        // The space makes the name invalid, which colours its text red. The next lines also change
        // the tool, the brush size and the history, so that each check after the second opening
        // proves a reset and not a default that was never touched.
        e.inputFieldNameTarnelAndroid!.Text = "a b";
        Assert.Equal(new Color(1, 0, 0, 1), e.inputFieldNameTarnelAndroid.TextComponent!.Color);
        e.btnSkinMakerTarnelAndroid[0].Press();
        e.btnCountDrawPixelsTarnelAndroid[4].Press();
        e.TakeSnapshot();
        e.AddSaveStepTarnelAndroid();
        e.InitNewCurrent3DModelTarnelAndroid(null, false);
        Assert.True(e._outerLayer);
        // Tool 3 with size index 0, which is the one-pixel brush.
        Assert.Equal((3, 0), (e._currentMakerBtnActiveTarnelAndroid, e._currentCountDrawPixelsTarnelAndroid));
        Assert.Empty(e._listSaveStepsTarnelAndroid);
        Assert.False(e.btnBackDrawTarnelAndroid!.Interactable);
        Assert.False(e.btnNextDrawTarnelAndroid!.Interactable);
        // Only the active layer's collider is enabled, so that a press on the model hits that
        // layer and not the other one.
        Assert.True(e._outerLayerRenderer!.GetComponent<MeshCollider>()!.Enabled);
        Assert.False(e._innerLayerRenderer!.GetComponent<MeshCollider>()!.Enabled);
        Assert.True(e._isSaveTarnelAndroid);
        Assert.Equal(Color.White, e.inputFieldNameTarnelAndroid.TextComponent!.Color);
    }

    [Fact]
    public void Ctrl_Z_undoes_and_Ctrl_Y_and_Ctrl_Shift_Z_redo()
    {
        using var s = new Studio();
        var e = s.Editor;
        var start = s.Texture.GetPixels32();
        e.TakeSnapshot();
        e.DrawPixelsBrushAndEraserTarnelAndroid(new Vector2(5, 5), Red);
        e.AddSaveStepTarnelAndroid();
        var painted = s.Texture.GetPixels32();
        s.App.Host.PressKey(Engine.Host.Key.Z, Engine.Host.KeyModifiers.Control);
        Assert.Equal(start, s.Texture.GetPixels32());
        s.App.Host.PressKey(Engine.Host.Key.Y, Engine.Host.KeyModifiers.Control);
        Assert.Equal(painted, s.Texture.GetPixels32());
        s.App.Host.PressKey(Engine.Host.Key.Z, Engine.Host.KeyModifiers.Control);
        // The undo just before gives this redo something to bring back; without it the last check
        // would pass on an untouched picture.
        s.App.Host.PressKey(Engine.Host.Key.Z, Engine.Host.KeyModifiers.Control | Engine.Host.KeyModifiers.Shift);
        Assert.Equal(painted, s.Texture.GetPixels32());
    }

    [Fact]
    public void Mirror_paints_the_other_arm_in_the_same_stroke_and_one_undo_removes_both()
    {
        using var s = new Studio();
        var e = s.Editor;
        e.mirrorToggle!.IsOn = true;
        var start = s.Texture.GetPixels32();
        var image = new SkinImage(s.Texture);
        // Column 0, row 2 of the right arm's front (it starts at 44, 20) is column 3 of the left arm's front (at 36, 52).
        e.TakeSnapshot();
        e._currentCountDrawPixelsTarnelAndroid = 0;
        // The brush counts y from the bottom, so row 22 from the top becomes 63 - 22 = 41.
        // SkinImage counts from the top and takes 22 as it is.
        e.DrawPixelsBrushAndEraserTarnelAndroid(new Vector2(44, 63 - 22), Red);
        e.AddSaveStepTarnelAndroid();
        Assert.Equal(Red.ToColor32(), image[44, 22]);
        // Column 3 and row 2 from the left arm's corner: 36 + 3 = 39 and 52 + 2 = 54.
        Assert.Equal(Red.ToColor32(), image[39, 54]);
        e.Undo();
        Assert.Equal(start, s.Texture.GetPixels32());
        // The right arm's outer side (its first column at 40, 20) is the left arm's outer side, reversed (at 40, 52).
        Assert.Equal((43, 52), SkinMirror.Mirror(40, 20, PlayerModelShape.Classic));
        // The head has no counterpart, so it is mirrored within its own face: the first of its
        // eight columns changes places with the last, in the same row.
        Assert.Equal((8 + 7, 8), SkinMirror.Mirror(8, 8, PlayerModelShape.Classic));
    }

    [Fact]
    public void The_flat_view_shows_the_skin_and_a_stroke_on_it_paints_its_pixel_as_one_step()
    {
        using var s = new Studio();
        var e = s.Editor;
        Assert.Same(s.Texture, e.flatSkin!.Texture);
        e.CurrentColor = Red;
        var r = e.flatSkin.RectTransform.ScreenRect;
        // The middle of pixel (8, 60): x to the right, y up from the bottom row.
        var at = new Vector2(r.X + 8.5f / 64 * r.Width, r.Y + 60.5f / 64 * r.Height);
        // Moves by the width of one skin pixel, so the stroke paints (8, 60) and its neighbour (9,
        // 60) but counts as one step.
        s.Stroke(at, at + new Vector2(r.Width / 64, 0));
        Assert.Equal(Red.ToColor32(), s.Texture.GetPixel(8, 60));
        Assert.Equal(Red.ToColor32(), s.Texture.GetPixel(9, 60));
        Assert.Single(e._listSaveStepsTarnelAndroid);
    }

    [Fact]
    public void The_last_eight_colours_painted_with_become_swatches()
    {
        using var s = new Studio();
        var e = s.Editor;
        // Ten colours go in, with red parts from 0.0 to 0.9. The newest comes first and eight are
        // kept, so index 0 holds 0.9 and index 7 holds 0.2.
        for (int i = 0; i < 10; i++)
        {
            e.CurrentColor = new Color(i / 10f, 0.5f, 0.5f, 1);
            e.ApplyTool(new Vector2(i, 3));
        }
        // Painting again with the newest colour must not push another entry in, or index 7 would
        // no longer hold 0.2.
        e.ApplyTool(new Vector2(20, 3));
        Assert.Equal(8, e.RecentColours.Count);
        Assert.Equal(new Color(0.9f, 0.5f, 0.5f, 1).ToColor32(), e.RecentColours[0].ToColor32());
        e.CurrentColor = Red;
        e.recentColours[7].Press();
        Assert.Equal(new Color(0.2f, 0.5f, 0.5f, 1).ToColor32(), e.CurrentColor.ToColor32());
    }

    [Fact]
    public void A_hex_colour_sets_the_current_colour()
    {
        using var s = new Studio();
        s.Editor.hexField!.Text = "#4A90D9";
        Assert.Equal(Engine.Color.FromHex("#4A90D9"), s.Editor.CurrentColor);
        // An unfinished code is ignored and the last valid colour stays, so typing a code digit by
        // digit does no harm to the current colour.
        s.Editor.hexField.Text = "#12";
        Assert.Equal(Engine.Color.FromHex("#4A90D9"), s.Editor.CurrentColor);
    }

    [Theory]
    [InlineData("#E5484D")]
    [InlineData("#4A90D9")]
    [InlineData("#FFFFFF")]
    public void The_pad_opens_on_the_colour_in_use_with_its_marker_on_the_nearest_colour_and_its_code_shown(string hex)
    {
        using var s = new Studio();
        var e = s.Editor;
        var colour = Engine.Color.FromHex(hex);
        e.CurrentColor = colour;
        e.openPalitraTarnelAndroid!.Press();
        s.App.Host.RunFrames(2);

        Assert.Equal(hex, e.hexField!.Text);
        var pad = e.PalleteImageTarnelAndroid!;
        var marker = pad.GameObject.Children[0].RectTransform!;
        var rect = pad.RectTransform.LocalRect;
        // Turns the marker's position into the pad's local coordinates. With a pivot of (0.5, 0.5)
        // the last term is zero, and the position is simply an offset from the pad's centre.
        var local = marker.AnchoredPosition + rect.Center - rect.Size * (marker.Pivot - new Vector2(0.5f));
        var picture = pad.Texture!;
        var under = picture.GetPixel((int)((local.X - rect.X) * picture.Width / rect.Width), (int)((local.Y - rect.Y) * picture.Height / rect.Height));
        var want = colour.ToColor32();
        // Adds up the differences of the three channels and allows less than 60, since the picture
        // need not contain the exact colour.
        Assert.True(Math.Abs(under.R - want.R) + Math.Abs(under.G - want.G) + Math.Abs(under.B - want.B) < 60, $"the marker sits on {under}, far from {want}");
        e.confirmColorPalleteTarnelAndroid!.Press();
        // Confirming without touching the pad keeps the exact colour, not the near one under the
        // marker.
        Assert.Equal(want, e.CurrentColor.ToColor32());
    }

    [Fact]
    public void Export_writes_the_skin_to_the_pictures()
    {
        using var s = new Studio();
        Assert.NotNull(s.Editor.ExportPng());
        Assert.Contains("Skin saved to your pictures", s.App.Host.Toasts);
    }

    /// <summary>
    /// Writes a PNG into the app's data folder and returns its path. The colour depends on x and y,
    /// so moved or flipped pixels show up in a comparison; with sizes up to 64 the products stay at
    /// 252 or less and fit a byte.
    /// </summary>
    private static string WritePicture(TestApp app, string name, int w, int h)
    {
        var picture = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                picture.SetPixel(x, y, new Color32((byte)(x * 4), (byte)(y * 4), 90, 255));
        var path = Path.Combine(app.DataPath, name);
        File.WriteAllBytes(path, picture.EncodeToPng());
        return path;
    }

    [Fact]
    public void A_dropped_64_by_32_png_opens_converted_as_a_new_skin()
    {
        using var s = new Studio();
        var path = WritePicture(s.App, "old.png", 64, 32);
        // The expected pixels come from the written file, read back and converted in the same way,
        // so the test asks whether the editor applies this conversion, not whether the conversion
        // itself is right.
        var expected = SkinTextures.ToModernLayout(Texture2D.FromEncoded(File.ReadAllBytes(path))!).GetPixels32();
        s.App.Host.DropFiles(path);
        Assert.Equal(expected, s.Texture.GetPixels32());
        var shown = s.Editor._current3dModelTarnelAndroid!.GetComponentsInChildren<MeshRenderer>(true);
        // The model must draw the texture that was just opened, or strokes would change pixels
        // nobody sees.
        Assert.All(shown, r => Assert.Same(s.Texture, r.SharedMaterial!.MainTexture));
        Assert.False(s.Editor.CanUndo);
        Assert.Empty(s.App.Host.Toasts);
    }

    /// <summary>
    /// A picture of the wrong size is told its measurements. A text file and a path with no file
    /// behind it both get the general PNG message.
    /// </summary>
    [Theory]
    [InlineData("small.png", "Only 64 x 64 and 64 x 32 skins can be opened; this one is 10 x 10.")]
    [InlineData("notes.txt", "Only PNG skins can be opened here.")]
    [InlineData("missing.png", "Only PNG skins can be opened here.")]
    public void A_dropped_file_that_is_no_skin_is_refused_and_nothing_changes(string name, string toast)
    {
        using var s = new Studio();
        s.Editor.CurrentColor = Red;
        // Makes a stroke first, so there are pixels and an undo step that a wrongly accepted file
        // would wipe out.
        s.Stroke(s.OnModel(new Vector3(0.5f, 2.5f, -2.3f)));
        var before = s.Texture.GetPixels32();
        var texture = s.Texture;
        string path = Path.Combine(s.App.DataPath, name);
        // Nothing is written for "missing.png", so its path leads to no file.
        if (name == "small.png") WritePicture(s.App, name, 10, 10);
        else if (name == "notes.txt") File.WriteAllText(path, "not a picture");
        s.App.Host.DropFiles(path);
        Assert.Equal([toast], s.App.Host.Toasts);
        // Checks the object as well as the pixels: a refused file must not even swap in an equal
        // copy.
        Assert.Same(texture, s.Texture);
        Assert.Equal(before, s.Texture.GetPixels32());
        Assert.True(s.Editor.CanUndo);
    }

    /// <summary>
    /// Sizes in pixels, followed by the two scales expected for them. They agree on the tall screen
    /// and differ on the wider one, so neither can stand in for the other.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 1.1667f, 1.1667f)]
    [InlineData(1536, 2048, 0.6116f, 0.8079f)]
    public void The_layout_scale_matches_the_examples(float w, float h, float scale, float fixedScale)
    {
        var (s, f) = PanelSkinMakerControllerTarnelAndroid.LayoutScaleFor(w, h);
        // Compares to three decimals, because the table holds rounded values such as 1.1667.
        Assert.Equal(scale, s, 3);
        Assert.Equal(fixedScale, f, 3);
    }
}
