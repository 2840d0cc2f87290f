using System.Numerics;

namespace BlockShelf.Engine.Host;

public enum InputEventKind
{
    PointerDown,
    PointerUp,
    PointerMove,
    Scroll,
    Text,
    KeyDown,
    /// <summary>Files were dropped onto the window; their paths are in <see cref="InputEvent.Files"/>.</summary>
    FilesDropped,
}

/// <summary>
/// One thing the user did, in the order it happened. Positions are screen pixels, y up from the bottom
/// edge. Hosts queue events rather than report states, so a press and release between two frames both arrive.
/// </summary>
public readonly record struct InputEvent(
    InputEventKind Kind,
    Vector2 Position,
    Vector2 ScrollDelta = default,
    string? Text = null,
    Key Key = Key.None,
    KeyModifiers Modifiers = KeyModifiers.None,
    IReadOnlyList<string>? Files = null);
