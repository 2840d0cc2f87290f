using System.Numerics;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Engine.Rendering;

/// <summary>
/// Makes a mesh hittable by ray casts; a hit reports the texture coordinate of the point. Without a mesh of its
/// own it uses the mesh of the renderer on the same object. Only the faces' front sides are hit.
/// </summary>
public sealed class MeshCollider : Component
{
    private Mesh? _mesh;

    public Mesh? SharedMesh
    {
        get => _mesh ?? GetComponent<MeshRenderer>()?.Mesh;
        set => _mesh = value;
    }

    /// <summary>0 to 31; a ray cast's layer mask picks colliders by this bit.</summary>
    public int Layer { get; set; }

    protected override void OnEnable() => Scene3D.For(Runtime).Register(this);

    protected override void OnDisable() => Scene3D.For(Runtime).Unregister(this);

    /// <summary>The nearest front face the ray meets within the distance, if any.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var mesh = SharedMesh;
        if (mesh == null || mesh.TriangleCount == 0 || !mesh.IsValid) return false;
        var world = Transform.LocalToWorld;
        if (!Matrix4x4.Invert(world, out var inverse)) return false;
        // An affine map keeps the ray's parameter, so distances found locally are world distances.
        var origin = Vector3.Transform(ray.Origin, inverse);
        var direction = Vector3.Transform(ray.Origin + ray.Direction, inverse) - origin;
        bool mirrored = world.GetDeterminant() < 0;

        float best = maxDistance;
        int bestTriangle = -1;
        float bestU = 0, bestV = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = mesh.Corners(t);
            if (mirrored) (b, c) = (c, b);
            if (!IntersectFront(origin, direction, a, b, c, out float distance, out float u, out float v)) continue;
            if (distance >= best) continue;
            best = distance;
            bestTriangle = t;
            (bestU, bestV) = mirrored ? (v, u) : (u, v);
        }
        if (bestTriangle < 0) return false;

        var tri = mesh.Triangles;
        int i0 = tri[bestTriangle * 3], i1 = tri[bestTriangle * 3 + 1], i2 = tri[bestTriangle * 3 + 2];
        var uv = mesh.UvAt(i0) * (1 - bestU - bestV) + mesh.UvAt(i1) * bestU + mesh.UvAt(i2) * bestV;
        var wa = Vector3.Transform(mesh.Vertices[i0], world);
        var wb = Vector3.Transform(mesh.Vertices[i1], world);
        var wc = Vector3.Transform(mesh.Vertices[i2], world);
        var normal = mirrored ? Mesh.FaceNormal(wa, wc, wb) : Mesh.FaceNormal(wa, wb, wc);
        hit = new RaycastHit(this, ray.GetPoint(best), normal, best, bestTriangle, uv);
        return true;
    }

    /// <summary>Ray against a triangle's front side (Möller and Trumbore); u and v weigh corners b and c.</summary>
    internal static bool IntersectFront(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, out float distance, out float u, out float v)
    {
        distance = u = v = 0;
        var e1 = b - a;
        var e2 = c - a;
        // A front side is met against its normal (Mesh.FaceNormal).
        var normal = Vector3.Cross(e1, e2);
        if (Vector3.Dot(normal, direction) >= 0) return false;
        var p = Vector3.Cross(direction, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = origin - a;
        u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(direction, q) * inv;
        if (v < 0 || u + v > 1) return false;
        distance = Vector3.Dot(e2, q) * inv;
        return distance >= 0;
    }
}
