using System.Net;
using Hearth.Platform;

namespace GameClient;

/// <summary>
/// Where the game-center service lives. The player (or a developer) names it in "desktop.json" (GameCenterHost) or
/// in the environment variable HEARTHLANDS_GAME_CENTER, which wins; there is none by default, and then the game
/// plays on without the service. Only HTTPS is accepted, except for a service on this machine (loopback).
/// </summary>
public sealed class GameCenterHost
{
    public const string EnvironmentVariable = "HEARTHLANDS_GAME_CENTER";

    private GameCenterHost(Uri root) => Root = root;

    /// <summary>The service's root, without a trailing slash in <see cref="Base"/>.</summary>
    public Uri Root { get; }

    public string Base => Root.GetLeftPart(UriPartial.Path).TrimEnd('/');

    public string Api => Base + "/api";

    public string UpdateCheck => Base + "/api/update/check";

    public string Feedback => Base + "/feedback";

    /// <summary>The service runs on this machine.</summary>
    public bool IsLoopbackHost => IsLoopback(Root);

    /// <summary>The host the settings name, or null (none named, or one refused: the log says why).</summary>
    public static GameCenterHost? Resolve(string? fromSettings)
    {
        var fromEnv = Environment.GetEnvironmentVariable(EnvironmentVariable);
        var text = !string.IsNullOrWhiteSpace(fromEnv) ? fromEnv : fromSettings;
        if (string.IsNullOrWhiteSpace(text)) return null;
        var host = Parse(text.Trim(), out var error);
        if (host == null) Debug.LogError("[BriskGameCenter] " + error + "; playing without the game-center service");
        return host;
    }

    /// <summary>Checks an address: absolute, http or https, and https unless it is this machine.</summary>
    public static GameCenterHost? Parse(string text, out string error)
    {
        error = "";
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            error = "The game-center host \"" + text + "\" is not a web address (http:// or https://)";
            return null;
        }

        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
        {
            error = "The game-center host \"" + text + "\" must use https:// (plain http:// is only for this machine)";
            return null;
        }

        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
        {
            error = "The game-center host \"" + text + "\" must not carry a query or a fragment";
            return null;
        }

        return new GameCenterHost(uri);
    }

    public static bool IsLoopback(Uri uri)
    {
        if (uri.IsLoopback) return true;
        var host = uri.Host.Trim('[', ']');
        return IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip);
    }

    public override string ToString() => Base;
}
