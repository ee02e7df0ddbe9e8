using System.Numerics;

namespace Hearth.Platform;

/// <summary>
/// Named collision layers, 0..31. "Default" is 0. The game names the others it uses (for example "Animal")
/// at start; objects carry a layer index and ray casts take a mask of layers.
/// </summary>
public static class Layers
{
    private static readonly string?[] _names = CreateNames();

    private static string?[] CreateNames()
    {
        var n = new string?[32];
        n[0] = "Default";
        n[2] = "Ignore Raycast";
        n[5] = "UI";
        return n;
    }

    /// <summary>The index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        lock (_names) return Array.IndexOf(_names, name);
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] ?? "" : "";

    /// <summary>Names a layer (the first free index, or the given one) and returns its index; an existing name keeps its index.</summary>
    public static int Define(string name, int index = -1)
    {
        lock (_names)
        {
            int existing = Array.IndexOf(_names, name);
            if (existing >= 0) return existing;
            if (index < 0) index = Array.FindIndex(_names, 8, n => n == null);
            if (index is < 0 or >= 32) throw new InvalidOperationException($"No free layer for {name}");
            if (_names[index] != null) throw new InvalidOperationException($"Layer {index} is already {_names[index]}");
            _names[index] = name;
            return index;
        }
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }

        return mask;
    }
}
