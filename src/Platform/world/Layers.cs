using System.Numerics;

namespace Hearth.Platform;

/// <summary>
/// Named collision layers, 0..31. "Default" is 0. The game names the others it uses (for example "Animal")
/// at start; objects carry a layer index and ray casts take a mask of layers. The names belong to the run.
/// </summary>
public static class Layers
{
    // One engine run's layer names.
    private sealed class Names
    {
        public readonly string?[] All = CreateNames();
    }

    private static string?[] Current => RunState.Of<Names>().All;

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
        var names = Current;
        lock (names) return Array.IndexOf(names, name);
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Current[layer] ?? "" : "";

    /// <summary>Names a layer (the first free index, or the given one) and returns its index; an existing name keeps its index.</summary>
    public static int Define(string name, int index = -1)
    {
        var names = Engine.Require().RunState.Get<Names>().All;
        lock (names)
        {
            int existing = Array.IndexOf(names, name);
            if (existing >= 0) return existing;
            if (index < 0) index = Array.FindIndex(names, 8, n => n == null);
            if (index is < 0 or >= 32) throw new InvalidOperationException($"No free layer for {name}");
            if (names[index] != null) throw new InvalidOperationException($"Layer {index} is already {names[index]}");
            names[index] = name;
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
