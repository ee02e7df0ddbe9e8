using System.Numerics;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The world's one spawner of one-shot effects: an animal born, a heart taken, land items grown, a land part
/// rising from the water. Each effect is made from its template at the world's root and ends by itself.
/// </summary>
public sealed class EffectController : Singleton<EffectController>
{
    // Throwing effects are turned so that their throw points up.
    private static readonly Quaternion Upright = Transform.FromEuler(new Vector3(-90f, 0f, 0f));

    private readonly string _animalBornPath = EffectTemplates.AnimalBorn;
    private readonly string _animalHeartPath = EffectTemplates.Heart;
    private readonly string _itemGrowPath = EffectTemplates.Grow;
    private readonly string _waterPopPath = EffectTemplates.WaterBoiling;

    public SceneObject ShowAnimalBornEffect(Vector3 pos) => Show(_animalBornPath, pos, Upright);

    public SceneObject ShowAnimalHeartEffect(Vector3 pos) => Show(_animalHeartPath, pos, Quaternion.Identity);

    public SceneObject ShowItemGrowEffect(Vector3 pos) => Show(_itemGrowPath, pos, Upright);

    /// <summary>On the sea's surface under the point.</summary>
    public SceneObject ShowWaterPopEffect(Vector3 pos) => Show(_waterPopPath, new Vector3(pos.X, 0f, pos.Z), Upright);

    private SceneObject Show(string path, Vector3 pos, Quaternion rotation)
    {
        var effect = Engine.Resources.Instantiate(path);
        effect.Transform.Position = pos;
        effect.Transform.Rotation = rotation;
        return effect;
    }
}
