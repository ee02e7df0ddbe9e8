/*
 * Pins down when a BaseMod module loads and saves during an engine's life, and which instance a
 * Singleton answers with. The tests drive the engine by hand through Step, SetPaused, Quit and
 * Restart, then read the counters that CounterMod keeps. Spawning only attaches a module; its Load
 * runs in the next Step, so most tests step once before they look at saving. Stored data outlives
 * a Restart, while registered instances do not.
 */
using BriskPlugin.Data.Json;
using BriskPlugin.Security;
using GameClient;
using Hearth.Platform;

namespace Hearthlands.Tests.Core;

public sealed class BaseModTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new test class object for each test, so no test sees another's engine or
    /// stored values.
    /// </summary>
    private readonly TempEngine _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A saved module like the game's: a counter kept under one key.</summary>
    private sealed class CounterMod : BaseMod<CounterMod>
    {
        public int Loads;
        public int Saves;
        public int Count;

        /// <summary>
        /// The counter rises before the read, so an attempt that throws on damaged data is still
        /// counted.
        /// </summary>
        public override void Load()
        {
            Loads++;
            Count = GetJson("TaskInfo")["Count"].OptInt(0);
        }

        /// <summary>
        /// Counted before SaveJson for the same reason: a refused write still shows as one attempt.
        /// </summary>
        public override void Save()
        {
            Saves++;
            SaveJson("TaskInfo", new JObject { { "Count", Count } });
        }
    }

    /// <summary>
    /// Has no loading or saving of its own, so the registration tests see only what Singleton does.
    /// </summary>
    private sealed class Marker : Singleton<Marker>
    {
    }

    private CounterMod Spawn()
    {
        var obj = new SceneObject("Mods");
        return obj.AddBehaviour<CounterMod>();
    }

    /// <summary>
    /// Saves goes 0, 1, 1, 2: pausing saves, resuming does not, and quitting adds exactly one more.
    /// </summary>
    [Fact]
    public void Loads_on_the_first_frame_and_saves_on_pause_and_quit_once()
    {
        var mod = Spawn();
        Assert.Same(mod, CounterMod.Ins);
        Assert.Equal(0, mod.Loads);
        _host.Engine.Step();
        Assert.Equal(1, mod.Loads);
        Assert.True(mod.IsLoad);

        mod.Count = 4;
        _host.Engine.SetPaused(true);
        Assert.Equal(1, mod.Saves);
        _host.Engine.SetPaused(false);
        Assert.Equal(1, mod.Saves);
        _host.Engine.Step();

        _host.Engine.Quit();
        Assert.Equal(2, mod.Saves);
        Assert.True(mod.IsDestroyed);
        Assert.False(CounterMod.HasIns);

        // The new run has a new module, so the 4 can only have come from the store.
        _host.Restart();
        var next = Spawn();
        _host.Engine.Step();
        Assert.Equal(4, next.Count);
    }

    /// <summary>
    /// A module disabled before its first frame has loaded nothing, and saving it then would
    /// replace stored data with a zero count.
    /// </summary>
    [Fact]
    public void Disabling_a_loaded_module_saves_it()
    {
        var mod = Spawn();
        mod.GameObject.SetActive(false);
        Assert.Equal(0, mod.Saves);
        mod.GameObject.SetActive(true);
        _host.Engine.Step();
        mod.GameObject.SetActive(false);
        Assert.Equal(1, mod.Saves);
    }

    [Fact]
    public void A_module_whose_load_failed_never_saves_over_the_stored_value()
    {
        // Written straight to Prefs, past the encryption, so the module's read finds text it
        // cannot decode.
        _host.Engine.Prefs.SetString(PlayerPrefsAES.EntryName("TaskInfo"), "%%% damaged %%%");
        Assert.True(_host.Engine.Prefs.Flush());

        var mod = Spawn();
        _host.Engine.Step();
        Assert.Equal(1, mod.Loads);
        Assert.False(mod.IsLoad);
        Assert.Contains(_host.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("\"TaskInfo\""));

        // Pause and quit would both save a loaded module. Here IsLoad stayed false, so neither
        // calls Save and the damaged text remains for recovery.
        _host.Engine.SetPaused(true);
        _host.Engine.Quit();
        Assert.Equal(0, mod.Saves);
        Assert.Equal("%%% damaged %%%", _host.Engine.Prefs.GetString(PlayerPrefsAES.EntryName("TaskInfo")));
        Assert.True(File.Exists(Assert.Single(SaveDamage.Reports).CopyPath));
    }

    [Fact]
    public void A_refused_save_is_logged_and_does_not_break_the_quit()
    {
        var mod = Spawn();
        _host.Engine.Step();
        // The key resource is read on each call, so removing its members after the load makes only
        // the save on quit fail.
        _host.Engine.Resources.OverrideText("AESKey", "{}");
        _host.Engine.Quit();
        Assert.Equal(1, mod.Saves);
        Assert.Contains(_host.Engine.Log.Lines, l => l.Text.StartsWith("Saving CounterMod on quit failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Nothing_stored_reads_as_an_empty_object_with_missing_members()
    {
        var doc = SavedJson.Get("GuideInfo");
        var obj = Assert.IsType<JObject>(doc);
        Assert.Empty(obj);
        Assert.True(obj["Step"].IsNone);
        Assert.Equal(3, obj["Step"].OptInt(3));
    }

    [Fact]
    public void Shipped_json_is_read_and_missing_or_broken_json_is_an_error()
    {
        // The single quotes and the comment show that the reader takes more than strict JSON.
        _host.Engine.Resources.OverrideText("LandData", "{'LandMaxLevel': 200 // max\n}");
        Assert.Equal(200, CounterMod.GetLocalJson("LandData")["LandMaxLevel"].AsInt());
        Assert.Throws<FileNotFoundException>(() => CounterMod.GetLocalJson("NoSuchTable"));
        _host.Engine.Resources.OverrideText("LandData", "{");
        Assert.Throws<JsonException>(() => CounterMod.GetLocalJson("LandData"));
    }

    [Fact]
    public void The_newest_instance_is_registered_until_it_is_destroyed()
    {
        Assert.False(Marker.HasIns);
        var first = new SceneObject("a").AddBehaviour<Marker>();
        var second = new SceneObject("b").AddBehaviour<Marker>();
        Assert.Same(second, Marker.Ins);
        // The older instance going away must not clear the registration, which by now belongs to
        // the newer one. Destruction is checked after a Step.
        first.GameObject.Destroy();
        _host.Engine.Step();
        Assert.Same(second, Marker.Ins);
        second.GameObject.Destroy();
        _host.Engine.Step();
        Assert.False(Marker.HasIns);
        Assert.Null(Marker.Ins);
    }

    [Fact]
    public void An_instance_of_a_stopped_engine_is_not_registered_in_the_next()
    {
        _ = new SceneObject("held").AddBehaviour<Marker>();
        Assert.True(Marker.HasIns);
        _host.Engine.Dispose();
        Assert.False(Marker.HasIns);
        _host.Restart();
        Assert.False(Marker.HasIns);
    }

    /// <summary>
    /// Registration belongs to the current engine. Creating, stepping or calling MakeCurrent on an
    /// engine makes it current, which is why the answer changes between the checks without a new
    /// instance.
    /// </summary>
    [Fact]
    public void Engines_side_by_side_each_answer_their_own_instance()
    {
        var mine = new SceneObject("mine").AddBehaviour<Marker>();
        using var other = new TempEngine();
        Assert.False(Marker.HasIns);
        var theirs = new SceneObject("theirs").AddBehaviour<Marker>();
        Assert.Same(theirs, Marker.Ins);

        _host.Engine.MakeCurrent();
        Assert.Same(mine, Marker.Ins);
        other.Engine.Step();
        Assert.Same(theirs, Marker.Ins);
        theirs.GameObject.Destroy();
        other.Engine.Step();
        Assert.False(Marker.HasIns);
        _host.Engine.MakeCurrent();
        Assert.Same(mine, Marker.Ins);
    }
}
