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
            FocusRing.Draw(backend, _ctx);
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
        var rt = go.RectTransform;
        if (rt == null) return (null, true);
        // The parent's entry for this subtree is written from what this visit returns.
        rt.WalkStale = false;
        if (!go.ActiveInHierarchy) return (null, true);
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
        var (union, complete) = DrawChildren(b, rt, children, world, local, alpha, childClip, bounds);
        if (mask != null)
        {
            b.PopClip();
            rt.RememberWalkBounds(true, true, local.Size, world);
            return (bounds, true);
        }
        rt.RememberWalkBounds(complete, Contains(bounds, union), local.Size, world);
        return (union, complete);
    }

    /// <summary>
    /// Draws the children of a node in order; returns the union of the node's bounds with theirs and whether every
    /// subtree was seen whole. A long list of children keeps what each one covered on screen, relative to the node:
    /// a child whose subtree did not change and lay outside the clip is passed over without visiting it, and when
    /// those entries run from top to bottom, only the run that meets the clip is looked at, with the children that
    /// changed and those not seen whole; so a list of thousands costs what it shows.
    /// </summary>
    private (Rect Union, bool Complete) DrawChildren(IRenderBackend b, RectTransform rt, IReadOnlyList<GameObject> children,
        in Matrix4x4 world, Rect local, float alpha, Rect? clip, Rect bounds)
    {
        int count = children.Count;
        var union = bounds;
        bool complete = true;
        if (count < ChildCacheMinimum)
        {
            for (int i = 0; i < count; i++)
            {
                var (childBounds, childComplete) = DrawNode(b, children[i], world, local, alpha, clip);
                complete &= childComplete;
                if (childBounds is { } cb) union = Union(union, cb);
            }
            rt.WalkStaleChildren?.Clear();
            return (union, complete);
        }

        var origin = new Vector2(world.M41, world.M42);
        var cache = rt.WalkChildren;
        bool cacheHolds = cache != null && rt.WalkChildrenStillHold(count, local.Size, world);
        if (!cacheHolds)
        {
            // The entries' room grows by doubling, so a list that gains a cell now and then keeps its array.
            if (cache == null || cache.Length < count) rt.WalkChildren = cache = new RectTransform.WalkedChild[Math.Max(count, (cache?.Length ?? 0) * 2)];
            rt.WalkChildrenCount = count;
            var incomplete = rt.WalkIncomplete;
            incomplete.Clear();
            Rect? all = null;
            for (int i = 0; i < count; i++)
            {
                var child = children[i];
                if (child.RectTransform is { } crt) crt.WalkIndex = i;
                var (childBounds, childComplete) = DrawNode(b, child, world, local, alpha, clip);
                complete &= childComplete;
                if (!childComplete) incomplete.Add(i);
                if (childBounds is { } cb)
                {
                    union = Union(union, cb);
                    var relative = new Rect(cb.X - origin.X, cb.Y - origin.Y, cb.Width, cb.Height);
                    all = all is { } a ? Union(a, relative) : relative;
                }
                cache[i] = new RectTransform.WalkedChild(childBounds is { } r ? new Rect(r.X - origin.X, r.Y - origin.Y, r.Width, r.Height) : null, childComplete);
            }
            rt.WalkChildrenUnion = all;
            rt.WalkChildrenOrdered = TopToBottom(cache, count, 0, count - 1);
            rt.RememberWalkChildren(local.Size, world);
            rt.WalkStaleChildren?.Clear();
            return (union, complete);
        }

        // The children to visit whatever their entries say: those that changed, and those not seen whole.
        // Lists of the node's own: the walk below may use those of other nodes meanwhile.
        var extra = rt.WalkExtra;
        extra.Clear();
        if (rt.WalkStaleChildren is { Count: > 0 } stale)
        {
            foreach (var s in stale)
                if (s.WalkIndex >= 0 && s.WalkIndex < count && ReferenceEquals(children[s.WalkIndex].RectTransform, s)) extra.Add(s.WalkIndex);
            stale.Clear();
        }
        extra.AddRange(rt.WalkIncomplete);
        if (extra.Count > 1) extra.Sort();
        int first = 0, last = count - 1;
        if (rt.WalkChildrenOrdered && clip is { } rangeClip) (first, last) = RunMeeting(cache!, count, origin, rangeClip);
        if (rt.WalkChildrenUnion is { } u) union = Union(union, new Rect(u.X + origin.X, u.Y + origin.Y, u.Width, u.Height));
        var nowIncomplete = rt.WalkIncompleteNext;
        nowIncomplete.Clear();
        int k = 0;
        bool reorder = false;
        int lo = int.MaxValue, hi = -1;
        for (int i = first; ; i++)
        {
            // Indices to visit before the run, the run itself, then those after it, in order.
            int next;
            bool mustVisit;
            if (k < extra.Count && (extra[k] < i || i > last))
            {
                next = extra[k++];
                while (k < extra.Count && extra[k] == next) k++;
                mustVisit = true;
                i--;
            }
            else if (i <= last)
            {
                next = i;
                mustVisit = k < extra.Count && extra[k] == i;
                if (mustVisit) while (k < extra.Count && extra[k] == i) k++;
            }
            else break;

            if (!mustVisit)
            {
                ref readonly var seen = ref cache![next];
                if (seen.Bounds is not { } rel) continue;
                if (clip is { } cc && !new Rect(rel.X + origin.X, rel.Y + origin.Y, rel.Width, rel.Height).Overlaps(cc)) continue;
            }
            var child = children[next];
            if (child.RectTransform is { } crt) crt.WalkIndex = next;
            var (childBounds, childComplete) = DrawNode(b, child, world, local, alpha, clip);
            complete &= childComplete;
            if (!childComplete) nowIncomplete.Add(next);
            Rect? relative = childBounds is { } r ? new Rect(r.X - origin.X, r.Y - origin.Y, r.Width, r.Height) : null;
            if (relative is { } rb)
            {
                union = Union(union, childBounds!.Value);
                rt.WalkChildrenUnion = rt.WalkChildrenUnion is { } a ? Union(a, rb) : rb;
            }
            if (cache![next].Bounds != relative || cache[next].Complete != childComplete)
            {
                reorder = true;
                lo = Math.Min(lo, next);
                hi = Math.Max(hi, next);
            }
            cache[next] = new RectTransform.WalkedChild(relative, childComplete);
        }
        rt.SwapWalkIncomplete();
        // A child that moved may have left the order: look again around what changed.
        if (reorder && rt.WalkChildrenOrdered) rt.WalkChildrenOrdered = TopToBottom(cache!, count, lo, hi);
        return (union, complete);
    }

    /// <summary>
    /// Whether the entries seen whole with bounds, from the one before <paramref name="from"/> to the one after
    /// <paramref name="to"/>, run from top to bottom: each one's top and bottom no higher than the one's before.
    /// </summary>
    private static bool TopToBottom(RectTransform.WalkedChild[] cache, int count, int from, int to)
    {
        while (from > 0 && !(cache[from - 1] is { Complete: true, Bounds: not null })) from--;
        if (from > 0) from--;
        while (to < count - 1 && !(cache[to + 1] is { Complete: true, Bounds: not null })) to++;
        if (to < count - 1) to++;
        Rect? previous = null;
        for (int i = from; i <= to; i++)
        {
            if (cache[i] is not { Complete: true, Bounds: { } r }) continue;
            if (previous is { } p && (r.YMax > p.YMax || r.YMin > p.YMin)) return false;
            previous = r;
        }
        return true;
    }

    /// <summary>The first and last index of the entries (in top-to-bottom order) whose span meets the clip vertically.</summary>
    private static (int First, int Last) RunMeeting(RectTransform.WalkedChild[] cache, int count, Vector2 origin, Rect clip)
    {
        // The run starts at the first entry whose bottom is at or below the clip's top, and ends before the first
        // entry whose top is below the clip's bottom.
        float top = clip.YMax - origin.Y, bottom = clip.YMin - origin.Y;
        return (FirstPast(cache, count, top, bottoms: true), FirstPast(cache, count, bottom, bottoms: false) - 1);
    }

    /// <summary>
    /// The first entry whose bottom is at or below <paramref name="y"/> (with <paramref name="bottoms"/>), or whose
    /// top is below it. Entries without bounds, or not seen whole, have no place in the order: each reads as the
    /// next one that has.
    /// </summary>
    private static int FirstPast(RectTransform.WalkedChild[] cache, int count, float y, bool bottoms)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            int probe = mid;
            while (probe < count && !(cache[probe] is { Complete: true, Bounds: not null })) probe++;
            bool past = probe == count ||
                (bottoms ? cache[probe].Bounds!.Value.YMin <= y : cache[probe].Bounds!.Value.YMax < y);
            if (past) hi = mid;
            else lo = mid + 1;
        }
        return lo;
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
        int count = children.Count;
        // A long list whose entries from the last drawing still hold: only the children whose subtree covered the
        // point then, and those not seen whole, can be hit.
        var cache = rt.WalkChildren;
        if (count < ChildCacheMinimum || cache == null || !rt.WalkChildrenStillHold(count, local.Size, world) || rt.WalkStaleChildren is { Count: > 0 })
        {
            for (int i = 0; i < count; i++) HitNode(children[i], world, local, screen);
            return;
        }
        var origin = new Vector2(world.M41, world.M42);
        int first = 0, last = count - 1;
        if (rt.WalkChildrenOrdered) (first, last) = RunMeeting(cache, count, origin, new Rect(screen.X, screen.Y, 0, 0));
        var incomplete = rt.WalkIncomplete;
        int k = 0;
        for (int i = 0; i < count; i++)
        {
            bool mustVisit = k < incomplete.Count && incomplete[k] == i;
            if (mustVisit) k++;
            else if (i < first || i > last)
            {
                // Jump to the next index worth a look: the next child not seen whole, or the run.
                int next = k < incomplete.Count ? incomplete[k] : int.MaxValue;
                if (i < first) next = Math.Min(next, first);
                if (next == int.MaxValue) break;
                i = next - 1;
                continue;
            }
            else if (cache[i].Bounds is not { } rel) continue;
            else
            {
                var was = new Rect(rel.X + origin.X - 0.5f, rel.Y + origin.Y - 0.5f, rel.Width + 1, rel.Height + 1);
                if (!was.Contains(screen)) continue;
            }
            HitNode(children[i], world, local, screen);
        }
    }
}
