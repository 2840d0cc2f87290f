using BlockShelf.Engine.Rendering;
using Xunit.Abstractions;

namespace BlockShelf.Engine.Tests.UI;

public class GalleryScreenshotTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void The_gallery_renders_in_a_real_window_with_text_on_it()
    {
        Skip.If(WindowProcess.Unavailable != null, WindowProcess.Unavailable);
        var png = Path.Combine(Path.GetTempPath(), $"blockshelf-gallery-{Guid.NewGuid():N}.png");
        var run = WindowProcess.Run("--gallery-screenshot", png, "20");
        output.WriteLine(run.Output + run.Errors);
        Assert.Equal(0, run.ExitCode);
        var stdout = run.Output;
        try
        {
            var glyphs = int.Parse(stdout.Split("glyphs=")[1].Trim().Split(' ', '\n')[0]);
            Assert.True(glyphs > 100, $"only {glyphs} glyphs were drawn");

            var shot = Texture2D.FromEncoded(File.ReadAllBytes(png));
            Assert.NotNull(shot);
            var pixels = shot!.GetPixels32();
            Assert.True(pixels.Distinct().Count() > 50, "the picture is nearly blank");
            // Text is drawn in the primary text colour: some pixels must be close to it.
            var text = Engine.UI.Theme.TextPrimary.ToColor32();
            int near = pixels.Count(c => Math.Abs(c.R - text.R) < 12 && Math.Abs(c.G - text.G) < 12 && Math.Abs(c.B - text.B) < 12);
            Assert.True(near > 500, $"only {near} pixels in the text colour");
            // The accent button is there too.
            var accent = Engine.UI.Theme.Accent.ToColor32();
            Assert.Contains(pixels, c => Math.Abs(c.R - accent.R) < 4 && Math.Abs(c.G - accent.G) < 4 && Math.Abs(c.B - accent.B) < 4);
        }
        finally
        {
            File.Delete(png);
        }
    }

    [SkippableFact]
    public void The_wheel_shows_the_scroll_bar_and_a_resting_pointer_the_tooltip_in_a_real_window()
    {
        Skip.If(WindowProcess.Unavailable != null, WindowProcess.Unavailable);
        var png = Path.Combine(Path.GetTempPath(), $"blockshelf-gallery-{Guid.NewGuid():N}.png");
        var run = WindowProcess.Run("--gallery-screenshot", png, "50", "--wheel-and-hover");
        output.WriteLine(run.Output + run.Errors);
        Assert.Equal(0, run.ExitCode);
        try
        {
            var looks = run.LastLine;
            Assert.Contains("text=Home", looks);
            var shot = Texture2D.FromEncoded(File.ReadAllBytes(png))!;
            var pixels = shot.GetPixels32();
            Color32 At(System.Numerics.Vector2 p) => pixels[(int)p.Y * shot.Width + (int)p.X];
            static System.Numerics.Vector2 Centre(string corners)
            {
                var v = corners.Split(',').Select(n => float.Parse(n, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                return new((v[0] + v[2]) / 2, (v[1] + v[3]) / 2);
            }
            string Field(string name) => looks.Split(' ').First(f => f.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..];
            // The thumb's bar is drawn at the right edge of its strip, lighter than the page behind it.
            var thumb = Centre(Field("thumb"));
            var thumbRect = Field("thumb").Split(',').Select(n => float.Parse(n, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            var bar = At(new System.Numerics.Vector2(thumbRect[2] - 6, thumb.Y));
            var page = At(new System.Numerics.Vector2(thumbRect[0] - 30, thumb.Y));
            Assert.True(bar.R + bar.G + bar.B > page.R + page.G + page.B + 60, $"bar {bar} against page {page}");
            // The tooltip's box is the raised surface, over the page.
            var raised = Engine.UI.Theme.RaisedSurface.ToColor32();
            var box = Field("tooltip").Split(',').Select(n => float.Parse(n, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            var inBox = At(new System.Numerics.Vector2(box[0] + 6, box[3] - 6 - 1));
            Assert.True(Math.Abs(inBox.R - raised.R) < 6 && Math.Abs(inBox.G - raised.G) < 6 && Math.Abs(inBox.B - raised.B) < 6, $"tooltip box shows {inBox}");
        }
        finally
        {
            File.Delete(png);
        }
    }

    [SkippableFact]
    public void Tab_shows_the_focus_ring_in_the_accent_colour_in_a_real_window()
    {
        Skip.If(WindowProcess.Unavailable != null, WindowProcess.Unavailable);
        var png = Path.Combine(Path.GetTempPath(), $"blockshelf-gallery-{Guid.NewGuid():N}.png");
        var run = WindowProcess.Run("--gallery-screenshot", png, "20", "--tab");
        output.WriteLine(run.Output + run.Errors);
        Assert.Equal(0, run.ExitCode);
        try
        {
            var looks = run.LastLine;
            Assert.StartsWith("ring=", looks);
            var v = looks["ring=".Length..].Split(' ')[0].Split(',').Select(n => float.Parse(n, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            float width = float.Parse(looks.Split("width=")[1], System.Globalization.CultureInfo.InvariantCulture);
            var shot = Texture2D.FromEncoded(File.ReadAllBytes(png))!;
            var pixels = shot.GetPixels32();
            var accent = Engine.UI.Theme.Accent.ToColor32();
            bool IsAccent(float x, float y)
            {
                var c = pixels[(int)y * shot.Width + (int)x];
                return Math.Abs(c.R - accent.R) < 10 && Math.Abs(c.G - accent.G) < 10 && Math.Abs(c.B - accent.B) < 10;
            }
            // The middle of each side of the band is the accent; just outside the band it is not.
            float midX = (v[0] + v[2]) / 2, midY = (v[1] + v[3]) / 2, half = width / 2;
            Assert.True(IsAccent(v[0] + half, midY) && IsAccent(v[2] - half, midY), "the ring's left and right sides should show");
            Assert.True(IsAccent(midX, v[1] + half) && IsAccent(midX, v[3] - half), "the ring's top and bottom should show");
            Assert.False(IsAccent(v[0] - 2, midY), "the ring should end at its outer edge");
        }
        finally
        {
            File.Delete(png);
        }
    }
}
