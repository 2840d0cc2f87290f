namespace BlockShelf.Engine.Rendering;

/// <summary>The triangles of one renderer that face the camera, with its material.</summary>
public sealed class SceneDrawItem
{
    public required Material Material { get; init; }
    public required Texture2D? Texture { get; init; }
    public List<SceneTriangle> Triangles { get; } = [];
}
