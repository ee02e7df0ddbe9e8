/*
 * Runs the real game modules without screens and offers them to the pacing player as an IEconomy.
 * The constructor starts the engine on a temporary data folder, loads the texts and builds the
 * modules; after that the members mostly pass straight through to the game's static Ins objects.
 * Time moves only through Tick, one second per call, and through Offline for a whole span. Because
 * the modules and several switches are static, one instance should be in use at a time, and
 * Dispose must run before the next is made.
 */
using System.Numerics;
using BriskPlugin.Localization;
using GameClient;
using Hearth.Platform;

namespace Hearthlands.Pacing;

/// <summary>
/// The game's own modules, the same list the game builds, loaded from the tables on a headless engine with a fresh
/// save. The player's clock drives them directly: one call of the land payout per second and one love production
/// per animal per love interval, as the world's animals would.
/// </summary>
public sealed class GameEconomy : IEconomy, IDisposable
{
    private readonly Engine _engine;
    private readonly string _dataDir;
    /// <summary>
    /// Seconds ticked so far; love and bonus hearts fall due when this is a multiple of their
    /// interval.
    /// </summary>
    private long _clock;
    /// <summary>
    /// The fraction of a bonus heart not yet paid out, kept below 1 between rolls.
    /// </summary>
    private double _heartCarry;

    public GameEconomy(string resources)
    {
        _dataDir = Directory.CreateTempSubdirectory("hearth-pacing-").FullName;
        _engine = new Engine(new EngineOptions { DataDir = _dataDir, ResourcesDir = resources });
        _engine.Log.ConsoleLevel = (LogLevel)int.MaxValue; // the screens are absent; their calls only log
        Localization.Init(LanguageEnum.en);
        LString.Load_ScriptText();
        LString.Load_UIPrefabText();
        GameBoot.BuildGameModules();
        // The load error is read only after this step, once the modules are built and the engine
        // has run; a failed load shows up as a static message and is turned into an exception
        // here.
        _engine.Step();
        if (GameLoadError.Message is { } error) throw new InvalidDataException(error);
        GameData.IsGuideDone = true; // the player follows the tutorial by hand; the guide's screens are not here
    }

    private static GameData Data => GameData.Ins;
    private static LandMod Lands => LandMod.Ins;
    private static ProduceMod Produce => ProduceMod.Ins;
    private static LandInfo Land(int id) => Lands.LandInfos[id];

    public BigInteger Coins => Data.TotalCoin;
    public BigInteger Love => Data.TotalLove;
    public int Power => Data.TotalPower;
    public int Diamonds => Data.TotalDiamond;
    public void AddCoins(BigInteger amount) => Data.ChangeCoin(amount);
    public void AddLove(BigInteger amount) => Data.ChangeLove(amount);
    public void AddPower(int amount) => Data.ChangePower(amount);
    public void AddDiamonds(int amount) => Data.ChangeDiamond(amount);

    public int LandCount => Lands.LandInfos.Count;
    public int LandMaxLevel => GameData.LandMaxLevel;
    public int EvolveMaxLevel => EvolveData.MaxLevel;
    public bool IsUnlocked(int land) => Land(land).IsUnlock;
    public int Level(int land) => Land(land).Level;
    public int EvolveLevel(int land) => Land(land).EvolveLevel;
    public int Interval(int land) => Land(land).Data.EarningInterval;
    public BigInteger UnlockCost(int land) => Land(land).Data.UnlockCost;
    public BigInteger UpgradeCost(int land) => Land(land).Data.UpgradeCost;
    public BigInteger EvolveCost(int land) => Land(land).Data.EvolveCost;
    public BigInteger Earning(int land) => Land(land).Data.Earning(1);
    public BigInteger NextLevelEarning(int land) => Land(land).Data.NextLevelEarning;
    /// <summary>
    /// The number goes out as it is, so the order of the game's enum has to match the 0 to 3 that
    /// IEconomy describes.
    /// </summary>
    public int UpgradeState(int land) => (int)Land(land).UpgradeState();

    public int TotalPeople => Lands.TotalPeople;
    public BigInteger AnimalCost => Lands.AnimalCost;
    /// <summary>
    /// The factor by which one more animal multiplies earnings, not an amount: 1.05 would mean five
    /// percent more.
    /// </summary>
    public double AnimalGainStep => GameData.BaseAnimalGain * Produce.GetFinalGain(ProduceType.AnimalExtraGain, true);

    /// <summary>
    /// Built anew at each call, so a list fetched earlier does not follow later unlocks, evolves or
    /// purchases. Price plays no part in it.
    /// </summary>
    public IReadOnlyList<int> BuyableAnimals => Lands.LandInfos.Values.Where(l => l.IsUnlock)
        .SelectMany(l => l.AnimalInfos.Where(a => a.IsUnlock(l.EvolveLevel) && !a.IsMaxAmount)).Select(a => a.Data.AnimalID).ToList();

    public IReadOnlyList<int> AnimalsOf(int land) => Land(land).AnimalInfos.Select(a => a.Data.AnimalID).ToList();

    public IReadOnlyList<int> ProduceTypes => Produce.ProduceInfos.Select(p => (int)p.Type).ToList();
    public bool ProduceIsMax(int type) => Produce.GetInfo((ProduceType)type).IsMaxLevel;
    public (int Type, int Amount) ProduceCost(int type)
    {
        var cost = Produce.GetInfo((ProduceType)type).UpCost;
        return ((int)cost.Type, cost.Amount);
    }

    public bool Unlock(int land) => Land(land).Unlock() == OperateState.CanDo;
    public bool Upgrade(int land) => Land(land).Upgrade() == OperateState.CanDo;
    public bool Evolve(int land) => Land(land).Evolve() == OperateState.CanDo;
    /// <summary>
    /// Searches the animals of all lands, locked ones too, and First throws when the id is unknown.
    /// </summary>
    public bool Buy(int animal) =>
        Lands.LandInfos.Values.SelectMany(l => l.AnimalInfos).First(a => a.Data.AnimalID == animal).Buy() == OperateState.CanDo;
    public bool UpgradeProduce(int type)
    {
        var info = Produce.GetInfo((ProduceType)type);
        // The top level is tested first, so Upgrade is not called on a boost that has no next
        // level.
        return !info.IsMaxLevel && info.Upgrade() == OperateState.CanDo;
    }

    public int HeartsThisTick { get; private set; }

    public void Tick()
    {
        // The clock also runs while there are no animals, so the first love falls on a multiple of
        // the interval, not a full interval after the first purchase.
        _clock++;
        Lands.CheckEarning();
        HeartsThisTick = 0;
        var n = Lands.TotalPeople;
        if (n == 0) return;
        // The interval is cut to whole seconds and held at 1 or more, which keeps the remainder
        // from dividing by zero: 2.5 counts as 2, and 0.5 as 1.
        if (_clock % Math.Max(1, (long)GameData.LoveInterval) == 0)
            for (var i = 0; i < n; i++) Data.ProduceLove(false);
        if (_clock % Math.Max(1, (long)GameData.DoubleLoveInterval) == 0)
        {
            // Every animal rolls for a bonus heart; the expected number shows up, without dice.
            _heartCarry += n * GameData.DoubleLoveProb / 100.0;
            // With 7 animals at 5 percent each roll adds 0.35, so the carry goes 0.35, 0.70, 1.05;
            // the third roll gives one heart and leaves 0.05.
            HeartsThisTick = (int)_heartCarry;
            _heartCarry -= HeartsThisTick;
            // The love of these hearts is produced here, so a caller reading HeartsThisTick must
            // not produce it a second time.
            for (var i = 0; i < HeartsThisTick; i++) Data.ProduceLove(true);
        }
    }

    public BigInteger TapHeart() => Data.ProduceLove(true);

    public BigInteger GiftBoxCoins(bool free)
    {
        // The box is worth 1200 seconds, or twenty minutes, of land earnings, multiplied by the
        // gift box boost.
        var coins = Lands.GetEarningByTime(1200, Produce.GetFinalGain(ProduceType.GiftBoxGain, true));
        Data.ChangeCoin(coins);
        return coins;
    }

    public BigInteger LoveBoxLove()
    {
        var love = Data.GetLoveByTime(1200, Produce.GetFinalGain(ProduceType.MagicalAnimal, true));
        Data.ChangeLove(love);
        return love;
    }

    public int AdReward => GameData.AdReward;
    public int AdExtraReward => GameData.AdExtraReward;

    public long Offline(long seconds)
    {
        // Time beyond the game's limit earns nothing, and the caller gets back the span that was
        // counted.
        var s = Math.Min(seconds, GameData.MaxOfflineTime);
        Data.ChangeCoin(Lands.GetEarningByTime(s, 1));
        Data.ChangeLove(Data.GetLoveByTime(s, 1));
        return s;
    }

    public int SignReward(int day) => GameData.GetConfig("SignReward")[day].OptInt(0);

    /// <summary>
    /// Puts the static language and guide switches back for the next user of the process. The
    /// engine is closed before its data folder is deleted, and a folder that cannot be removed
    /// because of an IOException is left behind.
    /// </summary>
    public void Dispose()
    {
        LocalizedDict.UnLoad();
        Localization.Init(LanguageEnum.unkonwn);
        _engine.Dispose();
        GameData.IsGuideDone = false;
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }
}
