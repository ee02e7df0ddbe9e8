using BriskPlugin.Security;
using BriskUI;
using GameClient;
using Hearth.Platform;
using Hearth.Testing;
using UI;

namespace Hearthlands.Tests.Ui;

/// <summary>
/// The real game booted headless on a fresh data folder with a given saved state: the start scene, the client,
/// the loading screen and its tap, then the world with the main board, as a player reaches it. Today counts as
/// signed in unless asked otherwise, so the sign-in dialog does not stand over the board; a null state starts on
/// what the data folder holds.
/// </summary>
internal sealed class GameScene : IDisposable
{
    /// <param name="dataJson">The saved game state to start from; null keeps what the data folder holds.</param>
    public GameScene(string? dataJson = """{"IsGuideDone": true, "TotalCoin": "250000", "TotalLove": "90000", "TotalPower": 30, "TotalDiamond": 12}""",
        IReadOnlyDictionary<string, string>? saved = null, Action<Engine>? prepare = null, string? dataDir = null,
        int width = 540, int height = 960, Action<HeadlessHost>? pressStart = null, bool signedToday = true)
    {
        Host = new HeadlessHost(e =>
        {
            GameBoot.Register(e);
            if (dataJson != null) PlayerPrefsAES.SetString(GameData.SaveKey, dataJson);
            foreach (var (key, value) in saved ?? new Dictionary<string, string>()) PlayerPrefsAES.SetString(key, value);
            prepare?.Invoke(e);
            // By the run's own clock, which prepare may have set.
            if (dataJson != null && signedToday) PlayerPrefsAES.SetLong("LastSignTime", TimeUtil.Timestamp);
        }, GameBoot.StartScene, dataDir, width, height);
        LoadingPanel? panel = null;
        for (int i = 0; i < 20 && panel == null; i++)
        {
            Host.Step();
            panel = ModMenu.Ins?.Top<LoadingPanel>();
        }

        Host.Step(110);
        if (pressStart != null) pressStart(Host);
        else Host.Input.TapOn(panel!.btnObj);
        for (int i = 0; i < 20 && MainBoard.Ins == null; i++) Host.Step();
        Host.Step(3);
        if (MainBoard.Ins == null) throw new InvalidOperationException("The main board did not open");
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public MainBoard Board => MainBoard.Ins!;
    public TabContent Tabs => TabContent.Ins;
    public GameData Data => GameData.Ins;
    public LandInfo Land(int id) => LandMod.Ins.LandInfos[id];

    /// <summary>Clicks an element through the pointer, as a player would, and lets a few frames run.</summary>
    public void Tap(SceneObject o, int frames = 3)
    {
        Host.Input.TapOn(o);
        Host.Step(frames);
    }

    public void Tap(Behaviour b, string path, int frames = 3) =>
        Tap(b.GameObject.Find(path) ?? throw new InvalidOperationException($"No {path} under {b.GameObject.Path}"), frames);

    public void Wait(float seconds) => Host.StepSeconds(seconds);

    /// <summary>
    /// Drags a list as a player would until the row is wholly in its view; a long list builds its rows only as
    /// they come near the view, so a row far down has its parts once this returns.
    /// </summary>
    public void ScrollToShow(ScrollView list, SceneObject row)
    {
        for (int i = 0; i < 12; i++)
        {
            Engine.Ui.UpdateLayout();
            var view = Engine.Ui.GetScreenRect(list.GameObject);
            var r = Engine.Ui.GetScreenRect(row);
            if (r.Y >= view.Y - 0.5f && r.Bottom <= view.Bottom + 0.5f) return;
            // Bring the row's middle to the view's middle, a slow drag at most half a view long so it barely glides.
            float dy = Math.Clamp(r.Center.Y - view.Center.Y, -view.H / 2, view.H / 2);
            var c = view.Center;
            Host.Input.DragPixels(c with { Y = c.Y + dy / 2 }, c with { Y = c.Y - dy / 2 }, 0.6f);
            Wait(1f);
        }

        throw new InvalidOperationException($"Scrolling {list.GameObject.Path} never showed {row.Path}");
    }

    public string Toast => CommonTip.Current;

    public static string T(string key, params object?[] args) => Kit.T(key, args);

    public void Dispose() => Host.Dispose();
}
