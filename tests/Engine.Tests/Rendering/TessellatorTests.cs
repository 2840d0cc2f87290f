using System.Numerics;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.Engine.Tests.Rendering;

public class TessellatorTests
{
    private const float W = 300, H = 120;

    /// <summary>The same 300 x 120 shape placed on screen plainly, turned, mirrored and as a pill or with two sharp corners.</summary>
    public static TheoryData<string, Quad, CornerRadii> Shapes()
    {
        var plain = new Quad(new(10, 20), new(10, 20 + H), new(10 + W, 20 + H), new(10 + W, 20));
        var turn = Matrix3x2.CreateRotation(0.5f, new Vector2(160, 80));
        Vector2 T(Vector2 p) => Vector2.Transform(p, turn);
        return new()
        {
            { "plain", plain, CornerRadii.All(30) },
            { "turned", new Quad(T(plain.BottomLeft), T(plain.TopLeft), T(plain.TopRight), T(plain.BottomRight)), CornerRadii.All(30) },
            { "mirrored", new Quad(plain.BottomRight, plain.TopRight, plain.TopLeft, plain.BottomLeft), CornerRadii.All(30) },
            { "pill", plain, CornerRadii.All(H / 2) },
            { "two sharp corners", plain, new CornerRadii(0, 40, 0, 40) },
            { "small", new Quad(new(0, 0), new(0, 6), new(9, 6), new(9, 0)), CornerRadii.All(3) },
        };
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_rounded_quad_covers_its_shape_once_and_a_feathered_rim_runs_from_half_a_pixel_inside_opaque_to_half_a_pixel_outside_clear(string shape, Quad quad, CornerRadii radii)
    {
        foreach (float feather in new[] { 0f, 1f })
        {
            var vertices = new List<Vertex2D>();
            Tessellator.RoundedQuad(vertices, quad, new Rect(0, 0, 1, 1), Color.White, radii, feather);
            Assert.True(vertices.Count > 0, $"nothing tessellated for the {shape} shape");
            Assert.Equal(0, vertices.Count % 3);
            float w = Vector2.Distance(quad.BottomLeft, quad.BottomRight), h = Vector2.Distance(quad.BottomLeft, quad.TopLeft);
            var r = radii.FitTo(w, h);
            // The rim is narrower on a shape only a few pixels across (at most a quarter of its size each way).
            float half = MathF.Min(feather / 2, MathF.Min(w, h) / 4);
            foreach (var v in vertices)
            {
                float d = Outside(quad, r, v.Position);
                if (v.Color.A == 0) Assert.InRange(d, half * 0.9f, half * 1.5f);
                else Assert.True(d < -half * 0.9f + 0.01f, $"{shape}, rim {feather}: an opaque point {d:0.000} px from the outline");
                // Texture coordinates follow the shape: the quad's own (s, t) of the point.
                Assert.True(Vector2.Distance(quad.At(v.Uv.X, v.Uv.Y), v.Position) < 0.01f, $"{v.Uv} is not where {v.Position} is");
            }
            Assert.Equal(feather > 0, vertices.Any(v => v.Color.A == 0));
            // Inside the rim every point is under exactly one opaque triangle (no gap, no overlap); beyond it, under none.
            var bounds = quad.Bounds;
            for (int i = 0; i < 60; i++)
            for (int j = 0; j < 60; j++)
            {
                var point = new Vector2(bounds.XMin - 2 + (bounds.Width + 4) * (i + 0.37f) / 60, bounds.YMin - 2 + (bounds.Height + 4) * (j + 0.61f) / 60);
                float d = Outside(quad, r, point);
                int opaque = 0, any = 0;
                for (int t = 0; t < vertices.Count; t += 3)
                {
                    if (!Contains(vertices[t].Position, vertices[t + 1].Position, vertices[t + 2].Position, point)) continue;
                    any++;
                    if (vertices[t].Color.A > 0 && vertices[t + 1].Color.A > 0 && vertices[t + 2].Color.A > 0) opaque++;
                }
                if (d < -half - 0.2f) Assert.True(opaque == 1, $"{shape}, rim {feather}: {point} ({d:0.00} px inside) under {opaque} opaque triangles");
                if (d > half + 0.2f) Assert.True(any == 0, $"{shape}, rim {feather}: {point} ({d:0.00} px outside) under {any} triangles");
            }
        }
    }

    private static bool Contains(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive) && Cross(a, b, c) != 0;
    }

    /// <summary>Signed distance of a screen point from the rounded outline (positive outside), in pixels.</summary>
    private static float Outside(Quad quad, CornerRadii r, Vector2 point)
    {
        var across = quad.BottomRight - quad.BottomLeft;
        var up = quad.TopLeft - quad.BottomLeft;
        float w = across.Length(), h = up.Length();
        var d = point - quad.BottomLeft;
        // Local pixels along the quad's own edges (its edges are at right angles here).
        var local = new Vector2(Vector2.Dot(d, across) / w, Vector2.Dot(d, up) / h);
        bool right = local.X > w / 2, top = local.Y > h / 2;
        float radius = right ? (top ? r.TopRight : r.BottomRight) : (top ? r.TopLeft : r.BottomLeft);
        var q = Vector2.Abs(local - new Vector2(w / 2, h / 2)) - new Vector2(w / 2 - radius, h / 2 - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }
}
