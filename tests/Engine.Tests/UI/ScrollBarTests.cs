using System.Numerics;
using BlockShelf.Engine.UI;

namespace BlockShelf.Engine.Tests.UI;

public class ScrollBarTests
{
    private static ScrollBar BarOf(ScrollRect scroll) => scroll.GameObject.GetComponentInChildren<ScrollBar>()!;

    [Fact]
    public void A_list_that_fits_has_no_bar_and_the_pointer_goes_through_its_strip()
    {
        using var ui = new UiScene();
        var (scroll, content) = ScrollRectTests.List(ui, cells: 4);
        var bar = BarOf(scroll);
        ui.Host.Scroll(new Vector2(200, 500), new Vector2(0, -120));
        ui.Frames(2);
        Assert.Equal(0, bar.Opacity);
        ui.Host.RunSeconds(1);
        Assert.False(bar.Overflows);
        Assert.Equal(0, bar.Opacity);
        // The right edge of a cell, where the bar would be.
        var hit = ui.Runtime.Scene.Find("Canvas/List/Viewport/Content/Cell3");
        Assert.Same(hit, UiContext.For(ui.Runtime).Renderer.Raycast(new Vector2(395, 300)));
    }

    [Fact]
    public void Scrolling_shows_a_thumb_sized_and_placed_by_the_view_which_fades_a_second_after_the_content_stops()
    {
        using var ui = new UiScene();
        var (scroll, _) = ScrollRectTests.List(ui);
        var bar = BarOf(scroll);
        ui.Frames(5);
        Assert.Equal(0, bar.Opacity);
        float track = 1000 - 2 * ScrollBar.Inset;

        ui.Host.Scroll(new Vector2(200, 500), new Vector2(0, -1500));
        ui.Frames(10);
        Assert.Equal(1, bar.Opacity);
        var thumb = bar.ThumbScreenRect;
        Assert.Equal(track / 4, thumb.Height, 1);
        // 1500 of the 3000 hidden: the thumb sits half way down its travel.
        Assert.Equal(ScrollBar.Inset + track * 0.75f / 2 + track / 8, thumb.Center.Y, 1);
        Assert.True(thumb.XMax <= 400 && thumb.XMin >= 400 - ScrollBar.HitWidth);

        ui.Host.RunSeconds(ScrollBar.HoldSeconds - 0.3);
        Assert.Equal(1, bar.Opacity);
        ui.Host.RunSeconds(0.3 + Theme.FadeDuration + 0.05);
        Assert.Equal(0, bar.Opacity);

        // Hidden, it leaves the cells under its inner side to them; the pointer at the outer edge brings it back
        // and keeps it while it stays.
        var cell = UiContext.For(ui.Runtime).Renderer.Raycast(new Vector2(400 - ScrollBar.HitWidth + 4, bar.ThumbScreenRect.Center.Y));
        Assert.StartsWith("Cell", cell!.Name);
        ui.Runtime.Input.PointerMove(new Vector2(398, bar.ThumbScreenRect.Center.Y));
        ui.Host.RunSeconds(3);
        Assert.Equal(1, bar.Opacity);
        ui.Runtime.Input.PointerMove(new Vector2(200, 500));
        ui.Host.RunSeconds(ScrollBar.HoldSeconds + Theme.FadeDuration + 0.05);
        Assert.Equal(0, bar.Opacity);
    }

    [Fact]
    public void Dragging_the_thumb_moves_the_content_by_the_share_of_its_travel_and_no_further_than_the_ends()
    {
        using var ui = new UiScene();
        var (scroll, content) = ScrollRectTests.List(ui);
        var bar = BarOf(scroll);
        float travel = (1000 - 2 * ScrollBar.Inset) * 0.75f;
        // Grabbed at its outer edge while it is hidden.
        var start = new Vector2(396, bar.ThumbScreenRect.Center.Y);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        ui.Host.Drag(start, new Vector2(0, -travel / 2), frames: 8, release: false);
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 2);
        Assert.Equal(1500, content.AnchoredPosition.Y, 0);
        Assert.Equal(1, bar.Opacity);

        ui.Runtime.Input.PointerMove(start - new Vector2(0, travel * 3));
        ui.Frames(1);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
        ui.Host.Release(start - new Vector2(0, travel * 3));
        ui.Frames(30);
        Assert.Equal(3000, content.AnchoredPosition.Y, 0);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }
}
