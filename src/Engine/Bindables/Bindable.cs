namespace BlockShelf.Engine.Bindables;

/// <summary>
/// A value that tells its listeners when it changes, so that what shows it binds to it instead of
/// checking it every frame. Setting a value equal to the current one notifies nobody.
/// </summary>
public sealed class Bindable<T>(T initial = default!)
{
    private T _value = initial;

    /// <summary>Raised with (old, new) after each real change.</summary>
    public event Action<T, T>? ValueChanged;

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            var old = _value;
            _value = value;
            ValueChanged?.Invoke(old, value);
        }
    }

    /// <summary>Sets the value without telling anyone.</summary>
    public void SetValueWithoutNotify(T value) => _value = value;

    /// <summary>Calls <paramref name="onChange"/> with each new value; with <paramref name="runOnceImmediately"/> also now.</summary>
    public Action<T, T> BindValueChanged(Action<T> onChange, bool runOnceImmediately = false)
    {
        Action<T, T> handler = (_, now) => onChange(now);
        ValueChanged += handler;
        if (runOnceImmediately) onChange(_value);
        return handler;
    }

    public void Unbind(Action<T, T> handler) => ValueChanged -= handler;

    public static implicit operator T(Bindable<T> b) => b._value;

    public override string ToString() => _value?.ToString() ?? "";
}
