using System.Diagnostics;
using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.Bench;

/// <summary>Passes every call on and adds up the time each kind of call takes.</summary>
public sealed class TimingBackend(IRenderBackend inner) : IRenderBackend
{
    public readonly Dictionary<string, double> Milliseconds = [];

    private void Time(string name, Action action)
    {
        long start = Stopwatch.GetTimestamp();
        action();
        Milliseconds[name] = Milliseconds.GetValueOrDefault(name) + Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    public void BeginFrame(int width, int height, Color clear) => Time("BeginFrame", () => inner.BeginFrame(width, height, clear));
    public void FillRect(Rect rect, Color color, CornerRadii radii) => Time(radii.IsZero ? "FillRect" : "FillRect rounded", () => inner.FillRect(rect, color, radii));
    public void DrawQuad(Texture2D? texture, Quad quad, Rect uv, Color color, CornerRadii radii) => Time(radii.IsZero ? "DrawQuad" : "DrawQuad rounded", () => inner.DrawQuad(texture, quad, uv, color, radii));
    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices)
    {
        var copy = vertices.ToArray();
        Time("DrawTriangles", () => inner.DrawTriangles(texture, copy));
    }
    public void DrawGlyphs(Texture2D atlas, ReadOnlySpan<GlyphQuad> glyphs)
    {
        var copy = glyphs.ToArray();
        Time("DrawGlyphs", () => inner.DrawGlyphs(atlas, copy));
    }
    public void PushClip(Rect rect) => Time("PushClip", () => inner.PushClip(rect));
    public void PopClip() => Time("PopClip", () => inner.PopClip());
    public void UploadTexture(Texture2D texture) => Time("UploadTexture", () => inner.UploadTexture(texture));
    public void EndFrame() => Time("EndFrame", () => inner.EndFrame());
}
