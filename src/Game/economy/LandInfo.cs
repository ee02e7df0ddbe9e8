using System.Globalization;
using System.Numerics;
using BriskPlugin.Data.Json;
using BriskPlugin.Localization;
using UI;

namespace GameClient;

/// <summary>The state of one land and its three operations: unlock, upgrade (coins) and evolve (love).</summary>
public sealed class LandInfo
{
    private int _earningTime;

    // Listeners belong to the run whose lands they hear.
    private sealed class Listeners
    {
        public Action<int>? Upgrade;
    }

    /// <summary>Fired with the new level after any land's level rises in this run.</summary>
    public static event Action<int>? UpgradeAction
    {
        add => Hearth.Platform.RunState.Of<Listeners>().Upgrade += value;
        remove => Hearth.Platform.RunState.Of<Listeners>().Upgrade -= value;
    }

    public LandInfo(JToken saved, LandData data, List<AnimalInfo> animals)
    {
        Data = data;
        IsUnlock = saved["IsUnlock"].OptBool(false);
        Level = Math.Max(1, saved["Level"].OptInt(1));
        AnimalInfos = animals;
        EvolveLevel = Math.Max(1, saved["EvolveLevel"].OptInt(1));
        SetData();
        _earningTime = Data.EarningInterval;
    }

    public LandData Data { get; }
    public bool IsUnlock { get; private set; }
    public int Level { get; private set; }
    public List<AnimalInfo> AnimalInfos { get; }
    public int EvolveLevel { get; private set; }

    /// <summary>Seconds left until the next payout.</summary>
    public int EarningTime => _earningTime;

    public bool IsMaxLevel => Level >= GameData.LandMaxLevel;
    public bool IsMaxEvolve => EvolveLevel >= EvolveData.MaxLevel;

    /// <summary>The animal kinds this land offers at its evolve level.</summary>
    public List<AnimalInfo> UnlockAnimals => AnimalInfos.Where(a => a.Data.IsUnlock(EvolveLevel)).ToList();

    public string Name => GetName(Data.ID);

    public static string GetName(int landId) => LocalizedUtil.T(string.Format(CultureInfo.InvariantCulture, "LandName_{0}", landId));

    /// <summary>Coins per second (0 for a land without an interval).</summary>
    public BigInteger EarningPer => Data.EarningInterval <= 0 ? BigInteger.Zero : Data.FinalEarning(Data.BaseEarning, 1) / Data.EarningInterval;

    /// <summary>The factor the last evolve step multiplied the earnings by.</summary>
    public double EvolveRate => Data.GetEvolveRate(EvolveLevel) / Data.GetEvolveRate(EvolveLevel - 1);

    public void SetData() => Data.SetData(Level, EvolveLevel);

    public List<LandPiece> GetPieces() => Data.GetPieces(Level, EvolveLevel);

    public OperateState UpgradeState()
    {
        if (IsMaxLevel) return OperateState.Max;
        if (!GameData.CoinIsEnough(Data.UpgradeCost)) return OperateState.NotEnough;
        if (EvolveLevel < Data.UpgradeLimit(Level + 1)) return OperateState.Limit;
        return OperateState.CanDo;
    }

    public bool CanUpgrade => UpgradeState() == OperateState.CanDo;

    /// <summary>Lands unlock strictly in id order; unlockBefore runs once the unlock is certain.</summary>
    public OperateState Unlock(Action? unlockBefore = null)
    {
        var mod = LandMod.Ins;
        if (IsUnlock || Data.ID - mod.HighestLand != 1) return OperateState.Limit;
        if (!GameData.CoinIsEnough(Data.UnlockCost)) return OperateState.NotEnough;
        unlockBefore?.Invoke();
        GameData.Ins.ChangeCoin(-Data.UnlockCost);
        IsUnlock = true;
        mod.HighestLand = Data.ID;
        mod.MarkDirty();
        LandChange(Data.EvolveLandPiece(EvolveLevel), false);
        MainBoard.Ins?.HideUI(false, 0.5f);
        UnlockDone.Show(this);
        mod.UnlockLand(this);
        var achievements = AchievementMod.Ins;
        achievements?.AddProgress(AchievementType.UnlockLand, Data.ID);
        achievements?.AddProgress(AchievementType.UpLand, Data.ID);
        achievements?.AddProgress(AchievementType.EvolveLand, Data.ID);
        EventManage.EarningChange.Trigger();
        mod.ShowUnlockBtn();
        return OperateState.CanDo;
    }

    public OperateState Upgrade()
    {
        var state = UpgradeState();
        if (state != OperateState.CanDo) return state;
        var cost = Data.UpgradeCost;
        Level++;
        LandChange(Data.UpgradePiece(Level), true);
        SetData();
        GameData.Ins.ChangeCoin(-cost);
        LandMod.Ins.MarkDirty();
        DailyTask.Ins?.AddProgress(TaskType.UpLand);
        AchievementMod.Ins?.AddProgress(AchievementType.UpLand, Data.ID);
        EventManage.EarningChange.Trigger();
        Hearth.Platform.RunState.Of<Listeners>().Upgrade?.Invoke(Level);
        return OperateState.CanDo;
    }

    public OperateState Evolve()
    {
        if (IsMaxEvolve) return OperateState.Max;
        var cost = Data.EvolveCost;
        if (!GameData.LoveIsEnough(cost)) return OperateState.NotEnough;
        GameData.Ins.ChangeLove(-cost);
        EvolveLevel++;
        LandMod.Ins.MarkDirty();
        DailyTask.Ins?.AddProgress(TaskType.EvolveLand);
        var piece = Data.EvolveLandPiece(EvolveLevel);
        LandChange(piece, false);
        MainBoard.Ins?.HideUI(false, 0.5f);
        EarningUpDialog.Show(new EarningUpInfo(this), piece != null ? 3f : 0f);
        SetData();
        AchievementMod.Ins?.AddProgress(AchievementType.EvolveLand, Data.ID);
        EventManage.EarningChange.Trigger();
        return OperateState.CanDo;
    }

    /// <summary>One tick of the payout loop: pays when the interval has run down.</summary>
    public void CheckEarning()
    {
        _earningTime--;
        if (_earningTime > 0) return;
        GameData.Ins.ChangeCoin(Data.Earning(1));
        _earningTime = Data.EarningInterval;
    }

    /// <summary>Builds a new piece in the world with its rise, and slides the board away for a look.</summary>
    public static void LandChange(LandPiece? piece, bool hideUI)
    {
        if (piece == null) return;
        MapController.Ins?.GenerateMapPiece(piece, true);
        if (hideUI) MainBoard.Ins?.HideUI(true, 0.5f);
    }

    public JObject ToJson() => new()
    {
        ["IsUnlock"] = IsUnlock,
        ["Level"] = Level,
        ["EvolveLevel"] = EvolveLevel,
    };
}
