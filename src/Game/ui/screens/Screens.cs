namespace UI;

/// <summary>Every screen template of the game, by resource path.</summary>
internal static class Screens
{
    public static void RegisterAll()
    {
        GameUi.AddScreen("UI/CommonTip", GameUi.BuildCommonTip);
    }
}
