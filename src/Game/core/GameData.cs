using System.Globalization;
using System.Numerics;
using BriskPlugin.Data.Json;
using BriskPlugin.Localization;
using Hearth.Platform;
using UI;
using UI.Guide;

namespace GameClient;

/// <summary>Render resolution as a percentage of the screen.</summary>
public enum QualityGrade
{
    Low = 60,
    Normal = 80,
    High = 100,
}

/// <summary>
/// The four currencies with their change events, the general configuration, the love formulas, the offline
/// check at start-up and on resume, the one-time quality check and the interstitial frequency cap.
/// Loads before every other module: they read its configuration during their own load.
/// </summary>
public sealed class GameData : BaseMod<GameData>
{
    public const string SaveKey = "DataJson";
    public const float UpdateInterval = 0.2f;
    public const int FpsArrayLen = 5;

    // The configuration and the run-wide flags: they belong to the engine's run, not to one GameData (a restart
    // within the run keeps the first screen size) and not to the process.
    private sealed class Run
    {
        public bool IsGuideDone;
        public double BaseAnimalGain;
        public int AdReward;
        public int AdExtraReward;
        public int LandMaxLevel;
        public double AnimalBaseCost;
        public double AnimalCostRate;
        public float LoveInterval;
        public float DoubleLoveInterval;
        public float BaseDoubleLoveProb;
        public JObject ConfigJson = new();
        public (int Width, int Height) OriginScreen;
        public (int Width, int Height) RenderResolution;
    }

    private static Run Current => RunState.Of<Run>();

    public static bool IsGuideDone
    {
        get => Current.IsGuideDone;
        set => Current.IsGuideDone = value;
    }

    public Color originBtnColor = new(1f, 1f, 1f);
    public Color greyBtnColor = new(0.6f, 0.6f, 0.6f);
    public Sprite?[] itemSprites = new Sprite?[4];

    public event Action<BigInteger, BigInteger>? CoinChange;
    public event Action<BigInteger>? LoveChange;
    public event Action<int>? PowerChange;
    public event Action<int>? DiamondChange;

    public BigInteger TotalCoin { get; set; }
    public BigInteger TotalLove { get; set; }
    public int TotalPower { get; set; }
    public int TotalDiamond { get; set; }

    private long _quitTime;
    private bool _qualityTip;
    private bool _pushOption = true;
    public QualityGrade CurrentQuality { get; set; } = QualityGrade.High;

    public bool PushOption
    {
        get => _pushOption;
        set
        {
            if (_pushOption == value) return;
            _pushOption = value;
            MarkDirty();
        }
    }

    public static double BaseAnimalGain => Current.BaseAnimalGain;
    public static int AdReward => Current.AdReward;
    public static int AdExtraReward => Current.AdExtraReward;
    public static int LandMaxLevel => Current.LandMaxLevel;
    public static double AnimalBaseCost => Current.AnimalBaseCost;
    public static double AnimalCostRate => Current.AnimalCostRate;

    private double _loveEarningP1;
    private double _loveEarningP2;
    public static float LoveInterval => Current.LoveInterval;
    public static float DoubleLoveInterval => Current.DoubleLoveInterval;

    private bool _notCheckFrame = true;
    private readonly float[] _fpsArray = new float[FpsArrayLen];
    private int _frames;
    private double _lastInterval;
    private float _fps;
    private int _fpsIndex;

    private readonly Dictionary<string, int> _interCount = new();
    private JObject? _interTargetCount;
    private Client? _client;

    /// <summary>The render resolution the current quality asks for; the window backend applies it.</summary>
    public static (int Width, int Height) RenderResolution => Current.RenderResolution;

    /// <summary>Unix seconds of the last save; 0 until the first.</summary>
    public long QuitTime => _quitTime;

    public bool QualityTip => _qualityTip;

    public Color BtnColor(bool origin) => origin ? originBtnColor : greyBtnColor;

    // ---- load and save ----------------------------------------------------------------------

    public override void Load() => GameLoadError.Guard(nameof(GameData), LoadGameData);

    private void LoadGameData()
    {
        var run = Engine.RunState.Get<Run>();
        if (run.OriginScreen == (0, 0))
        {
            var size = Engine.Backend.ScreenSize;
            run.OriginScreen = ((int)size.X, (int)size.Y);
        }

        var configJson = GetLocalJson("Config").AsObject();
        run.ConfigJson = configJson;
        var saved = GetJson(SaveKey, SaveLimits.None);
        var coin = BigInteger.Parse(saved["TotalCoin"].OptString("150"), NumberStyles.None, CultureInfo.InvariantCulture);
        var love = BigInteger.Parse(saved["TotalLove"].OptString("1000"), NumberStyles.None, CultureInfo.InvariantCulture);
        int power = saved["TotalPower"].OptInt(0);
        int diamond = saved["TotalDiamond"].OptInt(0);
        var quality = saved["QualityGrade"].OptEnum(QualityGrade.High);
        bool push = saved["PushOption"].OptBool(true);
        long quit = saved["QuitTime"].OptLong(0);
        bool guideDone = saved["IsGuideDone"].OptBool(false);
        bool qualityTip = saved["QualityTip"].OptBool(false);

        // Configuration before any field changes, so a broken table leaves nothing half-set.
        double costRate = configJson["AnimalCostRate"].AsDouble();
        double baseCost = configJson["AnimalBaseCost"].AsDouble();
        int maxLevel = configJson["LandMaxLevel"].AsInt();
        double animalGain = configJson["BaseAnimalGain"].AsDouble();
        int adReward = configJson["AdReward"].AsInt();
        int adExtra = configJson["AdExtraReward"].AsInt();
        var love0 = configJson["AnimalLove"].AsObject();
        float loveInterval = love0["LoveInterval"].AsFloat();
        float doubleInterval = love0["DoubleLoveInterval"].AsFloat();
        float doubleProb = love0["DoubleLoveProb"].AsFloat();
        double p1 = love0["LoveEarningP1"].AsDouble();
        double p2 = love0["LoveEarningP2"].AsDouble();

        TotalCoin = coin;
        TotalLove = love;
        TotalPower = power;
        TotalDiamond = diamond;
        CurrentQuality = quality;
        _pushOption = push;
        _quitTime = quit;
        run.IsGuideDone = guideDone;
        _qualityTip = qualityTip;
        run.AnimalCostRate = costRate;
        run.AnimalBaseCost = baseCost;
        run.LandMaxLevel = maxLevel;
        run.BaseAnimalGain = animalGain;
        run.AdReward = adReward;
        run.AdExtraReward = adExtra;
        run.LoveInterval = loveInterval;
        run.DoubleLoveInterval = doubleInterval;
        run.BaseDoubleLoveProb = doubleProb;
        _loveEarningP1 = p1;
        _loveEarningP2 = p2;

        _client = Client.Ins;
        if (_client != null) _client.Config.OnChange += OnConfigChange;
        LoadingPanel.LoadingDone += CheckOffline;
        SetQuality(CurrentQuality);
        if (!_qualityTip) LoadingPanel.LoadingDone += CheckQuality;
        if (!IsGuideDone) GuideMod.AddTo(GameObject);
    }

    public override void Save()
    {
        _quitTime = TimeUtil.Timestamp;
        var json = new JObject
        {
            ["TotalCoin"] = TotalCoin.ToString(CultureInfo.InvariantCulture),
            ["TotalLove"] = TotalLove.ToString(CultureInfo.InvariantCulture),
            ["TotalPower"] = TotalPower,
            ["TotalDiamond"] = TotalDiamond,
            ["QualityGrade"] = (int)CurrentQuality,
            ["PushOption"] = PushOption,
            ["QuitTime"] = _quitTime,
            ["IsGuideDone"] = IsGuideDone,
            ["QualityTip"] = _qualityTip,
        };
        SaveJson(SaveKey, json);
    }

    protected override void OnDestroy()
    {
        if (_client != null) _client.Config.OnChange -= OnConfigChange;
        _client = null;
        LoadingPanel.LoadingDone -= CheckOffline;
        LoadingPanel.LoadingDone -= CheckQuality;
        base.OnDestroy();
    }

    protected override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        if (!paused && LoadingPanel.IsLoadDone)
        {
            CheckOffline();
            return;
        }

        if (PushOption)
        {
            Client.Ins?.Notification?.Send(new NotificationInfo
            {
                Title = LocalizedUtil.T(LString.Notification_Title),
                Message = LocalizedUtil.T(LString.Notification_Send),
                Time = new NotificationTime { AddSecond = MaxOfflineTime },
            });
        }
    }

    // ---- currencies -------------------------------------------------------------------------

    public static bool CoinIsEnough(BigInteger value) => Ins.TotalCoin >= value;

    public static bool LoveIsEnough(BigInteger value) => Ins.TotalLove >= value;

    /// <summary>Adds delta (may be negative; the total stops at 0) and reports the delta as asked for.</summary>
    public void ChangeCoin(BigInteger delta)
    {
        var total = TotalCoin + delta;
        TotalCoin = total.Sign < 0 ? BigInteger.Zero : total;
        Changed(delta.Sign);
        CoinChange?.Invoke(TotalCoin, delta);
    }

    public void ChangeLove(BigInteger delta)
    {
        var total = TotalLove + delta;
        TotalLove = total.Sign < 0 ? BigInteger.Zero : total;
        Changed(delta.Sign);
        LoveChange?.Invoke(TotalLove);
    }

    public void ChangePower(int amount)
    {
        TotalPower = ClampedAdd(TotalPower, amount);
        Changed(Math.Sign(amount));
        PowerChange?.Invoke(TotalPower);
        StatEvent.Power.Trigger(amount > 0 ? "能量总数获得" : "能量总数消耗", amount);
    }

    public void ChangeDiamond(int amount)
    {
        TotalDiamond = ClampedAdd(TotalDiamond, amount);
        Changed(Math.Sign(amount));
        DiamondChange?.Invoke(TotalDiamond);
        StatEvent.Diamond.Trigger(amount > 0 ? "钻石总数获得" : "钻石总数消耗", amount);
    }

    // Spending is kept at the end of the frame with what it bought; earnings join the next autosave.
    private void Changed(int sign)
    {
        if (sign < 0) MarkDirty();
        else MarkDirtySoon();
    }

    // A reward on top of a huge total must not wrap round into a negative one.
    private static int ClampedAdd(int total, int amount) => (int)Math.Clamp((long)total + amount, 0L, int.MaxValue);

    // ---- love -------------------------------------------------------------------------------

    /// <summary>Love of one production of one animal.</summary>
    public double LoveEarning =>
        _loveEarningP1 * Math.Pow(_loveEarningP2, LandMod.Ins.TotalPeople) * (double)ProduceMod.Ins.GetFinalGain(ProduceType.AnimalLoveGain, true);

    /// <summary>Credits one production (twice for a collected heart) and gives the amount.</summary>
    public BigInteger ProduceLove(bool isDouble)
    {
        var amount = Utils.ToBigInt(isDouble ? 2 * LoveEarning : LoveEarning);
        ChangeLove(amount);
        return amount;
    }

    /// <summary>Love of every animal over a span: whole production periods only.</summary>
    public BigInteger GetLoveByTime(long seconds, float gain)
    {
        long interval = (long)LoveInterval;
        long periods = interval == 0 ? 0 : seconds / interval;
        double value = LoveEarning * periods * LandMod.Ins.TotalPeople * gain;
        return Utils.ToBigInt(value);
    }

    /// <summary>Chance in percent, per animal and double-love interval, that a heart shows up.</summary>
    public static float DoubleLoveProb => Current.BaseDoubleLoveProb * ProduceMod.Ins.GetFinalGain(ProduceType.DoubleLoveProb, true);

    /// <summary>Longest offline span that earns, in seconds.</summary>
    public static int MaxOfflineTime => (int)(7200f * ProduceMod.Ins.GetFinalGain(ProduceType.OfflineTimeGain, true));

    // ---- offline and quality ----------------------------------------------------------------

    public void CheckOffline()
    {
        if (_quitTime == 0 || !IsGuideDone) return;
        long offline = TimeUtil.Timestamp - _quitTime;
        if (offline >= 60) Timer.WaitShowDialog(() => OfflineDialog.Show(offline), 0f);
    }

    public void SetQuality(QualityGrade grade)
    {
        if (CurrentQuality != grade) MarkDirty();
        CurrentQuality = grade;
        float f = (int)grade / 100f;
        var run = Engine.RunState.Get<Run>();
        run.RenderResolution = ((int)(f * run.OriginScreen.Width), (int)(f * run.OriginScreen.Height));
        // The window renders the world at this fraction of its size and scales it up; the interface stays sharp.
        var engine = Hearth.Platform.Engine.Current;
        if (engine != null) engine.Backend.RenderScale = f;
    }

    protected override void Update()
    {
        if (_notCheckFrame || _qualityTip || !LoadingPanel.IsLoadDone) return;
        _frames++;
        double now = RealTime.time;
        if (now < _lastInterval + UpdateInterval) return;
        _fps = (float)(_frames / (now - _lastInterval));
        _frames = 0;
        _lastInterval = now;
        // The first samples of every five are skipped; the very first spans the whole loading time.
        if (_fpsIndex >= 3) _fpsArray[_fpsIndex] = _fps;
        _fpsIndex = (_fpsIndex + 1) % FpsArrayLen;
    }

    public float AverageFps()
    {
        float sum = 0f;
        int n = 0;
        foreach (var f in _fpsArray)
        {
            if (f < 5f) continue;
            sum += f;
            n++;
        }

        float avg = n == 0 ? 5f : sum / n;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "平均帧率=>{0}", avg));
        return avg;
    }

    public void CheckQuality()
    {
        if (_qualityTip) return;
        _notCheckFrame = false;
        Timer.Schedule(() =>
        {
            float avg = AverageFps();
            _notCheckFrame = true;
            if (avg > 30f) return;
            _qualityTip = true;
            MarkDirty();
            QualityDialog.Show(avg < 20f ? QualityGrade.Low : QualityGrade.Normal);
        }, 2.5f);
    }

    // ---- interstitials ----------------------------------------------------------------------

    /// <summary>Every N-th opportunity of a placement shows an interstitial, N from the server (10 when absent).</summary>
    public bool CanShowInter(string placement)
    {
        if (_interTargetCount == null || string.IsNullOrEmpty(placement)) return true;
        int count = (_interCount.TryGetValue(placement, out var c) ? c : 0) + 1;
        bool show = count >= _interTargetCount[placement].OptInt(10);
        if (show) count = 0;
        Debug.Log($"[{placement}]=>{count}=>{show}");
        _interCount[placement] = count;
        return show;
    }

    /// <summary>The server configuration changed: take its interstitial frequencies.</summary>
    public void OnConfigChange()
    {
        _interTargetCount = Client.Ins?.Config.ServerConfig["InterAd"].GetObject();
    }

    // ---- configuration and icons ------------------------------------------------------------

    /// <summary>A member of the shipped configuration, or a missing marker.</summary>
    public static JToken GetConfig(string key) => Current.ConfigJson[key];

    private static Sprite? Icon(string name) => Engine.Current?.Resources.LoadSprite("Sprites/" + name);

    public Sprite? GetProduceIcon(ProduceType type) => Icon(((int)type).ToString(CultureInfo.InvariantCulture));
    public Sprite? GetShopIcon(string name) => Icon(name);
    public Sprite? GetLandIcon(int landID) => Icon(string.Format(CultureInfo.InvariantCulture, "land_{0}", landID));
    public Sprite? GetLandUpIcon(int landID) => Icon(string.Format(CultureInfo.InvariantCulture, "landup_{0}", landID));
    public Sprite? GetAnimalIcon(int animalID) => Icon(animalID.ToString(CultureInfo.InvariantCulture));

    public Sprite? GetItemIcon(ItemType type)
    {
        int i = (int)type;
        return i >= 0 && i < itemSprites.Length ? itemSprites[i] : null;
    }
}
