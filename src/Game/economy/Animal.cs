/*
 * Joins the configured limits of an animal kind to the number the player owns, and carries out a
 * purchase. AnimalInfo restores its count from saved JSON, and Buy changes that count together
 * with the coins and the LandMod total, then reports to tasks, achievements and the screen.
 */
using System.Globalization;
using BriskPlugin.Data.Json;
using BriskPlugin.Localization;
using UI;

namespace GameClient;

/// <summary>One animal kind of a land.</summary>
public sealed class AnimalData
{
    public AnimalData(JToken e)
    {
        LandID = e["LandID"].AsInt();
        PartID = e["PartID"].AsInt();
        AnimalID = e["AnimalID"].AsInt();
        MaxAmount = e["MaxAmount"].AsInt();
        Limit = e["Limit"].AsInt();
    }

    public int LandID { get; }
    public int PartID { get; }
    public int AnimalID { get; }
    public int MaxAmount { get; }

    /// <summary>Evolve level of its land that makes the kind available.</summary>
    public int Limit { get; }

    public bool IsUnlock(int evolveLevel) => evolveLevel >= Limit;
}

/// <summary>How many animals of one kind the player owns, and buying one more.</summary>
public sealed class AnimalInfo
{
    public AnimalInfo(AnimalData data, JToken saved)
    {
        Data = data;
        // A missing count loads as 0 and a negative one is raised to 0; there is no upper cap
        // here, hence the >= in IsMaxAmount.
        Amount = Math.Max(0, saved["Amount"].OptInt(0));
    }

    public AnimalData Data { get; }
    public int Amount { get; private set; }

    public bool IsMaxAmount => Amount >= Data.MaxAmount;

    public bool IsUnlock(int evolveLevel) => Data.IsUnlock(evolveLevel);

    public string Name => GetName(Data.AnimalID);

    public static string GetName(int animalId) => LocalizedUtil.T(string.Format(CultureInfo.InvariantCulture, "AnimalName_{0}", animalId));

    public OperateState Buy()
    {
        // Both refusals come before any change, so a refused purchase costs nothing; a full kind
        // reports Max even when coins are short.
        if (IsMaxAmount) return OperateState.Max;
        var mod = LandMod.Ins;
        var cost = mod.AnimalCost;
        if (!GameData.CoinIsEnough(cost)) return OperateState.NotEnough;
        GameData.Ins.ChangeCoin(-cost);
        Amount++;
        mod.TotalPeople++;
        mod.MarkDirty();
        DailyTask.Ins?.AddProgress(TaskType.BuyAnimal);
        // Counted per animal: ID 3 advances only the achievement keyed "BuyAnimal3".
        AchievementMod.Ins?.AddProgress(AchievementType.BuyAnimal, Data.AnimalID);
        // Amount is already raised, so 1 means none was owned before.
        bool first = Amount == 1;
        MainBoard.Ins?.HideUI(!first, 0.5f);
        if (first) EarningUpDialog.Show(new EarningUpInfo(this), 3f);
        AnimalController.Ins?.SpawnAnimal(Data, true);
        EventManage.EarningChange.Trigger();
        return OperateState.CanDo;
    }

    public JObject ToJson() => new() { ["Amount"] = Amount };
}
