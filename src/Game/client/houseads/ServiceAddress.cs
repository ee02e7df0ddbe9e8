using System.Net;
using Hearth.Platform;

namespace GameClient;

/// <summary>
/// The address of one of the maker's web services (house ads, accounts), named in "desktop.json" or in an
/// environment variable, which wins. None is named by default, and then the game plays on without it. Only
/// https is accepted, except for a service on this machine (loopback), which may use plain http.
/// </summary>
public static class ServiceAddress
{
    /// <summary>The service's root without a trailing slash, or null (none named, or one refused: the log says why).</summary>
    public static string? Resolve(string environmentVariable, string? fromSettings, string what)
    {
        var fromEnv = Environment.GetEnvironmentVariable(environmentVariable);
        var text = (!string.IsNullOrWhiteSpace(fromEnv) ? fromEnv : fromSettings)?.Trim();
        if (string.IsNullOrEmpty(text)) return null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
        {
            Debug.LogError("The " + what + " address \"" + text + "\" is not a plain web address; playing without it");
            return null;
        }

        if (!IsAllowed(uri))
        {
            Debug.LogError("The " + what + " address \"" + text + "\" must use https:// (plain http:// is only for this machine); playing without it");
            return null;
        }

        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
    }

    /// <summary>An address the game may fetch from: https anywhere, http only on this machine.</summary>
    public static bool IsAllowed(string url) => Uri.TryCreate(url, UriKind.Absolute, out var uri) && IsAllowed(uri);

    public static bool IsAllowed(Uri uri) =>
        uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri));

    public static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
}
