namespace BlockShelf.Engine.UI;

/// <summary>A list of listeners called in the order they were added; one failing listener is logged and the rest still run.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = [];

    // The listeners as they were at the last change: an invocation walks this, so listeners added or removed
    // meanwhile take effect from the next one, and invoking allocates nothing (scroll views notify every frame).
    private Action[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _snapshot = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    public void Invoke()
    {
        foreach (var l in _snapshot ??= _listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { UIEventLog.Failed(ex); }
        }
    }
}
