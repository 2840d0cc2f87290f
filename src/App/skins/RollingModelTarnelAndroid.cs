using System.Numerics;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Skins;

/// <summary>
/// Turns a 3D model by dragging on this component's screen area: the horizontal drag about the up axis, the
/// vertical one about the left axis in the model's own frame, angles unlimited.
/// </summary>
public sealed class RollingModelTarnelAndroid : Component, IDragHandler
{
    private static readonly Vector3 Up = new(0, 1, 0);
    private static readonly Vector3 Left = new(-1, 0, 0);

    public Transform? _current3DModelTransformTarnelAndroid;

    /// <summary>Dragging turns the model only while this is true (the editor clears it while a stroke paints).</summary>
    public bool canRotateModelTarnelAndroid = true;

    /// <summary>Degrees of turn per pixel of drag.</summary>
    public float mouseSensativeTarnelAndroid = 0.4f;

    public float _angleHorizontalSpeedTarnelAndroid;
    public float _angleVerticalSpeedTarnelAndroid;
    public Quaternion _originQuaternionModelTarnelAndroid = Quaternion.Identity;
    public int idCurrentModelTarnelAndroid;

    public void Initialize3DModelTarnelAndroid(GameObject model, int id)
    {
        _angleHorizontalSpeedTarnelAndroid = 0;
        _angleVerticalSpeedTarnelAndroid = 0;
        canRotateModelTarnelAndroid = true;
        _current3DModelTransformTarnelAndroid = model.Transform;
        _originQuaternionModelTarnelAndroid = model.Transform.LocalRotation;
        idCurrentModelTarnelAndroid = id;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!canRotateModelTarnelAndroid || _current3DModelTransformTarnelAndroid is not { } model || model.GameObject.IsDestroyed) return;
        _angleHorizontalSpeedTarnelAndroid -= eventData.Delta.X * mouseSensativeTarnelAndroid;
        _angleVerticalSpeedTarnelAndroid -= eventData.Delta.Y * mouseSensativeTarnelAndroid;
        model.LocalRotation = _originQuaternionModelTarnelAndroid
            * Quaternion.CreateFromAxisAngle(Up, _angleHorizontalSpeedTarnelAndroid * MathF.PI / 180f)
            * Quaternion.CreateFromAxisAngle(Left, _angleVerticalSpeedTarnelAndroid * MathF.PI / 180f);
    }

    public void Close3DModelTarnelAndroid()
    {
        canRotateModelTarnelAndroid = false;
        if (_current3DModelTransformTarnelAndroid is { } model && !model.GameObject.IsDestroyed)
            model.LocalRotation = _originQuaternionModelTarnelAndroid;
        _current3DModelTransformTarnelAndroid = null;
        _originQuaternionModelTarnelAndroid = Quaternion.Identity;
    }
}
