/*
 * Ties resource paths to the methods that build their screens, and gives the game state its
 * currency icons. RegisterAll passes the builders as delegates and runs none of them itself;
 * GiveItemIcons depends on the GameData singleton, so it has an effect only once that exists.
 */
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>Every screen template of the game, by resource path.</summary>
internal static class Screens
{
    public static void RegisterAll(Resources res)
    {
        res.RegisterTemplate("UI/CommonTip", GameUi.BuildCommonTip);
        // MainBoard.Show opens the board by this same literal path, so the two strings must change
        // together.
        res.RegisterTemplate("UI/MainBoard", MainBoardTemplate.Build);
        res.RegisterTemplate("UI/OfflineDialog", OfflineDialog.Build);
        res.RegisterTemplate("UI/EarningUpDialog", EarningUpDialog.Build);
        res.RegisterTemplate("UI/UnlockDialog", UnlockDialog.Build);
        res.RegisterTemplate("UI/UnlockDone", UnlockDone.Build);
        res.RegisterTemplate(GiftBoxDialog.Template, GiftBoxDialog.Build);
        res.RegisterTemplate("UI/QualityDialog", QualityDialog.Build);
        res.RegisterTemplate(SettingDialog.Template, SettingDialog.Build);
        res.RegisterTemplate(PhotoDialog.Template, PhotoDialog.Build);
        res.RegisterTemplate(SaveDamageDialog.Template, SaveDamageDialog.Build);
        res.RegisterTemplate(DailySignDialog.Template, DailySignDialog.Build);
        res.RegisterTemplate(DailyTaskDialog.Template, DailyTaskDialog.Build);
        res.RegisterTemplate(AchievementDialog.Template, AchievementDialog.Build);
        RewardEffects.Register(res);
        res.RegisterTemplate(SaveFailedDialog.Template, SaveFailedDialog.Build);
        res.RegisterTemplate(ShopDialog.Template, ShopDialog.Build);
    }

    /// <summary>The game state hands out one icon per currency; they come from the atlas before it loads.</summary>
    public static void GiveItemIcons(Scene scene)
    {
        // Without a game state there is nowhere to keep the icons, so the call does nothing and
        // has to be made again later.
        if (!GameData.HasIns) return;
        var res = GameData.Ins.Engine.Resources;
        // Position is the only link between icon and currency: 0 coin, 1 love, 2 power, 3 diamond.
        // Reordering the loads would swap icons.
        GameData.Ins.itemSprites = new[]
        {
            res.LoadSprite("Sprites/coin"), res.LoadSprite("Sprites/love"), res.LoadSprite("Sprites/power"),
            res.LoadSprite("Sprites/diamond"),
        };
    }
}
