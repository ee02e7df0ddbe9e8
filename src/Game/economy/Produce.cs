using System.Globalization;
using BriskPlugin.Data.Json;
using BriskPlugin.Localization;

namespace GameClient;

/// <summary>The nine permanent boosts (there is no 6).</summary>
public enum ProduceType
{
    OfflineTimeGain = 1,
    GiftBoxGain = 2,
    AnimalExtraGain = 3,
    EvolveCost = 4,
    DoubleLoveProb = 5,
    MagicalAnimal = 7,
    LandEarning = 8,
    AnimalCost = 9,
    AnimalLoveGain = 10,
}

/// <summary>The level table of one boost; row r of the shipped table is level r + 1 of every boost.</summary>
public sealed class ProduceData
{
    public const string GainValStr = "GainVal_";
    public const string UpTypeStr = "UpType_";
    public const string UpCostStr = "UpCost_";

    // The table is the run's: a run on other tables has its own number of levels.
    private sealed class Levels
    {
        public int Count;
    }

    /// <summary>Number of levels, shared by every boost of the run.</summary>
    public static int MaxLevel
    {
        get => Hearth.Platform.RunState.Of<Levels>().Count;
        private set => Hearth.Platform.RunState.Of<Levels>().Count = value;
    }

    private readonly float[] _gainValArr;
    private readonly Item[] _itemArr;

    public ProduceData(JArray rows, ProduceType type)
    {
        ProduceType = (int)type;
        string t = ProduceType.ToString(CultureInfo.InvariantCulture);
        _gainValArr = new float[rows.Count];
        _itemArr = new Item[rows.Count];
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            _gainValArr[r] = row[GainValStr + t].AsFloat();
            _itemArr[r] = new Item(row[UpTypeStr + t].AsInt(), row[UpCostStr + t].AsInt());
        }

        if (rows.Count == 0) throw new JsonException("The table \"ProduceData\" has no rows");
        MaxGain = _gainValArr[^1];
        MaxLevel = rows.Count;
    }

    public int ProduceType { get; }

    /// <summary>The gain at the last level.</summary>
    public float MaxGain { get; }

    /// <summary>The gain at a level, from 1.</summary>
    public float GetGainVal(int level) => _gainValArr[Math.Clamp(level, 1, _gainValArr.Length) - 1];

    /// <summary>The price of the step from level to level + 1.</summary>
    public Item GetUpCost(int level) => _itemArr[Math.Clamp(level, 0, MaxLevel - 1)];
}

/// <summary>The level of one boost.</summary>
public sealed class ProduceInfo
{
    public ProduceInfo(ProduceData data, JToken saved)
    {
        Data = data;
        Level = Math.Max(0, saved["Level"].OptInt(0));
    }

    public ProduceData Data { get; }
    public int Level { get; private set; }
    public ProduceType Type => (ProduceType)Data.ProduceType;

    public float GetGain() => Level == 0 ? 0f : Data.GetGainVal(Level);

    public bool IsMaxLevel => Level >= ProduceData.MaxLevel;

    public Item UpCost => Data.GetUpCost(Level);

    public string Des => GetDes(Data.ProduceType);

    public static string GetDes(int id) => LocalizedUtil.T(string.Format(CultureInfo.InvariantCulture, "ProduceDes_{0}", id));

    /// <summary>The boost's line with its top and current gain in percent.</summary>
    public string GainDes() => LocalizedUtil.T(
        string.Format(CultureInfo.InvariantCulture, "ProduceGainDes_{0}", Data.ProduceType),
        Utils.ToPercent(Data.MaxGain), Utils.ToPercent(GetGain()));

    /// <summary>Buys the next level. At the top level there is no next one: Max, and nothing is spent.</summary>
    public OperateState Upgrade()
    {
        if (IsMaxLevel) return OperateState.Max;
        var cost = UpCost;
        if (!cost.IsEnough) return OperateState.NotEnough;
        cost.Consume(false);
        Level++;
        ProduceMod.Ins?.MarkDirty();
        DailyTask.Ins?.AddProgress(TaskType.Produce);
        AchievementMod.Ins?.AddProgress(AchievementType.UpProduce, Data.ProduceType);
        if (Type == ProduceType.LandEarning) EventManage.EarningChange.Trigger();
        return OperateState.CanDo;
    }

    public JObject ToJson() => new() { ["Level"] = Level };
}

/// <summary>The nine boosts with their levels; every formula they touch asks <see cref="GetFinalGain"/>.</summary>
public sealed class ProduceMod : BaseMod<ProduceMod>
{
    public const string SaveKey = "ProduceInfo";

    private readonly Dictionary<ProduceType, ProduceInfo> _produceInfos = new();

    public IReadOnlyList<ProduceInfo> ProduceInfos => _produceInfos.Values.ToList();

    public ProduceInfo GetInfo(ProduceType type) => _produceInfos[type];

    /// <summary>1 + g (add) or 1 − g; 1 before the module has loaded.</summary>
    public float GetFinalGain(ProduceType type, bool add)
    {
        float g = _produceInfos.TryGetValue(type, out var info) ? info.GetGain() : 0f;
        return add ? 1f + g : 1f - g;
    }

    public override void Load() => GameLoadError.Guard(nameof(ProduceMod), () =>
    {
        var rows = GetLocalJson("ProduceData").AsArray();
        var saved = GetJson(SaveKey, new SaveLimits { ProduceMaxLevel = rows.Count });
        var infos = new List<ProduceInfo>();
        foreach (var type in Enum.GetValues<ProduceType>())
        {
            var data = new ProduceData(rows, type);
            infos.Add(new ProduceInfo(data, saved[type.ToString()].OptObject()));
        }

        _produceInfos.Clear();
        foreach (var info in infos) _produceInfos[info.Type] = info;
    });

    public override void Save()
    {
        var json = new JObject();
        foreach (var (type, info) in _produceInfos) json[type.ToString()] = info.ToJson();
        SaveJson(SaveKey, json);
    }
}
