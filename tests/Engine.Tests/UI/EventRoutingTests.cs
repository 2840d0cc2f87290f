using System.Numerics;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.Engine.Tests.UI;

public class EventRoutingTests
{
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public List<string> Events { get; } = [];
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
        public void OnScroll(PointerEventData e) => Events.Add("scroll");
    }

    [Fact]
    public void The_topmost_target_takes_the_tap_and_a_covered_one_gets_nothing()
    {
        using var ui = new UiScene();
        var below = ui.Box("Below", new Rect(0, 0, 200, 200)).AddComponent<Recorder>();
        var above = ui.Box("Above", new Rect(100, 100, 200, 200)).AddComponent<Recorder>();
        ui.Host.Tap(new Vector2(150, 150));
        Assert.Equal(["down", "up", "click"], above.Events);
        Assert.Empty(below.Events);
        ui.Host.Tap(new Vector2(50, 50));
        Assert.Equal(["down", "up", "click"], below.Events);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_a_graphic_without_raycast_target_is_transparent()
    {
        using var ui = new UiScene();
        var parent = ui.Box("Parent", new Rect(0, 0, 400, 400));
        var rec = parent.AddComponent<Recorder>();
        ui.Box("Child", new Rect(10, 10, 100, 100), parent);
        var overlay = ui.Box("Overlay", new Rect(0, 0, 400, 400), target: false).AddComponent<Recorder>();
        ui.Host.Tap(new Vector2(50, 50));
        Assert.Equal(["down", "up", "click"], rec.Events);
        Assert.Empty(overlay.Events);
    }

    [Fact]
    public void A_masked_out_target_gets_nothing_and_nested_masks_intersect()
    {
        using var ui = new UiScene();
        var outer = ui.Box("Outer", new Rect(0, 0, 300, 300), target: false);
        outer.AddComponent<Mask>();
        var inner = ui.Box("Inner", new Rect(100, 100, 300, 300), outer, target: false);
        inner.AddComponent<Mask>();
        var wide = ui.Box("Wide", new Rect(-100, -100, 600, 600), inner).AddComponent<Recorder>();
        ui.Host.Tap(new Vector2(250, 250));
        ui.Host.Tap(new Vector2(350, 350));
        ui.Host.Tap(new Vector2(50, 50));
        Assert.Equal(["down", "up", "click"], wide.Events);

        ui.Frames();
        Assert.Contains(ui.Backend.Commands, c => c.Kind == Engine.Rendering.DrawCommandKind.PushClip && c.Bounds == new Rect(100, 100, 200, 200));
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_taps_through_and_a_non_interactable_group_stops_buttons()
    {
        using var ui = new UiScene();
        var below = ui.Box("Below", new Rect(0, 0, 200, 200)).AddComponent<Recorder>();
        var cover = ui.Box("Cover", new Rect(0, 0, 200, 200));
        var group = cover.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        ui.Host.Tap(new Vector2(100, 100));
        Assert.Equal(["down", "up", "click"], below.Events);

        var panel = ui.Box("Panel", new Rect(300, 300, 200, 200));
        panel.AddComponent<CanvasGroup>().Interactable = false;
        var button = ui.Box("Button", new Rect(0, 0, 200, 200), panel).AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Host.Tap(new Vector2(400, 400));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_drag_past_ten_pixels_releases_the_press_without_a_click_and_goes_to_the_drag_handler()
    {
        using var ui = new UiScene();
        var rec = ui.Box("Target", new Rect(0, 0, 500, 500)).AddComponent<Recorder>();
        ui.Host.Drag(new Vector2(100, 100), new Vector2(0, 8), frames: 4);
        Assert.Equal(["down", "up", "click"], rec.Events);
        rec.Events.Clear();
        ui.Host.Drag(new Vector2(100, 100), new Vector2(0, 60), frames: 6);
        Assert.Equal("down", rec.Events[0]);
        Assert.Equal("begin", rec.Events[1]);
        Assert.DoesNotContain("click", rec.Events);
        Assert.Equal("end", rec.Events[^1]);
        Assert.Equal(1, rec.Events.Count(e => e == "up"));
    }

    [Fact]
    public void A_button_tint_follows_press_and_release_then_rests_exactly_on_its_normal_tint()
    {
        using var ui = new UiScene();
        var button = ui.Box("Button", new Rect(0, 0, 200, 200)).AddComponent<Button>();
        var image = button.GetComponent<Image>()!;
        ui.Runtime.Input.PointerMove(new Vector2(100, 100));
        ui.Runtime.Input.PointerDown(new Vector2(100, 100));
        ui.Frames();
        Assert.Equal(button.PressedTint, image.Tint);
        ui.Runtime.Input.PointerUp(new Vector2(100, 100));
        ui.Runtime.Input.PointerMove(new Vector2(900, 900));
        ui.Frames(2);
        Assert.NotEqual(button.NormalTint, image.Tint);
        ui.Frames(120);
        Assert.Equal(button.NormalTint, image.Tint);
        // A tint set on the graphic from elsewhere is put back to the button's.
        image.Tint = Color.Clear;
        ui.Frames();
        Assert.Equal(button.NormalTint, image.Tint);
    }

    [Fact]
    public void A_press_and_release_in_the_same_frame_still_click()
    {
        using var ui = new UiScene();
        var button = ui.Box("Button", new Rect(0, 0, 200, 200)).AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Runtime.Input.PointerDown(new Vector2(100, 100));
        ui.Runtime.Input.PointerUp(new Vector2(100, 100));
        ui.Runtime.Input.PointerDown(new Vector2(100, 100));
        ui.Runtime.Input.PointerUp(new Vector2(100, 100));
        ui.Frames();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_release_outside_the_pressed_button_does_not_click()
    {
        using var ui = new UiScene();
        var button = ui.Box("Button", new Rect(0, 0, 200, 200)).AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Host.Press(new Vector2(100, 100));
        Assert.True(button.IsPressed);
        ui.Runtime.Input.PointerMove(new Vector2(100, 105));
        ui.Host.Release(new Vector2(100, 105));
        Assert.Equal(1, clicks);
        ui.Host.Press(new Vector2(100, 100));
        ui.Host.Release(new Vector2(100, 500));
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Escape_that_no_field_takes_raises_back()
    {
        using var ui = new UiScene();
        int back = 0;
        UiContext.For(ui.Runtime).EventSystem.BackPressed += () => back++;
        ui.Host.PressKey(Host.Key.Escape);
        Assert.Equal(1, back);
        var field = UiFactory.InputField(ui.Canvas, "Field", "");
        field.ActivateInputField();
        ui.Host.PressKey(Host.Key.Escape);
        Assert.Equal(1, back);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        using var ui = new UiScene();
        var e = new UIEvent<int>();
        var got = new List<int>();
        e.AddListener(v => throw new InvalidOperationException("boom"));
        e.AddListener(got.Add);
        e.Invoke(7);
        Assert.Equal([7], got);
        Assert.Contains(ui.Host.LogEntries, l => l.Message.Contains("boom"));
    }

    [Fact]
    public void The_pointer_shape_follows_what_is_under_the_pointer()
    {
        using var ui = new UiScene();
        var button = UiFactory.Button(ui.Canvas, "Button", "Go");
        button.RectTransform.AnchoredPosition = new Vector2(0, 400);
        var field = UiFactory.InputField(ui.Canvas, "Field", "Type");
        field.RectTransform.AnchoredPosition = new Vector2(0, -400);
        ui.Frames();
        var events = UiContext.For(ui.Runtime).EventSystem;
        void MoveTo(Vector2 p) { ui.Runtime.Input.PointerMove(p); ui.Frames(); }
        MoveTo(ui.Host.CenterOf(button.GameObject));
        Assert.Equal(PointerShape.Hand, events.HoverShape);
        MoveTo(ui.Host.CenterOf(field.GameObject));
        Assert.Equal(PointerShape.Text, events.HoverShape);
        MoveTo(new Vector2(5, 5));
        Assert.Equal(PointerShape.Default, events.HoverShape);
        button.Interactable = false;
        MoveTo(ui.Host.CenterOf(button.GameObject));
        Assert.Equal(PointerShape.Default, events.HoverShape);
    }
}
