using System.Numerics;
using BlockShelf.Engine.UI;

namespace BlockShelf.Engine.Tests.UI;

/// <summary>The scroll view at its ends and edges: positions set by code, clamping, inset viewports, no content.</summary>
public class ScrollRectEdgeTests
{
    [Theory]
    // Column: 1 is the top (content at 0); row: 0 is the left end (content at 0).
    [InlineData(false, 0f, 1f)]
    [InlineData(false, 0.5f, 1f)]
    [InlineData(true, 1f, 0f)]
    [InlineData(true, 0.5f, 0f)]
    public void Setting_the_normalised_position_back_to_the_start_puts_the_content_at_its_start(bool row, float from, float start)
    {
        using var ui = new UiScene();
        var (scroll, content) = row ? ScrollRectTests.Row(ui) : ScrollRectTests.List(ui);
        if (row) scroll.HorizontalNormalizedPosition = from; else scroll.VerticalNormalizedPosition = from;
        ui.Frames();
        Assert.NotEqual(Vector2.Zero, content.AnchoredPosition);

        if (row) scroll.HorizontalNormalizedPosition = start; else scroll.VerticalNormalizedPosition = start;

        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
        Assert.Equal(start, row ? scroll.HorizontalNormalizedPosition : scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_position_set_in_the_frame_cells_were_added_counts_them()
    {
        using var ui = new UiScene();
        var (scroll, content) = ScrollRectTests.List(ui, cells: 5);
        for (int i = 5; i < 15; i++) ScrollRectTests.AddCell(content.GameObject, i);

        scroll.VerticalNormalizedPosition = 0;

        Assert.Equal(15 * 200 - 1000, content.AnchoredPosition.Y, 2);
        ui.Frames(3);
        Assert.Equal(15 * 200 - 1000, content.AnchoredPosition.Y, 2);
    }

    [Theory]
    [InlineData(600f, 3000f)]
    [InlineData(-600f, 0f)]
    public void A_clamped_list_flung_to_an_end_stops_exactly_there(float fling, float end)
    {
        using var ui = new UiScene();
        var (scroll, content) = ScrollRectTests.List(ui);
        scroll.MovementType = MovementType.Clamped;
        scroll.VerticalNormalizedPosition = 0.5f;
        ui.Frames();

        ui.Host.Drag(new Vector2(200, 500 - fling / 2), new Vector2(0, fling), frames: 3);
        ui.Host.RunSeconds(3);

        Assert.Equal(end, content.AnchoredPosition.Y, 3);
        ui.Frames(10);
        Assert.Equal(end, content.AnchoredPosition.Y, 3);
    }

    [Theory]
    // A 1000 tall view whose viewport is inset by 50 at top and bottom: 4000 - 900 = 3100 hidden.
    [InlineData(1f, 120f, 0f)]
    [InlineData(0f, -120f, 3100f)]
    [InlineData(0.5f, -120f, 1670f)]
    public void An_inset_viewport_stops_the_wheel_at_its_own_ends(float normalised, float wheel, float expected)
    {
        using var ui = new UiScene();
        var (scroll, content) = ScrollRectTests.List(ui);
        scroll.Viewport!.Stretch(0, 50, 0, 50);
        scroll.MovementType = MovementType.Clamped;
        ui.Frames();
        scroll.VerticalNormalizedPosition = normalised;
        ui.Frames();

        ui.Host.Scroll(new Vector2(200, 500), new Vector2(0, wheel));

        Assert.Equal(expected, content.AnchoredPosition.Y, 2);
        ui.Frames(30);
        Assert.Equal(expected, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_view_without_content_ignores_drags_the_wheel_and_positions()
    {
        using var ui = new UiScene();
        var view = ui.Box("View", new Rect(0, 0, 400, 500));
        var scroll = view.AddComponent<ScrollRect>();
        int changes = 0;
        ui.Frames();
        scroll.OnValueChanged.AddListener(_ => changes++);

        ui.Host.Drag(new Vector2(200, 250), new Vector2(0, 200), frames: 4);
        ui.Host.Scroll(new Vector2(200, 250), new Vector2(0, -120));
        scroll.NormalizedPosition = new Vector2(0.5f, 0.5f);
        scroll.VerticalNormalizedPosition = 0;
        _ = scroll.NormalizedPosition;
        ui.Frames(5);

        Assert.Empty(ui.Host.LogSink.Messages(Services.LogLevel.Error));
        Assert.Equal(0, changes);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.False(scroll.IsDragging);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Content_shorter_than_its_view_reads_0_unless_it_hangs_below_or_left_of_the_view(bool row)
    {
        using var ui = new UiScene();
        var (scroll, content) = row ? ScrollRectTests.Row(ui, cells: 2) : ScrollRectTests.List(ui, cells: 2);
        float Read() => row ? scroll.HorizontalNormalizedPosition : scroll.VerticalNormalizedPosition;
        Assert.Equal(0, Read(), 3);

        content.AnchoredPosition = row ? new Vector2(-100, 0) : new Vector2(0, -100);
        Assert.Equal(1, Read(), 3);
        content.AnchoredPosition = row ? new Vector2(100, 0) : new Vector2(0, 100);
        Assert.Equal(0, Read(), 3);
    }

    [Fact]
    public void Setting_the_normalised_position_to_where_the_content_is_keeps_a_fling_going()
    {
        using var ui = new UiScene();
        var (scroll, _) = ScrollRectTests.List(ui);
        scroll.VerticalNormalizedPosition = 0.5f;
        scroll.Velocity = new Vector2(0, 800);
        ui.Frames();

        scroll.VerticalNormalizedPosition = scroll.VerticalNormalizedPosition;

        Assert.True(scroll.Velocity.Y > 0, $"velocity {scroll.Velocity.Y}");
        scroll.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(0, scroll.Velocity.Y);
    }
}
