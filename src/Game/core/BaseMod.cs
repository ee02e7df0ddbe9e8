using BriskPlugin.Data.Json;
using BriskPlugin.Security;
using Hearth.Platform;

namespace GameClient;

/// <summary>
/// A game module with saved state. It loads on its first frame and saves when the game goes to the
/// background, when it is disabled (unless the game is quitting) and when the game quits. In between, every
/// change marks it dirty: at the end of that frame every dirty module saves and the store is written once with
/// all of them, so a purchase and what it cost are kept together (a steady change, such as a payout, waits a few
/// seconds for company). A module whose load did not finish never saves, so its defaults cannot overwrite what
/// is stored.
/// </summary>
public abstract class BaseMod<T> : Singleton<T>, ILoadsAhead where T : BaseMod<T>
{
    private bool _isLoad;
    private bool _loadTried;
    private bool _isQuit;
    private Action? _autosave;

    /// <summary>True once <see cref="Load"/> has finished.</summary>
    public bool IsLoad => _isLoad;

    /// <summary>True once the game has begun to quit.</summary>
    protected bool IsQuit => _isQuit;

    /// <summary>Reads the module's saved state and configuration. An exception stops the load.</summary>
    public abstract void Load();

    /// <summary>Writes the module's saved state.</summary>
    public abstract void Save();

    /// <summary>The saved state changed (a purchase, a step of progress): saved at the end of this frame.</summary>
    public void MarkDirty() => Mark(urgent: true);

    /// <summary>A change of the steady stream (a payout): saved within a few seconds, or with the next other change.</summary>
    public void MarkDirtySoon() => Mark(urgent: false);

    private void Mark(bool urgent)
    {
        if (!_isLoad || _isQuit || IsDestroyed) return;
        Engine.Prefs.MarkChanged(this, _autosave ??= () => SafeSave("autosave"), urgent);
    }

    /// <summary>
    /// Loads the module before its first frame, while the world is still built behind the loading screen, so
    /// that the world's first frame does not load every module at once. A failed load is logged as one on the
    /// first frame is, and not tried again.
    /// </summary>
    public void LoadAhead()
    {
        if (_loadTried) return;
        _loadTried = true;
        try
        {
            Load();
            _isLoad = true;
        }
        catch (Exception e)
        {
            Engine.Log.Error($"Start of {GetType().Name} on {GameObject.Path} failed: {e}");
        }
    }

    protected override void Start()
    {
        if (!_loadTried)
        {
            _loadTried = true;
            Load();
            _isLoad = true;
        }

        if (_isLoad) Begin();
    }

    /// <summary>What a loaded module starts on its first frame, when the world runs (its timers, for one).</summary>
    protected virtual void Begin()
    {
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && _isLoad) SafeSave("pause");
    }

    protected override void OnDisable()
    {
        if (_isLoad && !_isQuit) SafeSave("disable");
    }

    protected override void OnApplicationQuit()
    {
        if (_isLoad) SafeSave("quit");
        _isQuit = true;
    }

    // A save refused by the store must not take the game (or the teardown) down with it; the
    // module's next save tries again.
    private void SafeSave(string when)
    {
        Engine.Prefs.Forget(this);
        try
        {
            Save();
        }
        catch (Exception e)
        {
            Debug.LogError($"Saving {GetType().Name} on {when} failed: {e.Message}");
        }
    }

    /// <summary>The JSON document saved under key; a new empty object when nothing is stored.</summary>
    public static JToken GetJson(string key) => SavedJson.Get(key);

    /// <summary>The saved document, checked against the bounds of the tables; a value out of them is save damage.</summary>
    public static JToken GetJson(string key, SaveLimits limits) => SavedJson.Get(key, limits);

    /// <summary>Saves the compact text of the document under key.</summary>
    public static void SaveJson(string key, JToken token) => SavedJson.Save(key, token);

    /// <summary>A shipped JSON resource ("LandData"); missing or broken is an error.</summary>
    public static JToken GetLocalJson(string name) => SavedJson.GetLocal(name);
}

/// <summary>A module that can load before its first frame.</summary>
public interface ILoadsAhead
{
    void LoadAhead();
}
