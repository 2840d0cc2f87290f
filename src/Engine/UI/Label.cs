using System.Numerics;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.Engine.UI;

/// <summary>
/// Text in a rectangle: font and size (or the largest size from <see cref="MinSize"/> to <see cref="MaxSize"/> that
/// fits), nine alignments, wrapping, overflow or truncation with an ellipsis, line spacing, bold, and the
/// &lt;color=...&gt; and &lt;b&gt; mark-up. Its preferred size is the text's.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    private string _text = "";
    private Font? _font;
    private float _fontSize = Theme.BodySize;
    private bool _bestFit;
    private int _minSize = 10, _maxSize = 40;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrap = true;
    private TextOverflow _overflow = TextOverflow.Overflow;
    private float _lineSpacing = 1f;
    private FontStyle _style;
    private bool _richText = true;

    private TextSettings _cachedSettings;
    private (bool BestFit, int Min, int Max) _cachedFit;
    private TextLayout? _layout;
    // Scratch lists of the drawing thread, shared by its labels: a label drawn for the first time (a list cell
    // scrolled into view) then allocates nothing.
    [ThreadStatic] private static List<GlyphQuad>? _sharedRun;
    [ThreadStatic] private static List<(GlyphAtlas Atlas, AtlasGlyph Glyph, LaidOutGlyph Laid)>? _sharedPlaced;

    public Label() => Color = Theme.TextPrimary;

    public string Text
    {
        get => _text;
        set { value ??= ""; if (_text == value) return; _text = value; SetLayoutDirty(); }
    }

    /// <summary>The face; the system's default sans-serif when not set.</summary>
    public Font? Font { get => _font ?? FontLibrary.Default; set { _font = value; SetLayoutDirty(); } }

    public float FontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = value; SetLayoutDirty(); } }
    public bool BestFit { get => _bestFit; set { _bestFit = value; SetLayoutDirty(); } }
    public int MinSize { get => _minSize; set { _minSize = value; SetLayoutDirty(); } }
    public int MaxSize { get => _maxSize; set { _maxSize = value; SetLayoutDirty(); } }
    public TextAnchor Alignment { get => _alignment; set => _alignment = value; }
    public bool Wrap { get => _wrap; set { _wrap = value; SetLayoutDirty(); } }
    public TextOverflow Overflow { get => _overflow; set => _overflow = value; }
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; SetLayoutDirty(); } }
    public FontStyle FontStyle { get => _style; set { _style = value; SetLayoutDirty(); } }
    public bool RichText { get => _richText; set { _richText = value; SetLayoutDirty(); } }

    /// <summary>One line that ends in "…" when too long (as in list cells).</summary>
    public bool Ellipsis
    {
        get => _overflow == TextOverflow.Ellipsis;
        set
        {
            _overflow = value ? TextOverflow.Ellipsis : TextOverflow.Overflow;
            if (value) _wrap = false;
            SetLayoutDirty();
        }
    }

    /// <summary>The size the text is drawn at: the best-fit size when best fit is on, else <see cref="FontSize"/>.</summary>
    public float ResolvedFontSize => CurrentLayout()?.FontSize ?? _fontSize;

    /// <summary>The text laid out in the current rectangle (null without a font).</summary>
    public TextLayout? CurrentLayout()
    {
        var font = Font;
        if (font == null) return null;
        var size = GameObject.RectTransform?.Size ?? Vector2.Zero;
        var settings = new TextSettings(_text, font, _fontSize, Color.White, size.X, size.Y, _alignment, _wrap, _overflow, _lineSpacing, _style == FontStyle.Bold, _richText);
        var fit = (_bestFit, _minSize, _maxSize);
        if (_layout != null && settings == _cachedSettings && fit == _cachedFit) return _layout;
        var used = _bestFit ? settings with { FontSize = TextLayout.BestFitSize(settings, _minSize, _maxSize) } : settings;
        _layout = TextLayout.Create(used);
        _cachedSettings = settings;
        _cachedFit = fit;
        return _layout;
    }

    private TextSettings MeasureSettings(float width)
    {
        var font = Font ?? throw new InvalidOperationException("No font.");
        return new TextSettings(_text, font, _fontSize, Color, width, float.PositiveInfinity, _alignment, _wrap, TextOverflow.Overflow, _lineSpacing, _style == FontStyle.Bold, _richText);
    }

    /// <summary>Width of the text at <see cref="FontSize"/> without wrapping.</summary>
    public float PreferredWidth => Font == null ? 0 : TextLayout.MeasureWidth(MeasureSettings(float.PositiveInfinity));

    /// <summary>Height of the text at <see cref="FontSize"/> wrapped at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            if (Font == null) return 0;
            float w = GameObject.RectTransform?.Size.X ?? 0;
            return TextLayout.MeasureHeight(MeasureSettings(_wrap && w > 0 ? w : float.PositiveInfinity));
        }
    }

    protected internal override void Draw(in UiDrawContext ctx)
    {
        if (_text.Length == 0) return;
        var layout = CurrentLayout();
        if (layout == null || layout.Glyphs.Count == 0) return;
        var baseColor = DrawColor(ctx);
        if (baseColor.A <= 0.001f) return;
        float scale = ctx.Scale;
        int pixelSize = Math.Max(1, (int)MathF.Round(layout.FontSize * scale));
        var bounds = ctx.Quad.Bounds;
        float left = bounds.XMin, top = bounds.YMax;

        // Rasterise first, so each atlas page is marked changed once before anything from it is drawn.
        var placed = _sharedPlaced ??= [];
        var run = _sharedRun ??= [];
        placed.Clear();
        GlyphAtlas? atlas = null;
        Font? lastFont = null;
        var glyphs = layout.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Codepoint == ' ') continue;
            if (g.Font != lastFont)
            {
                lastFont = g.Font;
                atlas = g.Font.GetAtlas(pixelSize);
            }
            var ag = atlas!.Get(g.Glyph);
            if (ag.Page < 0) continue;
            placed.Add((atlas, ag, g));
        }
        foreach (var (a, _, _) in placed) a.ApplyChanges();

        Texture2D? runPage = null;
        run.Clear();
        foreach (var (a, ag, g) in placed)
        {
            var page = a.Page(ag.Page);
            if (page != runPage && run.Count > 0) Flush(ctx, runPage!, run);
            runPage = page;
            float penX = MathF.Round(left + g.X * scale);
            float baseY = MathF.Round(top - g.Baseline * scale);
            var screen = new Rect(penX + ag.XOffset, baseY - ag.YOffset - ag.Height, ag.Width, ag.Height);
            if (ctx.Clip is { } clip && !screen.Overlaps(clip)) continue;
            var gc = g.Color == Color.White ? baseColor : (g.Color * Tint) with { A = g.Color.A * baseColor.A };
            run.Add(new GlyphQuad(screen, ag.Source, gc));
        }
        if (run.Count > 0 && runPage != null) Flush(ctx, runPage, run);
    }

    private static void Flush(in UiDrawContext ctx, Texture2D page, List<GlyphQuad> run)
    {
        ctx.Backend.DrawGlyphs(page, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(run));
        run.Clear();
    }

    // ---- layout ----
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    float ILayoutElement.PreferredWidth => PreferredWidth;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    float ILayoutElement.PreferredHeight => PreferredHeight;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}
