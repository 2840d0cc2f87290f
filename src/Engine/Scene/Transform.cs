using System.Numerics;

namespace BlockShelf.Engine.Scene;

/// <summary>Position, rotation and scale of an object relative to its parent.</summary>
public class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public GameObject GameObject { get; private set; } = null!;

    internal void Attach(GameObject go) => GameObject = go;

    public Transform? Parent => GameObject.Parent?.Transform;

    public int ChildCount => GameObject.Children.Count;

    public Transform GetChild(int index) => GameObject.Children[index].Transform;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; OnTransformChanged(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = value; OnTransformChanged(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; OnTransformChanged(); } }

    /// <summary>Rotation as Euler angles in degrees (X, Y, Z applied in the order Z, X, Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public virtual Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local to world: the local matrix followed by every parent's.</summary>
    public Matrix4x4 LocalToWorld => ComputeLocalToWorld();

    protected virtual Matrix4x4 ComputeLocalToWorld()
    {
        var m = LocalMatrix;
        for (var p = Parent; p != null; p = p.Parent) m *= p.LocalMatrix;
        return m;
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var q = _localRotation;
            for (var p = Parent; p != null; p = p.Parent) q = p._localRotation * q;
            return q;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * FromEuler(eulerDegrees);

    protected virtual void OnTransformChanged() { }

    /// <summary>Called after the object moved to another parent.</summary>
    protected internal virtual void OnParentChanged() { }

    /// <summary>Called after a child was added, removed or reordered.</summary>
    protected internal virtual void OnChildrenChanged() { }

    protected internal virtual void OnActiveChanged() { }

    protected internal virtual void OnDestroyed() { }

    public static Quaternion FromEuler(Vector3 deg)
    {
        const float r = MathF.PI / 180f;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg.Y * r)
             * Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg.X * r)
             * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg.Z * r);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of FromEuler (Y, then X, then Z).
        var m = Matrix4x4.CreateFromQuaternion(q);
        float x = MathF.Asin(Math.Clamp(-m.M32, -1f, 1f));
        float y, z;
        if (MathF.Abs(m.M32) < 0.9999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        const float d = 180f / MathF.PI;
        return new Vector3(Normalize(x * d), Normalize(y * d), Normalize(z * d));
    }

    private static float Normalize(float deg) => deg < 0 ? deg + 360f : deg;
}
