using System.Numerics;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.App.Skins;

/// <summary>
/// Builds the meshes of the player model: one for the body layer, one for the overlay, each holding the six
/// boxes turned by a pose. Every face is four corners seen from outside (bottom-left, top-left, top-right,
/// bottom-right) textured with its rectangle of the skin the same way up.
/// </summary>
public static class PlayerModelMesh
{
    private const int VerticesPerBox = 24;

    public static Mesh Create(PlayerModelShape shape, PlayerPose pose, bool overlay)
    {
        var mesh = new Mesh { Name = overlay ? "PlayerOverlay" : "PlayerBody" };
        Update(mesh, shape, pose, overlay);
        return mesh;
    }

    /// <summary>Rewrites the mesh's corners for the pose (texture coordinates and triangles stay the same).</summary>
    public static void Update(Mesh mesh, PlayerModelShape shape, PlayerPose pose, bool overlay)
    {
        var boxes = PlayerModelLayout.Boxes(shape);
        bool fresh = mesh.Vertices.Length != boxes.Count * VerticesPerBox;
        var vertices = fresh ? new Vector3[boxes.Count * VerticesPerBox] : mesh.Vertices;
        var uv = fresh ? new Vector2[vertices.Length] : null;
        var triangles = fresh ? new int[boxes.Count * 36] : null;
        for (int b = 0; b < boxes.Count; b++)
        {
            var box = boxes[b];
            float grow = overlay ? box.Inflate : 0;
            var min = box.Min - new Vector3(grow);
            var max = box.Min + box.Size + new Vector3(grow);
            var turn = JointMatrix(box.Pivot, pose.AnglesOf(box.Part));
            int v0 = b * VerticesPerBox;
            foreach (var face in Faces)
            {
                int f = v0 + (int)face * 4;
                var (bl, tl, tr, br) = Corners(face, min, max);
                vertices[f] = Vector3.Transform(bl, turn);
                vertices[f + 1] = Vector3.Transform(tl, turn);
                vertices[f + 2] = Vector3.Transform(tr, turn);
                vertices[f + 3] = Vector3.Transform(br, turn);
                if (!fresh) continue;
                var (x, y, w, h) = box.FaceRect(face, overlay);
                // A hair inside the rectangle, so a face seen edge on never samples its neighbour's pixels.
                float uL = x + Inset, uR = x + w - Inset, vT = y + Inset, vB = y + h - Inset;
                uv![f] = Uv(uL, vB);
                uv[f + 1] = Uv(uL, vT);
                uv[f + 2] = Uv(uR, vT);
                uv[f + 3] = Uv(uR, vB);
                int t = (b * 6 + (int)face) * 6;
                triangles![t] = f; triangles[t + 1] = f + 1; triangles[t + 2] = f + 2;
                triangles[t + 3] = f; triangles[t + 4] = f + 2; triangles[t + 5] = f + 3;
            }
        }
        if (fresh)
        {
            mesh.Uv = uv!;
            mesh.Triangles = triangles!;
        }
        mesh.Vertices = vertices;
    }

    /// <summary>The box and face that a triangle of these meshes belongs to.</summary>
    public static (PlayerPart Part, SkinFace Face) FaceOfTriangle(PlayerModelShape shape, int triangle)
    {
        var boxes = PlayerModelLayout.Boxes(shape);
        int face = triangle / 2;
        return (boxes[face / 6].Part, (SkinFace)(face % 6));
    }

    private static readonly SkinFace[] Faces = Enum.GetValues<SkinFace>();

    private const float Inset = 0.02f;

    private static Vector2 Uv(float x, float y) => new(x / (float)PlayerModelLayout.SkinSize, 1f - y / (float)PlayerModelLayout.SkinSize);

    private static Matrix4x4 JointMatrix(Vector3 pivot, Vector3 degrees)
    {
        if (degrees == Vector3.Zero) return Matrix4x4.Identity;
        const float r = MathF.PI / 180f;
        return Matrix4x4.CreateTranslation(-pivot)
             * Matrix4x4.CreateRotationZ(degrees.Z * r)
             * Matrix4x4.CreateRotationX(degrees.X * r)
             * Matrix4x4.CreateRotationY(degrees.Y * r)
             * Matrix4x4.CreateTranslation(pivot);
    }

    /// <summary>A face's corners as seen from outside the box, upright (the top and bottom with the front edge down and up).</summary>
    private static (Vector3 BL, Vector3 TL, Vector3 TR, Vector3 BR) Corners(SkinFace face, Vector3 a, Vector3 b) => face switch
    {
        SkinFace.Front => (new(a.X, a.Y, a.Z), new(a.X, b.Y, a.Z), new(b.X, b.Y, a.Z), new(b.X, a.Y, a.Z)),
        SkinFace.Back => (new(b.X, a.Y, b.Z), new(b.X, b.Y, b.Z), new(a.X, b.Y, b.Z), new(a.X, a.Y, b.Z)),
        SkinFace.Right => (new(a.X, a.Y, b.Z), new(a.X, b.Y, b.Z), new(a.X, b.Y, a.Z), new(a.X, a.Y, a.Z)),
        SkinFace.Left => (new(b.X, a.Y, a.Z), new(b.X, b.Y, a.Z), new(b.X, b.Y, b.Z), new(b.X, a.Y, b.Z)),
        SkinFace.Top => (new(a.X, b.Y, a.Z), new(a.X, b.Y, b.Z), new(b.X, b.Y, b.Z), new(b.X, b.Y, a.Z)),
        _ => (new(a.X, a.Y, b.Z), new(a.X, a.Y, a.Z), new(b.X, a.Y, a.Z), new(b.X, a.Y, b.Z)),
    };
}
