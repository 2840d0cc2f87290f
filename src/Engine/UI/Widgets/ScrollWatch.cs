using System.Numerics;

namespace BlockShelf.Engine.UI;

/// <summary>
/// One rectangle that a scroll view tells when it may have come onto the screen or gone off it (see
/// <see cref="ScrollRect.WatchOnScreen"/>). Disposing it stops the calls, in constant time.
/// </summary>
public sealed class ScrollWatch : IDisposable
{
    private readonly ScrollOnScreenIndex _index;
    private readonly Action<RectTransform> _moved;
    private RectTransform[] _chain = [];

    internal ScrollWatch(ScrollOnScreenIndex index, RectTransform target, Action<Vector2> listener, long order)
    {
        _index = index;
        Target = target;
        Listener = listener;
        Order = order;
        _moved = _ => _index.Moved(this);
    }

    public RectTransform Target { get; }

    internal Action<Vector2> Listener { get; }

    /// <summary>When the watch began, among its scroll view's: calls go out in this order.</summary>
    internal long Order { get; }

    /// <summary>The target's vertical span on screen, grown by its own height each way, measured from the content's origin.</summary>
    internal float Min, Max;

    internal WatchState State;
    internal bool Moved, Disposed;

    /// <summary>The notification that last called the listener.</summary>
    internal int CalledAt = -1;

    /// <summary>Follows changes to the target and to every rectangle between it and the content: they move it in the content.</summary>
    internal void Follow(RectTransform content)
    {
        int i = 0;
        bool same = true;
        for (var r = Target; r != null && r != content; r = r.ParentRect, i++)
            if (i >= _chain.Length || _chain[i] != r) { same = false; break; }
        if (same && i == _chain.Length) return;
        Unfollow();
        var chain = new List<RectTransform>();
        for (var r = Target; r != null && r != content; r = r.ParentRect) chain.Add(r);
        _chain = [.. chain];
        foreach (var r in _chain) r.Changed += _moved;
    }

    private void Unfollow()
    {
        foreach (var r in _chain) r.Changed -= _moved;
        _chain = [];
    }

    public void Dispose()
    {
        if (Disposed) return;
        Disposed = true;
        Unfollow();
        _index.Removed(this);
    }
}
