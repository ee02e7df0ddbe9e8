using System.Collections;

namespace Hearth.Platform;

/// <summary>
/// Game logic attached to a scene object. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when attached, whether or not the object is active (it is the constructor).</item>
/// <item><see cref="OnEnable"/> each time the behaviour becomes effectively enabled (object active in the hierarchy
/// and <see cref="Enabled"/> true).</item>
/// <item><see cref="Start"/> once, at the start of the first frame in which it is enabled, before any Update.</item>
/// <item><see cref="Update"/> every frame while enabled, after input, timers and routines.</item>
/// <item><see cref="LateUpdate"/> every frame while enabled, after tweens.</item>
/// <item><see cref="OnDisable"/> each time it stops being effectively enabled (hidden, parent hidden, destroyed).</item>
/// <item><see cref="OnDestroy"/> once, when its object is destroyed at the end of a frame (after OnDisable).</item>
/// </list>
/// Routines and timed calls stop when the behaviour is disabled or destroyed.
/// <see cref="OnApplicationPause"/> and <see cref="OnApplicationQuit"/> reach every live behaviour, enabled or not.
/// </summary>
public abstract class Behaviour
{
    private SceneObject? _object;
    private bool _enabled = true;
    private bool _isEnabledNow;
    internal bool Started;

    /// <summary>Where the engine keeps this behaviour in its list of live ones; -1 once it is gone from it.</summary>
    internal int Slot = -1;

    public SceneObject GameObject => _object ?? throw new InvalidOperationException("Behaviour is not attached");
    public Transform Transform => GameObject.Transform;
    public RectTransform? Rect => GameObject.Rect;
    public Engine Engine => GameObject.Engine;
    public bool IsDestroyed { get; private set; }

    /// <summary>The behaviour's own switch; it runs only when this is true and its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshEnabled();
        }
    }

    /// <summary>True while the behaviour is receiving Update calls.</summary>
    public bool IsActiveAndEnabled => _isEnabledNow;

    internal void Attach(SceneObject o) => _object = o;

    internal void RunAwake()
    {
        GameObject.Engine.Register(this);
        Awake();
    }

    internal void RefreshEnabled()
    {
        if (_object == null) return;
        bool now = !IsDestroyed && _enabled && _object.ActiveInHierarchy;
        if (now == _isEnabledNow) return;
        _isEnabledNow = now;
        if (now)
        {
            OnEnable();
        }
        else
        {
            // Routines stop when their owner is disabled, as the game's timers expect.
            Engine.Routines.StopAll(this);
            OnDisable();
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (_isEnabledNow)
        {
            _isEnabledNow = false;
            Engine.Routines.StopAll(this);
            OnDisable();
        }

        IsDestroyed = true;
        Engine.Routines.StopAll(this);
        Engine.Invokes.CancelAll(this);
        OnDestroy();
        Engine.Unregister(this);
        _object?.RemoveBehaviour(this);
    }

    /// <summary>Removes just this behaviour at the end of the frame.</summary>
    public void DestroySelf() => Engine.DestroyBehaviour(this);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- routines -------------------------------------------------------------------------------

    /// <summary>Starts a routine owned by this behaviour. It stops when the behaviour is disabled or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine, string? name = null)
    {
        if (!_isEnabledNow)
        {
            throw new InvalidOperationException($"Cannot start a routine on inactive behaviour {GetType().Name} of {_object?.Path}");
        }

        return Engine.Routines.Start(this, routine, name);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) Engine.Routines.Stop(routine);
    }

    public void StopRoutine(string name) => Engine.Routines.StopByName(this, name);

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    // ---- timed calls ----------------------------------------------------------------------------

    /// <summary>Calls action once after delay scaled seconds. The name lets it be cancelled or tested.</summary>
    public void Invoke(string name, Action action, float delay) => Engine.Invokes.Add(this, name, action, delay, -1f);

    /// <summary>Calls action after delay, then every rate scaled seconds.</summary>
    public void InvokeRepeating(string name, Action action, float delay, float rate) =>
        Engine.Invokes.Add(this, name, action, delay, rate);

    public void CancelInvoke(string name) => Engine.Invokes.Cancel(this, name);
    public void CancelInvoke() => Engine.Invokes.CancelAll(this);
    public bool IsInvoking(string name) => Engine.Invokes.IsInvoking(this, name);

    // ---- helpers --------------------------------------------------------------------------------

    public T? GetBehaviour<T>() where T : class => GameObject.GetBehaviour<T>();
    public T AddBehaviour<T>() where T : Behaviour, new() => GameObject.AddBehaviour<T>();
}
