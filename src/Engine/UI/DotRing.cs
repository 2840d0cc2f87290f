using System.Numerics;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.Engine.UI;

/// <summary>
/// Round dots evenly spaced on a circle inside the rectangle, each more opaque than the one before it going
/// anticlockwise from the right: the face of a spinner. One element draws them all, so a spinner in every cell
/// of a long list costs one object instead of one per dot; turning the element turns the ring.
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

    protected internal override void Draw(in UiDrawContext ctx)
    {
        var color = DrawColor(ctx);
        var local = ctx.LocalRect;
        if (color.A <= 0.001f || Count <= 0 || local.Width <= 0 || local.Height <= 0) return;
        var q = ctx.Quad;
        var radii = CornerRadii.All(DotSize / 2).Scaled(ctx.Scale);
        float ring = MathF.Min(local.Width, local.Height) / 2 - DotSize / 2;
        var half = new Vector2(DotSize / 2 / local.Width, DotSize / 2 / local.Height);
        var uv = new Rect(0, 0, 1, 1);
        for (int i = 0; i < Count; i++)
        {
            float a = i * 2 * MathF.PI / Count;
            var c = new Vector2(0.5f + MathF.Cos(a) * ring / local.Width, 0.5f + MathF.Sin(a) * ring / local.Height);
            var dot = new Quad(q.At(c.X - half.X, c.Y - half.Y), q.At(c.X - half.X, c.Y + half.Y), q.At(c.X + half.X, c.Y + half.Y), q.At(c.X + half.X, c.Y - half.Y));
            float step = Count > 1 ? i / (float)(Count - 1) : 1;
            var shade = color with { A = color.A * (FirstAlpha + (1 - FirstAlpha) * step) };
            if (shade.A <= 0.001f) continue;
            if (dot.IsAxisAligned) ctx.Backend.FillRect(dot.Bounds, shade, radii);
            else ctx.Backend.DrawQuad(null, dot, uv, shade, radii);
        }
    }
}
