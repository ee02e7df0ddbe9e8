using Hearth.Platform;

namespace UI;

/// <summary>
/// The world's small templates: its one-shot effects, the heart over an animal, and the markers that float over
/// the world on the HUD (the love that jumps from a heart, the gift box's button).
/// </summary>
public static class WorldTemplates
{
    public static void Register(Engine engine)
    {
        var res = engine.Resources;
        EffectTemplates.Register(res);
        HeartTip.Register(res);
        res.RegisterTemplate(JumpTextTemplate.Template, JumpTextTemplate.Build);
        res.RegisterTemplate(GiftBtnTemplate.Template, GiftBtnTemplate.Build);
    }
}
