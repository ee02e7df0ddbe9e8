using System.Numerics;

namespace UI;

/// <summary>
/// The world camera's values for this archipelago, in one place: the home pose, how far the player may pan and
/// zoom, and the photo mode's orbit. The home pose looks down at <see cref="HomeLookAt"/> from behind, along −z, so
/// that the photo mode's orbit (which starts half a turn round, looking along −z as well) swings in without
/// turning the view about.
/// </summary>
public sealed record CameraSettings
{
    /// <summary>
    /// The islands as the map lays them out: home looks down at the first island, the others winding away up the
    /// view; the camera may pan until the view's middle has passed every island's far shore.
    /// </summary>
    public static CameraSettings Archipelago { get; } = FromLayout();

    private static CameraSettings FromLayout()
    {
        var (xMin, xMax, zMin, zMax) = WorldLayout.PanBounds;
        return new CameraSettings
        {
            HomeLookAt = WorldLayout.HomeLookAt,
            HomeHeight = WorldLayout.HomeCameraPosition.Y - WorldLayout.HomeLookAt.Y,
            HomePitch = WorldLayout.HomePitch,
            HomeYaw = WorldLayout.HomeCameraEuler.Y,
            HomeFieldOfView = WorldLayout.HomeFieldOfView,
            // The shallow layers of the shore (surf, pools) need the depth precision of a near plane at 1.
            Near = 1f,
            XMin = xMin,
            XMax = xMax,
            ZMin = zMin,
            ZMax = zMax,
            GlideOffset = new Vector3(0f, 0f, -1.5f),
        };
    }

    /// <summary>The ground point in the middle of the home view.</summary>
    public Vector3 HomeLookAt { get; init; } = Vector3.Zero;

    public float HomeHeight { get; init; } = 50f;

    /// <summary>Degrees below the horizon.</summary>
    public float HomePitch { get; init; } = 50f;

    /// <summary>Degrees about the vertical; 180 looks along −z.</summary>
    public float HomeYaw { get; init; } = 180f;

    public float HomeFieldOfView { get; init; } = 60f;
    public float Near { get; init; } = 0.5f;

    /// <summary>Beyond the horizon of the widest view, so the sea fades into the fog instead of ending.</summary>
    public float Far { get; init; } = 800f;

    /// <summary>Pan bounds of the camera's own position (not of the point it looks at).</summary>
    public float XMin { get; init; } = -24f;
    public float XMax { get; init; } = 24f;
    public float ZMin { get; init; } = 2f;
    public float ZMax { get; init; } = 82f;

    public float MinFieldOfView { get; init; } = 50f;
    public float MaxFieldOfView { get; init; } = 80f;

    /// <summary>Zoom sensitivity: degrees per wheel notch, and per pixel a second of pinch.</summary>
    public float ScaleFactor { get; init; } = 8f;

    /// <summary>
    /// Where a glide leaves its target from the middle of the view, on the ground: a little up the view (−z), so
    /// the target sits low in the part of the world the board's top bar and tabs leave open, with room above it
    /// for the marker that stands on it.
    /// </summary>
    public Vector3 GlideOffset { get; init; }

    /// <summary>
    /// Added to every glide target. The home view looks at <see cref="HomeLookAt"/>, and a glide moves the home
    /// pose by its target, so this offset is what brings the target into the middle of the view (and then by
    /// <see cref="GlideOffset"/>).
    /// </summary>
    public Vector3 CameraFocusOffset => -HomeLookAt + GlideOffset;

    public bool UseMouse { get; init; } = true;

    /// <summary>The photo mode's orbit: radius, pitch limits (degrees) and speeds.</summary>
    public float OrbitDistance { get; init; } = 40f;
    public float OrbitPitchMin { get; init; }
    public float OrbitPitchMax { get; init; } = 30f;
    public float OrbitSpeed { get; init; } = 120f;

    /// <summary>The home position: above and behind the look point along the view.</summary>
    public Vector3 HomePosition
    {
        get
        {
            var forward = Vector3.Transform(Vector3.UnitZ, HomeRotation);
            float t = HomeHeight / MathF.Max(1e-4f, -forward.Y);
            return HomeLookAt - forward * t;
        }
    }

    public Quaternion HomeRotation => Hearth.Platform.Transform.FromEuler(new Vector3(HomePitch, HomeYaw, 0f));
}
