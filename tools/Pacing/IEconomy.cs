using System.Numerics;

namespace Hearthlands.Pacing;

/// <summary>The economy as the pacing player sees it: what things cost, what they earn, and the player's actions.</summary>
public interface IEconomy
{
    BigInteger Coins { get; }
    BigInteger Love { get; }
    int Power { get; }
    int Diamonds { get; }
    void AddCoins(BigInteger amount);
    void AddLove(BigInteger amount);
    void AddPower(int amount);
    void AddDiamonds(int amount);

    int LandCount { get; }
    int LandMaxLevel { get; }
    int EvolveMaxLevel { get; }
    bool IsUnlocked(int land);
    int Level(int land);
    int EvolveLevel(int land);
    int Interval(int land);
    BigInteger UnlockCost(int land);
    BigInteger UpgradeCost(int land);
    BigInteger EvolveCost(int land);
    /// <summary>Coins of one payout now, after one more level, and for a locked land at its first level.</summary>
    BigInteger Earning(int land);
    BigInteger NextLevelEarning(int land);
    /// <summary>The game's answer to a level-up: 0 can do, 1 not enough coins, 2 evolve first, 3 top level.</summary>
    int UpgradeState(int land);
    bool CanUpgrade(int land) => UpgradeState(land) == 0;

    int TotalPeople { get; }
    BigInteger AnimalCost { get; }
    double AnimalGainStep { get; }
    /// <summary>Animal kinds that can be bought now (unlocked land, evolve level reached, below the maximum).</summary>
    IReadOnlyList<int> BuyableAnimals { get; }
    IReadOnlyList<int> AnimalsOf(int land);

    IReadOnlyList<int> ProduceTypes { get; }
    bool ProduceIsMax(int type);
    (int Type, int Amount) ProduceCost(int type);

    bool Unlock(int land);
    bool Upgrade(int land);
    bool Evolve(int land);
    bool Buy(int animal);
    bool UpgradeProduce(int type);

    /// <summary>One second of play: land payouts, love production, bonus hearts.</summary>
    void Tick();
    int HeartsThisTick { get; }
    BigInteger GiftBoxCoins(bool free);
    BigInteger LoveBoxLove();
    /// <summary>Taps a bonus heart: one double production of love, credited.</summary>
    BigInteger TapHeart();
    int AdReward { get; }
    int AdExtraReward { get; }
    /// <summary>Credits the coins and love of an offline span (capped like the game caps it); gives the span counted.</summary>
    long Offline(long seconds);
    int SignReward(int day);
}
