using System.Numerics;

namespace BlockShelf.Engine.Host;

/// <summary>
/// The user's input for the current frame: the events that arrived since the last frame, in order,
/// and where the pointer is now. The host fills it; the UI's event routing consumes it.
/// </summary>
public sealed class InputState
{
    private readonly List<InputEvent> _incoming = [];
    private readonly Lock _lock = new();
    private InputEvent[] _frame = [];

    /// <summary>Events of the current frame, oldest first.</summary>
    public IReadOnlyList<InputEvent> Events => _frame;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public KeyModifiers Modifiers { get; private set; }

    /// <summary>Queues an event for the next frame (any thread).</summary>
    public void Enqueue(InputEvent e)
    {
        lock (_lock) _incoming.Add(e);
    }

    public void PointerDown(Vector2 p) => Enqueue(new InputEvent(InputEventKind.PointerDown, p));
    public void PointerUp(Vector2 p) => Enqueue(new InputEvent(InputEventKind.PointerUp, p));
    public void PointerMove(Vector2 p) => Enqueue(new InputEvent(InputEventKind.PointerMove, p));
    public void Scroll(Vector2 p, Vector2 delta) => Enqueue(new InputEvent(InputEventKind.Scroll, p, delta));
    public void TypeText(string text) => Enqueue(new InputEvent(InputEventKind.Text, PointerPosition, Text: text));
    public void KeyDown(Key key, KeyModifiers mods = KeyModifiers.None) =>
        Enqueue(new InputEvent(InputEventKind.KeyDown, PointerPosition, Key: key, Modifiers: mods));
    public void DropFiles(IReadOnlyList<string> paths, Vector2 at) =>
        Enqueue(new InputEvent(InputEventKind.FilesDropped, at, Files: paths.ToArray()));

    /// <summary>Takes the queued events as this frame's, and updates the pointer state they lead to.</summary>
    internal void BeginFrame()
    {
        lock (_lock)
        {
            _frame = _incoming.ToArray();
            _incoming.Clear();
        }
        foreach (var e in _frame)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerDown: PointerHeld = true; PointerPosition = e.Position; break;
                case InputEventKind.PointerUp: PointerHeld = false; PointerPosition = e.Position; break;
                case InputEventKind.PointerMove: PointerPosition = e.Position; break;
                case InputEventKind.KeyDown: Modifiers = e.Modifiers; break;
            }
        }
    }
}
