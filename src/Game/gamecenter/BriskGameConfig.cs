using BriskPlugin.Data.Json;

namespace GameClient;

/// <summary>Who the game is, as the game-center service sees it: answered by the game (the analytics module).</summary>
public interface BriskGameConfig
{
    /// <summary>The game's application id at the service (32 upper-case hexadecimal digits).</summary>
    string AppID { get; }

    /// <summary>The device id.</summary>
    string UDID { get; }

    /// <summary>The package type of this build.</summary>
    string PkgType { get; }

    /// <summary>The version code, a point and the installed patch version ("12.-1").</summary>
    string PkgVersion { get; }

    /// <summary>Any description of the device.</summary>
    JObject DeviceInfo { get; }
}
