using System.Numerics;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Engine.UI;

/// <summary>
/// Walks the canvases in drawing order (tree order, later on top) and emits their graphics to a backend; masks
/// become clip rectangles and graphics outside the clip are skipped. The same walk answers pointer hit tests.
/// </summary>
public sealed class UiRenderer
{
    private readonly UiContext _ctx;
    private readonly List<GameObject> _hits = [];

    internal UiRenderer(UiContext ctx) => _ctx = ctx;

    /// <summary>Graphics drawn in the last frame.</summary>
    public int DrawnGraphics { get; private set; }

    /// <summary>Graphics skipped in the last frame because they lay outside their clip.</summary>
    public int CulledGraphics { get; private set; }

    public void Render(IRenderBackend backend)
    {
        var screen = _ctx.Runtime.Platform.Screen;
        DrawnGraphics = 0;
        CulledGraphics = 0;
        backend.BeginFrame(screen.Width, screen.Height, _ctx.ClearColor);
        try
        {
            _ctx.BeforeUi?.Invoke(backend);
            var canvases = _ctx.Canvases;
            for (int i = 0; i < canvases.Count; i++)
            {
                var canvas = canvases[i];
                // A canvas inside another is drawn with its ancestors, in tree order.
                if (!canvas.IsActiveAndEnabled || canvas.GameObject.Parent != null) continue;
                var rt = canvas.RectTransform;
                DrawNode(backend, canvas.GameObject, Matrix4x4.Identity, rt.ParentLocalRectForWalk, 1f, null);
            }
        }
        finally
        {
            backend.EndFrame();
        }
    }

    /// <summary>Draws one subtree as if it were a canvas of its own (tests and tools).</summary>
    public void RenderSubtree(IRenderBackend backend, RectTransform root)
    {
        var parentWorld = root.ParentRect?.LocalToWorld ?? Matrix4x4.Identity;
        DrawNode(backend, root.GameObject, parentWorld, root.ParentLocalRectForWalk, CanvasGroup.AlphaOf(root.GameObject), null);
    }

    /// <summary>
    /// Draws a node and its subtree; returns the screen bounds of its rectangles (null when it has none to
    /// show), and whether the whole subtree was seen (false when a part was skipped for a reason that can change
    /// without any rectangle changing, such as a group's opacity).
    /// </summary>
    private (Rect? Bounds, bool Complete) DrawNode(IRenderBackend b, GameObject go, Matrix4x4 parentWorld, Rect parentLocal, float alpha, Rect? clip)
    {
        if (!go.ActiveInHierarchy || go.RectTransform is not { } rt) return (null, true);
        var comps = go.Components;
        Mask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g && c.Enabled) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            else if (c is Mask m && c.IsActiveAndEnabled) mask = m;
        }
        if (alpha <= 0.001f) return (null, false);
        var world = rt.WorldMatrixIn(parentLocal, parentWorld);
        var local = rt.LocalRectIn(parentLocal.Size);
        var quad = Transform(world, local);
        var bounds = quad.Bounds;
        bool visible = clip is not { } cl || bounds.Overlaps(cl);
        float scale = MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12);
        var dc = new UiDrawContext(b, quad, bounds, scale, alpha, clip, local);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic graphic || !graphic.IsActiveAndEnabled) continue;
            if (mask != null && !mask.ShowMaskGraphic) continue;
            if (!visible) { CulledGraphics++; continue; }
            try { graphic.Draw(dc); DrawnGraphics++; }
            catch (Exception ex) { go.Runtime.Log.Error($"Drawing {graphic.GetType().Name} on '{go.Name}' failed: {ex}"); }
        }
        var children = go.Children;
        if (children.Count == 0) return (bounds, true);
        // Off screen with everything below known to lie inside: nothing below can show.
        if (!visible && rt.WalkBoundsStillHold(local.Size, world) && rt.WalkSubtreeInside) return (bounds, true);
        var childClip = clip;
        if (mask != null)
        {
            childClip = clip is { } c0 ? c0.Intersect(bounds) : bounds;
            // A mask keeps everything below it inside its own bounds.
            if (childClip.Value.IsEmpty) return (bounds, true);
            b.PushClip(bounds);
        }
        var union = bounds;
        bool complete = true;
        // A long list of children keeps what each one covered on screen, relative to this rectangle: while
        // nothing below changed, a child whose subtree lies outside the clip is passed over without visiting it.
        RectTransform.WalkedChild[]? cache = children.Count >= ChildCacheMinimum ? rt.WalkChildren : null;
        bool cacheHolds = cache != null && cache.Length == children.Count && rt.WalkBoundsStillHold(local.Size, world);
        if (children.Count >= ChildCacheMinimum && !cacheHolds)
        {
            if (cache == null || cache.Length != children.Count) rt.WalkChildren = cache = new RectTransform.WalkedChild[children.Count];
        }
        var origin = new Vector2(world.M41, world.M42);
        for (int i = 0; i < children.Count; i++)
        {
            if (cacheHolds)
            {
                ref readonly var seen = ref cache![i];
                if (!seen.Complete) { }
                else if (seen.Bounds is not { } rel) continue;
                else if (childClip is { } cc)
                {
                    var was = new Rect(rel.X + origin.X, rel.Y + origin.Y, rel.Width, rel.Height);
                    if (!was.Overlaps(cc))
                    {
                        union = Union(union, was);
                        continue;
                    }
                }
            }
            var (childBounds, childComplete) = DrawNode(b, children[i], world, local, alpha, childClip);
            complete &= childComplete;
            if (childBounds is { } cb) union = Union(union, cb);
            if (cache != null)
                cache[i] = new RectTransform.WalkedChild(childBounds is { } r ? new Rect(r.X - origin.X, r.Y - origin.Y, r.Width, r.Height) : null, childComplete);
        }
        if (mask != null)
        {
            b.PopClip();
            rt.RememberWalkBounds(true, true, local.Size, world);
            return (bounds, true);
        }
        rt.RememberWalkBounds(complete, Contains(bounds, union), local.Size, world);
        return (union, complete);
    }

    private const int ChildCacheMinimum = 8;

    private static Rect Union(Rect a, Rect b) => Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    private static bool Contains(Rect outer, Rect inner) =>
        inner.XMin >= outer.XMin - 0.01f && inner.YMin >= outer.YMin - 0.01f &&
        inner.XMax <= outer.XMax + 0.01f && inner.YMax <= outer.YMax + 0.01f;

    internal static Quad Transform(Matrix4x4 m, Rect r) => new(
        Xy(Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m)),
        Xy(Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m)),
        Xy(Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m)),
        Xy(Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m)));

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// The raycast targets under a screen point, front-most first: enabled graphics with <see cref="Graphic.RaycastTarget"/>,
    /// inside every mask above them, not under a group that lets hits through.
    /// </summary>
    public IReadOnlyList<GameObject> RaycastAll(Vector2 screen)
    {
        _hits.Clear();
        foreach (var canvas in _ctx.Canvases)
        {
            if (!canvas.IsActiveAndEnabled || canvas.GameObject.Parent != null) continue;
            HitNode(canvas.GameObject, Matrix4x4.Identity, canvas.RectTransform.ParentLocalRectForWalk, screen);
        }
        _hits.Reverse();
        return _hits;
    }

    public GameObject? Raycast(Vector2 screen)
    {
        var all = RaycastAll(screen);
        return all.Count > 0 ? all[0] : null;
    }

    private void HitNode(GameObject go, Matrix4x4 parentWorld, Rect parentLocal, Vector2 screen)
    {
        if (!go.ActiveInHierarchy || go.RectTransform is not { } rt) return;
        var comps = go.Components;
        bool isMask = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup { Enabled: true, BlocksRaycasts: false }) return;
            if (comps[i] is Mask { IsActiveAndEnabled: true }) isMask = true;
        }
        var world = rt.LocalMatrixIn(parentLocal) * parentWorld;
        var local = rt.LocalRectIn(parentLocal.Size);
        bool inside = false;
        if (Matrix4x4.Invert(world, out var inv))
        {
            var p = Vector3.Transform(new Vector3(screen, 0), inv);
            inside = local.Contains(new Vector2(p.X, p.Y));
        }
        if (isMask && !inside) return;
        if (inside)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g && g.IsRaycastLocationValid(screen))
                {
                    _hits.Add(go);
                    break;
                }
            }
        }
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) HitNode(children[i], world, local, screen);
    }
}
