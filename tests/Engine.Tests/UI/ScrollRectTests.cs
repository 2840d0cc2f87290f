using System.Numerics;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 400 x 1000 vertical list at the screen's origin with 20 cells of 200 (4000 tall).</summary>
    internal static (ScrollRect Scroll, RectTransform Content) List(UiScene ui, int cells = 20)
    {
        var scroll = UiFactory.ScrollView(ui.Canvas, "List", vertical: true, spacing: 0);
        var rt = scroll.RectTransform;
        rt.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.SizeDelta = new Vector2(400, 1000);
        rt.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < cells; i++) AddCell(scroll.Content!.GameObject, i);
        ui.Frames();
        return (scroll, scroll.Content!);
    }

    internal static Button AddCell(GameObject content, int i)
    {
        var cell = UiFactory.Panel(content, $"Cell{i}", Color.White, 0, new Vector2(400, 200));
        return cell.GameObject.AddComponent<Button>();
    }

    [Fact]
    public void A_fling_keeps_moving_with_decaying_velocity_and_stops()
    {
        using var ui = new UiScene();
        var (scroll, content) = List(ui);
        ui.Host.Drag(new Vector2(200, 300), new Vector2(0, 400), frames: 4);
        float speed = scroll.Velocity.Y;
        Assert.True(speed > 1000, $"velocity {speed}");
        float y0 = content.AnchoredPosition.Y;
        ui.Frames(10);
        Assert.True(content.AnchoredPosition.Y > y0);
        Assert.True(scroll.Velocity.Y < speed * MathF.Pow(0.135f, 10 / 60f) * 1.01f);
        ui.Host.RunSeconds(8);
        Assert.Equal(0, scroll.Velocity.Y);
        float stopped = content.AnchoredPosition.Y;
        ui.Frames(5);
        Assert.Equal(stopped, content.AnchoredPosition.Y);
    }

    [Fact]
    public void Dragging_past_the_top_rubber_bands_and_the_content_springs_back_on_release()
    {
        using var ui = new UiScene();
        var (scroll, content) = List(ui);
        ui.Host.Drag(new Vector2(200, 500), new Vector2(0, -300), frames: 6, release: false);
        float pulled = content.AnchoredPosition.Y;
        Assert.True(pulled < 0 && pulled > -300, $"pulled {pulled}");
        ui.Host.Release(new Vector2(200, 200));
        ui.Host.RunSeconds(1.5);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_clamped_view_never_goes_past_its_bounds()
    {
        using var ui = new UiScene();
        var (scroll, content) = List(ui);
        scroll.MovementType = MovementType.Clamped;
        ui.Host.Drag(new Vector2(200, 500), new Vector2(0, -300), frames: 6);
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_wheel_moves_the_content_at_once_without_velocity()
    {
        using var ui = new UiScene();
        var (scroll, content) = List(ui);
        ui.Host.Scroll(new Vector2(200, 500), new Vector2(0, -120));
        Assert.Equal(120, content.AnchoredPosition.Y, 3);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_and_does_not_click()
    {
        using var ui = new UiScene();
        var (scroll, content) = List(ui);
        var button = content.GameObject.Children[1].GetComponent<Button>()!;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Host.Drag(ui.Host.CenterOf(button.GameObject), new Vector2(0, 150), frames: 5);
        Assert.Equal(0, clicks);
        Assert.True(content.AnchoredPosition.Y > 100);
        Assert.False(button.IsPressed);
        scroll.StopMovement();
        ui.Frames(2);
        ui.Host.Tap(button.GameObject);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_change_notification_fires_once_a_frame_when_a_child_is_added_and_not_when_nothing_moves()
    {
        using var ui = new UiScene();
        var (scroll, content) = List(ui, cells: 4);
        var values = new List<Vector2>();
        scroll.OnValueChanged.AddListener(values.Add);
        ui.Frames(3);
        Assert.Empty(values);
        AddCell(content.GameObject, 4);
        AddCell(content.GameObject, 5);
        ui.Frames(1);
        ui.Frames(1);
        Assert.Single(values);
        scroll.VerticalNormalizedPosition = 0;
        ui.Frames(2);
        Assert.Equal(2, values.Count);
        Assert.Equal(0, values[^1].Y, 3);
    }

    [Fact]
    public void Normalised_position_zero_is_the_bottom_and_velocity_can_be_set()
    {
        using var ui = new UiScene();
        var (scroll, content) = List(ui);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(3000, content.AnchoredPosition.Y, 2);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(1500, content.AnchoredPosition.Y, 2);
        scroll.Velocity = new Vector2(0, 600);
        ui.Frames(1);
        Assert.True(content.AnchoredPosition.Y > 1500);
        scroll.StopMovement();
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void A_press_stops_the_content()
    {
        using var ui = new UiScene();
        var (scroll, _) = List(ui);
        scroll.Velocity = new Vector2(0, 2000);
        ui.Frames(2);
        ui.Host.Press(new Vector2(200, 500));
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void A_drag_that_starts_on_a_text_field_that_is_not_being_edited_scrolls_the_view()
    {
        using var ui = new UiScene();
        var (scroll, content) = List(ui, cells: 10);
        var field = UiFactory.InputField(content.GameObject, "Field", "Search", size: new Vector2(400, 200));
        field.RectTransform.SetAsFirstSibling();
        ui.Frames();
        ui.Host.Drag(ui.Host.CenterOf(field.GameObject), new Vector2(0, 150), frames: 5);
        Assert.True(content.AnchoredPosition.Y > 100);
        Assert.False(field.IsFocused);
        _ = scroll;
    }

    /// <summary>A 1000 x 400 horizontal row at the screen's origin with cells 200 wide (10: 2000 wide).</summary>
    internal static (ScrollRect Scroll, RectTransform Content) Row(UiScene ui, int cells = 10)
    {
        var scroll = UiFactory.ScrollView(ui.Canvas, "Row", vertical: false, spacing: 0);
        var rt = scroll.RectTransform;
        rt.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.SizeDelta = new Vector2(1000, 400);
        rt.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < cells; i++) UiFactory.Panel(scroll.Content!.GameObject, $"Cell{i}", Color.White, 0, new Vector2(200, 400));
        ui.Frames();
        return (scroll, scroll.Content!);
    }

    /// <summary>Presses, moves just past the drag threshold so the drag begins there, then moves by <paramref name="delta"/>.</summary>
    private static Vector2 Pull(UiScene ui, Vector2 from, Vector2 delta, int frames = 5)
    {
        var input = ui.Runtime.Input;
        input.PointerMove(from);
        input.PointerDown(from);
        ui.Host.Step();
        var begin = from + Vector2.Normalize(delta) * EventSystem.DragThreshold;
        input.PointerMove(begin);
        ui.Host.Step();
        for (int i = 1; i <= frames; i++)
        {
            input.PointerMove(begin + delta * (i / (float)frames));
            ui.Host.Step();
        }
        return begin + delta;
    }

    /// <summary>How far the content goes past an end when pulled that far beyond it in a view of this size.</summary>
    private static float Rubber(float pulled, float view) => (1 - 1 / (pulled * 0.55f / view + 1)) * view;

    [Theory]
    // Column (1000 tall, 3000 hidden) pulled down at the top or up at the bottom; row (1000 wide, 1000 hidden)
    // pulled right at the left end or left at the right end. Pulled 300 past the end.
    [InlineData(false, 1f, -300f, 0f, -1)]
    [InlineData(false, 0f, 300f, 3000f, 1)]
    [InlineData(true, 0f, 300f, 0f, 1)]
    [InlineData(true, 1f, -300f, -1000f, -1)]
    public void Pulling_past_an_end_stretches_by_a_rubber_band_of_the_view_size_and_springs_back_on_release(
        bool row, float normalised, float pointer, float end, int sign)
    {
        using var ui = new UiScene();
        var (scroll, content) = row ? Row(ui) : List(ui);
        if (row) scroll.HorizontalNormalizedPosition = normalised; else scroll.VerticalNormalizedPosition = normalised;
        ui.Frames();
        var centre = row ? new Vector2(500, 200) : new Vector2(200, 500);
        var at = Pull(ui, centre, row ? new Vector2(pointer, 0) : new Vector2(0, pointer));
        float Position() => row ? content.AnchoredPosition.X : content.AnchoredPosition.Y;
        Assert.Equal(end + sign * Rubber(300, 1000), Position(), 2);
        // Held still, the content neither springs back nor drifts.
        ui.Frames(30);
        Assert.Equal(end + sign * Rubber(300, 1000), Position(), 2);
        ui.Host.Release(at);
        ui.Host.RunSeconds(1.5);
        Assert.Equal(end, Position(), 1);
    }

    [Fact]
    public void A_row_follows_the_pointer_across_and_reports_its_normalised_position()
    {
        using var ui = new UiScene();
        var (scroll, content) = Row(ui);
        Assert.Equal(0, scroll.HorizontalNormalizedPosition, 3);
        Pull(ui, new Vector2(500, 200), new Vector2(-250, 0));
        Assert.Equal(-250, content.AnchoredPosition.X, 2);
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
        Assert.Equal(0.25f, scroll.HorizontalNormalizedPosition, 3);
        ui.Host.Release(new Vector2(240, 200));
        scroll.StopMovement();
        scroll.HorizontalNormalizedPosition = 1;
        Assert.Equal(-1000, content.AnchoredPosition.X, 2);
        scroll.NormalizedPosition = new Vector2(0.5f, 0);
        Assert.Equal(-500, content.AnchoredPosition.X, 2);
        // Read straight after moving the content by hand, without waiting for a frame.
        content.AnchoredPosition = new Vector2(-750, 0);
        Assert.Equal(0.75f, scroll.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void A_column_reports_its_normalised_position_straight_after_the_content_is_moved()
    {
        using var ui = new UiScene();
        var (scroll, content) = List(ui);
        content.AnchoredPosition = new Vector2(0, 750);
        Assert.Equal(0.75f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(new Vector2(0, 0.75f), scroll.NormalizedPosition);
    }

    [Theory]
    // From the middle of the content; the host's wheel is positive up and right.
    [InlineData(false, 0f, -120f, 1f, 0f, 120f)]
    [InlineData(false, 0f, 120f, 1f, 0f, -120f)]
    [InlineData(false, 0f, -120f, 2.5f, 0f, 300f)]
    // A column takes a sideways scroll when it is the larger part, and a row the wheel.
    [InlineData(false, 80f, 0f, 1f, 0f, 80f)]
    [InlineData(false, 80f, -100f, 1f, 0f, 100f)]
    [InlineData(false, -150f, 100f, 1f, 0f, -150f)]
    [InlineData(true, 0f, -120f, 1f, -120f, 0f)]
    [InlineData(true, 0f, 120f, 1f, 120f, 0f)]
    [InlineData(true, 120f, 0f, 1f, -120f, 0f)]
    [InlineData(true, 120f, -60f, 0.5f, -60f, 0f)]
    [InlineData(true, -40f, 90f, 1f, 90f, 0f)]
    public void The_wheel_moves_a_column_or_a_row_forward_when_turned_down_or_to_the_right(
        bool row, float wheelX, float wheelY, float sensitivity, float movedX, float movedY)
    {
        using var ui = new UiScene();
        var (scroll, content) = row ? Row(ui) : List(ui);
        scroll.NormalizedPosition = new Vector2(0.5f, 0.5f);
        scroll.ScrollSensitivity = sensitivity;
        ui.Frames();
        var before = content.AnchoredPosition;
        ui.Host.Scroll(row ? new Vector2(500, 200) : new Vector2(200, 500), new Vector2(wheelX, wheelY));
        var moved = content.AnchoredPosition - before;
        Assert.Equal(movedX, moved.X, 2);
        Assert.Equal(movedY, moved.Y, 2);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Theory]
    [InlineData(1f, 120f, 0f)]
    [InlineData(0f, -120f, 3000f)]
    [InlineData(0.5f, -120f, 1620f)]
    public void A_clamped_column_stops_the_wheel_at_its_ends(float normalised, float wheel, float expected)
    {
        using var ui = new UiScene();
        var (scroll, content) = List(ui);
        scroll.MovementType = MovementType.Clamped;
        scroll.VerticalNormalizedPosition = normalised;
        ui.Frames();
        ui.Host.Scroll(new Vector2(200, 500), new Vector2(0, wheel));
        Assert.Equal(expected, content.AnchoredPosition.Y, 2);
        ui.Frames(30);
        Assert.Equal(expected, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void An_elastic_column_scrolled_past_its_top_by_the_wheel_springs_back()
    {
        using var ui = new UiScene();
        var (_, content) = List(ui);
        ui.Host.Scroll(new Vector2(200, 500), new Vector2(0, 120));
        Assert.InRange(content.AnchoredPosition.Y, -120, -100);
        ui.Host.RunSeconds(2);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void The_wheel_reaches_cells_added_in_the_same_frame()
    {
        using var ui = new UiScene();
        var (scroll, content) = List(ui, cells: 5);
        scroll.MovementType = MovementType.Clamped;
        for (int i = 5; i < 10; i++) AddCell(content.GameObject, i);
        ui.Host.Scroll(new Vector2(200, 500), new Vector2(0, -120));
        Assert.Equal(120, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_drag_velocity_follows_the_pointer_smoothly_and_without_inertia_a_release_stops_the_content()
    {
        using var ui = new UiScene();
        var (scroll, content) = List(ui);
        scroll.VerticalNormalizedPosition = 0.5f;
        ui.Frames();
        // 20 units a frame at 60 frames a second.
        var at = Pull(ui, new Vector2(200, 300), new Vector2(0, 200), frames: 10);
        float v = scroll.Velocity.Y;
        Assert.True(v > 0.5f * 1200 && v < 0.95f * 1200, $"velocity {v}");
        Assert.Equal(1500 + 200, content.AnchoredPosition.Y, 2);

        scroll.Inertia = false;
        ui.Host.Release(at);
        ui.Frames(5);
        Assert.Equal(1500 + 200, content.AnchoredPosition.Y, 2);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Resizing_the_view_notifies_once_and_moves_nothing()
    {
        using var ui = new UiScene();
        var (scroll, content) = List(ui);
        var values = new List<Vector2>();
        scroll.OnValueChanged.AddListener(values.Add);
        ui.Frames(2);
        Assert.Empty(values);
        scroll.RectTransform.SizeDelta = new Vector2(400, 800);
        ui.Frames(3);
        Assert.Single(values);
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
        Assert.Equal(1, values[0].Y, 3);
    }

    [Theory]
    // Content narrower or shorter than the view rests against the side its pivot is on.
    [InlineData(true, 0f, 0f)]
    [InlineData(true, 0.5f, 200f)]
    [InlineData(true, 1f, 400f)]
    [InlineData(false, 1f, 600f)]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 0.5f, 300f)]
    public void Content_smaller_than_the_view_comes_to_rest_where_its_pivot_puts_it(bool row, float pivot, float restMin)
    {
        using var ui = new UiScene();
        var (_, content) = row ? Row(ui, cells: 3) : List(ui, cells: 2);
        content.Pivot = row ? new Vector2(pivot, 0.5f) : new Vector2(0.5f, pivot);
        ui.Host.RunSeconds(2);
        var r = content.ScreenRect;
        Assert.Equal(restMin, row ? r.XMin : r.YMin, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_set_velocity_moves_the_content_by_its_decaying_speed_each_frame_along_the_views_axis(bool row)
    {
        using var ui = new UiScene();
        var (scroll, content) = row ? Row(ui) : List(ui);
        scroll.NormalizedPosition = new Vector2(0.5f, 0.5f);
        ui.Frames();
        var start = content.AnchoredPosition;
        scroll.Velocity = row ? new Vector2(-600, 0) : new Vector2(0, 600);
        float dt = ui.Host.FrameStep, travelled = 0;
        for (int frame = 1; frame <= 3; frame++)
        {
            ui.Frames();
            travelled += 600 * MathF.Pow(scroll.DecelerationRate, frame * dt) * dt;
            var moved = content.AnchoredPosition - start;
            Assert.Equal(row ? -travelled : 0, moved.X, 2);
            Assert.Equal(row ? 0 : travelled, moved.Y, 2);
        }
    }

    [Fact]
    public void A_scroll_view_made_by_hand_scrolls_vertically_inside_its_own_rectangle()
    {
        using var ui = new UiScene();
        var view = ui.Box("View", new Rect(0, 0, 400, 500));
        var scroll = view.AddComponent<ScrollRect>();
        var content = new GameObject("Content", view).RectTransform!;
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        content.SizeDelta = new Vector2(0, 2000);
        scroll.Content = content;
        ui.Frames();
        Assert.True(scroll.Vertical && !scroll.Horizontal);
        ui.Host.Scroll(new Vector2(200, 250), new Vector2(0, -120));
        Assert.Equal(new Vector2(0, 120), content.AnchoredPosition);
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(1500, content.AnchoredPosition.Y, 2);
    }
}
