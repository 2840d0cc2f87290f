using System.Numerics;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.Engine.UI;

/// <summary>
/// The app's icons, drawn by code: strokes with round caps and joins of one width, and filled shapes, on a 64-unit
/// grid (y up), rasterised with anti-aliased edges into white textures to be tinted. Cached per kind and size.
/// </summary>
public static class Icons
{
    private static readonly Dictionary<(IconKind, int), Sprite> _cache = [];
    private static readonly Lock _lock = new();

    /// <summary>A white sprite of the icon, <paramref name="pixels"/> square.</summary>
    public static Sprite Sprite(IconKind kind, int pixels = 96)
    {
        lock (_lock)
        {
            if (_cache.TryGetValue((kind, pixels), out var s) && !s.Texture.IsDestroyed) return s;
            var tex = Render(kind, pixels);
            s = new Sprite(tex, name: kind.ToString());
            _cache[(kind, pixels)] = s;
            return s;
        }
    }

    public static Texture2D Render(IconKind kind, int pixels)
    {
        pixels = Math.Clamp(pixels, 8, 1024);
        var tex = new Texture2D(pixels, pixels) { Name = $"icon-{kind}-{pixels}", FilterMode = FilterMode.Bilinear };
        var alpha = Coverage(Shape(kind), pixels);
        var px = new Color32[pixels * pixels];
        for (int i = 0; i < px.Length; i++) px[i] = new Color32(255, 255, 255, alpha[i]);
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Each pixel's coverage from the shape's distance at its centre: full a half pixel inside, none a half pixel
    /// outside. The square is walked in tiles, and a tile looks only at the segments that come within a pixel of it
    /// (a farther one cannot bring any of its pixels into the ramp); a filled shape whose edge keeps clear of a tile
    /// covers it whole or not at all. The result is the same, byte for byte, as <see cref="CoverageByDistance"/>.
    /// </summary>
    private static byte[] Coverage(IconShape shape, int pixels)
    {
        const int tile = 8;
        float unitsPerPixel = 64f / pixels, clear = unitsPerPixel;
        var alpha = new byte[pixels * pixels];
        var near = new List<Segment>();
        var nearEdges = new List<Segment>[shape.Fills.Count];
        var side = new float[shape.Fills.Count];
        for (int i = 0; i < nearEdges.Length; i++) nearEdges[i] = [];
        for (int ty = 0; ty < pixels; ty += tile)
        for (int tx = 0; tx < pixels; tx += tile)
        {
            int x1 = Math.Min(tx + tile, pixels), y1 = Math.Min(ty + tile, pixels);
            var centre = new Vector2((tx + x1) * 0.5f, (ty + y1) * 0.5f) * unitsPerPixel;
            float reach = clear + new Vector2(x1 - tx, y1 - ty).Length() * 0.5f * unitsPerPixel;
            near.Clear();
            foreach (var seg in shape.Strokes)
                if (SegmentDistance(centre, seg.A, seg.B) - W < reach) near.Add(seg);
            for (int f = 0; f < nearEdges.Length; f++)
            {
                nearEdges[f].Clear();
                foreach (var seg in shape.FillEdges[f])
                    if (SegmentDistance(centre, seg.A, seg.B) < reach) nearEdges[f].Add(seg);
                // With no edge near, the tile lies wholly on one side: at least a pixel in, or at least one out.
                side[f] = nearEdges[f].Count > 0 ? 0 : Inside(centre, shape.Fills[f]) ? -clear : float.MaxValue;
            }
            for (int y = ty; y < y1; y++)
            for (int x = tx; x < x1; x++)
            {
                var p = new Vector2((x + 0.5f) * unitsPerPixel, (y + 0.5f) * unitsPerPixel);
                float d = float.MaxValue;
                if (near.Count > 0) d = Nearest(p, near) - W;
                for (int f = 0; f < nearEdges.Length; f++)
                {
                    float fill = side[f] != 0 ? side[f] : Inside(p, shape.Fills[f]) ? -Nearest(p, nearEdges[f]) : Nearest(p, nearEdges[f]);
                    d = MathF.Min(d, fill);
                }
                d = shape.Round(p, d);
                alpha[y * pixels + x] = AlphaOf(d / unitsPerPixel);
            }
        }
        return alpha;
    }

    /// <summary>Each pixel's coverage from the whole shape's distance at its centre, pixel by pixel.</summary>
    internal static byte[] CoverageByDistance(IconKind kind, int pixels)
    {
        var shape = Shape(kind);
        float unitsPerPixel = 64f / pixels;
        var alpha = new byte[pixels * pixels];
        for (int y = 0; y < pixels; y++)
        for (int x = 0; x < pixels; x++)
            alpha[y * pixels + x] = AlphaOf(shape.Distance(new Vector2((x + 0.5f) * unitsPerPixel, (y + 0.5f) * unitsPerPixel)) / unitsPerPixel);
        return alpha;
    }

    private static byte AlphaOf(float pixelsOut) => (byte)(Math.Clamp(0.5f - pixelsOut, 0f, 1f) * 255);

    private const float W = Theme.IconStroke / 2;

    private readonly record struct Segment(Vector2 A, Vector2 B);

    /// <summary>
    /// An icon as distance fields: strokes of one width (lines, loops, arcs), filled polygons, circles (stroked or
    /// filled) and round holes punched through everything.
    /// </summary>
    private sealed class IconShape
    {
        public readonly List<Segment> Strokes = [];
        public readonly List<Vector2[]> Fills = [];
        public readonly List<List<Segment>> FillEdges = [];
        private readonly List<(Vector2 C, float R, bool Filled)> _circles = [];
        private readonly List<(Vector2 C, float R)> _holes = [];

        public IconShape Line(params Vector2[] points)
        {
            for (int i = 0; i + 1 < points.Length; i++) Strokes.Add(new(points[i], points[i + 1]));
            return this;
        }

        public IconShape Loop(params Vector2[] points)
        {
            Line(points);
            if (points.Length > 2) Strokes.Add(new(points[^1], points[0]));
            return this;
        }

        public IconShape Fill(params Vector2[] points)
        {
            var edges = new List<Segment>();
            for (int i = 0; i + 1 < points.Length; i++) edges.Add(new(points[i], points[i + 1]));
            if (points.Length > 2) edges.Add(new(points[^1], points[0]));
            Fills.Add(points);
            FillEdges.Add(edges);
            return this;
        }

        public IconShape Circle(Vector2 c, float r, bool filled = false)
        {
            _circles.Add((c, r, filled));
            return this;
        }

        public IconShape Arc(Vector2 c, float r, float fromDeg, float toDeg) => Line(ArcPoints(c, r, fromDeg, toDeg));

        public IconShape Hole(Vector2 c, float r)
        {
            _holes.Add((c, r));
            return this;
        }

        /// <summary>Signed distance to the shape (negative inside), in grid units.</summary>
        public float Distance(Vector2 p)
        {
            float d = Strokes.Count > 0 ? Nearest(p, Strokes) - W : float.MaxValue;
            for (int f = 0; f < Fills.Count; f++)
            {
                float edge = Nearest(p, FillEdges[f]);
                d = MathF.Min(d, Inside(p, Fills[f]) ? -edge : edge);
            }
            return Round(p, d);
        }

        /// <summary>The distance <paramref name="d"/> of the strokes and fills, with the circles added and the holes taken out.</summary>
        public float Round(Vector2 p, float d)
        {
            foreach (var (c, r, filled) in _circles)
                d = MathF.Min(d, filled ? Vector2.Distance(p, c) - r : MathF.Abs(Vector2.Distance(p, c) - r) - W);
            foreach (var (c, r) in _holes) d = MathF.Max(d, r - Vector2.Distance(p, c));
            return d;
        }
    }

    private static Vector2 V(float x, float y) => new(x, y);

    private static IconShape Shape(IconKind kind) => kind switch
    {
        IconKind.Back => new IconShape().Line(V(52, 32), V(14, 32)).Line(V(30, 48), V(14, 32), V(30, 16)),
        IconKind.Home => new IconShape().Line(V(8, 30), V(32, 52), V(56, 30)).Line(V(15, 36), V(15, 10), V(49, 10), V(49, 36)).Line(V(27, 10), V(27, 24), V(37, 24), V(37, 10)),
        IconKind.Search => new IconShape().Circle(V(27, 37), 16).Line(V(39, 25), V(54, 10)),
        IconKind.Close => new IconShape().Line(V(16, 16), V(48, 48)).Line(V(16, 48), V(48, 16)),
        IconKind.Heart => new IconShape().Loop(HeartOutline()),
        IconKind.HeartFilled => new IconShape().Fill(HeartOutline()).Loop(HeartOutline()),
        IconKind.Download => new IconShape().Line(V(32, 54), V(32, 20)).Line(V(18, 34), V(32, 20), V(46, 34)).Line(V(12, 9), V(52, 9)),
        IconKind.Check => new IconShape().Line(V(12, 32), V(26, 18), V(52, 46)),
        IconKind.Copy => new IconShape().Line(V(22, 44), V(22, 54), V(54, 54), V(54, 22), V(44, 22)).Loop(V(10, 10), V(10, 42), V(42, 42), V(42, 10)),
        IconKind.Pencil => new IconShape().Loop(V(10, 10), V(12, 23), V(43, 54), V(54, 43), V(23, 12)).Line(V(35, 46), V(46, 35)),
        IconKind.Eraser => new IconShape().Loop(V(8, 30), V(30, 52), V(56, 26), V(34, 4), V(8, 30)).Line(V(20, 18), V(42, 40)).Line(V(26, 8), V(58, 8)),
        IconKind.Bucket => new IconShape().Loop(V(10, 34), V(30, 54), V(50, 34), V(30, 14)).Line(V(10, 34), V(50, 34)).Fill(V(52, 26), V(58, 14), V(56, 8), V(48, 8), V(46, 14)),
        IconKind.Dropper => new IconShape().Line(V(10, 10), V(14, 22), V(36, 44)).Line(V(10, 10), V(22, 14), V(44, 36)).Line(V(30, 50), V(50, 30)).Circle(V(47, 47), 9, filled: true),
        IconKind.Layers => new IconShape().Loop(V(32, 56), V(56, 44), V(32, 32), V(8, 44)).Line(V(8, 32), V(32, 20), V(56, 32)).Line(V(8, 20), V(32, 8), V(56, 20)),
        IconKind.Undo => new IconShape().Arc(V(34, 28), 18, 90, -150).Line(V(16, 56), V(18, 44), V(30, 46)).Line(V(18, 44), V(34, 46)),
        IconKind.Redo => new IconShape().Arc(V(30, 28), 18, 90, 330).Line(V(48, 56), V(46, 44), V(34, 46)).Line(V(46, 44), V(30, 46)),
        IconKind.Dice => new IconShape().Loop(V(8, 8), V(8, 56), V(56, 56), V(56, 8)).Circle(V(20, 44), 4.5f, true).Circle(V(32, 32), 4.5f, true).Circle(V(44, 20), 4.5f, true).Circle(V(44, 44), 4.5f, true).Circle(V(20, 20), 4.5f, true),
        IconKind.Gear => Gear(),
        IconKind.ChevronDown => new IconShape().Line(V(14, 40), V(32, 22), V(50, 40)),
        IconKind.Shirt => new IconShape().Line([V(22, 54), V(8, 44), V(14, 32), V(20, 35), V(20, 8), V(44, 8), V(44, 35), V(50, 32), V(56, 44), V(42, 54), .. ArcPoints(V(32, 54), 10, 0, -180)]),
        IconKind.Map => new IconShape().Loop(V(8, 14), V(8, 50), V(24, 56), V(40, 50), V(56, 56), V(56, 20), V(40, 14), V(24, 20)).Line(V(24, 20), V(24, 56)).Line(V(40, 14), V(40, 50)),
        IconKind.Server => new IconShape().Loop(V(10, 36), V(10, 54), V(54, 54), V(54, 36)).Loop(V(10, 10), V(10, 28), V(54, 28), V(54, 10))
            .Circle(V(20, 45), 3.5f, true).Circle(V(20, 19), 3.5f, true).Line(V(32, 45), V(44, 45)).Line(V(32, 19), V(44, 19)),
        IconKind.Puzzle => new IconShape().Loop([V(9, 9), V(9, 44), .. ArcPoints(V(27, 50), 7, 225, -45), V(45, 44), .. ArcPoints(V(51, 27), 7, 135, -135), V(45, 9)]),
        IconKind.Egg => new IconShape().Loop(EggOutline()).Circle(V(25, 34), 4.5f, true).Circle(V(38, 22), 5.5f, true).Circle(V(37, 44), 3.5f, true),
        IconKind.Cube => new IconShape().Loop(V(32, 58), V(55, 46), V(55, 18), V(32, 6), V(9, 18), V(9, 46)).Line(V(9, 46), V(32, 34), V(55, 46)).Line(V(32, 34), V(32, 6)),
        IconKind.CraftGrid => new IconShape().Loop(V(8, 8), V(8, 56), V(56, 56), V(56, 8)).Line(V(24, 8), V(24, 56)).Line(V(40, 8), V(40, 56)).Line(V(8, 24), V(56, 24)).Line(V(8, 40), V(56, 40)),
        IconKind.Sprout => new IconShape().Line(V(32, 8), V(32, 36)).Line(V(16, 8), V(48, 8)).Fill(Leaf(V(31, 30), V(10, 46), 7)).Fill(Leaf(V(33, 36), V(56, 54), 8)),
        IconKind.Picture => new IconShape().Loop(V(8, 12), V(8, 52), V(56, 52), V(56, 12)).Line(V(8, 18), V(24, 36), V(36, 24), V(42, 30), V(56, 16)).Circle(V(42, 41), 5, true),
        IconKind.Person => new IconShape().Circle(V(32, 44), 11).Arc(V(32, 8), 21, 0, 180),
        IconKind.Question => new IconShape().Circle(V(32, 32), 25).Line([.. ArcPoints(V(32, 38), 8, 155, -90), V(32, 25)]).Circle(V(32, 16), 3.5f, true),
        IconKind.Terminal => new IconShape().Loop(V(6, 10), V(6, 54), V(58, 54), V(58, 10)).Line(V(16, 40), V(27, 31), V(16, 22)).Line(V(33, 20), V(48, 20)),
        IconKind.BothLayers => new IconShape().Fill(V(32, 57), V(55, 45), V(32, 33), V(9, 45)).Loop(V(32, 57), V(55, 45), V(32, 33), V(9, 45)).Loop(V(32, 39), V(55, 27), V(32, 15), V(9, 27)),
        IconKind.Palette => new IconShape().Circle(V(32, 32), 24).Circle(V(40, 21), 5.5f).Circle(V(21, 38), 4.5f, true).Circle(V(32, 46), 4.5f, true).Circle(V(44, 40), 4.5f, true),
        _ => new IconShape().Circle(V(32, 32), 20),
    };

    /// <summary>Points along an arc, from one angle to the other (degrees, either direction).</summary>
    private static Vector2[] ArcPoints(Vector2 c, float r, float fromDeg, float toDeg, int n = 24)
    {
        var pts = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / n) * MathF.PI / 180;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    /// <summary>A leaf from its stem end to its tip: two arcs meeting at both ends, <paramref name="bulge"/> wide at the middle.</summary>
    private static Vector2[] Leaf(Vector2 from, Vector2 to, float bulge, int n = 12)
    {
        var axis = to - from;
        var normal = Vector2.Normalize(new Vector2(-axis.Y, axis.X));
        var pts = new Vector2[2 * n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            pts[i] = from + axis * t + normal * (MathF.Sin(t * MathF.PI) * bulge);
            pts[n + i] = to - axis * t - normal * (MathF.Sin(t * MathF.PI) * bulge);
        }
        return pts;
    }

    /// <summary>An egg standing on its broad end.</summary>
    private static Vector2[] EggOutline()
    {
        var pts = new Vector2[48];
        for (int i = 0; i < pts.Length; i++)
        {
            float t = i * MathF.PI * 2 / pts.Length;
            float y = MathF.Cos(t);
            pts[i] = new Vector2(32 + 19 * MathF.Sin(t) * (1 - 0.14f * y), 31 + 25 * y);
        }
        return pts;
    }

    private static IconShape Gear()
    {
        var s = new IconShape().Circle(V(32, 32), 9).Circle(V(32, 32), 18);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            s.Line(V(32, 32) + d * 21, V(32, 32) + d * 26);
        }
        return s;
    }

    private static Vector2[] HeartOutline()
    {
        var pts = new Vector2[64];
        for (int i = 0; i < pts.Length; i++)
        {
            float t = i * MathF.PI * 2 / pts.Length;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts[i] = new Vector2(32 + x * 1.55f, 30 + y * 1.55f);
        }
        return pts;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float Nearest(Vector2 p, List<Segment> segments)
    {
        float d = float.MaxValue;
        foreach (var s in segments) d = MathF.Min(d, SegmentDistance(p, s.A, s.B));
        return d;
    }

    /// <summary>Whether <paramref name="p"/> is inside the polygon (even-odd).</summary>
    private static bool Inside(Vector2 p, Vector2[] pts)
    {
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside;
    }
}
