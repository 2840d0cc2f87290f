using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Skins;

/// <summary>
/// The player model: two child objects, "Body" (the body layer) and "Overlay" (hat, jacket, sleeves and pants),
/// in that order, each with a renderer of its own material and a mesh collider. The body layer is drawn solid,
/// the overlay as a cut-out from both sides. Setting the pose bends the meshes, and so the colliders, at once.
/// </summary>
public sealed class PlayerModel : Component
{
    private PlayerPose _pose = PlayerPose.Standing;

    public PlayerModelShape Shape { get; private set; }
    public MeshRenderer BodyRenderer { get; private set; } = null!;
    public MeshRenderer OverlayRenderer { get; private set; } = null!;
    public MeshCollider BodyCollider { get; private set; } = null!;
    public MeshCollider OverlayCollider { get; private set; } = null!;

    public PlayerPose Pose
    {
        get => _pose;
        set
        {
            if (_pose == value) return;
            _pose = value;
            PlayerModelMesh.Update(BodyRenderer.Mesh!, Shape, value, overlay: false);
            PlayerModelMesh.Update(OverlayRenderer.Mesh!, Shape, value, overlay: true);
        }
    }

    /// <summary>The skin both layers show (a 64 x 64 picture).</summary>
    public Texture2D? Skin
    {
        get => BodyRenderer.SharedMaterial?.MainTexture;
        set
        {
            BodyRenderer.Material.MainTexture = value;
            OverlayRenderer.Material.MainTexture = value;
        }
    }

    /// <summary>Builds a model under the parent (which must not be a UI element), drawn on the given layer.</summary>
    public static PlayerModel Create(GameObject? parent, PlayerModelShape shape, PlayerPose pose, Texture2D? skin, int layer = 0, string name = "PlayerModel")
    {
        var root = new GameObject(name, parent);
        return Build(root, shape, pose, skin, layer);
    }

    /// <summary>Fills an empty object with the model (a template's build step).</summary>
    public static PlayerModel Build(GameObject root, PlayerModelShape shape, PlayerPose pose, Texture2D? skin, int layer = 0)
    {
        if (root.RectTransform != null) throw new ArgumentException("A 3D model cannot live under a UI element.", nameof(root));
        var model = new PlayerModel { Shape = shape, _pose = pose };
        var body = new GameObject("Body", root);
        var overlay = new GameObject("Overlay", root);
        model.BodyRenderer = AddLayer(body, PlayerModelMesh.Create(shape, pose, false), BodyMaterial(), layer);
        model.OverlayRenderer = AddLayer(overlay, PlayerModelMesh.Create(shape, pose, true), OverlayMaterial(), layer);
        model.BodyCollider = body.GetComponent<MeshCollider>()!;
        model.OverlayCollider = overlay.GetComponent<MeshCollider>()!;
        root.AddComponent(model);
        model.Skin = skin;
        return model;
    }

    public static Material BodyMaterial() => new("PlayerBody") { Mode = MaterialMode.Opaque };

    public static Material OverlayMaterial() => new("PlayerOverlay") { Mode = MaterialMode.Cutout, AlphaCutoff = 0.5f, DoubleSided = true };

    /// <summary>Sets the drawing layer of both renderers and colliders.</summary>
    public void SetLayer(int layer)
    {
        BodyRenderer.Layer = OverlayRenderer.Layer = layer;
        BodyCollider.Layer = OverlayCollider.Layer = layer;
    }

    private static MeshRenderer AddLayer(GameObject go, Mesh mesh, Material material, int layer)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.Layer = layer;
        var collider = go.AddComponent<MeshCollider>();
        collider.Layer = layer;
        return renderer;
    }
}
