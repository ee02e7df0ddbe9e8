using System.Globalization;
using BriskPlugin.Localization;
using Hearth.Platform;

namespace GameClient;

/// <summary>What the earning-boost dialog shows after an evolve step or the first animal of a kind.</summary>
public sealed class EarningUpInfo
{
    public EarningUpInfo()
    {
        Detail = LocalizedUtil.T(LString.MainBoard_Tab_TabButton_LandBtn_CanUpgrade_Des_UpgradeDes);
    }

    /// <summary>Right after the land's evolve level rose.</summary>
    public EarningUpInfo(LandInfo land) : this()
    {
        Icon = GameData.Ins.GetLandIcon(land.Data.ID);
        Name = land.Name;
        Level = string.Format(CultureInfo.InvariantCulture, "LV.{0}", land.EvolveLevel);
        Detail += string.Format(CultureInfo.InvariantCulture, "{0}%", Utils.ToPercent(land.EvolveRate));
    }

    /// <summary>For the first animal of a kind.</summary>
    public EarningUpInfo(AnimalInfo animal) : this()
    {
        Icon = GameData.Ins.GetAnimalIcon(animal.Data.AnimalID);
        Name = animal.Name;
        Level = "";
        Detail += string.Format(CultureInfo.InvariantCulture, "{0}%", Utils.ToPercent(GameData.BaseAnimalGain));
    }

    public Sprite? Icon { get; }
    public string Name { get; } = "";
    public string Level { get; } = "";
    public string Detail { get; }
}
