using System.Numerics;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// A free flyer (a bird, a balloon) that wanders inside a box of the sky: it turns toward a random point of the
/// box, flies straight there, and picks the next one when it arrives.
/// </summary>
public sealed class MoveOnSky : Behaviour
{
    /// <summary>The part of the sky a flyer keeps to.</summary>
    public struct Bounds
    {
        public float xMin, xMax, yMin, yMax, zMin, zMax;

        public Bounds(float xMin, float xMax, float yMin, float yMax, float zMin, float zMax)
        {
            this.xMin = xMin;
            this.xMax = xMax;
            this.yMin = yMin;
            this.yMax = yMax;
            this.zMin = zMin;
            this.zMax = zMax;
        }

        public readonly bool Contains(Vector3 p, float slack = 0f) =>
            p.X >= xMin - slack && p.X <= xMax + slack && p.Y >= yMin - slack && p.Y <= yMax + slack &&
            p.Z >= zMin - slack && p.Z <= zMax + slack;
    }

    private const float ArriveDistance = 1f;
    private const float TurnTime = 0.2f;

    /// <summary>Units per second.</summary>
    public float speed = 10f;

    public Vector3 targetPosition;

    public Bounds bounds = new(0f, 500f, 60f, 80f, 0f, 400f);

    /// <summary>Set once the turn toward the target has finished; the flyer only moves while it is set.</summary>
    public bool endTurn;

    protected override void Start() => NextTarget();

    protected override void Update()
    {
        // Only once the turn is over: while it turns it still stands at the point it reached, and picking again
        // each frame would send it off toward a string of points, twitching.
        if (!endTurn) return;
        if (Vector3.Distance(Transform.Position, targetPosition) <= ArriveDistance)
        {
            NextTarget();
            return;
        }

        var pos = Transform.Position;
        var to = targetPosition - pos;
        float step = speed * Engine.Time.DeltaTime;
        Transform.Position = to.Length() <= step ? targetPosition : pos + Vector3.Normalize(to) * step;
    }

    private void NextTarget()
    {
        endTurn = false;
        var point = new Vector3(Between(bounds.xMin, bounds.xMax), Between(bounds.yMin, bounds.yMax), Between(bounds.zMin, bounds.zMax));
        Transform.TweenLookAt(point, TurnTime).OnComplete(() =>
        {
            targetPosition = point;
            endTurn = true;
        });
    }

    private static float Between(float min, float max) => min + (max - min) * (float)GameClock.Random01();
}
