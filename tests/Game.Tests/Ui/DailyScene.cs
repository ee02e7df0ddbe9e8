using BriskPlugin.Data.Json;
using BriskUI;
using GameClient;
using UI;

namespace Hearthlands.Tests.Ui;

/// <summary>
/// The real game played day after day on one data folder, with the game's clock set by the test: each
/// <see cref="Start"/> is the player opening the game at <see cref="Now"/>, <see cref="Quit"/> closes it as the
/// player would, and <see cref="Crash"/> keeps only what was on disk at that moment.
/// </summary>
internal sealed class DailyScene : IDisposable
{
    public const string Fresh = """{"IsGuideDone": true, "TotalCoin": "250000", "TotalLove": "90000", "TotalPower": 30, "TotalDiamond": 12}""";

    private readonly List<string> _dirs = new();
    private string _dir;
    private bool _started;

    private FakeClock? _clock;
    private DateTimeOffset _now = new(2026, 6, 10, 9, 0, 0, TimeSpan.Zero);

    public DailyScene() => _dir = NewDir();

    /// <summary>The wall clock the game reads; a day starts at midnight UTC.</summary>
    public DateTimeOffset Now
    {
        get => _now;
        set
        {
            _now = value;
            if (_clock != null) _clock.Time = value;
        }
    }

    public GameScene Game { get; private set; } = null!;

    public DailySign Sign => DailySign.Ins;

    public int Diamonds => GameData.Ins.TotalDiamond;

    /// <summary>
    /// Opens the game (the first time on a fresh save of a player past the tutorial) and collects the offline
    /// earnings the way a player does, when they are offered.
    /// </summary>
    public GameScene Start(bool collectOffline = true, Action<Hearth.Platform.Engine>? prepare = null)
    {
        Game = new GameScene(_started ? null : Fresh, dataDir: _dir, signedToday: false, prepare: e =>
        {
            _clock = FakeClock.In(e);
            _clock.Time = Now;
            prepare?.Invoke(e);
        });
        _started = true;
        if (collectOffline)
        {
            Game.Wait(0.2f);
            if (ModMenu.Ins!.Top<OfflineDialog>() is { } offline) Game.Tap(offline, "Content/NormalBtn");
        }

        return Game;
    }

    /// <summary>The sign-in dialog once it has opened, null if it does not open within a few seconds.</summary>
    public DailySignDialog? WaitForDialog(float seconds = 2f)
    {
        for (float t = 0; t < seconds; t += 0.1f)
        {
            if (ModMenu.Ins?.Top<DailySignDialog>() is { } d) return d;
            Game.Wait(0.1f);
        }

        return ModMenu.Ins?.Top<DailySignDialog>();
    }

    public void Quit() => Game.Dispose();

    public void Later(double days) => Now = Now.AddDays(days);

    /// <summary>The game dies now: the next start finds only what was written to disk by the end of the last frame.</summary>
    public void Crash()
    {
        var copy = NewDir();
        foreach (var file in Directory.GetFiles(_dir)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        Game.Dispose();
        _dir = copy;
    }

    /// <summary>Analytics events sent so far in every run on this save, as "event:param=value".</summary>
    public List<string> Stats => StatsIn(_dir);

    /// <summary>Analytics events written to a data folder, as "event:param=value".</summary>
    public static List<string> StatsIn(string dataDir)
    {
        var path = Path.Combine(dataDir, DesktopAnalytics.FileName);
        var list = new List<string>();
        if (!File.Exists(path)) return list;
        foreach (var line in File.ReadAllLines(path))
        {
            var o = JToken.Parse(line)!;
            if (o["type"].OptString() != "event") continue;
            foreach (var p in o["params"].OptObject()) list.Add($"{o["event"].OptString()}:{p.Name}={p}");
        }

        return list;
    }

    public int Count(string stat) => Stats.Count(s => s == stat);

    private string NewDir()
    {
        var dir = Directory.CreateTempSubdirectory("hearth-daily-").FullName;
        _dirs.Add(dir);
        return dir;
    }

    public void Dispose()
    {
        Game?.Dispose();
        foreach (var dir in _dirs)
        {
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
