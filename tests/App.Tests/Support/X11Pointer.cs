/*
 * Sends pointer moves and left-button events to the X server through XTest. Every call goes
 * through With, which opens a display connection, sends one event, syncs and closes it, so no
 * connection is held between calls.
 */
using System.Runtime.InteropServices;

namespace BlockShelf.App.Tests.Support;

/// <summary>Pointer input synthesised at the X server (XTest), as a mouse delivers it to the window.</summary>
internal static partial class X11Pointer
{
    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XSync(IntPtr display, int discard);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    /// <summary>
    /// Screen -1 stands for the screen the pointer is already on.
    /// </summary>
    public static void Move(int x, int y) => With(d => XTestFakeMotionEvent(d, -1, x, y, 0));

    public static void Button(bool press) => With(d => XTestFakeButtonEvent(d, 1, press ? 1 : 0, 0));

    private static void With(Func<IntPtr, int> send)
    {
        var d = XOpenDisplay(IntPtr.Zero);
        // With no display to open, the call returns without sending anything or reporting it.
        if (d == IntPtr.Zero) return;
        try
        {
            send(d);
            // Waits until the server has processed the event, before the connection closes.
            XSync(d, 0);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }
}
