using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>A sprite list by name, built from two parallel lists; the first sprite of a name wins.</summary>
public sealed class AtlasPro
{
    private readonly Dictionary<string, Sprite> _map = new();

    public AtlasPro(string name, IReadOnlyList<Sprite?> sprites, IReadOnlyList<string> spriteNames)
    {
        for (int i = 0; i < spriteNames.Count; i++)
        {
            var s = i < sprites.Count ? sprites[i] : null;
            if (s == null)
            {
                Engine.Current?.Log.Error("null sprite for " + name);
                continue;
            }

            _map.TryAdd(spriteNames[i], s);
        }
    }

    public Sprite? GetSprite(string name) => _map.GetValueOrDefault(name);
}
