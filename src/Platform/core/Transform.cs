/*
 * Holds a scene object's local position, rotation and scale, and derives its world-space values
 * through the owner's chain of parents. Changes store local values and call MarkDirty, which flags
 * this transform and its descendants; WorldMatrix rebuilds only when next read, asking the
 * parent's matrix first. World-space setters convert into the parent's space before storing.
 * Nothing here notices a change of Owner.Parent, so code that reparents an object must call
 * MarkDirty for the cache to follow.
 */
using System.Numerics;

namespace Hearth.Platform;

/// <summary>Local position, rotation and scale of a scene object, with its world matrix cached.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _dirty = true;
    private int _version;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    /// <summary>Changes every time this transform or one of its parents moves; renderers cache by it.</summary>
    public int Version => _version;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = value; MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    /// <summary>Local rotation as Euler angles in degrees (X pitch, Y yaw, Z roll; applied Z, X, Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            var p = Owner.Parent;
            // With no parent, or one whose matrix has no inverse (a zero scale), the world value
            // is stored as the local one. Under a parent at (10,0,0) with scale 2, world (14,0,0)
            // is stored as (2,0,0).
            if (p == null || !Matrix4x4.Invert(p.Transform.WorldMatrix, out var inv)) LocalPosition = value;
            else LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var r = _localRotation;
            // The right-hand factor of a quaternion product acts first, so each parent goes on the
            // left.
            for (var p = Owner.Parent; p != null; p = p.Parent) r = p.Transform._localRotation * r;
            return r;
        }
        set
        {
            var parentRot = Owner.Parent?.Transform.Rotation ?? Quaternion.Identity;
            LocalRotation = Quaternion.Inverse(parentRot) * value;
        }
    }

    public Vector3 EulerAngles { get => ToEuler(Rotation); set => Rotation = FromEuler(value); }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_dirty)
            {
                // Vectors are rows here, so the leftmost matrix acts first: scaling after the
                // translation would stretch the offset too.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                            Matrix4x4.CreateTranslation(_localPosition);
                _world = Owner.Parent == null ? local : local * Owner.Parent.Transform.WorldMatrix;
                _dirty = false;
            }

            return _world;
        }
    }

    internal void SetWorldMatrix(Matrix4x4 world)
    {
        var local = world;
        if (Owner.Parent != null && Matrix4x4.Invert(Owner.Parent.Transform.WorldMatrix, out var inv)) local = world * inv;
        // The fields are written directly so that the subtree is marked once, not three times; if
        // the matrix cannot be decomposed, the old local values stay.
        if (Matrix4x4.Decompose(local, out var s, out var r, out var t))
        {
            _localScale = s;
            _localRotation = r;
            _localPosition = t;
        }

        MarkDirty();
    }

    internal void MarkDirty()
    {
        _dirty = true;
        // Counted even when already dirty, so a renderer comparing versions sees a move made
        // before the matrix was rebuilt.
        _version++;
        // By index: this runs for every moved object, and a foreach over the list's interface allocates.
        var children = Owner.Children;
        for (int i = 0; i < children.Count; i++) children[i].Transform.MarkDirty();
    }

    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        // Within a millionth of a unit there is no usable direction, and normalizing zero would
        // give NaN; the rotation is kept.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(Vector3.Normalize(dir), up ?? Vector3.UnitY);
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>
    /// Multiplying on the right turns about the object's own axes, whereas Translate moves along
    /// world axes.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * FromEuler(eulerDegrees);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(WorldMatrix, out var inv) ? Vector3.Transform(world, inv) : world;

    /// <summary>A rotation whose forward (+Z) looks along dir.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        // When up is nearly parallel to forward their cross product vanishes, so X stands in:
        // forward (0,1,0) gives right (0,0,1).
        if (right.LengthSquared() < 1e-8f) right = Vector3.Cross(Vector3.UnitX, forward);
        right = Vector3.Normalize(right);
        var newUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion FromEuler(Vector3 deg)
    {
        const float r = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(deg.Y * r, deg.X * r, deg.Z * r);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (Y yaw, X pitch, Z roll), in degrees within [0, 360).
        float sinp = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push sinp just past 1, where Asin returns NaN. Pitch is limited to ±90
        // degrees, so 120 reads back as 60 with yaw and roll half a turn away.
        float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        const float d = 180f / MathF.PI;
        return new Vector3(Wrap(pitch * d), Wrap(yaw * d), Wrap(roll * d));
    }

    private static float Wrap(float a)
    {
        // The remainder keeps the sign of a: -450 becomes -90, then 270.
        a %= 360f;
        return a < 0 ? a + 360f : a;
    }
}
