using Hearth.Platform;

namespace UI;

/// <summary>What the world scene's map is made of once built.</summary>
/// <param name="Map">The root named "Map", holding the areas (and the registry of animal move targets).</param>
/// <param name="Areas">The areas in <see cref="MapArea"/> order: Areas[(int)area] is that area.</param>
/// <param name="Sea">The sea with its swell, glints and boats.</param>
/// <param name="Sky">The sun, the clouds and the gulls.</param>
public sealed record WorldMapScene(SceneObject Map, IReadOnlyList<AreaPart> Areas, SceneObject Sea, SceneObject Sky);

/// <summary>
/// The archipelago, built by code: eight islands under the root "Map", each area's parts hidden until the map
/// reveals them, the templates under "Map/…" that the rising and growing copies are made from, the bridges
/// between neighbours, the sea and the sky. The world scene calls <see cref="Build"/> once.
/// </summary>
public static class WorldMap
{
    public const string RootName = "Map";
    public const string BridgesName = "Bridges";

    /// <summary>Builds the map, its templates, the sea and the sky into the scene being built.</summary>
    public static WorldMapScene Build(Scene scene)
    {
        WorldMapScene? built = null;
        foreach (var _ in BuildInSteps(scene, w => built = w)) { }
        return built!;
    }

    /// <summary>
    /// The same, an island at a time: each yield says how far the map has got (0 to 1); the finished map goes to
    /// <paramref name="whenBuilt"/> before the last yield.
    /// </summary>
    public static IEnumerable<float> BuildInSteps(Scene scene, Action<WorldMapScene> whenBuilt)
    {
        var engine = Engine.Require();
        var models = new MapModels();
        var builder = new MapBuilder(models);

        var map = new SceneObject(RootName);
        map.AddBehaviour<AnimalMoveTargets>();
        var areas = new AreaPart[builder.Areas];
        int parts = Enumerable.Range(0, areas.Length).Sum(builder.Parts);
        float steps = parts * MapBuilder.StepsPerPart + 4, done = 1;
        yield return done / steps;
        for (int a = 0; a < areas.Length; a++)
        {
            int area = a;
            foreach (var _ in builder.BuildAreaInSteps(map, a, built => areas[area] = built)) yield return ++done / steps;
        }

        foreach (var a in areas)
        {
            var near = new List<AreaPart>();
            foreach (var (x, y) in WorldLayout.Neighbours)
            {
                if ((int)a.Area == x) near.Add(areas[y]);
                else if ((int)a.Area == y) near.Add(areas[x]);
            }

            a.neighborParts = near.ToArray();
        }

        var bridgesRoot = new SceneObject(BridgesName, map);
        var bridges = bridgesRoot.AddBehaviour<NeighborBridges>();
        foreach (var (x, y) in WorldLayout.Neighbours) bridges.Add(NeighborBridges.Build(bridgesRoot, models, builder, x, y), areas[x], areas[y]);

        RegisterTemplates(engine, builder);
        yield return ++done / steps;
        var sea = Seascape.Build(models);
        yield return ++done / steps;
        var sky = Skyscape.Build(engine, models);
        if (!ReferenceEquals(map.Scene, scene)) engine.Log.Warning("The map was built outside the scene being loaded");
        whenBuilt(new WorldMapScene(map, areas, sea, sky));
        yield return 1f;
    }

    /// <summary>
    /// A template for every land object and item, at its path under "Map", that builds a fresh copy under the
    /// parent it is given (the part): what the reveal animations show.
    /// </summary>
    private static void RegisterTemplates(Engine engine, MapBuilder builder)
    {
        var res = engine.Resources;
        for (int a = 0; a < builder.Areas; a++)
        for (int p = 0; p < builder.Parts(a); p++)
        {
            int area = a, part = p;
            string dir = $"{RootName}/{MapBuilder.AreaName(a)}/{MapBuilder.PartName(p)}/";
            res.RegisterTemplate(dir + MapBuilder.LandName(p), parent => builder.BuildLand(Require(parent), area, part, forCopy: true));
            for (int i = 0; i < builder.Items(a, p); i++)
            {
                int item = i;
                res.RegisterTemplate(dir + builder.ItemName(a, p, i), parent => builder.BuildItem(Require(parent), area, part, item));
            }
        }
    }

    private static SceneObject Require(SceneObject? parent) =>
        parent ?? throw new ArgumentNullException(nameof(parent), "A map copy is built under its part");
}
