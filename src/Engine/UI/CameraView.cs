using BlockShelf.Engine.Rendering;

namespace BlockShelf.Engine.UI;

/// <summary>
/// Shows a camera's picture in this element's rectangle, in the UI's drawing order: what is drawn before it is
/// behind the 3D scene, what comes after is in front. The camera's pixel rectangle follows the element.
/// </summary>
public sealed class CameraView : Graphic
{
    private Camera? _camera;

    public CameraView() => RaycastTarget = false;

    public Camera? Camera
    {
        get => _camera;
        set
        {
            if (_camera == value) return;
            if (_camera?.View == this) _camera.View = null;
            _camera = value;
            if (value != null) value.View = this;
        }
    }

    /// <summary>Triangles submitted by the last draw.</summary>
    public int LastTriangleCount { get; private set; }

    protected internal override void Draw(in UiDrawContext ctx)
    {
        LastTriangleCount = 0;
        if (_camera is not { IsActiveAndEnabled: true } camera || camera.TargetTexture != null) return;
        var r = ctx.Bounds;
        var vp = camera.Viewport;
        var area = new Rect(r.X + vp.X * r.Width, r.Y + vp.Y * r.Height, vp.Width * r.Width, vp.Height * r.Height);
        if (area.IsEmpty) return;
        var list = Scene3D.For(Runtime).BuildDrawList(camera, area);
        LastTriangleCount = list.TriangleCount;
        ctx.Backend.DrawScene(list);
    }

    protected override void OnDestroy()
    {
        if (_camera?.View == this) _camera.View = null;
    }
}
