using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// Smoke or steam: a few puffs that rise, swell and shrink away in turn, each starting small again at the
/// bottom, so the plume loops without a visible jump.
/// </summary>
public sealed class SmokePlume : Behaviour
{
    public float Height = 2.5f;
    public float Period = 4f;
    public float Size = 0.5f;
    public float Drift = 0.6f;

    private readonly List<Transform> _puffs = new();
    // Double: the smoke rises for as long as the game runs.
    private double _t;

    public void AddPuff(Transform puff) => _puffs.Add(puff);

    protected override void Update()
    {
        _t += Engine.Time.DeltaTime;
        for (int i = 0; i < _puffs.Count; i++)
        {
            float k = (float)((_t / Period + i / (double)_puffs.Count) % 1.0);
            // Swell on the way up, then fade out by shrinking near the top.
            float s = Size * MathF.Sin(MathF.PI * MathF.Min(1f, k * 1.15f)) * (0.6f + k);
            _puffs[i].LocalPosition = new Vector3(MathF.Sin(k * 3f + i) * 0.15f + k * Drift, k * Height, k * Drift * 0.4f);
            _puffs[i].LocalScale = new Vector3(MathF.Max(0f, s));
        }
    }
}
