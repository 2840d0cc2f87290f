using BlockShelf.Engine.UI;

namespace BlockShelf.Engine.Tests.UI;

public class IconTests
{
    private const int Pixels = 64;

    private static float[] Coverage(IconKind kind) => Icons.Render(kind, Pixels).GetPixels32().Select(c => c.A / 255f).ToArray();

    [Fact]
    public void Every_icon_differs_from_every_other_and_keeps_clear_of_its_edges()
    {
        var kinds = Enum.GetValues<IconKind>();
        var drawn = kinds.ToDictionary(k => k, Coverage);
        foreach (var (kind, ink) in drawn)
        {
            Assert.True(ink.Sum() > Pixels * Pixels * 0.05f, $"{kind} is nearly empty");
            // A stroke that runs off the grid is cut flat at the texture's edge.
            for (int i = 0; i < Pixels; i++)
            {
                Assert.True(ink[i] < 0.5f && ink[(Pixels - 1) * Pixels + i] < 0.5f, $"{kind} touches the top or bottom edge");
                Assert.True(ink[i * Pixels] < 0.5f && ink[i * Pixels + Pixels - 1] < 0.5f, $"{kind} touches a side");
            }
        }
        for (int a = 0; a < kinds.Length; a++)
        {
            for (int b = a + 1; b < kinds.Length; b++)
            {
                var x = drawn[kinds[a]];
                var y = drawn[kinds[b]];
                float differ = 0, either = 0;
                for (int i = 0; i < x.Length; i++)
                {
                    differ += MathF.Abs(x[i] - y[i]);
                    either += MathF.Max(x[i], y[i]);
                }
                Assert.True(differ / either > 0.3f, $"{kinds[a]} and {kinds[b]} look alike ({differ / either:0.00})");
            }
        }
    }

    /// <summary>The tiled renderer skips far segments and whole tiles; every pixel must come out as the distance says.</summary>
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(96)]
    [InlineData(100)]
    public void Every_icon_is_drawn_as_its_distance_field_says_at_every_pixel(int pixels)
    {
        foreach (var kind in Enum.GetValues<IconKind>())
        {
            var drawn = Icons.Render(kind, pixels).GetPixels32().Select(c => c.A).ToArray();
            var expected = Icons.CoverageByDistance(kind, pixels);
            int wrong = drawn.Zip(expected).Count(p => p.First != p.Second);
            Assert.True(wrong == 0, $"{kind} at {pixels} px: {wrong} pixels differ from the distance field");
        }
    }
}
