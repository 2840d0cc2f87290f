using System.Numerics;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Skins;

/// <summary>
/// Turns a model shown on this element's stage: slowly by itself until the user drags it, then by the drag,
/// the horizontal drag about the up axis and the vertical one tipping it towards or away from the viewer.
/// </summary>
public sealed class ModelTurntable : Component, IBeginDragHandler, IDragHandler
{
    private static readonly Vector3 Up = new(0, 1, 0);
    private static readonly Vector3 Left = new(-1, 0, 0);

    /// <summary>Degrees a second the model turns by itself.</summary>
    public float spinDegreesPerSecond = 24f;

    /// <summary>Degrees of turn per pixel of drag.</summary>
    public float sensitivity = 0.4f;

    /// <summary>How far the model can be tipped forwards or back, in degrees.</summary>
    public float maxTilt = 60f;

    public Transform? Target { get; private set; }

    /// <summary>The turn about the up axis and the tilt, in degrees.</summary>
    public float Yaw { get; private set; }
    public float Tilt { get; private set; }

    /// <summary>True until the user takes the model by a drag.</summary>
    public bool Spinning { get; private set; }

    /// <summary>Takes over a model at the given turn, spinning.</summary>
    public void Hold(Transform target, float yaw)
    {
        Target = target;
        Yaw = yaw;
        Tilt = 0;
        Spinning = true;
        Apply();
    }

    protected override void Update()
    {
        if (!Spinning || Target == null) return;
        Yaw = (Yaw + spinDegreesPerSecond * Runtime.Clock.DeltaTime) % 360f;
        Apply();
    }

    public void OnBeginDrag(PointerEventData eventData) => Spinning = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (Target == null) return;
        Spinning = false;
        Yaw = (Yaw - eventData.Delta.X * sensitivity) % 360f;
        Tilt = Math.Clamp(Tilt - eventData.Delta.Y * sensitivity, -maxTilt, maxTilt);
        Apply();
    }

    private void Apply()
    {
        if (Target == null || Target.GameObject.IsDestroyed) return;
        const float r = MathF.PI / 180f;
        Target.LocalRotation = Quaternion.CreateFromAxisAngle(Up, Yaw * r) * Quaternion.CreateFromAxisAngle(Left, Tilt * r);
    }
}
