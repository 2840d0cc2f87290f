using System.Numerics;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Engine.UI;

/// <summary>
/// Where the keyboard focus can go: the selectables a user can reach now (shown, interactable, not covered, inside
/// the topmost modal layer when one is up), in reading order, and the nearest one in an arrow's direction.
/// </summary>
internal sealed class FocusNavigation(UiContext ctx)
{
    /// <summary>A reachable selectable and its rectangle on screen.</summary>
    internal readonly record struct Stop(Selectable Selectable, Rect Rect);

    private readonly List<Stop> _stops = [];
    private readonly Dictionary<ScrollRect, bool> _viewShown = new(ReferenceEqualityComparer.Instance);

    /// <summary>The reachable selectables, top to bottom, and left to right within a row.</summary>
    public List<Stop> ReadingOrder()
    {
        _stops.Clear();
        _viewShown.Clear();
        var screen = ScreenRect();
        if (ctx.TopModal() is { } modal) Collect(modal.GameObject, screen);
        else
        {
            var canvases = ctx.Canvases;
            for (int i = 0; i < canvases.Count; i++)
                if (canvases[i].IsActiveAndEnabled && canvases[i].GameObject.Parent == null) Collect(canvases[i].GameObject, screen);
        }
        return SortIntoRows(_stops);
    }

    /// <summary>Whether the selectable is one the focus may rest on now.</summary>
    public bool IsReachable(Selectable? s)
    {
        if (s == null || s.IsDestroyed || !s.IsActiveAndEnabled || !s.Navigable || !s.IsInteractable()) return false;
        return ctx.TopModal() is not { } modal || s.GameObject == modal.GameObject || s.GameObject.IsChildOf(modal.GameObject);
    }

    /// <summary>
    /// The nearest reachable selectable from <paramref name="from"/> in the direction: the one whose centre lies
    /// most squarely ahead of the edge facing that way, closeness counting more than being in line.
    /// </summary>
    public Selectable? Nearest(Rect from, MoveDirection direction, Selectable? except)
    {
        var dir = direction switch
        {
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            MoveDirection.Up => new Vector2(0, 1),
            _ => new Vector2(0, -1),
        };
        var origin = from.Center + dir * from.Size / 2;
        Selectable? best = null;
        float bestScore = 0;
        foreach (var stop in ReadingOrder())
        {
            if (ReferenceEquals(stop.Selectable, except)) continue;
            var v = stop.Rect.Center - origin;
            float ahead = Vector2.Dot(dir, v);
            if (ahead <= 0.5f) continue;
            float score = ahead / v.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = stop.Selectable;
            }
        }
        return best;
    }

    private Rect ScreenRect()
    {
        var s = ctx.Runtime.Platform.Screen;
        return new Rect(0, 0, s.Width, s.Height);
    }

    private void Collect(GameObject go, Rect clip)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // A group that hides its subtree or lets taps through keeps it out of reach of the keys too.
            if (comps[i] is CanvasGroup { Enabled: true } g && (g.Alpha <= 0.001f || !g.BlocksRaycasts || !g.Interactable)) return;
        }
        var rt = go.RectTransform;
        if (rt == null) return;
        var rect = rt.ScreenRect;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Selectable s && s.IsActiveAndEnabled && s.Navigable && s.IsInteractable() && rect.Width > 0.5f && rect.Height > 0.5f
                && Shown(s, rect, clip))
                _stops.Add(new Stop(s, rect));
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Mask { IsActiveAndEnabled: true })
            {
                clip = clip.Intersect(rect);
                break;
            }
        }
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], clip);
    }

    /// <summary>
    /// On screen and not covered by something drawn over it; or, inside a scroll view, anywhere in its content while
    /// the view itself shows (the view scrolls it into sight when it gets the focus).
    /// </summary>
    private bool Shown(Selectable s, Rect rect, Rect clip)
    {
        if (rect.Overlaps(clip))
        {
            var visible = rect.Intersect(clip);
            if (Hits(s.GameObject, visible)) return true;
        }
        var scroll = s.GetComponentInParent<ScrollRect>();
        if (scroll?.Content == null || !s.GameObject.IsChildOf(scroll.Content.GameObject) && s.GameObject != scroll.Content.GameObject) return false;
        if (!_viewShown.TryGetValue(scroll, out bool shown))
        {
            var view = (scroll.Viewport ?? scroll.RectTransform).ScreenRect.Intersect(ScreenRect());
            _viewShown[scroll] = shown = !view.IsEmpty && Hits(scroll.GameObject, view);
        }
        return shown;
    }

    /// <summary>Whether a tap at the middle of the area, or near one of its corners, would land on the object or inside it.</summary>
    private bool Hits(GameObject target, Rect area)
    {
        Span<Vector2> points = [new(0.5f, 0.5f), new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f)];
        foreach (var p in points)
        {
            var hit = ctx.Renderer.Raycast(new Vector2(area.X + area.Width * p.X, area.Y + area.Height * p.Y));
            if (hit != null && (hit == target || hit.IsChildOf(target))) return true;
        }
        return false;
    }

    /// <summary>
    /// Top to bottom by the tops of the rectangles; a rectangle whose top lies above the middle of the first one of
    /// a row is in that row, and each row reads left to right.
    /// </summary>
    internal static List<Stop> SortIntoRows(List<Stop> stops)
    {
        var sorted = stops.OrderByDescending(s => s.Rect.YMax).ThenBy(s => s.Rect.XMin).ToList();
        var result = new List<Stop>(sorted.Count);
        int start = 0;
        while (start < sorted.Count)
        {
            float middle = sorted[start].Rect.Center.Y;
            int end = start + 1;
            while (end < sorted.Count && sorted[end].Rect.YMax > middle) end++;
            result.AddRange(sorted.GetRange(start, end - start).OrderBy(s => s.Rect.XMin).ThenByDescending(s => s.Rect.YMax));
            start = end;
        }
        return result;
    }
}
