using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>Keeps a floating marker alive: it rises and sinks a little and swells gently, around where it was put.</summary>
public sealed class Bob : Behaviour
{
    public float height = 0.08f;
    public float period = 1.6f;
    public float swell = 0.06f;
    private Vector3 _home;
    private Vector3 _scale;
    // Double, and the phase taken within one period: the bob goes on for as long as the game runs.
    private double _time;

    protected override void Awake()
    {
        _home = Transform.LocalPosition;
        _scale = Transform.LocalScale;
    }

    protected override void Update()
    {
        _time += Engine.Time.DeltaTime;
        float phase = (float)(_time / period % 1.0 * Math.PI * 2);
        Transform.LocalPosition = _home + new Vector3(0, MathF.Sin(phase) * height, 0);
        Transform.LocalScale = _scale * (1f + MathF.Sin(phase * 2) * swell);
    }
}
