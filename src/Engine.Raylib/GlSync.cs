using System.Runtime.InteropServices;

namespace BlockShelf.Engine.Raylib;

/// <summary>Waits for the GL driver to finish what was submitted, so a frame's time includes the renderer's own work.</summary>
public static class GlSync
{
    private static bool _unavailable;

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    /// <summary>Blocks until everything drawn so far is on the framebuffer; does nothing where there is no libGL to ask.</summary>
    public static void Finish()
    {
        if (_unavailable || !OperatingSystem.IsLinux()) return;
        try { GlFinish(); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; }
    }
}
