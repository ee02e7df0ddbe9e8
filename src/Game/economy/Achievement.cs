using System.Globalization;
using BriskPlugin.Data.Json;
using BriskPlugin.Localization;

namespace GameClient;

public enum AchievementType
{
    BuyAnimal = 0,
    UpProduce = 1,
    UnlockLand = 2,
    UpLand = 3,
    GiftBox = 4,
    MagicalAnimal = 5,
    EvolveLand = 6,
    TakeLove = 7,
}

/// <summary>One tier of an achievement.</summary>
public sealed class AchievementData
{
    public AchievementData(JToken e)
    {
        Type = e["Type"].AsEnum<AchievementType>();
        Param = e["Param"].AsInt();
        Target = e["Target"].AsInt();
        RewardItem = new Item(e["RewardType"].AsInt(), e["RewardAmount"].AsInt());
    }

    public AchievementType Type { get; }
    public int Param { get; }
    public int Target { get; }
    public Item RewardItem { get; }
}

/// <summary>An achievement: a counter that is never reset, and a ladder of tiers claimed one after another.</summary>
public sealed class AchievementInfo
{
    private int _level;
    private int _progress;
    private readonly List<AchievementData> _data = new();

    public AchievementInfo(JToken saved)
    {
        _progress = Math.Max(0, saved["Progress"].OptInt(0));
        _level = Math.Max(0, saved["Level"].OptInt(0));
    }

    internal void AddTier(AchievementData tier) => _data.Add(tier);

    /// <summary>Index of the current tier: the number of tiers claimed.</summary>
    public int Level => _level;

    public int Progress => _progress;

    public int MaxLevel => _data.Count - 1;

    public AchievementData Data => _data[Math.Min(_level, MaxLevel)];

    public IReadOnlyList<AchievementData> Tiers => _data;

    /// <summary>Every tier has been claimed.</summary>
    public bool IsMaxLevel => _level > MaxLevel;

    public bool IsComplete => _progress >= Data.Target;

    /// <summary>Not every tier claimed, and the current one reached.</summary>
    public bool CanClaim => !IsMaxLevel && IsComplete;

    public float ProgressRate => Data.Target == 0 ? 1f : (float)_progress / Data.Target;

    public string TitleDes => LocalizedUtil.T(
        string.Format(CultureInfo.InvariantCulture, "AchievementTitleDes_{0}", (int)Data.Type), Math.Min(_level, MaxLevel));

    public string DetailDes => LocalizedUtil.T(
        string.Format(CultureInfo.InvariantCulture, "AchievementDetailDes_{0}", (int)Data.Type), Data.Target, SubjectName());

    private string SubjectName() => Data.Type switch
    {
        AchievementType.BuyAnimal => AnimalInfo.GetName(Data.Param),
        AchievementType.UpProduce => ProduceInfo.GetDes(Data.Param),
        AchievementType.UnlockLand or AchievementType.UpLand or AchievementType.EvolveLand => LandInfo.GetName(Data.Param),
        _ => "",
    };

    public void AddProgress() => _progress++;

    /// <summary>
    /// Claims the current tier. Progress carries over, so an achievement already past the next tier's target
    /// stays claimable. Refused (false, nothing paid) when the tier is not reached or every tier is claimed.
    /// </summary>
    public bool Finish()
    {
        if (!CanClaim) return false;
        Data.RewardItem.Consume(true);
        if (!IsMaxLevel) _level++;
        AchievementMod.Ins?.MarkDirty();
        if (IsMaxLevel || !IsComplete) AchievementMod.Ins?.RemoveCompleteInfo(this);
        return true;
    }

    public JObject ToJson() => new() { ["Progress"] = _progress, ["Level"] = _level };
}

/// <summary>Every achievement with its counter and tiers; the claimable ones light the main board's red dot.</summary>
public sealed class AchievementMod : BaseMod<AchievementMod>
{
    public const string SaveKey = "AchievementInfo";

    private readonly Dictionary<string, AchievementInfo> _achievementInfos = new();
    private readonly HashSet<AchievementInfo> _completeInfo = new();

    /// <summary>The claimable set may have changed.</summary>
    public event Action? AchievementComplete;

    public static string InfoPrimaryKey(AchievementType type, int param) =>
        type.ToString() + param.ToString(CultureInfo.InvariantCulture);

    public bool ShowRedPoint => _completeInfo.Count > 0;

    public AchievementInfo? GetInfo(AchievementType type, int param) =>
        _achievementInfos.GetValueOrDefault(InfoPrimaryKey(type, param));

    /// <summary>Unfinished first, then the most advanced; ties keep the table's order.</summary>
    public List<AchievementInfo> AchievementInfos =>
        _achievementInfos.Values.OrderBy(a => a.IsMaxLevel).ThenByDescending(a => a.ProgressRate).ToList();

    public void AddProgress(AchievementType type, int param)
    {
        if (!_achievementInfos.TryGetValue(InfoPrimaryKey(type, param), out var info)) return;
        info.AddProgress();
        MarkDirty();
        if (info.CanClaim && _completeInfo.Add(info)) AchievementComplete?.Invoke();
    }

    public void RemoveCompleteInfo(AchievementInfo info)
    {
        _completeInfo.Remove(info);
        AchievementComplete?.Invoke();
    }

    public override void Load() => GameLoadError.Guard(nameof(AchievementMod), () =>
    {
        var rows = GetLocalJson("AchievementData").AsArray();
        var tiers = new Dictionary<string, int>();
        foreach (var row in rows)
        {
            var key = InfoPrimaryKey(row["Type"].AsEnum<AchievementType>(), row["Param"].AsInt());
            tiers[key] = tiers.GetValueOrDefault(key) + 1;
        }

        var saved = GetJson(SaveKey, new SaveLimits { AchievementTiers = tiers });
        var infos = new Dictionary<string, AchievementInfo>();
        foreach (var row in rows)
        {
            var tier = new AchievementData(row);
            string key = InfoPrimaryKey(tier.Type, tier.Param);
            if (!infos.TryGetValue(key, out var info)) infos[key] = info = new AchievementInfo(saved[key].OptObject());
            info.AddTier(tier);
        }

        _achievementInfos.Clear();
        _completeInfo.Clear();
        foreach (var (key, info) in infos)
        {
            _achievementInfos[key] = info;
            if (info.CanClaim) _completeInfo.Add(info);
        }
    });

    public override void Save()
    {
        var json = new JObject();
        foreach (var (key, info) in _achievementInfos) json[key] = info.ToJson();
        SaveJson(SaveKey, json);
    }
}
