using Hearth.Platform;

namespace UI;

/// <summary>Finds the scene's camera and effect spawner for the map: the first live behaviour that answers each.</summary>
internal static class MapStage
{
    public static IMapCamera? Camera(Engine engine) => Find<IMapCamera>(engine);

    public static IMapEffects? Effects(Engine engine) => Find<IMapEffects>(engine);

    private static T? Find<T>(Engine engine) where T : class
    {
        foreach (var b in engine.LiveBehaviours)
        {
            if (b is T t && b.IsActiveAndEnabled) return t;
        }

        return null;
    }
}
