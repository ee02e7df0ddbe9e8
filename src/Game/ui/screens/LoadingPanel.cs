using System.Collections;
using BriskPlugin.Localization;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The loading screen: loads the world with its activation held back, fills the bar (one percent a frame at
/// most, so it always takes a moment), waits for the player's tap, then lets the world in, opens the main
/// board and tells the game that loading is done.
/// </summary>
public class LoadingPanel : UIBehaviour
{
    public const string Template = "UI/LoadingPanel";
    public const string WorldScene = "Game";

    public Image progressImg = null!;
    public SceneObject btnObj = null!;
    public SceneObject progressObj = null!;

    private SceneLoad? _async;
    private uint _nowProcess;
    private bool _btnShow;
    private bool _isClick;
    private IEnumerator<Action>? _warmUp;

    // Whether this run's loading has finished, and who waits for it.
    private sealed class Run
    {
        public bool IsLoadDone;
        public Action? LoadingDone;
    }

    /// <summary>True from the moment loading has finished; it stays true for the rest of the run.</summary>
    public static bool IsLoadDone
    {
        get => RunState.Of<Run>().IsLoadDone;
        set => RunState.Of<Run>().IsLoadDone = value;
    }

    /// <summary>Raised once when the world is up and the main board is open; handlers run in subscription order.</summary>
    public static event Action? LoadingDone
    {
        add => RunState.Of<Run>().LoadingDone += value;
        remove => RunState.Of<Run>().LoadingDone -= value;
    }

    public uint NowProcess => _nowProcess;

    public bool IsButtonShown => _btnShow;

    public static void Show() => ModMenu.Ins?.Cover(Template);

    /// <summary>Marks loading as finished and raises <see cref="LoadingDone"/>.</summary>
    public static void NotifyLoadingDone()
    {
        var run = RunState.Of<Run>();
        run.IsLoadDone = true;
        if (Engine.Current?.Profile is not { } profile)
        {
            run.LoadingDone?.Invoke();
            return;
        }

        // A profiled frame says which handler took its time.
        foreach (var d in run.LoadingDone?.GetInvocationList() ?? [])
        {
            long t = FrameProfile.Now;
            ((Action)d).Invoke();
            profile.Add("Loading done", $"{d.Method.DeclaringType?.Name}.{d.Method.Name}", t);
        }
    }

    public override void OnUIShow(IReadOnlyList<object?> args)
    {
        btnObj.SetActive(false);
        progressObj.SetActive(true);
        if (Client.IsInited) Client.Ins!.Ads.HideBanner();
        // A save file that could not be read at all is known before the world: the game stops here.
        if (SaveDamageDialog.HasDamage)
        {
            SaveDamageDialog.ShowIfDamaged();
            return;
        }

        StartRoutine(LoadRoutine());
    }

    private IEnumerator LoadRoutine()
    {
        // The loading screen is drawn once before the world starts building behind it. It opens while the platform
        // client still starts; the world, whose modules use the client, waits for it.
        yield return null;
        if (Client.Ins is { Inited: false })
        {
            yield return new WaitUntil(() => Client.Ins is not { Inited: false });
            Client.Ins?.Ads.HideBanner();
        }

        // Where the world builds within a frame budget (the window), a spare core compiles the game's code
        // meanwhile, so entering the game and its first dialogs do not stop to compile it. The map's builders go
        // first: the world is being built with them.
        if (Engine.Scenes.BuildBudgetMs != null)
        {
            CodeWarmUp.Start(typeof(LoadingPanel).Assembly, typeof(WorldMap), typeof(MapBuilder), typeof(IslandShape),
                typeof(IslandContent), typeof(PartLayout), typeof(Footprints), typeof(MeshKit), typeof(FeatureProps),
                typeof(Props), typeof(Facets), typeof(MapModels), typeof(NavArea), typeof(WorldBuilder));
        }

        _async = Engine.Scenes.Load(WorldScene, allowActivation: false);
        var load = _async;
        yield return new WaitUntil(() => load.IsDone);
        // Where the world was built within a frame budget, what is still to come keeps to a smaller one now that
        // the world is drawn.
        if (Engine.Scenes.BuildBudgetMs is { } budget) Engine.Scenes.BuildBudgetMs = Math.Min(budget, Hearthlands.GameBoot.PlayBuildBudgetMs);
        // The world's first frame starts its game modules and its zoo; the board opens on the next.
        yield return null;

        ModMenu.Ins?.Back(true);
        MainBoard.Show();
        // Before the start-up dialogs, which wait while a dialog shows: damage stops the game here.
        SaveDamageDialog.ShowIfDamaged();
        SaveDamageDialog.WatchLateDamage();
        NotifyLoadingDone();
        AudioManager.Ins?.PlaySound(MusicType.GameMusic);
        // The sea under the tune, on the music channel the music switch turns off.
        AudioManager.Ins?.PlayBgMusic();
    }

    protected override void Update()
    {
        if (_async == null) return;
        // Once the world is built the frames are free: the warm-up takes one piece each, from the frame after the
        // one that finished the build (which has had its share).
        if (_async.IsBuilt)
        {
            if (_warmUp == null) _warmUp = LoadingWarmUp.Pieces(Engine, _async.Scene).GetEnumerator();
            else if (_warmUp.MoveNext()) _warmUp.Current();
        }

        if (_btnShow)
        {
            // On a desktop the start button also answers the keys that press a focused button.
            if (Engine.Input.GetKeyDown(Key.Enter) || Engine.Input.GetKeyDown(Key.Space)) BtnClick();
            return;
        }

        float p = _async.Progress;
        uint target = p < 0.9f ? (uint)(p * 100f) : 100u;
        if (_nowProcess < target) _nowProcess++;
        progressImg.FillAmount = _nowProcess / 100f;
        if (_nowProcess == 100)
        {
            btnObj.SetActive(true);
            progressObj.SetActive(false);
            _btnShow = true;
            // The world is built and the player is yet to tap: one full collection lets go of what building it left
            // behind and gives the memory back (some megabytes the game would otherwise keep for good), in a few
            // milliseconds of a frame that has little else to do.
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
    }

    /// <summary>The start button: the first press lets the world activate; later presses do nothing.</summary>
    public void BtnClick()
    {
        if (_isClick || _async == null) return;
        _isClick = true;
        _async.AllowActivation = true;
    }

    /// <summary>The screen template: sky, title, the bar with its caption, and the start button.</summary>
    internal static SceneObject Build(SceneObject? parent)
    {
        var o = Kit.Node(parent, "LoadingPanel", 1080, 1920);
        o.Rect!.Stretch();
        // The sky reaches past the game area so that wide and tall windows show no edge.
        var sky = Kit.Fill(o, "Sky", -400, -400, -400, -400).AddBehaviour<Image>();
        sky.Color = Color.FromHex(0x8FD3F4);
        Kit.Box(o, "Sun", 220, 220, Color.FromHex(0xFFE27A), 110).GameObject.AtCentre(0.8f, 0.1f);
        Cloud(o, "Cloud1", 0.22f, 0.14f, 1f);
        Cloud(o, "Cloud2", 0.7f, 0.3f, 0.8f);
        Cloud(o, "Cloud3", 0.35f, 0.42f, 0.6f);
        var sea = Kit.Box(o, "Sea", 2000, 1120, Color.FromHex(0x3FA7D6));
        sea.GameObject.AtCentre(0.5f, 1f, 0, 0);
        Kit.Box(o, "Sand", 820, 190, Color.FromHex(0xF3D9A4), 95).GameObject.AtCentre(0.5f, 0.7f, 0, 40);
        Kit.Box(o, "Grass", 720, 200, Color.FromHex(0x8BCB5A), 100).GameObject.AtCentre(0.5f, 0.7f, 0, -10);
        Kit.Box(o, "Trunk", 36, 120, Color.FromHex(0x9B6B43), 12).GameObject.AtCentre(0.5f, 0.7f, -150, -110);
        Kit.Box(o, "Crown", 170, 170, Color.FromHex(0x4FA34A), 85).GameObject.AtCentre(0.5f, 0.7f, -150, -200);
        Kit.Box(o, "House", 150, 110, Color.FromHex(0xFFF1DC), 18).GameObject.AtCentre(0.5f, 0.7f, 120, -90);
        Kit.Box(o, "Roof", 190, 60, Color.FromHex(0xE8684A), 24).GameObject.AtCentre(0.5f, 0.7f, 120, -160);

        var title = Kit.Title(o, "Title", "Hearthlands", 130, 1000, 180);
        title.GameObject.AtCentre(0.5f, 0.24f);

        var progress = Kit.Node(o, "Progress", 760, 140).AtCentre(0.5f, 0.86f);
        var bar = Kit.Bar(progress, "Bar", 720, 44, Palette.Orange);
        bar.GameObject.Parent!.AtCentre(0.5f, 1f, 0, -30);
        bar.FillAmount = 0;
        var caption = Kit.Text(progress, "Text", Kit.T(LString.LoadingPanel_Text), 40, 760, 60, Palette.White, TextAlign.Center, true);
        caption.OutlineWidth = 2;
        caption.OutlineColor = new Color(0.1f, 0.2f, 0.3f, 0.5f);
        caption.GameObject.AtCentre(0.5f, 0f, 0, 20);

        LoadingPanel? panel = null;
        var btn = Kit.Button(o, "Button", 520, 150, Palette.Green, () => panel?.BtnClick(), Kit.T(LString.LoadingPanel_Btn_Text), 56);
        btn.GameObject.AtCentre(0.5f, 0.86f);

        panel = new LoadingPanel { progressImg = bar, btnObj = btn.GameObject, progressObj = progress };
        o.AddBehaviour(panel);
        btn.GameObject.SetActive(false);
        return o;
    }

    private static void Cloud(SceneObject parent, string name, float x, float y, float scale)
    {
        var c = Kit.Node(parent, name, 300 * scale, 110 * scale).AtCentre(x, y);
        var white = new Color(1, 1, 1, 0.9f);
        Kit.Box(c, "A", 300 * scale, 80 * scale, white, 40 * scale).GameObject.AtCentre(0.5f, 0.7f);
        Kit.Box(c, "B", 140 * scale, 110 * scale, white, 55 * scale).GameObject.AtCentre(0.4f, 0.45f);
        Kit.Box(c, "C", 110 * scale, 90 * scale, white, 45 * scale).GameObject.AtCentre(0.65f, 0.5f);
    }
}
