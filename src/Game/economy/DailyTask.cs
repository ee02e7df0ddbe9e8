using System.Globalization;
using BriskPlugin.Data.Json;
using BriskPlugin.Localization;
using BriskPlugin.Security;

namespace GameClient;

/// <summary>The daily chain, in order; only the current task counts.</summary>
public enum TaskType
{
    GiftBox = 0,
    BuyAnimal = 1,
    Produce = 2,
    EvolveLand = 3,
    UpLand = 4,
    MagicalAnimal = 5,
    TakeLove = 6,
    Photo = 7,
    GiftBoxMoreTimes = 8,
}

/// <summary>One configured task: its type, target and reward.</summary>
public sealed class TaskData
{
    public TaskData(JToken e)
    {
        Type = e["Type"].AsEnum<TaskType>();
        Target = e["Target"].AsInt();
        Reward = new Item(e["RewardType"].AsInt(), e["RewardAmount"].AsInt());
    }

    public TaskType Type { get; }
    public int Target { get; }
    public Item Reward { get; }
}

/// <summary>Today's progress of one task.</summary>
public sealed class TaskInfo
{
    public TaskInfo(TaskData data, int progress)
    {
        Data = data;
        Progress = progress;
    }

    public TaskData Data { get; }
    public int Progress { get; private set; }

    public bool IsComplete => Progress >= Data.Target;

    public float ProgressRate => Data.Target == 0 ? 1f : (float)Progress / Data.Target;

    public string DetailText => LocalizedUtil.T(
        string.Format(CultureInfo.InvariantCulture, "TaskDes_{0}", (int)Data.Type), Data.Target);

    public void AddProgress() => Progress++;

    public JObject ToJson() => new() { ["Progress"] = Progress };
}

/// <summary>
/// The daily chain of tasks: one counts at a time, its reward is claimed in the task dialog, and the chain moves
/// on, skipping tasks the lands cannot absorb. A new local day starts the chain again (decided at load).
/// </summary>
public sealed class DailyTask : BaseMod<DailyTask>
{
    public const string SaveKey = "TaskInfo";
    public const string FlushKey = "FlushTask";
    public const string AllCompleteKey = "TaskAllComplete";

    private readonly Dictionary<TaskType, TaskInfo> _taskInfos = new();
    private TaskType _currentTask = TaskType.GiftBox;

    public bool TaskAllComplete { get; private set; }

    /// <summary>The current task's progress, or the current task, changed.</summary>
    public event Action? TaskProgress;

    public TaskType CurrentTask => _currentTask;

    public TaskInfo CurrentInfo => _taskInfos[_currentTask];

    public IReadOnlyDictionary<TaskType, TaskInfo> TaskInfos => _taskInfos;

    public void AddProgress(TaskType type)
    {
        if (type != _currentTask || !_taskInfos.TryGetValue(type, out var info)) return;
        info.AddProgress();
        MarkDirty();
        TaskProgress?.Invoke();
    }

    /// <summary>Moves past the task just claimed.</summary>
    public void NextTask()
    {
        var claimed = _currentTask;
        if (claimed == TaskType.GiftBoxMoreTimes)
        {
            TaskAllComplete = true;
        }
        else
        {
            var next = claimed + 1;
            if (claimed == TaskType.GiftBox && LandMod.Ins.TotalPeople > 77) next = TaskType.Produce;
            if (next == TaskType.UpLand && !LandMod.Ins.CanUpLandTask(TargetOf(TaskType.UpLand))) next = TaskType.MagicalAnimal;
            if (next == TaskType.EvolveLand && !LandMod.Ins.CanEvolveLandTask(TargetOf(TaskType.EvolveLand))) next = TaskType.UpLand;
            _currentTask = next;
            // A type missing from the table cannot be worked on: pass over it to the next configured one.
            while (!_taskInfos.ContainsKey(_currentTask) && _currentTask < TaskType.GiftBoxMoreTimes) _currentTask++;
            if (!_taskInfos.ContainsKey(_currentTask))
            {
                _currentTask = claimed;
                TaskAllComplete = true;
            }
        }

        MarkDirty();
        TaskProgress?.Invoke();
    }

    private int TargetOf(TaskType type) => _taskInfos.TryGetValue(type, out var t) ? t.Data.Target : 0;

    public override void Load() => GameLoadError.Guard(nameof(DailyTask), () =>
    {
        var rows = GetLocalJson("TaskData").AsArray();
        SavedJson.CheckScalar(FlushKey);
        long flush = PlayerPrefsAES.GetLong(FlushKey, 0);
        long today = TimeUtil.TodayStamp;
        bool newDay = !(today < flush);
        var saved = newDay ? new JObject() : GetJson(SaveKey, SaveLimits.None);
        var infos = new List<TaskInfo>();
        foreach (var row in rows)
        {
            var data = new TaskData(row);
            infos.Add(new TaskInfo(data, Math.Max(0, saved[data.Type.ToString()].OptObject()["Progress"].OptInt(0))));
        }

        if (infos.Count == 0) throw new JsonException("The table \"TaskData\" has no tasks");
        _taskInfos.Clear();
        foreach (var info in infos) _taskInfos[info.Data.Type] = info;
        _currentTask = saved["CurrentTask"].OptEnum(TaskType.GiftBox);
        if (!_taskInfos.ContainsKey(_currentTask)) _currentTask = infos[0].Data.Type;
        // The last task stays current once claimed, and tasks skipped on the way keep progress 0, so only the
        // saved mark tells a claimed end of the chain from one still waiting to be claimed. Saves from before
        // the mark count a chain as finished when every task reached its target.
        var allComplete = saved[AllCompleteKey];
        TaskAllComplete = allComplete is JBool done ? done.Value : _taskInfos.Values.All(t => t.IsComplete);
        if (newDay)
        {
            // Yesterday's progress goes first: were only the reset time stored, a crash before the next
            // save would bring yesterday's chain back as today's.
            Save();
            PlayerPrefsAES.SetLong(FlushKey, TimeUtil.Timestamp);
        }
    });

    public override void Save()
    {
        var json = new JObject();
        foreach (var (type, info) in _taskInfos) json[type.ToString()] = info.ToJson();
        json["CurrentTask"] = (int)_currentTask;
        json[AllCompleteKey] = TaskAllComplete;
        SaveJson(SaveKey, json);
    }
}
