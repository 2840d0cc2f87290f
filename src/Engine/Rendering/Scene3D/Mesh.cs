using System.Numerics;

namespace BlockShelf.Engine.Rendering;

/// <summary>
/// Triangles in an object's local space: positions, texture coordinates (0..1, v up) and a triangle list of
/// vertex indices. A triangle is front-facing when its corners appear clockwise to the viewer.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];

    public string Name { get; set; } = "";

    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? []; Changed(); } }
    public Vector2[] Uv { get => _uv; set { _uv = value ?? []; Changed(); } }
    public int[] Triangles { get => _triangles; set { _triangles = value ?? []; Changed(); } }

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Goes up whenever the geometry changes.</summary>
    public int Version { get; private set; }

    /// <summary>The smallest box holding every vertex, in local space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    /// <summary>The texture coordinate of a vertex (zero when the mesh has fewer coordinates than vertices).</summary>
    public Vector2 UvAt(int vertex) => (uint)vertex < (uint)_uv.Length ? _uv[vertex] : Vector2.Zero;

    /// <summary>The unit normal of a triangle, pointing to the side it is seen from.</summary>
    public Vector3 TriangleNormal(int triangle)
    {
        var (a, b, c) = Corners(triangle);
        return FaceNormal(a, b, c);
    }

    public (Vector3 A, Vector3 B, Vector3 C) Corners(int triangle)
    {
        int i = triangle * 3;
        return (_vertices[_triangles[i]], _vertices[_triangles[i + 1]], _vertices[_triangles[i + 2]]);
    }

    /// <summary>Normal of corners that look clockwise from its side (y up, x right, z away from the viewer).</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        return len > 0 ? n / len : Vector3.Zero;
    }

    /// <summary>Checks that every index points at a vertex; a broken mesh draws and hits nothing.</summary>
    public bool IsValid
    {
        get
        {
            if (_triangles.Length % 3 != 0) return false;
            foreach (var t in _triangles)
                if ((uint)t >= (uint)_vertices.Length) return false;
            return true;
        }
    }

    private void Changed()
    {
        Version++;
        if (_vertices.Length == 0) { Bounds = default; return; }
        var min = _vertices[0];
        var max = min;
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = (min, max);
    }
}
