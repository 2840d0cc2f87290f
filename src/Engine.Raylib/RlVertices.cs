using System.Runtime.InteropServices;

namespace BlockShelf.Engine.Raylib;

/// <summary>
/// rlgl's per-vertex calls, bound again without the managed-to-native transition: each stores a few numbers
/// into the current batch (which has room, since every primitive checks the batch limit first), never blocks
/// or calls back, and a frame makes thousands of them. The calls that flush stay on the ordinary bindings.
/// </summary>
internal static class RlVertices
{
    private const string Library = "raylib";

    [DllImport(Library, EntryPoint = "rlVertex2f", CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void Vertex2f(float x, float y);

    [DllImport(Library, EntryPoint = "rlTexCoord2f", CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void TexCoord2f(float x, float y);

    [DllImport(Library, EntryPoint = "rlColor4ub", CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void Color4ub(byte r, byte g, byte b, byte a);
}
