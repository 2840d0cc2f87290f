using BlockShelf.Engine.Scene;

namespace BlockShelf.Engine.Rendering;

/// <summary>Draws a mesh with a material where its object is, for every camera whose culling mask has its layer.</summary>
public sealed class MeshRenderer : Component
{
    private Material? _material;
    private bool _ownsMaterial;

    public Mesh? Mesh { get; set; }

    /// <summary>The material as assigned; several renderers may share it.</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set { _material = value; _ownsMaterial = false; }
    }

    /// <summary>
    /// This renderer's own material: the shared one is copied on first use, so changes stay on this renderer.
    /// Setting it assigns the given material as this renderer's own.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _material = _material != null ? new Material(_material) : new Material();
                _ownsMaterial = true;
            }
            return _material!;
        }
        set { _material = value; _ownsMaterial = true; }
    }

    /// <summary>0 to 31; a camera draws the renderer when its culling mask has this bit.</summary>
    public int Layer { get; set; }

    protected override void OnEnable() => Scene3D.For(Runtime).Register(this);

    protected override void OnDisable() => Scene3D.For(Runtime).Unregister(this);
}
