using BlockShelf.Engine.Rendering;

namespace BlockShelf.Engine.UI;

/// <summary>A colour fading across its rectangle: opaque at the side <see cref="Solid"/> names, clear at the other.</summary>
public sealed class GradientImage : Graphic
{
    private readonly Vertex2D[] _vertices = new Vertex2D[6];

    public RectSide Solid { get; set; } = RectSide.Left;

    public GradientImage() => RaycastTarget = false;

    protected internal override void Draw(in UiDrawContext ctx)
    {
        var solid = DrawColor(ctx);
        if (solid.A <= 0.001f) return;
        var clear = solid with { A = 0 };
        var q = ctx.Quad;
        Color bl = clear, tl = clear, tr = clear, br = clear;
        switch (Solid)
        {
            case RectSide.Left: bl = tl = solid; break;
            case RectSide.Right: br = tr = solid; break;
            case RectSide.Top: tl = tr = solid; break;
            default: bl = br = solid; break;
        }
        _vertices[0] = new(q.BottomLeft, default, bl);
        _vertices[1] = new(q.TopLeft, default, tl);
        _vertices[2] = new(q.TopRight, default, tr);
        _vertices[3] = new(q.BottomLeft, default, bl);
        _vertices[4] = new(q.TopRight, default, tr);
        _vertices[5] = new(q.BottomRight, default, br);
        ctx.Backend.DrawTriangles(null, _vertices);
    }
}
