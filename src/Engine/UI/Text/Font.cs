using StbTrueTypeSharp;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.Engine.UI;

/// <summary>
/// A TrueType face loaded from bytes: glyph metrics for layout (no GPU involved) and glyph atlases per pixel
/// size, filled as glyphs are first drawn. Glyphs the face lacks come from its <see cref="Fallback"/>.
/// </summary>
public sealed class Font
{
    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly byte[] _data;
    private readonly Dictionary<int, int> _glyphIndex = [];
    private readonly Dictionary<int, GlyphAtlas> _atlases = [];
    private GlyphPages? _pages;
    private readonly Dictionary<(int, int), float> _kerning = [];
    private readonly Dictionary<int, float> _advance = [];
    private readonly int _ascent, _descent, _lineGap, _unitsPerEm;

    // Faces are shared by every app in the process (tests run several at once); the caches take turns.
    private readonly Lock _lock = new();

    private Font(string name, byte[] data, StbTrueType.stbtt_fontinfo info, bool bold)
    {
        Name = name;
        _data = data;
        _info = info;
        IsBold = bold;
        unsafe
        {
            int a, d, g;
            StbTrueType.stbtt_GetFontVMetrics(_info, &a, &d, &g);
            _ascent = a; _descent = d; _lineGap = g;
        }
        _unitsPerEm = Math.Max(1, (int)MathF.Round(1f / StbTrueType.stbtt_ScaleForMappingEmToPixels(_info, 1f)));
    }

    public string Name { get; }
    public bool IsBold { get; }

    /// <summary>Face asked for glyphs this one does not have.</summary>
    public Font? Fallback { get; set; }

    /// <summary>The bold face of the same family, when one was found.</summary>
    public Font? Bold { get; set; }

    public static Font? FromBytes(byte[] data, string name = "", bool bold = false)
    {
        try
        {
            if (data.Length < 12) return null;
            // A collection (.ttc) holds several faces; take its first.
            int offset;
            unsafe
            {
                fixed (byte* p = data) offset = StbTrueType.stbtt_GetFontOffsetForIndex(p, 0);
            }
            if (offset < 0 || offset >= data.Length) return null;
            var info = StbTrueType.CreateFont(data, offset);
            return info == null ? null : new Font(name, data, info, bold);
        }
        catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentException or NullReferenceException)
        {
            return null;
        }
    }

    public static Font? FromFile(string path, bool bold = false)
    {
        try { return FromBytes(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path), bold); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Scale from font units to pixels for a font size (the em height in pixels).</summary>
    public float Scale(float size) => size / _unitsPerEm;

    public float Ascent(float size) => _ascent * Scale(size);
    public float Descent(float size) => _descent * Scale(size);

    /// <summary>Distance between baselines at line spacing 1.</summary>
    public float LineHeight(float size) => (_ascent - _descent + _lineGap) * Scale(size);

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    internal int GlyphIndex(int codepoint)
    {
        lock (_lock)
        {
            if (_glyphIndex.TryGetValue(codepoint, out var g)) return g;
            g = StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);
            _glyphIndex[codepoint] = g;
            return g;
        }
    }

    /// <summary>The face that draws the codepoint: this one, else the first fallback that has it, else this one.</summary>
    public Font Resolve(int codepoint)
    {
        if (codepoint < 0x80 || HasGlyph(codepoint)) return this;
        for (var f = Fallback; f != null && f != this; f = f.Fallback)
            if (f.HasGlyph(codepoint)) return f;
        if (char.IsWhiteSpace((char)Math.Min(codepoint, 0xFFFF)) || char.IsControl((char)Math.Min(codepoint, 0xFFFF))) return this;
        return FontLibrary.FallbackFor(codepoint) ?? this;
    }

    /// <summary>Advance of the glyph in font units.</summary>
    internal float AdvanceUnits(int glyph)
    {
        lock (_lock)
        {
            if (_advance.TryGetValue(glyph, out var a)) return a;
            unsafe
            {
                int adv, lsb;
                StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &adv, &lsb);
                a = adv;
            }
            _advance[glyph] = a;
            return a;
        }
    }

    internal float KerningUnits(int left, int right)
    {
        if (left == 0 || right == 0) return 0;
        lock (_lock)
        {
            if (_kerning.TryGetValue((left, right), out var k)) return k;
            k = StbTrueType.stbtt_GetGlyphKernAdvance(_info, left, right);
            _kerning[(left, right)] = k;
            return k;
        }
    }

    /// <summary>The atlas of this face at a whole pixel size (created on first use).</summary>
    public GlyphAtlas GetAtlas(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 512);
        GlyphAtlas? atlas;
        lock (_lock)
        {
            if (_atlases.TryGetValue(pixelSize, out atlas)) return atlas;
            _pages ??= new GlyphPages(Name);
            _atlases[pixelSize] = atlas = new GlyphAtlas(this, pixelSize, _pages);
        }
        // Printable ASCII goes in at once, so the first texts drawn at a size do not each change (and re-upload) the page.
        for (int c = 33; c < 127; c++) atlas.Get(GlyphIndex(c));
        atlas.ApplyChanges();
        return atlas;
    }

    internal unsafe byte[]? Rasterise(int glyph, int pixelSize, out int width, out int height, out int xOffset, out int yOffset)
    {
        float scale = Scale(pixelSize);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        width = x1 - x0;
        height = y1 - y0;
        xOffset = x0;
        yOffset = y0;
        if (width <= 0 || height <= 0) return null;
        var bitmap = new byte[width * height];
        fixed (byte* p = bitmap)
            StbTrueType.stbtt_MakeGlyphBitmap(_info, p, width, height, width, scale, scale, glyph);
        return bitmap;
    }

    internal int DataLength => _data.Length;

    public override string ToString() => $"Font({Name})";
}
