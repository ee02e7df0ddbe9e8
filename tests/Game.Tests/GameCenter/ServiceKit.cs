using System.Diagnostics;
using BriskPlugin.Data.Json;
using GameClient;
using Hearth.Platform;
using Hearthlands.TestService;

namespace Hearthlands.Tests.GameCenter;

/// <summary>
/// The local game-center test service started in this process on a free loopback port, on its own SQLite file,
/// and what a test needs to point a game at it and to wait for its answers (which come in real time).
/// </summary>
public sealed class LocalService : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hl-gc-").FullName;

    public LocalService(bool welcome = true)
    {
        Service = GameCenterService.StartAsync(new ServiceOptions
        {
            DatabasePath = Path.Combine(_dir, "gamecenter.db"),
            Port = 0,
            Welcome = welcome,
        }).GetAwaiter().GetResult();
    }

    public GameCenterService Service { get; }
    public ServiceStore Store => Service.Store;
    public string Url => Service.BaseUrl;

    public int Asked(string action)
    {
        lock (Service.Requests) return Service.Requests.Count(a => a == action);
    }

    public void Dispose()
    {
        Service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }
}

public static class ServiceKit
{
    /// <summary>Writes the desktop settings of a data folder: the service's address and the developer store.</summary>
    public static void PointAt(string dataDir, string? url, bool developerStore = false)
    {
        var o = new JObject();
        o["GameCenterHost"] = url ?? "";
        o["DeveloperStore"] = developerStore;
        File.WriteAllText(DesktopSettings.PathIn(dataDir), o.ToString());
    }

    /// <summary>
    /// Runs frames until the condition holds, for at most the given seconds of real time (generous: on a busy
    /// machine a local service and a parallel test run share the cores; a wait that works ends far sooner).
    /// </summary>
    public static void Until(this Engine engine, Func<bool> done, float seconds = 30f, string? what = null)
    {
        // The condition reads the game center's state through the current engine: make sure it is this one, so a
        // flow that lost it reads this run's state and not a blank one.
        engine.MakeCurrent();
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException("Waited " + seconds + " s for " + (what ?? "the service"));
            engine.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Runs frames for some real time (answers that must not come get their chance to).</summary>
    public static void For(this Engine engine, float seconds)
    {
        engine.MakeCurrent();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            engine.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>A page of the service, as a browser would fetch it.</summary>
    public static string Get(string url)
    {
        using var http = new HttpClient();
        return http.GetStringAsync(url).GetAwaiter().GetResult();
    }

    /// <summary>The records waiting in the plain store.</summary>
    public static JArray SavedLog(Engine engine) => JArray.OptParse(engine.Prefs.GetString(BriskGameCenter.PREF_SE_LOG));
}
