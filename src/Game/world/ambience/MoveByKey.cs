using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// Slides its object sideways with the keyboard: A and D shift a goal one spacing left or right along the
/// object's own x, and the object glides toward it. A phone has no keys, so there it never moves.
/// </summary>
public sealed class MoveByKey : Behaviour
{
    public float spacing = 1f;
    public float speed = 1.5f;

    private Vector3 _goal;

    protected override void Start() => _goal = Transform.LocalPosition;

    protected override void Update()
    {
        var input = Engine.Input;
        var side = Vector3.Transform(Vector3.UnitX, Transform.LocalRotation);
        if (input.GetKeyDown(Key.A)) _goal -= side * spacing;
        if (input.GetKeyDown(Key.D)) _goal += side * spacing;
        var pos = Transform.LocalPosition;
        var to = _goal - pos;
        float step = speed * Engine.Time.DeltaTime;
        Transform.LocalPosition = to.Length() <= step ? _goal : pos + Vector3.Normalize(to) * step;
    }
}
