using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// Builds the map's object tree the way the map code reads it: "Map/Area_n/Part_p/" holding the part's land
/// object ("Land_p", its ground with the walkable area), "Focus", the "Spawn_i" and "Target_i" zones and the
/// numbered items ("Tree_5"). The same builders make the copies that rise or pop up when a piece is earned.
/// </summary>
internal sealed class MapBuilder
{
    public const int SpawnsPerPart = 2;
    public const int TargetsPerPart = 3;

    /// <summary>Props are modelled at a small animal's scale; on the islands items and landmarks stand larger.</summary>
    public const float ItemScale = 1.45f;
    public const float FeatureScale = 1.3f;

    private readonly MapModels _models;
    private readonly IslandShape?[] _shapes;
    private readonly PartSpec[][] _specs;
    private readonly PartLayout?[][] _layouts;
    private readonly List<Vector2[]>?[][] _holes;

    public MapBuilder(MapModels models)
    {
        _models = models;
        int n = WorldLayout.IslandCentres.Length;
        _shapes = new IslandShape?[n];
        _specs = new PartSpec[n][];
        _layouts = new PartLayout?[n][];
        _holes = new List<Vector2[]>?[n][];
        for (int a = 0; a < n; a++)
        {
            _specs[a] = IslandContent.Of(a);
            _layouts[a] = new PartLayout?[_specs[a].Length];
            _holes[a] = new List<Vector2[]>?[_specs[a].Length];
        }
    }

    /// <summary>
    /// The ground the landmark and the solid items of a part take (island coordinates), which the animals walk round.
    /// An item's ground is cut out from the start, before the item grows: nothing shows a gap there.
    /// </summary>
    private List<Vector2[]> Holes(int area, int p, PartLayout layout)
    {
        var spec = _specs[area][p];
        var f = layout.Feature;
        var holes = Footprints.Of(spec.Feature.Make(_models, IslandPalette.Of(area)),
            Matrix4x4.CreateScale(FeatureScale) * Matrix4x4.CreateTranslation(f.X, 0, f.Y));
        for (int i = 0; i < spec.Items.Length; i++)
        {
            if (!Footprints.IsSolidItem(spec.Items[i].Name)) continue;
            var at = layout.Items[i];
            holes.AddRange(Footprints.Of(ItemPieces(area, p, i), Matrix4x4.CreateScale(ItemScale) * Matrix4x4.CreateTranslation(at.X, 0, at.Y)));
        }

        return holes;
    }

    /// <summary>The pieces of an item, the same every time they are asked for.</summary>
    private List<Piece> ItemPieces(int area, int p, int item) =>
        _specs[area][p].Items[item].Make(_models, new Random(9000 + area * 997 + p * 101 + item * 13));

    /// <summary>The ground a part's props take, relative to the island's centre.</summary>
    public IReadOnlyList<Vector2[]> PartHoles(int area, int part)
    {
        Layout(area, part);
        return _holes[area][part]!;
    }

    public int Areas => _shapes.Length;
    public int Parts(int area) => _specs[area].Length;
    public int Items(int area, int part) => _specs[area][part].Items.Length;

    // An island's shape and its parts' layouts are worked out when first needed, so the world can be built an
    // island at a time.
    public IslandShape Shape(int area) => _shapes[area] ??= new IslandShape(area);

    private PartLayout Layout(int area, int p)
    {
        if (_layouts[area][p] is { } done) return done;
        var spec = _specs[area][p];
        var shape = Shape(area);
        var radii = spec.Items.Select(i => i.Radius * ItemScale).ToArray();
        var layout = new PartLayout(shape.Walkable(p), shape.PartCentre(p), spec.Feature.Radius * FeatureScale, radii, 5000 + area * 31 + p);
        var holes = Holes(area, p, layout);
        // Zones are placed clear of the holes, so the layout is kept only once they are in.
        layout.PlaceZones(SpawnsPerPart, TargetsPerPart, holes);
        _holes[area][p] = holes;
        return _layouts[area][p] = layout;
    }

    public static string AreaName(int area) => $"Area_{area + 1}";
    public static string PartName(int part) => $"Part_{part}";
    public static string LandName(int part) => $"Land_{part}";
    public string ItemName(int area, int part, int item) => $"{_specs[area][part].Items[item].Name}_{item}";

    /// <summary>The area with its parts, under the map root, at its island's place on the sea.</summary>
    public AreaPart BuildArea(SceneObject map, int area)
    {
        AreaPart? built = null;
        foreach (var _ in BuildAreaInSteps(map, area, a => built = a)) { }
        return built!;
    }

    /// <summary>How many times <see cref="BuildAreaInSteps"/> yields for each part of an area.</summary>
    public const int StepsPerPart = 3;

    /// <summary>The same, a part at a time (a few yields a part); the area goes to <paramref name="done"/> at the end.</summary>
    public IEnumerable<int> BuildAreaInSteps(SceneObject map, int area, Action<AreaPart> done)
    {
        var o = new SceneObject(AreaName(area), map);
        var c = WorldLayout.IslandCentres[area];
        o.Transform.LocalPosition = new Vector3(c.X, 0, c.Y);
        var details = new PartDetail[Parts(area)];
        for (int p = 0; p < details.Length; p++)
        {
            int part = p;
            foreach (var _ in BuildPart(o, area, p, d => details[part] = d)) yield return p;
        }

        var areaPart = new AreaPart { Area = (MapArea)area, Details = details };
        o.AddBehaviour(areaPart);
        done(areaPart);
    }

    /// <summary>A part, with a pause after working out its ground, after its land and after its items.</summary>
    private IEnumerable<int> BuildPart(SceneObject areaObj, int area, int part, Action<PartDetail> done)
    {
        var o = new SceneObject(PartName(part), areaObj);
        var shape = Shape(area);
        var layout = Layout(area, part);
        // An island's shape and a part's layout take a frame's worth on their own (the first part of an island most).
        yield return 0;
        float h = shape.Heights[part];
        var centre = shape.PartCentre(part);

        BuildLand(o, area, part, forCopy: false);
        yield return 0;
        var focus = new SceneObject("Focus", o);
        focus.Transform.LocalPosition = new Vector3(centre.X, h, centre.Y);
        for (int i = 0; i < layout.Spawns.Count; i++) Zone(o, $"Spawn_{i}", layout.Spawns[i], h);
        for (int i = 0; i < layout.Targets.Count; i++) Zone(o, $"Target_{i}", layout.Targets[i], h);
        for (int i = 0; i < Items(area, part); i++) BuildItem(o, area, part, i);
        yield return 1;

        var detail = o.AddBehaviour<PartDetail>();
        o.AddBehaviour<PartBatch>();
        done(detail);
    }

    private static void Zone(SceneObject part, string name, (Vector2 At, float Radius) zone, float h)
    {
        var z = new SceneObject(name, part);
        z.Transform.LocalPosition = new Vector3(zone.At.X, h, zone.At.Y);
        z.AddBehaviour<SpawnPoint>().m_Radius = zone.Radius;
    }

    /// <summary>
    /// A part's land object under the part: its ground and landmark as one mesh, the moving bits as children,
    /// surf along its shore, and (in the scene, not on a rising copy) its walkable ground.
    /// </summary>
    public SceneObject BuildLand(SceneObject part, int area, int p, bool forCopy)
    {
        var shape = Shape(area);
        var spec = _specs[area][p];
        var pal = IslandPalette.Of(area);
        float h = shape.Heights[p];
        var centre = shape.PartCentre(p);
        var land = new SceneObject(LandName(p), part);
        land.Transform.LocalPosition = new Vector3(centre.X, h, centre.Y);

        var layout = Layout(area, p);
        var featureAt = layout.Feature - centre;
        var pieces = spec.Feature.Make(_models, pal);
        var mesh = _models.Get($"land {area}/{p}", () =>
        {
            var kit = new MeshKit($"Land {area}/{p}");
            kit.Add(shape.GroundMesh(p, pal), Matrix4x4.Identity);
            var toFeature = Matrix4x4.CreateScale(FeatureScale) * Matrix4x4.CreateTranslation(featureAt.X, 0, featureAt.Y);
            foreach (var piece in pieces)
            {
                if (piece.Moving || piece.Mesh == null) continue;
                var local = Matrix4x4.CreateScale(piece.Scale ?? Vector3.One) *
                            Matrix4x4.CreateRotationY(piece.Yaw * MathF.PI / 180f) *
                            Matrix4x4.CreateTranslation(piece.Position) * toFeature;
                kit.Add(piece.Mesh, local);
            }

            foreach (var (mesh, local) in Dressing(area, p)) kit.Add(mesh, local);
            return kit.Build();
        });
        land.AddBehaviour<MeshRenderer>().Mesh = mesh;
        foreach (var piece in pieces)
        {
            if (!piece.Moving) continue;
            var moved = MapModels.Place(land, piece with { Position = piece.Position * FeatureScale + new Vector3(featureAt.X, 0, featureAt.Y) });
            moved.Transform.LocalScale *= FeatureScale;
        }

        Surf(land, area, p);
        if (!forCopy)
        {
            var nav = land.AddBehaviour<NavArea>();
            var outline = shape.Walkable(p).Select(v => v - centre).ToArray();
            nav.AddPolygon(outline);
            foreach (var hole in PartHoles(area, p)) nav.AddHole(hole.Select(v => v - centre).ToArray());
        }

        return land;
    }

    /// <summary>A band of white surf where the part's beach meets the sea, lapping slowly.</summary>
    private void Surf(SceneObject land, int area, int p)
    {
        var shape = Shape(area);
        var mesh = _models.Get($"surf {area}/{p}", () => SurfMesh(shape, p));
        if (mesh.VertexCount == 0) return;
        var surf = new SceneObject("Surf", land);
        surf.Transform.LocalPosition = new Vector3(0, -shape.Heights[p] + 0.04f, 0);
        surf.AddBehaviour<MeshRenderer>().Mesh = mesh;
        surf.Tag = PartBatch.MovingTag;
        var b = surf.AddBehaviour<Breathe>();
        b.Period = 4.5f;
        b.ScaleAmount = new Vector3(0.012f, 0f, 0.012f);
        b.Lift = 0.008f;
        b.Phase = Facets.Hash01(area * 10 + p);
    }

    private static Mesh SurfMesh(IslandShape shape, int p)
    {
        var kit = new MeshKit("Surf");
        var c = shape.PartCentre(p);
        var inner = new Color(1f, 1f, 1f, 0.55f);
        var outer = new Color(0.93f, 0.98f, 1f, 0.0f);
        int from, to;
        Func<float, float> radius;
        if (p == 0)
        {
            from = 0;
            to = IslandShape.Samples;
            radius = shape.Heart;
        }
        else
        {
            from = (p - 1) * IslandShape.SamplesPerQuarter;
            to = from + IslandShape.SamplesPerQuarter;
            radius = shape.Shore;
        }

        // The beach slope crosses the sea a little under a metre beyond the grass edge.
        float near = 0.75f, far = 1.9f;
        for (int s = from; s < to; s++)
        {
            float a0 = shape.Turn + IslandShape.AngleOf(s), a1 = shape.Turn + IslandShape.AngleOf(s + 1);
            Vector3 P(float a, float d)
            {
                var v = IslandShape.Polar(radius(a) + d, a) - c;
                return new Vector3(v.X, 0, v.Y);
            }

            var q0 = P(a0, near); var q1 = P(a1, near); var q2 = P(a1, far); var q3 = P(a0, far);
            kit.Tri(q0, q1, q2, inner, inner, outer, Vector3.UnitY);
            kit.Tri(q0, q2, q3, inner, outer, outer, Vector3.UnitY);
        }

        return kit.Build(transparent: true);
    }

    /// <summary>
    /// Small things strewn over a part's open ground (tufts, pebbles, snow lumps), merged into its land mesh, so
    /// the grass is not one flat sheet. Relative to the land object.
    /// </summary>
    private IEnumerable<(Mesh Mesh, Matrix4x4 Local)> Dressing(int area, int p)
    {
        var shape = Shape(area);
        var layout = Layout(area, p);
        var outline = shape.Walkable(p);
        var centre = shape.PartCentre(p);
        var kinds = IslandContent.Dressing(_models, area);
        var rnd = new Random(8100 + area * 17 + p);
        var (min, max) = (outline.Aggregate(Vector2.Min), outline.Aggregate(Vector2.Max));
        int placed = 0;
        for (int tries = 0; tries < 400 && placed < 10; tries++)
        {
            var at = new Vector2(min.X + (max.X - min.X) * (float)rnd.NextDouble(), min.Y + (max.Y - min.Y) * (float)rnd.NextDouble());
            if (!PartLayout.Inside(outline, at) || PartLayout.EdgeDistance(outline, at) < 0.5f) continue;
            if (Vector2.Distance(at, layout.Feature) < _specs[area][p].Feature.Radius * FeatureScale + 0.3f) continue;
            bool clear = true;
            for (int i = 0; i < layout.Items.Count; i++)
            {
                if (Vector2.Distance(at, layout.Items[i]) < _specs[area][p].Items[i].Radius * ItemScale * 0.8f) clear = false;
            }

            if (!clear) continue;
            placed++;
            var mesh = kinds[rnd.Next(kinds.Length)];
            float s = 0.8f + 0.5f * (float)rnd.NextDouble();
            yield return (mesh, Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY((float)rnd.NextDouble() * 6.28f) *
                                Matrix4x4.CreateTranslation(at.X - centre.X, 0, at.Y - centre.Y));
        }
    }

    /// <summary>A numbered item under the part at its place: a child object per piece (so each piece can grow).</summary>
    public SceneObject BuildItem(SceneObject part, int area, int p, int item)
    {
        var spec = _specs[area][p].Items[item];
        var at = Layout(area, p).Items[item];
        float h = Shape(area).Heights[p];
        var o = new SceneObject(ItemName(area, p, item), part);
        o.Transform.LocalPosition = new Vector3(at.X, h, at.Y);
        o.Transform.LocalScale = new Vector3(ItemScale);
        foreach (var piece in ItemPieces(area, p, item)) MapModels.Place(o, piece);
        return o;
    }
}
