using System.Numerics;

namespace BlockShelf.Engine.Rendering;

/// <summary>Turns rounded rectangles and quads into triangles, with texture coordinates spread over the shape.</summary>
public static class Tessellator
{
    /// <summary>
    /// Appends a rounded quad as a triangle fan (expanded to a list) around its centre. Radii are in pixels
    /// along the quad's own edges; corners get more segments the larger they are. With a
    /// <paramref name="feather"/> width (pixels) the outline gets a rim of that width centred on it, fading
    /// from the colour inside to transparent outside: the edge looks smooth without multisampling, and the
    /// shape covers the same area.
    /// </summary>
    public static void RoundedQuad(List<Vertex2D> output, Quad quad, Rect uv, Color color, CornerRadii radii, float feather = 0)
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
        if (feather > 0)
        {
            Feathered(output, quad, uv, color, outline[..count], MathF.Min(feather, MathF.Min(w, h) / 2));
            return;
        }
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

    /// <summary>
    /// The fan over the outline moved half the rim inwards, and around it the rim: quads from that inner line,
    /// in the full colour, to the outline moved half the rim outwards, transparent. Each point moves along the
    /// mean of its two edges' normals, lengthened so both edges move by the same distance.
    /// </summary>
    private static void Feathered(List<Vertex2D> output, Quad quad, Rect uv, Color color, Span<Vector2> outline, float feather)
    {
        // The outline on screen, without repeated points (corners that meet, corners without a radius).
        Span<Vector2> p = stackalloc Vector2[outline.Length];
        int n = 0;
        for (int i = 0; i < outline.Length; i++)
        {
            var at = quad.At(outline[i].X, outline[i].Y);
            if (n > 0 && Vector2.DistanceSquared(at, p[n - 1]) < 1e-6f) continue;
            p[n++] = at;
        }
        if (n > 1 && Vector2.DistanceSquared(p[0], p[n - 1]) < 1e-6f) n--;
        if (n < 3) return;
        // The winding on screen decides which side is outside (a mirrored quad turns it round).
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        float side = area >= 0 ? 1 : -1;
        Span<Vector2> offset = stackalloc Vector2[n];
        float half = feather / 2;
        for (int i = 0; i < n; i++)
        {
            var before = Normal(p[(i + n - 1) % n], p[i], side);
            var after = Normal(p[i], p[(i + 1) % n], side);
            var mean = before + after;
            float length = mean.Length();
            mean = length < 1e-4f ? after : mean / length;
            // The distance along the mean that moves both edges by half the rim (a right-angled corner: 1.41).
            float cos = MathF.Max(Vector2.Dot(mean, after), 0.5f);
            offset[i] = mean * (half / cos);
        }
        // From screen points back to the quad's own (s, t), for the texture coordinates.
        var origin = quad.BottomLeft;
        var across = quad.BottomRight - origin;
        var up = quad.TopLeft - origin;
        float det = across.X * up.Y - across.Y * up.X;
        if (MathF.Abs(det) < 1e-6f) return;
        var clear = color with { A = 0 };
        Vertex2D At(Vector2 screen, Color c)
        {
            var d = screen - origin;
            float s = (d.X * up.Y - d.Y * up.X) / det;
            float t = (across.X * d.Y - across.Y * d.X) / det;
            return new Vertex2D(screen, new Vector2(uv.X + uv.Width * s, uv.Y + uv.Height * t), c);
        }
        output.EnsureCapacity(output.Count + n * 9);
        var centre = Make(quad, uv, color, 0.5f, 0.5f);
        var firstInner = At(p[0] - offset[0], color);
        var firstOuter = At(p[0] + offset[0], clear);
        var inner = firstInner;
        var outer = firstOuter;
        for (int i = 0; i < n; i++)
        {
            bool last = i + 1 == n;
            var nextInner = last ? firstInner : At(p[i + 1] - offset[i + 1], color);
            var nextOuter = last ? firstOuter : At(p[i + 1] + offset[i + 1], clear);
            output.Add(centre);
            output.Add(inner);
            output.Add(nextInner);
            output.Add(inner);
            output.Add(outer);
            output.Add(nextOuter);
            output.Add(inner);
            output.Add(nextOuter);
            output.Add(nextInner);
            inner = nextInner;
            outer = nextOuter;
        }
    }

    /// <summary>The outward unit normal of the edge from a to b (side 1: the outline runs counter-clockwise).</summary>
    private static Vector2 Normal(Vector2 a, Vector2 b, float side)
    {
        var d = b - a;
        float length = d.Length();
        if (length < 1e-6f) return Vector2.Zero;
        return new Vector2(d.Y, -d.X) * (side / length);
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
