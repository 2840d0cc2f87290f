namespace BlockShelf.Engine.UI;

/// <summary>
/// A list of listeners called in the order they were added; one failing listener is logged and the rest still
/// run. Listeners added or removed during an invocation take effect from the next one. Adding and removing take
/// constant time, whatever the number of listeners.
/// </summary>
public sealed class UIEvent
{
    private readonly ListenerList<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke() => _listeners.ForEach(0, static (l, _) => l());
}
