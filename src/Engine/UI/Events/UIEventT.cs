namespace BlockShelf.Engine.UI;

/// <summary>A list of listeners taking a value; one failing listener is logged and the rest still run.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    // The listeners as they were at the last change: an invocation walks this, so listeners added or removed
    // meanwhile take effect from the next one, and invoking allocates nothing (scroll views notify every frame).
    private Action<T>[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _snapshot = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    public void Invoke(T value)
    {
        foreach (var l in _snapshot ??= _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception ex) { UIEventLog.Failed(ex); }
        }
    }
}
