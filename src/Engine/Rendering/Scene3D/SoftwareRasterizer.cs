using System.Numerics;

namespace BlockShelf.Engine.Rendering;

/// <summary>
/// Draws a <see cref="SceneDrawList"/> into CPU pixels the way the GPU does: pixel centres sampled, a top-left
/// fill rule, perspective-correct texture coordinates with point sampling, a less-than depth test, cut-out and
/// alpha blending as the window's shader does them. Rows start at the bottom.
/// </summary>
public sealed class SoftwareRasterizer
{
    private readonly List<ClipVertex> _polygon = new(8);
    private readonly List<ClipVertex> _scratch = new(8);

    private struct ClipVertex
    {
        public Vector4 Clip;
        public Vector2 Uv;
    }

    private struct ScreenVertex
    {
        public float X, Y, Z, InvW, UOverW, VOverW;
    }

    public void Render(SceneDrawList scene, Color32[] color, float[] depth, int width, int height)
    {
        if (color.Length < width * height || depth.Length < width * height) throw new ArgumentException("The buffers are smaller than the picture.");
        var vp = scene.Viewport;
        int x0 = Math.Max(0, (int)MathF.Round(vp.XMin)), y0 = Math.Max(0, (int)MathF.Round(vp.YMin));
        int x1 = Math.Min(width, (int)MathF.Round(vp.XMax)), y1 = Math.Min(height, (int)MathF.Round(vp.YMax));
        if (x1 <= x0 || y1 <= y0) return;
        var clear = scene.Background.ToColor32();
        for (int y = y0; y < y1; y++)
        {
            int row = y * width;
            if (scene.ClearFlags == CameraClearFlags.SolidColor) color.AsSpan(row + x0, x1 - x0).Fill(clear);
            depth.AsSpan(row + x0, x1 - x0).Fill(1f);
        }
        var target = new Target(color, depth, width, x0, y0, x1, y1);
        foreach (var item in scene.Items)
        {
            var sampler = new Sampler(item.Texture, item.Material);
            foreach (var t in item.Triangles) DrawTriangle(scene, t, sampler, ref target);
        }
    }

    private readonly struct Target(Color32[] color, float[] depth, int width, int x0, int y0, int x1, int y1)
    {
        public readonly Color32[] Color = color;
        public readonly float[] Depth = depth;
        public readonly int Width = width, X0 = x0, Y0 = y0, X1 = x1, Y1 = y1;
    }

    private void DrawTriangle(SceneDrawList scene, in SceneTriangle t, in Sampler sampler, ref Target target)
    {
        var m = scene.ViewProjection;
        _polygon.Clear();
        _polygon.Add(new ClipVertex { Clip = Vector4.Transform(new Vector4(t.A, 1), m), Uv = t.UvA });
        _polygon.Add(new ClipVertex { Clip = Vector4.Transform(new Vector4(t.B, 1), m), Uv = t.UvB });
        _polygon.Add(new ClipVertex { Clip = Vector4.Transform(new Vector4(t.C, 1), m), Uv = t.UvC });
        ClipNear();
        if (_polygon.Count < 3) return;
        Span<ScreenVertex> s = stackalloc ScreenVertex[_polygon.Count];
        var vp = scene.Viewport;
        for (int i = 0; i < _polygon.Count; i++)
        {
            var c = _polygon[i].Clip;
            float invW = 1f / c.W;
            s[i] = new ScreenVertex
            {
                X = vp.X + (c.X * invW + 1) * 0.5f * vp.Width,
                Y = vp.Y + (c.Y * invW + 1) * 0.5f * vp.Height,
                Z = (c.Z * invW + 1) * 0.5f,
                InvW = invW,
                UOverW = _polygon[i].Uv.X * invW,
                VOverW = _polygon[i].Uv.Y * invW,
            };
        }
        for (int i = 1; i + 1 < s.Length; i++) Rasterize(s[0], s[i], s[i + 1], t.Color, sampler, ref target);
    }

    /// <summary>Keeps the part of the polygon in front of the near plane (clip z at least -w).</summary>
    private void ClipNear()
    {
        bool allInside = true;
        foreach (var v in _polygon) if (v.Clip.Z < -v.Clip.W) { allInside = false; break; }
        if (allInside) return;
        _scratch.Clear();
        for (int i = 0; i < _polygon.Count; i++)
        {
            var a = _polygon[i];
            var b = _polygon[(i + 1) % _polygon.Count];
            float da = a.Clip.Z + a.Clip.W, db = b.Clip.Z + b.Clip.W;
            if (da >= 0) _scratch.Add(a);
            if ((da >= 0) != (db >= 0))
            {
                float k = da / (da - db);
                _scratch.Add(new ClipVertex { Clip = Vector4.Lerp(a.Clip, b.Clip, k), Uv = Vector2.Lerp(a.Uv, b.Uv, k) });
            }
        }
        _polygon.Clear();
        _polygon.AddRange(_scratch);
    }

    private static float Edge(in ScreenVertex a, in ScreenVertex b, float px, float py) =>
        (b.X - a.X) * (py - a.Y) - (b.Y - a.Y) * (px - a.X);

    /// <summary>
    /// With the corners counter-clockwise (y up), a pixel centre on an edge belongs to the triangle when that edge
    /// is a top edge (horizontal, the triangle below it) or a left edge (going down), as GL's rule has it.
    /// </summary>
    private static bool IsTopLeft(in ScreenVertex a, in ScreenVertex b)
    {
        float dx = b.X - a.X, dy = b.Y - a.Y;
        return (dy == 0 && dx < 0) || dy < 0;
    }

    private static void Rasterize(ScreenVertex a, ScreenVertex b, ScreenVertex c, Color32 color, in Sampler sampler, ref Target target)
    {
        float area = Edge(a, b, c.X, c.Y);
        if (area == 0 || float.IsNaN(area)) return;
        if (area < 0) { (b, c) = (c, b); area = -area; }
        int minX = Math.Max(target.X0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int maxX = Math.Min(target.X1 - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int minY = Math.Max(target.Y0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int maxY = Math.Min(target.Y1 - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        if (minX > maxX || minY > maxY) return;
        bool tlA = IsTopLeft(b, c), tlB = IsTopLeft(c, a), tlC = IsTopLeft(a, b);
        float invArea = 1f / area;
        var mode = sampler.Mode;
        for (int y = minY; y <= maxY; y++)
        {
            float py = y + 0.5f;
            int row = y * target.Width;
            for (int x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f;
                float wa = Edge(b, c, px, py), wb = Edge(c, a, px, py), wc = Edge(a, b, px, py);
                if (wa < 0 || wb < 0 || wc < 0) continue;
                if ((wa == 0 && !tlA) || (wb == 0 && !tlB) || (wc == 0 && !tlC)) continue;
                wa *= invArea; wb *= invArea; wc *= invArea;
                float z = wa * a.Z + wb * b.Z + wc * c.Z;
                if (z < 0 || z > 1) continue;
                int i = row + x;
                if (!(z < target.Depth[i])) continue;
                float invW = wa * a.InvW + wb * b.InvW + wc * c.InvW;
                float u = (wa * a.UOverW + wb * b.UOverW + wc * c.UOverW) / invW;
                float v = (wa * a.VOverW + wb * b.VOverW + wc * c.VOverW) / invW;
                var texel = sampler.Sample(u, v);
                float r = texel.R * color.R, g = texel.G * color.G, bl = texel.B * color.B, al = texel.A * color.A;
                const float k = 1f / 255f;
                if (mode == MaterialMode.Transparent)
                {
                    float alpha = al * k * k;
                    var dst = target.Color[i];
                    target.Color[i] = new Color32(
                        ToByte(r * k * k * alpha + dst.R * k * (1 - alpha)),
                        ToByte(g * k * k * alpha + dst.G * k * (1 - alpha)),
                        ToByte(bl * k * k * alpha + dst.B * k * (1 - alpha)),
                        ToByte(alpha * alpha + dst.A * k * (1 - alpha)));
                    continue;
                }
                if (mode == MaterialMode.Cutout && al * k * k < sampler.Cutoff) continue;
                target.Color[i] = new Color32(ToByte(r * k * k), ToByte(g * k * k), ToByte(bl * k * k), 255);
                target.Depth[i] = z;
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Point sampling with the coordinates clamped to the edge texels, as the GPU samples.</summary>
    private readonly struct Sampler
    {
        private readonly Color32[]? _pixels;
        private readonly int _width, _height;

        public Sampler(Texture2D? texture, Material material)
        {
            Mode = material.Mode;
            Cutoff = material.AlphaCutoff;
            if (texture != null)
            {
                _pixels = texture.GetPixels32();
                _width = texture.Width;
                _height = texture.Height;
            }
        }

        public MaterialMode Mode { get; }
        public float Cutoff { get; }

        public Color32 Sample(float u, float v)
        {
            if (_pixels == null) return new Color32(255, 255, 255, 255);
            int x = Math.Clamp((int)MathF.Floor(u * _width), 0, _width - 1);
            int y = Math.Clamp((int)MathF.Floor(v * _height), 0, _height - 1);
            return _pixels[y * _width + x];
        }
    }
}
