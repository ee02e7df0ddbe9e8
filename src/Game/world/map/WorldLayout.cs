using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// Where the islands lie and how the world camera sees them. One unit is about a small animal's height; an
/// island is some 25 units across. The islands wind away from the camera in the order they are unlocked, the
/// first one at the origin, so the home view is centred on it and each new land lies a little further up.
/// </summary>
public static class WorldLayout
{
    /// <summary>Island centres on the sea (x, z), in land order.</summary>
    public static readonly Vector2[] IslandCentres =
    [
        new(0, 0), new(24, -20), new(-2, -40), new(-26, -60),
        new(-2, -80), new(24, -100), new(0, -120), new(-24, -140),
    ];

    /// <summary>Islands connected by a bridge (and whose animals visit each other once both are fully grown).</summary>
    public static readonly (int A, int B)[] Neighbours = [(0, 1), (1, 2), (2, 3), (3, 4), (4, 5), (5, 6), (6, 7)];

    /// <summary>The point of the sea the home view is centred on.</summary>
    public static readonly Vector3 HomeLookAt = Vector3.Zero;

    /// <summary>How far the home camera stands from the point it looks at, and how steeply it looks down.</summary>
    public const float HomeDistance = 42f;
    public const float HomePitch = 50f;

    /// <summary>The field of view the home view is framed for.</summary>
    public const float HomeFieldOfView = 60f;

    /// <summary>Home camera position: behind and above the first island, looking north-down at it.</summary>
    public static Vector3 HomeCameraPosition
    {
        get
        {
            float p = HomePitch * MathF.PI / 180f;
            return HomeLookAt + new Vector3(0, MathF.Sin(p) * HomeDistance, MathF.Cos(p) * HomeDistance);
        }
    }

    /// <summary>Home camera rotation as Euler angles in degrees (pitch down, turned to look toward −z).</summary>
    public static Vector3 HomeCameraEuler => new(HomePitch, 180f, 0f);

    public static Quaternion HomeCameraRotation => Transform.FromEuler(HomeCameraEuler);

    /// <summary>
    /// Pan bounds of the camera position on x and z: the home pose shifted so that the view's centre can reach
    /// every island's far shore and no further than a little open sea beyond.
    /// </summary>
    public static (float XMin, float XMax, float ZMin, float ZMax) PanBounds
    {
        get
        {
            var home = HomeCameraPosition;
            float xMin = float.MaxValue, xMax = float.MinValue, zMin = float.MaxValue, zMax = float.MinValue;
            foreach (var c in IslandCentres)
            {
                xMin = MathF.Min(xMin, c.X);
                xMax = MathF.Max(xMax, c.X);
                zMin = MathF.Min(zMin, c.Y);
                zMax = MathF.Max(zMax, c.Y);
            }

            const float margin = 8f;
            return (home.X + xMin - margin, home.X + xMax + margin, home.Z + zMin - margin, home.Z + zMax + margin);
        }
    }

    /// <summary>Where the archipelago's sky and sea are centred.</summary>
    public static Vector2 Middle => new(0, -70);
}
