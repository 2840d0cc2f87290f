using System.Numerics;

namespace BlockShelf.Engine.UI;

/// <summary>
/// One rectangle that a scroll view tells when it may have come onto the screen or gone off it (see
/// <see cref="ScrollRect.WatchOnScreen"/>). Disposing it stops the calls, in constant time.
/// </summary>
public sealed class ScrollWatch : IDisposable
{
    private readonly ScrollOnScreenIndex _index;
    private readonly Action<RectTransform> _changed;
    private bool _following;

    internal ScrollWatch(ScrollOnScreenIndex index, RectTransform target, Action<Vector2> listener, long order)
    {
        _index = index;
        Target = target;
        Listener = listener;
        Order = order;
        _changed = _ => { if (!Disposed) _index.Moved(this); };
    }

    public RectTransform Target { get; }

    internal Action<Vector2> Listener { get; }

    /// <summary>When the watch began, among its scroll view's: calls go out in this order.</summary>
    internal long Order { get; }

    /// <summary>The target's vertical span on screen, grown by its own height each way, measured from its group's line.</summary>
    internal float Min, Max;

    internal ScrollWatchGroup? Group;
    internal WatchState State;
    internal bool Moved, Disposed;

    /// <summary>The notification that last called the listener.</summary>
    internal int CalledAt = -1;

    /// <summary>Follows the target's own changes (place, size, anchors, parent): each takes its span again.</summary>
    internal void Follow()
    {
        if (_following) return;
        _following = true;
        Target.Changed += _changed;
    }

    // Called for every cell of a list cleared: compiled optimised at once (see GameObject.DestroyImmediate).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Dispose()
    {
        if (Disposed) return;
        Disposed = true;
        // A target being destroyed (a cell of a list cleared) changes no more: its event goes with it, and the
        // thread-safe removal from it is left out, once a cell.
        if (_following && Target.GameObject is { DestroyedFlag: false }) Target.Changed -= _changed;
        _following = false;
        _index.Removed(this);
    }
}
