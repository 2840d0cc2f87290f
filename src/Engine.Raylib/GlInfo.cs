using System.Runtime.InteropServices;

namespace BlockShelf.Engine.Raylib;

/// <summary>What the current GL context is: the renderer's name, whether it draws in software, its samples per pixel.</summary>
public static class GlInfo
{
    private const int GlRenderer = 0x1F01;
    private const int GlSamples = 0x80A9;
    private static bool _unavailable;

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetString(int name);

    [DllImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static extern void GlGetIntegerv(int name, out int value);

    /// <summary>The renderer of the current context (GL_RENDERER), or null where there is no libGL to ask.</summary>
    public static string? Renderer()
    {
        if (_unavailable || !OperatingSystem.IsLinux()) return null;
        try { return Marshal.PtrToStringAnsi(GlGetString(GlRenderer)); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; return null; }
    }

    /// <summary>Samples per pixel of the current framebuffer (0 without multisampling; 0 where it cannot be asked).</summary>
    public static int Samples()
    {
        if (_unavailable || !OperatingSystem.IsLinux()) return 0;
        try
        {
            GlGetIntegerv(GlSamples, out int samples);
            return samples;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; return 0; }
    }

    /// <summary>Whether a renderer name is one of Mesa's software rasterisers (llvmpipe, softpipe, swrast) or another CPU renderer.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer != null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("software", StringComparison.OrdinalIgnoreCase));
}
