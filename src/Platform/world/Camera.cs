using System.Numerics;

namespace Hearth.Platform;

/// <summary>
/// A perspective camera on its object: it looks along the object's forward with the object's up. Screen points
/// are window pixels with y growing downward (as the pointer reports them) and z the depth in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;

    /// <summary>The world is drawn with the main camera; a camera for markers or pictures sets this false.</summary>
    public bool IsMain { get; set; } = true;

    public static Camera? Main => Engine.Current?.World.MainCamera;

    public Vector2 PixelSize
    {
        get
        {
            var s = Engine.Backend.ScreenSize;
            return new Vector2(MathF.Max(1f, s.X), MathF.Max(1f, s.Y));
        }
    }

    public float Aspect => PixelSize.X / PixelSize.Y;

    protected internal override void OnEnable() => Engine.World.Cameras.Add(this);
    protected internal override void OnDisable() => Engine.World.Cameras.Remove(this);

    private (Vector3 Pos, Vector3 F, Vector3 R, Vector3 U) Basis()
    {
        var rot = Transform.Rotation;
        var f = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rot));
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var r = Vector3.Cross(f, up);
        r = r.LengthSquared() < 1e-10f ? Vector3.UnitX : Vector3.Normalize(r);
        return (Transform.Position, f, r, Vector3.Cross(r, f));
    }

    /// <summary>The camera as the backend draws it.</summary>
    public CameraState State()
    {
        var (pos, f, _, u) = Basis();
        return new CameraState { Position = pos, Target = pos + f, Up = u, FieldOfView = FieldOfView, Near = Near, Far = Far };
    }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var (pos, f, _, u) = Basis();
            return Matrix4x4.CreateLookAt(pos, pos + f, u);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 0.1f, 179f) * MathF.PI / 180f, Aspect, Near, Far);

    private float TanHalf => MathF.Tan(Math.Clamp(FieldOfView, 0.1f, 179f) * MathF.PI / 360f);

    /// <summary>The window pixel (x, y down) of a world point, and its depth along the view (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (pos, f, r, u) = Basis();
        var d = world - pos;
        float z = Vector3.Dot(d, f);
        var size = PixelSize;
        float th = TanHalf;
        // A point exactly in the camera plane has no image; keep it finite.
        float zz = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = Vector3.Dot(d, r) / (zz * th * Aspect);
        float ny = Vector3.Dot(d, u) / (zz * th);
        return new Vector3((nx + 1f) * 0.5f * size.X, (1f - ny) * 0.5f * size.Y, z);
    }

    /// <summary>
    /// The world point at a window pixel and a depth along the view. A negative depth lies behind the camera,
    /// mirrored through it.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (pos, f, r, u) = Basis();
        var size = PixelSize;
        float th = TanHalf;
        float nx = screen.X / size.X * 2f - 1f;
        float ny = 1f - screen.Y / size.Y * 2f;
        float z = screen.Z;
        return pos + f * z + r * (nx * z * th * Aspect) + u * (ny * z * th);
    }

    /// <summary>The ray from the camera through a window pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (pos, _, _, _) = Basis();
        var far = ScreenToWorldPoint(new Vector3(screen, 1f));
        return new Ray(pos, far - pos);
    }
}
