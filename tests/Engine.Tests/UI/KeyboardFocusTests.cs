using System.Numerics;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.Engine.Tests.UI;

/// <summary>The keyboard focus: Tab order, arrows by geometry, Enter and Space, Escape, shortcuts, modal layers and the ring.</summary>
public class KeyboardFocusTests
{
    /// <summary>A panel that records the keys offered to it and takes those it is told to.</summary>
    private sealed class KeyPanel : Component, IMoveHandler, ISubmitHandler, ICancelHandler, IShortcutHandler, ITextHandler, IFilesDropHandler
    {
        public List<string> Seen = [];
        public bool Takes = true;
        public bool OnMove(MoveDirection direction) { Seen.Add($"{Name} move {direction}"); return Takes; }
        public bool OnSubmit() { Seen.Add($"{Name} submit"); return Takes; }
        public bool OnCancel() { Seen.Add($"{Name} cancel"); return Takes; }
        public bool OnShortcut(KeyChord chord) { Seen.Add($"{Name} {chord}"); return Takes; }
        public bool OnText(string text) { Seen.Add($"{Name} typed {text}"); return Takes; }
        public bool OnFilesDropped(IReadOnlyList<string> paths, Vector2 at) { Seen.Add($"{Name} dropped {string.Join(",", paths)}"); return Takes; }
        private string Name => GameObject.Name;
    }

    /// <summary>A button placed by its bottom-left corner in canvas units.</summary>
    private static Button At(GameObject parent, string name, float x, float y, float w = 200, float h = 100)
    {
        var b = UiFactory.Button(parent, name, name, size: new Vector2(w, h));
        var rt = b.RectTransform;
        rt.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.AnchoredPosition = new Vector2(x, y);
        return b;
    }

    /// <summary>A full-screen layer with a key panel on it.</summary>
    private static KeyPanel Layer(GameObject parent, string name)
    {
        var go = UiFactory.Element(parent, name);
        go.RectTransform!.Stretch();
        return go.AddComponent<KeyPanel>();
    }

    private static string? SelectedName(UiScene ui) => UiContext.For(ui.Runtime).EventSystem.Selected?.GameObject.Name;

    private static EventSystem Events(UiScene ui) => UiContext.For(ui.Runtime).EventSystem;

    [Fact]
    public void Tab_goes_through_the_reachable_controls_in_reading_order_and_shift_tab_back()
    {
        using var ui = new UiScene();
        // Two rows, the second with a taller control whose top is higher than its neighbours', then a last row.
        At(ui.Canvas, "B", 400, 2000);
        At(ui.Canvas, "A", 100, 2000);
        At(ui.Canvas, "D", 700, 1700, h: 160);
        At(ui.Canvas, "C", 100, 1720);
        At(ui.Canvas, "E", 100, 1400);
        At(ui.Canvas, "Off", 400, 1400).Interactable = false;
        At(ui.Canvas, "Hidden", 700, 1400).GameObject.SetActive(false);
        At(ui.Canvas, "Catcher", 0, 0, 1080, 300).Navigable = false;
        At(ui.Canvas, "Faded", 100, 1100).GameObject.AddComponent<CanvasGroup>().Alpha = 0;
        At(ui.Canvas, "Covered", 400, 1100);
        ui.Box("Cover", new Rect(350, 1050, 300, 200));
        ui.Frames();

        var seen = new List<string?>();
        for (int i = 0; i < 6; i++) { ui.Host.PressKey(Key.Tab); seen.Add(SelectedName(ui)); }
        Assert.Equal(["A", "B", "C", "D", "E", "A"], seen);
        ui.Host.PressKey(Key.Tab, KeyModifiers.Shift);
        Assert.Equal("E", SelectedName(ui));
        Assert.True(Events(ui).FocusVisible);
    }

    [Theory]
    [InlineData(Key.Right, "E")]
    [InlineData(Key.Left, "W")]
    [InlineData(Key.Up, "N")]
    [InlineData(Key.Down, "S")]
    public void An_arrow_moves_the_focus_to_the_nearest_control_that_way_in_a_grid(Key key, string expected)
    {
        using var ui = new UiScene();
        // A 3 x 3 grid named by compass point, with the centre focused.
        string[,] names = { { "NW", "N", "NE" }, { "W", "C", "E" }, { "SW", "S", "SE" } };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                At(ui.Canvas, names[row, col], 100 + col * 260, 1800 - row * 160);
        ui.Frames();
        ui.Host.PressKey(Key.Tab);
        for (int i = 0; i < 4; i++) ui.Host.PressKey(Key.Tab);
        Assert.Equal("C", SelectedName(ui));
        ui.Host.PressKey(key);
        Assert.Equal(expected, SelectedName(ui));
    }

    [Fact]
    public void An_arrow_with_nothing_that_way_goes_on_to_the_panel_and_with_no_focus_the_panel_has_it_first()
    {
        using var ui = new UiScene();
        var panel = Layer(ui.Canvas, "Pager");
        At(panel.GameObject, "Only", 100, 2000);
        ui.Frames();
        // The pointer user's arrows go to the panel: no ring shows yet.
        ui.Host.PressKey(Key.Right);
        Assert.Equal(["Pager move Right"], panel.Seen);
        Assert.False(Events(ui).FocusVisible);
        // Once the panel lets arrows pass, an arrow shows the focus on the first control.
        panel.Takes = false;
        ui.Host.PressKey(Key.Down);
        Assert.Equal("Only", SelectedName(ui));
        Assert.True(Events(ui).FocusVisible);
        panel.Seen.Clear();
        ui.Host.PressKey(Key.Left);
        Assert.Equal(["Pager move Left"], panel.Seen);
        Assert.Equal("Only", SelectedName(ui));
    }

    [Fact]
    public void Enter_and_space_press_the_focused_button_and_flip_a_toggle_but_not_while_the_pointer_was_used_last()
    {
        using var ui = new UiScene();
        var button = At(ui.Canvas, "Go", 100, 2000);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var toggle = UiFactory.Toggle(ui.Canvas, "Check", "Check");
        toggle.RectTransform.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        toggle.RectTransform.AnchoredPosition = new Vector2(100, 1700);
        ui.Frames();

        ui.Host.PressKey(Key.Tab);
        ui.Host.PressKey(Key.Enter);
        ui.Host.PressKey(Key.Space);
        Assert.Equal(2, clicks);
        ui.Host.PressKey(Key.Tab);
        ui.Host.PressKey(Key.Space);
        Assert.True(toggle.IsOn);

        // A tap puts the focus on what it pressed but hides the ring: Enter then presses nothing.
        ui.Host.Tap(button.GameObject);
        Assert.Equal(3, clicks);
        Assert.Equal("Go", SelectedName(ui));
        Assert.False(Events(ui).FocusVisible);
        ui.Host.PressKey(Key.Enter);
        Assert.Equal(3, clicks);
        // Tab carries on from the tapped control.
        ui.Host.PressKey(Key.Tab);
        Assert.Equal("Check", SelectedName(ui));
    }

    [Fact]
    public void Keys_go_to_the_focused_control_and_its_parents_then_to_the_panels_topmost_first()
    {
        using var ui = new UiScene();
        var lower = Layer(ui.Canvas, "Lower");
        var upper = Layer(ui.Canvas, "Upper");
        var card = Layer(lower.GameObject, "Card");
        At(card.GameObject, "Inside", 100, 2000);
        var seen = new List<string>();
        foreach (var p in new[] { lower, upper, card }) { p.Seen = seen; p.Takes = false; }
        ui.Frames();
        ui.Host.PressKey(Key.Tab);
        seen.Clear();

        ui.Host.PressKey(Key.Escape);
        ui.Host.PressKey(Key.F, KeyModifiers.Control | KeyModifiers.Super);
        // The focused control's parents are asked first, then the other panels from the top down; each once.
        Assert.Equal(["Card cancel", "Lower cancel", "Upper cancel", "Card Ctrl+F", "Lower Ctrl+F", "Upper Ctrl+F"], seen);

        // The first that takes a key stops it; with the ring hidden, the panels are asked topmost first.
        seen.Clear();
        lower.Takes = true;
        ui.Host.PressKey(Key.Escape);
        Assert.Equal(["Card cancel", "Lower cancel"], seen);
        seen.Clear();
        ui.Host.Tap(new Vector2(900, 100));
        ui.Host.PressKey(Key.Escape);
        Assert.Equal(["Upper cancel", "Card cancel", "Lower cancel"], seen);
    }

    [Fact]
    public void Text_typed_with_no_field_being_edited_and_dropped_files_go_to_the_topmost_panel_that_takes_them()
    {
        using var ui = new UiScene();
        var lower = Layer(ui.Canvas, "Lower");
        var upper = Layer(ui.Canvas, "Upper");
        var seen = new List<string>();
        lower.Seen = upper.Seen = seen;
        upper.Takes = false;
        var field = UiFactory.InputField(lower.GameObject, "Field", "");
        ui.Frames();

        ui.Host.Type("lamp");
        ui.Host.DropFiles("/tmp/a.png", "/tmp/b.png");
        Assert.Equal(["Upper typed lamp", "Lower typed lamp", "Upper dropped /tmp/a.png,/tmp/b.png", "Lower dropped /tmp/a.png,/tmp/b.png"], seen);
        // A field being edited takes the text itself.
        seen.Clear();
        field.ActivateInputField();
        ui.Host.Type("x");
        Assert.Empty(seen);
        Assert.Equal("x", field.Text);
    }

    [Fact]
    public void Escape_closes_an_open_list_first_then_goes_to_cancel_handlers_and_only_then_back()
    {
        using var ui = new UiScene();
        var panel = Layer(ui.Canvas, "Panel");
        panel.Takes = false;
        int backs = 0;
        Events(ui).BackPressed += () => backs++;
        bool listOpen = true;
        Func<bool> closeList = () => { bool was = listOpen; listOpen = false; return was; };
        Events(ui).PushEscapeHandler(closeList);
        ui.Frames();

        ui.Host.PressKey(Key.Escape);
        Assert.False(listOpen);
        Assert.Empty(panel.Seen);
        Assert.Equal(0, backs);
        ui.Host.PressKey(Key.Escape);
        Assert.Equal(["Panel cancel"], panel.Seen);
        Assert.Equal(1, backs);
        panel.Takes = true;
        ui.Host.PressKey(Key.Escape);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void A_modal_layer_keeps_the_focus_and_the_keys_inside_it_and_the_focus_behind_comes_back_when_it_closes()
    {
        using var ui = new UiScene();
        var screen = Layer(ui.Canvas, "Screen");
        At(screen.GameObject, "Behind", 100, 2000);
        var dialog = Layer(ui.Canvas, "Dialog");
        var dialogRoot = dialog.GameObject;
        dialogRoot.AddComponent<ModalLayer>();
        dialog.Takes = false;
        At(dialogRoot, "No", 100, 1000);
        At(dialogRoot, "Yes", 400, 1000);
        dialogRoot.SetActive(false);
        ui.Frames();
        ui.Host.PressKey(Key.Tab);
        Assert.Equal("Behind", SelectedName(ui));

        dialogRoot.SetActive(true);
        ui.Frames();
        var seen = new List<string?>();
        for (int i = 0; i < 3; i++) { ui.Host.PressKey(Key.Tab); seen.Add(SelectedName(ui)); }
        Assert.Equal(["No", "Yes", "No"], seen);
        int backs = 0;
        Events(ui).BackPressed += () => backs++;
        ui.Host.PressKey(Key.Escape);
        ui.Host.PressKey(Key.Z, KeyModifiers.Control | KeyModifiers.Super);
        Assert.Equal(["Dialog cancel", "Dialog Ctrl+Z"], dialog.Seen);
        Assert.Empty(screen.Seen);
        Assert.Equal(1, backs);

        dialogRoot.SetActive(false);
        ui.Host.PressKey(Key.Tab);
        Assert.Equal("Behind", SelectedName(ui));
    }

    [Fact]
    public void A_modal_layer_presses_its_default_button_on_enter_and_cancels_on_escape_unless_the_focused_control_takes_the_key()
    {
        using var ui = new UiScene();
        var opener = At(ui.Canvas, "Open", 100, 2000);
        var dialog = UiFactory.Element(ui.Canvas, "Dialog");
        dialog.RectTransform!.Stretch();
        var layer = dialog.AddComponent<ModalLayer>();
        var no = At(dialog, "No", 100, 1000);
        var yes = At(dialog, "Yes", 400, 1000);
        layer.DefaultButton = yes;
        layer.CancelButton = no;
        var pressed = new List<string>();
        no.OnClick.AddListener(() => { pressed.Add("No"); dialog.SetActive(false); });
        yes.OnClick.AddListener(() => { pressed.Add("Yes"); dialog.SetActive(false); });
        opener.OnClick.AddListener(() => dialog.SetActive(true));
        dialog.SetActive(false);
        ui.Frames();

        // Opened from the keys, the dialog's default has the focus; Tab then Enter presses the other button.
        ui.Host.PressKey(Key.Tab);
        ui.Host.PressKey(Key.Enter);
        ui.Frames();
        Assert.Equal("Yes", SelectedName(ui));
        ui.Host.PressKey(Key.Tab);
        ui.Host.PressKey(Key.Enter);
        // Opened by a tap, Enter is the default and Escape the cancel.
        ui.Host.Tap(opener.GameObject);
        ui.Host.PressKey(Key.Enter);
        ui.Host.Tap(opener.GameObject);
        ui.Host.PressKey(Key.Escape);
        Assert.Equal(["No", "Yes", "No"], pressed);
        // A cancel action of its own comes before the cancel button.
        bool stayed = false;
        layer.Cancel = () => { stayed = true; dialog.SetActive(false); };
        ui.Host.Tap(opener.GameObject);
        ui.Host.PressKey(Key.Escape);
        Assert.True(stayed);
        Assert.Equal(3, pressed.Count);
        Assert.False(dialog.ActiveSelf);
    }

    [Fact]
    public void Tab_into_a_text_field_starts_editing_it_and_tab_out_ends_the_edit()
    {
        using var ui = new UiScene();
        var button = At(ui.Canvas, "Go", 100, 2000);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var field = UiFactory.InputField(ui.Canvas, "Name", "name");
        field.RectTransform.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        field.RectTransform.AnchoredPosition = new Vector2(100, 1700);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        ui.Frames();

        ui.Host.PressKey(Key.Tab);
        ui.Host.PressKey(Key.Tab);
        Assert.True(field.IsFocused);
        ui.Runtime.Input.KeyDown(Key.Space);
        ui.Host.Type("a b");
        ui.Host.PressKey(Key.Left);
        Assert.Equal("a b", field.Text);
        Assert.Equal(0, clicks);
        Assert.Equal("Name", SelectedName(ui));
        ui.Host.PressKey(Key.Tab);
        Assert.False(field.IsFocused);
        Assert.Equal(["a b"], ended);
        Assert.Equal("Go", SelectedName(ui));

        // A tap on the field gives it the focus as well.
        ui.Host.Tap(field.GameObject);
        Assert.Equal("Name", SelectedName(ui));
    }

    [Fact]
    public void A_drop_down_opens_with_enter_the_keys_move_through_its_rows_and_the_focus_comes_back_when_it_closes()
    {
        using var ui = new UiScene();
        var dd = UiFactory.Dropdown(ui.Canvas, "Size", ["Small", "Medium", "Large"]);
        dd.RectTransform.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        dd.RectTransform.AnchoredPosition = new Vector2(100, 1800);
        At(ui.Canvas, "Other", 100, 2100);
        ui.Frames();
        ui.Host.PressKey(Key.Tab);
        ui.Host.PressKey(Key.Tab);
        Assert.Equal("Size", SelectedName(ui));

        ui.Host.PressKey(Key.Enter);
        Assert.True(dd.IsExpanded);
        Assert.Equal("Item 0", SelectedName(ui));
        ui.Host.PressKey(Key.Down);
        Assert.Equal("Item 1", SelectedName(ui));
        var rows = new List<string?>();
        for (int i = 0; i < 3; i++) { ui.Host.PressKey(Key.Tab); rows.Add(SelectedName(ui)); }
        Assert.Equal(["Item 2", "Item 0", "Item 1"], rows);
        ui.Host.PressKey(Key.Enter);
        Assert.False(dd.IsExpanded);
        Assert.Equal(1, dd.Value);
        Assert.Equal("Size", SelectedName(ui));

        ui.Host.PressKey(Key.Space);
        Assert.True(dd.IsExpanded);
        ui.Host.PressKey(Key.Escape);
        Assert.False(dd.IsExpanded);
        Assert.Equal("Size", SelectedName(ui));
    }

    [Fact]
    public void A_slider_takes_left_and_right_and_lets_up_and_down_move_the_focus()
    {
        using var ui = new UiScene();
        At(ui.Canvas, "Above", 100, 2000);
        var slider = UiFactory.Slider(ui.Canvas, "Volume", 0, 10, 5);
        slider.WholeNumbers = true;
        slider.RectTransform.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        slider.RectTransform.AnchoredPosition = new Vector2(100, 1700);
        ui.Frames();
        ui.Host.PressKey(Key.Tab);
        ui.Host.PressKey(Key.Tab);
        ui.Host.PressKey(Key.Right);
        ui.Host.PressKey(Key.Right);
        ui.Host.PressKey(Key.Left);
        Assert.Equal(6, slider.Value);
        ui.Host.PressKey(Key.Up);
        Assert.Equal("Above", SelectedName(ui));
    }

    [Fact]
    public void A_scroll_view_brings_the_focused_row_into_view()
    {
        using var ui = new UiScene();
        var scroll = UiFactory.ScrollView(ui.Canvas, "List", size: new Vector2(600, 500));
        scroll.RectTransform.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        scroll.RectTransform.AnchoredPosition = new Vector2(100, 1000);
        var rows = new List<Button>();
        for (int i = 0; i < 20; i++) rows.Add(UiFactory.Button(scroll.Content!.GameObject, $"Row {i}", $"Row {i}", size: new Vector2(400, 100)));
        ui.Frames(2);
        var view = scroll.Viewport!.ScreenRect;

        for (int i = 0; i < 15; i++) ui.Host.PressKey(Key.Tab);
        Assert.Equal("Row 14", SelectedName(ui));
        var row = rows[14].RectTransform.ScreenRect;
        Assert.True(row.YMin >= view.YMin && row.YMax <= view.YMax, $"row {row} should lie in the view {view}");
        // Back to the top with the arrows, one row at a time.
        for (int i = 0; i < 14; i++) ui.Host.PressKey(Key.Up);
        Assert.Equal("Row 0", SelectedName(ui));
        row = rows[0].RectTransform.ScreenRect;
        Assert.True(row.YMin >= view.YMin && row.YMax <= view.YMax, $"row {row} should lie in the view {view}");
    }

    [Fact]
    public void The_ring_is_drawn_round_the_focused_control_over_everything_and_goes_with_a_press_of_the_pointer()
    {
        using var ui = new UiScene();
        var button = At(ui.Canvas, "Go", 100, 2000, 300, 120);
        ui.Box("Elsewhere", new Rect(100, 500, 300, 300));
        ui.Frames();
        Assert.DoesNotContain(ui.Backend.Commands, IsRing);

        ui.Host.PressKey(Key.Tab);
        var ring = Assert.Single(ui.Backend.Commands, IsRing);
        Assert.Equal(ring, ui.Backend.Commands.Last(c => c.Kind == DrawCommandKind.Triangles || c.Kind == DrawCommandKind.FillRect || c.Kind == DrawCommandKind.Glyphs || c.Kind == DrawCommandKind.Quad));
        var r = button.RectTransform.ScreenRect;
        Assert.Equal(r.XMin - FocusRingReach, ring.Bounds.XMin, 0.5f);
        Assert.Equal(r.YMax + FocusRingReach, ring.Bounds.YMax, 0.5f);

        ui.Host.Tap(new Vector2(200, 600));
        Assert.DoesNotContain(ui.Backend.Commands, IsRing);
        Assert.Null(SelectedName(ui));
    }

    private const float FocusRingReach = 12;

    private static bool IsRing(DrawCommand c) => c.Kind == DrawCommandKind.Triangles && c.Color == Theme.Accent;

    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    [InlineData(40f)]
    public void A_ring_covers_the_band_between_its_outline_and_the_inset_outline(float radius)
    {
        var outer = new Rect(10, 20, 200, 100);
        var triangles = new List<Vertex2D>();
        Tessellator.RoundedRing(triangles, outer, CornerRadii.All(radius), 6, Color.White);
        Assert.Equal(0, triangles.Count % 3);
        float area = 0;
        for (int i = 0; i < triangles.Count; i += 3)
        {
            var (a, b, c) = (triangles[i].Position, triangles[i + 1].Position, triangles[i + 2].Position);
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        // The outer rounded rectangle less the inner one (radius less the width, or sharp).
        float inner = MathF.Max(0, radius - 6);
        float expected = RoundedArea(200, 100, radius) - RoundedArea(188, 88, inner);
        Assert.Equal(expected, area, expected * 0.02f);
    }

    private static float RoundedArea(float w, float h, float r) => w * h - (4 - MathF.PI) * r * r;
}
