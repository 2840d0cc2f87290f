namespace BlockShelf.Engine.UI;

/// <summary>
/// Lays text out in a rectangle with the font's own metrics (the same headless and in the window): mark-up,
/// wrapping at spaces, hard line breaks, alignment, vertical truncation and ellipsis, best fit.
/// </summary>
public sealed class TextLayout
{
    public const string EllipsisText = "\u2026";

    private readonly List<LaidOutGlyph> _glyphs = [];
    private readonly List<TextLine> _lines = [];

    // The glyphs are placed in the thread's working list and copied here once the text is laid out, so a layout
    // holds room for what it shows only (a long text cut to two lines keeps two lines of glyphs).
    private List<LaidOutGlyph> _work = null!;

    /// <summary>The working lists of a layout being built, one set a thread, kept between layouts.</summary>
    private sealed class Scratch
    {
        public readonly List<Char> Chars = [];
        public readonly List<(int Start, int End)> Ranges = [];
        public readonly List<LaidOutGlyph> Glyphs = [];
        public readonly System.Text.StringBuilder Plain = new();
        public readonly Stack<Color> Colors = new();
        public readonly TextLayout Probe = new();

        /// <summary>Room kept between layouts; a longer text's room is let go once it is laid out.</summary>
        private const int Kept = 4096;

        public void Release()
        {
            Glyphs.Clear();
            Chars.Clear();
            Ranges.Clear();
            Plain.Clear();
            if (Glyphs.Capacity > Kept) Glyphs.Capacity = 0;
            if (Chars.Capacity > Kept) Chars.Capacity = 0;
            if (Plain.Capacity > Kept) Plain.Capacity = Kept;
        }
    }

    [ThreadStatic] private static Scratch? _scratch;

    public IReadOnlyList<LaidOutGlyph> Glyphs => _glyphs;
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>The text without mark-up, as shown (the characters glyphs refer to).</summary>
    public string PlainText { get; private set; } = "";
    public float FontSize { get; private set; }
    public float LineHeight { get; private set; }
    public float Ascent { get; private set; }

    /// <summary>Width of the widest line and height of all lines, as laid out.</summary>
    public float TextWidth { get; private set; }
    public float TextHeight { get; private set; }

    /// <summary>True when lines or characters were left out to fit.</summary>
    public bool Truncated { get; private set; }

    public static TextLayout Create(in TextSettings s)
    {
        var layout = new TextLayout();
        layout.Build(s, s.FontSize);
        return layout;
    }

    /// <summary>The largest whole size from min to max at which the text fits the rectangle (min when none does).</summary>
    public static int BestFitSize(in TextSettings s, int minSize, int maxSize)
    {
        minSize = Math.Max(1, minSize);
        maxSize = Math.Max(minSize, maxSize);
        int lo = minSize, hi = maxSize, best = minSize;
        var probe = Probe();
        var unclipped = s with { Overflow = TextOverflow.Overflow };
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            probe.Build(unclipped, mid, glyphs: false);
            bool fits = probe.TextHeight <= s.Height + 0.01f && probe.TextWidth <= s.Width + 0.01f;
            if (fits) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    /// <summary>Width of the text on one line per hard break (no wrapping).</summary>
    public static float MeasureWidth(in TextSettings s)
    {
        var l = Probe();
        l.Build(s with { Wrap = false, Overflow = TextOverflow.Overflow, Width = float.PositiveInfinity, Height = float.PositiveInfinity }, s.FontSize, glyphs: false);
        return l.TextWidth;
    }

    /// <summary>Height of the text wrapped at the settings' width.</summary>
    public static float MeasureHeight(in TextSettings s)
    {
        var l = Probe();
        l.Build(s with { Overflow = TextOverflow.Overflow, Height = float.PositiveInfinity }, s.FontSize, glyphs: false);
        return l.TextHeight;
    }

    private readonly record struct Char(int Codepoint, Color Color, bool Bold, int Index);

    // The thread's layout for measuring: only its sizes are read, so it keeps no glyphs.
    private static TextLayout Probe() => (_scratch ??= new Scratch()).Probe;

    /// <param name="glyphs">False for a measure: the sizes are worked out and no glyphs are kept.</param>
    private void Build(in TextSettings s, float size, bool glyphs = true)
    {
        var scratch = _scratch ??= new Scratch();
        _work = scratch.Glyphs;
        _work.Clear();
        _lines.Clear();
        Truncated = false;
        FontSize = size;
        var chars = Parse(s, scratch, out var plain);
        // One glyph a character at most (an ellipsis replaces the ones it stands for): the list grows once.
        _work.EnsureCapacity(s.Text.Length + 1);
        PlainText = plain;
        var baseFont = s.Font;
        Ascent = baseFont.Ascent(size);
        float descent = -baseFont.Descent(size);
        LineHeight = baseFont.LineHeight(size) * s.LineSpacing;
        float width = s.Width;
        bool wrap = s.Wrap && width > 0 && !float.IsInfinity(width);

        // Break into lines of character ranges.
        var ranges = scratch.Ranges;
        ranges.Clear();
        int lineStart = 0;
        float x = 0;
        int lastSpace = -1;
        int prevGlyph = 0;
        Font? prevFont = null;
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.Codepoint == '\n')
            {
                ranges.Add((lineStart, i));
                lineStart = i + 1;
                x = 0; lastSpace = -1; prevGlyph = 0; prevFont = null;
                continue;
            }
            var (font, glyph) = Face(baseFont, c);
            float adv = font.AdvanceUnits(glyph) * font.Scale(size);
            if (prevFont == font) adv += font.KerningUnits(prevGlyph, glyph) * font.Scale(size);
            if (wrap && x + adv > width + 0.01f && i > lineStart && c.Codepoint != ' ')
            {
                int breakAt = lastSpace > lineStart ? lastSpace : i;
                ranges.Add((lineStart, breakAt));
                lineStart = breakAt < chars.Count && chars[breakAt].Codepoint == ' ' ? breakAt + 1 : breakAt;
                i = lineStart - 1;
                x = 0; lastSpace = -1; prevGlyph = 0; prevFont = null;
                continue;
            }
            if (c.Codepoint == ' ') lastSpace = i;
            x += adv;
            prevGlyph = glyph;
            prevFont = font;
        }
        ranges.Add((lineStart, chars.Count));

        float blockHeight(int lineCount) => lineCount == 0 ? 0 : (lineCount - 1) * LineHeight + Ascent + descent;

        int keep = ranges.Count;
        if (s.Overflow != TextOverflow.Overflow && !float.IsInfinity(s.Height))
        {
            while (keep > 0 && blockHeight(keep) > s.Height + 0.01f) keep--;
            if (keep < ranges.Count) Truncated = true;
        }

        var ellipsisChar = new Char(0x2026, s.Color, s.Bold, -1);
        for (int li = 0; li < keep; li++)
        {
            var (start, end) = ranges[li];
            bool last = li == keep - 1;
            bool ellipsis = s.Overflow == TextOverflow.Ellipsis && ((last && keep < ranges.Count) || (!wrap && !float.IsInfinity(width)));
            int firstGlyph = _work.Count;
            float baseline = Ascent + li * LineHeight;
            float lineWidth = PlaceRun(chars, start, end, baseline, size, baseFont, float.PositiveInfinity);
            if (s.Overflow == TextOverflow.Ellipsis && (lineWidth > width + 0.01f || (last && keep < ranges.Count)) && !float.IsInfinity(width))
            {
                _work.RemoveRange(firstGlyph, _work.Count - firstGlyph);
                var (ef, eg) = Face(baseFont, ellipsisChar with { Color = end > start ? chars[Math.Max(start, end - 1)].Color : s.Color });
                float ew = ef.AdvanceUnits(eg) * ef.Scale(size);
                lineWidth = PlaceRun(chars, start, end, baseline, size, baseFont, width - ew);
                var c = end > start ? chars[Math.Max(start, end - 1)].Color : s.Color;
                _work.Add(new LaidOutGlyph(ef, eg, 0x2026, lineWidth, baseline, ew, c, end));
                lineWidth += ew;
                Truncated = true;
            }
            else if (s.Overflow == TextOverflow.Truncate && !wrap && lineWidth > width + 0.01f && !float.IsInfinity(width))
            {
                _work.RemoveRange(firstGlyph, _work.Count - firstGlyph);
                lineWidth = PlaceRun(chars, start, end, baseline, size, baseFont, width);
                Truncated = true;
            }
            _ = ellipsis;
            _lines.Add(new TextLine(firstGlyph, _work.Count - firstGlyph, 0, lineWidth, baseline,
                start < chars.Count ? chars[Math.Min(start, chars.Count - 1)].Index : plain.Length,
                end < chars.Count ? chars[end].Index : plain.Length));
        }

        TextWidth = 0;
        foreach (var l in _lines) TextWidth = MathF.Max(TextWidth, l.Width);
        TextHeight = blockHeight(_lines.Count);

        Align(s, descent);
        _glyphs.Clear();
        if (glyphs)
        {
            _glyphs.EnsureCapacity(_work.Count);
            _glyphs.AddRange(_work);
        }
        _work.Clear();
        _work = null!;
        scratch.Release();
    }

    private void Align(in TextSettings s, float descent)
    {
        float w = float.IsInfinity(s.Width) ? TextWidth : s.Width;
        float h = float.IsInfinity(s.Height) ? TextHeight : s.Height;
        int a = (int)s.Alignment;
        float hx = (a % 3) * 0.5f;
        float vy = (a / 3) * 0.5f;
        float dy = (h - TextHeight) * vy;
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            float dx = (w - line.Width) * hx;
            for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                var gl = _work[g];
                _work[g] = gl with { X = gl.X + dx, Baseline = gl.Baseline + dy };
            }
            _lines[li] = line with { X = dx, Baseline = line.Baseline + dy };
        }
        _ = descent;
    }

    /// <summary>Places characters [start, end) on a line while they fit in maxWidth; returns the line's width.</summary>
    private float PlaceRun(List<Char> chars, int start, int end, float baseline, float size, Font baseFont, float maxWidth)
    {
        float x = 0;
        int prevGlyph = 0;
        Font? prevFont = null;
        // Trailing spaces of a wrapped line take no width.
        int trimmedEnd = end;
        while (trimmedEnd > start && chars[trimmedEnd - 1].Codepoint == ' ' && end < chars.Count && chars[end].Codepoint != '\n') trimmedEnd--;
        for (int i = start; i < trimmedEnd; i++)
        {
            var c = chars[i];
            var (font, glyph) = Face(baseFont, c);
            float scale = font.Scale(size);
            float kern = prevFont == font ? font.KerningUnits(prevGlyph, glyph) * scale : 0;
            float adv = font.AdvanceUnits(glyph) * scale;
            if (x + kern + adv > maxWidth + 0.01f) break;
            x += kern;
            _work.Add(new LaidOutGlyph(font, glyph, c.Codepoint, x, baseline, adv, c.Color, c.Index));
            x += adv;
            prevGlyph = glyph;
            prevFont = font;
        }
        return x;
    }

    private static (Font Font, int Glyph) Face(Font baseFont, Char c)
    {
        var face = c.Bold ? baseFont.Bold ?? baseFont : baseFont;
        face = face.Resolve(c.Codepoint);
        return (face, face.GlyphIndex(c.Codepoint));
    }

    private static List<Char> Parse(in TextSettings s, Scratch scratch, out string plain)
    {
        var result = scratch.Chars;
        result.Clear();
        var sb = scratch.Plain.Clear();
        var colors = scratch.Colors;
        colors.Clear();
        int boldDepth = s.Bold ? 1 : 0;
        var text = s.Text ?? "";
        for (int i = 0; i < text.Length; i++)
        {
            if (s.RichText && text[i] == '<' && TryTag(text, i, out int tagEnd, out string tag))
            {
                bool known = true;
                if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
                {
                    if (RichTextColors.TryParse(tag[6..].Trim('"', '\''), out var col)) colors.Push(col with { A = col.A * s.Color.A });
                    else known = false;
                }
                else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { if (colors.Count > 0) colors.Pop(); }
                else if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) boldDepth++;
                else if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) boldDepth = Math.Max(0, boldDepth - 1);
                else if (tag is "i" or "/i" or "/size" || tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase)) { }
                else known = false;
                if (known)
                {
                    i = tagEnd;
                    continue;
                }
            }
            int cp = text[i];
            int index = sb.Length;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                sb.Append(text[i]);
                i++;
            }
            sb.Append(text[i]);
            if (cp == '\r') continue;
            if (cp == '\t') cp = ' ';
            result.Add(new Char(cp, colors.Count > 0 ? colors.Peek() : s.Color, boldDepth > 0, index));
        }
        // Mark-up is all the plain text leaves out, so the same length is the same text.
        plain = sb.Length == text.Length ? text : sb.ToString();
        return result;
    }

    private static bool TryTag(string text, int start, out int end, out string tag)
    {
        end = text.IndexOf('>', start + 1);
        tag = "";
        if (end < 0 || end - start > 40) return false;
        tag = text.Substring(start + 1, end - start - 1);
        return tag.Length > 0;
    }
}
