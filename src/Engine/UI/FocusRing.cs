using System.Numerics;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Engine.UI;

/// <summary>
/// The outline drawn around the control with the keyboard focus, over everything else, in the accent colour and
/// rounded like the control; clipped by the masks the control sits in. Drawn through the backend, so every host
/// shows the same ring.
/// </summary>
internal static class FocusRing
{
    /// <summary>Gap between the control's edge and the ring, in layout units.</summary>
    public const float Gap = 6;

    /// <summary>Width of the ring, in layout units.</summary>
    public const float Width = 6;

    /// <summary>How far the ring reaches outside the control, in layout units.</summary>
    public const float Reach = Gap + Width;

    public static readonly Color Colour = Theme.Accent;

    /// <summary>The ring's outer rectangle, its corner radii and its width, in pixels; null when no ring shows.</summary>
    public static (Rect Outer, CornerRadii Radii, float Width, Rect Clip)? Shape(UiContext ctx)
    {
        var events = ctx.EventSystem;
        if (!events.FocusVisible || events.Selected is not { } s || !s.IsActiveAndEnabled || s.GameObject.RectTransform is not { } rt) return null;
        if (ctx.TopModal() is { } modal && s.GameObject != modal.GameObject && !s.GameObject.IsChildOf(modal.GameObject)) return null;
        if (CanvasGroup.AlphaOf(s.GameObject) <= 0.001f) return null;
        var world = rt.LocalToWorld;
        float scale = MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12);
        var rect = rt.ScreenRect;
        if (rect.Width <= 0 || rect.Height <= 0) return null;
        float reach = Reach * scale;
        var outer = new Rect(rect.X - reach, rect.Y - reach, rect.Width + 2 * reach, rect.Height + 2 * reach);
        var c = s.FocusCorners.Scaled(scale);
        var radii = new CornerRadii(Grow(c.BottomLeft, reach), Grow(c.TopLeft, reach), Grow(c.TopRight, reach), Grow(c.BottomRight, reach));
        var screen = ctx.Runtime.Platform.Screen;
        var clip = new Rect(0, 0, screen.Width, screen.Height);
        for (var o = s.GameObject.Parent; o != null; o = o.Parent)
            if (o.GetComponent<Mask>() is { IsActiveAndEnabled: true } && o.RectTransform is { } mrt) clip = clip.Intersect(mrt.ScreenRect);
        if (clip.IsEmpty || !clip.Overlaps(outer)) return null;
        return (outer, radii, Width * scale, clip);
    }

    // A sharp control gets a ring with slightly rounded corners, as focus rings have.
    private static float Grow(float radius, float reach) => radius > 0 ? radius + reach : reach * 0.5f;

    private static readonly List<Vertex2D> _scratch = [];

    public static void Draw(IRenderBackend backend, UiContext ctx)
    {
        if (Shape(ctx) is not { } ring) return;
        lock (_scratch)
        {
            _scratch.Clear();
            Tessellator.RoundedRing(_scratch, ring.Outer, ring.Radii, ring.Width, Colour);
            backend.PushClip(ring.Clip);
            backend.DrawTriangles(null, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_scratch));
            backend.PopClip();
        }
    }
}
