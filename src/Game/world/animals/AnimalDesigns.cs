namespace UI;

/// <summary>Every kind's drawing, five to a land, each land's animals in their own file.</summary>
public static class AnimalDesigns
{
    private static readonly Dictionary<int, Func<AnimalSketch>> Sketches = Collect(
        MeadowAnimals.Designs, FarmAnimals.Designs, WoodsAnimals.Designs, DuneAnimals.Designs,
        FrostAnimals.Designs, JungleAnimals.Designs, SavannaAnimals.Designs, VolcanoAnimals.Designs);

    private static Dictionary<int, Func<AnimalSketch>> Collect(params IEnumerable<(int Id, Func<AnimalSketch> Sketch)>[] lands)
    {
        var all = new Dictionary<int, Func<AnimalSketch>>();
        foreach (var land in lands)
        foreach (var (id, sketch) in land) all.Add(id, sketch);
        return all;
    }

    public static IEnumerable<int> Ids => Sketches.Keys;

    /// <summary>A fresh sketch of the kind's model.</summary>
    public static AnimalSketch Sketch(int id) =>
        Sketches.TryGetValue(id, out var s) ? s() : throw new KeyNotFoundException($"No animal design {id}");
}
