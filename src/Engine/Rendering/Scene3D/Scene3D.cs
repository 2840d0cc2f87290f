using System.Numerics;
using System.Runtime.CompilerServices;
using BlockShelf.Engine.Host;

namespace BlockShelf.Engine.Rendering;

/// <summary>
/// The 3D side of one running app: its cameras, renderers and colliders, ray casts, the light, and the drawing
/// of cameras that have render textures (once a frame, before the UI is drawn). Without a GPU device the
/// software rasteriser draws them, so pictures read back are the same with and without a window.
/// </summary>
public sealed class Scene3D
{
    private readonly List<Camera> _cameras = [];
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<MeshCollider> _colliders = [];
    private readonly List<(float Distance, SceneDrawItem Item)> _transparent = [];

    private Scene3D(Runtime runtime)
    {
        Runtime = runtime;
        runtime.AddSystem(FramePhase.Render, RenderTargets);
    }

    /// <summary>The Scene3D of <paramref name="runtime"/>, kept in its registry with its other services; made on first use.</summary>
    public static Scene3D For(Runtime runtime) => runtime.Registry.GetOrAdd(runtime, static r => new Scene3D(r));

    public static Scene3D Current => For(Runtime.Current);

    public Runtime Runtime { get; }

    /// <summary>The GPU that renders cameras' targets; null uses <see cref="Software"/>.</summary>
    public IRenderDevice3D? Device { get; set; }

    public SoftwareRasterizer Software { get; } = new();

    /// <summary>Direction towards the light, in world space.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.45f, 0.8f, -0.6f));

    /// <summary>Brightness of a lit face turned away from the light, and what facing it adds.</summary>
    public float Ambient { get; set; } = 0.62f;
    public float Diffuse { get; set; } = 0.38f;

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<MeshCollider> Colliders => _colliders;

    /// <summary>Cameras rendered into targets in the last frame.</summary>
    public int TargetRendersLastFrame { get; private set; }

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras) if (c.GameObject.Tag == Camera.MainCameraTag) return c;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    internal void Register(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Unregister(Camera c) => _cameras.Remove(c);
    internal void Register(MeshRenderer r) { if (!_renderers.Contains(r)) _renderers.Add(r); }
    internal void Unregister(MeshRenderer r) => _renderers.Remove(r);
    internal void Register(MeshCollider c) { if (!_colliders.Contains(c)) _colliders.Add(c); }
    internal void Unregister(MeshCollider c) => _colliders.Remove(c);

    /// <summary>The nearest collider the ray meets, among enabled colliders whose layer the mask has.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        foreach (var collider in _colliders)
        {
            if (!collider.IsActiveAndEnabled || (layerMask & (1 << collider.Layer)) == 0) continue;
            if (!collider.Raycast(ray, out var h, best)) continue;
            best = h.Distance;
            hit = h;
            found = true;
        }
        return found;
    }

    /// <summary>Everything the camera sees, lit and culled, for drawing into the given pixel rectangle.</summary>
    public SceneDrawList BuildDrawList(Camera camera, Rect viewport)
    {
        var list = new SceneDrawList
        {
            Camera = camera,
            Viewport = viewport,
            ClearFlags = camera.ClearFlags,
            Background = camera.BackgroundColor,
            ViewProjection = ViewProjectionFor(camera, viewport),
        };
        var eye = camera.Transform.Position;
        _transparent.Clear();
        foreach (var renderer in _renderers)
        {
            if (!renderer.IsActiveAndEnabled || (camera.CullingMask & (1 << renderer.Layer)) == 0) continue;
            if (renderer.Mesh is not { } mesh || renderer.SharedMaterial is not { } material || material.IsInvisible) continue;
            if (!mesh.IsValid || mesh.TriangleCount == 0) continue;
            var texture = material.MainTexture is { IsDestroyed: false } t ? t : null;
            var item = new SceneDrawItem { Material = material, Texture = texture };
            var world = renderer.Transform.LocalToWorld;
            AddTriangles(item, mesh, world, material, eye);
            if (item.Triangles.Count == 0) continue;
            if (material.Mode == MaterialMode.Transparent)
                _transparent.Add((Vector3.DistanceSquared(eye, world.Translation), item));
            else list.Items.Add(item);
        }
        _transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var (_, item) in _transparent) list.Items.Add(item);
        return list;
    }

    private static Matrix4x4 ViewProjectionFor(Camera camera, Rect viewport)
    {
        float aspect = viewport.Height > 0 ? viewport.Width / viewport.Height : 1;
        return camera.WorldToCameraMatrix * Camera.Perspective(camera.FieldOfView, aspect, camera.NearClipPlane, camera.FarClipPlane);
    }

    private void AddTriangles(SceneDrawItem item, Mesh mesh, Matrix4x4 world, Material material, Vector3 eye)
    {
        bool mirrored = world.GetDeterminant() < 0;
        var vertices = mesh.Vertices;
        var tri = mesh.Triangles;
        var light = LightDirection;
        var baseColor = material.Color;
        for (int t = 0; t < tri.Length; t += 3)
        {
            int i0 = tri[t], i1 = tri[t + 1], i2 = tri[t + 2];
            if (mirrored) (i1, i2) = (i2, i1);
            var a = Vector3.Transform(vertices[i0], world);
            var b = Vector3.Transform(vertices[i1], world);
            var c = Vector3.Transform(vertices[i2], world);
            var normal = Mesh.FaceNormal(a, b, c);
            if (normal == Vector3.Zero) continue;
            bool front = Vector3.Dot(normal, eye - a) > 0;
            if (!front)
            {
                if (!material.DoubleSided) continue;
                normal = -normal;
            }
            float shade = material.Lit ? Math.Clamp(Ambient + Diffuse * MathF.Max(0, Vector3.Dot(normal, light)), 0, 1) : 1;
            var color = new Color(baseColor.R * shade, baseColor.G * shade, baseColor.B * shade, baseColor.A).ToColor32();
            item.Triangles.Add(new SceneTriangle(a, b, c, mesh.UvAt(i0), mesh.UvAt(i1), mesh.UvAt(i2), color));
        }
    }

    /// <summary>Renders every enabled camera that has a target texture, lowest depth first.</summary>
    private void RenderTargets()
    {
        TargetRendersLastFrame = 0;
        if (_cameras.Count == 0) return;
        var cameras = _cameras.Where(c => c.IsActiveAndEnabled && c.TargetTexture is { IsDestroyed: false }).OrderBy(c => c.Depth).ToList();
        foreach (var camera in cameras)
        {
            try { RenderToTarget(camera); }
            catch (Exception ex) { Runtime.Log.Error($"Camera '{camera.GameObject.Name}' could not render: {ex}"); }
        }
    }

    internal void RenderToTarget(Camera camera)
    {
        if (camera.TargetTexture is not { IsDestroyed: false } target) return;
        var list = BuildDrawList(camera, camera.PixelRect);
        if (Device is { } device)
        {
            device.Render(list, target);
            target.PendingOn = device;
        }
        else
        {
            target.PendingOn = null;
            Software.Render(list, target.Pixels, target.Depth, target.Width, target.Height);
        }
        TargetRendersLastFrame++;
    }
}
