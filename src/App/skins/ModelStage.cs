using System.Numerics;
using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Skins;

/// <summary>
/// A small 3D stage shown in this UI element: a camera looking along +z at a holder for models, drawn where
/// the element is in the UI's order (over what comes before it, under what comes after). Each stage draws and
/// hits only its own layer, and its rig lives away from the others', so stages never see each other's models.
/// The rig is shown while this element is.
/// </summary>
public sealed class ModelStage : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 30f;

    /// <summary>How far the camera stands in front of the holder, in model units (a player is 32 tall).</summary>
    public float distance = 78f;

    public GameObject Rig { get; private set; } = null!;
    public GameObject Holder { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public CameraView View { get; private set; } = null!;
    public int Layer { get; private set; }

    private bool _built;

    protected override void Awake() => Build();

    /// <summary>Makes the rig (once); components that add models call it before they use the stage.</summary>
    public void Build()
    {
        if (_built) return;
        _built = true;
        var layers = Runtime.Registry.Get<StageLayers>();
        Layer = layers.Next();
        Rig = new GameObject($"Stage3D {GameObject.Name}");
        Rig.Transform.LocalPosition = new Vector3(Layer * 2000f, 0, 0);
        Rig.SetActive(GameObject.ActiveInHierarchy);
        Holder = new GameObject("Holder", Rig);
        var cameraObject = new GameObject("Camera", Rig);
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -distance);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = fieldOfView;
        Camera.NearClipPlane = 1f;
        Camera.FarClipPlane = distance * 4;
        Camera.ClearFlags = CameraClearFlags.DepthOnly;
        Camera.CullingMask = 1 << Layer;
        View = GameObject.GetComponent<CameraView>() ?? GameObject.AddComponent<CameraView>();
        View.Camera = Camera;
    }

    /// <summary>A player model on this stage's layer, in the holder.</summary>
    public PlayerModel AddPlayer(PlayerModelShape shape, PlayerPose pose, Texture2D? skin, string name = "PlayerModel")
    {
        Build();
        return PlayerModel.Create(Holder, shape, pose, skin, Layer, name);
    }

    /// <summary>A copy of a model template in the holder, moved onto this stage's layer.</summary>
    public GameObject AddFromTemplate(Template template)
    {
        Build();
        var copy = template.Instantiate(Holder);
        foreach (var r in copy.GetComponentsInChildren<MeshRenderer>(true)) r.Layer = Layer;
        foreach (var c in copy.GetComponentsInChildren<MeshCollider>(true)) c.Layer = Layer;
        return copy;
    }

    /// <summary>The nearest model surface under a screen point (pixels, y up), on this stage only.</summary>
    public bool Raycast(Vector2 screen, out RaycastHit hit) =>
        Scene3D.For(Runtime).Raycast(Camera.ScreenPointToRay(screen), out hit, layerMask: 1 << Layer);

    protected override void OnEnable() { if (_built) Rig.SetActive(true); }

    protected override void OnDisable() { if (_built && !Rig.IsDestroyed) Rig.SetActive(false); }

    protected override void OnDestroy()
    {
        if (_built) GameObject.Destroy(Rig);
    }

    /// <summary>Hands out drawing layers 1 to 31 to the stages of one app, round and round.</summary>
    private sealed class StageLayers
    {
        private int _last;

        public int Next() => _last = _last % 31 + 1;
    }
}
