using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// A slow, smooth swell of scale and height about the object's rest pose: surf lapping at a shore, an aurora
/// waving. The phase differs per object so that neighbours never pulse together.
/// </summary>
public sealed class Breathe : Behaviour
{
    public float Period = 5f;
    public Vector3 ScaleAmount = new(0.02f, 0f, 0.02f);
    public float Lift = 0.02f;
    public float Phase;

    private Vector3 _restScale;
    private Vector3 _restPosition;
    // Double, and the phase taken within one period: the breathing goes on for as long as the game runs.
    private double _t;

    protected override void Start()
    {
        _restScale = Transform.LocalScale;
        _restPosition = Transform.LocalPosition;
    }

    protected override void Update()
    {
        _t += Engine.Time.DeltaTime;
        float w = (float)Math.Sin((_t / Period + Phase) % 1.0 * Math.PI * 2);
        Transform.LocalScale = _restScale * (Vector3.One + ScaleAmount * w);
        Transform.LocalPosition = _restPosition + new Vector3(0f, Lift * w, 0f);
    }
}
