using System.Numerics;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Services.Platform;
using BlockShelf.Engine.UI;

namespace BlockShelf.Engine.Tests.UI;

public class CanvasScalerTests
{
    [Theory]
    [InlineData(540, 1170, 0f, 0.5f)]
    [InlineData(540, 1170, 0.2f, 0.5f)]
    [InlineData(540, 1170, 1f, 0.5f)]
    [InlineData(1920, 1080, 0f, 1.777778f)]
    [InlineData(1920, 1080, 0.2f, 1.357512f)]
    [InlineData(1920, 1080, 1f, 0.461538f)]
    public void The_factor_blends_the_width_and_height_ratios_logarithmically(int w, int h, float match, float expected)
    {
        using var host = new HeadlessHost(platform: new RecordingPlatform(w, h));
        host.Runtime.MakeCurrent();
        var go = UiFactory.Canvas("Canvas", match);
        var scaler = go.GetComponent<CanvasScaler>()!;
        Assert.Equal(expected, scaler.ScaleFactor, 4);
        Assert.Equal(expected, go.GetComponent<Canvas>()!.ScaleFactor, 4);
        Assert.Equal(w / expected, go.RectTransform!.Size.X, 1);
        Assert.Equal(h / expected, go.RectTransform.Size.Y, 1);
    }

    // The designed window is 540 wide for a 1080-unit layout: a cap of half a pixel per unit (per display point).
    [Theory]
    [InlineData(540, 1170, 0.2f, 1f, 0.5f)]
    [InlineData(1600, 900, 0.2f, 1f, 0.5f)]
    [InlineData(1000, 1000, 0.2f, 1f, 0.5f)]
    [InlineData(540, 2000, 1f, 1f, 0.5f)]
    [InlineData(270, 585, 0.2f, 1f, 0.25f)]
    [InlineData(1600, 900, 1f, 1f, 0.384615f)]
    [InlineData(1080, 2340, 0.2f, 2f, 1f)]
    [InlineData(3200, 1800, 0.2f, 2f, 1f)]
    public void A_density_cap_keeps_the_scale_of_the_design_in_larger_windows_and_shrinks_smaller_ones(int w, int h, float match, float points, float expected)
    {
        using var host = new HeadlessHost(platform: new RecordingPlatform(w, h) { ScaleFactor = points });
        host.Runtime.MakeCurrent();
        var go = UiFactory.Canvas("Canvas", match);
        go.GetComponent<CanvasScaler>()!.DensityCap = 0.5f;
        Assert.Equal(expected, go.GetComponent<Canvas>()!.ScaleFactor, 4);
        Assert.Equal(h / expected, go.RectTransform!.Size.Y, 1);
    }

    // With the limit at 0.2, a height-following canvas (match 1) follows the width in windows wider than 1080 x 2340's
    // shape; in one of that shape or narrower, it still follows the height.
    [Theory]
    [InlineData(1600, 900, 1f, 0.5f)]
    [InlineData(1000, 1000, 1f, 0.5f)]
    [InlineData(500, 400, 1f, 0.379320f)]
    [InlineData(540, 1170, 1f, 0.5f)]
    [InlineData(270, 585, 1f, 0.25f)]
    [InlineData(300, 800, 1f, 0.341880f)]
    [InlineData(1600, 900, 0f, 0.5f)]
    [InlineData(500, 400, 0f, 0.462963f)]
    public void A_wide_window_match_limit_keeps_a_height_following_layout_at_the_design_s_density(int w, int h, float match, float expected)
    {
        using var host = new HeadlessHost(platform: new RecordingPlatform(w, h) { ScaleFactor = 1 });
        host.Runtime.MakeCurrent();
        var go = UiFactory.Canvas("Canvas", match);
        var scaler = go.GetComponent<CanvasScaler>()!;
        scaler.DensityCap = 0.5f;
        scaler.WideMatchLimit = 0.2f;
        Assert.Equal(expected, go.GetComponent<Canvas>()!.ScaleFactor, 4);
        Assert.Equal(h / expected, go.RectTransform!.Size.Y, 1);
        Assert.Equal(match, scaler.MatchWidthOrHeight);

        scaler.WideMatchLimit = 1;
        Assert.Equal(MathF.Min(0.5f, CanvasScaler.ScaleFor(new(w, h), scaler.ReferenceResolution, match)), go.GetComponent<Canvas>()!.ScaleFactor, 4);
    }

    [Fact]
    public void Changing_the_match_relays_the_canvas_at_once()
    {
        using var host = new HeadlessHost(platform: new RecordingPlatform(1920, 1080));
        host.Runtime.MakeCurrent();
        var go = UiFactory.Canvas("Canvas", 0);
        var child = new Scene.GameObject("Full", go);
        child.RectTransform!.Stretch();
        var group = child.AddComponent<VerticalLayoutGroup>();
        var cell = new Scene.GameObject("Cell", child);
        host.Step();
        Assert.Equal(1080, cell.RectTransform!.Size.X, 1);

        go.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 1;
        Assert.Equal(1920 / 0.461538f, go.RectTransform!.Size.X, 0);
        Assert.Equal(1920 / 0.461538f, cell.RectTransform.Size.X, 0);
        Assert.Equal(new Rect(0, 0, 1920, 1080), child.RectTransform.ScreenRect);
        _ = group;
    }

    [Fact]
    public void A_resized_screen_resizes_the_canvas_on_the_next_frame_and_the_safe_area_is_available()
    {
        var platform = new RecordingPlatform(1080, 2340) { SafeAreaOverride = new Rect(0, 0, 1080, 2200) };
        using var host = new HeadlessHost(platform: platform);
        host.Runtime.MakeCurrent();
        var go = UiFactory.Canvas("Canvas", 0);
        var canvas = go.GetComponent<Canvas>()!;
        Assert.Equal(new Rect(0, 0, 1080, 2200), canvas.SafeArea);
        platform.Width = 540;
        platform.Height = 1170;
        host.Step();
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1080, 2340), go.RectTransform!.Size);
        Assert.Equal(new Rect(0, 0, 540, 1170), go.RectTransform.ScreenRect);
    }

    [Fact]
    public void A_canvas_inside_another_is_laid_out_and_drawn_as_part_of_it_once()
    {
        using var ui = new UiScene();
        var panel = ui.Box("Panel", new Rect(100, 100, 300, 300));
        panel.AddComponent<Canvas>();
        panel.GetComponent<Image>()!.Color = Color.White;
        ui.Frames();
        Assert.Equal(new Rect(100, 100, 300, 300), panel.RectTransform!.ScreenRect);
        Assert.Single(ui.Backend.Commands, c => c.Bounds == new Rect(100, 100, 300, 300));
    }
}
