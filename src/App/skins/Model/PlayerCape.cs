using System.Numerics;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Skins;

/// <summary>
/// A cape hung on a player model's back: a 10 x 16 x 1 box from the shoulders, its lower edge swung a little
/// away from the body, a child of the model so it turns with it. It reads the cape picture's usual layout
/// (64 x 32, or any picture of that shape at a larger scale): the outer face at (1, 1), the inner one at (12, 1).
/// </summary>
public sealed class PlayerCape : Component
{
    /// <summary>The cape layout's picture size, in layout pixels.</summary>
    public const int LayoutWidth = 64, LayoutHeight = 32;

    /// <summary>The cape's size and where its top edge meets the body's back (model units, the player facing -z).</summary>
    public static readonly Vector3 Size = new(10, 16, 1);
    public static readonly Vector3 Hinge = new(0, 8, 2);

    /// <summary>How far the cape's lower edge swings back from hanging straight, in degrees.</summary>
    public const float SwingDegrees = 8f;

    /// <summary>A hair of air between the body's back and the cape, so the two never fight over depth.</summary>
    private const float Gap = 0.1f;

    public MeshRenderer Renderer { get; private set; } = null!;

    public Texture2D? Texture
    {
        get => Renderer.SharedMaterial?.MainTexture;
        set => Renderer.Material.MainTexture = value;
    }

    /// <summary>The model's cape, made on first use (drawn on the model's own layer).</summary>
    public static PlayerCape On(PlayerModel model)
    {
        var existing = model.GameObject.Children.Select(c => c.GetComponent<PlayerCape>()).FirstOrDefault(c => c != null);
        if (existing != null) return existing;
        var go = new GameObject("Cape", model.GameObject);
        var cape = go.AddComponent<PlayerCape>();
        cape.Renderer = go.AddComponent<MeshRenderer>();
        cape.Renderer.Mesh = CreateMesh();
        cape.Renderer.Material = new Material("PlayerCape") { Mode = MaterialMode.Opaque };
        cape.Renderer.Layer = model.BodyRenderer.Layer;
        return cape;
    }

    /// <summary>The cape's box in model space, its faces textured from the cape layout.</summary>
    public static Mesh CreateMesh()
    {
        var min = new Vector3(-Size.X / 2, Hinge.Y - Size.Y, Hinge.Z + Gap);
        var max = new Vector3(Size.X / 2, Hinge.Y, Hinge.Z + Gap + Size.Z);
        var swing = Matrix4x4.CreateTranslation(-Hinge) * Matrix4x4.CreateRotationX(-SwingDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(Hinge);
        var vertices = new List<Vector3>(24);
        var uv = new List<Vector2>(24);
        var triangles = new List<int>(36);
        // The layout is drawn for a cape facing the viewer; on the back it faces away, so its sides swap too.
        foreach (var (face, rect) in Faces)
        {
            var (bl, tl, tr, br) = Corners(face, min, max);
            int at = vertices.Count;
            foreach (var corner in (ReadOnlySpan<Vector3>)[bl, tl, tr, br]) vertices.Add(Vector3.Transform(corner, swing));
            uv.Add(Uv(rect.X, rect.Y + rect.H));
            uv.Add(Uv(rect.X, rect.Y));
            uv.Add(Uv(rect.X + rect.W, rect.Y));
            uv.Add(Uv(rect.X + rect.W, rect.Y + rect.H));
            triangles.AddRange([at, at + 1, at + 2, at, at + 2, at + 3]);
        }
        return new Mesh { Name = "PlayerCape", Vertices = [.. vertices], Uv = [.. uv], Triangles = [.. triangles] };
    }

    /// <summary>Each face of the box (as the player sees it) and its rectangle on the cape picture.</summary>
    private static readonly (SkinFace Face, (float X, float Y, float W, float H) Rect)[] Faces =
    [
        (SkinFace.Back, (1, 1, 10, 16)),
        (SkinFace.Front, (12, 1, 10, 16)),
        (SkinFace.Right, (11, 1, 1, 16)),
        (SkinFace.Left, (0, 1, 1, 16)),
        (SkinFace.Top, (1, 0, 10, 1)),
        (SkinFace.Bottom, (11, 0, 10, 1)),
    ];

    private const float Inset = 0.02f;

    private static Vector2 Uv(float x, float y)
    {
        x = Math.Clamp(x, Inset, LayoutWidth - Inset);
        y = Math.Clamp(y, Inset, LayoutHeight - Inset);
        return new(x / LayoutWidth, 1f - y / LayoutHeight);
    }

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
