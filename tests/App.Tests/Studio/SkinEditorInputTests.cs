/*
 * Tests the skin editor from the input side: pointer strokes, taps and key presses go in, and the
 * texture, the undo history and the current colour are read back. The tests borrow the Studio of
 * SkinEditorTests, which opens a new skin and turns points on the model into screen points. Most
 * follow one pattern: copy the pixels, act, then compare the pixels and the number of save steps.
 * Strokes run frames as they go, so a check right after one sees its result.
 */
using System.Numerics;
using BlockShelf.Engine;
using BlockShelf.Engine.Host;
using StudioApp = BlockShelf.App.Tests.Studio.SkinEditorTests.Studio;

namespace BlockShelf.App.Tests.Studio;

/// <summary>The editor driven as the user drives it: strokes on the model, its buttons, the colour pad and the keys.</summary>
public class SkinEditorInputTests
{
    private static readonly Color Red = new(1, 0, 0, 1);
    /// <summary>
    /// The same spot as the third row of the dab table below: with the outer layer active it hits
    /// column 24, row 41 from the top.
    /// </summary>
    private static readonly Vector3 Chest = new(0.5f, 2.5f, -2.3f);

    /// <summary>A point of the stage beside the model, where a drag turns it.</summary>
    private static Vector2 BesideModel(StudioApp s) => s.OnModel(Chest) + new Vector2(380, 0);

    /// <summary>
    /// Skin layouts count rows from the top and the texture counts them from the bottom, so row 41
    /// is read at y = 63 - 41 = 22.
    /// </summary>
    private static Color32 Texel(StudioApp s, int x, int rowFromTop) => s.Texture.GetPixel(x, 63 - rowFromTop);

    /// <summary>
    /// Each row gives a layer, a point just in front of it in model units, and the expected column
    /// and row. The first two lie 7 units apart in x and in y and land 7 columns and 7 rows apart,
    /// from (40, 8) to (47, 15). The third and fifth share x and y, but the outer layer gives row
    /// 41 and the inner one row 25.
    /// </summary>
    [Theory]
    [InlineData(true, -3.5f, 15.5f, -4.6f, 40, 8)]
    [InlineData(true, 3.5f, 8.5f, -4.6f, 47, 15)]
    [InlineData(true, 0.5f, 2.5f, -2.3f, 24, 41)]
    [InlineData(false, -3.5f, 15.5f, -4.1f, 8, 8)]
    [InlineData(false, 0.5f, 2.5f, -2.1f, 24, 25)]
    public void A_dab_on_a_known_spot_of_the_model_paints_exactly_the_texel_of_that_face(bool overlay, float x, float y, float z, int u, int rowFromTop)
    {
        using var s = new StudioApp();
        var e = s.Editor;
        // The button toggles the layer, so it is pressed only when the other one is active.
        if (e._outerLayer != overlay) e.btnLayerTarnelAndroid!.Press();
        var before = s.Texture.GetPixels32();
        e.CurrentColor = Red;

        s.Stroke(s.OnModel(new Vector3(x, y, z)));

        Assert.Equal(Red.ToColor32(), Texel(s, u, rowFromTop));
        var after = s.Texture.GetPixels32();
        // Exactly one texel may differ, which also rules out a dab that spills over to a
        // neighbour, the other layer or another limb.
        Assert.Equal(1, Enumerable.Range(0, after.Length).Count(i => after[i] != before[i]));
    }

    [Fact]
    public void The_undo_and_redo_buttons_restore_and_repaint_and_each_change_tells_the_previews()
    {
        using var s = new StudioApp();
        var e = s.Editor;
        // Counts the change events; the stroke, the undo and the redo must add one each.
        int told = 0;
        e.DrawTextureChanged += () => told++;
        var start = s.Texture.GetPixels32();
        e.CurrentColor = Red;

        // The version is read again before each step, and only a rise is asked for, so a step may
        // raise it by more than one.
        int version = s.Texture.Version;
        s.Stroke(s.OnModel(Chest));
        var painted = s.Texture.GetPixels32();
        Assert.NotEqual(start, painted);
        Assert.True(s.Texture.Version > version);
        Assert.Equal(1, told);

        version = s.Texture.Version;
        s.App.Host.Tap(e.btnBackDrawTarnelAndroid!.GameObject);
        Assert.Equal(start, s.Texture.GetPixels32());
        Assert.True(s.Texture.Version > version);
        Assert.Equal(2, told);
        // A single stroke has been made, so one undo uses up the way back and opens the way
        // forward; the redo below swaps the two again.
        Assert.False(e.btnBackDrawTarnelAndroid.Interactable);
        Assert.True(e.btnNextDrawTarnelAndroid!.Interactable);

        version = s.Texture.Version;
        s.App.Host.Tap(e.btnNextDrawTarnelAndroid.GameObject);
        Assert.Equal(painted, s.Texture.GetPixels32());
        Assert.True(s.Texture.Version > version);
        Assert.Equal(3, told);
        Assert.True(e.btnBackDrawTarnelAndroid.Interactable);
        Assert.False(e.btnNextDrawTarnelAndroid.Interactable);
        // The model on screen draws the texture that changed.
        var renderers = e._current3dModelTarnelAndroid!.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(true);
        // Compares references, not pixels: were undo or redo to leave a renderer on another
        // texture object, the model would stop showing the edits.
        Assert.All(renderers, r => Assert.Same(s.Texture, r.SharedMaterial!.MainTexture));
    }

    [Fact]
    public void The_fill_tool_turns_the_whole_texture_to_the_current_colour_and_one_undo_restores_it()
    {
        using var s = new StudioApp();
        var e = s.Editor;
        var start = s.Texture.GetPixels32();
        // Tool 0 is the fill tool.
        e.btnSkinMakerTarnelAndroid[0].Press();
        e.CurrentColor = Red;

        // The pointer moves 20 pixels while filling, so the tool may act more than once, yet the
        // history must gain a single step.
        s.Stroke(s.OnModel(Chest), s.OnModel(Chest) + new Vector2(0, 20));

        Assert.All(s.Texture.GetPixels32(), p => Assert.Equal(Red.ToColor32(), p));
        Assert.Single(e._listSaveStepsTarnelAndroid);
        e.btnBackDrawTarnelAndroid!.Press();
        Assert.Equal(start, s.Texture.GetPixels32());
        Assert.False(e.CanUndo);
    }

    [Fact]
    public void A_quick_click_on_the_model_paints_once_and_adds_one_step()
    {
        using var s = new StudioApp();
        var e = s.Editor;
        e.CurrentColor = Red;
        var at = s.OnModel(Chest);
        int told = 0;
        e.DrawTextureChanged += () => told++;

        // All three events arrive before a frame runs, unlike in Stroke, which steps after each
        // one. A press that is already released by the next frame must still paint, and only once.
        s.App.Runtime.Input.PointerMove(at);
        s.App.Runtime.Input.PointerDown(at);
        s.App.Runtime.Input.PointerUp(at);
        s.App.Host.RunFrames(3);

        Assert.Equal(Red.ToColor32(), Texel(s, 24, 41));
        Assert.Equal(1, told);
        Assert.Single(e._listSaveStepsTarnelAndroid);
        Assert.True(e.CanUndo);
        e.Undo();
        Assert.NotEqual(Red.ToColor32(), Texel(s, 24, 41));
    }

    /// <summary>
    /// These texts are matched in the test below. One that the switch doesn't know falls through to
    /// a press on the chest, which is how the open pad case gets its point.
    /// </summary>
    public static TheoryData<string> PressesThatPaintNothing() => ["beside the model", "on the layer button", "with the pad open"];

    [Theory]
    [MemberData(nameof(PressesThatPaintNothing))]
    public void A_press_that_paints_nothing_leaves_the_texture_and_the_history_as_they_were(string where)
    {
        using var s = new StudioApp();
        var e = s.Editor;
        e.CurrentColor = Red;
        var at = where switch
        {
            "beside the model" => BesideModel(s),
            "on the layer button" => s.App.Host.CenterOf(e.btnLayerTarnelAndroid!.GameObject),
            _ => s.OnModel(Chest),
        };
        // The press aims at the chest, where it would paint if the pad weren't open. Two frames
        // run so that the pad is in place before it.
        if (where == "with the pad open")
        {
            e.openPalitraTarnelAndroid!.Press();
            s.App.Host.RunFrames(2);
        }
        var before = s.Texture.GetPixels32();

        s.Stroke(at, at + new Vector2(4, 4));

        Assert.Equal(before, s.Texture.GetPixels32());
        Assert.Empty(e._listSaveStepsTarnelAndroid);
        Assert.False(e.CanUndo);
    }

    /// <summary>
    /// Press and release are sent separately here, so that the colour can be read while the pointer
    /// is still down.
    /// </summary>
    [Fact]
    public void The_colour_pad_takes_the_colour_under_a_press_and_not_while_the_pointer_only_hovers()
    {
        using var s = new StudioApp();
        var e = s.Editor;
        e.CurrentColor = Red;
        e.openPalitraTarnelAndroid!.Press();
        s.App.Host.RunFrames(2);
        var pad = e.PalleteImageTarnelAndroid!;
        var r = pad.RectTransform.ScreenRect;
        var at = new Vector2(r.X + r.Width * 0.3f, r.Y + r.Height * 0.6f);

        // Two moves without a press: hovering over the pad must leave the colour alone.
        s.Move(at);
        s.Move(at + new Vector2(10, 0));
        Assert.Equal(Red, e.CurrentColor);

        s.Press(at);
        var picture = pad.Texture!;
        // Turns the pressed point into a texel by its share of the rectangle: 0.3 of the width is
        // column 0.3 * Width, cut to a whole number. Neither axis is flipped, so the picture and
        // the screen rectangle both count y upwards.
        var under = picture.GetPixel((int)((at.X - r.X) * picture.Width / r.Width), (int)((at.Y - r.Y) * picture.Height / r.Height));
        Assert.Equal(under, e.CurrentColor.ToColor32());
        Assert.Equal(under, e.PickerColorInside!.Color.ToColor32());
        s.Release(at);
        e.confirmColorPalleteTarnelAndroid!.Press();
        Assert.Equal(under, e.CurrentColor.ToColor32());
        // Choosing a colour in the pad is not a step of the undo history.
        Assert.Empty(e._listSaveStepsTarnelAndroid);
    }

    [Fact]
    public void Plain_Z_and_Ctrl_Z_while_the_name_field_has_the_keys_undo_nothing()
    {
        using var s = new StudioApp();
        var e = s.Editor;
        e.CurrentColor = Red;
        s.Stroke(s.OnModel(Chest));
        var painted = s.Texture.GetPixels32();

        // Without Ctrl the key must not undo, even though no text field has been tapped.
        s.App.Host.PressKey(Key.Z);
        Assert.Equal(painted, s.Texture.GetPixels32());

        // The tap gives the name field the keys, so Ctrl+Z belongs to the text from here on and
        // the stroke stays.
        s.App.Host.Tap(e.inputFieldNameTarnelAndroid!.GameObject);
        s.App.Host.PressKey(Key.Z, KeyModifiers.Control);
        Assert.Equal(painted, s.Texture.GetPixels32());
        Assert.True(e.CanUndo);
    }

    /// <summary>
    /// Where the press starts decides what a drag does: on the model it paints, beside it it turns
    /// the model.
    /// </summary>
    [Fact]
    public void Painting_never_turns_the_model_and_a_drag_beside_it_after_the_stroke_does()
    {
        using var s = new StudioApp();
        var e = s.Editor;
        var model = e._current3dModelTarnelAndroid!.Transform;
        var facing = model.LocalRotation;
        var chest = s.OnModel(Chest);

        s.Stroke(chest, chest + new Vector2(30, 0), chest + new Vector2(60, 10));
        Assert.Equal(facing, model.LocalRotation);
        Assert.Single(e._listSaveStepsTarnelAndroid);

        // Starts 380 pixels beside the chest and ends 260 beside it, so the drag doesn't reach the
        // chest. Turning the model adds no save step.
        s.App.Host.Drag(BesideModel(s), new Vector2(-120, 0));
        Assert.NotEqual(facing, model.LocalRotation);
        Assert.Single(e._listSaveStepsTarnelAndroid);
    }
}
