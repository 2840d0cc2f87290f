using System.Numerics;

namespace BlockShelf.Engine.UI;

/// <summary>
/// Watched siblings held at one height of their parent (anchored there), sorted by their vertical span on screen
/// measured from the parent's line at that height. A span depends only on the rectangle itself and on the parent's
/// scale and turn on screen; when that scale or turn changes, the group places every member again.
/// </summary>
internal sealed class ScrollWatchGroup
{
    // Placed watches by Min; a watch that left leaves a hole, and holes are closed once they are the majority.
    private ScrollWatch?[] _sorted = [];
    private int _count, _holes;
    private float _longest;
    private Vector4 _linear;

    public ScrollWatchGroup((RectTransform Parent, float Anchor) key)
    {
        Key = key;
        _linear = LinearOf(key.Parent.LocalToWorld);
    }

    public (RectTransform Parent, float Anchor) Key { get; }

    public int Live => _count - _holes;

    /// <summary>The group a rectangle belongs in: its parent and the height it is held at; none when it stretches with the parent's height or has no parent.</summary>
    public static (RectTransform, float)? KeyOf(RectTransform target)
    {
        if (target.GameObject == null || target.GameObject.IsDestroyed || target.ParentRect is not { } parent) return null;
        if (target.AnchorMin.Y != target.AnchorMax.Y) return null;
        return (parent, target.AnchorMin.Y);
    }

    /// <summary>Where the parent's line at the group's height lies on screen, y up; null when the parent is turned.</summary>
    private float? Line()
    {
        var m = Key.Parent.LocalToWorld;
        if (m.M12 != 0 || m.M21 != 0) return null;
        var r = Key.Parent.LocalRect;
        return m.M42 + (r.YMin + r.Height * Key.Anchor) * m.M22;
    }

    /// <summary>A new scale or turn of the parent on screen moves every span: each member is placed again.</summary>
    public void CheckFrame()
    {
        var linear = LinearOf(Key.Parent.LocalToWorld);
        if (linear == _linear) return;
        _linear = linear;
        if (Line() is not { } line) return;
        int w = 0;
        _longest = 0;
        for (int r = 0; r < _count; r++)
        {
            if (_sorted[r] is not { Disposed: false } s) continue;
            Span(s, line);
            _sorted[w++] = s;
        }
        Array.Clear(_sorted, w, _count - w);
        _count = w;
        _holes = 0;
        Array.Sort(_sorted, 0, _count, WatchByMin.Instance);
    }

    /// <summary>Adds the watches whose widened span overlaps the screen's height.</summary>
    public void Near(float screenHeight, List<ScrollWatch> near)
    {
        if (Line() is not { } line)
        {
            for (int i = 0; i < _count; i++)
                if (_sorted[i] is { Disposed: false } w) near.Add(w);
            return;
        }
        float low = -line, high = screenHeight - line;
        for (int i = FirstWithMinAtLeast(low - _longest); i < _count; i++)
        {
            var w = _sorted[i];
            if (w == null || w.Disposed) continue;
            if (w.Min > high) break;
            if (w.Max >= low) near.Add(w);
        }
        if (_holes > 32 && _holes > _count - _holes) CloseHoles();
    }

    /// <summary>Places a watch by its span; false when the parent is turned, so spans say nothing.</summary>
    public bool Insert(ScrollWatch w)
    {
        if (Line() is not { } line) return false;
        Span(w, line);
        int at = FirstWithMinAtLeast(w.Min, above: true);
        // A hole at the spot or just before it takes the watch without moving anything.
        if (at < _count && _sorted[at] == null) { _sorted[at] = w; _holes--; return true; }
        if (at > 0 && _sorted[at - 1] == null) { _sorted[at - 1] = w; _holes--; return true; }
        if (_count == _sorted.Length) Array.Resize(ref _sorted, Math.Max(16, _sorted.Length * 2));
        if (at < _count) Array.Copy(_sorted, at, _sorted, at + 1, _count - at);
        _sorted[at] = w;
        _count++;
        return true;
    }

    public void TakeOut(ScrollWatch w)
    {
        for (int i = FirstWithMinAtLeast(w.Min); i < _count; i++)
        {
            var s = _sorted[i];
            if (s == w)
            {
                _sorted[i] = null;
                _holes++;
                return;
            }
            if (s != null && s.Min > w.Min) break;
        }
    }

    /// <summary>A placed watch was disposed: it stays as a hole until the holes are closed.</summary>
    public void Removed() => _holes++;

    private void Span(ScrollWatch w, float line)
    {
        var target = w.Target;
        var m = target.LocalToWorld;
        var r = target.LocalRect;
        float y0 = m.M42 + r.YMin * m.M22, y1 = m.M42 + r.YMax * m.M22;
        // Grown by the rectangle's own height in its units, which covers an edge taken from its pivot by half of it.
        float grow = MathF.Abs(r.Height) + 1;
        w.Min = MathF.Min(y0, y1) - grow - line;
        w.Max = MathF.Max(y0, y1) + grow - line;
        _longest = MathF.Max(_longest, w.Max - w.Min);
    }

    /// <summary>
    /// An index before which every placed watch's Min is below <paramref name="min"/> (at most it, with
    /// <paramref name="above"/>) and from which none is. A hole reads as the first watch after it.
    /// </summary>
    private int FirstWithMinAtLeast(float min, bool above = false)
    {
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            int probe = mid;
            while (probe < _count && _sorted[probe] == null) probe++;
            bool past = probe == _count || (above ? _sorted[probe]!.Min > min : _sorted[probe]!.Min >= min);
            if (past) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    private void CloseHoles()
    {
        int w = 0;
        _longest = 0;
        for (int r = 0; r < _count; r++)
        {
            if (_sorted[r] is not { Disposed: false } s) continue;
            _sorted[w++] = s;
            _longest = MathF.Max(_longest, s.Max - s.Min);
        }
        Array.Clear(_sorted, w, _count - w);
        _count = w;
        _holes = 0;
    }

    private static Vector4 LinearOf(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22);

    private sealed class WatchByMin : IComparer<ScrollWatch?>
    {
        public static readonly WatchByMin Instance = new();
        public int Compare(ScrollWatch? a, ScrollWatch? b) => a!.Min.CompareTo(b!.Min);
    }
}
