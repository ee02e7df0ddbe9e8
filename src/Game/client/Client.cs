using System.Collections;
using Hearth.Platform;

namespace GameClient;

/// <summary>
/// The root of the platform layer: one per run of the game, on a host object that survives every scene change.
/// It owns the client configuration and the seven client modules, starts them one after another, forwards the
/// app's pause and resume, and can restart the whole game.
/// </summary>
public sealed class Client : Behaviour
{
    public const string HostName = "Client";
    public const string StartScene = "Loading";

    private readonly List<BaseModule> _modules = new();
    private bool _initStarted;

    /// <summary>The client of the current run, from its making until its teardown.</summary>
    public static Client? Ins => Engine.Current?.RunState.Find<Client>();

    public static bool IsInited => Ins is { Inited: true };

    public bool Inited { get; private set; }

    public ClientConfig Config { get; private set; } = new();

    public NativeModule Native = null!;
    public EventModule Event = null!;
    public AdsModule Ads = null!;
    public AnalytcsModule Analytcs = null!;
    public LoginModule Login = null!;
    public IAPModule IAP = null!;
    public NotificationModule Notification = null!;

    public IReadOnlyList<BaseModule> Modules => _modules;

    /// <summary>Makes the long-lived "Client" object with a fresh client; the packaged configuration loads now.</summary>
    public static Client Create() => Create(ClientConfig.Load);

    /// <summary>As <see cref="Create()"/>, with the configuration made by the caller (tests, tools).</summary>
    public static Client Create(Func<ClientConfig> loadConfig)
    {
        var host = new SceneObject(HostName);
        host.Engine.Scenes.DontDestroyOnLoad(host);
        var client = host.AddBehaviour<Client>();
        host.AddBehaviour<NativeBackPress>();
        client.Config = loadConfig();
        host.Engine.RunState.Set(client);
        return client;
    }

    /// <summary>Starts the modules strictly one after another, then tells them all that they are ready.</summary>
    public void Init(Action? cb = null)
    {
        if (_initStarted)
        {
            Debug.LogWarning("[Client] Init called twice; ignored");
            return;
        }

        _initStarted = true;
        Debug.Log("客户端开始初始化");
        AddModule(ref Native);
        AddModule(ref Event);
        AddModule(ref Ads);
        AddModule(ref Analytcs);
        AddModule(ref Login);
        AddModule(ref IAP);
        AddModule(ref Notification);
        InitFrom(0, cb);
    }

    public void AddModule<T>(ref T field) where T : BaseModule, new()
    {
        field = new T();
        _modules.Add(field);
    }

    private void InitFrom(int index, Action? cb)
    {
        if (index >= _modules.Count)
        {
            Finish(cb);
            return;
        }

        var module = _modules[index];
        bool completed = false;
        void Next()
        {
            // A module that answers twice must not start the rest of the client a second time.
            if (completed)
            {
                Debug.LogWarning("[Client] " + module.GetType().Name + " completed its Init twice");
                return;
            }

            completed = true;
            InitFrom(index + 1, cb);
        }

        try
        {
            module.Init(Next);
        }
        catch (Exception e)
        {
            // One broken module must not hold the game at start-up forever.
            Debug.LogError("[Client] " + module.GetType().Name + ".Init failed: " + e);
            if (!completed) Next();
        }
    }

    private void Finish(Action? cb)
    {
        foreach (var m in _modules)
        {
            try
            {
                m.Ready();
            }
            catch (Exception e)
            {
                Debug.LogError("[Client] " + m.GetType().Name + ".Ready failed: " + e);
            }
        }

        Debug.Log("客户端初始化结束");
        cb?.Invoke();
        Inited = true;
    }

    /// <summary>Runs the action at the end of the current frame (the client lives across scenes, so it hosts these).</summary>
    public void RunAtEndOfFrame(Action action) => StartRoutine(EndOfFrame(action));

    private static IEnumerator EndOfFrame(Action action)
    {
        yield return WaitForEndOfFrame.Instance;
        action();
    }

    /// <summary>Tears the whole game down and starts again at the start scene with a fresh client.</summary>
    public void RestartGame()
    {
        var scenes = Engine.Scenes;
        foreach (var root in scenes.ActiveScene.Roots.ToArray()) Discard(root);
        Destroy();
        // From here on the game knows no client; a new one is made by the next start-up.
        Engine.RunState.Remove(this);
        Engine.Tweens.KillAll();
        foreach (var root in scenes.Persistent.Roots.ToArray()) Discard(root);
        if (!scenes.Has(StartScene))
        {
            Debug.LogError("[Client] No scene named " + StartScene + " to restart in");
            return;
        }

        // The start scene loads next frame, once everything above is really gone.
        Engine.MainThread.Post(() => scenes.Load(StartScene));
    }

    /// <summary>Destroys a root object at the end of the frame; renamed at once, so nothing finds it meanwhile.</summary>
    private void Discard(SceneObject root)
    {
        if (root == GameObject) return;
        root.Name += " (discarded)";
        root.Destroy();
    }

    /// <summary>Destroys the client's host object; the modules hear Destroy when it goes.</summary>
    public void Destroy() => GameObject.Destroy();

    protected override void OnDestroy()
    {
        foreach (var m in _modules)
        {
            try
            {
                m.Destroy();
            }
            catch (Exception e)
            {
                Debug.LogError("[Client] " + m.GetType().Name + ".Destroy failed: " + e);
            }
        }

        Engine.RunState.Remove(this);
    }

    /// <summary>A desktop quit comes without a trip to the background: the play session ends here instead.</summary>
    protected override void OnApplicationQuit()
    {
        if (IsInited && !Engine.IsPaused) Analytcs.OnEnd();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!IsInited) return;
        if (paused)
        {
            Analytcs.OnEnd();
            Notification.Register();
        }
        else
        {
            Analytcs.OnStart();
            Notification.Clean();
        }
    }
}
