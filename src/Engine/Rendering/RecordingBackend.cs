namespace BlockShelf.Engine.Rendering;

/// <summary>
/// A backend with no GPU: it keeps the last frame's commands (when <see cref="Record"/> is on) and counts them,
/// so tests can see what was drawn and benchmarks can measure submission alone.
/// </summary>
public sealed class RecordingBackend : IRenderBackend
{
    private readonly List<DrawCommand> _commands = [];
    private readonly ClipStack _clips = new();

    public bool Record { get; set; } = true;

    /// <summary>Whether this backend stands for one that draws 3D scenes (as the window's does).</summary>
    public bool DrawsScenes { get; set; } = true;
    public IReadOnlyList<DrawCommand> Commands => _commands;
    public int Frames { get; private set; }
    public int CommandCount { get; private set; }
    public int GlyphCount { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public Rect? CurrentClip => _clips.Current;

    public void BeginFrame(int width, int height, Color clear)
    {
        Width = width;
        Height = height;
        _commands.Clear();
        _clips.Clear();
        CommandCount = 0;
        GlyphCount = 0;
    }

    public void FillRect(Rect rect, Color color, CornerRadii radii) => Add(new DrawCommand(DrawCommandKind.FillRect, rect, color, null, 1, radii));

    public void DrawQuad(Texture2D? texture, Quad quad, Rect uv, Color color, CornerRadii radii) =>
        Add(new DrawCommand(DrawCommandKind.Quad, quad.Bounds, color, texture, 1, radii));

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices)
    {
        if (vertices.Length == 0) return;
        var min = vertices[0].Position;
        var max = min;
        foreach (var v in vertices)
        {
            min = System.Numerics.Vector2.Min(min, v.Position);
            max = System.Numerics.Vector2.Max(max, v.Position);
        }
        Add(new DrawCommand(DrawCommandKind.Triangles, Rect.FromMinMax(min, max), vertices[0].Color, texture, vertices.Length / 3));
    }

    public void DrawGlyphs(Texture2D atlas, ReadOnlySpan<GlyphQuad> glyphs)
    {
        if (glyphs.Length == 0) return;
        GlyphCount += glyphs.Length;
        var bounds = glyphs[0].Screen;
        foreach (var g in glyphs)
            bounds = Rect.FromMinMax(System.Numerics.Vector2.Min(bounds.Min, g.Screen.Min), System.Numerics.Vector2.Max(bounds.Max, g.Screen.Max));
        Add(new DrawCommand(DrawCommandKind.Glyphs, bounds, glyphs[0].Color, atlas, glyphs.Length));
    }

    public void PushClip(Rect rect)
    {
        var r = _clips.Push(rect);
        Add(new DrawCommand(DrawCommandKind.PushClip, r, Color.Clear));
    }

    public void PopClip()
    {
        _clips.Pop();
        Add(new DrawCommand(DrawCommandKind.PopClip, default, Color.Clear));
    }

    public void UploadTexture(Texture2D texture) { }

    public void DrawScene(SceneDrawList scene) =>
        Add(new DrawCommand(DrawCommandKind.Scene, scene.Viewport, scene.Background, null, scene.TriangleCount));

    public void EndFrame() => Frames++;

    private void Add(DrawCommand c)
    {
        CommandCount++;
        if (Record) _commands.Add(c);
    }
}
