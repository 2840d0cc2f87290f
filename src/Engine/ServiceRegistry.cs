namespace BlockShelf.Engine;

/// <summary>
/// The collaborators and per-run state of one running app, one object per type. Two apps in one process
/// never share them, and a new app starts with none: nothing has to be reset between runs.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _items = [];

    /// <summary>The object registered for <typeparamref name="T"/>, or null.</summary>
    public T? Find<T>() where T : class => _items.TryGetValue(typeof(T), out var o) ? (T)o : null;

    /// <summary>
    /// The object registered for <typeparamref name="T"/>, for a component that cannot work without it. A missing one
    /// is a fault in how the app was put together, so it throws at once, naming the type.
    /// </summary>
    public T Require<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException(
            $"Nothing is registered for {typeof(T).FullName}: it must be registered (by its component waking, or by the app's composition) before what needs it wakes.");

    /// <summary>The object registered for <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>() where T : class, new() => GetOrAdd(static () => new T());

    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (_items.TryGetValue(typeof(T), out var o)) return (T)o;
        var made = create();
        _items[typeof(T)] = made;
        return made;
    }

    /// <summary>
    /// As <see cref="GetOrAdd{T}(Func{T})"/>, making it from <paramref name="state"/>: with a static lambda, a lookup
    /// that finds the object allocates nothing (the per-frame lookups of a running app).
    /// </summary>
    public T GetOrAdd<T, TState>(TState state, Func<TState, T> create) where T : class
    {
        if (_items.TryGetValue(typeof(T), out var o)) return (T)o;
        var made = create(state);
        _items[typeof(T)] = made;
        return made;
    }

    /// <summary>Registers <paramref name="value"/> for <typeparamref name="T"/>; the last one set wins.</summary>
    public void Set<T>(T value) where T : class => _items[typeof(T)] = value;

    /// <summary>Forgets <paramref name="value"/> if it is still the one registered (a newer one stays).</summary>
    public void Remove<T>(T value) where T : class
    {
        if (_items.TryGetValue(typeof(T), out var o) && ReferenceEquals(o, value)) _items.Remove(typeof(T));
    }
}
