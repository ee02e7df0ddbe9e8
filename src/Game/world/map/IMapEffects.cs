using System.Numerics;

namespace UI;

/// <summary>The one-shot effect a rising land part shows; the scene's effect spawner answers it.</summary>
public interface IMapEffects
{
    /// <summary>The splash of water where a part comes up.</summary>
    void ShowWaterPopEffect(Vector3 pos);
}
