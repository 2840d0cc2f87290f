namespace BlockShelf.Engine.UI;

/// <summary>
/// A list of listeners taking a value; one failing listener is logged and the rest still run. Listeners added or
/// removed during an invocation take effect from the next one. Adding and removing take constant time, whatever
/// the number of listeners.
/// </summary>
public sealed class UIEvent<T>
{
    private readonly ListenerList<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value) => _listeners.ForEach(value, static (l, v) => l(v));
}
