using BlockShelf.Engine.Host;

namespace BlockShelf.Engine.UI;

/// <summary>A key pressed with the modifiers held at the time, as shortcut handlers receive it.</summary>
public readonly record struct KeyChord(Key Key, KeyModifiers Modifiers)
{
    /// <summary>The platform's shortcut key is held (Control, or Command on macOS).</summary>
    public bool Command => (Modifiers & (KeyModifiers.Control | KeyModifiers.Super)) != 0;

    public bool Shift => (Modifiers & KeyModifiers.Shift) != 0;

    public bool Alt => (Modifiers & KeyModifiers.Alt) != 0;

    /// <summary>A chord that no control takes as typing or navigation: held with the shortcut key or Alt, or a function key.</summary>
    public bool IsShortcut => Command || Alt || Key is >= Key.F1 and <= Key.F12;

    /// <summary>Whether this is <paramref name="key"/> with exactly the given modifiers (the shortcut key as either Control or Command).</summary>
    public bool Is(Key key, bool command = false, bool shift = false, bool alt = false) =>
        Key == key && Command == command && Shift == shift && Alt == alt;

    public override string ToString()
    {
        var parts = new List<string>(4);
        if (Command) parts.Add(OperatingSystem.IsMacOS() ? "Cmd" : "Ctrl");
        if (Alt) parts.Add("Alt");
        if (Shift) parts.Add("Shift");
        parts.Add(Key.ToString());
        return string.Join("+", parts);
    }
}
