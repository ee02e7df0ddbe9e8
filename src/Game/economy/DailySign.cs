using BriskPlugin.Data.Json;
using BriskPlugin.Security;
using UI;

namespace GameClient;

public enum DailyStatus
{
    None = 0,
    CanGet = 1,
    AlreadyGet = 2,
    Break = 3,
}

/// <summary>
/// Once-a-day diamonds in a cycle of seven days. The cycle position is the count of signed days, not the
/// calendar: missing days does not reset it, finishing day 7 does. Each value is kept under its own key.
/// </summary>
public sealed class DailySign : BaseMod<DailySign>
{
    public const int OneDay = 86400;

    private long _lastSignTime;
    private int _dayNum;
    private JArray _signReward = new();

    public bool IsWatchedAD { get; private set; }

    /// <summary>Setting it keeps the moment and counts one more signed day.</summary>
    public long LastSignTime
    {
        get => _lastSignTime;
        set
        {
            _lastSignTime = value;
            PlayerPrefsAES.SetLong("LastSignTime", value);
            DayNum = DayNum + 1;
        }
    }

    public int DayNum
    {
        get => _dayNum;
        set
        {
            _dayNum = value;
            PlayerPrefsAES.SetInt("SignDayNum", value);
        }
    }

    public DailyStatus DailyStatus
    {
        get
        {
            if (_lastSignTime == 0) return DailyStatus.CanGet;
            long today = TimeUtil.TodayStamp;
            if (_lastSignTime >= today) return DailyStatus.AlreadyGet;
            if (today - _lastSignTime <= OneDay) return DailyStatus.CanGet;
            return DailyStatus.Break;
        }
    }

    public bool CanSign => _lastSignTime == 0 || _lastSignTime < TimeUtil.TodayStamp;

    /// <summary>After day 7, the first check on a later day starts the cycle again.</summary>
    public void CheckSign()
    {
        if (DayNum > 6 && CanSign) DayNum = 0;
    }

    /// <summary>Diamonds of cycle day index + 1; 0 when none is configured.</summary>
    public int GetReward(int index) =>
        index >= 0 && index < _signReward.Count ? _signReward[index].OptInt(0) : 0;

    public void ChangeWatchAD(bool flag)
    {
        IsWatchedAD = flag;
        PlayerPrefsAES.SetBool("IsWatchedAD", flag);
    }

    /// <summary>Once the tutorial is done, a day not yet signed opens the dialog as soon as the screen is free.</summary>
    public void ShowDialog()
    {
        if (!GameData.IsGuideDone || !CanSign) return;
        // The sign-in day starts here, before the offline dialog that opens first can play a video: that video
        // belongs to the new day, not to the one before.
        ChangeWatchAD(false);
        Timer.WaitShowDialog(DailySignDialog.Show, 0f);
    }

    /// <summary>A rewarded video finished: counted once per sign-in day, for the analytics.</summary>
    public void OnVideoWatched()
    {
        if (IsWatchedAD) return;
        ChangeWatchAD(true);
        StatEvent.WatchAd.Trigger("类型", "看过");
    }

    public override void Load() => GameLoadError.Guard(nameof(DailySign), () =>
    {
        foreach (var key in new[] { "LastSignTime", "SignDayNum", "IsWatchedAD" }) SavedJson.CheckScalar(key);
        _lastSignTime = PlayerPrefsAES.GetLong("LastSignTime", 0);
        _dayNum = PlayerPrefsAES.GetInt("SignDayNum", 0);
        IsWatchedAD = PlayerPrefsAES.GetBool("IsWatchedAD", false);
        var reward = GameData.GetConfig("SignReward");
        _signReward = reward.GetArray() ?? new JArray();
        CheckSign();
        LoadingPanel.LoadingDone += ShowDialog;
    });

    // Every value is stored the moment it changes.
    public override void Save()
    {
    }

    protected override void OnDestroy()
    {
        LoadingPanel.LoadingDone -= ShowDialog;
        base.OnDestroy();
    }
}
