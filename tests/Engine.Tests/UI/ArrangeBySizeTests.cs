using System.Numerics;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services.Platform;
using BlockShelf.Engine.UI;

namespace BlockShelf.Engine.Tests.UI;

public class ArrangeBySizeTests
{
    [Fact]
    public void The_rule_rearranges_in_the_frame_the_screen_changes_shape_and_the_groups_under_it_follow_in_that_pass()
    {
        var platform = new RecordingPlatform(1080, 2340);
        using var host = new HeadlessHost(platform: platform);
        host.Runtime.MakeCurrent();
        var canvas = UiFactory.Canvas("Canvas", 0);
        var body = new GameObject("Body", canvas);
        body.RectTransform!.Stretch();
        var half = new GameObject("Half", body);
        var row = half.AddComponent<HorizontalLayoutGroup>();
        row.ChildControlWidth = row.ChildControlHeight = true;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = true;
        var cell = new GameObject("Cell", half);
        var sizes = new List<Vector2>();
        body.AddComponent<ArrangeBySize>().Arrange = size =>
        {
            sizes.Add(size);
            var rt = half.RectTransform!;
            if (size.X > size.Y) rt.SetAnchors(Vector2.Zero, new(0.5f, 1));
            else rt.SetAnchors(new(0, 0.5f), Vector2.One);
            rt.OffsetMin = rt.OffsetMax = Vector2.Zero;
        };
        host.Step();
        Assert.Equal(new Vector2(1080, 1170), cell.RectTransform!.Size);

        platform.Width = 2340;
        platform.Height = 1080;
        host.Step();
        var wide = canvas.RectTransform!.Size;
        Assert.True(wide.X > wide.Y);
        Assert.Equal(new Vector2(wide.X / 2, wide.Y), cell.RectTransform.Size);
        host.RunFrames(3);
        Assert.Equal([new Vector2(1080, 2340), wide], sizes);
    }
}
