using System.Numerics;

namespace BlockShelf.Engine.Rendering;

/// <summary>Turns rounded rectangles and quads into triangles, with texture coordinates spread over the shape.</summary>
public static class Tessellator
{
    /// <summary>
    /// Appends a rounded quad as triangles (a list). Radii are in pixels along the quad's own edges; corners get
    /// more segments the larger they are. Each corner is a fan around its own centre, and the rest is a
    /// quadrilateral between the corner centres and a strip along each side: small triangles in the corners
    /// and large ones inside, which a software rasteriser covers in whole tiles (a fan from the middle of the
    /// shape would cross most tiles with thin slivers). With a <paramref name="feather"/> width (pixels) the
    /// outline gets a rim of that width centred on it, fading from the colour inside to transparent outside: the
    /// edge looks smooth without multisampling, and the shape covers the same area.
    /// </summary>
    public static void RoundedQuad(List<Vertex2D> output, Quad quad, Rect uv, Color color, CornerRadii radii, float feather = 0)
    {
        float w = Vector2.Distance(quad.BottomLeft, quad.BottomRight);
        float h = Vector2.Distance(quad.BottomLeft, quad.TopLeft);
        if (w <= 0 || h <= 0) return;
        var r = radii.FitTo(w, h);
        // Half the rim on each side of the outline; at most a quarter of the shape, so the inner line stays inside.
        float half = feather > 0 ? MathF.Min(feather / 2, MathF.Min(w, h) / 4) : 0;
        // Corners counter-clockwise from the bottom-right, in the quad's own pixels (x along its width, y up its
        // height): centre, radius, the angle the arc starts at, and the direction out of the corner.
        Span<Corner> corners = stackalloc Corner[4];
        corners[0] = new Corner(w - r.BottomRight, r.BottomRight, r.BottomRight, -90, new Vector2(w, 0), new Vector2(1, -1));
        corners[1] = new Corner(w - r.TopRight, h - r.TopRight, r.TopRight, 0, new Vector2(w, h), new Vector2(1, 1));
        corners[2] = new Corner(r.TopLeft, h - r.TopLeft, r.TopLeft, 90, new Vector2(0, h), new Vector2(-1, 1));
        corners[3] = new Corner(r.BottomLeft, r.BottomLeft, r.BottomLeft, 180, new Vector2(0, 0), new Vector2(-1, -1));
        // The outline's points, each with the point half the rim inside it and half the rim outside.
        Span<Vector2> inner = stackalloc Vector2[4 * (MaxSegments + 1)];
        Span<Vector2> outer = stackalloc Vector2[4 * (MaxSegments + 1)];
        Span<int> firstOf = stackalloc int[5];
        int count = 0;
        for (int k = 0; k < 4; k++)
        {
            ref var c = ref corners[k];
            // A radius under half the rim would turn its inner arc inside out: such a corner is drawn sharp.
            if (c.Radius <= MathF.Max(0.01f, half)) c = c.Sharp();
            firstOf[k] = count;
            if (c.Radius == 0)
            {
                // A sharp corner's points move along its diagonal, so both edges move by half the rim.
                inner[count] = c.Point - c.Out * half;
                outer[count++] = c.Point + c.Out * half;
                continue;
            }
            int segments = Math.Clamp((int)MathF.Ceiling(c.Radius / 2.5f), 3, MaxSegments);
            for (int i = 0; i <= segments; i++)
            {
                float a = (c.StartDegrees + 90f * i / segments) * MathF.PI / 180f;
                var direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
                inner[count] = c.Centre + direction * (c.Radius - half);
                outer[count++] = c.Centre + direction * (c.Radius + half);
            }
        }
        firstOf[4] = count;
        var clear = color with { A = 0 };
        var scale = new Vector2(1 / w, 1 / h);
        Vertex2D At(Vector2 local, Color c)
        {
            var st = local * scale;
            return new Vertex2D(quad.At(st.X, st.Y), new Vector2(uv.X + uv.Width * st.X, uv.Y + uv.Height * st.Y), c);
        }
        output.EnsureCapacity(output.Count + 30 + count * (half > 0 ? 9 : 3));
        // The body: the corners' centres (a sharp corner's inner point), and a strip along each side.
        Span<Vertex2D> body = stackalloc Vertex2D[4];
        for (int k = 0; k < 4; k++) body[k] = At(corners[k].Radius > 0 ? corners[k].Centre : inner[firstOf[k]], color);
        output.Add(body[0]);
        output.Add(body[1]);
        output.Add(body[2]);
        output.Add(body[0]);
        output.Add(body[2]);
        output.Add(body[3]);
        for (int k = 0; k < 4; k++)
        {
            int next = (k + 1) % 4;
            var from = At(inner[firstOf[k + 1] - 1], color);
            var to = At(inner[firstOf[next]], color);
            output.Add(body[k]);
            output.Add(from);
            output.Add(to);
            output.Add(body[k]);
            output.Add(to);
            output.Add(body[next]);
        }
        // Each rounded corner: a fan around its centre.
        for (int k = 0; k < 4; k++)
        {
            if (corners[k].Radius == 0) continue;
            var previous = At(inner[firstOf[k]], color);
            for (int i = firstOf[k] + 1; i < firstOf[k + 1]; i++)
            {
                var point = At(inner[i], color);
                output.Add(body[k]);
                output.Add(previous);
                output.Add(point);
                previous = point;
            }
        }
        if (half <= 0) return;
        // The rim: a quad between each pair of neighbouring points, opaque inside, clear outside.
        var firstInner = At(inner[0], color);
        var firstOuter = At(outer[0], clear);
        var innerAt = firstInner;
        var outerAt = firstOuter;
        for (int i = 0; i < count; i++)
        {
            bool last = i + 1 == count;
            var nextInner = last ? firstInner : At(inner[i + 1], color);
            var nextOuter = last ? firstOuter : At(outer[i + 1], clear);
            output.Add(innerAt);
            output.Add(outerAt);
            output.Add(nextOuter);
            output.Add(innerAt);
            output.Add(nextOuter);
            output.Add(nextInner);
            innerAt = nextInner;
            outerAt = nextOuter;
        }
    }

    /// <summary>A corner of a rounded quad in its own pixels; <see cref="Out"/> points away from the shape along the diagonal.</summary>
    private readonly record struct Corner(float X, float Y, float Radius, float StartDegrees, Vector2 Point, Vector2 Out)
    {
        public Vector2 Centre => new(X, Y);
        public Corner Sharp() => this with { X = Point.X, Y = Point.Y, Radius = 0 };
    }

    private const int MaxSegments = 24;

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

    /// <summary>
    /// Appends the band between a rounded rectangle and the same shape <paramref name="width"/> pixels inside it, as
    /// triangles (a list): an outline whose outer corners have the given radii and whose inner corners have those
    /// less the width (sharp where that leaves nothing).
    /// </summary>
    public static void RoundedRing(List<Vertex2D> output, Rect outer, CornerRadii radii, float width, Color color)
    {
        if (outer.Width <= 0 || outer.Height <= 0 || width <= 0) return;
        width = MathF.Min(width, MathF.Min(outer.Width, outer.Height) / 2);
        var r = radii.FitTo(outer.Width, outer.Height);
        // Corners counter-clockwise from the bottom-right: the corner point, the way into the shape, the radius and
        // the angle its arc starts at.
        Span<(Vector2 Point, Vector2 Inward, float Radius, float Start)> corners =
        [
            (new Vector2(outer.XMax, outer.YMin), new Vector2(-1, 1), r.BottomRight, -90),
            (new Vector2(outer.XMax, outer.YMax), new Vector2(-1, -1), r.TopRight, 0),
            (new Vector2(outer.XMin, outer.YMax), new Vector2(1, -1), r.TopLeft, 90),
            (new Vector2(outer.XMin, outer.YMin), new Vector2(1, 1), r.BottomLeft, 180),
        ];
        Vertex2D V(Vector2 p) => new(p, Vector2.Zero, color);
        Vector2 firstOuter = default, firstInner = default, lastOuter = default, lastInner = default;
        bool any = false;
        foreach (var (point, inward, radius, start) in corners)
        {
            var centre = point + inward * radius;
            float innerRadius = MathF.Max(0, radius - width);
            var innerCentre = point + inward * MathF.Max(radius, width);
            int segments = radius <= 0.01f ? 1 : Math.Clamp((int)MathF.Ceiling(radius / 2.5f), 3, MaxSegments);
            for (int i = 0; i <= segments; i++)
            {
                float a = (start + 90f * i / segments) * MathF.PI / 180f;
                var direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var o = centre + direction * radius;
                var n = innerCentre + direction * innerRadius;
                if (any)
                {
                    output.Add(V(lastOuter)); output.Add(V(o)); output.Add(V(n));
                    output.Add(V(lastOuter)); output.Add(V(n)); output.Add(V(lastInner));
                }
                else
                {
                    firstOuter = o;
                    firstInner = n;
                    any = true;
                }
                lastOuter = o;
                lastInner = n;
            }
        }
        output.Add(V(lastOuter)); output.Add(V(firstOuter)); output.Add(V(firstInner));
        output.Add(V(lastOuter)); output.Add(V(firstInner)); output.Add(V(lastInner));
    }
}
