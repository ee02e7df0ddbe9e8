using System.Net;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Hearthlands.TestService;

/// <summary>How the service misbehaves on purpose, so the game can be tried against a bad day.</summary>
public enum ServiceFault
{
    None,

    /// <summary>Every action answers a body that is not JSON.</summary>
    Garbage,

    /// <summary>Every action answers {"E": "..."}.</summary>
    Error,

    /// <summary>Every action answers HTTP 500.</summary>
    HttpError,

    /// <summary>No action ever answers (until the service stops).</summary>
    Hang,
}

public sealed class ServiceOptions
{
    /// <summary>The SQLite file.</summary>
    public string DatabasePath { get; set; } = DefaultDatabasePath();

    /// <summary>The loopback port; 0 takes a free one.</summary>
    public int Port { get; set; } = 5080;

    /// <summary>A new device finds a welcome reply on its feedback page (so the red point shows).</summary>
    public bool Welcome { get; set; } = true;

    /// <summary>The developer store may mark orders paid ("Order.DevPay").</summary>
    public bool DevPay { get; set; } = true;

    /// <summary>Log each request on the console.</summary>
    public bool Verbose { get; set; }

    public static string DefaultDatabasePath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Hearthlands", "test-service", "gamecenter.db");
    }
}

/// <summary>
/// A local stand-in for the game-center service, for playing and testing the online loop on one machine: it
/// listens on 127.0.0.1 only and speaks the game's protocol (a form post of "A" = action and "P" = JSON
/// parameters to /api, answered {"P": payload} or {"E": error}). Not a production server: no accounts, no
/// real payments, no protection beyond the loopback address.
/// </summary>
public sealed class GameCenterService : IAsyncDisposable
{
    public const string WelcomeText = "Welcome to Hearthlands! Write to us here any time; we answer on this page.";

    private readonly WebApplication _app;
    private readonly ServiceOptions _options;
    private readonly CancellationTokenSource _stopping = new();

    private GameCenterService(WebApplication app, ServiceStore store, ServiceOptions options)
    {
        _app = app;
        Store = store;
        _options = options;
    }

    public ServiceStore Store { get; }

    /// <summary>The house ad and account services beside the game center.</summary>
    public HouseServices House { get; private set; } = null!;

    /// <summary>The service's root address, such as http://127.0.0.1:5080.</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>The misbehaviour in force now.</summary>
    public ServiceFault Fault { get; set; }

    /// <summary>A catalogue answered instead of the stored one (tests send broken entries with it).</summary>
    public JsonArray? CatalogueOverride { get; set; }

    /// <summary>Actions answered so far, in order (tests read which were asked).</summary>
    public List<string> Requests { get; } = new();

    /// <summary>Cancelled when the host is asked to stop (Ctrl+C, a termination signal).</summary>
    public CancellationToken Stopping => _app.Services.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;

    /// <summary>The clock the service stamps its records with (tests may set it).</summary>
    public Func<long> Now { get; set; } = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public static async Task<GameCenterService> StartAsync(ServiceOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        if (options.Verbose) builder.Logging.AddSimpleConsole();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, options.Port));
        var app = builder.Build();
        var store = new ServiceStore(options.DatabasePath);
        var service = new GameCenterService(app, store, options);
        service.House = new HouseServices(options.DatabasePath, () => service.BaseUrl) { Stopping = service._stopping.Token };
        service.Map();
        service.House.Map(app);
        await app.StartAsync().ConfigureAwait(false);
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        service.BaseUrl = addresses.First().Replace("[::1]", "127.0.0.1", StringComparison.Ordinal).TrimEnd('/');
        return service;
    }

    private void Map()
    {
        _app.MapPost("/api", Api);
        _app.MapMethods("/api/update/check", ["GET", "POST"], () => Results.Json(new JsonObject { ["P"] = new JsonObject { ["update"] = false } }));
        _app.MapGet("/feedback", (HttpRequest r) => Pages.Feedback(Store, r, Now()));
        _app.MapPost("/feedback", (HttpRequest r) => Pages.PostFeedback(Store, r, Now()));
        _app.MapGet("/", () => Results.Redirect("/admin"));
        _app.MapGet("/admin", () => Pages.Admin(Store, BaseUrl));
        _app.MapPost("/admin/reply", (HttpRequest r) => Pages.PostReply(Store, r, Now()));
    }

    private async Task<IResult> Api(HttpRequest request)
    {
        string action = "", text = "";
        if (request.HasFormContentType)
        {
            var form = await request.ReadFormAsync().ConfigureAwait(false);
            action = form["A"].ToString();
            text = form["P"].ToString();
        }

        lock (Requests) Requests.Add(action);
        if (_options.Verbose) Console.WriteLine(action + " " + text);
        switch (Fault)
        {
            case ServiceFault.Garbage: return Results.Text("<html>Service temporarily unavailable</html>", "text/html");
            case ServiceFault.Error: return Error("The service is down for maintenance");
            case ServiceFault.HttpError: return Results.StatusCode(500);
            case ServiceFault.Hang:
                try
                {
                    await Task.Delay(Timeout.Infinite, CancellationTokenSource.CreateLinkedTokenSource(_stopping.Token, request.HttpContext.RequestAborted).Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                }

                return Results.StatusCode(503);
        }

        JsonObject p;
        try
        {
            p = JsonNode.Parse(text.Length == 0 ? "{}" : text) as JsonObject ?? throw new FormatException("P is not an object");
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
        {
            return Error("Bad parameters: " + e.Message);
        }

        return action switch
        {
            "Client.Report" => Report(p),
            "Client.Alive" => Alive(p),
            "Feedback.RedPoint" => Ok(JsonValue.Create(Store.HasUnreadReply(ServiceStore.Str(p, "udid") ?? ""))),
            "Order.GetList" => Ok(CatalogueOverride?.DeepClone() ?? Store.Catalogue()),
            "Order.CreateOrder" => CreateOrder(p),
            "Order.DevPay" => DevPay(p),
            "Order.GetPayResult" => Ok(Store.Collect(ServiceStore.Str(p, "udid") ?? "", Now())),
            _ => Error("Unknown action " + action),
        };
    }

    private IResult Report(JsonObject p)
    {
        if (p["logs"] is not JsonArray) return Error("Report without logs");
        bool isNew = Store.Report(p, Now());
        var udid = ServiceStore.Str(p, "udid");
        if (isNew && _options.Welcome && !string.IsNullOrEmpty(udid)) Store.AddFeedback(udid, "", true, WelcomeText, Now());
        return Ok(new JsonObject { ["hbTime"] = Store.HeartbeatSeconds, ["config"] = Store.Config });
    }

    private IResult Alive(JsonObject p)
    {
        Store.Alive(ServiceStore.Str(p, "sessionId") ?? "", Now());
        return Ok(null);
    }

    private IResult CreateOrder(JsonObject p)
    {
        int count = ServiceStore.Int(p, "count");
        if (count < 1 || count > 100) return Error("Bad count");
        var order = Store.CreateOrder(ServiceStore.Str(p, "udid") ?? "", ServiceStore.Str(p, "uid") ?? "", ServiceStore.Int(p, "id"), count,
            ServiceStore.Str(p, "payType") ?? "", Now());
        return order == null ? Error("Unknown product") : Ok(order);
    }

    private IResult DevPay(JsonObject p)
    {
        if (!_options.DevPay) return Error("This service takes no developer payments");
        var problem = Store.Pay(ServiceStore.Str(p, "orderId") ?? "", ServiceStore.Str(p, "udid") ?? "", Now());
        return problem == null ? Ok(true) : Error(problem);
    }

    private static IResult Ok(JsonNode? payload) => Results.Json(new JsonObject { ["P"] = payload });

    private static IResult Error(string text) => Results.Json(new JsonObject { ["E"] = text });

    public async ValueTask DisposeAsync()
    {
        _stopping.Cancel();
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        House.Dispose();
        Store.Dispose();
        _stopping.Dispose();
    }
}
