using BriskPlugin.Data.Json;
using BriskPlugin.Security;
using GameClient;
using Hearth.Platform;
using Hearthlands.Tests.GameCenter;
using Hearthlands.Tests.Ui;

namespace Hearthlands.Tests.Accounts;

/// <summary>Starts the game on one data folder, pointed at the local service's house ads and accounts.</summary>
internal sealed class HouseKit : IDisposable
{
    public readonly string Dir = Directory.CreateTempSubdirectory("hl-house-").FullName;
    private readonly List<IDisposable> _owned = new();

    public LocalService? Service;

    public LocalService StartService()
    {
        Service = new LocalService(welcome: false);
        _owned.Add(Service);
        return Service;
    }

    /// <summary>Writes desktop.json: the services (none without a service), TV mode and the account switch.</summary>
    public void Settings(bool tv, bool accounts = true)
    {
        var o = new JObject();
        string url = Service?.Url ?? "";
        o["HouseAdHost"] = url;
        o["AccountHost"] = url;
        o["UseZubo"] = accounts;
        o["ZuboAppID"] = "hearthlands";
        o["TVMode"] = tv;
        File.WriteAllText(DesktopSettings.PathIn(Dir), o.ToString());
    }

    /// <summary>A game on this folder; null data keeps what the last run saved.</summary>
    public GameScene Play(string? data = """{"IsGuideDone": true, "TotalCoin": "1000", "TotalLove": "900", "TotalPower": 30, "TotalDiamond": 5}""",
        Action<Engine>? prepare = null)
    {
        var game = new GameScene(data, null, e =>
        {
            prepare?.Invoke(e);
            PlayerPrefsAES.SetLong("LastSignTime", TimeUtil.Timestamp);
        }, Dir);
        _owned.Add(game);
        return game;
    }

    public void Quit(GameScene game)
    {
        _owned.Remove(game);
        game.Dispose();
    }

    public string LogText() => File.Exists(Path.Combine(Dir, "log.txt")) ? File.ReadAllText(Path.Combine(Dir, "log.txt")) : "";

    public void Dispose()
    {
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        try
        {
            Directory.Delete(Dir, true);
        }
        catch (IOException)
        {
        }
    }
}
