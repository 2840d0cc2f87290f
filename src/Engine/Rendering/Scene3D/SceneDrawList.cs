using System.Numerics;

namespace BlockShelf.Engine.Rendering;

/// <summary>
/// What one camera draws, prepared once so the GPU and the software rasteriser get exactly the same input:
/// where (pixels, y up), what it clears, the world-to-clip matrix, and the items in drawing order (solid ones,
/// then transparent ones from far to near).
/// </summary>
public sealed class SceneDrawList
{
    public required Camera Camera { get; init; }
    public required Rect Viewport { get; init; }
    public required CameraClearFlags ClearFlags { get; init; }
    public required Color Background { get; init; }
    public required Matrix4x4 ViewProjection { get; init; }
    public List<SceneDrawItem> Items { get; } = [];

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var item in Items) n += item.Triangles.Count;
            return n;
        }
    }
}
