namespace BlockShelf.Engine.UI;

/// <summary>
/// Takes a key chord held with the shortcut key or Alt (Ctrl+F, Ctrl+Z), or a function key: the focused control
/// first, then its parents, then the shown panels, topmost first. A field being edited sees the chord before them.
/// </summary>
public interface IShortcutHandler
{
    /// <summary>True when the chord was used; false lets it go on to the next handler.</summary>
    bool OnShortcut(KeyChord chord);
}
