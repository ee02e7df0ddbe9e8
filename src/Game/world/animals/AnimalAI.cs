using System.Collections;
using System.Numerics;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// One animal in the world. A land animal walks between the move targets of its area on the walkable ground,
/// then stops and thinks: it stands about, grazes, or sets off again walking or running. A sky animal flies over
/// its island by itself. Every animal produces love on its own timer and now and then shows a heart that pays a
/// double portion. A tap makes it call out and react.
/// </summary>
public sealed class AnimalAI : Behaviour, IAnimalInteract
{
    public const string RoutineName = nameof(ChangeAnimalState);
    public const string SoundPrefix = "Sound/";

    /// <summary>An animal this close to its walk target has arrived.</summary>
    public const float ArriveDistance = 2f;

    // How fast a walking animal steps up or down onto the terrace under it, units a second.
    private const float StepSpeed = 4f;

    public float minThinkTime = 10f;
    public float MaxThinkTime = 20f;
    public float walkSpeed = 0.5f;
    public float runSpeed = 1f;
    public float eatTime = 10f;

    /// <summary>Height of the model; hearts float at 1.5 times this, the photo marker at once this.</summary>
    public float modelHeight = 1f;

    private NavAgent? _agent;
    private SpawnPoint? _spawnPoint;
    private MoveArea _moveArea = MoveArea.Land;
    private AreaPart? _currentArea;
    private IAnimalAnimation _animalAnimation = null!;
    private AudioSource? _audioSource;
    private string _animalClipStr = "";
    private MoveOnSky? _flight;
    private int _skyParts = -1;
    private GroundProbe _ground;

    // The heart of this animal's own bonus chain while it is out; no roll is pending meanwhile.
    private AnimalHeart? _bonusHeart;

    /// <summary>Not walking toward a target (standing, thinking, grazing).</summary>
    public bool isArrived;

    /// <summary>The point the animal is walking to.</summary>
    public Vector3 targetPosition;

    public MoveArea MoveArea => _moveArea;
    public string AnimalClipStr => _animalClipStr;
    public SpawnPoint? SpawnPoint => _spawnPoint;

    /// <summary>The area of the move target the animal last headed for: its home for the next choice.</summary>
    public AreaPart? CurrentArea => _currentArea;

    public NavAgent? Agent => _agent;

    /// <summary>What the animal is doing, as its last behaviour call set it.</summary>
    public AnimalState State { get; private set; }

    public float ModelHeight => modelHeight;

    /// <summary>The kind's template values: speeds, pauses, height, land or sky, and voice.</summary>
    public void Setup(AnimalKind kind)
    {
        minThinkTime = kind.MinThinkTime;
        MaxThinkTime = kind.MaxThinkTime;
        walkSpeed = kind.WalkSpeed;
        runSpeed = kind.RunSpeed;
        eatTime = kind.EatTime;
        modelHeight = kind.ModelHeight;
        _moveArea = kind.MoveArea;
        _animalClipStr = kind.AnimalClipStr;
    }

    protected override void Awake()
    {
        _animalAnimation = GetBehaviour<IAnimalAnimation>()
                           ?? throw new InvalidOperationException($"{GameObject.Path} has an animal behaviour but no rig");
        _audioSource = GetBehaviour<AudioSource>();
        _agent = GetBehaviour<NavAgent>();
        _flight = GetBehaviour<MoveOnSky>();
    }

    // ---- love ----------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        // A scene without the game's state (a model on its own) has no love to produce.
        if (!GameData.HasIns) return;
        float interval = GameData.LoveInterval;
        if (interval > 0f) InvokeRepeating(nameof(ProduceLove), ProduceLove, interval, interval);
        else Debug.LogError($"AnimalAI: the love interval is {interval}; {GameObject.Name} produces no love");
        if (_bonusHeart == null) ScheduleDoubleLove();
    }

    protected override void OnDisable()
    {
        CancelInvoke(nameof(ProduceLove));
        CancelInvoke(nameof(ProduceDoubleLove));
    }

    /// <summary>One portion of love, every love interval.</summary>
    public void ProduceLove()
    {
        if (GameData.HasIns) GameData.Ins.ProduceLove(false);
    }

    /// <summary>The bonus roll: a heart over the animal, or another roll after the interval.</summary>
    public void ProduceDoubleLove()
    {
        if (!Utils.GetRandom(GameData.DoubleLoveProb))
        {
            ScheduleDoubleLove();
            return;
        }

        // Until this heart is collected no new roll is scheduled.
        _bonusHeart = AnimalHeart.Create(this, autoDestroy: true);
    }

    /// <summary>
    /// A heart of this animal was collected: the next bonus roll is scheduled and a double portion of love is paid
    /// and given back to be shown. The animal keeps one chain of rolls: collecting the guide's heart while a roll
    /// is pending or the bonus heart is still out does not start a second one.
    /// </summary>
    public BigInteger NextDoubleLove()
    {
        if (_bonusHeart == null || _bonusHeart.IsTaken || _bonusHeart.IsDestroyed)
        {
            _bonusHeart = null;
            if (!IsInvoking(nameof(ProduceDoubleLove))) ScheduleDoubleLove();
        }

        return GameData.HasIns ? GameData.Ins.ProduceLove(true) : BigInteger.Zero;
    }

    private void ScheduleDoubleLove()
    {
        float interval = GameData.DoubleLoveInterval;
        if (interval > 0f && IsActiveAndEnabled) Invoke(nameof(ProduceDoubleLove), ProduceDoubleLove, interval);
    }

    // ---- placement and the player --------------------------------------------------------------------

    /// <summary>
    /// Puts the new animal in the world: a bought one at the middle of its spawn zone (calling out), the others at
    /// the given point. A land animal then sets off walking; a sky animal takes to the air over its island.
    /// </summary>
    public void InitFirstPosition(SpawnPoint spawnPoint, Vector3 pos, bool fromBuy)
    {
        _spawnPoint = spawnPoint;
        _currentArea = spawnPoint.AreaPart;
        if (fromBuy)
        {
            PlaySound();
            Transform.Position = spawnPoint.Transform.Position;
        }
        else
        {
            Transform.Position = pos;
        }

        if (_moveArea == MoveArea.Sky)
        {
            FitSky();
            return;
        }

        if (_agent == null)
        {
            Debug.LogError($"{GameObject.Path} walks on land but has no navigation agent");
            return;
        }

        _agent.Enabled = true;
        _agent.Warp(Transform.Position);
        StartWalk(run: false);
    }

    /// <summary>The player tapped the animal or its heart: it calls out, then runs off or stops to think.</summary>
    public void InteractWithPlayer()
    {
        PlaySound();
        if (_moveArea == MoveArea.Sky || _agent is not { IsActiveAndEnabled: true }) return;
        StopRoutine(RoutineName);
        if (_animalAnimation.InteractWithPlayer()) StartWalk(run: true);
        else EndMove();
    }

    /// <summary>The tutorial holds the animal still, with a heart over it that stays until it is tapped.</summary>
    public void StopMoveByGuide()
    {
        isArrived = true;
        // A pause that ends now would send it off again while the tutorial points at it.
        StopRoutine(RoutineName);
        if (_agent != null)
        {
            _agent.Speed = 0f;
            _agent.Stop();
        }

        _animalAnimation.ResetAnim();
        State = AnimalState.Idle;
        ShowLoveByGuide();
    }

    /// <summary>The tutorial lets the animal go: it walks on to a new target.</summary>
    public void StartMoveByGuide()
    {
        if (_moveArea == MoveArea.Sky || _agent is not { IsActiveAndEnabled: true }) return;
        // One thing at a time: a pause a tap began would stop it again on its way.
        StopRoutine(RoutineName);
        // At walking pace: the hold left its speed at nothing, and it would stand on its path for good.
        StartWalk(run: false);
    }

    /// <summary>The tutorial's heart over the animal, collected only by a tap.</summary>
    public AnimalHeart ShowLoveByGuide()
    {
        // The tutorial's step can be shown again (a resume, a repeat): one heart waits for the tap, never two.
        if (_guideHeart is { IsDestroyed: false, IsTaken: false }) return _guideHeart;
        return _guideHeart = AnimalHeart.Create(this, autoDestroy: false);
    }

    private AnimalHeart? _guideHeart;

    // ---- behaviour -----------------------------------------------------------------------------------

    /// <summary>
    /// The pause between walks: reset, think for a while, then stand about (50 %), graze (20 %) — and think again
    /// after either — or set off running (10 %) or walking (20 %), which ends the routine until the animal arrives.
    /// </summary>
    private IEnumerator ChangeAnimalState()
    {
        while (true)
        {
            _animalAnimation.ResetAnim();
            State = AnimalState.Idle;
            yield return new WaitForSeconds(Between(minThinkTime, MaxThinkTime));
            int r = Roll100();
            if (r <= 50)
            {
                PlayIdle();
            }
            else if (r <= 70)
            {
                PlayEat();
                yield return new WaitForSeconds(eatTime);
            }
            else
            {
                // A refused walk starts the pause afresh from within.
                StartWalk(run: r <= 80);
                yield break;
            }
        }
    }

    private void PlayIdle()
    {
        _animalAnimation.PlayIdle();
        State = AnimalState.Idle;
        if (_agent != null) _agent.Speed = 0f;
    }

    private void PlayEat()
    {
        _animalAnimation.PlayEat();
        State = AnimalState.Eat;
    }

    /// <summary>The walk or run animation, a new target, and the pace to go there at.</summary>
    private void StartWalk(bool run)
    {
        if (run) _animalAnimation.PlayRun();
        else _animalAnimation.PlayWalk();
        State = run ? AnimalState.Run : AnimalState.Walk;
        if (!SetMoveDestination())
        {
            // Nowhere to go from here: the animal stays where it is and thinks again.
            EndMove();
            return;
        }

        if (_agent != null) _agent.Speed = run ? runSpeed : walkSpeed;
    }

    /// <summary>
    /// Picks a target in a move-target zone of the animal's area (or a fully grown neighbour) and asks the agent to
    /// go there. A point the ground refuses, or a way there that would leave the ground, is drawn again from the
    /// same zone, and the animal does not set off.
    /// </summary>
    private bool SetMoveDestination()
    {
        if (_agent == null || _currentArea == null || !AnimalMoveTargets.HasIns) return false;
        var zone = AnimalMoveTargets.Ins.GetAnimalMoveTarget(_currentArea.Area);
        if (zone == null) return false;
        targetPosition = zone.GetRandomSpawnPoint();
        long t = FrameProfile.Now;
        bool found = _agent.SetDestination(targetPosition);
        Engine.Profile?.Add("Walk", "find path", t);
        if (!found)
        {
            targetPosition = zone.GetRandomSpawnPoint();
            return false;
        }

        t = FrameProfile.Now;
        bool holds = GroundProbe.PathHolds(Engine.World, _agent.Path);
        Engine.Profile?.Add("Walk", "path holds", t);
        if (!holds)
        {
            // A way that grazes the water at a seam of the ground is no way.
            _agent.ResetPath();
            targetPosition = zone.GetRandomSpawnPoint();
            return false;
        }

        if (zone.AreaPart != null) _currentArea = zone.AreaPart;
        _agent.Resume();
        isArrived = false;
        return true;
    }

    /// <summary>Arrived (or held up): the agent stops and the pause between walks begins.</summary>
    private void EndMove()
    {
        isArrived = true;
        _agent?.Stop();
        StopRoutine(RoutineName);
        if (IsActiveAndEnabled) StartRoutine(ChangeAnimalState(), RoutineName);
    }

    protected override void Update()
    {
        if (_moveArea == MoveArea.Sky)
        {
            FitSky();
            return;
        }

        if (isArrived || _agent is not { IsActiveAndEnabled: true }) return;
        FollowGround();
        var p = Transform.Position;
        // The path also ends when its last corner is reached short of the target: nothing more to walk.
        if (Vector3.DistanceSquared(p, targetPosition) <= ArriveDistance * ArriveDistance || !_agent.HasPath) EndMove();
    }

    /// <summary>Keeps a walking animal's feet on the terrace under it, stepping up or down where two meet.</summary>
    private void FollowGround()
    {
        var p = Transform.Position;
        if (!_ground.TryHeight(Engine.World, p, out float h) || MathF.Abs(h - p.Y) < 1e-4f) return;
        float step = StepSpeed * Engine.Time.DeltaTime;
        p.Y = MathF.Abs(h - p.Y) <= step ? h : p.Y + MathF.CopySign(step, h - p.Y);
        Transform.Position = p;
    }

    /// <summary>
    /// The sky over the revealed parts of the animal's island: a box a little larger than their middles, some
    /// height above the ground. Refitted when another part rises.
    /// </summary>
    private void FitSky()
    {
        if (_flight == null || _currentArea == null) return;
        int revealed = 0;
        var details = _currentArea.Details;
        for (int i = 0; i < details.Length; i++)
        {
            if (details[i].IsUnlock) revealed++;
        }

        if (revealed == _skyParts) return;
        _skyParts = revealed;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < details.Length; i++)
        {
            if (!details[i].IsUnlock) continue;
            var c = details[i].PartFocusCenter?.Position ?? details[i].Transform.Position;
            min = Vector3.Min(min, c);
            max = Vector3.Max(max, c);
        }

        if (revealed == 0) min = max = _spawnPoint?.Transform.Position ?? Transform.Position;
        const float margin = 4f;
        float ground = max.Y;
        _flight.bounds = new MoveOnSky.Bounds(min.X - margin, max.X + margin, ground + 2.5f + modelHeight,
            ground + 4.5f + modelHeight, min.Z - margin, max.Z + margin);
    }

    // ---- voice ---------------------------------------------------------------------------------------

    /// <summary>The animal's call, when sound effects are on; it does not start over while it still sounds.</summary>
    public void PlaySound()
    {
        if (_audioSource == null || !AudioManager.HasIns) return;
        float volume = AudioManager.Ins.sfxPlayer.Vol;
        if (volume <= 0f) return;
        _audioSource.Clip ??= Engine.Resources.LoadClip(SoundPrefix + _animalClipStr);
        _audioSource.Volume = volume;
        if (!_audioSource.IsPlaying) _audioSource.Play();
    }

    // ---- dice ----------------------------------------------------------------------------------------

    private static float Between(float min, float max) => min + (max - min) * (float)GameClock.Random01();

    /// <summary>A whole number 1..100, each equally likely.</summary>
    private static int Roll100() => 1 + Dice.Index(100);
}
