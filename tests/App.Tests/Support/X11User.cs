using System.Runtime.InteropServices;

namespace BlockShelf.App.Tests.Support;

/// <summary>A user at the X server (XTest): pointer moves, clicks, wheel turns and keys arrive as from real devices.</summary>
internal static partial class X11User
{
    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XSync(IntPtr display, int discard);
    [LibraryImport("libX11.so.6")] private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);

    public const ulong Escape = 0xff1b;
    public const ulong ControlLeft = 0xffe3;
    public const ulong ShiftLeft = 0xffe1;

    private static void With(Action<IntPtr> act)
    {
        var d = XOpenDisplay(IntPtr.Zero);
        if (d == IntPtr.Zero) return;
        try { act(d); XSync(d, 0); }
        finally { XCloseDisplay(d); }
    }

    public static void Move(int x, int y) => With(d => XTestFakeMotionEvent(d, -1, x, y, 0));

    public static void Button(uint button, bool press) => With(d => XTestFakeButtonEvent(d, button, press ? 1 : 0, 0));

    /// <summary>Turns the wheel by <paramref name="notches"/>; positive turns towards the user (the content moves up).</summary>
    public static void Wheel(int notches) => With(d =>
    {
        uint button = notches > 0 ? 5u : 4u;
        for (int i = 0; i < Math.Abs(notches); i++)
        {
            XTestFakeButtonEvent(d, button, 1, 0);
            XTestFakeButtonEvent(d, button, 0, 0);
        }
    });

    /// <summary>Presses or releases a key; a press and its release must lie frames apart, as a person's do.</summary>
    public static void Key(ulong keysym, bool press) => With(d => XTestFakeKeyEvent(d, XKeysymToKeycode(d, keysym), press ? 1 : 0, 0));
}
