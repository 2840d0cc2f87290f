using System.Numerics;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its local +z with +y up and +x to the right. It draws into a
/// <see cref="RenderTexture"/> when it has one (every frame while it is enabled), or on screen where a
/// <see cref="UI.CameraView"/> shows it. Its pixel rectangle is y up, like every screen coordinate here.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>The part of its target (or of its view's rectangle) it draws into, 0..1, y up.</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>Cameras with a lower depth render into their targets first.</summary>
    public float Depth { get; set; }

    /// <summary>Bit n draws renderers of layer n.</summary>
    public int CullingMask { get; set; } = -1;

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The UI element that shows this camera on screen, if any (set by the view).</summary>
    public UI.CameraView? View { get; internal set; }

    /// <summary>The enabled camera tagged <see cref="MainCameraTag"/>, else the first enabled one.</summary>
    public static Camera? Main => Scene3D.Current.MainCamera;

    protected override void OnEnable() => Scene3D.For(Runtime).Register(this);

    protected override void OnDisable() => Scene3D.For(Runtime).Unregister(this);

    /// <summary>Where the camera draws, in pixels of its target or of the screen, y up.</summary>
    public Rect PixelRect
    {
        get
        {
            Rect area;
            if (TargetTexture is { } t) area = new Rect(0, 0, t.Width, t.Height);
            else if (View is { } v && v.GameObject.RectTransform is { } rt) area = rt.ScreenRect;
            else area = new Rect(0, 0, Runtime.Platform.Screen.Width, Runtime.Platform.Screen.Height);
            var vp = Viewport;
            return new Rect(area.X + vp.X * area.Width, area.Y + vp.Y * area.Height, vp.Width * area.Width, vp.Height * area.Height);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>World to camera space (no scale): +z ahead of the camera.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>Camera space to clip space; depth runs from -1 at the near plane to 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>World to clip space (row vectors: clip = world x this).</summary>
    public Matrix4x4 ViewProjection => WorldToCameraMatrix * ProjectionMatrix;

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        if (!(aspect > 0)) aspect = 1;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2 * far * near / (far - near), 0);
    }

    /// <summary>Pixels of the camera's rectangle (y up) and, as z, the distance ahead of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjection);
        var r = PixelRect;
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(r.Center, 0);
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return new Vector3(r.X + (x + 1) * 0.5f * r.Width, r.Y + (y + 1) * 0.5f * r.Height, clip.W);
    }

    /// <summary>The ray from the near plane through a pixel position (y up) of the camera's rectangle.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        float nx = r.Width > 0 ? (screen.X - r.X) / r.Width * 2 - 1 : 0;
        float ny = r.Height > 0 ? (screen.Y - r.Y) / r.Height * 2 - 1 : 0;
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = new Vector3(nx * tan * Aspect, ny * tan, 1);
        var rotation = Transform.Rotation;
        var direction = Vector3.Normalize(Vector3.Transform(local, rotation));
        var origin = Transform.Position + Vector3.Transform(local * NearClipPlane, rotation);
        return new Ray(origin, direction);
    }

    /// <summary>Renders into the target texture now (the frame does this by itself for enabled cameras).</summary>
    public void Render()
    {
        if (TargetTexture != null) Scene3D.For(Runtime).RenderToTarget(this);
    }
}
