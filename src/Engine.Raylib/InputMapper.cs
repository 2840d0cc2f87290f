using System.Numerics;
using BlockShelf.Engine.Host;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace BlockShelf.Engine.Raylib;

/// <summary>
/// Turns the window's input of one frame into queued input events: the mouse as the pointer (framebuffer pixels,
/// y up), the wheel as scrolls, typed characters as text, and editing keys (with repeats) as key presses.
/// </summary>
internal sealed class InputMapper
{
    /// <summary>Scroll units per wheel notch (layout units of content moved at sensitivity 1).</summary>
    public const float WheelStep = 120f;

    private static readonly (KeyboardKey Raylib, Key Key)[] Keys =
    [
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.A, Key.A), (KeyboardKey.B, Key.B), (KeyboardKey.C, Key.C), (KeyboardKey.D, Key.D), (KeyboardKey.E, Key.E),
        (KeyboardKey.F, Key.F), (KeyboardKey.G, Key.G), (KeyboardKey.H, Key.H), (KeyboardKey.I, Key.I), (KeyboardKey.J, Key.J),
        (KeyboardKey.K, Key.K), (KeyboardKey.L, Key.L), (KeyboardKey.M, Key.M), (KeyboardKey.N, Key.N), (KeyboardKey.O, Key.O),
        (KeyboardKey.P, Key.P), (KeyboardKey.Q, Key.Q), (KeyboardKey.R, Key.R), (KeyboardKey.S, Key.S), (KeyboardKey.T, Key.T),
        (KeyboardKey.U, Key.U), (KeyboardKey.V, Key.V), (KeyboardKey.W, Key.W), (KeyboardKey.X, Key.X), (KeyboardKey.Y, Key.Y),
        (KeyboardKey.Z, Key.Z),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4), (KeyboardKey.F5, Key.F5),
        (KeyboardKey.F6, Key.F6), (KeyboardKey.F7, Key.F7), (KeyboardKey.F8, Key.F8), (KeyboardKey.F9, Key.F9), (KeyboardKey.F10, Key.F10),
        (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
    ];

    private Vector2 _last = new(float.NaN);
    private bool _held;
    private bool _cursorInside;

    /// <summary>Where the pointer is said to be once it has left the window: over nothing, so hovers and tooltips end.</summary>
    private static readonly Vector2 Away = new(-100_000, -100_000);

    /// <summary>Recovers clicks that fell between two polls where the platform lets us see them.</summary>
    public QuickClickWatcher? QuickClicks { get; init; }

    /// <summary>Clicks recovered so far.</summary>
    public int QuickTaps { get; private set; }

    public void Map(InputState input)
    {
        int renderW = Rl.GetRenderWidth(), renderH = Rl.GetRenderHeight();
        int screenW = Math.Max(1, Rl.GetScreenWidth()), screenH = Math.Max(1, Rl.GetScreenHeight());
        var m = Rl.GetMousePosition();
        var p = new Vector2(m.X * renderW / screenW, renderH - m.Y * renderH / screenH);

        // The window sees no motion once the pointer has left it; its last place inside would stay hovered.
        bool inside = Rl.IsCursorOnScreen();
        bool left = _cursorInside && !inside && !_held;
        _cursorInside = inside;
        if (left)
        {
            input.PointerMove(Away);
            _last = Away;
        }
        else if (p != _last && (inside || _held || _last != Away))
        {
            input.PointerMove(p);
            _last = p;
        }

        bool pressed = Rl.IsMouseButtonPressed(MouseButton.Left);
        bool released = Rl.IsMouseButtonReleased(MouseButton.Left);
        bool down = Rl.IsMouseButtonDown(MouseButton.Left);
        if (pressed && !_held) { input.PointerDown(p); _held = true; }
        if (released && _held) { input.PointerUp(p); _held = false; }
        if (!down && _held) { input.PointerUp(p); _held = false; }

        // Raylib samples the button once a frame: a press and a release inside one poll leave no trace in its
        // state, so they are counted beside it and replayed as a click where the pointer is.
        int quick = QuickClicks?.TakeLostClicks(pressed || released || down) ?? 0;
        for (int i = 0; i < quick && Rl.IsCursorOnScreen(); i++)
        {
            input.PointerDown(p);
            input.PointerUp(p);
            QuickTaps++;
        }

        var wheel = Rl.GetMouseWheelMoveV();
        if (wheel.X != 0 || wheel.Y != 0) input.Scroll(p, new Vector2(-wheel.X, wheel.Y) * WheelStep);

        var mods = Modifiers();
        var text = new System.Text.StringBuilder();
        for (int c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            if (c < 0x20 || c == 0x7F || c > 0x10FFFF || (c >= 0xD800 && c <= 0xDFFF)) continue;
            text.Append(char.ConvertFromUtf32(c));
        }
        if (text.Length > 0) input.TypeText(text.ToString());
        foreach (var (rk, key) in Keys)
            if (Rl.IsKeyPressed(rk) || Rl.IsKeyPressedRepeat(rk)) input.KeyDown(key, mods);
        if (Rl.IsFileDropped()) DroppedFiles(input, p);
    }

    private static unsafe void DroppedFiles(InputState input, Vector2 at)
    {
        var list = Rl.LoadDroppedFiles();
        try
        {
            var paths = new List<string>((int)list.Count);
            for (int i = 0; i < list.Count; i++)
                if (list.Paths[i] != null && System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)list.Paths[i]) is { Length: > 0 } path)
                    paths.Add(path);
            if (paths.Count > 0) input.DropFiles(paths, at);
        }
        finally { Rl.UnloadDroppedFiles(list); }
    }

    private static KeyModifiers Modifiers()
    {
        var mods = KeyModifiers.None;
        if (Rl.IsKeyDown(KeyboardKey.LeftShift) || Rl.IsKeyDown(KeyboardKey.RightShift)) mods |= KeyModifiers.Shift;
        bool ctrl = Rl.IsKeyDown(KeyboardKey.LeftControl) || Rl.IsKeyDown(KeyboardKey.RightControl);
        bool super = Rl.IsKeyDown(KeyboardKey.LeftSuper) || Rl.IsKeyDown(KeyboardKey.RightSuper);
        if (ctrl) mods |= KeyModifiers.Control;
        if (Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt)) mods |= KeyModifiers.Alt;
        if (OperatingSystem.IsMacOS() ? super : ctrl) mods |= KeyModifiers.Super;
        return mods;
    }
}
