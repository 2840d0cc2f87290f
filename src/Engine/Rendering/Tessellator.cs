using System.Numerics;

namespace BlockShelf.Engine.Rendering;

/// <summary>Turns rounded rectangles and quads into triangles, with texture coordinates spread over the shape.</summary>
public static class Tessellator
{
    /// <summary>
    /// Appends a rounded quad as a triangle fan (expanded to a list) around its centre. Radii are in pixels
    /// along the quad's own edges; corners get more segments the larger they are.
    /// </summary>
    public static void RoundedQuad(List<Vertex2D> output, Quad quad, Rect uv, Color color, CornerRadii radii)
    {
        float w = Vector2.Distance(quad.BottomLeft, quad.BottomRight);
        float h = Vector2.Distance(quad.BottomLeft, quad.TopLeft);
        if (w <= 0 || h <= 0) return;
        var r = radii.FitTo(w, h);
        // At most 25 points a corner: no allocation per shape.
        Span<Vector2> outline = stackalloc Vector2[4 * (MaxSegments + 1)];
        int count = 0;
        // Corners in (s, t) space walking counter-clockwise from the bottom-right.
        count = AddCorner(outline, count, w - r.BottomRight, r.BottomRight, r.BottomRight, -90, w, h);
        count = AddCorner(outline, count, w - r.TopRight, h - r.TopRight, r.TopRight, 0, w, h);
        count = AddCorner(outline, count, r.TopLeft, h - r.TopLeft, r.TopLeft, 90, w, h);
        count = AddCorner(outline, count, r.BottomLeft, r.BottomLeft, r.BottomLeft, 180, w, h);
        var centre = Make(quad, uv, color, 0.5f, 0.5f);
        output.EnsureCapacity(output.Count + count * 3);
        var previous = Make(quad, uv, color, outline[0].X, outline[0].Y);
        var first = previous;
        for (int i = 0; i < count; i++)
        {
            var next = i + 1 < count ? Make(quad, uv, color, outline[i + 1].X, outline[i + 1].Y) : first;
            output.Add(centre);
            output.Add(previous);
            output.Add(next);
            previous = next;
        }
    }

    private const int MaxSegments = 24;

    private static int AddCorner(Span<Vector2> outline, int count, float cx, float cy, float radius, float startDeg, float w, float h)
    {
        if (radius <= 0.01f)
        {
            outline[count] = new Vector2(cx / w, cy / h);
            return count + 1;
        }
        int segments = Math.Clamp((int)MathF.Ceiling(radius / 2.5f), 3, MaxSegments);
        for (int i = 0; i <= segments; i++)
        {
            float a = (startDeg + 90f * i / segments) * MathF.PI / 180f;
            outline[count++] = new Vector2((cx + MathF.Cos(a) * radius) / w, (cy + MathF.Sin(a) * radius) / h);
        }
        return count;
    }

    private static Vertex2D Make(Quad q, Rect uv, Color c, float s, float t) =>
        new(q.At(s, t), new Vector2(uv.X + uv.Width * s, uv.Y + uv.Height * t), c);

    /// <summary>Appends the part of a quad that a radial fill of the given amount covers (clockwise from the top).</summary>
    public static void RadialFill(List<Vertex2D> output, Quad quad, Rect uv, Color color, float amount, bool clockwise = true)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0) return;
        int steps = Math.Max(2, (int)MathF.Ceiling(64 * amount));
        var centre = Make(quad, uv, color, 0.5f, 0.5f);
        Vector2 Edge(float f)
        {
            float a = MathF.PI / 2 + (clockwise ? -1 : 1) * f * MathF.PI * 2;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            d /= m * 2;
            return new Vector2(0.5f + d.X, 0.5f + d.Y);
        }
        var prev = Edge(0);
        for (int i = 1; i <= steps; i++)
        {
            var next = Edge(amount * i / steps);
            output.Add(centre);
            output.Add(Make(quad, uv, color, prev.X, prev.Y));
            output.Add(Make(quad, uv, color, next.X, next.Y));
            prev = next;
        }
    }
}
