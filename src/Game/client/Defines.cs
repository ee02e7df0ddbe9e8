/*
 * Gives the client and the game modules one spelling for each text they look things up by, so a
 * writer and a reader cannot drift apart. The strings are compile-time constants, except the
 * application id, which is read from the packaged settings on first use and then held.
 * ClientConfig starts with the share link here and returns to it when a server report carries no
 * share_url.
 */
namespace GameClient;

/// <summary>Names shared across the client and the game modules: saved keys, document fields, native events.</summary>
public static class Defines
{
    /// <summary>Default share link; the server configuration may give another.</summary>
    public const string BRISK_GAME_SHARE_URL = "";

    /// <summary>The game's application id at the game-center service (build setting GameCenterAppID).</summary>
    public static string BRISK_GAME_CENTER_APPID => _gameCenterAppId ??= PackagedConfig.Setting("GameCenterAppID");

    /// <summary>
    /// Null until the property is first read; ??= then stores the setting, and being static it
    /// outlives a client restart.
    /// </summary>
    private static string? _gameCenterAppId;

    public const string SettingUDID = "UDID";
    /// <summary>
    /// Matched by text, unlike a ClientEvent, whose number is assigned anew each run.
    /// </summary>
    public const string LogoutEvent = "User.Logout";
    /// <summary>
    /// From here down each value repeats its constant's name. Data is found by the value, so
    /// changing one orphans whatever was stored under the old text.
    /// </summary>
    public const string DataJson = "DataJson";
    public const string TotalCoin = "TotalCoin";
    public const string TotalLove = "TotalLove";
    public const string TotalPower = "TotalPower";
    public const string TotalDiamond = "TotalDiamond";
    public const string QualityGrade = "QualityGrade";
    public const string QualityTip = "QualityTip";
    public const string PushOption = "PushOption";
    public const string QuitTime = "QuitTime";
    public const string IsGuideDone = "IsGuideDone";
    public const string LandInfo = "LandInfo";
    public const string AnimalInfo = "AnimalInfo";
    public const string ProduceInfo = "ProduceInfo";
    public const string ShopInfo = "ShopInfo";
    public const string ShopRefreshTime = "ShopRefreshTime";
    public const string DiamondID = "DiamondID";
    public const string CardID = "CardID";
    public const string LastSignTime = "LastSignTime";
    public const string SignDayNum = "SignDayNum";
    public const string IsWatchedAD = "IsWatchedAD";
    public const string TaskInfo = "TaskInfo";
    public const string FlushTask = "FlushTask";
    public const string CurrentTask = "CurrentTask";
    public const string AchievementInfo = "AchievementInfo";
    public const string GuideInfo = "GuideInfo";
    public const string CurrentGuide = "CurrentGuide";
    public const string AdWatchCount = "AdWatchCount";
}
