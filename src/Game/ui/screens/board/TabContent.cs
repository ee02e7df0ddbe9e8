using System.Numerics;
using GameClient;
using Hearth.Platform;
using UI.Guide;

namespace UI;

public enum TabType
{
    Animal = 0,
    Land = 1,
    Produce = 2,
}

/// <summary>The panel that slides up from the bottom with the land, animal and produce lists.</summary>
public sealed class TabContent : Singleton<TabContent>
{
    public const float ClosedY = -1700;

    public SceneObject tabBtnObj = null!;
    public SceneObject landObj = null!;
    public SceneObject animalObj = null!;
    public SceneObject produceObj = null!;
    public TabBottom tabBottom = null!;
    public Func<SceneObject, ILandItem> landTemplate = null!;
    public Func<SceneObject, ILandItem> animalLandTemplate = null!;
    public ScrollView landScroll = null!;
    public ScrollView animalScroll = null!;
    public RecyclingList produceScroll = null!;
    private List<ILandItem>? _landItems;
    private List<ILandItem>? _animalLandItems;
    private float _originPosY;
    private bool _produceIsSetData;
    private IReadOnlyList<ProduceInfo> _produceData = Array.Empty<ProduceInfo>();

    public bool IsOpen { get; private set; }
    public IReadOnlyList<ILandItem>? LandItems => _landItems;
    public IReadOnlyList<ILandItem>? AnimalLandItems => _animalLandItems;

    protected override void Awake()
    {
        GameObject.SetActive(false);
        _originPosY = Motion.LocalY(GameObject);
        CloseTab(0);
    }

    public void OpenTab(TabType type)
    {
        IsOpen = true;
        tabBtnObj.SetActive(false);
        GameObject.SetActive(true);
        SetActive(type);
        Motion.Kill(GameObject);
        // A close cut short by this opening never reaches its reset of the bar, which would leave its tab
        // selected (and unclickable) next to the new one.
        tabBottom.SetOrigin();
        Motion.MoveY(GameObject, _originPosY, 0.3f).SetEase(Ease.OutCubic);
        tabBottom.SetCurrent(type);
    }

    public void CloseTab(float time)
    {
        IsOpen = false;
        tabBtnObj.SetActive(true);
        Motion.Kill(GameObject);
        Motion.MoveY(GameObject, ClosedY, time).OnComplete(() =>
        {
            tabBottom.SetOrigin();
            GameObject.SetActive(false);
        });
        if (GuideMod.Running is { } guide)
        {
            guide.HideGuide(GuideStep.CloseProduce, 0.3f);
            if (WaitEvolveLand.HasIns) WaitEvolveLand.Ins.SwitchTip(true);
        }
    }

    /// <summary>How long the panel's close button and the back key take to slide it away.</summary>
    public const float CloseTime = 0.3f;

    protected override void Update()
    {
        // The back key closes the open panel as its close button would, but only when it is the top thing: a
        // dialog above takes the key (and may have taken it already this frame), as does a reward break.
        if (!IsOpen || !Engine.Input.BackPressed || MenuBackBtn.BackTakenThisFrame(Engine)) return;
        if (BriskUI.ModMenu.Ins is not { IsDialogShowed: false } || GameClient.RewardBreak.HoldsBackKey) return;
        MenuBackBtn.TakeBack(Engine);
        CloseTab(CloseTime);
    }

    public void SetActive(TabType type)
    {
        landObj.SetActive(type == TabType.Land);
        animalObj.SetActive(type == TabType.Animal);
        produceObj.SetActive(type == TabType.Produce);
    }

    public void SwitchTabClick(int type)
    {
        if (!GameData.IsGuideDone) return;
        var t = (TabType)type;
        SetActive(t);
        tabBottom.SetOrigin();
        tabBottom.DoSetCurrent(t);
        switch (t)
        {
            case TabType.Animal: AnimalClick(false); break;
            case TabType.Land: LandMoreClick(false); break;
            case TabType.Produce: ProduceClick(false); break;
        }
    }

    public void AnimalClick(bool open)
    {
        if (open)
        {
            OpenTab(TabType.Animal);
            if (GuideMod.Running is { } guide)
            {
                guide.HideGuide(GuideStep.BuyAnimal, 0.2f);
                guide.HideGuide(GuideStep.BuyAnimal2, 0.2f);
                if (WaitEvolveLand.HasIns) WaitEvolveLand.Ins.HideTip(true);
            }
        }

        GenerateLandItem(ref _animalLandItems, animalLandTemplate, animalScroll);
        StatEvent.MainBoard.Trigger("按钮", "动物按钮");
    }

    public void LandMoreClick(bool open)
    {
        if (open)
        {
            OpenTab(TabType.Land);
            if (GuideMod.Running is { } guide)
            {
                guide.HideGuide(GuideStep.EvolveLand, 0.2f);
                if (WaitEvolveLand.HasIns)
                {
                    // The evolve hint points at a row further down: bring it into view.
                    GuideLists.ScrollToRow(TabType.Land, WaitEvolveLand.LandId, 0.5f);
                    WaitEvolveLand.Ins.SwitchTip(false);
                }
            }
        }

        GenerateLandItem(ref _landItems, landTemplate, landScroll);
        StatEvent.MainBoard.Trigger("按钮", "更多按钮");
    }

    public void ProduceClick(bool open)
    {
        if (open)
        {
            OpenTab(TabType.Produce);
            GuideMod.Running?.HideGuide(GuideStep.OpenProduce, 0.2f);
        }

        if (!_produceIsSetData)
        {
            _produceData = ProduceMod.Ins.ProduceInfos;
            produceScroll.Bind = (row, i) => row.GetBehaviour<ProduceItem>()?.UpdateCell(row, _produceData[i]);
            produceScroll.Refresh(_produceData.Count);
            _produceIsSetData = true;
        }
        else
        {
            produceScroll.ScrollTo(0);
            produceScroll.Refresh();
        }

        StatEvent.MainBoard.Trigger("按钮", "生产按钮");
    }

    /// <summary>
    /// Makes one row per land the first time; later times refreshes them and scrolls back to the top. Rows start
    /// as empty cards: those near the view get their parts now, the others as the list scrolls to them.
    /// </summary>
    public static void GenerateLandItem(ref List<ILandItem>? items, Func<SceneObject, ILandItem> template, ScrollView scroll)
    {
        if (items == null)
        {
            items = new List<ILandItem>();
            foreach (var info in LandMod.Ins.LandInfos.Values)
            {
                var row = template(scroll.Content);
                row.SetInfo(info);
                items.Add(row);
            }
        }
        else
        {
            foreach (var row in items) row.RefreshInfo();
            scroll.ContentPosition = Vector2.Zero;
        }

        if (scroll.GetBehaviour<LazyRows>() is { } lazy)
        {
            lazy.MarkDirty();
            lazy.BuildInView();
        }
    }
}

/// <summary>The tab bar at the bottom of the panel.</summary>
public sealed class TabBottom : Behaviour
{
    public TabBottomItem animal = null!;
    public TabBottomItem land = null!;
    public TabBottomItem produce = null!;

    private TabBottomItem Item(TabType t) => t switch
    {
        TabType.Animal => animal,
        TabType.Land => land,
        _ => produce,
    };

    /// <summary>The three buttons spring up one after another; the last one selects the tab.</summary>
    public void SetCurrent(TabType type)
    {
        // Each slides back to its own place, not to wherever a cut-short slide left it.
        animal.GoHome();
        land.GoHome();
        produce.GoHome();
        Motion.FromY(animal.GameObject, -300, 0.3f).SetEase(Ease.OutBack).SetDelay(0.1f);
        Motion.FromY(land.GameObject, -300, 0.3f).SetEase(Ease.OutBack).SetDelay(0.2f);
        Motion.FromY(produce.GameObject, -300, 0.3f).SetEase(Ease.OutBack).SetDelay(0.2f)
            .OnComplete(() => DoSetCurrent(type));
    }

    public void DoSetCurrent(TabType type) => Item(type).SetCurrent();

    public void SetOrigin()
    {
        animal.SetOrigin();
        land.SetOrigin();
        produce.SetOrigin();
    }
}

/// <summary>One tab of the bar: it grows and shows its name when selected.</summary>
public sealed class TabBottomItem : Behaviour
{
    public Image icon = null!;
    public Image iconWhite = null!;
    public SceneObject text = null!;
    public Image _btnBg = null!;
    private Vector2 _originSize;
    private Vector2 _currentSize;
    private float _homeY;
    private bool _measured;

    public bool IsCurrent { get; private set; }

    private void Measure()
    {
        if (_measured) return;
        _measured = true;
        _originSize = GameObject.Rect!.Size;
        _homeY = Motion.LocalY(GameObject);
        _currentSize = new Vector2(_originSize.X + 440, _originSize.Y);
    }

    protected override void Start() => Measure();

    /// <summary>Back to the bar's own place at once.</summary>
    public void GoHome()
    {
        Measure();
        Motion.SetLocalY(GameObject, _homeY);
    }

    public void SetOrigin()
    {
        Measure();
        IsCurrent = false;
        _btnBg.RaycastTarget = true;
        Engine.Tweens.Kill(icon);
        Engine.Tweens.Kill(iconWhite);
        Motion.Kill(GameObject);
        GoHome();
        GameObject.Rect!.SetSize(_originSize.X, _originSize.Y);
        text.SetActive(false);
        icon.Alpha = 0;
        icon.GameObject.SetActive(false);
        iconWhite.Alpha = 1;
        iconWhite.GameObject.SetActive(true);
    }

    public void SetCurrent()
    {
        Measure();
        IsCurrent = true;
        _btnBg.RaycastTarget = false;
        icon.GameObject.SetActive(true);
        Motion.Fade(icon, 1, 0.5f);
        Motion.Fade(iconWhite, 0, 0.5f).OnComplete(() => iconWhite.GameObject.SetActive(false));
        Motion.Size(GameObject, _currentSize, 0.3f).OnComplete(() => text.SetActive(true));
    }
}

/// <summary>Closes the top screen; the back key (Escape) does the same.</summary>
public class MenuBackBtn : Behaviour
{
    protected override void Start()
    {
        var b = GetBehaviour<Button>();
        if (b != null) b.OnClick += OnClick;
    }

    public virtual void OnClick() => BriskUI.ModMenu.Ins?.Back(true);

    // The frame of the run's last back press that closed a screen.
    private sealed class LastBack
    {
        public long Frame = -1;
    }

    /// <summary>Whether something already answered this frame's back key.</summary>
    internal static bool BackTakenThisFrame(Engine engine) => engine.RunState.Get<LastBack>().Frame == engine.Time.FrameCount;

    internal static void TakeBack(Engine engine) => engine.RunState.Get<LastBack>().Frame = engine.Time.FrameCount;

    protected override void Update()
    {
        // Back always closes the top screen, so one key press must close one screen, however many back buttons
        // are live on the dialogs underneath.
        if (!Engine.Input.BackPressed || BackTakenThisFrame(Engine)) return;
        // Nothing closes the notice of a damaged save: the game must not go on past it.
        if (SaveDamageDialog.IsOnTop) return;
        // A reward break lies over every screen and takes the key for itself.
        if (GameClient.RewardBreak.HoldsBackKey) return;
        // A tutorial step on top is closed only by doing what it asks.
        if (GuideOverlay.IsOnTop) return;
        TakeBack(Engine);
        Back();
    }

    /// <summary>The back key closes at once, whatever animation the click would play.</summary>
    protected virtual void Back() => BriskUI.ModMenu.Ins?.Back(true);
}

/// <summary>A back button that lets the dialog's closing animation play first (0.2 s), once.</summary>
public sealed class AnimBackBtn : MenuBackBtn
{
    public const string Close = "Close";
    public SceneObject? alphaBg;
    public Action? animator;
    private bool _isClick;

    // Only its own screen: if that closed another way meanwhile (a choice, the back key), or another dialog
    // opened over it (the quality suggestion), Back would take the wrong screen.
    private readonly BriskUI.PendingBack _close = new();

    public override void OnClick()
    {
        if (_isClick) return;
        _isClick = true;
        if (animator == null)
        {
            BriskUI.ModMenu.Ins?.Back(true);
            return;
        }

        animator();
        alphaBg?.SetActive(false);
        GameClient.Timer.Schedule(() =>
        {
            if (IsDestroyed) return;
            _close.Request();
            _close.Poll(OwnScreen());
        }, 0.2f);
    }

    protected override void Update()
    {
        base.Update();
        _close.Poll(OwnScreen());
    }

    private BriskUI.UIBehaviour? OwnScreen()
    {
        for (var o = GameObject; o != null; o = o.Parent)
        {
            var screen = o.GetBehaviour<BriskUI.UIBehaviour>();
            if (screen != null) return screen;
        }

        return null;
    }
}
