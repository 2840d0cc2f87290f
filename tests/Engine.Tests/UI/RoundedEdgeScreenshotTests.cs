using System.Globalization;
using System.Numerics;
using BlockShelf.Engine.Raylib;
using BlockShelf.Engine.Rendering;
using Xunit.Abstractions;

namespace BlockShelf.Engine.Tests.UI;

public class RoundedEdgeScreenshotTests(ITestOutputHelper output)
{
    /// <summary>
    /// A software renderer draws without multisampling, so the rounded card's edge is smooth only through its
    /// rim: around each corner every pixel's share of card colour follows the ideal arc's one-pixel ramp, and a
    /// pixel more than a pixel from the arc is plain card or plain field.
    /// </summary>
    [SkippableFact]
    public void A_rounded_card_in_a_software_rendered_window_has_smooth_corners()
    {
        Skip.If(WindowProcess.Unavailable != null, WindowProcess.Unavailable);
        var png = Path.Combine(Path.GetTempPath(), $"blockshelf-card-{Guid.NewGuid():N}.png");
        try
        {
            var run = WindowProcess.Run("--rounded-card", png);
            output.WriteLine(run.Output + run.Errors);
            Assert.Equal(0, run.ExitCode);
            var fields = run.LastLine.Split(' ', 4).Select(f => f.Split('=', 2)).ToDictionary(f => f[0], f => f[1]);
            Skip.IfNot(GlInfo.IsSoftware(fields["renderer"]), $"the renderer is not a software one: {fields["renderer"]}");
            Assert.Equal(nameof(EdgeSmoothing.Rim), fields["smoothing"]);
            var box = fields["card"].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            float radius = float.Parse(fields["radius"], CultureInfo.InvariantCulture);

            var shot = Texture2D.FromEncoded(File.ReadAllBytes(png))!;
            var pixels = shot.GetPixels32();
            float field = Engine.UI.Theme.Background.ToColor32().R, card = Engine.UI.Theme.TextPrimary.ToColor32().R;
            int blended = 0;
            var faults = new List<string>();
            // Each corner's square, a little beyond the card (y up, as the picture's rows are stored).
            foreach (var (cx, cy, sx, sy) in new[] { (box[0] + radius, box[1] + radius, -1, -1), (box[2] - radius, box[1] + radius, 1, -1),
                         (box[0] + radius, box[3] - radius, -1, 1), (box[2] - radius, box[3] - radius, 1, 1) })
            {
                for (int dy = -2; dy <= (int)radius + 3; dy++)
                for (int dx = -2; dx <= (int)radius + 3; dx++)
                {
                    int x = (int)MathF.Floor(cx + sx * dx), y = (int)MathF.Floor(cy + sy * dy);
                    var centre = new Vector2(x + 0.5f, y + 0.5f);
                    if ((centre.X - cx) * sx < 0 || (centre.Y - cy) * sy < 0) continue;
                    float outside = Vector2.Distance(centre, new Vector2(cx, cy)) - radius;
                    float share = (pixels[y * shot.Width + x].R - field) / (card - field);
                    float ideal = Math.Clamp(0.5f - outside, 0, 1);
                    if (share is > 0.1f and < 0.9f) blended++;
                    if (MathF.Abs(share - ideal) > 0.3f || (MathF.Abs(outside) > 1 && MathF.Abs(share - ideal) > 0.05f))
                        faults.Add($"({x}, {y}) {outside:0.00} px from the arc: {share:0.00} of the card colour");
                }
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
            // Every corner's arc crosses pixels part way: a quarter of its length in blended pixels at least.
            Assert.True(blended > 4 * radius * MathF.PI / 2 / 4, $"only {blended} blended pixels on the arcs");
        }
        finally
        {
            File.Delete(png);
        }
    }
}
