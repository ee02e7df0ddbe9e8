using Hearth.Platform;

namespace UI;

/// <summary>The world scene's own objects, built after the game modules: the camera, the map, the animals and the effects.</summary>
public static class WorldBuilder
{
    public static void Build(Scene scene)
    {
        CameraRig.Build(CameraSettings.Archipelago);
        new SceneObject("MapController").AddBehaviour<MapController>();
        new SceneObject("AnimalController").AddBehaviour<AnimalController>();
        new SceneObject("EffectController").AddBehaviour<EffectController>();
    }
}
