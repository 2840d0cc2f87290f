using System.Numerics;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Engine.Rendering;

/// <summary>Where a ray met a collider: the collider, the world point and normal, the distance, the triangle and its texture coordinate.</summary>
public readonly record struct RaycastHit(
    MeshCollider Collider,
    Vector3 Point,
    Vector3 Normal,
    float Distance,
    int TriangleIndex,
    Vector2 TextureCoord)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}
