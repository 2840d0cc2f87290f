using System.Numerics;

namespace BlockShelf.Engine.UI;

/// <summary>
/// The watched rectangles of a scroll view, sorted by where they sit in its content, so that a change notification
/// reaches only those near the screen (and those that were near it at the notification before, which may just have
/// left it) however many there are. A target's place in the content is taken once and kept while neither it, nor
/// anything between it and the content, nor the content's size, pivot, scale or turn changes; scrolling only moves
/// the content, so it keeps every place.
/// </summary>
internal sealed class ScrollOnScreenIndex
{
    // Beyond this many moved targets at once (and an eighth of all), they are all placed again and sorted.
    private const int FewMoved = 16;

    private readonly ScrollRect _owner;
    // Placed targets by Min; a disposed or moved one leaves a hole, closed once holes are the majority.
    private ScrollWatch?[] _sorted = [];
    private int _count, _holes;
    private float _longest;
    // Targets to place at the next notification (new or moved), and those that cannot be placed (called every time).
    private readonly List<ScrollWatch> _pending = [];
    private readonly List<ScrollWatch> _loose = [];
    // The targets near the screen at the last notification, and this notification's calls.
    private readonly List<ScrollWatch> _near = [];
    private readonly List<ScrollWatch> _calls = [];
    private int _live;
    private long _nextOrder;
    private int _notification;
    private RectTransform? _content;
    private Vector2 _contentSize, _contentPivot;
    private Vector4 _contentLinear;

    internal static bool DebugOut = Environment.GetEnvironmentVariable("WATCH_DEBUG") == "1";
    public ScrollOnScreenIndex(ScrollRect owner) => _owner = owner;

    public int Count => _live;

    public ScrollWatch Add(RectTransform target, Action<Vector2> listener)
    {
        var watch = new ScrollWatch(this, target, listener, _nextOrder++) { State = WatchState.Pending };
        _live++;
        _pending.Add(watch);
        return watch;
    }

    internal void Moved(ScrollWatch watch)
    {
        if (watch.Moved || watch.Disposed || watch.State == WatchState.Pending) return;
        watch.Moved = true;
        _pending.Add(watch);
    }

    internal void Removed(ScrollWatch watch)
    {
        _live--;
        if (watch.State == WatchState.Placed) _holes++;
        else if (watch.State == WatchState.Loose) _loose.Remove(watch);
        if (_live > 0) return;
        // The whole list went (a list cleared): start afresh rather than keep the holes.
        Array.Clear(_sorted, 0, _count);
        _count = _holes = 0;
        _longest = 0;
        _pending.Clear();
        _loose.Clear();
        _near.Clear();
    }

    /// <summary>Calls, in the order they began, the watches near the screen now or at the last notification, and those not yet called.</summary>
    public void Notify(Vector2 value)
    {
        var content = _owner.Content;
        if (_live == 0 || content == null) return;
        _notification++;
        var world = content.LocalToWorld;
        var linear = new Vector4(world.M11, world.M12, world.M21, world.M22);
        float origin = world.M42;
        if (content != _content || content.Size != _contentSize || content.Pivot != _contentPivot || linear != _contentLinear)
        {
            _content = content;
            _contentSize = content.Size;
            _contentPivot = content.Pivot;
            _contentLinear = linear;
            PlaceAll(origin);
        }
        else if (_pending.Count > FewMoved && _pending.Count * 8 > _count) PlaceAll(origin);
        else PlacePending(origin);

        // Near: the widened span overlaps the screen's height, both measured from the content's origin on screen.
        int n = _notification;
        float low = -origin, high = _owner.Runtime.Platform.Screen.Height - origin;
        foreach (var w in _near) Call(w);
        _near.Clear();
        for (int i = FirstWithMinAtLeast(low - _longest); i < _count; i++)
        {
            var w = _sorted[i];
            if (w == null || w.Disposed) continue;
            if (w.Min > high) break;
            if (w.Max < low) continue;
            _near.Add(w);
            Call(w);
        }
        foreach (var w in _loose)
        {
            if (w.Disposed) continue;
            _near.Add(w);
            Call(w);
        }
        if (_calls.Count > 1) _calls.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        foreach (var w in _calls)
        {
            if (w.Disposed) continue;
            try { w.Listener(value); }
            catch (Exception ex) { UIEventLog.Failed(ex); }
        }
        if (DebugOut && _notification % 200 == 0) Console.WriteLine($"// notify {_notification}: live {_live} sorted {_count} holes {_holes} loose {_loose.Count} near {_near.Count} calls {_calls.Count} longest {_longest} low {low} high {high}");
        _calls.Clear();
        if (_holes > 32 && _holes > _count - _holes) CloseHoles();

        void Call(ScrollWatch w)
        {
            if (w.Disposed || w.CalledAt == n) return;
            w.CalledAt = n;
            _calls.Add(w);
        }
    }

    /// <summary>Places every target again and sorts them (the content's frame changed, or many targets moved at once).</summary>
    private void PlaceAll(float origin)
    {
        var all = new List<ScrollWatch>(_live);
        for (int i = 0; i < _count; i++)
            if (_sorted[i] is { Disposed: false } w) all.Add(w);
        foreach (var w in _loose) if (!w.Disposed) all.Add(w);
        // A new target is pending without being anywhere else; a moved one is also where it was.
        foreach (var w in _pending) if (!w.Disposed && w.State == WatchState.Pending) all.Add(w);
        _pending.Clear();
        _loose.Clear();
        if (_sorted.Length < all.Count) _sorted = new ScrollWatch?[Math.Max(16, all.Count * 2)];
        else Array.Clear(_sorted, 0, _count);
        _count = _holes = 0;
        _longest = 0;
        bool ordered = true;
        foreach (var w in all)
        {
            w.Moved = false;
            if (!Place(w, origin))
            {
                w.State = WatchState.Loose;
                _loose.Add(w);
                continue;
            }
            w.State = WatchState.Placed;
            if (_count > 0 && _sorted[_count - 1]!.Min > w.Min) ordered = false;
            _sorted[_count++] = w;
        }
        // Most often nothing changed order (the content grew or moved as a whole).
        if (!ordered) Array.Sort(_sorted, 0, _count, WatchByMin.Instance);
    }

    private void PlacePending(float origin)
    {
        foreach (var w in _pending)
        {
            if (w.Disposed) continue;
            if (w.State == WatchState.Loose) _loose.Remove(w);
            else if (w.State == WatchState.Placed && IndexOf(w) is var at and >= 0)
            {
                _sorted[at] = null;
                _holes++;
            }
            w.Moved = false;
            if (!Place(w, origin))
            {
                w.State = WatchState.Loose;
                _loose.Add(w);
                continue;
            }
            w.State = WatchState.Placed;
            Insert(w);
        }
        _pending.Clear();
    }

    /// <summary>Works out the target's widened span against the content's origin; false when it cannot be placed in the content.</summary>
    private bool Place(ScrollWatch w, float origin)
    {
        var target = w.Target;
        var content = _content!;
        w.Follow(content);
        var go = target.GameObject;
        if (go == null || go.IsDestroyed || !go.IsChildOf(content.GameObject)) return false;
        var m = target.LocalToWorld;
        // Under a turned rectangle a vertical span says little: such a target is called every time.
        if (m.M12 != 0 || m.M21 != 0 || _contentLinear.Y != 0 || _contentLinear.Z != 0) return false;
        var r = target.LocalRect;
        float y0 = m.M42 + r.YMin * m.M22, y1 = m.M42 + r.YMax * m.M22;
        float grow = MathF.Abs(target.Height) + 1;
        w.Min = MathF.Min(y0, y1) - grow - origin;
        w.Max = MathF.Max(y0, y1) + grow - origin;
        _longest = MathF.Max(_longest, w.Max - w.Min);
        return true;
    }

    private int IndexOf(ScrollWatch w)
    {
        for (int i = FirstWithMinAtLeast(w.Min); i < _count; i++)
        {
            var s = _sorted[i];
            if (s == w) return i;
            if (s != null && s.Min > w.Min) break;
        }
        return -1;
    }

    private void Insert(ScrollWatch w)
    {
        int at = FirstWithMinAtLeast(w.Min, above: true);
        // A hole at the spot or just before it takes the target without moving anything.
        if (at < _count && _sorted[at] == null) { _sorted[at] = w; _holes--; return; }
        if (at > 0 && _sorted[at - 1] == null) { _sorted[at - 1] = w; _holes--; return; }
        if (_count == _sorted.Length) Array.Resize(ref _sorted, Math.Max(16, _sorted.Length * 2));
        if (at < _count) Array.Copy(_sorted, at, _sorted, at + 1, _count - at);
        _sorted[at] = w;
        _count++;
    }

    /// <summary>
    /// An index before which every placed target's Min is below <paramref name="min"/> (at most it, with
    /// <paramref name="above"/>) and from which none is. A hole reads as the first target after it.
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

    private sealed class WatchByMin : IComparer<ScrollWatch?>
    {
        public static readonly WatchByMin Instance = new();
        public int Compare(ScrollWatch? a, ScrollWatch? b) => a!.Min.CompareTo(b!.Min);
    }
}

internal enum WatchState { Pending, Placed, Loose }
