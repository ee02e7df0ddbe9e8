using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>Every screen template of the game, by resource path.</summary>
internal static class Screens
{
    public static void RegisterAll()
    {
        if (!Hearthlands.GameBoot.WorldParts.Contains(GiveItemIcons)) Hearthlands.GameBoot.WorldParts.Insert(0, GiveItemIcons);
        GameUi.AddScreen("UI/CommonTip", GameUi.BuildCommonTip);
        GameUi.AddScreen("UI/MainBoard", MainBoardTemplate.Build);
        GameUi.AddScreen("UI/OfflineDialog", OfflineDialog.Build);
        GameUi.AddScreen("UI/EarningUpDialog", EarningUpDialog.Build);
        GameUi.AddScreen("UI/UnlockDialog", UnlockDialog.Build);
        GameUi.AddScreen("UI/UnlockDone", UnlockDone.Build);
        GameUi.AddScreen("UI/QualityDialog", QualityDialog.Build);
        GameUi.AddScreen(SaveDamageDialog.Template, SaveDamageDialog.Build);
        GameUi.AddScreen(SaveFailedDialog.Template, SaveFailedDialog.Build);
    }

    /// <summary>The game state hands out one icon per currency; they come from the atlas before it loads.</summary>
    private static void GiveItemIcons(Scene scene)
    {
        if (!GameData.HasIns) return;
        var res = GameData.Ins.Engine.Resources;
        GameData.Ins.itemSprites = new[]
        {
            res.LoadSprite("Sprites/coin"), res.LoadSprite("Sprites/love"), res.LoadSprite("Sprites/power"),
            res.LoadSprite("Sprites/diamond"),
        };
    }
}
