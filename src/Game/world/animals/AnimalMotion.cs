using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// Moves an animal's parts from its animation parameters: legs that step and a body that bobs while it walks
/// (faster and further when it runs), breathing and looking about while it stands, the head bowed and nibbling
/// while it grazes, a wagging tail, beating wings for flyers, lying down when dead, and a quick hop and turn when
/// it is tapped. Changes ease in over a few frames, so nothing snaps. Runs after the frame's movement, and takes
/// the pace of its steps from how fast the animal really goes (or the kind's own speeds when it stands in place).
/// </summary>
public sealed class AnimalMotion : Behaviour
{
    private const float HopTime = 0.5f;
    private static readonly int SpeedF = Animator.StringToHash(AnimalAnimation_I.SpeedName);
    private static readonly int EatB = Animator.StringToHash(AnimalAnimation_I.EatName);
    private static readonly int Walking = Animator.StringToHash(AnimalAnimation_II.WalkingName);
    private static readonly int Eating = Animator.StringToHash(AnimalAnimation_II.EatingName);
    private static readonly int Dead = Animator.StringToHash(AnimalAnimation_II.DeadName);
    private static int _nextSeed;

    private AnimalModel _model = null!;
    private Animator _animator = null!;
    private float _gait, _eat, _dead, _phase, _groundSpeed;
    // Double: an animal moves for as long as the game runs.
    private double _clock;
    private float _hop = -1f, _hopTurn = 1f;
    private readonly float _seed = (Interlocked.Increment(ref _nextSeed) * 2.39996f) % 6.2831855f;
    private Vector3 _lastPos;
    private bool _hasLast;

    /// <summary>How the animal goes now: 0 standing, 0.6 walking, 1 running (eased).</summary>
    public float Gait => _gait;

    /// <summary>How far the head is bowed to graze, 0..1 (eased).</summary>
    public float Grazing => _eat;

    /// <summary>Where in its stride cycle the animal is (whole cycles so far).</summary>
    public float StridePhase => _phase;

    public bool IsHopping => _hop >= 0f;

    /// <summary>The tap reaction: a small hop with a turn of the body.</summary>
    public void React()
    {
        _hop = 0f;
        _hopTurn = -_hopTurn;
    }

    protected override void Start()
    {
        _model = GetBehaviour<AnimalModel>() ?? throw new InvalidOperationException($"{GameObject.Path} has motion but no model");
        _animator = GetBehaviour<Animator>() ?? throw new InvalidOperationException($"{GameObject.Path} has motion but no animator");
    }

    protected override void LateUpdate()
    {
        float dt = Engine.Time.DeltaTime * _animator.Speed;
        if (dt <= 0f) return;
        MeasureSpeed(dt);
        var design = _model.Design;
        var kind = _model.Kind;

        float gait;
        bool eat, dead;
        if (kind.Rig == AnimalRig.I)
        {
            gait = Math.Clamp(_animator.GetFloat(SpeedF), 0f, 1f);
            eat = _animator.GetBool(EatB) && gait < 0.05f;
            dead = false;
        }
        else
        {
            bool walking = _animator.GetBool(Walking);
            float brisk = (kind.WalkSpeed + kind.RunSpeed) * 0.5f;
            gait = walking ? (_groundSpeed > brisk ? 1f : 0.6f) : 0f;
            eat = _animator.GetBool(Eating) && !walking;
            dead = _animator.GetBool(Dead);
        }

        if (design.Gait == UI.Gait.Fly) gait = 0f;
        _gait = Approach(_gait, gait, dt * 3f);
        _eat = Approach(_eat, eat ? 1f : 0f, dt * 2.5f);
        _dead = Approach(_dead, dead ? 1f : 0f, dt * 2f);
        _clock += dt;

        float walk = Math.Clamp(_gait / 0.6f, 0f, 1f);
        float run = Math.Clamp((_gait - 0.6f) / 0.4f, 0f, 1f);
        float pace = _groundSpeed > 0.05f ? _groundSpeed : kind.WalkSpeed + (kind.RunSpeed - kind.WalkSpeed) * run;
        float cadence = Math.Clamp(pace / MathF.Max(design.Stride, 0.05f), 0.6f, 4.5f);
        if (walk > 0.001f) _phase += dt * cadence;
        if (_hop >= 0f)
        {
            _hop += dt;
            if (_hop >= HopTime) _hop = -1f;
        }

        Pose(design, walk, run);
    }

    private void MeasureSpeed(float dt)
    {
        var p = Transform.Position;
        if (_hasLast)
        {
            var d = p - _lastPos;
            d.Y = 0f;
            float now = d.Length() / dt;
            // A jump far beyond a run is the animal being put somewhere, not walking there.
            if (now <= _model.Kind.RunSpeed * 4f) _groundSpeed += (now - _groundSpeed) * (1f - MathF.Exp(-dt * 8f));
        }

        _lastPos = p;
        _hasLast = true;
    }

    private static float Approach(float v, float target, float step) =>
        v < target ? MathF.Min(target, v + step) : MathF.Max(target, v - step);

    private void Pose(AnimalDesign d, float walk, float run)
    {
        const float tau = 6.2831855f;
        float s = MathF.Sin(tau * _phase), c2 = MathF.Sin(2f * tau * _phase);
        float still = (1f - walk) * (1f - _eat) * (1f - _dead);
        float height = d.Height;

        // The whole model: bob, rock, sway and roll by gait; bow a little to graze; hop and turn when tapped.
        float y = 0f, pitch = 0f, yaw = 0f, roll = 0f;
        float bounce = d.Bounce * (1f + 0.5f * run) * walk;
        switch (d.Gait)
        {
            case UI.Gait.Hop:
                y += bounce * MathF.Max(0f, s);
                pitch += -8f * s * walk;
                break;
            case UI.Gait.Waddle:
                y += bounce * MathF.Abs(s);
                roll += 9f * s * walk;
                break;
            case UI.Gait.Crawl:
                y += bounce * MathF.Abs(s);
                yaw += 6f * s * walk;
                break;
            case UI.Gait.Scoot:
                y += bounce * MathF.Max(0f, s);
                pitch += 7f * s * walk;
                break;
            case UI.Gait.Fly:
                y += 0.035f * height * (float)Math.Sin(tau * d.FlapRate * _clock + 1.2f);
                pitch += 2f * (float)Math.Sin(tau * 0.3f * _clock + _seed);
                break;
            default:
                y += bounce * MathF.Abs(s);
                pitch += 2.5f * c2 * walk;
                break;
        }

        pitch += 5f * _eat;
        if (_hop >= 0f)
        {
            float u = _hop / HopTime;
            y += 0.22f * height * 4f * u * (1f - u);
            yaw += 28f * _hopTurn * MathF.Sin(tau * u);
        }

        roll += 85f * _dead;
        y += 0.5f * (d.Max.X - d.Min.X) * 0.9f * MathF.Sin(_dead * MathF.PI / 2f) - 0.02f * _dead;
        var model = _model.Model.Transform;
        model.LocalPosition = new Vector3(0f, y, 0f);
        model.LocalRotation = Transform.FromEuler(new Vector3(pitch, yaw, roll));

        float alive = 1f - _dead;
        // By index: this runs for every animal every frame, and a foreach over the list's interface allocates.
        var parts = _model.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var t = part.Object.Transform;
            var p = part.Design;
            switch (p.Role)
            {
                case PartRole.Body:
                    float breath = 0.02f * (float)Math.Sin(tau * 0.35f * _clock + _seed) * alive;
                    t.LocalScale = new Vector3(1f + breath * 0.5f, 1f + breath, 1f);
                    break;
                case PartRole.Head:
                {
                    float look = 14f * (float)Math.Sin(0.45f * _clock + _seed) * (float)Math.Sin(0.17f * _clock + _seed * 2f);
                    float nod = 3f * (float)Math.Sin(tau * 0.35f * _clock + _seed + 1f);
                    float graze = _eat * (d.GrazeBow + 7f * (float)Math.Sin(9f * _clock));
                    float bob = d.Gait is UI.Gait.Stride or UI.Gait.Waddle ? 7f * c2 * walk : 2f * c2 * walk;
                    t.LocalRotation = Transform.FromEuler(new Vector3((nod * still + graze + bob) * alive, look * still * alive, 0f));
                    break;
                }
                case PartRole.Leg:
                {
                    float swing = d.Swing * (1f + 0.55f * run) * walk;
                    float a = d.Gait == UI.Gait.Hop
                        ? swing * 1.2f * s * (p.Pivot.Z < 0f ? 1f : -1f)
                        : swing * MathF.Sin(tau * (_phase + p.Phase));
                    float stiff = 25f * _dead * (p.Pivot.Z < 0f ? -1f : 1f);
                    t.LocalRotation = Transform.FromEuler(new Vector3(a * alive + stiff, 0f, 0f));
                    break;
                }
                case PartRole.Tail:
                {
                    float rate = 1.1f + 1.6f * walk;
                    float wag = d.TailWag * (float)Math.Sin(tau * rate * _clock + _seed) * alive;
                    t.LocalRotation = Transform.FromEuler(d.TailWagsUpDown ? new Vector3(wag, 0f, 0f) : new Vector3(0f, wag, 0f));
                    break;
                }
                case PartRole.Wing:
                {
                    float beat;
                    if (d.Gait == UI.Gait.Fly) beat = d.Flap * (float)Math.Sin(tau * d.FlapRate * _clock) + 8f;
                    else
                    {
                        // Folded on the ground; a flutter when running or hopping.
                        float flutter = run + (_hop >= 0f ? 1f : 0f);
                        beat = MathF.Min(flutter, 1f) * (18f + 14f * (float)Math.Sin(tau * 7f * _clock));
                    }

                    t.LocalRotation = Transform.FromEuler(new Vector3(0f, 0f, p.Side * beat * alive));
                    break;
                }
            }
        }
    }
}
