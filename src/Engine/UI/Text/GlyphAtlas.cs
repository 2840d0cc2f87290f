using BlockShelf.Engine.Rendering;

namespace BlockShelf.Engine.UI;

/// <summary>
/// Rasterised glyphs of one face at one pixel size. They are packed in shelves on single-channel pages
/// (<see cref="TextureFormat.Alpha8"/>: each byte is the glyph's coverage of white) that every size of the face
/// shares, so texts of different sizes in one face draw from one texture without a switch between them. Pages
/// are ordinary textures: the backend uploads them when their version changes.
/// </summary>
public sealed class GlyphAtlas
{
    public const int PageSize = 1024;

    /// <summary>Pages are fully covered over this many texels square at their bottom-left corner.</summary>
    public const int SolidTexels = 2;

    private readonly Dictionary<int, AtlasGlyph> _glyphs = [];
    private readonly Font _font;
    private readonly GlyphPages _pages;

    internal GlyphAtlas(Font font, int pixelSize, GlyphPages pages)
    {
        _font = font;
        _pages = pages;
        PixelSize = pixelSize;
    }

    public int PixelSize { get; }

    /// <summary>The pages of the face (shared by all its sizes).</summary>
    public IReadOnlyList<Texture2D> Pages => _pages.All;

    internal Texture2D Page(int index) => _pages.Page(index);

    /// <summary>The glyph's place in the atlas, rasterising it the first time.</summary>
    internal AtlasGlyph Get(int glyph)
    {
        lock (_glyphs)
        {
            if (_glyphs.TryGetValue(glyph, out var g)) return g;
            var bitmap = _font.Rasterise(glyph, PixelSize, out int w, out int h, out int xo, out int yo);
            if (bitmap == null)
            {
                g = new AtlasGlyph(-1, default, xo, yo, 0, 0);
            }
            else
            {
                var (page, x, y) = _pages.Place(bitmap, w, h);
                g = new AtlasGlyph(page, new Rect(x, y, w, h), xo, yo, w, h);
            }
            _glyphs[glyph] = g;
            return g;
        }
    }

    /// <summary>Marks pages touched since the last call as changed, once per drawn frame rather than per glyph.</summary>
    internal void ApplyChanges() => _pages.ApplyChanges();
}

/// <summary>The shelf-packed coverage pages of one face, shared by its atlases of every size.</summary>
internal sealed class GlyphPages(string name)
{
    private readonly List<Texture2D> _pages = [];
    private readonly Lock _lock = new();
    private int _shelfX, _shelfY, _shelfHeight;
    private bool _dirty;
    // Per page, the rows written since the pages were last marked changed (empty when from >= to).
    private readonly List<(int From, int To)> _written = [];

    public IReadOnlyList<Texture2D> All { get { lock (_lock) return _pages.ToArray(); } }

    public Texture2D Page(int index)
    {
        lock (_lock) return _pages[index];
    }

    /// <summary>Copies a coverage bitmap (rows top down) into a page, with a pixel of space around it.</summary>
    public (int Page, int X, int Y) Place(byte[] bitmap, int w, int h)
    {
        lock (_lock)
        {
            var (page, x, y) = Allocate(w + 1, h + 1);
            var data = _pages[page].WritableData;
            for (int row = 0; row < h; row++)
            {
                // Bitmap rows run top down; texture rows bottom up.
                int ty = y + (h - 1 - row);
                bitmap.AsSpan(row * w, w).CopyTo(data.Slice(ty * GlyphAtlas.PageSize + x, w));
            }
            var (from, to) = _written[page];
            _written[page] = from < to ? (Math.Min(from, y), Math.Max(to, y + h)) : (y, y + h);
            _dirty = true;
            return (page, x, y);
        }
    }

    public void ApplyChanges()
    {
        lock (_lock)
        {
            if (!_dirty) return;
            _dirty = false;
            // Only the rows glyphs went into are marked, so a host sends up a band of the page, not all of it.
            for (int i = 0; i < _pages.Count; i++)
            {
                var (from, to) = _written[i];
                if (from >= to) continue;
                _pages[i].ApplyRows(from, to);
                _written[i] = (0, 0);
            }
        }
    }

    private (int Page, int X, int Y) Allocate(int w, int h)
    {
        if (_pages.Count == 0) NewPage();
        if (_shelfX + w > GlyphAtlas.PageSize)
        {
            _shelfX = 0;
            _shelfY += _shelfHeight;
            _shelfHeight = 0;
        }
        if (_shelfY + h > GlyphAtlas.PageSize) NewPage();
        var at = (_pages.Count - 1, _shelfX, _shelfY);
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return at;
    }

    // Every page starts with its bottom-left 2 x 2 texels fully covered: a backend can draw plain shapes
    // from the page too, keeping texts and the shapes around them in one batch.
    private void NewPage()
    {
        var page = new Texture2D(GlyphAtlas.PageSize, GlyphAtlas.PageSize, TextureFormat.Alpha8) { Name = $"{name}#{_pages.Count}", FilterMode = FilterMode.Bilinear };
        var data = page.WritableData;
        data[0] = data[1] = data[GlyphAtlas.PageSize] = data[GlyphAtlas.PageSize + 1] = 255;
        _pages.Add(page);
        _written.Add((0, GlyphAtlas.SolidTexels));
        _shelfX = GlyphAtlas.SolidTexels + 1;
        _shelfY = _shelfHeight = 0;
    }
}
