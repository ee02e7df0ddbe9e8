using System.Numerics;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The world scene's own objects, built after the game modules: the camera, the archipelago with its sea and sky,
/// the map that reveals it, the earning bars over the lands, the gift boxes, the animals and the effects.
/// </summary>
public static class WorldBuilder
{
    /// <summary>How high over a land's first part its earning bar floats.</summary>
    public const float EarningBarHeight = 5.5f;

    public static void Build(Scene scene)
    {
        foreach (var _ in BuildInSteps(scene)) { }
    }

    /// <summary>The same, a step at a time: each yield says how far the world has got (0 to 1).</summary>
    public static IEnumerable<float> BuildInSteps(Scene scene)
    {
        RegisterTemplates(Engine.Require().Resources);
        CameraRig.Build(CameraSettings.Archipelago);
        yield return 0f;
        WorldMapScene? built = null;
        foreach (float p in WorldMap.BuildInSteps(scene, w => built = w)) yield return 0.9f * p;
        var world = built ?? throw new InvalidOperationException("The map was not built");
        var map = new MapController { _Areas = world.Areas.ToArray() };
        new SceneObject("MapController").AddBehaviour(map);
        foreach (var area in world.Areas) AddEarningBar(area);
        yield return 0.95f;

        var (gift, love) = GiftBoxes.Build(world);
        new SceneObject("AnimalController").AddBehaviour(new AnimalController { giftBox = gift, loveBox = love });
        new SceneObject("EffectController").AddBehaviour<EffectController>();
        // Where the world comes in a little a frame (the window), its islands merge while the loading screen waits.
        if (Engine.Require().Scenes.BuildBudgetMs != null && LandMod.HasIns) map.MergeAhead(LandMod.Ins.GetAllLandPieces());
    }

    /// <summary>The markers the world puts on its HUD; each run registers its own.</summary>
    public static void RegisterTemplates(Resources res)
    {
        if (!res.HasTemplate(LandUnlockBtn.Template)) res.RegisterTemplate(LandUnlockBtn.Template, LandUnlockBtnTemplate.Build);
        if (!res.HasTemplate(LandProgress.Template)) res.RegisterTemplate(LandProgress.Template, LandProgressTemplate.Build);
    }

    /// <summary>
    /// The earning bar of a land stands on its first part's ground, high over the middle, so that it appears
    /// with the land and floats clear of its landmark.
    /// </summary>
    private static void AddEarningBar(AreaPart area)
    {
        var first = area.Details.Length > 0 ? area.Details[0] : null;
        var land = first?.LandObjects.Count > 0 ? first.LandObjects[0] : null;
        if (land == null) return;
        var point = new SceneObject("EarningBar", land);
        point.Transform.LocalPosition = new Vector3(0, EarningBarHeight, 0);
        point.AddBehaviour(new LandProgress { landID = (int)area.Area });
    }
}
