using System.Numerics;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.Engine.UI;

/// <summary>
/// Round dots evenly spaced on a circle inside the rectangle, each more opaque than the one before it going
/// anticlockwise from the right: the face of a spinner. One element draws them all, in one call, so a spinner in
/// every cell of a long list costs one object and one batch of triangles; turning the element turns the ring.
/// </summary>
public sealed class DotRing : Graphic
{
    public DotRing() => RaycastTarget = false;

    /// <summary>How many dots.</summary>
    public int Count { get; set; } = 8;

    /// <summary>Width of a dot in layout units.</summary>
    public float DotSize { get; set; } = 14;

    /// <summary>Opacity of the first dot; the last is fully opaque and those between are spaced evenly.</summary>
    public float FirstAlpha { get; set; } = 0.25f;

    // The dots' triangles, made each frame into one list that every ring of the thread shares: a backend takes the
    // vertices during the call, and a list of rings in every cell of a long list then holds no room of its own.
    [ThreadStatic] private static List<Vertex2D>? _shared;

    /// <summary>Width of the soft edge round each dot, in pixels.</summary>
    private const float Rim = 1f;

    protected internal override void Draw(in UiDrawContext ctx)
    {
        var color = DrawColor(ctx);
        var local = ctx.LocalRect;
        if (color.A <= 0.001f || Count <= 0 || local.Width <= 0 || local.Height <= 0) return;
        var q = ctx.Quad;
        float ring = MathF.Min(local.Width, local.Height) / 2 - DotSize / 2;
        // Each dot is a small polygon with a soft rim, all in one call: a dot a few pixels wide needs no more
        // sides than a third of a pixel of its outline each, and none of the corner arcs a rounded rectangle has.
        float radius = DotSize / 2 * ctx.Scale;
        if (radius <= 0) return;
        int sides = Math.Clamp((int)MathF.Ceiling(2 * MathF.PI * radius / 3f), 8, 48);
        float inner = MathF.Max(0, radius - Rim / 2), outer = radius + Rim / 2;
        var vertices = _shared ??= [];
        vertices.Clear();
        vertices.EnsureCapacity(Count * sides * 9);
        for (int i = 0; i < Count; i++)
        {
            float a = i * 2 * MathF.PI / Count;
            var c = q.At(0.5f + MathF.Cos(a) * ring / local.Width, 0.5f + MathF.Sin(a) * ring / local.Height);
            float step = Count > 1 ? i / (float)(Count - 1) : 1;
            var shade = color with { A = color.A * (FirstAlpha + (1 - FirstAlpha) * step) };
            if (shade.A <= 0.001f) continue;
            var clear = shade with { A = 0 };
            var centre = new Vertex2D(c, default, shade);
            for (int k = 0; k < sides; k++)
            {
                float b0 = k * 2 * MathF.PI / sides, b1 = (k + 1) * 2 * MathF.PI / sides;
                var d0 = new Vector2(MathF.Cos(b0), MathF.Sin(b0));
                var d1 = new Vector2(MathF.Cos(b1), MathF.Sin(b1));
                var in0 = new Vertex2D(c + d0 * inner, default, shade);
                var in1 = new Vertex2D(c + d1 * inner, default, shade);
                var out0 = new Vertex2D(c + d0 * outer, default, clear);
                var out1 = new Vertex2D(c + d1 * outer, default, clear);
                vertices.Add(centre);
                vertices.Add(in0);
                vertices.Add(in1);
                vertices.Add(in0);
                vertices.Add(out0);
                vertices.Add(out1);
                vertices.Add(in0);
                vertices.Add(out1);
                vertices.Add(in1);
            }
        }
        if (vertices.Count > 0) ctx.Backend.DrawTriangles(null, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices));
    }
}
