using System.Numerics;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.Engine.Tests.Rendering;

public class Scene3DTests
{
    /// <summary>A unit quad in the xy plane facing -z (towards a camera behind it), its texture 2 x 2 pixels.</summary>
    private static Mesh Quad() => new()
    {
        Vertices = [new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0)],
        Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
        Triangles = [0, 1, 2, 0, 2, 3],
    };

    private static Texture2D Checker()
    {
        var t = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
        t.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        t.SetPixel(1, 0, new Color32(0, 255, 0, 255));
        t.SetPixel(0, 1, new Color32(0, 0, 255, 255));
        t.SetPixel(1, 1, new Color32(255, 255, 255, 0));
        t.Apply();
        return t;
    }

    private sealed class World : IDisposable
    {
        public World(int width = 40, int height = 40)
        {
            Host = new HeadlessHost();
            Host.Runtime.MakeCurrent();
            var go = new GameObject("Camera");
            go.Transform.LocalPosition = new Vector3(0, 0, -5);
            Camera = go.AddComponent<Camera>();
            Camera.BackgroundColor = new Color(0, 0, 0, 0);
            Camera.TargetTexture = new RenderTexture(width, height);
        }

        public HeadlessHost Host { get; }
        public Camera Camera { get; }
        public RenderTexture Target => Camera.TargetTexture!;

        public MeshRenderer Add(string name, Vector3 position, Material material)
        {
            var go = new GameObject(name);
            go.Transform.LocalPosition = position;
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Quad();
            r.Material = material;
            go.AddComponent<MeshCollider>();
            return r;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Projection_and_rays_agree_and_the_camera_looks_along_plus_z()
    {
        using var w = new World(200, 100);
        var c = w.Camera;
        var centre = c.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(new Vector3(100, 50, 15), centre, new Vec3Near(1e-3f));
        var right = c.WorldToScreenPoint(new Vector3(2, 1, 0));
        Assert.True(right.X > 100 && right.Y > 50, "+x is to the right and +y up");
        var ray = c.ScreenPointToRay(new Vector2(right.X, right.Y));
        var onPlane = ray.GetPoint((0 - ray.Origin.Z) / ray.Direction.Z);
        Assert.Equal(new Vector3(2, 1, 0), onPlane, new Vec3Near(1e-3f));
        Assert.Equal(0.3f, Vector3.Dot(ray.Origin - c.Transform.Position, Vector3.UnitZ), 3);
    }

    [Fact]
    public void The_software_picture_is_point_sampled_cut_out_and_depth_tested()
    {
        using var w = new World();
        var cut = new Material { MainTexture = Checker(), Mode = MaterialMode.Cutout, Lit = false };
        w.Add("Front", Vector3.Zero, cut);
        var behind = w.Add("Behind", new Vector3(0, 0, 1), new Material { Color = new Color(1, 1, 0, 1), Lit = false });
        behind.Transform.LocalScale = new Vector3(3, 3, 1);
        w.Camera.Render();

        var bottomLeft = w.Camera.WorldToScreenPoint(new Vector3(-0.5f, -0.5f, 0));
        var topRight = w.Camera.WorldToScreenPoint(new Vector3(0.5f, 0.5f, 0));
        var bottomRight = w.Camera.WorldToScreenPoint(new Vector3(0.5f, -0.5f, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), w.Target.GetPixel((int)bottomLeft.X, (int)bottomLeft.Y));
        Assert.Equal(new Color32(0, 255, 0, 255), w.Target.GetPixel((int)bottomRight.X, (int)bottomRight.Y));
        // The see-through texel is cut out: the yellow quad behind shows.
        Assert.Equal(new Color32(255, 255, 0, 255), w.Target.GetPixel((int)topRight.X, (int)topRight.Y));
        Assert.Equal(new Color32(0, 0, 0, 0), w.Target.GetPixel(0, 0));

        // Turned away, a one-sided quad is not drawn; a double-sided one is.
        var front = Scene3D.Current.Renderers.First(r => r.GameObject.Name == "Front");
        front.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        w.Camera.Render();
        Assert.Equal(new Color32(255, 255, 0, 255), w.Target.GetPixel((int)bottomLeft.X, (int)bottomLeft.Y));
        front.Material.DoubleSided = true;
        w.Camera.Render();
        Assert.NotEqual(new Color32(255, 255, 0, 255), w.Target.GetPixel((int)bottomLeft.X, (int)bottomLeft.Y));
    }

    [Fact]
    public void Transparent_surfaces_blend_over_what_is_behind_them()
    {
        using var w = new World();
        w.Add("Back", new Vector3(0, 0, 1), new Material { Color = new Color(0, 0, 1, 1), Lit = false }).Transform.LocalScale = new Vector3(3, 3, 1);
        w.Add("Glass", Vector3.Zero, new Material { Color = new Color(1, 0, 0, 0.5f), Mode = MaterialMode.Transparent, Lit = false });
        w.Camera.Render();
        var p = w.Target.GetPixel(20, 20);
        Assert.Equal(new Color32(128, 0, 128, 191), p with { R = (byte)(p.R + (p.R == 127 ? 1 : 0)), B = (byte)(p.B + (p.B == 127 ? 1 : 0)) });
    }

    [Fact]
    public void Cameras_with_targets_render_each_frame_while_enabled_and_rays_pick_the_nearest_enabled_collider()
    {
        using var w = new World();
        var near = w.Add("Near", Vector3.Zero, new Material());
        var far = w.Add("Far", new Vector3(0, 0, 2), new Material());
        w.Host.Step();
        Assert.Equal(1, Scene3D.Current.TargetRendersLastFrame);
        w.Camera.GameObject.SetActive(false);
        w.Host.Step();
        Assert.Equal(0, Scene3D.Current.TargetRendersLastFrame);

        var ray = new Ray(new Vector3(0.2f, 0.1f, -5), Vector3.UnitZ);
        Assert.True(Scene3D.Current.Raycast(ray, out var hit));
        Assert.Same(near.GameObject, hit.GameObject);
        Assert.Equal(new Vector2(0.6f, 0.55f), hit.TextureCoord, new Vec2Near(1e-4f));
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new Vec3Near(1e-5f));
        near.GetComponent<MeshCollider>()!.Enabled = false;
        Assert.True(Scene3D.Current.Raycast(ray, out hit));
        Assert.Same(far.GameObject, hit.GameObject);
        Assert.False(Scene3D.Current.Raycast(ray, out _, maxDistance: 5));
        Assert.False(Scene3D.Current.Raycast(ray, out _, layerMask: 1 << 3));
    }

    [Fact]
    public void A_camera_view_draws_the_scene_in_its_rectangle_in_the_ui_order()
    {
        using var ui = new UI.UiScene(400, 800);
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -5);
        var camera = cameraObject.AddComponent<Camera>();
        var model = new GameObject("Model");
        model.AddComponent<MeshRenderer>().Mesh = Quad();
        model.GetComponent<MeshRenderer>()!.Material = new Material();
        UiFactory.Panel(ui.Canvas, "Behind", Color.Red).RectTransform.Stretch();
        var viewObject = ui.Box("View", new Rect(100, 200, 200, 300), target: false);
        var view = viewObject.AddComponent<CameraView>();
        view.Camera = camera;
        UiFactory.Panel(ui.Canvas, "InFront", Color.Blue, size: new Vector2(50, 50));
        ui.Frames();

        var kinds = ui.Backend.Commands.Select(c => c.Kind).ToList();
        int scene = kinds.IndexOf(Engine.Rendering.DrawCommandKind.Scene);
        Assert.True(scene > 0 && scene < kinds.Count - 1, string.Join(", ", kinds));
        var screen = viewObject.RectTransform!.ScreenRect;
        Assert.Equal(screen, ui.Backend.Commands[scene].Bounds);
        Assert.Equal(2, view.LastTriangleCount);
        Assert.Equal(screen, camera.PixelRect);
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(screen.Center, new Vector2(centre.X, centre.Y), new Vec2Near(1e-3f));
    }

    private sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class Vec2Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
