using BlockShelf.Engine.Rendering;

namespace BlockShelf.Engine.Raylib;

/// <summary>Passes commands on to the real backend and counts them for the run's statistics.</summary>
internal sealed class CountingBackend(IRenderBackend inner, WindowRunStats stats) : IRenderBackend
{
    private int _commands, _glyphs;

    public void BeginFrame(int width, int height, Color clear) { _commands = 0; _glyphs = 0; inner.BeginFrame(width, height, clear); }
    public void FillRect(Rect rect, Color color, CornerRadii radii) { _commands++; inner.FillRect(rect, color, radii); }
    public void DrawQuad(Texture2D? texture, Quad quad, Rect uv, Color color, CornerRadii radii) { _commands++; inner.DrawQuad(texture, quad, uv, color, radii); }
    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices) { _commands++; inner.DrawTriangles(texture, vertices); }
    public void DrawGlyphs(Texture2D atlas, ReadOnlySpan<GlyphQuad> glyphs) { _commands++; _glyphs += glyphs.Length; inner.DrawGlyphs(atlas, glyphs); }
    public void PushClip(Rect rect) => inner.PushClip(rect);
    public void PopClip() => inner.PopClip();
    public void UploadTexture(Texture2D texture) => inner.UploadTexture(texture);
    public void DrawScene(SceneDrawList scene) { _commands++; inner.DrawScene(scene); }
    public bool DrawsScenes => inner.DrawsScenes;

    public void EndFrame()
    {
        inner.EndFrame();
        stats.LastFrameCommands = _commands;
        stats.LastFrameGlyphs = _glyphs;
    }
}
