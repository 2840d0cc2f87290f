using System.Numerics;

namespace BlockShelf.Engine.UI;

/// <summary>
/// The watched rectangles of a scroll view, sorted by where they sit, so that a change notification reaches only
/// those near the screen (and those that were near it at the notification before, which may just have left it)
/// however many there are. Rectangles are kept in groups of siblings held at the same height of their parent
/// (a list's cells, all held at its top): a rectangle's span is taken against its parent's line at that height,
/// so it holds while the rectangle itself does not change, whatever the parent or anything above it does, short
/// of a turn or a new scale. Scrolling, and a list growing below its cells, therefore place nothing again.
/// </summary>
internal sealed class ScrollOnScreenIndex
{
    private readonly ScrollRect _owner;
    private readonly Dictionary<(RectTransform Parent, float Anchor), ScrollWatchGroup> _groups = [];
    private readonly List<ScrollWatchGroup> _groupList = [];
    // Watches to place at the next notification (new or changed), and those that cannot be placed (called every time).
    private readonly List<ScrollWatch> _pending = [];
    private readonly List<ScrollWatch> _loose = [];
    // The watches near the screen at the last notification, and this notification's calls.
    private readonly List<ScrollWatch> _near = [];
    private readonly List<ScrollWatch> _calls = [];
    private int _live;
    private long _nextOrder;
    private int _notification;

    public ScrollOnScreenIndex(ScrollRect owner) => _owner = owner;

    public int Count => _live;

    public ScrollWatch Add(RectTransform target, Action<Vector2> listener)
    {
        var watch = new ScrollWatch(this, target, listener, _nextOrder++);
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
        if (watch.State == WatchState.Placed) watch.Group!.Removed();
        else if (watch.State == WatchState.Loose) _loose.Remove(watch);
        if (_live > 0) return;
        // Every watch went (a list cleared): start afresh rather than keep the holes.
        _groups.Clear();
        _groupList.Clear();
        _pending.Clear();
        _loose.Clear();
        _near.Clear();
    }

    /// <summary>Calls, in the order they began, the watches near the screen now or at the last notification, and those not yet called.</summary>
    public void Notify(Vector2 value)
    {
        if (_live == 0) return;
        int n = ++_notification;
        foreach (var g in _groupList) g.CheckFrame();
        // A watch not yet called is called now, near the screen or not.
        foreach (var w in _pending) if (w.CalledAt < 0) Call(w);
        PlacePending();

        float screenHeight = _owner.Runtime.Platform.Screen.Height;
        foreach (var w in _near) Call(w);
        _near.Clear();
        for (int i = 0; i < _groupList.Count; i++)
        {
            var g = _groupList[i];
            if (g.Live == 0)
            {
                _groups.Remove(g.Key);
                _groupList.RemoveAt(i--);
                continue;
            }
            g.Near(screenHeight, _near);
        }
        foreach (var w in _loose) _near.Add(w);
        foreach (var w in _near) Call(w);
        if (_calls.Count > 1) _calls.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        foreach (var w in _calls)
        {
            if (w.Disposed) continue;
            try { w.Listener(value); }
            catch (Exception ex) { UIEventLog.Failed(ex); }
        }
        _calls.Clear();

        void Call(ScrollWatch w)
        {
            if (w.Disposed || w.CalledAt == n) return;
            w.CalledAt = n;
            _calls.Add(w);
        }
    }

    private void PlacePending()
    {
        foreach (var w in _pending)
        {
            if (w.Disposed) continue;
            if (w.State == WatchState.Placed) w.Group!.TakeOut(w);
            else if (w.State == WatchState.Loose) _loose.Remove(w);
            w.Moved = false;
            w.Follow();
            var key = ScrollWatchGroup.KeyOf(w.Target);
            if (key is not { } k)
            {
                w.State = WatchState.Loose;
                w.Group = null;
                _loose.Add(w);
                continue;
            }
            if (!_groups.TryGetValue(k, out var group))
            {
                group = new ScrollWatchGroup(k);
                _groups.Add(k, group);
                _groupList.Add(group);
            }
            if (!group.Insert(w))
            {
                w.State = WatchState.Loose;
                w.Group = null;
                _loose.Add(w);
                continue;
            }
            w.State = WatchState.Placed;
            w.Group = group;
        }
        _pending.Clear();
    }
}

internal enum WatchState { Pending, Placed, Loose }
