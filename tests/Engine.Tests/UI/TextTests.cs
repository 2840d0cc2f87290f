using BlockShelf.Engine.UI;

namespace BlockShelf.Engine.Tests.UI;

public class TextTests
{
    private static Font RequireFont()
    {
        var font = FontLibrary.Default;
        Skip.If(font == null, "no TrueType font on this system");
        return font!;
    }

    private static TextSettings Settings(Font font, string text, float width = 1000, float height = 1000) =>
        new(text, font, 40, Color.White, width, height);

    [SkippableFact]
    public void Text_wraps_at_spaces_within_the_width_and_hard_breaks_start_new_lines()
    {
        var font = RequireFont();
        var one = TextLayout.Create(Settings(font, "alpha beta gamma delta", float.PositiveInfinity));
        Assert.Single(one.Lines);
        var wrapped = TextLayout.Create(Settings(font, "alpha beta gamma delta", one.TextWidth * 0.6f));
        Assert.Equal(2, wrapped.Lines.Count);
        Assert.All(wrapped.Lines, l => Assert.True(l.Width <= one.TextWidth * 0.6f + 0.01f));
        Assert.Equal(3, TextLayout.Create(Settings(font, "a\nb\nc")).Lines.Count);
        Assert.Equal(wrapped.LineHeight, wrapped.Lines[1].Baseline - wrapped.Lines[0].Baseline, 3);
    }

    [SkippableFact]
    public void Each_layout_keeps_its_own_glyphs_when_others_are_made_after_it()
    {
        var font = RequireFont();
        var longText = string.Join(" ", Enumerable.Range(0, 2000).Select(i => $"w{i}"));
        var first = TextLayout.Create(Settings(font, longText, 600, float.PositiveInfinity));
        var glyphs = first.Glyphs.ToArray();
        var cut = TextLayout.Create(new TextSettings(longText, font, 40, Color.White, 600, 100, Overflow: TextOverflow.Ellipsis, Wrap: true));
        var plain = TextLayout.Create(Settings(font, "one <b>two</b>"));

        Assert.Equal(glyphs, first.Glyphs);
        Assert.Equal(longText.Length, first.Glyphs.Count + first.Lines.Count - 1);
        Assert.Equal(cut.Lines.Sum(l => l.GlyphCount), cut.Glyphs.Count);
        Assert.Equal(0x2026, cut.Glyphs[^1].Codepoint);
        Assert.Equal("one two", plain.PlainText);
        Assert.Equal(7, plain.Glyphs.Count);
        Assert.Same(longText, first.PlainText);
    }

    [SkippableFact]
    public void Mark_up_colours_and_bolds_runs_and_is_not_shown()
    {
        var font = RequireFont();
        var layout = TextLayout.Create(Settings(font, "a<color=#FF0000>b</color><b>c</b><color=green>d</color><unknown>"));
        Assert.Equal("abcd<unknown>", layout.PlainText);
        Assert.Equal(Color.White, layout.Glyphs[0].Color);
        Assert.Equal(new Color(1, 0, 0), layout.Glyphs[1].Color);
        Assert.Equal(font.Bold ?? font, layout.Glyphs[2].Font);
        Assert.Equal(0, layout.Glyphs[3].Color.R, 3);
        Assert.Equal(128 / 255f, layout.Glyphs[3].Color.G, 2);
    }

    [SkippableFact]
    public void A_one_line_cell_ends_in_an_ellipsis_within_its_width()
    {
        var font = RequireFont();
        var s = Settings(font, "A very long entry name that does not fit", 300, 60) with { Wrap = false, Overflow = TextOverflow.Ellipsis };
        var layout = TextLayout.Create(s);
        Assert.True(layout.Truncated);
        Assert.Equal(0x2026, layout.Glyphs[^1].Codepoint);
        Assert.True(layout.TextWidth <= 300.01f);
        var fits = TextLayout.Create(s with { Text = "Short" });
        Assert.False(fits.Truncated);
    }

    [SkippableFact]
    public void Truncation_drops_lines_that_do_not_fit_the_height()
    {
        var font = RequireFont();
        var s = Settings(font, "one two three four five six seven eight nine ten", 200, 100) with { Overflow = TextOverflow.Truncate };
        var layout = TextLayout.Create(s);
        Assert.True(layout.Truncated);
        Assert.True(layout.TextHeight <= 100);
        var overflow = TextLayout.Create(s with { Overflow = TextOverflow.Overflow });
        Assert.True(overflow.TextHeight > 100);
    }

    [SkippableFact]
    public void Best_fit_picks_the_largest_size_that_fits_between_min_and_max()
    {
        var font = RequireFont();
        var s = Settings(font, "Best fit text", 300, 200) with { Wrap = false };
        int size = TextLayout.BestFitSize(s, 10, 80);
        Assert.InRange(size, 11, 79);
        Assert.True(TextLayout.MeasureWidth(s with { FontSize = size }) <= 300);
        Assert.True(TextLayout.MeasureWidth(s with { FontSize = size + 1 }) > 300);
        Assert.Equal(10, TextLayout.BestFitSize(s with { Width = 5 }, 10, 80));
    }

    [SkippableFact]
    public void Alignment_places_the_block_in_the_rectangle()
    {
        var font = RequireFont();
        var s = Settings(font, "Hi", 400, 300);
        var left = TextLayout.Create(s with { Alignment = TextAnchor.UpperLeft });
        var centre = TextLayout.Create(s with { Alignment = TextAnchor.MiddleCenter });
        var right = TextLayout.Create(s with { Alignment = TextAnchor.LowerRight });
        Assert.Equal(0, left.Lines[0].X, 3);
        Assert.Equal((400 - centre.TextWidth) / 2, centre.Lines[0].X, 3);
        Assert.Equal(400 - right.TextWidth, right.Lines[0].X, 3);
        Assert.Equal(300 - right.TextHeight + right.Ascent, right.Lines[0].Baseline, 3);
    }

    [SkippableFact]
    public void A_label_reports_its_preferred_size_and_draws_its_glyphs_from_an_atlas()
    {
        RequireFont();
        using var ui = new UiScene();
        var label = UiFactory.Text(ui.Canvas, "Label", "Hello <b>world</b>");
        label.RectTransform.SizeDelta = new System.Numerics.Vector2(2000, 100);
        Assert.True(label.PreferredWidth > 100);
        Assert.True(label.PreferredHeight > 30);
        ui.Frames();
        Assert.Equal(10, ui.Backend.GlyphCount);
        Assert.Contains(ui.Backend.Commands, c => c.Kind == Engine.Rendering.DrawCommandKind.Glyphs && c.Texture!.Width == GlyphAtlas.PageSize);
    }

    [Fact]
    public void A_glyph_page_marks_only_the_rows_new_glyphs_went_into_and_a_whole_change_marks_every_row()
    {
        var pages = new GlyphPages("test");
        pages.Place(new byte[4 * 3], 4, 3);
        pages.ApplyChanges();
        var page = pages.Page(0);
        int sent = page.Version;
        page.RowsSent();
        Assert.Equal((0, 0), page.ChangedRowsSince(sent));

        // Two glyphs on a new shelf: the band over both, for a host that has the page as sent.
        pages.Place(new byte[GlyphAtlas.PageSize - 8], GlyphAtlas.PageSize - 8, 1);
        pages.Place(new byte[5 * 6], 5, 6);
        pages.ApplyChanges();
        Assert.Equal((4, 10), page.ChangedRowsSince(sent));
        // A host with an older copy, or any host after a change of the whole page, sends every row.
        Assert.Equal((0, GlyphAtlas.PageSize), page.ChangedRowsSince(sent - 1));
        page.Apply();
        Assert.Equal((0, GlyphAtlas.PageSize), page.ChangedRowsSince(sent));
    }

    [SkippableFact]
    public void Glyphs_the_face_lacks_come_from_the_fallback_when_there_is_one()
    {
        var font = RequireFont();
        Skip.If(font.Fallback == null, "no fallback font on this system");
        int missing = Enumerable.Range(0x2600, 0x2000).FirstOrDefault(c => !font.HasGlyph(c) && font.Fallback!.HasGlyph(c));
        Skip.If(missing == 0, "the fallback adds no glyphs here");
        Assert.Same(font.Fallback, font.Resolve(missing));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(4096)]
    public void Bytes_that_are_no_font_give_no_face(int length)
    {
        var junk = new byte[length];
        new Random(length).NextBytes(junk);
        Assert.Null(Font.FromBytes(junk));
    }

    [SkippableFact]
    public void Metrics_scale_linearly_with_the_size_so_layout_does_not_depend_on_the_screen()
    {
        var font = RequireFont();
        var small = TextLayout.Create(Settings(font, "Scaled text", float.PositiveInfinity) with { FontSize = 20 });
        var large = TextLayout.Create(Settings(font, "Scaled text", float.PositiveInfinity) with { FontSize = 40 });
        Assert.Equal(small.TextWidth * 2, large.TextWidth, 2);
        Assert.Equal(font.LineHeight(20) * 2, font.LineHeight(40), 3);
    }
}
